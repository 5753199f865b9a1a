using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using EventBuses;
using Game.Battle.View;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Battle;

/// <summary>
/// The members the battle camera keeps in view: every living unit, with a radius the camera's
/// animations can grow, and two anchors spanning the castles as they stood at the start.
/// </summary>
public sealed class CameraAnchorsGroupOffset : Component
{
    public const float AnchorRadius = 0.77f;

    private CameraTargetGroup? m_targetGroup;
    private float m_animatedRadius;
    private float m_fixedRadius;
    private float m_leftAnchorAdditionalOffset;
    private float m_rightAnchorAdditionalOffset;
    private Transform? m_defaultRectMin;
    private Transform? m_defaultRectMax;
    private readonly List<Transform> m_temporary = new();

    static CameraAnchorsGroupOffset() =>
        AnimatableProperties.RegisterFloat<CameraAnchorsGroupOffset>("m_animatedRadius", c => c.m_animatedRadius, (c, v) => c.m_animatedRadius = v);

    public CameraTargetGroup? targetGroup { get => m_targetGroup; set => m_targetGroup = value; }
    public float animatedRadius { get => m_animatedRadius; set => m_animatedRadius = value; }
    public float fixedRadius { get => m_fixedRadius; set => m_fixedRadius = value; }
    public float leftAnchorAdditionalOffset { get => m_leftAnchorAdditionalOffset; set => m_leftAnchorAdditionalOffset = value; }
    public float rightAnchorAdditionalOffset { get => m_rightAnchorAdditionalOffset; set => m_rightAnchorAdditionalOffset = value; }
    public Transform? defaultRectMin { get => m_defaultRectMin; set => m_defaultRectMin = value; }
    public Transform? defaultRectMax { get => m_defaultRectMax; set => m_defaultRectMax = value; }

    public float radius => m_animatedRadius + m_fixedRadius;

    public void Add(Transform target) => m_targetGroup?.AddMember(target, 1f, radius);

    public void Remove(Transform target) => m_targetGroup?.RemoveMember(target);

    public void Clear()
    {
        if (m_targetGroup == null) return;
        m_temporary.Clear();
        foreach (var member in m_targetGroup.Targets)
            if (member.Object != null) m_temporary.Add(member.Object);
        for (int i = m_temporary.Count - 1; i >= 0; i--) m_targetGroup.RemoveMember(m_temporary[i]);
        m_temporary.Clear();
    }

    /// <summary>Widens the anchors to the rectangle (never narrowing them) and adds them to the group.</summary>
    public void ApplyDefaultRect(Rect rect)
    {
        if (m_defaultRectMin is { } min)
            min.Position = new Vector2(Math.Min(min.Position.X, rect.XMin) - m_leftAnchorAdditionalOffset, Math.Min(min.Position.Y, rect.YMin));
        if (m_defaultRectMax is { } max)
            max.Position = new Vector2(Math.Max(max.Position.X, rect.XMax) + m_rightAnchorAdditionalOffset, Math.Max(max.Position.Y, rect.YMax));
        if (m_targetGroup == null) return;
        if (m_defaultRectMin != null) m_targetGroup.AddMember(m_defaultRectMin, 1f, AnchorRadius);
        if (m_defaultRectMax != null) m_targetGroup.AddMember(m_defaultRectMax, 1f, AnchorRadius);
        m_targetGroup.DoUpdate();
    }

    private Transform? m_livingMin;
    private Transform? m_livingMax;

    /// <summary>The corners of the castles' living parts as the group frames them; none until the first rectangle.</summary>
    public Transform? livingMin => m_livingMin;
    public Transform? livingMax => m_livingMax;

