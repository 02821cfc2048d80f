/*
 * Drives a hosted world frame by frame and checks circle contacts, pointer routing, button clicks,
 * key state and the camera's screen mapping. Tests that need a running scene build it in the
 * callback given to Worlds.Start, queue pointer or key input on the host, and call Step so the
 * world takes it in. What happened comes back through a journal, an event list or a counter
 * captured by the callbacks. Input and steps must keep their order, since several expectations
 * depend on which frame an input falls in.
 */
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Platform.Engine;

public sealed class InputAndContactTests
{
    /// <summary>
    /// The radii add up to 22. With the button at the origin, x = 200 and x = 100 are apart, while
    /// x = 10, the point (15, 5) at about 15.8, and 0 all overlap. The number that ends each
    /// journal line is the frame: one step, then three, three and one make eight frames, so the
    /// second contact falls in frame 9.
    /// </summary>
    [Fact]
    public void A_contact_is_reported_once_per_overlap_and_again_only_after_separating()
    {
        var journal = new List<string>();
        SceneObject probe = null!;
        var host = Worlds.Start(w =>
        {
            var button = w.CreateObject("button");
            button.Add(new TriggerCircle { Radius = 20 });
            button.Add(new Recorder { Journal = journal, Label = "button" });
            probe = w.CreateObject("probe");
            probe.Add(new TriggerCircle { Radius = 2 });
            probe.Transform.Position = new Vector3(200, 0, 90);
        });
        host.Step();
        // Moving between steps means the overlap is first seen in frame 2. The two further steps
        // here, and the three after the next move, would add journal lines if a lasting overlap
        // were reported again.
        probe.Transform.Position = new Vector3(10, 0, 90); // in
        host.Step(3);
        probe.Transform.Position = new Vector3(15, 5, 90); // still in
        host.Step(3);
        probe.Transform.Position = new Vector3(100, 0, 90); // out
        host.Step();
        probe.Transform.Position = new Vector3(0, 0, 90);  // in again
        host.Step();

        Assert.Equal(["contact button probe 2", "contact button probe 9"], journal.Where(l => l.StartsWith("contact", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Neither circle moves, so only the change of active state can produce the second report. The
    /// first comes during the opening two steps, the second after the button is shown again.
    /// </summary>
    [Fact]
    public void Hiding_a_circle_ends_its_overlap_so_showing_it_again_reports_anew()
    {
        var journal = new List<string>();
        SceneObject button = null!;
        var host = Worlds.Start(w =>
        {
            button = w.CreateObject("button");
            button.Add(new TriggerCircle { Radius = 20 });
            button.Add(new Recorder { Journal = journal, Label = "button" });
            w.CreateObject("probe").Add(new TriggerCircle { Radius = 2 });
        });
        host.Step(2);
        // The step between hiding and showing gives the world a frame in which the overlap is
        // absent. Without it the two calls would cancel out before any frame ran.
        button.SetActive(false);
        host.Step();
        button.SetActive(true);
        host.Step();
        Assert.Equal(2, journal.Count(l => l.StartsWith("contact", StringComparison.Ordinal)));
    }

    /// <summary>
    /// When the handler loads scene 1, the second click finds its button's scene already left, so
    /// the count stays at 1 although both clicks were queued before the step. Without the load both
    /// are counted and the scene index stays 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Two_clicks_in_one_frame_are_two_clicks_unless_the_first_leaves_the_scene(bool leaves, int expected)
    {
        int clicks = 0;
        var host = Worlds.Start(w =>
        {
            var button = w.Box("button", new Vector2(270, 480), new Vector2(200, 100)).Add(new Button());
            button.Clicked += () =>
            {
                clicks++;
                if (leaves)
                    w.LoadScene(1);
            };
        }, (1, _ => { }));
        host.Step();
        // Both press and release pairs are queued with no Step between them, so a single frame has
        // to handle four pointer events in order.
        for (int i = 0; i < 2; i++)
        {
            host.PointerDown(270, 480);
            host.PointerUp(270, 480);
        }
        host.Step();
        Assert.Equal(expected, clicks);
        Assert.Equal(leaves ? 1 : 0, host.World.SceneIndex);
    }

    /// <summary>
    /// The wheel spans y 550 to 850 and the other area y 100 to 300. The pointer goes down on the
    /// wheel, crosses into the other area and is let go outside the canvas. The exact event list
    /// shows that the wheel still gets its up and that the other area gets neither event.
    /// </summary>
    [Fact]
    public void The_pointer_up_goes_to_the_element_that_got_the_down_wherever_it_is_released()
    {
        var events = new List<string>();
        var host = Worlds.Start(w =>
        {
            var wheel = w.Box("wheel", new Vector2(270, 700), new Vector2(300, 300)).Add(new PointerArea());
            wheel.Down += () => events.Add("wheel down");
            wheel.Up += () => events.Add("wheel up");
            var other = w.Box("other", new Vector2(270, 200), new Vector2(300, 200)).Add(new PointerArea());
            other.Down += () => events.Add("other down");
            other.Up += () => events.Add("other up");
        });
        host.PointerDown(270, 700);
        host.Step();
        host.PointerMove(270, 200);
        host.Step();
        host.PointerUp(-50, -50); // outside the window
        host.Step();
        Assert.Equal(["wheel down", "wheel up"], events);
    }

    /// <summary>
    /// The front box spans x 220 to 320 and y 430 to 530, so a tap at (270, 480) lies in both areas
    /// and must reach only the later-created one, while (20, 20) lies only in the back. The third
    /// tap adds nothing, because the overlay, created last and now active, takes it.
    /// </summary>
    [Fact]
    public void The_front_most_element_gets_the_pointer_and_a_blocking_image_shields_what_is_behind()
    {
        var events = new List<string>();
        SceneObject overlay = null!;
        var host = Worlds.Start(w =>
        {
            var back = w.Box("back", new Vector2(270, 480), new Vector2(540, 960)).Add(new PointerArea());
            back.Down += () => events.Add("back");
            var front = w.Box("front", new Vector2(270, 480), new Vector2(100, 100)).Add(new PointerArea());
            front.Down += () => events.Add("front");
            overlay = w.Box("overlay", new Vector2(270, 480), new Vector2(540, 960));
            overlay.Add(new Image { BlocksPointer = true });
            // The overlay starts hidden so that the first two taps can reach the areas below it.
            overlay.SetActive(false);
        });
        host.Tap(new Vector2(270, 480));
        host.Tap(new Vector2(20, 20));
        overlay.SetActive(true);
        host.Tap(new Vector2(270, 480));
        Assert.Equal(["front", "back"], events);
    }

    public static TheoryData<bool, bool, bool, int> ButtonCases => new()
    {
        // interactable at press, at release, released over the button, clicks
        { true, true, true, 1 },
        { true, true, false, 0 },
        { false, true, true, 0 },
        { true, false, true, 0 },
    };

    /// <summary>
    /// The button spans x 220 to 320 and y 450 to 510, so a release at (280, 490) is over it
    /// without being at the press point, and (270, 900) is off it. A row clicks only when all three
    /// conditions hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_click_is_a_press_and_release_on_the_same_interactable_button(bool atPress, bool atRelease, bool releasedOver, int clicks)
    {
        Button button = null!;
        int clicked = 0;
        var host = Worlds.Start(w =>
        {
            button = w.Box("button", new Vector2(270, 480), new Vector2(100, 60)).Add(new Button());
            button.Clicked += () => clicked++;
        });
        button.Interactable = atPress;
        host.PointerDown(270, 480);
        // This step makes the world handle the press with the first Interactable value. Without it
        // press and release would both be judged by the value set next.
        host.Step();
        button.Interactable = atRelease;
        host.PointerUp(releasedOver ? new Vector2(280, 490) : new Vector2(270, 900));
        host.Step();
        Assert.Equal(clicks, clicked);
    }

    /// <summary>
    /// Press and release reach the world in the same step, so a button that only compared the
    /// pointer's state at frame ends would see no change and miss the click.
    /// </summary>
    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        int clicked = 0;
        var host = Worlds.Start(w => w.Box("b", new Vector2(100, 100), new Vector2(50, 50)).Add(new Button()).Clicked += () => clicked++);
        host.PointerDown(100, 100);
        host.PointerUp(100, 100);
        host.Step();
        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// WentDown is true only in the frame where the key goes down, while IsHeld lasts until the
    /// release has been stepped. PressKey lets go by itself, so one frame later both are false;
    /// HoldKey needs ReleaseKey.
    /// </summary>
    [Fact]
    public void Keys_that_went_down_this_frame_and_keys_held()
    {
        var host = Worlds.Start(_ => { });
        var input = host.World.Input;
        host.PressKey(Key.P);
        host.Step();
        Assert.True(input.WentDown(Key.P));
        host.Step();
        Assert.False(input.WentDown(Key.P));
        Assert.False(input.IsHeld(Key.P));

        host.HoldKey(Key.Escape);
        host.Step();
        Assert.True(input.WentDown(Key.Escape));
        host.Step(3);
        Assert.False(input.WentDown(Key.Escape));
        Assert.True(input.IsHeld(Key.Escape));
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.False(input.IsHeld(Key.Escape));
    }

    /// <summary>
    /// The rows follow x = sx - 270, y = 480 - sy and z = depth - 10: screen y runs down while
    /// world y runs up, and depth 10 lands on z = 0. For example (540, 960) at depth 100 gives
    /// (270, -480, 90). The way back yields the screen point without the depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, -270f, 480f, 0f)]
    [InlineData(270f, 480f, 10f, 0f, 0f, 0f)]
    [InlineData(540f, 960f, 100f, 270f, -480f, 90f)]
    public void Screen_to_world_puts_the_canvas_centre_at_the_origin_and_depth_in_front_of_the_camera(float sx, float sy, float depth, float wx, float wy, float wz)
    {
        var camera = new Camera();
        Assert.Equal(new Vector3(wx, wy, wz), camera.ScreenToWorld(new Vector2(sx, sy), depth));
        Assert.Equal(new Vector2(sx, sy), camera.WorldToScreen(new Vector3(wx, wy, wz)));
    }
}
