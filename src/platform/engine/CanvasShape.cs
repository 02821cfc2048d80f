using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>
/// The canvas the scenes are drawn on, in canvas pixels: it takes the window's shape within bounds.
/// A window wider than tall gets a landscape canvas, laid out for <see cref="LandscapeDesign"/> (16:9),
/// which grows in height for a window as narrow as 4:3 and in width for one as wide as 21:9; any other
/// window gets the portrait canvas, laid out for <see cref="PortraitDesign"/> (9:16), which grows in
/// width for a window as wide as 3:4. Outside those bounds the canvas keeps the nearest bound's shape
/// and the window shows bars beside or above it. The world's origin is the canvas's centre, so what is
/// laid out for the design rectangle stays in the middle; what should reach the edges follows them.
/// </summary>
public readonly record struct CanvasShape(Vector2 Size)
{
    /// <summary>The portrait layout's rectangle: the canvas of a 9:16 window.</summary>
    public static readonly Vector2 PortraitDesign = new(540, 960);

    /// <summary>The landscape layout's rectangle: the canvas of a 16:9 window.</summary>
    public static readonly Vector2 LandscapeDesign = new(600f * 16 / 9, 600);

    public const float NarrowestLandscape = 4f / 3, WidestLandscape = 21f / 9;
    public const float NarrowestPortrait = 9f / 16, WidestPortrait = 3f / 4;

    /// <summary>The canvas of a 9:16 window, and of a world no host has shaped yet.</summary>
    public static readonly CanvasShape Portrait = new(PortraitDesign);

    /// <summary>The canvas of a 16:9 window.</summary>
    public static readonly CanvasShape Landscape = new(LandscapeDesign);

    public bool IsLandscape => Size.X > Size.Y;

    /// <summary>The rectangle the layout in use is made for, which the canvas holds whole.</summary>
    public Vector2 Design => IsLandscape ? LandscapeDesign : PortraitDesign;

    /// <summary>How much larger than its design rectangle the canvas is, in each direction.</summary>
    public Vector2 Room => Size - Design;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The canvas for a window of this size (any unit: only its shape counts).</summary>
    public static CanvasShape ForWindow(float width, float height)
    {
        if (!(width > 0) || !(height > 0))
            return Portrait;
        float aspect = width / height;
        if (width > height)
        {
            float a = Math.Clamp(aspect, NarrowestLandscape, WidestLandscape);
            return a >= LandscapeDesign.X / LandscapeDesign.Y
                ? new CanvasShape(new Vector2(LandscapeDesign.Y * a, LandscapeDesign.Y))
                : new CanvasShape(new Vector2(LandscapeDesign.X, LandscapeDesign.X / a));
        }
        float p = Math.Clamp(aspect, NarrowestPortrait, WidestPortrait);
        return new CanvasShape(new Vector2(PortraitDesign.Y * p, PortraitDesign.Y));
    }

    /// <summary>The scale at which the canvas fills as much of a window as it can, keeping its shape.</summary>
    public float ScaleIn(float width, float height) => MathF.Min(width / Size.X, height / Size.Y);
}