    /// <summary>
    /// Keeps a rectangle (the castles' living parts) inside the frame as two more members: parts slide
    /// and fall far from the units and from the anchors the fight started with. None takes them out.
    /// </summary>
    public void FrameLiving(Rect? rect)
    {
        if (m_targetGroup == null) return;
        if (rect is not { } r)
        {
            if (m_livingMin != null) m_targetGroup.RemoveMember(m_livingMin);
            if (m_livingMax != null) m_targetGroup.RemoveMember(m_livingMax);
            return;
        }
        m_livingMin ??= new GameObject("LivingCastlesMin", Transform).Transform;
        m_livingMax ??= new GameObject("LivingCastlesMax", Transform).Transform;
        m_livingMin.Position = r.Min;
        m_livingMax.Position = r.Max;
        if (m_targetGroup.FindMember(m_livingMin) < 0) m_targetGroup.AddMember(m_livingMin, 1f, radius);
        if (m_targetGroup.FindMember(m_livingMax) < 0) m_targetGroup.AddMember(m_livingMax, 1f, radius);
    }

    protected override void Update()
    {
        if (m_targetGroup == null) return;
        float r = radius;
        foreach (var member in m_targetGroup.Targets) member.Radius = r;
    }
}

/// <summary>Places the group at its vertical position on the screen every frame.</summary>
public sealed class CameraAnchorsGroupAlignment : Component
{
    private CameraTargetGroup? m_targetGroup;
    private VirtualCamera? m_camera;
    private float m_offset = 0.5f;
    private GroupFramingStage? m_transposer;

    public CameraTargetGroup? targetGroup { get => m_targetGroup; set => m_targetGroup = value; }
    public VirtualCamera? virtualCamera { get => m_camera; set => m_camera = value; }
    public float offset { get => m_offset; set => m_offset = value; }

    protected override void Start() => m_transposer = m_camera?.GetFramingStage();

    /// <summary>
    /// The group's screen height as a share of what the view spans at its depth, turned into the
    /// screen position of its centre: the offset slides it from one margin (0) to the other (1).
    /// </summary>
    public static float ScreenPosition(float height, float centreDepth, float depthHalfExtent, float cameraDepth, float fieldOfView, float offset)
    {
        float h = height;
        if (centreDepth > depthHalfExtent) h = h * (centreDepth - depthHalfExtent) / centreDepth;
        float view = 2f * Math.Abs(cameraDepth) * 2f * MathF.Tan(fieldOfView * 0.0174533f * 0.5f);
        if (view - h <= 0f) return 0f;
        float r = (view - h) / view;
        return r + (1f - 2f * r) * Math.Clamp(offset, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (m_targetGroup == null || m_camera == null) return;
        m_transposer ??= m_camera.GetFramingStage();
        var box = m_targetGroup.BoundingBox;
        float cameraDepth = RenderPipeline.WorldZ(m_camera.Transform);
        float centreDepth = box.Center.Z - cameraDepth;
        m_transposer.ScreenY = ScreenPosition(box.Size.Y, centreDepth, box.Extents.Z, cameraDepth, m_camera.FieldOfView, m_offset);
    }
}

/// <summary>
/// The battle camera's link to the fight: units join and leave the framed group as the simulation
/// makes and loses them, and the fight's violent moments fire the camera's shake animations.
/// </summary>
public sealed class GameplayCameraController : Component
{
    public static readonly int ShakeByLava = Animator.StringToHash("ShakeByLava");
    public static readonly int ShakeByCastleDestruction = Animator.StringToHash("ShakeByCastleDestruction");
    public static readonly int ShakeByMurder = Animator.StringToHash("ShakeByMurder");
    public static readonly int ShakeByPartDestruction = Animator.StringToHash("ShakeByPartDestruction");
    public static readonly int StartHash = Animator.StringToHash("Start");
    public static readonly int ResetHash = Animator.StringToHash("Reset");

    private Animator? m_animator;
    private CameraAnchorsGroupOffset? m_anchorsGroup;
    private bool m_shakeByKingMurder = true;
    private bool m_shakeByWeaponMurder = true;
    private bool m_shakeByGadgetMurder = true;
    private GameplayReadOnlyEventBus? m_eventBus;
    private GameplayView? m_view;
    private EventBusToken<GameplayEvent>? m_eventsToken;
    private CameraBrain? m_brain;

