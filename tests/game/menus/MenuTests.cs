/*
 * Plays the menu scene on a stepped host and checks what is shown, stored and requested after each
 * press. A test seeds a preference store, passes it to `Run` to get a host standing in a scene,
 * then alternates input, stepped time and assertions. A store given to `Run` again keeps its
 * values, so repeated runs on one store act as successive launches. Seeding `Rate` with 0 keeps
 * the rate prompt out of the way. The second argument of `Press` is time to let pass afterwards,
 * and 1.6 s is enough to outlast a 1.5 s screen slide, before which panels and back buttons are
 * not yet in their final state.
 */
using System.Globalization;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>The menu scene played with the pointer and the keys: its screens, its overlays, the rate prompt over runs.</summary>
public sealed class MenuTests
{
    [Fact]
    public void A_first_run_counts_one_launch_shows_no_rate_prompt_and_reads_every_absent_key_as_zero()
    {
        var store = Store();
        var host = Run(store);
        Assert.Equal(1, store.GetInt(StoredKeys.Rate));
        Assert.Equal(1, store.GetInt(StoredKeys.Played));
        Assert.False(host.IsShown(MenuScene.RatePanel));
        host.Press("Play", 1.6f);
        // The Urdu digits read 0/100, 0/32 and 0/42: nothing completed out of the number of levels
        // in each category.
        Assert.Contains("۰/۱۰۰", host.DrawnTexts);
        Assert.Contains("۰/۳۲", host.DrawnTexts);
        Assert.Contains("۰/۴۲", host.DrawnTexts);
        // Level 1 of each category is open although no progress key was ever written.
        Assert.Equal((1, 1, 1), (Unlocked(Category.Beginner), Unlocked(Category.Intermediate), Unlocked(Category.Advanced)));

        // Loading the menu again in the same run does not count another launch.
        host.World.LoadScene(Qirtaly.Scenes.Scenes.Menu);
        // The requested scene has to load and start before the count is read, otherwise the
        // assertion would pass without the second menu start having happened.
        host.Step(2);
        Assert.Equal(1, store.GetInt(StoredKeys.Played));
    }

    /// <summary>
    /// The expected count is the stored value plus one, held between 1 and 100: 5 gives 6, while 99
    /// and 100 both give 100. `int.MaxValue` checks that adding one does not wrap round to a
    /// negative number and close the levels.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(99, 100)]
    [InlineData(100, 100)]
    [InlineData(int.MaxValue, 100)]
    // A negative value unlocks nothing else; level 1 stays open all the same, or a damaged store locks a category for good.
    [InlineData(-1, 1)]
    [InlineData(int.MinValue, 1)]
    public void Stored_progress_unlocks_every_completed_level_and_the_next(int stored, int unlocked)
    {
        Run(Store((StoredKeys.Beginner, stored), (StoredKeys.Intermediate, stored), (StoredKeys.Rate, 0)));
        Assert.Equal(unlocked, Unlocked(Category.Beginner));
        // The same stored number meets a lower ceiling here: 99 opens 100 beginner levels but only
        // the 32 that the intermediate category has.
        Assert.Equal(Math.Min(unlocked, 32), Unlocked(Category.Intermediate));
        // No advanced progress was stored, so the other two categories' values must not leak into
        // this one.
        Assert.Equal(1, Unlocked(Category.Advanced));
        // The open ones are the first ones.
        Assert.All(LevelButtons(Category.Beginner).Take(unlocked), b => Assert.True(b.Get<Button>().Interactable));
    }

