using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>What a player hears in the scenes the game ships, and the mute toggle that lives in their settings.</summary>
public sealed class SoundTests
{
    private const string MutedKey = "AudioIsMuted";

    private static RecordingAudioOutput Output(HeadlessHost host) => (RecordingAudioOutput)host.World.Audio.Output;

    private static SoundManager Toggle(HeadlessHost host) => host.World.Find("SoundToggle")!.Get<SoundManager>();

    private static AudioListener OwnListener(HeadlessHost host) => host.World.Find("SoundToggle")!.Get<AudioListener>();

    private static AudioListener CameraListener(HeadlessHost host) => host.World.Find("Main Camera")!.Get<AudioListener>();

    private static AudioSource Music(HeadlessHost host) => host.World.Find("AudioManager")!.Get<AudioSource>();

    private static int? StoredFlag(IPreferenceStore store) => store.HasKey(MutedKey) ? store.GetInt(MutedKey) : null;

    private static MemoryPreferenceStore StoreWith(int? muted)
    {
        var store = Store((Qirtaly.Level.StoredKeys.Rate, 0));
        if (muted is int m)
            store.SetInt(MutedKey, m);
        return store;
    }

    /// <summary>Waits for the background piece (made on a worker thread) and the frame that starts it.</summary>
    private static void MusicReady(HeadlessHost host)
    {
        Assert.True(host.World.Find("AudioManager")!.Get<BackgroundMusic>().Ready.Wait(TimeSpan.FromSeconds(30)), "the background piece was not made in 30 s");
        host.Step(2);
    }

