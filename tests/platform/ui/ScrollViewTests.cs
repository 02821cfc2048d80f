using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Platform.Engine;

namespace Qirtaly.Tests.Platform.UI;

/// <summary>A scrolling list: the wheel and a drag move it, a drag never clicks, and what lies outside it is neither drawn nor pressed.</summary>
public sealed class ScrollViewTests
{
    // A 200-pixel area at the canvas centre (y 380 to 580) holding ten 100-pixel rows, one button each.
    private const float AreaTop = 380;

    private static (HeadlessHost Host, ScrollView List, Button[] Rows, List<int> Clicks) Start()
    {
        ScrollView list = null!;
        var rows = new Button[10];
        var clicks = new List<int>();
        var host = Worlds.Start(w =>
        {
            var area = w.CreateObject("area");
            area.Transform.Size = new Vector2(300, 200);
            list = area.Add(new ScrollView { ContentHeight = 1000, WheelStep = 50 });
            var content = w.CreateObject("content", area);
            for (int i = 0; i < rows.Length; i++)
            {
                var row = w.CreateObject("row " + i, content);
                row.Transform.LocalPosition = new Vector3(0, 100 - 50 - i * 100, 0);
                row.Transform.Size = new Vector2(300, 90);
                row.Add(new Image());
                int n = i;
                rows[i] = row.Add(new Button());
                rows[i].Clicked += () => clicks.Add(n);
            }
            // A button below the area, where row 2 lies before any scrolling.
            var below = w.Box("below", new Vector2(270, AreaTop + 250), new Vector2(300, 50));
            below.Add(new Image());
            below.Add(new Button()).Clicked += () => clicks.Add(-1);
        });
        host.Step();
        return (host, list, rows, clicks);
    }

    private static Vector2 RowCentre(Button row) => CanvasRect.Of(row.Transform).Centre;

    [Fact]
    public void The_wheel_scrolls_within_the_ends_of_the_content()
    {
        var (host, list, rows, _) = Start();
        host.PointerMove(270, 480);
        host.Wheel(-3); // towards the player: the content moves up
        host.Step();
        Assert.Equal(150, list.Offset);
        Assert.Equal(AreaTop + 50 - 150, RowCentre(rows[0]).Y, 0.01f);
        host.Wheel(-100);
        host.Step();
        Assert.Equal(800, list.Offset);
        host.Wheel(+100);
        host.Step();
        Assert.Equal(0, list.Offset);

        // The wheel away from the list moves nothing.
        host.PointerMove(270, 900);
        host.Wheel(-3);
        host.Step();
        Assert.Equal(0, list.Offset);
    }

    [Fact]
    public void A_drag_scrolls_and_cancels_the_click_of_the_button_it_started_on_while_a_small_wobble_still_clicks()
    {
        var (host, list, rows, clicks) = Start();
        host.Drag([new Vector2(270, 440), new Vector2(270, 440 - UiEventsThreshold + 1)], stepsBetween: 0);
        Assert.Equal([0], clicks);
        Assert.Equal(0, list.Offset);

        host.Drag([new Vector2(270, 440), new Vector2(270, 300)]);
        Assert.Equal([0], clicks);
        Assert.Equal(140, list.Offset, 0.01f);
        Assert.False(rows[0].IsPressed);
    }

    [Fact]
    public void What_is_scrolled_out_of_the_area_is_clipped_and_cannot_be_pressed()
    {
        var (host, list, rows, clicks) = Start();
        // Row 2 lies below the area, over the other button: the press goes to that button, not the row.
        host.Tap(new Vector2(270, AreaTop + 250));
        Assert.Equal([-1], clicks);

        list.ScrollTo(200);
        host.Step();
        // Row 0 is now above the area: a press where it sits falls on nothing.
        host.Tap(RowCentre(rows[0]));
        Assert.Equal([-1], clicks);
        host.Tap(RowCentre(rows[2]));
        Assert.Equal([-1, 2], clicks);

        var area = new CanvasRect(new Vector2(270, 480), new Vector2(300, 200), 0);
        var drawn = host.LastDraw.Images.Where(i => i.Owner.Name.StartsWith("row", StringComparison.Ordinal)).ToList();
        Assert.All(drawn, i => Assert.Equal(area, i.Clip));
        Assert.Null(host.LastDraw.Images.Single(i => i.Owner.Name == "below").Clip);
    }

    private const float UiEventsThreshold = 8f;
}
