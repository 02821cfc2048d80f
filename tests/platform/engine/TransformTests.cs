/*
 * Checks that a child's world angle, scale and canvas size follow changes made to its ancestors
 * and a change of parent. One test builds a chain of three objects and reads the child after each
 * change, so a value kept from an earlier read would show up as stale. No host or frame step is
 * involved.
 */
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Platform.Engine;

/// <summary>World rotations and scales follow every change above an object, however often they were asked for before it.</summary>
public sealed class TransformTests
{
    /// <summary>
    /// The quaternion factory takes radians. Turning about Z keeps the rotation in the canvas
    /// plane, so angles along the chain simply add.
    /// </summary>
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    [Fact]
    public void A_child_turns_and_scales_with_its_parent_its_grandparent_and_a_new_parent()
    {
        var world = new World();
        var grandparent = world.CreateObject("grandparent");
        var parent = world.CreateObject("parent", grandparent);
        var child = world.CreateObject("child", parent);
        var other = world.CreateObject("other");
        child.Transform.LocalRotation = Turn(10);
        Assert.Equal(10, child.Transform.AngleDegrees, 3);
        Assert.Equal(Vector3.One, child.Transform.WorldScale);

        // The angles add up along the chain: 10 + 20 = 30, then 35 once the grandparent turns by
        // 5.
        parent.Transform.LocalRotation = Turn(20);
        Assert.Equal(30, child.Transform.AngleDegrees, 3);
        grandparent.Transform.RotateDegrees(5);
        Assert.Equal(35, child.Transform.AngleDegrees, 3);
        grandparent.Transform.LocalScale = new Vector3(2, 3, 1);
        Assert.Equal(new Vector3(2, 3, 1), child.Transform.WorldScale);
        // Scales multiply per axis: (2, 3, 1) by (0.5, 1, 1) gives (1, 3, 1).
        parent.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Equal(new Vector3(1, 3, 1), child.Transform.WorldScale);

        other.Transform.LocalRotation = Turn(-40);
        other.Transform.LocalScale = new Vector3(4, 4, 1);
        // The child keeps its local rotation of 10 under the new parent, so the world angle is -40
        // + 10 = -30, and nothing of the old chain's scale remains.
        child.SetParent(other);
        Assert.Equal(-30, child.Transform.AngleDegrees, 3);
        Assert.Equal(new Vector3(4, 4, 1), child.Transform.WorldScale);
        child.Transform.Size = new Vector2(10, 10);
        Assert.Equal(new Vector2(40, 40), CanvasRect.Of(child.Transform).Size);
    }
}
