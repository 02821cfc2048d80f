using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the size of its
/// rectangle for images, texts and pointer hits. World units are canvas pixels: the origin is
/// the centre of the 540×960 canvas, x to the right, y up, z away from the viewer.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The world rotation and scale as last worked out, and the world's count of turns, rescalings and
    // moves to another parent at that time: an object drawn each frame asks for them many times, its
    // children too, and they change only when that count does.
    private long rotationAt = -1, scaleAt = -1;
    private Quaternion rotation;
    private Vector3 scale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            SceneObject.World.TransformChanges++;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            SceneObject.World.TransformChanges++;
        }
    }

    /// <summary>Width and height of the object's rectangle, before scaling.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Where the position sits inside the rectangle: (0.5, 0.5) is the centre, (0, 0.5) the left edge.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = SceneObject.Parent;
            return parent is null ? localPosition : parent.Transform.TransformPoint(localPosition);
        }
        set
        {
            var parent = SceneObject.Parent;
            localPosition = parent is null ? value : parent.Transform.InverseTransformPoint(value);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            var parent = SceneObject.Parent;
            if (parent is null)
                return localRotation;
            long now = SceneObject.World.TransformChanges;
            if (rotationAt != now)
            {
                rotation = Quaternion.Normalize(parent.Transform.Rotation * localRotation);
                rotationAt = now;
            }
            return rotation;
        }
        set
        {
            var parent = SceneObject.Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Transform.Rotation) * value;
        }
    }

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var parent = SceneObject.Parent;
            if (parent is null)
                return localScale;
            long now = SceneObject.World.TransformChanges;
            if (scaleAt != now)
            {
                scale = parent.Transform.WorldScale * localScale;
                scaleAt = now;
            }
            return scale;
        }
    }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise as seen on screen.</summary>
    public float AngleDegrees => AngleOf(Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        var parent = SceneObject.Parent;
        return parent is null ? p : parent.Transform.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var parent = SceneObject.Parent;
        var p = parent is null ? world : parent.Transform.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    /// <summary>Turns the object about the view axis by the given degrees (positive is counter-clockwise).</summary>
    public void RotateDegrees(float degrees) =>
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < 1e-12f || toLength < 1e-12f)
            return Quaternion.Identity;
        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 1f - 1e-7f)
            return Quaternion.Identity;
        if (dot < -1f + 1e-7f)
        {
            // Opposite directions: turn half way round any axis at right angles to a.
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>The angle about the view axis that a rotation gives the x axis, in degrees.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }
}
