/*
 * Plays levels on a headless host by swiping words, pressing buttons and keys and stepping a
 * simulated clock, then checks the game's flags, stored numbers, drawn texts, sounds and advert
 * calls. Each test starts with Play, which puts a level on screen; only then do the static
 * instances such as GameManager.instance refer to the level under test. FillBoard and Complete
 * bring a level to its end for the tests that are about what follows. A handler's effect is often
 * visible only a frame later, so steps stand between an action and its check. Tests that pass
 * their own store can seed a balance or carry it from one Play to the next.
 */
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using Qirtaly.Tests.Game.Menus;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>A level of the shipped pack played to its end: completion, progress, the reward, the panels, the keys.</summary>
public sealed class LevelControllerTests
{
    /// <summary>
    /// Read afresh at each use, so after a restart or a new scene it gives the new level's manager.
    /// A test that must tell the old one from the new keeps a local copy before the change and
    /// compares the two.
    /// </summary>
    private static GameManager Record => GameManager.instance!;

    /// <summary>
    /// Level numbers count from 1 and the pack's lists from 0: level 7 is entry 6. Number 0 would
    /// index -1 and throw.
    /// </summary>
    private static LevelDefinition Definition(Category category, int number) => MenuFixture.Pack[category][number - 1];

    /// <summary>Swipes every word but the one that would fill the board, then that one: returns once its release is handled.</summary>
    private static void FillBoard(HeadlessHost host, Category category, int number)
    {
        // The result doubles as the failure message, so a board that could not be filled fails
        // here with its own account and not later at some unrelated check.
        var result = Autoplay.PlayShownLevel(host, category, number, Definition(category, number).WordList);
        Assert.True(result.Full, result.ToString());
    }

    /// <summary>Fills the board and waits until the level-complete panel is up.</summary>
    private static void Complete(HeadlessHost host, Category category, int number)
    {
        FillBoard(host, category, number);
        // The panel comes up about three seconds after the board fills, so the caller continues at
        // roughly that moment, before the coins land at 4.1 s. Tests that count seconds after this
        // call rely on it.
        host.StepUntil(() => Record.completepanel!.ActiveSelf, 300);
    }

    /// <summary>
    /// Reads the stored balance, not the counter on screen. The two differ between the filling of
    /// the board and the landing of the coins.
    /// </summary>
    private static int Diamonds(HeadlessHost host) => host.World.Preferences.GetInt(StoredKeys.Diamonds);