    /// <summary>From the main screen to beginner level 1, as a player gets there.</summary>
    private static void WalkToFirstLevel(HeadlessHost host)
    {
        host.OpenList("Beginner");
        host.Tap(LevelButtons(Category.Beginner)[0]);
        host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 300);
        host.Step();
    }

    /// <summary>The first word of beginner level 1 that a row of the board takes.</summary>
    private static string FirstWord
    {
        get
        {
            var level = Pack[Category.Beginner][0];
            var rows = LevelRules.RowsByLength(level.Slots);
            return level.WordList.Split('\n').First(w => w.Length < rows.Length && rows[w.Length] > 0);
        }
    }

    /// <summary>
    /// The toggle applies the stored flag when its scene starts, though its buttons sit in settings that
    /// are closed: from the first frame exactly one listener is on and the volume is right. Any value but
    /// 0 and 1 leaves the scene as placed (sound on, own listener) and the volume as it was.
    /// </summary>
    [Theory]
    [InlineData(Qirtaly.Scenes.Scenes.Menu, null, false, 1f)]
    [InlineData(Qirtaly.Scenes.Scenes.Menu, 0, false, 1f)]
    [InlineData(Qirtaly.Scenes.Scenes.Menu, 1, true, 0f)]
    [InlineData(Qirtaly.Scenes.Scenes.Menu, 2, false, 0.5f)]
    [InlineData(Qirtaly.Scenes.Scenes.Level, null, false, 1f)]
    [InlineData(Qirtaly.Scenes.Scenes.Level, 1, true, 0f)]
    [InlineData(Qirtaly.Scenes.Scenes.Level, -1, false, 0.5f)]
    public void The_stored_flag_sets_the_buttons_the_listeners_and_the_volume_from_the_first_frame(int scene, int? stored, bool muted, float volume)
    {
        var store = StoreWith(stored);
        var host = Run(store, scene, level: scene == Qirtaly.Scenes.Scenes.Level ? (Category.Beginner, 1) : null, before: w => w.Audio.MasterVolume = 0.5f);

        var toggle = Toggle(host);
        Assert.False(toggle.mute_btn!.ActiveInHierarchy || toggle.unmute_btn!.ActiveInHierarchy); // the settings are closed
        Assert.Equal(!muted, toggle.mute_btn.ActiveSelf);
        Assert.Equal(muted, toggle.unmute_btn!.ActiveSelf);
        Assert.Equal(!muted, OwnListener(host).Enabled);
        Assert.Equal(muted, CameraListener(host).Enabled);
        Assert.Same(OwnListener(host), toggle.audioListener);
        Assert.Equal(volume, host.World.Audio.MasterVolume);
        Assert.Equal(volume, host.World.Audio.AudibleVolume);
        Assert.Equal(stored, StoredFlag(store)); // the start step never writes
    }

    /// <summary>On a fresh store the music plays in the menu and a found word chimes in a level; once muted, nothing is heard.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void The_music_in_the_menu_and_the_chime_of_a_found_word_are_heard_unless_the_store_says_muted(int? stored)
    {
        bool heard = stored != 1;
        var host = Run(StoreWith(stored));
        MusicReady(host);
        var music = Assert.Single(Output(host).Played, e => e.Source == "AudioManager");
        Assert.Equal(heard, music.Audible);
        Assert.Equal(0.45f, Music(host).Volume);
        Assert.True(Music(host).Loop);

        WalkToFirstLevel(host);
        int before = Output(host).Events.Count;
        Assert.True(Autoplay.Swipe(host, FirstWord));
        var chime = Assert.Single(Output(host).Events.Skip(before), e => e.Action == "play" && e.Clip == "box fill");
        Assert.Equal(heard, chime.Audible);
        Assert.All(Output(host).Events, e => Assert.Equal(heard, e.Audible));
    }

    [Fact]
    public void Muting_in_the_menus_settings_holds_in_the_level_and_unmuting_there_brings_the_sound_back()
    {
        var store = StoreWith(null);
        var host = Run(store);
        host.Press("Sound", 1.6f);
        host.Tap(host.Shown("MuteButton"));
        Assert.Equal(1, StoredFlag(store));
        Assert.Equal(0f, host.World.Audio.AudibleVolume);
        Assert.True(host.IsShown("UnmuteButton"));
        host.Tap(Menu.musicsettpanel!.GetChild(3));
        host.StepSeconds(1.6f);

        WalkToFirstLevel(host);
        Assert.Equal(0f, host.World.Audio.AudibleVolume);
        Assert.True(CameraListener(host).Enabled);
        host.Press("Settings", 0.5f);
        Assert.False(host.IsShown("MuteButton"));
        host.Tap(host.Shown("UnmuteButton"));
        Assert.Equal(0, StoredFlag(store));
        Assert.True(OwnListener(host).Enabled);
        Assert.False(CameraListener(host).Enabled);
        Assert.Equal(1f, host.World.Audio.AudibleVolume);
        host.Press("Back", 3.2f);

        int before = Output(host).Events.Count;
        Assert.True(Autoplay.Swipe(host, FirstWord));
        Assert.True(Assert.Single(Output(host).Events.Skip(before), e => e.Action == "play" && e.Clip == "box fill").Audible);
    }

    [Fact]
    public void The_mute_button_clicks_before_the_sound_goes()
    {
        var host = Run(StoreWith(null));
        host.Press("Sound", 1.6f);
        int before = Output(host).Events.Count;
        host.Tap(host.Shown("MuteButton"));
        var click = Assert.Single(Output(host).Events.Skip(before), e => e.Action == "play" && e.Clip == "button");
        Assert.True(click.Audible);
        Assert.Equal(0f, Output(host).MasterVolume);
    }

    [Fact]
    public void The_music_player_is_made_once_for_the_run_and_keeps_playing_across_scenes()
    {
        var host = Run(StoreWith(null));
        var player = host.World.Find("AudioManager")!;
        MusicReady(host);
        WalkToFirstLevel(host);
        host.PressKey(Key.P);
        host.Step();
        host.PressKey(Key.M);
        host.Step(2);
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
        Assert.Same(player, host.World.Find("AudioManager"));
        Assert.Single(host.World.AllObjects(), o => o.Name == "AudioManager");
        Assert.Single(Output(host).Events, e => e.Source == "AudioManager" && e.Action == "play");
    }

    /// <summary>Pause stops the music; leaving the paused level never resumes it, so each scene start does, unless the game is muted.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    public void Music_paused_in_a_level_resumes_when_the_next_scene_starts_unless_the_game_is_muted(int? stored, bool resumed)
    {
        var host = Play(Category.Beginner, 1, StoreWith(stored));
        MusicReady(host);
        host.PressKey(Key.P);
        host.Step();
        Assert.False(Music(host).IsPlaying);
        host.PressKey(Key.R);
        host.Step(2);
        Assert.Equal(resumed, Music(host).IsPlaying);
        Assert.Equal(resumed, Output(host).Events.Any(e => e.Source == "AudioManager" && e.Action == "resume"));
    }

    /// <summary>A piece that cannot be made is reached only through the player's own hook, so this one scene is the test's own.</summary>
    [Fact]
    public void When_the_piece_cannot_be_made_the_game_goes_on_without_music_and_says_so()
    {
        var world = new World(HeadlessHost.RecordingOptions());
        world.RegisterScene(1, w => BackgroundMusic.Ensure(w, () => Task.FromException<AudioClip>(new InvalidOperationException("out of notes"))));
        var host = new HeadlessHost(world);
        world.LoadSceneNow(1);
        host.Step(3);
        Assert.Contains(world.Log.Lines, l => l.Contains("background music could not be made", StringComparison.Ordinal) && l.Contains("out of notes", StringComparison.Ordinal));
        Assert.DoesNotContain(Output(host).Events, e => e.Source == "AudioManager" && e.Action == "play");
    }

    /// <summary>Making the piece takes a core, memory and cache while the window opens; it is begun only once the first frame has been shown.</summary>
    [Fact]
    public void The_piece_is_begun_after_the_first_frame_and_plays_once_made()
    {
        var world = new World(HeadlessHost.RecordingOptions());
        int begun = 0;
        var piece = new AudioClip("a piece", new float[100]);
        world.RegisterScene(1, w => BackgroundMusic.Ensure(w, () =>
        {
            begun++;
            return Task.FromResult(piece);
        }));
        var host = new HeadlessHost(world);
        world.LoadSceneNow(1);
        host.Step(1);
        Assert.Equal(0, begun);
        host.Step(2);
        Assert.Equal(1, begun);
        Assert.Contains(Output(host).Events, e => e.Source == "AudioManager" && e.Action == "play" && e.Clip == "a piece");
        host.Step(5);
        Assert.Equal(1, begun);
    }

    [Fact]
    public void With_no_sound_device_no_piece_is_made_and_the_player_is_still_there_to_pause()
    {
        var host = Run(StoreWith(null), audio: new SilentAudioOutput());
        host.StepSeconds(1);
        var music = host.World.Find("AudioManager")!;
        Assert.False(music.Get<AudioSource>().IsPlaying);
        music.Get<AudioSource>().Pause();
        music.Get<AudioSource>().Resume();
        Assert.True(music.Get<BackgroundMusic>().Ready.IsFaulted);
    }

    /// <summary>The texts of a button, Urdu first, as drawn (the Urdu in its display form).</summary>
    private static string[] Labels(HeadlessHost host, string button) =>
        [.. host.Shown(button).Children.Select(c => c.GetComponent<Qirtaly.Platform.UI.Text>()?.Value).OfType<string>()];

    [Fact]
    public void The_settings_music_button_switches_the_music_alone_and_the_choice_holds_through_pause_scenes_and_runs()
    {
        var store = StoreWith(null);
        var host = Play(Category.Beginner, 1, store);
        MusicReady(host);
        host.Press("Settings", 1.6f);
        Assert.Equal([Qirtaly.Platform.Text.ArabicShaper.Shape("موسیقی چالو"), "Music on"], Labels(host, "Music"));

        int clicks = host.Clicks();
        host.Press("Music");
        Assert.Equal(clicks + 1, host.Clicks());
        Assert.False(Music(host).IsPlaying);
        Assert.Equal(1, store.GetInt("MusicOff"));
        Assert.False(store.HasKey(MutedKey)); // the mute toggle is another thing
        Assert.Equal(1f, Output(host).MasterVolume);
        host.Step();
        Assert.Equal([Qirtaly.Platform.Text.ArabicShaper.Shape("موسیقی بند"), "Music off"], Labels(host, "Music"));

        // Pause and resume, a restart, the menu: the music stays off.
        host.Press("Back", 3.5f);
        host.Press("Pause");
        host.Press("Resume");
        Assert.False(Music(host).IsPlaying);
        host.Press("Pause");
        host.Press("Restart");
        host.Step(2);
        Assert.False(Music(host).IsPlaying);
        host.Press("Pause");
        host.Press("Menu");
        host.Step(2);
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
        Assert.False(Music(host).IsPlaying);

        // The next run starts without it; on again, it plays.
        var next = Play(Category.Beginner, 1, store);
        MusicReady(next);
        Assert.False(Music(next).IsPlaying);
        next.Press("Settings", 1.6f);
        next.Press("Music");
        Assert.True(Music(next).IsPlaying);
        Assert.Equal(0, store.GetInt("MusicOff"));
    }

    [Theory]
    [InlineData(0, "Sound on")]
    [InlineData(1, "Sound on")]
    [InlineData(2, "No sound device")]
    public void The_settings_say_when_there_is_no_sound_device(int setting, string said)
    {
        // The menu's settings with a device, the level's with a device, and the menu's without one.
        var host = setting switch
        {
            0 => Run(StoreWith(null)),
            1 => Play(Category.Beginner, 1, StoreWith(null)),
            _ => Run(StoreWith(null), audio: new SilentAudioOutput()),
        };
        host.Press(setting == 1 ? "Settings" : "Sound", 1.6f);
        var labels = Labels(host, "MuteButton");
        Assert.Equal(said, labels[^1]);
        Assert.Equal(said == "No sound device" ? Qirtaly.Platform.Text.ArabicShaper.Shape("آواز کا کوئی آلہ نہیں ملا") : Qirtaly.Platform.Text.ArabicShaper.Shape("آواز چالو"), labels[^2]);
        Assert.Contains(said, host.DrawnTexts);
    }

    /// <summary>A recorder whose sound device can be taken away and given back, as a sound server stops and starts.</summary>
    private sealed class SwitchedOutput : SilentAudioOutput
    {
        public bool Device { get; set; } = true;

        public override bool IsAvailable => Device;
    }

    [Fact]
    public void The_settings_say_no_sound_device_while_the_sound_server_is_gone_and_sound_on_once_it_is_back()
    {
        var output = new SwitchedOutput();
        var host = Run(StoreWith(null), audio: output);
        host.Press("Sound", 1.6f);
        Assert.Equal("Sound on", Labels(host, "MuteButton")[^1]);

        output.Device = false;
        host.Step();
        Assert.Equal([Qirtaly.Platform.Text.ArabicShaper.Shape("آواز کا کوئی آلہ نہیں ملا"), "No sound device"], Labels(host, "MuteButton")[^2..]);
        Assert.Contains("No sound device", host.DrawnTexts);

        output.Device = true;
        host.Step();
        Assert.Equal([Qirtaly.Platform.Text.ArabicShaper.Shape("آواز چالو"), "Sound on"], Labels(host, "MuteButton")[^2..]);
    }
}
