/*
 * Checks the 2D matrix helper and the transform hierarchy built on parent links: conversion
 * between local and world space, reparenting, and rotation under mirrored parents. Each test
 * builds a small chain of objects, changes one of them and reads the results through the
 * world-space properties. Near does the comparison for vectors, since the values pass through
 * sines and cosines.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// No frame is stepped in these tests; transform values are read directly after they are set.
    /// </summary>
    private readonly Engine.Loop.GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// Passes only when the distance is strictly below eps, so a NaN result fails as well.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Matrix_helper_uses_the_column_vector_convention()
    {
        // Translate after rotating 90 degrees: (1, 0) -> (0, 1) -> (10, 1).
        var m = MatrixHelper.TRS(new Vector2(10, 0), 90, Vector2.One);
        Near(new Vector2(10, 1), MatrixHelper.MultiplyPoint(m, new Vector2(1, 0)));
        // With column vectors the translation sits in the last column, so row 0, column 3 holds
        // its x.
        Assert.Equal(10f, MatrixHelper.Get(m, 0, 3));

        // Compose(a, b) applies b first.
        var scale = MatrixHelper.TRS(Vector2.Zero, 0, new Vector2(2, 3));
        var move = MatrixHelper.TRS(new Vector2(1, 1), 0, Vector2.One);
        // Scaling first takes (1, 1) to (2, 3) and then to (3, 4). In the other order it moves to
        // (2, 2) and then scales to (4, 6).
        Near(new Vector2(3, 4), MatrixHelper.MultiplyPoint(MatrixHelper.Compose(move, scale), Vector2.One));
        Near(new Vector2(4, 6), MatrixHelper.MultiplyPoint(MatrixHelper.Compose(scale, move), Vector2.One));
        // A rotation has determinant 1 and a mirror on one axis makes it negative, whatever the
        // angle.
        Assert.True(MatrixHelper.Determinant2D(MatrixHelper.TRS(Vector2.Zero, 30, new Vector2(-1, 1))) < 0);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 3f, -2f)]
    [InlineData(45f, 2f, 2f, 0.5f, 7f)]
    [InlineData(-120f, 1f, -1f, -4f, 1.5f)]
    [InlineData(200f, 0.5f, 3f, 2f, 2f)]
    public void Points_round_trip_through_a_parent_chain(float rot, float sx, float sy, float px, float py)
    {
        var root = new GameObject("root");
        root.Transform.SetLocal(new Vector2(5, -3), rot, new Vector2(sx, sy));
        var mid = new GameObject("mid", root.Transform);
        mid.Transform.SetLocal(new Vector2(1, 2), 30, new Vector2(2, 2));
        var leaf = new GameObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector2(0.5f, 0.25f);

        var p = new Vector2(px, py);
        Near(p, leaf.Transform.InverseTransformPoint(leaf.Transform.TransformPoint(p)));

        // The cached matrix follows a change up the chain.
        var before = leaf.Transform.Position;
        // The root has no parent, so this local move is also a world move, and the scales and
        // rotations below it must not alter the shift. The position was read beforehand, so a
        // stale cached value would show up here.
        root.Transform.LocalPosition += new Vector2(10, 0);
        Near(before + new Vector2(10, 0), leaf.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldStays)
    {
        var a = new GameObject("a");
        a.Transform.SetLocal(new Vector2(3, 4), 90, new Vector2(2, 2));
        var child = new GameObject("c");
        child.Transform.SetLocal(new Vector2(1, 1), 10, Vector2.One);

        child.Transform.SetParent(a.Transform, worldStays);

        if (worldStays)
        {
            Near(new Vector2(1, 1), child.Transform.Position);
            Assert.Equal(10f, child.Transform.Rotation, 3);
            // The parent's scale of 2 must be cancelled in the child's local scale for the world
            // scale to stay at one.
            Near(Vector2.One, child.Transform.LossyScale);
        }
        else
        {
            Near(new Vector2(1, 1), child.Transform.LocalPosition);
            // Here the child does move: (1, 1) is scaled to (2, 2), turned by 90 degrees to (-2,
            // 2) and shifted to (1, 6).
            Near(a.Transform.TransformPoint(new Vector2(1, 1)), child.Transform.Position);
        }
        Assert.Same(a.Transform, child.Transform.Parent);
        // A child is reachable through its parent, so it must leave the scene's list of roots.
        Assert.DoesNotContain(child, a.Scene.Roots);
    }

    /// <summary>
    /// The rows cover no mirror, one mirror, and two mirrors on different axes or on the same axis.
    /// One mirrored parent reverses the sense of turning, which two together restore.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f, -1f)]
    [InlineData(-2f, 2f, -1f, 1f)]
    public void World_rotation_reads_back_what_was_set_under_mirrored_parents(float ax, float ay, float bx, float by)
    {
        var a = new GameObject("a");
        a.Transform.SetLocal(Vector2.Zero, 25, new Vector2(ax, ay));
        var b = new GameObject("b", a.Transform);
        b.Transform.SetLocal(new Vector2(1, 0), -70, new Vector2(bx, by));
        var c = new GameObject("c", b.Transform);

        // The world angle is set, so the setter has to work out a local angle through both
        // parents.
        c.Transform.Rotation = 30;

        Assert.Equal(30f, c.Transform.Rotation, 3);
        // The world x axis of the child agrees with rotation and lossy scale.
        var right = c.Transform.TransformDirection(Vector2.UnitX);
        var scale = c.Transform.LossyScale;
        float rad = 30 * MathF.PI / 180;
        // The direction carries the scale, and a negative x scale flips it; rotation and scale
        // therefore have to be consistent as a pair, not just singly.
        Near(new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * scale.X, right);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // The first object is already the parent of the second, so accepting this would close a
        // loop and a walk up the parents would have no end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
