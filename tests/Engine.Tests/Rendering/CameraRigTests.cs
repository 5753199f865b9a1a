/*
 * Checks the camera rig from target to picture: a CameraTargetGroup reduces its members to a
 * position and a box, a VirtualCamera frames that group, and a CameraBrain picks a virtual camera
 * and moves the output camera. The group must be refreshed before the brain steps, either by a
 * loop frame or by DoUpdate, or the brain would frame old data. The tests step the brain by hand
 * with chosen times, so the positions can be worked out exactly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraRigTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    private static Transform At(float x, float y) => new GameObject($"t{x},{y}") { }.Transform.Also(t => t.Position = new Vector2(x, y));

    [Fact]
    public void The_group_is_weighted_and_its_box_covers_each_member_radius()
    {
        var group = new GameObject("group").AddComponent<CameraTargetGroup>();
        group.AddMember(At(0, 0), 1, 1);
        group.AddMember(At(10, 0), 3, 2);
        group.AddMember(At(100, 100), 0, 5); // no weight: left out
        group.DoUpdate();
        // The position is the weighted mean, (0 * 1 + 10 * 3) / 4 = 7.5. The box joins each
        // weighted member's position plus and minus its radius: X runs from 0 - 1 to 10 + 2, and Y
        // is -2 to 2 from the larger radius.
        Assert.Equal(new Vector3(7.5f, 0, 0), group.Position);
        Assert.Equal(new Vector3(-1, -2, 0), group.BoundingBox.Min);
        Assert.Equal(new Vector3(12, 2, 0), group.BoundingBox.Max);

        // Takes out the member at (10, 0), so the one at the origin alone decides the position;
        // the weightless one still counts for nothing.
        group.RemoveMember(group.Targets[1].Object!);
        group.RemoveMember(At(5, 5)); // not a member: nothing happens
        group.DoUpdate();
        Assert.Equal(Vector3.Zero, group.Position);
        group.Clear();
        group.DoUpdate();
        Assert.True(group.IsEmpty);
    }

    [Fact]
    public void A_manually_updated_brain_frames_the_group_at_the_asked_screen_height()
    {
        var group = new GameObject("group").AddComponent<CameraTargetGroup>();
        group.AddMember(At(-4, 0), 1, 0);
        group.AddMember(At(4, 2), 1, 0);
        var vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        vcam.Follow = group;
        vcam.Framing.GroupFramingSize = 0.5f;
        vcam.Framing.FramingMode = GroupFramingMode.Vertical;
        vcam.Framing.ScreenY = 0.25f;
        var brain = new GameObject("camera").AddComponent<CameraBrain>();
        brain.UpdateMethod = BrainUpdateMethod.ManualUpdate;
        var camera = brain.OutputCamera;

        m_loop.Frame(0.02f); // late update refreshes the group; the brain waits to be asked
        Assert.Equal(Vector2.Zero, camera.Transform.Position);
        brain.ManualUpdate();

        Assert.Equal(2f, camera.OrthographicSize, 4); // a box 2 high fills half of a view 4 high
        // The box centre is (0, 1). To show it at a quarter of a view 4 high, the camera has to
        // sit 1 unit above it, at Y 2.
        var screen = camera.WorldToViewportPoint(new Vector3(group.BoundingBox.Center.X, group.BoundingBox.Center.Y, 0));
        Assert.Equal(0.5f, screen.X, 4);
        Assert.Equal(0.25f, screen.Y, 4);
    }

    [Fact]
    public void Inside_the_dead_zone_band_the_camera_stays_and_outside_it_follows_to_the_edge()
    {
        var group = new GameObject("group").AddComponent<CameraTargetGroup>();
        var target = At(0, 0);
        group.AddMember(target, 1, 1);
        var vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        vcam.Follow = group;
        vcam.Framing.GroupFramingSize = 0.5f;
        vcam.Framing.FramingMode = GroupFramingMode.Vertical;
        vcam.Framing.DeadZoneHeight = 0.5f; // a band half the view high: ±1 unit at size 2
        var brain = new GameObject("camera").AddComponent<CameraBrain>();
        // Refreshes the group first, so the brain sees the target's new position within the same
        // step.
        void Step() { group.DoUpdate(); brain.Step(0.1f); }

        Step();
        Assert.Equal(0f, brain.OutputCamera.Transform.Position.Y, 4);
        // 0.8 is inside the band of ±1 around the camera, so nothing moves.
        target.Position = new Vector2(0, 0.8f);
        Step();
        Assert.Equal(0f, brain.OutputCamera.Transform.Position.Y, 4);
        target.Position = new Vector2(0, 5f);
        Step();
        // The camera moves only until the target touches the band's edge: 5 - 1 = 4. The target is
        // then 1 unit above the centre of a view 4 high, which is 0.5 + 1 / 4 = 0.75.
        Assert.Equal(4f, brain.OutputCamera.Transform.Position.Y, 4);
        Assert.Equal(0.75f, brain.OutputCamera.WorldToViewportPoint(new Vector3(0, 5, 0)).Y, 4);
    }

    [Fact]
    public void A_brain_only_takes_virtual_cameras_on_layers_its_camera_draws()
    {
        var brain = new GameObject("camera").AddComponent<CameraBrain>();
        // Draws every layer but 5, so the camera on layer 5 loses in spite of its higher priority.
        brain.OutputCamera.CullingMask = ~(1 << 5);
        var near = new GameObject("near").AddComponent<VirtualCamera>();
        var elsewhere = new GameObject("elsewhere") { Layer = 5 }.AddComponent<VirtualCamera>();
        elsewhere.Priority = 99;
        brain.Step(0);
        Assert.Same(near, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Switching_cameras_blends_and_a_shake_adds_its_curves_then_ends()
    {
        var a = new GameObject("a").AddComponent<VirtualCamera>();
        a.Transform.Position = new Vector2(0, 0);
        var brain = new GameObject("camera").AddComponent<CameraBrain>();
        brain.UpdateMethod = BrainUpdateMethod.ManualUpdate;
        brain.DefaultBlendTime = 1;
        // Makes a the active camera before b exists; without an earlier camera there would be
        // nothing to blend from.
        brain.Step(0.1f);
        var b = new GameObject("b").AddComponent<VirtualCamera>();
        b.Transform.Position = new Vector2(10, 0);
        b.Priority = 20;
        brain.Step(0.5f);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(5f, brain.OutputCamera.Transform.Position.X, 3); // halfway, eased
        // Brings the blend to 1.1 s, past its length of 1 s.
        brain.Step(0.6f);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.OutputCamera.Transform.Position.X, 4);

        var shake = b.GameObject.AddComponent<CameraShake>();
        shake.Play(new ShakeDefinition { X = AnimationCurve.Linear(0, 1, 1, 0), Amplitude = 2 });
        shake.Play(new ShakeDefinition { Y = AnimationCurve.Linear(0, 1, 0.5f, 1) });
        shake.Step(0.25f);
        brain.Step(0);
        // At 0.25 s the X curve has fallen from 1 to 0.75, and amplitude 2 makes that 1.5 on top
        // of the 10 from the camera. The Y curve is a constant 1. The brain steps by 0 to pick up
        // the offset without moving time on.
        Assert.Equal(new Vector2(11.5f, 1), brain.OutputCamera.Transform.Position);
        // The shakes are now at 1.25 s, beyond the end of both curves (1 s and 0.5 s), so the
        // offset goes away completely.
        shake.Step(1);
        brain.Step(0);
        Assert.Equal(0, shake.RunningCount);
        Assert.Equal(new Vector2(10, 0), brain.OutputCamera.Transform.Position);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action on the value and returns that same value, so an object can be set up inside
    /// an expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
