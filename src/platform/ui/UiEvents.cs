using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>Hands pointer events to the front-most element under the pointer, and the release to the element that got the press.</summary>
internal sealed class UiEvents(World world)
{
    private IPointerTarget? pressed;

    internal void Dispatch(InputFrame frame)
    {
        var input = world.Input;
        foreach (var e in frame.PointerEvents)
        {
            input.PointerPosition = e.Position;
            switch (e.Action)
            {
                case PointerAction.Down:
                    input.IsPointerDown = true;
                    pressed = HitTest(e.Position);
                    pressed?.PointerDown();
                    break;
                case PointerAction.Up:
                    input.IsPointerDown = false;
                    var target = pressed;
                    pressed = null;
                    if (target is not null)
                    {
                        bool over = target is Component { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }
                            && HitTest(e.Position) == target;
                        target.PointerUp(over);
                    }
                    break;
            }
        }
        if (frame.PointerPosition is Vector2 p)
            input.PointerPosition = p;
    }

    private IPointerTarget? HitTest(Vector2 point)
    {
        foreach (var t in world.PointerTargetsFrontToBack())
        {
            if (t.Contains(point))
                return t;
        }
        return null;
    }

    internal void Reset() => pressed = null;
}
