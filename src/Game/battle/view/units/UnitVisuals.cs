using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Game.Battle.View;

public interface IVisualUnit
{
    PhysicalUnit? physicalUnit { get; }
}

/// <summary>Something a unit shows beside its own picture (its area, its speed-up glow).</summary>
public abstract class AUnitEffect : Component
{
    protected GameplayView? m_view;
    protected IVisualUnit? m_visualUnit;

    protected override bool WantsLoop => false;

    public virtual void Init(GameplayView view, IVisualUnit unit)
    {
        m_view = view;
        m_visualUnit = unit;
    }

    public abstract void CustomUpdate(float dt, float unscaledDt);
}

/// <summary>
/// The circle a gadget acts in: a workshop look in the workshop, a gameplay look in a fight that grows
/// in when shown and shrinks away when hidden.
/// </summary>
public sealed class AreaUnitEffect : AUnitEffect
{
    private const float ShowTime = 0.25f;

    private Transform? m_area;
    private GameObject? m_workshopArea;
    private GameObject? m_gameplayArea;
    private bool m_isGameplayEffectShown;
    private float m_visibility;

    public Transform? area { get => m_area; set => m_area = value; }
    public GameObject? workshopArea { get => m_workshopArea; set => m_workshopArea = value; }
    public GameObject? gameplayArea { get => m_gameplayArea; set => m_gameplayArea = value; }

    private bool gameplayAreaAvailable => m_view is { isWorkshopEditor: false, isPhysicalVisualization: true };

    public override void Init(GameplayView view, IVisualUnit unit)
    {
        base.Init(view, unit);
        SetRadius(0f);
        m_workshopArea?.SetActive(view.isWorkshopEditor);
        m_gameplayArea?.SetActive(gameplayAreaAvailable);
        m_isGameplayEffectShown = false;
        m_visibility = 0f;
        ApplyVisibility();
    }

    public void SetRadius(float r)
    {
        if (m_area != null) m_area.LocalScale = new Vector2(2f * r, 2f * r);
    }

    public bool isGameplayEffectShown
    {
        get => m_isGameplayEffectShown;
        set
        {
            if (value == m_isGameplayEffectShown || !gameplayAreaAvailable) return;
            if (value && m_view?.simulation is { isFinished: true }) return;
            m_isGameplayEffectShown = value;
        }
    }

    public float visibility => m_visibility;

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        if (m_view?.simulation is { isFinished: true }) isGameplayEffectShown = false;
        float target = m_isGameplayEffectShown ? 1f : 0f;
        m_visibility = target > m_visibility ? Math.Min(target, m_visibility + dt / ShowTime) : Math.Max(target, m_visibility - dt / ShowTime);
        ApplyVisibility();
    }

    private void ApplyVisibility()
    {
        if (m_gameplayArea == null || !gameplayAreaAvailable) return;
        float t = m_visibility;
        // Eased out, with a little overshoot, as a pop.
        float s = t <= 0f ? 0f : 1f + 2.2f * MathF.Pow(t - 1f, 3) + 1.2f * MathF.Pow(t - 1f, 2);
        m_gameplayArea.Transform.LocalScale = Vector2.One * Math.Max(0f, s);
        m_gameplayArea.SetActive(t > 0f);
    }
}

/// <summary>A glow shown while the unit stands in a trumpeter's speed-up area.</summary>
public sealed class SpeedupUnitEffect : AUnitEffect
{
    private GameObject? m_effect;

    public GameObject? effect { get => m_effect; set => m_effect = value; }

    public override void Init(GameplayView view, IVisualUnit unit)
    {
        base.Init(view, unit);
        m_effect?.SetActive(false);
    }

    // A unit no trumpeter can reach never glows.
    public override void CustomUpdate(float dt, float unscaledDt) =>
        m_effect?.SetActive(m_visualUnit?.physicalUnit is { } unit && unit.GetAreaReceiver<PhysicalTrumpeter>() != null && unit.hasSpeedup);
}

/// <summary>A drawn unit: its picture follows the body, and its unit effects run after it.</summary>
public abstract class VisualUnit<T> : VisualEntity<T>, IVisualUnit where T : PhysicalUnit
{
    protected AUnitEffect[] m_unitEffects = [];

    public AUnitEffect[] unitEffects { get => m_unitEffects; set => m_unitEffects = value; }
    public PhysicalUnit? physicalUnit => physicalEntity;

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        foreach (var effect in m_unitEffects) effect.Init(gameplayView, this);
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        foreach (var effect in m_unitEffects) effect.CustomUpdate(dt, unscaledDt);
    }

    // Units ride inside castle parts: their own pose is kept in the world.
    public override void SyncTransform()
    {
        if (physicalEntity is not { } unit) return;
        Transform.Position = unit.Transform.Position;
        Transform.Rotation = unit.Transform.Rotation;
    }
}

