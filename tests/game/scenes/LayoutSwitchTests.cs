/*
 * Resizes the window of a headless host while something is under way and checks that it carries on
 * in the new layout. Each test brings a level or a menu to a half-way state, calls Resize, steps
 * frames, and then reads positions again, because places taken before the change no longer hold.
 * LevelFixture supplies a small level and finds its wheel letters; MenuFixture starts the menu or
 * a level from a prepared store. The fixture's board and buttons are reached through static
 * instances, so a host has to be started before they are asked for anything.
 */
using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Levels;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Menus;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>
/// The window changes shape under the player, from portrait to landscape and back: whatever was under way
/// goes on where the new layout puts things, and nothing is lost.
/// </summary>
public sealed class LayoutSwitchTests
{
    /// <summary>
    /// Width, then height. The portrait window measures the same as the portrait canvas, so the
    /// canvas centre there is (270, 480).
    /// </summary>
    private static readonly (int, int) Portrait = (540, 960), Landscape = (1229, 691);

    /// <summary>
    /// The third case never turns the window: both sizes are landscape, but the shape goes from
    /// about 1.78 to 1.6, and that alone must move the letters.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1229, 691)]
    [InlineData(1229, 691, 540, 960)]
    [InlineData(1229, 691, 1280, 800)]
    public void A_swipe_goes_on_over_the_letters_where_the_new_layout_puts_them(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        var host = Start(MakeLevel());
        host.Resize(fromWidth, fromHeight);
        host.Step();
        // کتاب: the first two letters swiped in one layout...
        host.PointerDown(ButtonCentre("ک"));
        host.Step();
        host.PointerMove(ButtonCentre("ت"));
        host.Step(2);
        Assert.Equal("کت", ShownBoard.currentword);
        // Kept to prove that the resize really moved the letter; if it had not, the rest of the
        // swipe would say nothing about a new layout.
        var before = ButtonCentre("ت");

        host.Resize(toWidth, toHeight);
        host.Step();
        var after = ButtonCentre("ت");
        Assert.NotEqual(before, after);
        // The path's dots stand on the letters they were made at, in the new layout too.
        var dot = host.World.Find("dot 1(Clone)")!;
        // The name's number counts from the second letter, so "dot 1" belongs to ت. A dot left
        // behind at its old place would fail here.
        Assert.True(Vector2.Distance(CanvasRect.Of(dot.Transform).Centre, after) < 30, $"the dot at {CanvasRect.Of(dot.Transform).Centre}, the letter at {after}");

        // ...and the rest in the other, where the letters are now.
        host.PointerMove(ButtonCentre("ا"));
        host.Step(2);
        host.PointerMove(ButtonCentre("ب"));
        host.Step(2);
        // The finger has been down since the first layout, so this release ends one word of four
        // letters. It lands in slot 23, the fixture's only row of four boxes.
        host.PointerUp(ButtonCentre("ب"));
        host.Step(2);
        // Box 0 holds the word's last letter.
        Assert.Equal("باتک", BoxLetters(23));
    }

    [Fact]
    public void An_open_panel_stays_open_and_the_word_timer_keeps_running_through_a_change_of_layout()
    {
        var host = MenuFixture.Play(Category.Beginner, 3, window: Portrait);
        host.StepSeconds(3);
        var timer = host.Shown("Timer").Get<Text>();
        host.Press("Settings", 1.6f);
        // Read with the panel already open, so a different value later shows that the timer runs
        // both behind the panel and across the resize.
        string timeBefore = timer.Value;

        host.Resize(Landscape.Item1, Landscape.Item2);
        host.StepSeconds(1);
        Assert.True(host.IsShown("SettingsPanel"));
        // The card stands in the middle of the landscape canvas, its pieces on it.
        var card = CanvasRect.Of(host.Shown("SettingsPanel").GetChild(0).Transform);
        // Compared to one decimal place.
        Assert.Equal(host.World.Canvas.Width / 2, card.Centre.X, 1);
        Assert.True(card.Size.X > card.Size.Y, $"the card is {card.Size}");
        Assert.True(card.Contains(CanvasRect.Of(host.Shown("Music").Transform).Centre));
        Assert.NotEqual(timeBefore, timer.Value);

        host.Press("Back", 3.5f);
        Assert.False(host.IsShown("SettingsPanel"));
        Assert.True(host.IsShown("Hint"));
    }

