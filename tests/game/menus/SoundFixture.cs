using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>
/// Two small scenes (1 and 2) that place the mute toggle as the menu and level scenes do: the
/// "Main Camera" with its listener, the toggle with the button sound, the background music, a button
/// that plays the button sound and one that leaves for the other scene.
/// </summary>
internal sealed class SoundFixture
{
    public static readonly AudioClip TestPiece = ClipSynth.Clip("test piece", ClipSynth.Note(220, 0.5f));

    private SoundFixture(HeadlessHost host, TaskCompletionSource<AudioClip> piece, MemoryPreferenceStore store)
    {
        Host = host;
        Piece = piece;
        Store = store;
    }

    public HeadlessHost Host { get; }

    /// <summary>The background piece, finished when the test says so.</summary>
    public TaskCompletionSource<AudioClip> Piece { get; }

    public MemoryPreferenceStore Store { get; }

    public World World => Host.World;

    public RecordingAudioOutput Output => (RecordingAudioOutput)World.Audio.Output;

    /// <param name="stored">"AudioIsMuted" before the first scene, or null for none.</param>
    /// <param name="masterBefore">The master volume before the first scene.</param>
    public static SoundFixture Start(int? stored = null, float masterBefore = 1f)
    {
        var store = new MemoryPreferenceStore();
        if (stored is int s)
            store.SetInt(SoundManager.AudioIsMutedKey, s);
        var piece = new TaskCompletionSource<AudioClip>();
        var world = new World(HeadlessHost.RecordingOptions(store));
        world.RegisterScene(1, w => Build(w, 2, piece));
        world.RegisterScene(2, w => Build(w, 1, piece));
        world.Audio.MasterVolume = masterBefore;
        var host = new HeadlessHost(world);
        world.LoadSceneNow(1);
        host.Step();
        return new SoundFixture(host, piece, store);
    }

    private static void Build(World world, int other, TaskCompletionSource<AudioClip> piece)
    {
        SoundToggle.MainCamera(world);
        var canvas = world.CreateObject("Canvas");
        var click = world.CreateObject("ButtonSound").Add(new AudioSource { Clip = Theme.Sounds.Button });
        SoundToggle.Build(world, canvas, new Vector2(0, 200), click);
        Ui.Button(world, "Beep", canvas, new Vector2(0, -150), new Vector2(220, 80), "Beep", Theme.Gold).Clicked += click.Play;
        Ui.Button(world, "Leave", canvas, new Vector2(0, -300), new Vector2(220, 80), "Leave", Theme.Gold).Clicked += () => world.LoadScene(other);
        BackgroundMusic.Ensure(world, () => piece.Task);
    }

    public SoundManager Toggle => World.Find("SoundToggle")!.Get<SoundManager>();

    public SceneObject MuteButton => Toggle.mute_btn!;

    public SceneObject UnmuteButton => Toggle.unmute_btn!;

    public AudioListener OwnListener => World.Find("SoundToggle")!.Get<AudioListener>();

    public AudioListener CameraListener => World.Find(SoundManager.MainCameraName)!.Get<AudioListener>();

    public AudioSource Music => World.Find(BackgroundMusic.ObjectName)!.Get<AudioSource>();

    public void Tap(string name) => Host.Tap(World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown"));

    /// <summary>Leaves for the other scene and lets it start.</summary>
    public void Leave()
    {
        Tap("Leave");
        Host.Step();
    }

    public int? StoredFlag => Store.HasKey(SoundManager.AudioIsMutedKey) ? Store.GetInt(SoundManager.AudioIsMutedKey) : null;
}
