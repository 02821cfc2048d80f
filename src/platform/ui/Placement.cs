using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>Where an object stands in one layout: its local position, its size and its scale.</summary>
public readonly record struct Place(Vector2 Position, Vector2 Size, float Scale = 1);

/// <summary>
/// Where an object stands in each layout of the canvas. The object as it was built stands for the
/// portrait layout; <see cref="Landscape"/> says where it goes on a landscape canvas. Beyond that, as
/// the canvas grows past its layout's design rectangle, the object follows an edge
/// (<see cref="Anchor"/>) or grows with the canvas (<see cref="Fill"/>). The world moves every placed
/// object when the canvas changes shape, keeping whatever else is under way: a slide goes on towards
/// the new place, a child keeps its place inside its parent.
/// </summary>
public sealed class Placement : Component
{
    private Place applied;
    private Vector2 appliedPosition;

    /// <summary>The place as built: the portrait layout's, taken when the placement is attached.</summary>
    public Place Portrait { get; private set; }

    /// <summary>The place on a landscape canvas; the portrait place when null.</summary>
    public Place? Landscape { get; init; }

    /// <summary>
    /// Which edge the object follows where the canvas is larger than its design, per axis, from −½ (the
    /// left or bottom edge) to ½ (the right or top edge); 0 keeps it where the layout has it.
    /// </summary>
    public Vector2 Anchor { get; init; }

    /// <summary>How much of the canvas's extra room, per axis, the object's size takes: (1, 1) for a backdrop or a veil over the whole canvas.</summary>
    public Vector2 Fill { get; init; }

    /// <summary>Called after each move, with the canvas the object was placed for (such as to measure a list again).</summary>
    public Action<CanvasShape>? Placed { get; init; }

    /// <summary>The place this placement gives its object on a canvas.</summary>
    public (Vector2 Position, Vector2 Size, float Scale) On(CanvasShape canvas)
    {
        var place = canvas.IsLandscape && Landscape is { } landscape ? landscape : Portrait;
        var room = canvas.Room;
        return (place.Position + Anchor * room, place.Size + Fill * room, place.Scale);
    }

    /// <summary>Takes the object's place as built for the portrait one.</summary>
    internal void Attached()
    {
        var t = Transform;
        Portrait = new Place(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), t.Size, t.LocalScale.X);
        applied = Portrait;
        appliedPosition = Portrait.Position;
    }

    /// <summary>Moves the object to its place on the canvas. A move, not a jump: whatever else moves it (a slide) goes on from there.</summary>
    internal void Apply(CanvasShape canvas)
    {
        var (position, size, scale) = On(canvas);
        var t = Transform;
        var delta = position - appliedPosition;
        if (delta != Vector2.Zero)
        {
            t.LocalPosition += new Vector3(delta, 0);
            SceneObject.GetComponent<Animator>()?.Shift(new Vector3(delta, 0));
        }
        if (size != applied.Size)
            t.Size = size;
        if (scale != applied.Scale)
            t.LocalScale = new Vector3(scale, scale, t.LocalScale.Z);
        appliedPosition = position;
        applied = new Place(position, size, scale);
        Placed?.Invoke(canvas);
    }
}

/// <summary>The builders' ways to place an object in both layouts.</summary>
public static class Layouts
{
    /// <summary>
    /// Places the object, as it stands now, in the portrait layout, and where the arguments say in the
    /// landscape one (what is not given stays as it is in portrait).
    /// </summary>
    public static Placement Place(this SceneObject obj, Vector2? landscape = null, Vector2? landscapeSize = null, float? landscapeScale = null,
        Vector2 anchor = default, Vector2 fill = default, Action<CanvasShape>? placed = null)
    {
        var t = obj.Transform;
        var here = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        return obj.Add(new Placement
        {
            Landscape = new Place(landscape ?? here, landscapeSize ?? t.Size, landscapeScale ?? t.LocalScale.X),
            Anchor = anchor,
            Fill = fill,
            Placed = placed,
        });
    }

    /// <summary>
    /// Places an object that holds things laid out for portrait around <paramref name="portraitCentre"/>:
    /// in landscape it is moved and scaled so that they stand around <paramref name="landscapeCentre"/>, <paramref name="scale"/> times as large.
    /// </summary>
    public static Placement Frame(this SceneObject obj, Vector2 portraitCentre, Vector2 landscapeCentre, float scale) =>
        obj.Place(landscape: landscapeCentre - portraitCentre * scale, landscapeScale: scale);

    /// <summary>A rectangle over the whole canvas, whatever its shape: a backdrop, or a veil that takes the presses under it.</summary>
    public static SceneObject CanvasRect(World world, string name, SceneObject? parent, Color colour)
    {
        var obj = Ui.Rect(world, name, parent, Vector2.Zero, CanvasShape.PortraitDesign, colour);
        obj.Place(landscapeSize: CanvasShape.LandscapeDesign, fill: Vector2.One);
        return obj;
    }
}