    [Fact]
    public void A_panel_sliding_in_arrives_where_the_new_layout_puts_it()
    {
        var host = MenuFixture.Run(MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0)), window: Landscape);
        host.StepSeconds(1);
        host.Tap(host.Shown("Sound"));
        // Half way up its slide.
        host.StepSeconds(0.2f);
        // The slide set off towards a landscape resting place. Had it kept that target, the panel
        // would come to rest off the portrait centre, and the exact comparison below would fail.
        host.Resize(Portrait.Item1, Portrait.Item2);
        host.StepSeconds(1.5f);
        var panel = host.Shown("SoundSettings");
        Assert.Equal(new Vector2(270, 480), CanvasRect.Of(panel.Transform).Centre);
        Assert.Equal(new Vector2(460, 780), CanvasRect.Of(panel.GetChild(0).Transform).Size);
    }

    [Fact]
    public void A_level_list_keeps_its_place_and_its_order_in_rows_of_ten()
    {
        // 57 levels done leaves level 58 as the last one open, which is index 57 in the button
        // list.
        var store = MenuFixture.Store((Qirtaly.Level.StoredKeys.Beginner, 57), (Qirtaly.Level.StoredKeys.Rate, 0));
        var host = MenuFixture.Run(store, window: Portrait);
        host.OpenList("Beginner");
        var buttons = MenuFixture.LevelButtons(Category.Beginner);
        var scroll = host.Shown("BeginnerLevels").Children.First(c => c.Name == "List").Get<ScrollView>();
        // The share of the scroll range is compared, not the offset, since the range itself can
        // change with the layout.
        float share = scroll.Offset / scroll.MaxOffset;
        // A list opened at its top would have a share of 0 in both layouts, and the later
        // comparison would prove nothing.
        Assert.True(share > 0.3f, $"the list opened at {share:P0}, not near level 58");

        host.Resize(Landscape.Item1, Landscape.Item2);
        host.Step();
        // Ten to a row, right to left, the same levels open.
        var first = CanvasRect.Of(buttons[0].Transform).Centre;
        var tenth = CanvasRect.Of(buttons[9].Transform).Centre;
        var eleventh = CanvasRect.Of(buttons[10].Transform).Centre;
        Assert.Equal(first.Y, tenth.Y, 0.5f);
        Assert.True(tenth.X < first.X);
        Assert.True(eleventh.Y > first.Y);
        Assert.Equal(58, MenuFixture.Unlocked(Category.Beginner));
        Assert.Equal(share, scroll.Offset / scroll.MaxOffset, 0.01f);

        // The button was looked up before the resize, so the same objects must still work after
        // it.
        host.Tap(buttons[57]);
        host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 400);
        Assert.Equal(58, Qirtaly.Level.LevelsHandler.beginnerlvl);
    }

    [Fact]
    public void An_advert_card_over_the_menu_stays_whole_and_closes_through_a_change_of_layout()
    {
        var host = MenuFixture.Run(MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0)), ads: AdvertisingMode.On, window: Portrait);
        host.StepSeconds(301);
        AdvertisingService.Instance!.ShowInterstitial(Qirtaly.Level.AdvertPlaces.Menu);
        host.StepSeconds(1);
        host.Resize(Landscape.Item1, Landscape.Item2);
        host.StepSeconds(6);
        // Taken from what was drawn in the last frame, after the resize: a veil still of portrait
        // size would not match the canvas.
        var veil = host.LastDraw.Images.Last(i => i.Owner.Name == "Veil").Rect;
        Assert.Equal(host.World.Canvas.Size, veil.Size);
        host.Tap(host.Shown("Close"));
        host.StepSeconds(1);
        Assert.False(host.IsShown("Close"));
        Assert.True(host.IsShown("Play"));
    }
}