    [Fact]
    public void A_level_list_shows_locked_numbers_dimmed_with_a_lock_and_the_next_level_in_its_colour()
    {
        // With 2 levels completed, indices 0 and 1 are done, index 2 is the next level and index 3
        // is the first locked one, which is why the colours and locks below are read at 1, 2 and
        // 3.
        var host = Run(Store((StoredKeys.Beginner, 2), (StoredKeys.Rate, 0)));
        host.OpenList("Beginner");
        var buttons = LevelButtons(Category.Beginner);
        // Object names count from 0 and labels from 1, so index 36 is named "Level: 36" but shows
        // 37.
        Assert.Equal("Level: 36", buttons[36].Name);
        Assert.Equal("37", buttons[36].GetChild(0).Get<Text>().Value);
        Assert.Equal(Theme.Paper, buttons[1].Get<Image>().Color);
        Assert.Equal(Theme.Leaf, buttons[2].Get<Image>().Color);
        Assert.Equal(Theme.Locked, buttons[3].Get<Image>().Color);
        // Child 1 of a level button is its lock, hidden on the next playable level and active on
        // the first closed one.
        Assert.False(buttons[2].GetChild(1).ActiveSelf);
        Assert.True(buttons[3].GetChild(1).ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_comes_every_third_launch_until_the_player_rates_or_declines_and_again_after_a_reset()
    {
        var store = Store();
        // Each call is a whole new launch that raises `Played`. The function reads the variable
        // `store` when it is called, so after the loop below assigns a new store it runs on that
        // one.
        bool Prompted() => Run(store).IsShown(MenuScene.RatePanel);
        // The elements are evaluated from left to right, so they are launches 1, 2 and 3, and only
        // the third is a multiple of three.
        Assert.Equal([false, false, true], [Prompted(), Prompted(), Prompted()]);

        // Later sets the count to 0, which is a multiple of three: the next menu start in the same run asks
        // again, and the next run counts 1 and does not.
        var later = Store((StoredKeys.Rate, 1), (StoredKeys.Played, 2));
        // `Played` starts at 2 and this launch makes it 3, so the prompt is open at once.
        var host = Run(later);
        host.StepSeconds(0.5f);
        host.Press("Later", 1.6f);
        Assert.False(host.IsShown(MenuScene.RatePanel));
        Assert.Equal(0, later.GetInt(StoredKeys.Played));
        host.World.LoadScene(Qirtaly.Scenes.Scenes.Menu);
        host.Step(2);
        Assert.True(host.IsShown(MenuScene.RatePanel));
        Assert.False(Run(later).IsShown(MenuScene.RatePanel));
        Assert.Equal(1, later.GetInt(StoredKeys.Played));

        foreach (var answer in new[] { "RateNow", "NoThanks" })
        {
            store = Store((StoredKeys.Rate, 1), (StoredKeys.Played, 2));
            host = Run(store);
            host.StepSeconds(0.5f);
            host.Press(answer, 1.6f);
            Assert.Equal(0, store.GetInt(StoredKeys.Rate));
            // Only the rating answer opens a link; declining must leave the list of opened links
            // empty.
            Assert.Equal(answer == "RateNow" ? [new Uri("https://qirtaly.org/")] : [], host.Links().Opened);
            // Puts the count back to 2 so that the next launch is a third one again. Only the
            // stored `Rate` of 0 can then hold the prompt back.
            store.SetInt(StoredKeys.Played, 2);
            Assert.False(Prompted());
        }
        Assert.Empty(host.Links().Opened); // the last run answered no thanks

        // After erasing everything, the next run counts afresh.
        host = Run(store);
        host.Press("Sound", 1.6f);
        host.Press("ResetProgress", 0.5f);
        host.Press("Yes");
        host.Step(2);
        // The erased key is still absent after the menu has stepped on; it is the next run that
        // writes 1 to both keys, as on a first launch.
        Assert.False(store.HasKey(StoredKeys.Rate));
        Run(store);
        Assert.Equal((1, 1), (store.GetInt(StoredKeys.Rate), store.GetInt(StoredKeys.Played)));
    }

    [Fact]
    public void Holding_escape_keeps_the_quit_dialog_open_and_no_hides_it_until_the_key_is_held_again()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        host.HoldKey(Key.Escape);
        // The key stays down throughout, so the dialog must remain open rather than toggle on each
        // frame.
        host.StepSeconds(0.5f);
        Assert.True(host.IsShown(MenuScene.QuitPanel));
        host.Press("No");
        Assert.False(host.IsShown(MenuScene.QuitPanel));
        host.Step();
        Assert.True(host.IsShown(MenuScene.QuitPanel)); // shown again on the next frame while the key is held
        host.ReleaseKey(Key.Escape);
        host.StepSeconds(0.5f);
        host.Press("No");
        host.Step(2);
        Assert.False(host.IsShown(MenuScene.QuitPanel));
        // Opening the quit dialog with Escape asks for no interstitial, whereas the Quit button
        // pressed next does.
        Assert.DoesNotContain("interstitial", AdvertisingService.Instance!.Calls);

        host.Press("Quit", 1);
        Assert.Contains("interstitial", AdvertisingService.Instance!.Calls);
        host.Press("Yes");
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void One_back_closes_the_rate_prompt_and_the_quit_dialog_with_one_click()
    {
        // `Played` becomes 3 on this launch, so the rate prompt is already open when Escape adds
        // the quit dialog.
        var host = Run(Store((StoredKeys.Rate, 1), (StoredKeys.Played, 2)));
        host.HoldKey(Key.Escape);
        // One frame is enough for the menu to see the key. It is released straight after, because
        // a key still held would open the quit dialog again once it had closed.
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.StepSeconds(0.5f);
        Assert.True(host.IsShown(MenuScene.QuitPanel) && host.IsShown(MenuScene.RatePanel));
        int clicks = host.Clicks();
        host.Press("Later"); // the prompt lies on top; its answers go back
        Assert.Equal(clicks + 1, host.Clicks());
        // After 1.3 s both panels are still on their 1.5 s way out; the further 0.3 s brings the
        // total to 1.6 s, when both must be inactive.
        host.StepSeconds(1.3f);
        Assert.True(host.IsShown(MenuScene.QuitPanel) && host.IsShown(MenuScene.RatePanel)); // sliding out
        host.StepSeconds(0.3f);
        Assert.False(host.IsShown(MenuScene.QuitPanel) || host.IsShown(MenuScene.RatePanel));
    }

    [Fact]
    public void Play_and_a_category_button_on_a_screen_that_is_not_shown_only_click()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        host.Press("Play", 1.6f);
        Assert.False(Menu.mainpanel!.ActiveSelf);
        int clicks = host.Clicks();
        // The handler is called directly because its button is on a hidden panel, where a pointer
        // press could not reach it.
        Menu.OnPlay();
        host.Step();
        Assert.Equal(clicks + 1, host.Clicks());
        Assert.False(Menu.mainpanel.ActiveSelf);
        Assert.False(Menu.adv!.ActiveSelf);

        host.Press("Beginner", 1.6f);
        Assert.False(Menu.categoriespanel!.ActiveSelf);
        Menu.OnInterCateg();
        host.StepSeconds(1.6f);
        Assert.False(Menu.intermediatelvlpanel!.ActiveSelf);
        // The three clicks since the count was taken are the direct `OnPlay`, the press on
        // Beginner and the direct `OnInterCateg`. The refused calls still click, but open nothing.
        Assert.Equal(clicks + 3, host.Clicks());
    }

    [Fact]
    public void Screens_slide_in_and_their_back_buttons_work_only_once_they_have()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        host.Press("Play");
        // Child 3 of the categories panel is its back button. It is disabled during the slide so
        // that the player cannot leave a screen that has not arrived.
        var back = Menu.categoriespanel!.GetChild(3).Get<Button>();
        Assert.False(back.Interactable);
        host.StepSeconds(0.5f);
        Assert.True(host.IsShown(MenuScene.MainPanel)); // still sliding out
        host.StepSeconds(1.1f);
        Assert.False(host.IsShown(MenuScene.MainPanel));
        Assert.True(back.Interactable);

        host.Press("Back", 1.6f);
        Assert.True(host.IsShown(MenuScene.MainPanel));
        Assert.True(Menu.adv!.ActiveSelf);
        Assert.False(host.IsShown(MenuScene.CategoriesPanel));
        // Leaving disables the button again, so the next visit also has to wait for its slide to
        // end.
        Assert.False(back.Interactable);

        // The sound settings can be left by their back button on every visit, not only the first.
        for (int visit = 0; visit < 2; visit++)
        {
            host.Press("Sound", 1.6f);
            // The second pass would fail if the button were left disabled after the first visit,
            // since the panel would then stay open.
            host.Tap(Menu.musicsettpanel!.GetChild(3));
            host.StepSeconds(1.6f);
            Assert.False(Menu.musicsettpanel.ActiveSelf);
        }
    }

