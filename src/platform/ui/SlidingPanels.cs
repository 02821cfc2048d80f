using System.Collections;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// The panels of one controller that leave by sliding out and are hidden a moment later by a sequence
/// of the controller's. A panel shown again while it slides out stays shown: its hiding is called off
/// and its pieces slide back. A panel on its way out counts as closed, so a second press of its back
/// button does not close it twice.
/// </summary>
public sealed class SlidingPanels(Behaviour owner)
{
    private readonly Dictionary<SceneObject, Sequence> leaving = [];

    /// <summary>Shows a panel; one sliding out comes back instead of being hidden.</summary>
    public void Show(SceneObject panel)
    {
        if (leaving.Remove(panel, out var hiding) && hiding.IsRunning && panel.ActiveSelf)
        {
            hiding.Stop();
            panel.GetComponent<Animator>()?.SlideBack();
            foreach (var piece in panel.Children)
                piece.GetComponent<Animator>()?.SlideBack();
        }
        panel.SetActive(true);
    }

    /// <summary>Whether a panel is shown and not on its way out.</summary>
    public bool IsShown(SceneObject panel) => panel.ActiveSelf && !IsLeaving(panel);

    public bool IsLeaving(SceneObject panel) => leaving.TryGetValue(panel, out var hiding) && hiding.IsRunning;

    /// <summary>Starts the sequence that hides a panel once its slide-out has played; a later one replaces an earlier one.</summary>
    public void HideAfterSlide(SceneObject panel, IEnumerator hide)
    {
        if (leaving.Remove(panel, out var earlier))
            earlier.Stop();
        leaving[panel] = owner.StartSequence(hide);
    }

    /// <summary>Forgets every pending hiding, when the owner's sequences are stopped all at once.</summary>
    public void Clear() => leaving.Clear();
}
