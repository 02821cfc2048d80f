using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>
/// Two presses on the menu, the second at every frame from the same frame as the first to past the
/// end of the first one's slide: whatever the timing, the menu settles on a screen that is shown whole,
/// with a way on or back.
/// </summary>
public sealed class MenuTimingTests
{
    /// <summary>Frames from a click to past the end of the slide it starts (1.5 s) and a little more.</summary>
    private const int Offsets = 100;

    public static TheoryData<string, string, string> Pairs => new()
    {
        // where the player stands, the first press, the second press
        { "list", "list back", "Beginner" },
        { "list", "list back", "Advanced" },
        { "categories", "categories back", "Play" },
        { "main", "Play", "categories back" },
        { "categories", "Beginner", "list back" },
        { "main", "Play", "Play" },
        { "categories", "categories back", "categories back" },
        { "list", "list back", "list back" },
        { "main", "Sound", "sound back" },
        { "sound", "sound back", "Sound" },
        { "main", "MoreGames", "more back" },
        { "more", "more back", "MoreGames" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_presses_at_any_frame_apart_leave_a_whole_screen_with_a_way_on(string start, string first, string second)
    {
        for (int offset = 0; offset <= Offsets; offset++)
        {
            var host = Run(Store((StoredKeys.Rate, 0)));
            GoTo(host, start);
            Click(host, first);
            host.Step(offset); // none: both presses in the same frame
            Click(host, second);
            host.Step();
            host.StepSeconds(3);
            string problem = Problem(host);
            Assert.True(problem.Length == 0, $"{first} then {second} {offset} frames later: {problem}");
        }
    }

    private static void GoTo(HeadlessHost host, string start)
    {
        switch (start)
        {
            case "categories":
                host.Press("Play", 1.6f);
                break;
            case "list":
                host.OpenList("Beginner");
                break;
            case "sound":
                host.Press("Sound", 1.6f);
                break;
            case "more":
                host.Press("MoreGames", 1.6f);
                break;
        }
    }

    private static SceneObject Target(string name) => name switch
    {
        "list back" => Menu.beginnerlvlpanel!.GetChild(1),
        "categories back" => Menu.categoriespanel!.GetChild(3),
        "sound back" => Menu.musicsettpanel!.GetChild(3),
        "more back" => Menu.moreappspanel!.GetChild(0).Children.First(c => c.Name == "Back"),
        "Play" => Menu.mainpanel!.Children.First(c => c.Name == "Play"),
        "Sound" => Menu.mainpanel!.Children.First(c => c.Name == "Sound"),
        "MoreGames" => Menu.mainpanel!.Children.First(c => c.Name == "MoreGames"),
        _ => FindCard(name),
    };

    private static SceneObject FindCard(string category)
    {
        foreach (var piece in Menu.categoriespanel!.Children)
        {
            if (piece.Name == category)
                return piece;
            if (piece.Children.FirstOrDefault(c => c.Name == category) is { } card)
                return card;
        }
        throw new InvalidOperationException($"no card {category}");
    }

    /// <summary>A press and release where the button is drawn now, in the next frame; nothing when it is not shown.</summary>
    private static void Click(HeadlessHost host, string name)
    {
        var target = Target(name);
        if (!target.ActiveInHierarchy)
            return;
        var at = CanvasRect.Of(target.Transform).Centre;
        host.PointerDown(at);
        host.PointerUp(at);
    }

    /// <summary>What is wrong with the menu as it stands: "" when one screen is shown whole, with a usable way on.</summary>
    private static string Problem(HeadlessHost host)
    {
        var menu = Menu;
        var screens = new[] { menu.mainpanel!, menu.categoriespanel!, menu.beginnerlvlpanel!, menu.intermediatelvlpanel!, menu.advancedlvlpanel! };
        var shown = screens.Where(s => s.ActiveSelf).ToList();
        if (shown.Count != 1)
            return $"{shown.Count} screens are shown ({string.Join(", ", shown.Select(s => s.Name))})";
        var screen = shown[0];
        if (Pieces(screen).FirstOrDefault(a => !a.IsAtRest) is { } away)
            return $"{away.SceneObject.Name} of {screen.Name} is not in its place";
        SceneObject way = screen == menu.mainpanel ? screen.Children.First(c => c.Name == "Play")
            : screen == menu.categoriespanel ? screen.GetChild(3) : screen.GetChild(1);
        if (!way.Get<Button>().Interactable)
            return $"{screen.Name}'s {way.Name} cannot be pressed";
        foreach (var overlay in new[] { menu.musicsettpanel!, menu.moreappspanel! }.Where(o => o.ActiveSelf))
        {
            if (Pieces(overlay).FirstOrDefault(a => !a.IsAtRest) is { } part)
                return $"{overlay.Name} is open but {part.SceneObject.Name} is not in its place";
            if (overlay == menu.musicsettpanel && !overlay.GetChild(3).Get<Button>().Interactable)
                return "the sound settings are open and their back button cannot be pressed";
        }
        return "";
    }

    private static IEnumerable<Animator> Pieces(SceneObject panel) =>
        panel.Children.Prepend(panel).Select(o => o.GetComponent<Animator>()).OfType<Animator>();
}
