/*
 * Plays a panel's slide-out through its animator and hides the panel after a fixed wait, and
 * separately loads the level scene if one is registered.
 */
using System.Collections;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>Slides the panel out and hides it once the slide has played.</summary>
public sealed class SampleController : Behaviour
{
    public SceneObject? Panel { get; set; }
    public Animator? Animator { get; set; }

    public void OnSlideOut()
    {
        if (Panel is null || !Panel.ActiveSelf)
            return;
        Animator!.SetTrigger(Animator.SlideOutTrigger);
        // The wait is not tied to the animator, so a slide longer than 1.5 seconds would be cut
        // short.
        StartSequence(HideAfter(1.5f, Panel));
    }

    public void OnPlay()
    {
        if (World.HasScene(Scenes.Level))
            World.LoadScene(Scenes.Level);
    }

    private static IEnumerator HideAfter(float seconds, SceneObject panel)
    {
        yield return new WaitSeconds(seconds);
        panel.SetActive(false);
    }
}
