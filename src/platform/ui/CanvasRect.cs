using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>The on-screen rectangle of an object: its transform's size and pivot, scaled and placed.</summary>
public readonly record struct CanvasRect(Vector2 Centre, Vector2 Size, float AngleDegrees)
{
    public float Left => Centre.X - Size.X / 2;
    public float Top => Centre.Y - Size.Y / 2;
    public float Right => Centre.X + Size.X / 2;
    public float Bottom => Centre.Y + Size.Y / 2;

    /// <summary>Whether a canvas point lies inside, taking the rectangle's turn into account.</summary>
    public bool Contains(Vector2 p)
    {
        var d = p - Centre;
        if (AngleDegrees != 0)
        {
            // Canvas y points down, so a counter-clockwise turn on screen is a clockwise one here.
            float a = AngleDegrees * MathF.PI / 180f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        return MathF.Abs(d.X) <= MathF.Abs(Size.X) / 2 && MathF.Abs(d.Y) <= MathF.Abs(Size.Y) / 2;
    }

    public static CanvasRect Of(Transform t)
    {
        var scale = t.WorldScale;
        var size = new Vector2(t.Size.X * scale.X, t.Size.Y * scale.Y);
        float angle = t.AngleDegrees;
        // The centre sits away from the pivot by half the size, turned with the object.
        var offset = new Vector2((0.5f - t.Pivot.X) * size.X, (0.5f - t.Pivot.Y) * size.Y);
        if (angle != 0)
        {
            float a = angle * MathF.PI / 180f;
            offset = new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a));
        }
        var p = t.Position;
        var canvas = t.SceneObject.World.Camera.CanvasSize;
        var centre = new Vector2(p.X + offset.X + canvas.X / 2f, canvas.Y / 2f - (p.Y + offset.Y));
        return new CanvasRect(centre, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)), angle);
    }
}
