/*
 * Takes one panel through slide-in, rest, a triggered slide-out and a second showing, all in one
 * world, so each stage starts where the last left it.
 */
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Platform.Engine;

namespace Qirtaly.Tests.Platform.UI;

public sealed class AnimatorTests
{
    [Fact]
    public void A_panel_slides_in_when_shown_and_out_on_the_trigger_and_stands_still_while_time_is_frozen()
    {
        SceneObject panel = null!;
        Animator animator = null!;
        var host = Worlds.Start(w =>
        {
            panel = w.CreateObject("panel");
            panel.Transform.LocalPosition = new Vector3(0, 100, 0);
            animator = panel.Add(new Animator { SlideFrom = new Vector2(540, 0), SlideTo = new Vector2(-540, 0), InCanvases = false, Duration = 0.5f });
        });
        // SlideFrom is an offset from the resting place, not a position: X is 0 + 540 and Y stays
        // 100.
        Assert.Equal(new Vector3(540, 100, 0), panel.Transform.LocalPosition);
        host.StepSeconds(0.25f);
        Assert.InRange(panel.Transform.LocalPosition.X, 1, 539);
        // 0.25 + 0.3 = 0.55 seconds passes the Duration of 0.5, so the panel must have stopped
        // exactly at rest.
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(0, 100, 0), panel.Transform.LocalPosition);

        animator.SetTrigger("slideverse");
        // The trigger is set before time stops, so a panel still at rest after thirty steps shows
        // that the slide follows scaled time.
        host.World.Time.TimeScale = 0;
        host.Step(30);
        Assert.Equal(new Vector3(0, 100, 0), panel.Transform.LocalPosition);
        host.World.Time.TimeScale = 1;
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(-540, 100, 0), panel.Transform.LocalPosition);
        Assert.Equal(["slideverse"], animator.TriggersSet);

        // Shown again, it slides in to the same resting place.
        panel.SetActive(false);
        panel.SetActive(true);
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(0, 100, 0), panel.Transform.LocalPosition);
    }
}