    [Theory]
    [MemberData(nameof(CategoryRows.Each), MemberType = typeof(CategoryRows))]
    public void Coming_back_from_a_level_opens_its_list_and_every_list_can_be_left(Category category)
    {
        // The level's back-to-levels request, as the level scene leaves it for the menu scene.
        var host = Run(Store((StoredKeys.Rate, 0)), scene: Qirtaly.Scenes.Scenes.Splash);
        // The request is made while the splash is showing, so it is already waiting when the menu
        // scene starts and chooses its first screen.
        Qirtaly.Level.GameManager.ReturnToList(category);
        host.World.LoadSceneNow(Qirtaly.Scenes.Scenes.Menu);
        host.Step();
        var list = Menu.levelpanels[Categories.Of(category).Index]!;
        Assert.True(list.ActiveSelf);
        Assert.False(Menu.mainpanel!.ActiveSelf);
        // The menu must use up the request. One left standing would open the list again at the
        // next menu start.
        Assert.DoesNotContain(Categories.All, row => Qirtaly.Level.GameManager.IsListRequested(row.Key));

        host.StepSeconds(1.6f);
        // Child 1 of a list panel is its back button. It leads to the categories, whose own back
        // button then leads to the main panel.
        host.Tap(list.GetChild(1));
        host.StepSeconds(1.6f);
        Assert.True(Menu.categoriespanel!.ActiveSelf);
        Assert.False(list.ActiveSelf);
        host.Tap(Menu.categoriespanel.GetChild(3));
        host.StepSeconds(1.6f);
        Assert.True(Menu.mainpanel.ActiveSelf);
    }

