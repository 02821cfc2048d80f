using System.Collections;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Menus;

/// <summary>
/// The background music player: the object named "AudioManager", kept for the whole run, whose audio
/// source loops <see cref="CalmLoop"/>. The piece is made on a worker thread once the first frame has been
/// shown, and starts playing in the first frame after it is ready, so it never holds up start-up: made
/// while the window opens, it took the memory and the cache the window's opening works in, and the first
/// frame came a few milliseconds later. The level controller pauses and
/// resumes the source by the object's name; the master volume silences it with everything else.
/// <para>
/// The settings' music button switches the music alone off and on (<see cref="Switch"/>), kept under
/// <see cref="OffKey"/>, a key of the desktop game's own, apart from the mute flag. Music that is off is
/// stopped, not paused, so the level's pause and resume leave it silent.
/// </para>
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    public const string ObjectName = "AudioManager";

    /// <summary>1 while the player has switched the music off; absent or 0, it plays.</summary>
    public const string OffKey = "MusicOff";

    /// <summary>The music sits under the game's sounds.</summary>
    public const float Volume = 0.45f;

    // Made once per process: a second world (tests, a restart) plays the same piece.
    private static readonly Lazy<Task<AudioClip>> Piece = new(() => Task.Run(CalmLoop.Compose));

    public AudioSource? source;

    private Func<Task<AudioClip>> piece = null!;
    private Task<AudioClip>? ready;

    /// <summary>The piece being made, begun by the player's second frame or by asking for it, whichever comes first; done once the music can play.</summary>
    public Task<AudioClip> Ready => ready ??= piece();

    /// <summary>
    /// Call when the menu or level scene starts (while it is built or from a start step). Makes the
    /// player the first time in a run. Every later time it resumes the music unless the game is
    /// muted, because leaving a paused level (restart, menu) never resumes it.
    /// </summary>
    public static BackgroundMusic Ensure(World world) => Ensure(world, () => Piece.Value);

    /// <summary>Whether the player has switched the music off.</summary>
    public static bool IsOff(World world) => world.Preferences.GetInt(OffKey, 0) == 1;

    /// <summary>
    /// Switches the music off (stopped) or on again (from the start, once the piece is made), and keeps the
    /// choice; returns whether it is on now.
    /// </summary>
    public static bool Switch(World world)
    {
        bool on = IsOff(world);
        world.Preferences.SetInt(OffKey, on ? 0 : 1);
        var source = world.Find(ObjectName)?.GetComponent<BackgroundMusic>()?.source;
        if (on)
            source?.Play();
        else
            source?.Stop();
        return on;
    }

    internal static BackgroundMusic Ensure(World world, Func<Task<AudioClip>> piece)
    {
        var existing = world.Find(ObjectName)?.GetComponent<BackgroundMusic>();
        if (existing is not null)
        {
            if (!SoundManager.IsMuted(world))
                existing.source!.Resume();
            return existing;
        }
        var obj = world.CreateObject(ObjectName);
        var music = obj.Add(new BackgroundMusic { source = obj.Add(new AudioSource { Loop = true, Volume = Volume }) });
        world.KeepAcrossLoads(obj);
        // With no sound device nobody would hear the piece, and making it takes a few hundred
        // milliseconds of a core and some megabytes, so it is not made; the player is there all the same.
        if (!world.Audio.Output.IsAvailable)
        {
            music.ready = Task.FromException<AudioClip>(new InvalidOperationException("there is no sound device, so no music is made"));
            return music;
        }
        music.piece = piece;
        // A sequence rather than a start hook, so the player works when it is made while a scene is built.
        music.StartSequence(music.PlayWhenReady());
        return music;
    }

    private IEnumerator PlayWhenReady()
    {
        // The first frame is drawn and shown before the piece is begun.
        yield return null;
        yield return null;
        var made = Ready;
        yield return new WaitUntil(() => made.IsCompleted);
        if (!made.IsCompletedSuccessfully)
        {
            Log.Warn($"the background music could not be made, so the game plays without it: {made.Exception?.GetBaseException().Message}");
            yield break;
        }
        source!.Clip = made.Result;
        if (!IsOff(World))
            source.Play();
    }
}
