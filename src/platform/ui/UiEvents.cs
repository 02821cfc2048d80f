using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// Hands pointer events to the front-most element under the pointer, and the release to the element
/// that got the press. A press inside a scrolling area that moves further than <see cref="PointerArea.PressSlop"/>
/// becomes a drag of that area instead, and the pressed element gets no click. The mouse wheel scrolls
/// the area under the pointer.
/// </summary>
internal sealed class UiEvents(World world)
{
    /// <summary>The keyboard's focus, moved and used after the pointer's events.</summary>
    internal KeyboardFocus Focus { get; } = new(world);

    private IPointerTarget? pressed;
    private ScrollView? dragArea;
    private Vector2 pressedAt;
    private Vector2 lastDrag;
    private bool dragging;
    private Button? hovered;
    private Vector2? hoverTestedAt;
    private bool wasDown;

    /// <summary>
    /// The pointer as it stands once the frame's events are over (where it is, whether it is down), for
    /// the frame's steps to read before any element hears of the events.
    /// </summary>
    internal void Observe(InputFrame frame)
    {
        var input = world.Input;
        foreach (var e in frame.PointerEvents)
        {
            input.PointerPosition = e.Position;
            if (e.Action == PointerAction.Down)
                input.IsPointerDown = true;
            else if (e.Action == PointerAction.Up)
                input.IsPointerDown = false;
        }
        if (frame.PointerPosition is Vector2 p)
            input.PointerPosition = p;
    }

    /// <summary>
    /// Hands the frame's events to the elements, in order; each handler sees the pointer where its
    /// event put it. Once a handler has asked for a scene load, the rest of the frame's presses are
    /// dropped: the screen they were aimed at is going.
    /// </summary>
    internal void Dispatch(InputFrame frame)
    {
        var input = world.Input;
        bool finalDown = input.IsPointerDown;
        var finalPosition = input.PointerPosition;
        input.IsPointerDown = wasDown;
        foreach (var e in frame.PointerEvents)
        {
            if (world.IsSceneLoadPending)
            {
                CancelPress();
                break;
            }
            input.PointerPosition = e.Position;
            switch (e.Action)
            {
                case PointerAction.Down:
                    input.IsPointerDown = true;
                    pressed = world.PointerTargetAt(e.Position);
                    dragArea = pressed is Component c ? AreaAround(c.SceneObject) : null;
                    pressedAt = lastDrag = e.Position;
                    dragging = false;
                    pressed?.PointerDown();
                    break;
                case PointerAction.Move:
                    if (input.IsPointerDown)
                        Drag(e.Position);
                    break;
                case PointerAction.Up:
                    input.IsPointerDown = false;
                    Drag(e.Position);
                    var target = pressed;
                    bool wasDrag = dragging;
                    pressed = null;
                    dragArea = null;
                    dragging = false;
                    if (target is not null && !wasDrag)
                    {
                        bool over = target is Component { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }
                            && world.PointerTargetAt(e.Position) == target;
                        target.PointerUp(over);
                    }
                    break;
            }
        }
        input.IsPointerDown = wasDown = finalDown;
        input.PointerPosition = finalPosition;
        if (frame.Wheel != 0 && world.PointerTargetAt(input.PointerPosition) is Component under && AreaAround(under.SceneObject) is { } area)
            area.ScrollBy(-frame.Wheel * area.WheelStep);
        Hover(input, frame.PointerEvents.Count > 0);
        if (!world.IsSceneLoadPending)
            Focus.Frame(input, pointerUsed: frame.PointerEvents.Exists(static e => e.Action == PointerAction.Down));
    }

    private void Drag(Vector2 position)
    {
        if (dragArea is null || dragArea.IsDestroyed)
            return;
        if (!dragging)
        {
            if (Vector2.Distance(position, pressedAt) <= PointerArea.PressSlop)
                return;
            dragging = true;
            pressed?.PointerCancel();
        }
        // The content follows the finger: a move up scrolls it up.
        dragArea.ScrollBy(lastDrag.Y - position.Y);
        lastDrag = position;
    }

    /// <summary>Marks the button under the pointer as hovered, while nothing is pressed; tested again only when the pointer moved.</summary>
    private void Hover(InputState input, bool pointerEvents)
    {
        if (!pointerEvents && hoverTestedAt == input.PointerPosition)
            return;
        hoverTestedAt = input.PointerPosition;
        Button? now = input.IsPointerDown ? null : world.PointerTargetAt(input.PointerPosition) as Button;
        if (now == hovered)
            return;
        if (hovered is not null)
            hovered.IsHovered = false;
        hovered = now;
        if (now is not null)
            now.IsHovered = true;
    }

    /// <summary>The nearest scrolling area at or above an object.</summary>
    private static ScrollView? AreaAround(SceneObject? obj)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<ScrollView>() is { IsDestroyed: false } area)
                return area;
        }
        return null;
    }

    /// <summary>Forgets the press under way: the element that got it is told, and hears no release.</summary>
    internal void CancelPress()
    {
        pressed?.PointerCancel();
        pressed = null;
        dragArea = null;
        dragging = false;
    }

    internal void Reset()
    {
        wasDown = world.Input.IsPointerDown;
        pressed = null;
        dragArea = null;
        dragging = false;
        hovered = null;
        hoverTestedAt = null;
    }
}
