using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>One pointer event, at a position in canvas pixels (x right, y down from the top-left).</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);