    /// <summary>
    /// Each event is pinned from both sides by adding up the steps since the board filled, leaving
    /// out the single frames: no sound at 1.95 s but one at 2.05, no panel at 2.95 but up at 3.05,
    /// counter unchanged at 4.05 and paid by 4.2. Changing one step shifts all the later ones.
    /// </summary>
    [Fact]
    public void A_full_board_completes_and_stores_its_reward_in_its_frame_sounds_at_two_seconds_shows_the_panel_at_three_and_the_coins_land_at_four_point_one()
    {
        var host = Play(Category.Beginner, 7);
        // Word after word until the board is full: the frame whose check fills the last box completes the level.
        foreach (var word in Definition(Category.Beginner, 7).WordList.Split('\n'))
        {
            // Checked before each swipe, so a level that completed while a box was still unfilled
            // would fail on the next word.
            Assert.False(Record.iscompletetigerlvls);
            Assert.DoesNotContain("completed", host.World.Log.Lines);
            Autoplay.Swipe(host, word); // its last frame is the one that checks the word
            // The word list may go on after the board is full. Without this break the next round
            // would find the completion flag set and fail its first check.
            if (Autoplay.CountBoxes() is var (filled, total) && filled == total)
                break;
        }
        Assert.True(Record.iscompletetigerlvls);
        // Looks only at these two log lines and wants "completed" to be the later one, so a
        // "checkonup" written after it fails the test. If neither was logged, Last throws.
        Assert.Equal("completed", host.World.Log.Lines.Last(l => l is "completed" or "checkonup"));
        Assert.Equal(7, host.World.Preferences.GetInt(StoredKeys.Beginner));
        Assert.Equal(30, Diamonds(host)); // owed from the frame the board filled, stored with the progress
        host.Step();
        Assert.Equal("0", Record.totaldiamondstxt!.Value); // the counter waits for the coins

        // A local function, so the sound list is counted anew at each call. Only "play" entries of
        // this clip count, and the later check for exactly 1 also catches a sound played twice.
        int Completions() => host.Sounds.Count(s => s.Action == "play" && s.Clip == "level complete");
        host.StepSeconds(1.95f);
        Assert.Equal(0, Completions());
        host.StepSeconds(0.1f);
        Assert.Equal(1, Completions());
        host.StepSeconds(0.9f);
        Assert.False(Record.completepanel!.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(Record.completepanel.ActiveSelf);
        Assert.Equal("Completed Level:\t7", Record.cmplvltxt!.Value);
        // Its Urdu line stands above it, "level 7 is done", in Urdu digits.
        Assert.Equal(ArabicShaper.Shape("مرحلہ 7 پورا ہوا"), Record.cmplvlurdutxt!.Value);
        // The expected text above is written with a Latin 7 and goes through the shaper too, so
        // equality alone would not show which digit came out. This literal does.
        Assert.Contains("۷", Record.cmplvlurdutxt.Value);
        host.Step();
        var panelTexts = host.LastDraw.Texts.ToList();
        // Single also demands that each line is drawn exactly once. The half unit allows for
        // rounding where the two rectangles touch.
        Assert.True(panelTexts.Single(t => t.Text == Record.cmplvlurdutxt.Value).Rect.Bottom <= panelTexts.Single(t => t.Text == "Completed Level:\t7").Rect.Top + 0.5f);
        Assert.True(Record.coinsanim!.ActiveSelf);
        Assert.Equal(["level complete", "banner"], AdvertisingService.Instance!.Calls.TakeLast(2));
        host.StepSeconds(1.0f);
        Assert.Equal("0", Record.totaldiamondstxt.Value);
        host.StepSeconds(0.15f);
        Assert.Equal(30, Diamonds(host));
        Assert.False(Record.coinsanim.ActiveSelf);
        // The coins are gone and the balance is stored, but the counter gets one more frame to
        // take the new number over.
        host.Step();
        Assert.Equal("30", Record.totaldiamondstxt.Value);

        // The panel is shown again every frame from now on: a side panel opened over it closes at once.
        host.Tap(host.Shown("PlusDiamonds")); // under the complete panel's veil: nothing
        // Called directly because a tap cannot reach the buttons under the veil. The panel does
        // open, and the next frame closes it.
        Record.OnSettPanel();
        Assert.True(Record.settpanel!.ActiveSelf);
        host.Step();
        Assert.False(Record.settpanel.ActiveSelf);
    }

    /// <summary>
    /// Sets the box images by hand instead of swiping, so the gap can be put anywhere: the first
    /// box, the sixth, or the last, for which -1 stands. On a board of 12 boxes -1 becomes index
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_board_with_one_box_unfilled_never_completes_wherever_that_box_is(int unfilled)
    {
        var host = Play(Category.Advanced, 3);
        var boxes = ClickControl.instance!.lbboxes;
        int k = unfilled < 0 ? boxes.Length - 1 : unfilled;
        for (int i = 0; i < boxes.Length; i++)
            boxes[i].Get<Image>().Sprite = i == k ? Theme.BlankBox : Theme.FilledBox;
        // Four seconds is longer than the three the complete panel takes to appear, so a late
        // completion would show as well.
        host.StepSeconds(4);
        Assert.False(Record.iscompletezebralvls);
        Assert.False(Record.completepanel!.ActiveSelf);
        // Filling the one remaining box completes the level in the next frame. That proves the
        // hand-made board was otherwise acceptable and that this box alone held it back.
        boxes[k].Get<Image>().Sprite = Theme.FilledBox;
        host.Step();
        Assert.True(Record.iscompletezebralvls);
    }

    [Fact]
    public void Next_on_beginner_7_plays_beginner_8()
    {
        var host = Play(Category.Beginner, 7);
        Complete(host, Category.Beginner, 7);
        host.Press("Next");
        host.Step();
        Assert.Equal(Qirtaly.Scenes.Scenes.Level, host.World.SceneIndex);
        Assert.Equal(8, LevelsHandler.Number(Category.Beginner));
        Assert.Equal("8", LevelCheck.instance!.leveltitletxt!.Value);
        // Single fails on none and on two, so moving to the next level asks for exactly one
        // full-screen advert.
        Assert.Single(AdvertisingService.Instance!.Calls, c => c == "interstitial");
    }

    /// <summary>Next on a category's last level (beginner 100, intermediate 32, advanced 42) returns to that category's level list.</summary>
    [Theory]
    [MemberData(nameof(CategoryRows.Each), MemberType = typeof(CategoryRows))]
    public void Next_after_a_categorys_last_level_opens_its_level_list(Category category)
    {
        // The row's level count is also the number of its last level, so the test follows the
        // table if a category grows.
        var row = Categories.Of(category);
        var host = Play(category, row.Levels);
        Complete(host, category, row.Levels);
        host.Press("Next");
        host.Step();
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
        Assert.Equal(row.Levels, LevelsHandler.Number(category));
        Assert.Contains(row.LastLevelLine, host.World.Log.Lines);
        Assert.Equal(2, AdvertisingService.Instance!.Calls.Count(c => c == "interstitial")); // next, then back to the levels
        // Collects the category of every level panel that is active and compares the whole list,
        // so a second panel left open fails just as a missing one does.
        Assert.Equal([category], Categories.All.Where(r => Menu.levelpanels[r.Index]!.ActiveSelf).Select(r => r.Key));
        Assert.False(Menu.mainpanel!.ActiveSelf);
    }

    /// <summary>
    /// One store runs through the whole test, so the balance adds up: 30 after leaving early, 60
    /// after a second play, 90 after a restart within the same level.
    /// </summary>
    [Fact]
    public void Leaving_before_the_coins_land_keeps_the_reward_and_a_replay_pays_again()
    {
        // Progress stands at 5 while level 3 is played, so a write of the level just finished
        // would show as a drop from 5 to 3.
        var store = Store((StoredKeys.Beginner, 5));
        var host = Play(Category.Beginner, 3, store);
        Complete(host, Category.Beginner, 3);
        // Half a second after the panel is about 3.5 s after the last word, still short of the 4.1
        // s at which the coins land.
        host.StepSeconds(0.5f);
        host.Press("Levels");
        host.Step(3);
        Assert.Equal(30, store.GetInt(StoredKeys.Diamonds));
        Assert.Equal(5, store.GetInt(StoredKeys.Beginner)); // a lower level writes nothing

        host = Play(Category.Beginner, 3, store);
        Complete(host, Category.Beginner, 3);
        host.StepSeconds(1.2f);
        Assert.Equal(60, store.GetInt(StoredKeys.Diamonds));
        // R restarts only during a pause, so P has to come first. The two steps after R let the
        // scene load before the board is played again.
        host.PressKey(Key.P);
        host.Step();
        host.PressKey(Key.R);
        host.Step(2);
        Complete(host, Category.Beginner, 3);
        host.StepSeconds(1.2f);
        Assert.Equal(90, store.GetInt(StoredKeys.Diamonds));
    }

    [Fact]
    public async Task The_keys_p_c_and_s_do_what_their_buttons_do_and_r_and_m_restart_or_leave_only_while_paused()
    {
        var host = Play(Category.Intermediate, 4);
        // The music must be loaded and playing before the first key. Otherwise the pause and
        // resume entries looked for below might have no playing source to come from.
        await host.World.Find(BackgroundMusicName)!.Get<Qirtaly.Menus.BackgroundMusic>().Ready;
        host.StepUntil(() => host.World.Find(BackgroundMusicName)!.Get<Qirtaly.Platform.Audio.AudioSource>().IsPlaying, 10);
        // The starting point for the click count. P, C and the first S each make one click, hence
        // the + 3 further down.
        int clicks = host.Clicks();

        host.PressKey(Key.P);
        host.Step();
        Assert.Equal(0, host.World.Time.TimeScale);
        Assert.True(Record.pausepanel!.ActiveSelf);
        Assert.Contains(host.Sounds, s => s.Action == "pause" && s.Source == BackgroundMusicName);
        Assert.Equal(["interstitial", "banner"], AdvertisingService.Instance!.Calls.TakeLast(2));
        Assert.Equal(AdvertPlaces.Pause, AdvertisingService.Instance!.AskedFrom[^1]);

        host.PressKey(Key.C);
        host.Step();
        Assert.Equal(1, host.World.Time.TimeScale);
        Assert.False(Record.pausepanel.ActiveSelf);
        Assert.Contains(host.Sounds, s => s.Action == "resume" && s.Source == BackgroundMusicName);

        // S is the settings' music button: the music stops, and plays again.
        var music = host.World.Find(BackgroundMusicName)!.Get<Qirtaly.Platform.Audio.AudioSource>();
        host.PressKey(Key.S);
        host.Step();
        Assert.Equal(clicks + 3, host.Clicks());
        Assert.False(music.IsPlaying);
        Assert.Equal(1, host.World.Preferences.GetInt("MusicOff"));
        host.PressKey(Key.S);
        host.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(0, host.World.Preferences.GetInt("MusicOff"));

        // Out of a pause, R and M only pause: the board is kept.
        var before = Record;
        foreach (var key in new[] { Key.R, Key.M })
        {
            host.PressKey(key);
            host.Step(2);
            Assert.Same(before, Record);
            Assert.Equal(Qirtaly.Scenes.Scenes.Level, host.World.SceneIndex);
            Assert.Equal(0, host.World.Time.TimeScale);
            Assert.True(Record.pausepanel!.ActiveSelf);
            Assert.Equal(AdvertPlaces.Pause, AdvertisingService.Instance!.AskedFrom[^1]);
            // Ends the pause again, so the second key of the loop also starts from a running game.
            // Left paused, M would leave the level.
            host.PressKey(Key.C);
            host.Step();
        }

        host.PressKey(Key.P);
        host.Step();
        host.PressKey(Key.R);
        host.Step(2);
        // The same key that only paused before now builds a new level, because P came first. The
        // title check below shows it is level 4 again.
        Assert.NotSame(before, Record);
        Assert.Equal(Qirtaly.Scenes.Scenes.Level, host.World.SceneIndex);
        Assert.Equal("4", LevelCheck.instance!.leveltitletxt!.Value);
        Assert.Equal(AdvertPlaces.Restart, AdvertisingService.Instance!.AskedFrom[^1]);

        host.PressKey(Key.P);
        host.Step();
        host.PressKey(Key.M);
        host.Step(2);
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
        Assert.Equal(1, host.World.Time.TimeScale); // the menu sets time going again
        Assert.Equal(AdvertPlaces.Menu, AdvertisingService.Instance!.AskedFrom[^1]);
    }

    private const string BackgroundMusicName = Qirtaly.Menus.BackgroundMusic.ObjectName;

    /// <summary>
    /// Covers a swipe begun before the pause and one begun during it: neither may fill a box. The
    /// same word is then swiped after Resume, which shows that it was a valid word and was not used
    /// up.
    /// </summary>
    [Fact]
    public void The_pause_panel_takes_every_press_and_lets_go_of_a_swipe_held_under_it()
    {
        var host = Play(Category.Beginner, 2);
        var word = Definition(Category.Beginner, 2).WordList.Split('\n').First(w => w.Length == 3); // a row of three letters takes it
        var path = Autoplay.TracePath(word)!;
        host.PointerDown(path[0]);
        // A frame after each pointer move lets the game see the letters one by one, as with a real
        // finger. The release is held back until the pause panel is up.
        host.Step();
        foreach (var p in path.Skip(1))
        {
            host.PointerMove(p);
            host.Step();
        }
        host.PressKey(Key.P);
        host.Step();
        host.PointerUp(path[^1]);
        host.Step(3);
        Assert.Equal(0, Autoplay.CountBoxes().Filled);
        // No object with a name ending in "(Clone)" may live on, so whatever the broken-off swipe
        // created has to be destroyed and not just hidden.
        Assert.DoesNotContain(host.World.AllObjects(), o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && !o.IsDestroyed);

        // Swipe stands first in the condition, so it is always carried out. Its own answer may be
        // true or false under the panel; what counts is that no box is filled, which the next line
        // checks again.
        Assert.False(Autoplay.Swipe(host, word) && Autoplay.CountBoxes().Filled > 0);
        Assert.Equal(0, Autoplay.CountBoxes().Filled);
        host.Press("Resume");
        Assert.True(Autoplay.Swipe(host, word));
        Assert.Equal(3, Autoplay.CountBoxes().Filled);
    }

    [Fact]
    public void One_back_slides_out_every_open_side_panel_and_hides_them_three_seconds_later()
    {
        var host = Play(Category.Beginner, 9);
        host.Press("Settings", 0.5f);
        // Opened by a direct call while the settings panel is already up, which gives two open
        // side panels for a single Back to close.
        Record.OnExtraWordsPanel();
        host.Step();
        var extraParts = Enumerable.Range(0, 4).Select(i => Record.extrapanel!.GetChild(i).Get<Animator>()).ToList();
        var settingsCard = Record.settpanel!.GetChild(0);
        // The card's own animator is added to those of its first four children, since the card
        // slides too. The list comparisons below want exactly one "slideverse" on each, so a
        // trigger set twice fails.
        var settingsParts = Enumerable.Range(0, 4).Select(i => settingsCard.GetChild(i).Get<Animator>()).Append(settingsCard.Get<Animator>()).ToList();
        host.Tap(Record.settpanel!.GetChild(0).Children.First(c => c.Name == "Back")); // the settings panel lies on top
        Assert.Equal(["slideverse"], Record.settpanel!.Get<Animator>().TriggersSet);
        Assert.All(extraParts, a => Assert.Equal(["slideverse"], a.TriggersSet));
        Assert.All(settingsParts, a => Assert.Equal(["slideverse"], a.TriggersSet));
        // At 2.9 s both panels must still be active and at 3.1 s neither, which holds the hiding
        // to about three seconds. Hiding them earlier would cut the slide short.
        host.StepSeconds(2.9f);
        Assert.True(Record.settpanel.ActiveSelf && Record.extrapanel!.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(Record.settpanel.ActiveSelf || Record.extrapanel!.ActiveSelf);
        Assert.True(Record.gameplaypanel!.ActiveSelf);
    }

    [Fact]
    public void Back_to_place_blanks_every_box_that_is_not_blank_and_keeps_the_completion()
    {
        var host = Play(Category.Beginner, 4);
        FillBoard(host, Category.Beginner, 4);
        Assert.True(Record.iscompletetigerlvls);
        // The boxes are checked a frame later, by which time isback must be false again. The
        // completion flag has to survive even though no box is filled any more.
        Record.backtopos();
        host.Step();
        Assert.All(ClickControl.instance!.lbboxes, b =>
        {
            Assert.Same(Theme.BlankBox, b.Get<Image>().Sprite);
            Assert.Equal(0, b.Get<Image>().Color.A);
            Assert.Equal("", b.GetChild(0).Get<Text>().Value);
        });
        Assert.True(Record.iscompletetigerlvls);
        Assert.False(Record.isback);
    }

    [Fact]
    public void The_counter_shows_the_stored_balance_on_every_frame()
    {
        var store = Store((StoredKeys.Diamonds, 7));
        var host = Play(Category.Beginner, 1, store);
        Assert.Equal("7", Record.totaldiamondstxt!.Value);
        host.StepSeconds(2);
        // Written straight to the store, past every game method, so the counter can only be right
        // if it reads the store itself. Its Value keeps Latin digits, while the drawn text has
        // Urdu ones.
        store.SetInt(StoredKeys.Diamonds, 1234);
        host.Step();
        Assert.Equal("1234", Record.totaldiamondstxt.Value);
        Assert.Contains("۱۲۳۴", host.DrawnTexts);
    }

    /// <summary>
    /// The balance tells the whole story: 59 + 60 = 119 after the first video, 119 still after a
    /// request with none ready and after a skip, then 179 after the last.
    /// </summary>
    [Fact]
    public void A_rewarded_video_pays_sixty_when_watched_nothing_when_skipped_and_shows_the_error_when_none_is_ready()
    {
        var store = Store((StoredKeys.Diamonds, 59));
        var host = Play(Category.Beginner, 5, store, AdvertisingMode.On);
        host.Press("Hint", 0.5f); // 59 is too few: the plus-diamonds panel opens instead
        Assert.Equal(59, store.GetInt(StoredKeys.Diamonds));
        Assert.True(Record.plusdiamondpanel!.ActiveSelf);
        host.Press("WatchVideo");
        host.StepSeconds(10.2f);
        Assert.Equal(119, store.GetInt(StoredKeys.Diamonds));
        // Paid: the panel goes and the board is back, the new balance shown; no hint was bought without a press.
        host.StepSeconds(3.1f);
        Assert.False(Record.plusdiamondpanel.ActiveSelf);
        Assert.Equal("119", Record.totaldiamondstxt!.Value);
        // Counts the level's words that stand in any slot of the board. Zero means the payment did
        // not go on to buy the hint that was refused earlier.
        Assert.Equal(0, Qirtaly.Tests.Game.Scenes.LevelFixture.ShownBoard.get_split_string.Count(w => Enumerable.Range(0, Qirtaly.Board.CharObject.SlotCount).Any(i => Qirtaly.Tests.Game.Scenes.LevelFixture.ShownBoard.SlotWord(i) == w)));
        host.Press("PlusDiamonds", 0.5f);

        // No video is ready for a minute: the error panel takes the plus-diamonds panel's place.
        host.Press("WatchVideo");
        Assert.True(Record.networkerrorpanel!.ActiveSelf);
        Assert.False(Record.plusdiamondpanel.ActiveSelf);
        host.StepSeconds(0.5f);
        host.Press("Back");
        host.StepSeconds(3.1f);
        Assert.False(Record.networkerrorpanel.ActiveSelf);

        // Waits out the minute in which no video is ready. Without it the next press would bring
        // the error panel again and there would be no Skip to tap.
        host.StepSeconds(60);
        host.Press("PlusDiamonds", 0.5f);
        host.Press("WatchVideo", 3);
        host.Tap(host.World.Find("RewardedVideo")!.GetChild(1).Children.First(c => c.Name == "Skip"));
        host.Step();
        Assert.Equal(119, store.GetInt(StoredKeys.Diamonds));

        host.StepSeconds(61);
        host.Press("WatchVideo");
        host.StepSeconds(10.2f);
        Assert.Equal(179, store.GetInt(StoredKeys.Diamonds)); // a second video in the same scene pays again
    }

    [Fact]
    public void The_extra_words_panel_shows_the_bonus_words_numbered_and_readable_while_the_stored_text_is_reversed()
    {
        // A level with at least three words of three letters beyond its rows of three: once the rows are
        // full, those are bonus words.
        var (number, level) = MenuFixture.Pack[Category.Advanced].Select(l => (l.Number, l))
            .First(p => p.l.WordList.Split('\n').Count(w => w.Length == 3) >= LevelRules.RowsByLength(p.l.Slots)[3] + 3);
        var host = Play(Category.Advanced, number);
        // The level's words of three letters in list order. With 2 rows of three, the first two
        // fill rows and the third to fifth are bonus words, which is why the level was chosen for
        // having at least rows + 3.
        var threes = level.WordList.Split('\n').Where(w => w.Length == 3).ToList();
        int rows = LevelRules.RowsByLength(level.Slots)[3];
        foreach (var row in threes.Take(rows))
        {
            Assert.True(Autoplay.Swipe(host, row));
            // The notice may not exist yet, and a missing one counts as not shown.
            Assert.False(host.World.Find("ExtraWordNotice")?.ActiveSelf ?? false); // a row word earns praise, not the notice
        }
        var bonus = threes.Skip(rows).Take(3).ToList();
        foreach (var word in bonus)
        {
            Assert.True(Autoplay.Swipe(host, word));
            host.Step();
            Assert.Contains(Qirtaly.Platform.Text.ArabicShaper.Shape("اضافی لفظ: " + word) + "  ·  Bonus word", host.DrawnTexts);
            // Longer than the 1.6 s a notice stays, so the next word's text cannot be confused
            // with this one's.
            host.StepSeconds(2);
        }
        var stored = CharObject.instance!.extrawordtxt!;
        string before = stored.Value;
        host.Press("BonusWords", 0.5f);
        // Opening the panel reverses the stored text itself, while the list on show is numbered
        // from 1 and readable. Closing has to reverse it back, so the two must stay in pairs.
        Assert.Equal(CharObject.reverseString(before), stored.Value);
        var shown = host.Shown("List").Get<Text>().Value.Split('\n');
        Assert.Equal(bonus.Select((w, i) => Qirtaly.Platform.Text.ArabicShaper.Shape($"{i + 1}۔ {w}")), shown);
        Assert.Equal("3", host.World.Find("BonusWords")!.Children.First(c => c.Name == "Count").Get<Text>().Value);

        // Opening and closing go in pairs: a second press while it is open, or a double click on back,
        // reverses nothing more, and the stored text is in its own order once the panel is closed.
        host.Press("BonusWords");
        Assert.Equal(CharObject.reverseString(before), stored.Value);
        Assert.Equal(bonus.Select((w, i) => Qirtaly.Platform.Text.ArabicShaper.Shape($"{i + 1}۔ {w}")), host.Shown("List").Get<Text>().Value.Split('\n'));
        var back = Record.extrapanel!.Children.First(c => c.Name == "Back");
        // Worked out once, before the panel starts to slide, so both clicks hit the same spot
        // within one frame. If the second one reversed the text too, it would be left the wrong
        // way round.
        var at = CanvasRect.Of(back.Transform).Centre;
        host.PointerDown(at);
        host.PointerUp(at);
        host.PointerDown(at);
        host.PointerUp(at);
        host.Step();
        Assert.Equal(before, stored.Value);
        host.StepSeconds(3.2f);
        Assert.False(Record.extrapanel.ActiveSelf);
        Assert.Equal(before, stored.Value);

        // Opened again once it has slid away but before it is hidden: it comes back and stays, reversed once.
        host.Press("BonusWords", 0.5f);
        host.Press("Back");
        host.StepSeconds(1);
        host.Press("BonusWords");
        // By now more than four seconds have passed since Back, well beyond the three after which
        // that Back would have hidden the panel. Still being open shows that the reopening
        // overruled it.
        host.StepSeconds(3.5f);
        Assert.True(Record.extrapanel.ActiveSelf);
        Assert.Equal(CharObject.reverseString(before), stored.Value);
    }

    [Fact]
    public void The_bonus_list_says_in_both_languages_that_it_is_empty_until_the_first_bonus_word()
    {
        var (number, level) = MenuFixture.Pack[Category.Advanced].Select(l => (l.Number, l))
            .First(p => p.l.WordList.Split('\n').Count(w => w.Length == 3) >= LevelRules.RowsByLength(p.l.Slots)[3] + 1);
        var host = Play(Category.Advanced, number);
        // The Urdu text is shaped first because the drawn texts hold the shaped form. Both
        // languages are looked for before the first bonus word and must both be gone after it.
        string[] notice =
        [
            Qirtaly.Platform.Text.ArabicShaper.Shape("ابھی کوئی اضافی لفظ نہیں ملا\nبورڈ کے علاوہ ملنے والے درست الفاظ یہاں آئیں گے"),
            "No bonus words yet.\nReal words that fit no row are listed here.",
        ];
        host.Press("BonusWords", 0.5f);
        Assert.All(notice, line => Assert.Contains(line, host.DrawnTexts));
        host.Press("Back", 0.5f);

        var threes = level.WordList.Split('\n').Where(w => w.Length == 3).ToList();
        int rows = LevelRules.RowsByLength(level.Slots)[3];
        foreach (var row in threes.Take(rows))
            Assert.True(Autoplay.Swipe(host, row));
        host.StepSeconds(1.1f);
        Assert.True(Autoplay.Swipe(host, threes[rows]));
        host.StepSeconds(2);
        host.Press("BonusWords", 0.5f);
        Assert.All(notice, line => Assert.DoesNotContain(line, host.DrawnTexts));
    }

    [Fact]
    public void The_notice_of_a_bonus_word_names_it_for_one_point_six_seconds()
    {
        var (number, level) = MenuFixture.Pack[Category.Advanced].Select(l => (l.Number, l))
            .First(p => p.l.WordList.Split('\n').Count(w => w.Length == 3) >= LevelRules.RowsByLength(p.l.Slots)[3] + 1);
        var host = Play(Category.Advanced, number);
        var threes = level.WordList.Split('\n').Where(w => w.Length == 3).ToList();
        int rows = LevelRules.RowsByLength(level.Slots)[3];
        foreach (var row in threes.Take(rows))
            Assert.True(Autoplay.Swipe(host, row));
        host.StepSeconds(1.1f); // the praise of the last row is over
        Assert.True(Autoplay.Swipe(host, threes[rows]));
        // Searched among all objects and kept, so it can still be asked for its state once it is
        // hidden.
        var notice = host.World.AllObjects().First(o => o.Name == "ExtraWordNotice");
        Assert.True(notice.ActiveSelf);
        // 1.5 s leaves the notice up and 1.7 s finds it gone, which brackets the 1.6 s of the
        // test's name.
        host.StepSeconds(1.5f);
        Assert.True(notice.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_long_list_of_bonus_words_starts_at_its_first_word_and_scrolls()
    {
        var host = Play(Category.Advanced, 1);
        var board = CharObject.instance!;
        // The number of middle letters repeats every 5 and the last letter every 3, so the pairs
        // repeat after 15: Distinct leaves 15 words, three to seven letters long.
        var words = Enumerable.Range(0, 30).Select(i => "ب" + new string('ا', i % 5 + 1) + (char)('ت' + i % 3)).Distinct().ToList();
        foreach (var word in words)
            board.extrawordtxt!.Value += "\n " + word;
        // The words were added to the text by hand, so the count kept beside it has to be set as
        // well.
        board.extrawordcnt = words.Count;
        host.Press("BonusWords", 0.5f);
        var area = host.Shown("ListArea").Get<ScrollView>();
        var list = host.Shown("List");
        Assert.Equal(words.Count, list.Get<Text>().Value.Split('\n').Length);
        Assert.True(area.MaxOffset > 0);
        var areaTop = CanvasRect.Of(area.Transform).Top;
        Assert.Equal(areaTop, CanvasRect.Of(list.Transform).Top, 0.01f); // the first word at the top, not cut off above
        // The pointer is put over the list before the wheel turns. A turn of -2 must then move the
        // list down by two wheel steps.
        host.PointerMove(CanvasRect.Of(area.Transform).Centre);
        host.Wheel(-2);
        host.Step();
        Assert.Equal(2 * area.WheelStep, area.Offset, 0.01f);

        // Closed, more words found, opened again: the longer list starts at its first word again.
        host.Press("Back", 3.2f);
        // Added once the panel is closed and the stored text is back in its own order. The extra
        // letter makes 15 words not yet listed, so the list doubles to 30 lines.
        foreach (var word in words.Select(w => w + "ی"))
            board.extrawordtxt!.Value += "\n " + word;
        host.Press("BonusWords", 0.5f);
        // The earlier scroll of two steps must not carry over to the reopened list.
        Assert.Equal(0, area.Offset);
        Assert.Equal(areaTop, CanvasRect.Of(list.Transform).Top, 0.01f);
        Assert.Equal(2 * words.Count, list.Get<Text>().Value.Split('\n').Length);
    }
}
