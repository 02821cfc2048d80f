using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// A vertical scrolling area. Its first child is the content, which the mouse wheel and a drag move
/// up and down inside the area's rectangle; what lies outside the rectangle is neither drawn nor
/// pressed. A drag that starts on a button inside the area scrolls, and the button is not clicked.
/// </summary>
public sealed class ScrollView : Component, IPointerTarget
{
    private Vector3 contentRest;
    private bool restKnown;

    /// <summary>The content's full height in canvas pixels; the area scrolls by what exceeds its own height.</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far the content is scrolled up, from 0 (its top at the area's top) to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    /// <summary>Canvas pixels moved by one notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 72f;

    public float MaxOffset => MathF.Max(0, ContentHeight - Transform.Size.Y);

    /// <summary>Moves the content up by a number of pixels (down when negative), kept within its ends.</summary>
    public void ScrollBy(float pixels) => ScrollTo(Offset + pixels);

    public void ScrollTo(float offset)
    {
        if (SceneObject.ChildCount == 0)
            return;
        var content = SceneObject.GetChild(0).Transform;
        if (!restKnown)
        {
            contentRest = content.LocalPosition;
            restKnown = true;
        }
        Offset = Math.Clamp(float.IsNaN(offset) ? 0 : offset, 0, MaxOffset);
        scrolledOver = MaxOffset;
        content.LocalPosition = contentRest + new Vector3(0, Offset, 0);
    }

    // The room to scroll there was when the offset was last set.
    private float scrolledOver;

    /// <summary>The content took another height, or the area another size (a new layout): the same share of the way down stays in view.</summary>
    public void Remeasure(float contentHeight)
    {
        float share = scrolledOver > 0 ? Offset / scrolledOver : 0;
        ContentHeight = contentHeight;
        ScrollTo(share * MaxOffset);
    }

    /// <summary>The content was laid out again: where it stands now is its top, and the area scrolls from there.</summary>
    public void ContentMoved()
    {
        restKnown = false;
        Offset = 0;
    }

    /// <summary>Brings a point of the content, given as a distance below its top, into the middle of the area.</summary>
    public void Reveal(float distanceBelowTop) => ScrollTo(distanceBelowTop - Transform.Size.Y / 2);

    // The area takes presses between its buttons, so a drag can start anywhere in it.
    bool IPointerTarget.Contains(Vector2 canvasPoint) => CanvasRect.Of(Transform).Contains(canvasPoint);

    void IPointerTarget.PointerDown()
    {
    }

    void IPointerTarget.PointerUp(bool releasedOver)
    {
    }

    private protected override void ResetAfterCopy()
    {
        restKnown = false;
        Offset = 0;
    }
}
