using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>One thing to draw, in canvas pixels (x right, y down from the top-left); nothing of it outside <c>Clip</c>, when given.</summary>
public readonly record struct DrawItem(
    DrawKind Kind,
    CanvasRect Rect,
    Color Color,
    Sprite? Sprite,
    Vector2 TextureScale,
    string Text,
    float FontSize,
    TextAlign Align,
    float LineSpacing,
    SceneObject Owner,
    CanvasRect? Clip = null);
