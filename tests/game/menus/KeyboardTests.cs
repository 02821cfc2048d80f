/*
 * Drives the menu, the dialogs, the share sheet, an advert card and the levels by key presses, and
 * checks which object holds the focus after each. Most steps go through the local Press, which
 * lets the game handle a key and then gives slides time to end, and Focused, which names the
 * object the next key would act on. Screens must have finished sliding before the next key, so the
 * waits between presses are part of each test. Names given to host.Press are taps on shown
 * objects, used where a test needs the pointer.
 */
using Qirtaly.Levels;
using Qirtaly.Scenes;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>The game with the keyboard alone, on the scenes it ships: the focus, its ring, Return, Space, Tab and Escape.</summary>
public sealed class KeyboardTests
{
    /// <summary>
    /// Null when nothing has the focus, so a comparison with a name fails plainly instead of
    /// throwing.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.World.KeyboardFocus?.SceneObject.Name;

    /// <summary>
    /// One frame lets the game see the key before the wait starts. The default wait suits a move of
    /// the focus; a key that opens or closes a sliding screen needs a longer one, such as 1.6
    /// seconds. A modifier held by the caller stays down throughout.
    /// </summary>
    private static void Press(HeadlessHost host, Key key, float thenSeconds = 0.1f)
    {
        host.PressKey(key);
        host.Step();
        host.StepSeconds(thenSeconds);
    }

    private static HeadlessHost Menu((int, int) window) =>
        Run(Store((Qirtaly.Level.StoredKeys.Rate, 0)), window: window);

    /// <summary>
    /// A tall window and a wide one. The same Tab order is expected in both.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1229, 691 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_focus_starts_on_Play_and_Tab_goes_row_by_row_right_to_left_with_a_ring_round_it(int width, int height)
    {
        var host = Menu((width, height));
        host.StepSeconds(1);
        Assert.Equal("Play", Focused(host));
        // No ring until the keyboard is used.
        Assert.DoesNotContain(host.LastDraw.Items, i => i.Owner.Name == "FocusRing");

        // There are eight stops, so the eighth Tab comes back to Play, which proves that the order
        // is a closed ring.
        var order = new List<string?>();
        for (int i = 0; i < 8; i++)
        {
            Press(host, Key.Tab);
            order.Add(Focused(host));
        }
        Assert.Equal(["DailyPuzzle", "Statistics", "MoreGames", "Sound", "Share", "Rate", "Quit", "Play"], order);
        var ring = Assert.Single(host.LastDraw.Items, i => i.Owner.Name == "FocusRing");
        var play = CanvasRect.Of(host.Shown("Play").Transform);
        // The ring shares the button's centre and is wider than it, so it surrounds the button
        // instead of lying on it.
        Assert.Equal(play.Centre, ring.Rect.Centre);
        Assert.True(ring.Rect.Size.X > play.Size.X);

        // Shift has to stay down while Press runs its frames. From Play, the first stop, going
        // backwards wraps to Quit, the last one before Play in the order above.
        host.HoldKey(Key.Shift);
        Press(host, Key.Tab);
        host.ReleaseKey(Key.Shift);
        Assert.Equal("Quit", Focused(host));
        // The arrows go the way they point: up from Quit is a button of the row above.
        Press(host, Key.Up);
        Assert.Contains(Focused(host), new[] { "Share", "Rate" });

        // A click puts the ring away.
        host.Tap(host.Shown("Sound"));
        host.StepSeconds(1.6f);
        Assert.DoesNotContain(host.LastDraw.Items, i => i.Owner.Name == "FocusRing");
    }