    [Fact]
    public void Picking_beginner_12_loads_it_three_seconds_later_and_the_overlay_takes_a_second_press()
    {
        // 11 completed levels make level 12, at index 11, the last open one.
        var host = Run(Store((StoredKeys.Beginner, 11), (StoredKeys.Rate, 0)));
        var ads = AdvertisingService.Instance!;
        host.OpenList("Beginner");
        var twelve = LevelButtons(Category.Beginner)[11];
        host.Tap(twelve);
        Assert.True(host.IsShown(MenuScene.LoadingPanel));
        Assert.Equal("Loading...", LevelsHandler.instance!.loadingText!.Value);
        Assert.Equal(["banner", "interstitial"], ads.Calls);

        host.StepSeconds(1);
        // Level 4 is unlocked, so only the loading overlay can stop this tap. A tap that got
        // through would change the chosen number and request a second interstitial.
        host.Tap(LevelButtons(Category.Beginner)[3]); // under the overlay
        Assert.Single(ads.Calls, c => c == "interstitial");
        Assert.Equal(12, LevelsHandler.beginnerlvl);

        // About 2.8 s after the pick the menu must still be there. The level then has at most 30
        // frames, half a second, to appear, which brackets the three-second wait.
        host.StepSeconds(1.8f);
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
        host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 30);
        host.Step();
        Assert.Equal("12", LevelCheck.instance!.leveltitletxt!.Value);
        var levels = LevelCheck.instance.beg_levels!;
        // Level 12 is child 11, and it must be the only active child, or two levels would be shown
        // over each other.
        Assert.Equal([11], Enumerable.Range(0, levels.ChildCount).Where(i => levels.GetChild(i).ActiveSelf));
        Assert.Contains("wooo: 12", host.World.Log.Lines);
        Assert.Equal(["banner", "interstitial", "hide banner"], ads.Calls);
    }

    [Fact]
    public void A_second_pick_during_the_wait_clicks_and_asks_for_an_advert_again_and_its_number_is_the_one_shown()
    {
        var host = Run(Store((StoredKeys.Beginner, 20), (StoredKeys.Rate, 0)));
        host.OpenList("Beginner");
        var levels = LevelsHandler.instance!;
        // Calling the input method directly goes past the overlay, which would swallow a second
        // tap.
        levels.BeginnerLevelsInput(4);
        host.StepSeconds(1);
        int clicks = host.Clicks();
        levels.BeginnerLevelsInput(9);
        Assert.Equal(clicks + 1, host.Clicks());
        host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 200);
        host.Step();
        // The first wait is still running when 9 is picked, and the level scene takes the number
        // that stands when it loads, so 4 is dropped.
        Assert.Equal("9", LevelCheck.instance!.leveltitletxt!.Value);
        Assert.Equal(2, AdvertisingService.Instance!.Calls.Count(c => c == "interstitial"));
    }

    [Fact]
    public void The_loading_text_pulses_with_a_two_second_triangle_wave_of_game_time()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        host.OpenList("Beginner");
        host.Tap(LevelButtons(Category.Beginner)[0]);
        var text = LevelsHandler.instance!.loadingText!;
        // From a frame on a whole second of game time, every half second: 0, ½, 1, ½ from an even
        // second, and 1, ½, 0, ½ from an odd one (the level loads 3 s after the pick).
        host.StepUntil(() => host.World.Time.Now % 1.0 < 1.0 / 120, 70);
        // Finding a whole second takes about 1 s at most and the last sample comes 1.5 s later, so
        // all four are read before the level loads at 3 s.
        float[] alphas = host.World.Time.Now % 2.0 < 1 ? [0f, 0.5f, 1f, 0.5f] : [1f, 0.5f, 0f, 0.5f];
        foreach (float alpha in alphas)
        {
            Assert.Equal(alpha, text.Color.A, 1);
            // 30 frames are half a second, a quarter of the two-second wave.
            host.Step(30);
        }
    }

    [Fact]
    public void The_light_behind_the_title_fades_in_out_and_in_again_and_stands_still_while_paused()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        var light = host.Shown("Light").Get<Image>();
        double start = host.World.Time.Now;
        float AlphaAt(double seconds)
        {
            // Steps only the time still missing to a moment counted from `start`, so frame
            // rounding does not add up between samples. The moments must therefore be asked for in
            // rising order.
            host.StepSeconds((float)(seconds - (host.World.Time.Now - start)));
            return light.Color.A;
        }
        Assert.InRange(light.Color.A, 0, 0.01f);
        Assert.InRange(AlphaAt(1.5), 0.48f, 0.52f);
        Assert.InRange(AlphaAt(4.0), 0.23f, 0.27f);
        Assert.InRange(AlphaAt(6.5), -0.01f, 0.02f);
        Assert.InRange(AlphaAt(9.0), 0.48f, 0.52f);

        var turn = host.Shown("Light").Transform.AngleDegrees;
        // With the time scale at 0 frames still run but game time does not advance, so after 90
        // frames both the alpha and the angle must be exactly what they were.
        host.World.Time.TimeScale = 0;
        float alpha = light.Color.A;
        host.Step(90);
        Assert.Equal(alpha, light.Color.A);
        Assert.Equal(turn, host.Shown("Light").Transform.AngleDegrees);
    }

    [Fact]
    public void The_whole_road_from_the_splash_to_beginner_level_one_is_walked_with_the_pointer()
    {
        var host = Run(Store(), scene: Qirtaly.Scenes.Scenes.Splash);
        // 0.9 s is still the splash and 1.1 s is already the menu, which places the change at
        // about one second.
        host.StepSeconds(0.9f);
        Assert.Equal(Qirtaly.Scenes.Scenes.Splash, host.World.SceneIndex);
        host.StepSeconds(0.2f);
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
        host.Step();

        host.Press("Play", 1.6f);
        host.Press("Beginner", 1.6f);
        host.Tap(host.Shown("Level: 0"));
        host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 300);
        host.Step();

        Assert.Equal("1", LevelCheck.instance!.leveltitletxt!.Value);
        var level = MenuFixture.Pack[Category.Beginner][0];
        // The letters on the wheel must match the pack's first beginner level in the same order,
        // which shows that the right level's data was loaded and not just its title.
        Assert.Equal(level.Wheel, Qirtaly.Input.ClickControl.instance!.buttons.Select(b => b.GetChild(0).Get<Text>().Value));
        Assert.True(Autoplay.PlayShownLevel(host, Category.Beginner, 1, level.WordList).Full);
    }

    [Fact]
    public void Erasing_progress_asks_first_and_then_locks_the_lists_again()
    {
        var store = Store((StoredKeys.Beginner, 40), (StoredKeys.Diamonds, 500), (StoredKeys.Rate, 0));
        var host = Run(store);
        host.Press("Sound", 1.6f);
        host.Press("ResetProgress", 0.2f);
        // Answering No must leave the stored 40 untouched, and the question must be able to open a
        // second time.
        host.Press("No", 0.2f);
        Assert.Equal(40, store.GetInt(StoredKeys.Beginner));
        host.Press("ResetProgress", 0.2f);
        host.Press("Yes");
        host.Step(2);
        Assert.False(store.HasKey(StoredKeys.Beginner) || store.HasKey(StoredKeys.Diamonds));
        Assert.Equal(1, Unlocked(Category.Beginner));
        // Erasing was started from the sound settings, yet the player ends on the main panel.
        Assert.True(host.IsShown(MenuScene.MainPanel));
    }

    /// <summary>
    /// Progress erased from the menu while the saves cannot be written (a full disk) stays erased: the save that comes
    /// once there is room again writes what is left, never the progress and diamonds held before the erasing.
    /// </summary>
    [Fact]
    public void Progress_erased_while_saves_fail_stays_erased_when_they_succeed_again()
    {
        using var folder = new Qirtaly.Tests.Platform.Prefs.StoreFolder();
        // The inner block closes the store before the file is read below, so the checks see what
        // reached the disk and not what was held in memory.
        using (var store = folder.Open())
        {
            // With no pause between attempts, the first change made once there is room can be
            // saved at once.
            store.SaveRetryInterval = TimeSpan.Zero;
            // These values are written while saving still works, so the file really holds progress
            // that could come back later.
            store.SetInt(StoredKeys.Beginner, 40);
            store.SetInt(StoredKeys.Diamonds, 500);
            store.SetInt(StoredKeys.Rate, 0);
            // The disk fills: this write and the next ones fail, and the store keeps its values meanwhile.
            store.LimitPages(1);
            store.SetString("a long value", new string('x', 20_000));
            Assert.NotNull(store.SaveFailure);

            var host = Run(store);
            host.Press("Sound", 1.6f);
            host.Press("ResetProgress", 0.2f);
            host.Press("Yes");
            host.Step(2);
            Assert.False(store.HasKey(StoredKeys.Beginner) || store.HasKey(StoredKeys.Diamonds));

            // Room again: the next change saves everything the store holds now.
            store.LimitPages(1_000_000);
            host.Press("Sound", 1.6f);
            // Muting changes a stored value, and that change triggers the save that now succeeds
            // and clears the failure.
            host.Press("MuteButton", 0.5f);
            Assert.True(store.HasKey(StoredKeys.AudioIsMuted));
            Assert.Null(store.SaveFailure);
        }
        var saved = Qirtaly.Platform.Prefs.SqlitePreferenceStore.ReadIntegers(folder.StoreFile);
        Assert.False(saved.ContainsKey(StoredKeys.Beginner), $"beginner progress {saved.GetValueOrDefault(StoredKeys.Beginner)} came back");
        Assert.False(saved.ContainsKey(StoredKeys.Diamonds), $"{saved.GetValueOrDefault(StoredKeys.Diamonds)} diamonds came back");
        using var reopened = folder.Open();
        // The long value was held only in memory when the progress was erased, so the later save
        // must not write it either.
        Assert.False(reopened.HasKey("a long value"));
    }

    [Fact]
    public void A_list_scrolls_with_the_wheel_and_a_drag_over_its_buttons_picks_no_level()
    {
        var host = Run(Store((StoredKeys.Beginner, 10), (StoredKeys.Rate, 0)));
        host.OpenList("Beginner");
        // Child 2 of the list panel is the scrolling view. Its starting offset is kept because the
        // checks below are relative to it.
        var list = host.Shown(MenuScene.ListPanels[0]).GetChild(2).Get<ScrollView>();
        float start = list.Offset;
        host.PointerMove(Centre(list.SceneObject));
        host.Wheel(-2);
        host.Step();
        // A wheel turn of -2 moves the list forward by two wheel steps.
        Assert.Equal(start + 2 * list.WheelStep, list.Offset, 0.01f);

        var from = Centre(LevelButtons(Category.Beginner)[12]);
        // The drag starts on a level button and moves 200 units up. The list must follow one for
        // one, and letting go must not count as a press on the button.
        host.Drag([from, from - new System.Numerics.Vector2(0, 200)]);
        Assert.Equal(start + 2 * list.WheelStep + 200, list.Offset, 0.01f);
        Assert.False(LevelsHandler.instance!.loadScene);
        Assert.False(host.IsShown(MenuScene.LoadingPanel));
    }

    internal static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