/// <summary>An animated unit with a mood: kings and gadgets.</summary>
public abstract class VisualCharacter<T> : VisualUnit<T> where T : PhysicalUnit
{
    protected string? m_destructionEffectTemplate;
    protected CharacterController? m_animationController;

    public string? destructionEffectTemplate { get => m_destructionEffectTemplate; set => m_destructionEffectTemplate = value; }
    public CharacterController? animations { get => m_animationController; set => m_animationController = value; }
    public override string? baseDestructionEffectTemplate => m_destructionEffectTemplate;

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        m_animationController?.Init();
    }

    public override void SyncTransform()
    {
        base.SyncTransform();
        // A cheering character stands upright, whatever the tilt of its body.
        if (m_animationController?.state.emotion == CharacterController.Emotion.Joy) Transform.Rotation = 0f;
    }
}

public sealed class VisualKing : VisualCharacter<PhysicalKing>
{
}

public class VisualGadget : VisualCharacter<PhysicalGadget>
{
    protected AreaUnitEffect? m_areaEffect;

    public AreaUnitEffect? areaEffect { get => m_areaEffect; set => m_areaEffect = value; }

    /// <summary>For a gadget whose area works all battle long: its area shows from the start, at its reach.</summary>
    protected void ShowAreaFromStart(float radius)
    {
        if (m_areaEffect == null) return;
        m_areaEffect.isGameplayEffectShown = true;
        m_areaEffect.SetRadius(radius);
    }
}

public sealed class VisualShield : VisualGadget
{
    private PhysicalShield? m_physicalShield;

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        m_physicalShield = physicalEntity as PhysicalShield;
        SyncShield();
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        SyncShield();
    }

    public void SyncShield()
    {
        if (m_physicalShield == null || m_areaEffect == null) return;
        m_areaEffect.SetRadius(m_physicalShield.radius);
        bool active = m_physicalShield.isActive;
        if (active == m_areaEffect.isGameplayEffectShown) return;
        m_areaEffect.isGameplayEffectShown = active;
        m_animationController?.SetAbility(active ? CharacterController.Ability.Ability0 : CharacterController.Ability.None);
    }
}

public sealed class VisualTelekinetic : VisualGadget
{
    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        ShowAreaFromStart((physicalEntity as PhysicalTelekinetic)?.radius ?? 0f);
    }
}

public sealed class VisualTrumpeter : VisualGadget
{
    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        ShowAreaFromStart((physicalEntity as PhysicalTrumpeter)?.radius ?? 0f);
    }
}

public sealed class VisualDummyCharacter : VisualGadget
{
}

/// <summary>A drawn weapon: it hears when its weapon starts, fires and ends a shot.</summary>
public class VisualWeapon : VisualUnit<PhysicalWeapon>
{
    protected string? m_destructionEffectTemplate;
    protected GameObject? m_turnByTurnSelection;

    public string? destructionEffectTemplate { get => m_destructionEffectTemplate; set => m_destructionEffectTemplate = value; }
    public GameObject? turnByTurnSelection { get => m_turnByTurnSelection; set => m_turnByTurnSelection = value; }
    public override string? baseDestructionEffectTemplate => m_destructionEffectTemplate;

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        if (m_turnByTurnSelection == null) return;
        bool turnByTurn = m_gameplayView?.managers?.experiments.IsExperimentEnabled(Game.App.Managers.ExperimentsManager.Experiment.TurnByTurn) ?? false;
        m_turnByTurnSelection.SetActive(turnByTurn && physicalEntity is { turnBuTurnIsMyTurn: true });
    }

    public virtual void OnStartShoot() { }
    public virtual void OnShoot(PhysicalWeapon.IShootInfo? shootInfo) { }
    public virtual void OnEndShoot() { }
}

/// <summary>Cannons, mortars and ghost cannons: the barrel turns with the aim and kicks back on a shot.</summary>
public class VisualBarrelWeapon : VisualWeapon
{
    public static readonly int ShotHash = Animator.StringToHash("Shot");

    protected Transform? m_base;
    protected Transform? m_barrel;
    protected bool m_hasRotation = true;
    protected float m_restAngle;
    protected Animator? m_barrelAnimator;

