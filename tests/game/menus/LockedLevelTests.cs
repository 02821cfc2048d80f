/*
 * Opens a category's list from the menu and checks its locked levels in two ways: by measuring the
 * drawn lock against the drawn number, and by pressing or dragging and reading the note that
 * appears. The stored progress decides which buttons are locked: with 0 only level 1 is open.
 * Tests index LevelButtons from 0, so index 9 is level 10.
 */
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using Qirtaly.Tests.Platform.Text;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>A locked level in its list: its lock clear of its number, and what a press on it answers.</summary>
public sealed class LockedLevelTests
{
    /// <summary>
    /// Turns a centre and a size into edges, with Y growing downwards: centre (100, 50) and size
    /// (20, 10) give left 90, top 45, right 110, bottom 55.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) Box(CanvasRect r) =>
        (r.Centre.X - r.Size.X / 2, r.Centre.Y - r.Size.Y / 2, r.Centre.X + r.Size.X / 2, r.Centre.Y + r.Size.Y / 2);

    [Fact]
    public void The_lock_of_every_locked_level_stays_clear_of_its_number()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        host.OpenList("Beginner");
        var fonts = FontPairTests.Noto();
        var list = host.LastDraw;
        int looked = 0;
        var covered = new List<string>();
        // The store holds no progress, so level 1 is open and carries no lock to check.
        foreach (var button in LevelButtons(Category.Beginner).Skip(1))
        {
            // With no match this gives a default value whose Owner is null, which the next line
            // tests.
            var number = list.Texts.FirstOrDefault(t => t.Owner == button.GetChild(0));
            if (number.Owner is null)
                continue; // scrolled out of the list's area
            // The area of the glyphs themselves is measured, not the label's whole rectangle, and
            // moved from the origin to where the label is drawn.
            var ink = fonts.Arrange(number.Text, number.FontSize, number.LineSpacing, number.Rect.Size, number.Align).Ink.Offset(number.Rect.Centre.X, number.Rect.Centre.Y);
            foreach (var part in list.Images.Where(i => i.Owner.Parent == button.GetChild(1)))
            {
                // A clear gap of two pixels at least: a lock that touches the digits covers them to the eye.
                var (left, top, right, bottom) = Box(part.Rect);
                // The boxes count as touching only if they come within two pixels on both axes.
                // With the lock's left edge at 50, digits ending at 49 are too near, since 48 <
                // 49, while digits ending at 48 just pass.
                if (ink.Left < right + 2 && left - 2 < ink.Right && ink.Top < bottom + 2 && top - 2 < ink.Bottom)
                    covered.Add($"level {number.Text}: the lock's {part.Owner.Name}");
            }
            looked++;
        }
        // Without this an empty list of faults could mean that nothing was drawn or compared.
        Assert.True(looked >= 30, $"only {looked} locked buttons were drawn");
        Assert.Empty(covered);
    }

    /// <summary>
    /// The note names the level just before the pressed one, whatever the progress: level 5 asks
    /// for level 4 with 0 levels done as with 3.
    /// </summary>
    [Theory]
    [InlineData(Category.Beginner, 0, 5, "مرحلہ ۵ کھولنے کے لیے مرحلہ ۴ پورا کریں", "Finish level 4 to open level 5.")]
    [InlineData(Category.Beginner, 3, 5, "مرحلہ ۵ کھولنے کے لیے مرحلہ ۴ پورا کریں", "Finish level 4 to open level 5.")]
    [InlineData(Category.Advanced, 0, 2, "مرحلہ ۲ کھولنے کے لیے مرحلہ ۱ پورا کریں", "Finish level 1 to open level 2.")]
    [InlineData(Category.Intermediate, 20, 32, "مرحلہ ۳۲ کھولنے کے لیے مرحلہ ۳۱ پورا کریں", "Finish level 31 to open level 32.")]
    public void A_press_on_a_locked_level_shakes_it_and_says_which_level_opens_it_and_picks_nothing(Category category, int progress, int level, string urdu, string english)
    {
        var host = Run(Store((StoredKeys.Rate, 0), (StoredKeys.Progress(category), progress)));
        host.OpenList(category.ToString());
        var button = LevelButtons(category)[level - 1];
        Assert.False(button.Get<Button>().Interactable);
        // The resting place and both counts are taken before the press, as the later checks
        // compare with them.
        float rest = button.Transform.LocalPosition.X;
        int clicks = host.Clicks();
        int asked = AdvertisingService.Instance!.Calls.Count;

        host.PointerDown(Centre(button));
        host.Step();
        host.PointerUp(Centre(button));
        host.Step(4);
        // Four frames after the release the button is still shaking, more than half a unit off its
        // place. A second later it must be back within 0.01.
        Assert.NotEqual(rest, button.Transform.LocalPosition.X, 0.5f);
        var texts = host.DrawnTexts.ToList();
        // Urdu is drawn in its shaped form, so the expected text is shaped before it is looked
        // for.
        Assert.Contains(ArabicShaper.Shape(urdu), texts);
        Assert.Contains(english, texts);
        // The Urdu stands above the English.
        var drawn = host.LastDraw.Texts.ToList();
        Assert.True(drawn.First(t => t.Text == english).Rect.Centre.Y > drawn.First(t => t.Text == ArabicShaper.Shape(urdu)).Rect.Centre.Y);

        host.StepSeconds(1);
        Assert.Equal(rest, button.Transform.LocalPosition.X, 0.01f);
        Assert.False(host.IsShown(Qirtaly.Scenes.MenuScene.LoadingPanel));
        Assert.False(LevelsHandler.instance!.loadScene);
        Assert.Equal(clicks, host.Clicks());
        Assert.Equal(asked, AdvertisingService.Instance!.Calls.Count);
        // The note goes by itself, about three and a half seconds after the press.
        host.StepSeconds(2.5f);
        Assert.DoesNotContain(english, host.DrawnTexts);
        Assert.Equal(Qirtaly.Scenes.Scenes.Menu, host.World.SceneIndex);
    }

    [Fact]
    public void The_note_takes_the_next_press_which_closes_it_and_picks_nothing_under_it()
    {
        var host = Run(Store((StoredKeys.Rate, 0), (StoredKeys.Beginner, 3)));
        host.OpenList("Beginner");
        host.Tap(LevelButtons(Category.Beginner)[9]);
        Assert.Contains("Finish level 9 to open level 10.", host.DrawnTexts);
        host.Tap(LevelButtons(Category.Beginner)[0]); // open, but under the note
        Assert.DoesNotContain("Finish level 9 to open level 10.", host.DrawnTexts);
        Assert.False(LevelsHandler.instance!.loadScene);
        // The same button, tapped again with the note gone, now starts the level: the note alone
        // had stopped the tap before.
        host.Tap(LevelButtons(Category.Beginner)[0]);
        Assert.True(LevelsHandler.instance!.loadScene);
    }

    [Fact]
    public void A_drag_that_starts_on_a_locked_level_scrolls_the_list_and_says_nothing()
    {
        var host = Run(Store((StoredKeys.Rate, 0)));
        host.OpenList("Beginner");
        var button = LevelButtons(Category.Beginner)[20];
        var start = Centre(button);
        // The pointer goes down on level 21 and moves 120 up, far enough to count as a scroll and
        // not as a press.
        host.Drag([start, start with { Y = start.Y - 120 }]);
        host.Step();
        Assert.DoesNotContain("Finish level 20 to open level 21.", host.DrawnTexts);
    }
}
