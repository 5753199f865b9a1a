using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// The battle camera as a scene holds it: a blender on the camera, a virtual camera framing the
/// target group, the anchors of the default frame and the camera's shake and zoom animations.
/// </summary>
public static class BattleCameraRig
{
    /// <summary>Where the default frame's anchors stand before the castles widen them (world units).</summary>
    public static readonly Vector2 DefaultMin = new(-6f, -3f), DefaultMax = new(6f, 15f);

    private static AnimatorController? s_controller;

    public static GameplayCameraController Build(Engine.Rendering.Camera camera, Transform? parent = null)
    {
        var brain = camera.GameObject.GetOrAddComponent<CameraBrain>();
        brain.DefaultBlendTime = 0f;
        var rig = new GameObject("BattleCamera", parent);
        rig.Transform.Position = camera.Transform.Position;
        rig.Transform.LocalZ = camera.Transform.LocalZ;
        var group = rig.AddComponent<CameraTargetGroup>();
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.Follow = group;
        virtualCamera.OrthographicSize = camera.OrthographicSize;
        // The alignment measures the group against the span this angle covers at the camera's depth.
        virtualCamera.FieldOfView = 110f;
        virtualCamera.Framing.GroupFramingSize = 1f;
        virtualCamera.Framing.FramingMode = GroupFramingMode.HorizontalAndVertical;
        virtualCamera.Framing.Damping = 0.8f;
        virtualCamera.Framing.MinimumOrthoSize = 6f;
        var min = new GameObject("DefaultRectMin", rig.Transform);
        min.Transform.Position = DefaultMin;
        var max = new GameObject("DefaultRectMax", rig.Transform);
        max.Transform.Position = DefaultMax;
        var anchors = rig.AddComponent<CameraAnchorsGroupOffset>();
        anchors.targetGroup = group;
        anchors.fixedRadius = 0.8f;
                anchors.defaultRectMin = min.Transform;
        anchors.defaultRectMax = max.Transform;
        var alignment = rig.AddComponent<CameraAnchorsGroupAlignment>();
        alignment.targetGroup = group;
        alignment.virtualCamera = virtualCamera;
        // The group as low as the alignment lets it: the ground sits just above the bottom buttons, the sky
        // above the castles stays free for the shots and the HUD.
        alignment.offset = 1f;
        var animator = rig.AddComponent<Animator>();
        animator.RuntimeAnimatorController = s_controller ??= Controller();
        var controller = rig.AddComponent<GameplayCameraController>();
        controller.animator = animator;
        controller.anchorsGroup = anchors;
        controller.brain = brain;
        return controller;
    }

    private static AnimationCurve Wobble(float duration, float amplitude, int swings, float phase)
    {
        var keys = new List<Keyframe>();
        for (int i = 0; i <= swings; i++)
        {
            float t = duration * i / swings;
            float decay = 1f - (float)i / swings;
            float sign = (i + (phase > 0 ? 1 : 0)) % 2 == 0 ? 1f : -1f;
            keys.Add(new Keyframe(t, i == 0 || i == swings ? 0f : sign * amplitude * decay * decay));
        }
        return new AnimationCurve(keys.ToArray());
    }

    private static AnimationClip Shake(string name, float duration, float amplitude, int swings, bool loop = false)
    {
        var clip = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.ClampForever };
        clip.SetCurve("", "VirtualCamera", "Offset.x", Wobble(duration, amplitude, swings, 0f));
        clip.SetCurve("", "VirtualCamera", "Offset.y", Wobble(duration, amplitude * 0.8f, swings, 1f));
        clip.SetCurve("", "CameraAnchorsGroupOffset", "m_animatedRadius", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(duration, 0f)));
        return clip;
    }

    /// <summary>
    /// Rest; a short zoom-in when the fight starts; shakes of three strengths; a low rumble while the
    /// lava rises. Every shake returns to the rumble or to rest.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("BattleCamera");
        c.AddParameter("ShakeByLava", AnimatorControllerParameterType.Bool);
        foreach (var trigger in new[] { "ShakeByCastleDestruction", "ShakeByMurder", "ShakeByPartDestruction", "Start", "Reset" })
            c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        c.AddState("Rest", Shake("Rest", 1f, 0f, 2, loop: true));
        var start = new AnimationClip("Start") { WrapMode = WrapMode.ClampForever };
        start.SetCurve("", "CameraAnchorsGroupOffset", "m_animatedRadius", new AnimationCurve(new Keyframe(0f, 3f), new Keyframe(1.2f, 0f)));
        start.SetCurve("", "VirtualCamera", "Offset.x", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.2f, 0f)));
        start.SetCurve("", "VirtualCamera", "Offset.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.2f, 0f)));
        var lava = c.AddState("Lava", Shake("Lava", 0.6f, 0.06f, 8, loop: true));
        lava.AddTransition("Rest", new AnimatorCondition(AnimatorConditionMode.IfNot, "ShakeByLava"));
        foreach (var (state, clip) in new[]
        {
            ("Start", start),
            ("CastleDestruction", Shake("CastleDestruction", 0.9f, 0.55f, 10)),
            ("Murder", Shake("Murder", 0.45f, 0.3f, 6)),
            ("PartDestruction", Shake("PartDestruction", 0.25f, 0.14f, 4)),
        })
        {
            var s = c.AddState(state, clip);
            s.AddExitTransition("Lava", 1f, new AnimatorCondition(AnimatorConditionMode.If, "ShakeByLava"));
            s.AddExitTransition("Rest", 1f);
        }
        c.AddAnyStateTransition("Rest", new AnimatorCondition(AnimatorConditionMode.If, "Reset"));
        c.AddAnyStateTransition("Start", new AnimatorCondition(AnimatorConditionMode.If, "Start"));
        c.AddAnyStateTransition("CastleDestruction", new AnimatorCondition(AnimatorConditionMode.If, "ShakeByCastleDestruction"));
        c.AddAnyStateTransition("Murder", new AnimatorCondition(AnimatorConditionMode.If, "ShakeByMurder"));
        c.AddAnyStateTransition("PartDestruction", new AnimatorCondition(AnimatorConditionMode.If, "ShakeByPartDestruction"));
        c.AddTransitionFromRestToLava();
        return c;
    }

    private static void AddTransitionFromRestToLava(this AnimatorController c) =>
        c.FindState("Rest")!.AddTransition("Lava", new AnimatorCondition(AnimatorConditionMode.If, "ShakeByLava"));
}