    public Animator? animator { get => m_animator; set => m_animator = value; }
    public CameraAnchorsGroupOffset? anchorsGroup { get => m_anchorsGroup; set => m_anchorsGroup = value; }
    public bool shakeByKingMurder { get => m_shakeByKingMurder; set => m_shakeByKingMurder = value; }
    public bool shakeByWeaponMurder { get => m_shakeByWeaponMurder; set => m_shakeByWeaponMurder = value; }
    public bool shakeByGadgetMurder { get => m_shakeByGadgetMurder; set => m_shakeByGadgetMurder = value; }

    /// <summary>The blender of the battle camera, updated once by hand when the castles are framed.</summary>
    public CameraBrain? brain { get => m_brain; set => m_brain = value; }

    public void Init(GameplayReadOnlyEventBus eventBus, GameplayView? view)
    {
        Trigger(ResetHash);
        m_eventBus = eventBus;
        m_view = view;
        m_eventsToken?.Dispose();
        var token = m_eventsToken = eventBus.GetToken();
        token.Add<EntityCreated<PhysicalKing, IBlueprintUnit>>(e => m_anchorsGroup?.Add(e.entity.Transform));
        token.Add<EntityCreated<PhysicalGadget, IBlueprintUnit>>(e => m_anchorsGroup?.Add(e.entity.Transform));
        token.Add<EntityCreated<PhysicalWeapon, IBlueprintWeapon>>(e => m_anchorsGroup?.Add(e.entity.Transform));
        token.Add<EntityCreated<PhysicalDeathWall, BlueprintDeathWall>>(_ => SetBool(ShakeByLava, true));
        token.Add<EntityDestroyed<PhysicalDeathWall>>(_ => SetBool(ShakeByLava, false));
        token.Add<EntityDestroyed<PhysicalKing>>(e => Lost(e.entity, m_shakeByKingMurder));
        token.Add<EntityDestroyed<PhysicalGadget>>(e => Lost(e.entity, m_shakeByGadgetMurder));
        token.Add<EntityDestroyed<PhysicalWeapon>>(e => Lost(e.entity, m_shakeByWeaponMurder));
        token.Add<CastleFell>(_ => Trigger(ShakeByCastleDestruction));
        // An ultimate's strike shakes as hard as a castle's fall: it is the fight's big moment.
        token.Add<UltimateHit>(_ => Trigger(ShakeByCastleDestruction));
        token.Add<LargeDestructionOccurred>(_ => Trigger(ShakeByPartDestruction));
    }

    public void ApplyDefaultRect()
    {
        // Both sides' visuals, not the arena's decoration: the meadow spans the whole world and would
        // frame the castles as specks.
        var rect = m_view == null ? null
            : AabbCalculator.CalculateAabb(new[] { m_view.GetAabbByMask(new IdentificatorMask(PlayerId.Player)), m_view.GetAabbByMask(new IdentificatorMask(PlayerId.Opponent)) });
        if (rect is { } frame) m_anchorsGroup?.ApplyDefaultRect(frame);
        // The first frame already shows the castles framed: no easing in from wherever the camera was.
        m_brain?.Step(-1f);
    }

    public void StartAnimations() => Trigger(StartHash);

    // Before the group measures itself in the late step: this frame's parts, where the view drew them.
    protected override void Update() => m_anchorsGroup?.FrameLiving(m_view?.partsView?.GetAabbByMask(new IdentificatorMask()));

    private void Lost(PhysicalEntity entity, bool shake)
    {
        m_anchorsGroup?.Remove(entity.Transform);
        if (shake) Trigger(ShakeByMurder);
    }

    private void Trigger(int hash)
    {
        if (m_animator is { HasController: true }) m_animator.SetTrigger(hash);
    }

    private void SetBool(int hash, bool value)
    {
        if (m_animator is { HasController: true }) m_animator.SetBool(hash, value);
    }

    protected override void OnDestroy()
    {
        if (m_eventBus == null) return;
        m_eventsToken?.Dispose();
        m_eventsToken = null;
    }
}