    [Fact]
    public void Return_answers_the_quit_question_that_Escape_asks_and_goes_back_from_a_screen_with_its_back_button()
    {
        var host = Menu((1229, 691));
        host.StepSeconds(1);
        Press(host, Key.Enter, 1.6f);
        Assert.True(host.IsShown(MenuScene.CategoriesPanel));
        Assert.Equal("Beginner", Focused(host));
        // Back is reached with the keyboard as any button is.
        host.HoldKey(Key.Shift);
        // At most four steps are tried, so a Back that cannot be reached fails the assertion below
        // instead of looping for ever.
        for (int i = 0; i < 4 && Focused(host) != "Back"; i++)
            Press(host, Key.Tab);
        host.ReleaseKey(Key.Shift);
        Assert.Equal("Back", Focused(host));
        Press(host, Key.Space, 1.6f);
        Assert.False(host.IsShown(MenuScene.CategoriesPanel));
        Assert.Equal("Play", Focused(host));

        // The question opens with Yes focused. The first round moves to No and must leave the game
        // running; the second presses Return at once, which answers Yes. Quitting is seen as a
        // flag on the world, so the test itself goes on.
        Press(host, Key.Escape, 0.6f);
        Assert.True(host.IsShown(MenuScene.QuitPanel));
        Assert.Equal("Yes", Focused(host));
        Press(host, Key.Tab);
        Assert.Equal("No", Focused(host));
        Press(host, Key.Enter);
        Assert.False(host.IsShown(MenuScene.QuitPanel));
        Assert.False(host.World.QuitRequested);
        Press(host, Key.Escape, 0.6f);
        Press(host, Key.Enter);
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_share_sheet_and_an_advert_card_which_take_the_keyboard_from_the_menu_under_them()
    {
        var host = Run(Store((Qirtaly.Level.StoredKeys.Rate, 0)), ads: Qirtaly.Platform.Services.AdvertisingMode.On, window: (1229, 691));
        host.StepSeconds(1);
        host.Press("Share", 1);
        Assert.Equal("Copy", Focused(host));
        // Tab goes round the sheet's own choices, never to the menu under it.
        var order = new List<string?>();
        // Three choices and three presses: the last one returns to Copy, where the focus began.
        for (int i = 0; i < 3; i++)
        {
            Press(host, Key.Tab);
            order.Add(Focused(host));
        }
        Assert.Equal(["Cancel", "Email", "Copy"], order);
        Press(host, Key.Escape);
        Assert.False(host.IsShown("Sheet"));
        // The menu did not hear the key: no question of quitting.
        Assert.False(host.IsShown(MenuScene.QuitPanel));

        // More than 300 seconds must pass before a card may come, and six more let its Close
        // button appear.
        host.StepSeconds(301);
        Qirtaly.Platform.Services.AdvertisingService.Instance!.ShowInterstitial(Qirtaly.Level.AdvertPlaces.Menu);
        host.StepSeconds(6);
        Assert.True(host.IsShown("Close"));
        Press(host, Key.Escape);
        Assert.False(host.IsShown("Close"));
        Assert.False(host.IsShown(MenuScene.QuitPanel));
    }

    [Fact]
    public void Holding_Escape_on_the_main_screen_keeps_the_quit_question_up()
    {
        var host = Menu((540, 960));
        host.StepSeconds(1);
        // The key stays down across the first No, so the question returns within one frame. After
        // the release the same tap leaves it hidden, which shows that the held key brought it
        // back.
        host.HoldKey(Key.Escape);
        host.StepSeconds(0.6f);
        // No hides it; the key still held shows it again.
        host.Tap(host.Shown("No"));
        host.Step();
        Assert.True(host.IsShown(MenuScene.QuitPanel));
        host.ReleaseKey(Key.Escape);
        host.StepSeconds(0.6f);
        host.Tap(host.Shown("No"));
        host.Step();
        Assert.False(host.IsShown(MenuScene.QuitPanel));
    }

    [Fact]
    public void In_a_level_Escape_clears_a_word_under_way_and_nothing_else_as_the_back_key_does_nothing_there()
    {
        var host = Play(Category.Beginner, 3, Store((Qirtaly.Level.StoredKeys.Beginner, 5)), window: (1229, 691));
        host.StepSeconds(1);
        var control = Qirtaly.Input.ClickControl.instance!;
        // The letter is read from the wheel, so what is typed is sure to be one this level offers.
        string first = control.buttons[0].GetChild(0).Get<Text>().Value;
        host.Type(first);
        host.Step();
        Assert.True(control.IsHeld);
        // The first Escape has a word to clear. The second finds none, and must neither open the
        // pause panel nor change the speed of time.
        Press(host, Key.Escape);
        Assert.False(control.IsHeld);
        Press(host, Key.Escape, 1);
        Assert.False(host.IsShown("PausePanel"));
        Assert.Equal(1, host.World.Time.TimeScale);
        // The pause panel's buttons are the keyboard's: Resume first.
        host.Press("Pause", 1.6f);
        Assert.Equal("Resume", Focused(host));
        // The wait lets the pause panel leave after Resume. Time must then run at its normal rate,
        // or the level would stay frozen or slowed.
        Press(host, Key.Enter, 3.5f);
        Assert.False(host.IsShown("PausePanel"));
        Assert.Equal(1, host.World.Time.TimeScale);
    }

    [Fact]
    public void Letters_are_reached_and_picked_with_the_keyboard_and_the_last_one_again_sends_the_word()
    {
        var host = Play(Category.Beginner, 1, Store((Qirtaly.Level.StoredKeys.Beginner, 0), ("SwipeGuideSeen", 1)), window: (540, 960));
        host.StepSeconds(1);
        var control = Qirtaly.Input.ClickControl.instance!;
        var board = Qirtaly.Board.CharObject.instance!;
        // The focus starts on the wheel's first letter; Space picks the focused one.
        Assert.Equal(control.buttons[0], host.World.KeyboardFocus!.SceneObject);
        // The first word of the level that a row of the board takes.
        string word = board.get_split_string.First(w => w.Length >= 2 && board.HasFreeRow(w.Length));
        // Going by runes keeps a letter whole even if it takes two chars.
        foreach (var letter in word.EnumerateRunes())
        {
            // Buttons with their once flag set are passed over, so a letter that occurs twice in
            // the word is looked for on a second button.
            var button = control.buttons.First(b => b.GetChild(0).Get<Text>().Value == letter.ToString() && !b.Get<Qirtaly.Input.trigger>().once);
            // Tab is pressed until the wanted button has the focus, eight times at most; the
            // assertion after the loop reports a button that was not reached.
            for (int i = 0; i < 8 && host.World.KeyboardFocus!.SceneObject != button; i++)
                Press(host, Key.Tab);
            Assert.Equal(button, host.World.KeyboardFocus!.SceneObject);
            Press(host, Key.Space);
        }
        Assert.Equal(word, board.currentword);
        // The focus is still on the last letter picked, so the same key now sends the word.
        Press(host, Key.Space);
        host.Step(2);
        // The word may land in any row that fits it, so every slot is searched.
        Assert.Contains(word, Enumerable.Range(0, Qirtaly.Board.CharObject.SlotCount).Select(board.SlotWord));
    }

    [Fact]
    public void A_player_goes_from_the_menu_through_a_level_to_the_next_one_with_the_keyboard_alone()
    {
        // Kept by the test so that the progress the game saves can be read from it at the end.
        var store = Store((Qirtaly.Level.StoredKeys.Rate, 0), ("SwipeGuideSeen", 1));
        var host = Run(store, window: (1229, 691));
        host.StepSeconds(1);
        Press(host, Key.Enter, 1.6f); // Play
        Press(host, Key.Enter, 1.6f); // the first category
        Assert.True(host.IsShown("BeginnerLevels"));
        Press(host, Key.Enter);       // the level to play next: the first
        host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 400);
        host.StepSeconds(1);
        Assert.Equal(1, Qirtaly.Level.LevelsHandler.beginnerlvl);

        // Typed with an Urdu keyboard layout, Return sending each word.
        foreach (var word in Pack[Category.Beginner][0].WordList.Split('\n'))
        {
            // A full board ends the typing, even with words left in the list.
            if (Qirtaly.Autoplay.CountBoxes() is var (filled, total) && filled == total)
                break;
            host.Type(word);
            host.Step();
            Press(host, Key.Enter);
            host.Step(2);
        }
        host.StepUntil(() => host.IsShown("CompletePanel"), 600);
        host.StepSeconds(2);
        Assert.Equal("Next", Focused(host));
        Press(host, Key.Enter);
        // Both conditions are needed: the level number may change before the level scene is back.
        host.StepUntil(() => Qirtaly.Level.LevelsHandler.beginnerlvl == 2 && host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 600);
        host.StepSeconds(1);
        Assert.False(host.IsShown("CompletePanel"));
        Assert.Equal(1, store.GetInt(Qirtaly.Level.StoredKeys.Beginner));
    }
}
