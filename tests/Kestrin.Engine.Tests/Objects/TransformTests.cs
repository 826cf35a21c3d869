/*
 * Checks how a transform combines its local position, rotation in degrees and scale with those of
 * its parents, and how it converts back. The tests build small parent and child pairs and compare
 * both directions with values worked out by hand. A point is scaled, then rotated, then moved by
 * the parent; the inverse undoes these in reverse order. Sibling order and reparenting are covered
 * as well.
 */
using System.Numerics;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Objects;

public class TransformTests
{
    /// <summary>
    /// Compares to three decimals, because turning by 90 degrees in floating point leaves tiny
    /// remainders where exact zeros are expected.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Theory]
    // parent at (10, 5, 1), rotated 90°, scaled 2: the child's local x axis points up the world y axis, twice as long
    [InlineData(1, 0, 0, 10, 7, 1)]
    [InlineData(0, 1, 0, 8, 5, 1)]
    [InlineData(1, 1, 2, 8, 7, 3)]
    [InlineData(0, 0, 0, 10, 5, 1)]
    public void Points_convert_between_a_rotated_scaled_parent_and_the_world(float lx, float ly, float lz, float wx, float wy, float wz)
    {
        using var host = TestGame.Start();
        var parent = host.Runtime.CreateObject("parent").transform;
        parent.LocalPosition = new Vector3(10, 5, 1);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = host.Runtime.CreateObject("child", parent).transform;
        child.LocalPosition = new Vector3(lx, ly, lz);

        // For the point (1, 1, 2), scaling gives (2, 2, 2), the quarter turn (-2, 2, 2), and
        // adding the parent's position (8, 7, 3).
        Near(new Vector3(wx, wy, wz), parent.TransformPoint(new Vector3(lx, ly, lz)));
        Near(new Vector3(wx, wy, wz), child.Position);
        Near(new Vector3(lx, ly, lz), parent.InverseTransformPoint(new Vector3(wx, wy, wz)));
        Assert.Equal(wz, child.WorldZ, 3);

        child.Position = new Vector3(wx + 2, wy, wz);
        // The child moved 2 along world x. Turned back by 90 degrees that is -2 along local y, and
        // divided by the scale of 2 it is -1.
        Near(new Vector3(lx, ly - 1, lz), child.LocalPosition);
    }

    [Fact]
    public void World_rotation_and_scale_add_up_through_the_parents()
    {
        using var host = TestGame.Start();
        var a = host.Runtime.CreateObject("a").transform;
        var b = host.Runtime.CreateObject("b", a).transform;
        a.LocalRotation = 30; a.LocalScale = new Vector3(2, 3, 1);
        b.LocalRotation = 15; b.LocalScale = new Vector3(0.5f, 2, 1);
        Assert.Equal(45f, b.Rotation, 3);
        // Scales multiply axis by axis, 2 × 0.5 = 1 and 3 × 2 = 6, without regard to the rotation
        // between the two.
        Near(new Vector3(1, 6, 1), b.LossyScale);
        b.Rotation = 0;
        // The local angle is the world angle less the parent's, 0 - 30, and stays negative instead
        // of wrapping to 330.
        Assert.Equal(-30f, b.LocalRotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_told_otherwise()
    {
        using var host = TestGame.Start();
        var parent = host.Runtime.CreateObject("parent").transform;
        parent.LocalPosition = new Vector3(3, 4, 0); parent.LocalRotation = 90; parent.LocalScale = new Vector3(2, 2, 2);
        var o = host.Runtime.CreateObject("o").transform;
        o.LocalPosition = new Vector3(5, 4, 0); o.LocalRotation = 90;

        o.SetParent(parent);
        Near(new Vector3(5, 4, 0), o.Position);
        Assert.Equal(90f, o.Rotation, 3);
        Near(new Vector3(0.5f, 0.5f, 0.5f), o.LocalScale);
        // The object lies 2 to the right of the parent in the world; undoing the 90 degree turn
        // gives (0, -2), and halving it for the scale gives (0, -1).
        Near(new Vector3(0, -1, 0), o.LocalPosition);

        var other = host.Runtime.CreateObject("other").transform;
        other.LocalPosition = new Vector3(1, 1, 0);
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 1, 0), other.LocalPosition);
        // Other is already a child of parent, so this would close a loop in the hierarchy and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(other));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var host = TestGame.Start();
        var p = host.Runtime.CreateObject("p").transform;
        var a = host.Runtime.CreateObject("a", p).transform;
        var b = host.Runtime.CreateObject("b", p).transform;
        a.SetAsLastSibling();
        Assert.Same(b, p.GetChild(0));
        // Moving a behind b leaves the order b, a, so a has index 1.
        Assert.Equal(1, a.GetSiblingIndex());
        a.SetSiblingIndex(0);
        Assert.Same(a, p.GetChild(0));
    }
}
