using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;

namespace Qirtaly.Tests.Game.Menus;

public sealed class SoundTests
{
    /// <summary>The toggle's start applies the stored flag; any value but 0 and 1 leaves the scene as placed (sound on, own listener) and the volume as it was.</summary>
    [Theory]
    [InlineData(null, false, 1f)]
    [InlineData(0, false, 1f)]
    [InlineData(1, true, 0f)]
    [InlineData(2, false, 0.5f)]
    [InlineData(-1, false, 0.5f)]
    public void The_stored_flag_sets_the_buttons_the_listeners_and_the_volume_when_the_scene_starts(int? stored, bool muted, float volume)
    {
        var f = SoundFixture.Start(stored, masterBefore: 0.5f);

        Assert.Equal(!muted, f.MuteButton.ActiveSelf);
        Assert.Equal(muted, f.UnmuteButton.ActiveSelf);
        Assert.Equal(!muted, f.OwnListener.Enabled);
        Assert.Equal(muted, f.CameraListener.Enabled);
        Assert.Same(f.OwnListener, f.Toggle.audioListener);
        Assert.Equal(volume, f.World.Audio.MasterVolume);
        Assert.Equal(stored, f.StoredFlag); // the start step never writes
    }

    [Fact]
    public void Muting_is_stored_kept_across_a_scene_load_and_undone_by_unmuting_in_the_next_scene()
    {
        var f = SoundFixture.Start();
        f.Host.Tap(f.MuteButton);
        Assert.Equal(1, f.StoredFlag);
        Assert.False(f.MuteButton.ActiveSelf);
        Assert.True(f.UnmuteButton.ActiveSelf);
        Assert.False(f.OwnListener.Enabled);
        Assert.True(f.CameraListener.Enabled);
        Assert.Equal(0f, f.World.Audio.MasterVolume);

        f.Leave();
        Assert.Equal(2, f.World.SceneIndex);
        Assert.True(f.UnmuteButton.ActiveSelf);
        Assert.False(f.MuteButton.ActiveSelf);
        Assert.True(f.CameraListener.Enabled);
        Assert.Equal(0f, f.World.Audio.MasterVolume);

        f.Host.Tap(f.UnmuteButton);
        Assert.Equal(0, f.StoredFlag);
        Assert.True(f.MuteButton.ActiveSelf);
        Assert.True(f.OwnListener.Enabled);
        Assert.False(f.CameraListener.Enabled);
        Assert.Equal(1f, f.World.Audio.MasterVolume);

        f.Leave();
        Assert.Equal(1, f.World.SceneIndex);
        Assert.True(f.MuteButton.ActiveSelf);
        Assert.Equal(1f, f.World.Audio.MasterVolume);
    }

    [Fact]
    public void A_muted_game_makes_no_audible_sound_music_included_until_it_is_unmuted()
    {
        var f = SoundFixture.Start(stored: 1);
        f.Piece.SetResult(SoundFixture.TestPiece);
        f.Host.Step();
        f.Tap("Beep");
        f.Leave();
        f.Tap("Beep");
        Assert.Contains(f.Output.Events, e => e.Action == "play" && e.Clip == "test piece");
        Assert.Contains(f.Output.Events, e => e.Action == "play" && e.Clip == "button");
        Assert.All(f.Output.Events, e => Assert.False(e.Audible, $"{e.Action} {e.Clip} was audible"));

        // Unmuting: the button's click is heard after the sound comes back, and so is the next one.
        int before = f.Output.Events.Count;
        f.Host.Tap(f.UnmuteButton);
        f.Tap("Beep");
        var after = f.Output.Events.Skip(before).ToList();
        Assert.Equal(2, after.Count(e => e.Action == "play" && e.Clip == "button"));
        Assert.All(after, e => Assert.True(e.Audible));
    }

    [Fact]
    public void The_mute_button_clicks_before_the_sound_goes()
    {
        var f = SoundFixture.Start();
        f.Host.Tap(f.MuteButton);
        var click = Assert.Single(f.Output.Events, e => e.Action == "play" && e.Clip == "button");
        Assert.True(click.Audible);
        Assert.Equal(0f, f.Output.MasterVolume);
    }

    [Fact]
    public void The_music_player_is_made_once_when_a_scene_is_built_and_plays_in_a_loop_once_the_piece_is_ready()
    {
        var f = SoundFixture.Start();
        var player = f.World.Find(BackgroundMusic.ObjectName)!;
        f.Host.Step(5);
        Assert.DoesNotContain(f.Output.Events, e => e.Source == BackgroundMusic.ObjectName);

        f.Piece.SetResult(SoundFixture.TestPiece);
        f.Host.Step();
        var play = Assert.Single(f.Output.Events, e => e.Source == BackgroundMusic.ObjectName);
        Assert.Equal(("play", "test piece"), (play.Action, play.Clip));
        Assert.True(f.Music.Loop);
        f.Host.Step(60); // longer than the piece: still going
        Assert.True(f.Music.IsPlaying);

        f.Leave();
        f.Leave();
        Assert.Same(player, f.World.Find(BackgroundMusic.ObjectName));
        Assert.Single(f.World.AllObjects(), o => o.Name == BackgroundMusic.ObjectName);
        Assert.Single(f.Output.Events, e => e.Source == BackgroundMusic.ObjectName && e.Action == "play");
    }

    /// <summary>The level controller pauses the music by its name; leaving the paused level never resumes it, so each scene start does, unless the game is muted.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Music_paused_in_one_scene_resumes_when_the_next_starts_unless_the_game_is_muted(bool mute, bool resumed)
    {
        var f = SoundFixture.Start();
        f.Piece.SetResult(SoundFixture.TestPiece);
        f.Host.Step();
        if (mute)
            f.Host.Tap(f.MuteButton);
        f.World.Find(BackgroundMusic.ObjectName)!.Get<AudioSource>().Pause();
        Assert.False(f.Music.IsPlaying);

        f.Leave();
        Assert.Equal(resumed, f.Music.IsPlaying);
        Assert.Equal(resumed, f.Output.Events.Any(e => e.Source == BackgroundMusic.ObjectName && e.Action == "resume"));
    }

    [Fact]
    public void When_the_piece_cannot_be_made_the_game_goes_on_without_music_and_says_so()
    {
        var f = SoundFixture.Start();
        f.Piece.SetException(new InvalidOperationException("out of notes"));
        f.Host.Step();
        f.Leave();
        Assert.Contains(f.World.Log.Lines, l => l.Contains("background music could not be made", StringComparison.Ordinal) && l.Contains("out of notes", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Output.Events, e => e.Source == BackgroundMusic.ObjectName && e.Action == "play");
    }

    [Fact]
    public void With_no_sound_device_the_piece_is_not_made_and_the_player_is_still_there_to_pause()
    {
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore(), AudioOutput = new SilentAudioOutput() });
        int made = 0;
        world.RegisterScene(1, w => BackgroundMusic.Ensure(w, () => { made++; return Task.FromResult(ClipSynth.Clip("piece", ClipSynth.Note(220, 1f))); }));
        var host = new HeadlessHost(world);
        world.LoadSceneNow(1);
        host.StepSeconds(1);

        var music = world.Find(BackgroundMusic.ObjectName)!;
        Assert.Equal(0, made);
        Assert.False(music.Get<AudioSource>().IsPlaying);
        music.Get<AudioSource>().Pause();
        music.Get<AudioSource>().Resume();
        Assert.True(music.Get<BackgroundMusic>().Ready.IsFaulted);
    }
}