    public Transform? @base { get => m_base; set => m_base = value; }
    public Transform? barrel { get => m_barrel; set => m_barrel = value; }
    public bool hasRotation { get => m_hasRotation; set => m_hasRotation = value; }
    /// <summary>The barrel's turn where nothing aims it (a castle's preview, the workshop), as its picture was drawn.</summary>
    public float restAngle { get => m_restAngle; set => m_restAngle = value; }
    public Animator? barrelAnimator { get => m_barrelAnimator; set => m_barrelAnimator = value; }

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        SyncBarrelAngle();
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        SyncBarrelAngle();
    }

    private void SyncBarrelAngle()
    {
        if (!m_hasRotation || m_barrel == null) return;
        // Only a fight aims its weapons; a preview's or the workshop's barrel keeps its drawn turn.
        bool aimed = m_gameplayView is { isPhysicalVisualization: true, isWorkshopEditor: false } && physicalEntity is PhysicalBarrelWeapon;
        m_barrel.LocalRotation = aimed ? ((PhysicalBarrelWeapon)physicalEntity!).barrelAngle : m_restAngle;
    }

    public override void OnStartShoot()
    {
        if (m_barrelAnimator is { HasController: true }) m_barrelAnimator.SetTrigger(ShotHash);
    }
}

/// <summary>A laser: its ray shows while it fires, wider on an ultimate shot; its charge glows between shots.</summary>
public sealed class VisualLaser : VisualBarrelWeapon
{
    private VisualRay? m_ray;
    private GameObject? m_chargeFx;
    private Vector2 m_defaultRayScale = Vector2.One;

    public VisualRay? ray
    {
        get => m_ray;
        set
        {
            m_ray = value;
            if (value != null) m_defaultRayScale = value.Transform.LocalScale;
        }
    }

    public GameObject? chargeFx { get => m_chargeFx; set => m_chargeFx = value; }

    public override void OnInstantiated()
    {
        base.OnInstantiated();
        m_ray?.SetEnabled(false);
    }

    public override void OnStartShoot()
    {
        m_ray?.SetEnabled(true);
        m_chargeFx?.SetActive(false);
    }

    public override void OnShoot(PhysicalWeapon.IShootInfo? shootInfo)
    {
        if (m_ray == null || shootInfo is not PhysicalLaser.LaserShootInfo laser) return;
        float scale = (physicalEntity as PhysicalLaser)?.rayScale ?? 1f;
        m_ray.Transform.LocalScale = m_defaultRayScale * scale;
        m_ray.SetPoints(laser.startWorldPoint, laser.endWorldPoint);
    }

    public override void OnEndShoot()
    {
        m_ray?.SetEnabled(false);
        m_chargeFx?.SetActive(true);
    }
}

/// <summary>A ray between two world points: a glow at each end and its lines between them.</summary>
public sealed class VisualRay : Component
{
    private Transform? m_startFx;
    private Transform? m_endFx;
    private LineRenderer[] m_rays = [];
    private readonly List<float> m_widths = new();

    protected override bool WantsLoop => false;

    public Transform? startFx { get => m_startFx; set => m_startFx = value; }
    public Transform? endFx { get => m_endFx; set => m_endFx = value; }

    public LineRenderer[] rays
    {
        get => m_rays;
        set
        {
            m_rays = value;
            m_widths.Clear();
            foreach (var line in value) m_widths.Add(line.StartWidth);
            SetChildrenActive(Enabled);
        }
    }

    protected override void OnEnable() => SetChildrenActive(true);
    protected override void OnDisable() => SetChildrenActive(false);

    /// <summary>Switches the ray and its parts together, also while its object is not yet in the scene.</summary>
    public void SetEnabled(bool enabled)
    {
        Enabled = enabled;
        SetChildrenActive(enabled);
    }

    private void SetChildrenActive(bool active)
    {
        m_startFx?.GameObject.SetActive(active);
        m_endFx?.GameObject.SetActive(active);
        foreach (var line in m_rays) line.GameObject.SetActive(active);
    }

    public void SetPoints(Vector2 start, Vector2 end)
    {
        if (m_startFx != null) m_startFx.Position = start;
        if (m_endFx != null) m_endFx.Position = end;
        // The lines are drawn in the world; the ray's own scale is the width it is shown at.
        float width = Transform.LocalScale.Y;
        for (int i = 0; i < m_rays.Length; i++)
        {
            var line = m_rays[i];
            line.PositionCount = 2;
            line.SetPosition(0, start);
            line.SetPosition(1, end);
            line.StartWidth = line.EndWidth = m_widths[i] * width;
        }
    }
}
