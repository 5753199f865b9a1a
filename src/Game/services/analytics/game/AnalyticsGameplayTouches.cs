/*
 * Turns touch-downs during a running battle into SceneObjectTapped events. Create puts the
 * component on a new child object and hands it the touch input, while Init has to supply the
 * battle core before a tap can be reported. The subscription to the input follows the component's
 * enabled state. On each touch the handler checks the simulation, Classify looks up the body under
 * the point, and an event is raised only when that gives a reason.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Battle;
using Gameplay.Simulation;
using VEventManager;
using VModules.Analytics;

namespace Analytics;

/// <summary>Reports what the player tapped during a battle: a castle, a king, a gadget or a weapon of either side.</summary>
public sealed class AnalyticsGameplayTouches : Component
{
    /// <summary>The part layers (22 to 25) and the unit layers (28, 29) of both sides.</summary>
    public const int TappableLayers = (1 << 22) | (1 << 23) | (1 << 24) | (1 << 25) | (1 << 28) | (1 << 29);

    private GameplaySingleTouchInput? m_touch;
    private GameplayCore? m_core;
    /// <summary>
    /// Keeps the handler attached at most once, since both SetTouch and OnEnable may call
    /// StartListening.
    /// </summary>
    private bool m_listening;

    public static AnalyticsGameplayTouches Create(Transform parent, GameplaySingleTouchInput touch)
    {
        var touches = new GameObject("AnalyticsGameplayTouches", parent).AddComponent<AnalyticsGameplayTouches>();
        touches.SetTouch(touch);
        return touches;
    }

    public void SetTouch(GameplaySingleTouchInput touch)
    {
        // Must run before the field is overwritten, or the old input would keep calling this
        // component and could no longer be unsubscribed.
        StopListening();
        m_touch = touch;
        // A disabled component only remembers the input here; OnEnable subscribes later.
        if (IsActiveAndEnabled) StartListening();
    }

    public void Init(GameplayCore core) => m_core = core;

    protected override void OnEnable() => StartListening();

    protected override void OnDisable() => StopListening();

    private void StartListening()
    {
        if (m_listening || m_touch == null) return;
        m_touch.onDown += OnFirstTouchDown;
        m_listening = true;
    }

    private void StopListening()
    {
        if (!m_listening || m_touch == null) return;
        m_touch.onDown -= OnFirstTouchDown;
        m_listening = false;
    }

    private void OnFirstTouchDown(GameplaySingleTouchInput touch)
    {
        // The core can be destroyed while this reference remains, so a destroyed one counts as no
        // battle.
        var simulation = m_core != null && !m_core.IsDestroyed ? m_core.simulation : null;
        if (simulation == null || simulation.isFinished) return;
        PhysicsScene2D physics;
        try
        {
            physics = simulation.physics;
        }
        catch (InvalidOperationException)
        {
            return; // the fight has not started its simulation yet
        }
        var reason = Classify(physics, touch.world2DPosition);
        if (reason != null) EventManager.Instance.Raise(new SceneObjectTapped(reason.Value));
    }

    /// <summary>What a tap at the point hit, or none: empty ground, bullets, shields and other things are not reported.</summary>
    public static SceneObjectTapped.Reason? Classify(PhysicsScene2D physics, Vector2 point)
    {
        // The mask filters by the collider's layer, but the switch reads the layer of the
        // rigidbody's object, which can differ; a body on a layer outside the cases gives null.
        var body = physics.OverlapPoint(point, TappableLayers)?.AttachedRigidbody;
        if (body == null) return null;
        switch (body.GameObject.Layer)
        {
            case 22 or 24: return SceneObjectTapped.Reason.OpponentCastle;
            case 23 or 25: return SceneObjectTapped.Reason.PlayerCastle;
            case 28:
                return Unit(body, SceneObjectTapped.Reason.OpponentKing, SceneObjectTapped.Reason.OpponentGadget, SceneObjectTapped.Reason.OpponentWeapon);
            case 29:
                return Unit(body, SceneObjectTapped.Reason.PlayerKing, SceneObjectTapped.Reason.PlayerGadget, SceneObjectTapped.Reason.PlayerWeapon);
            default: return null;
        }
    }

    /// <summary>
    /// Both sides share this lookup and differ only in the reasons passed in. A body with no
    /// PhysicalUnit on itself or its parents, or with another kind of unit, gives null and so no
    /// event.
    /// </summary>
    private static SceneObjectTapped.Reason? Unit(Rigidbody2D body, SceneObjectTapped.Reason king, SceneObjectTapped.Reason gadget, SceneObjectTapped.Reason weapon) =>
        body.GameObject.GetComponentInParent<PhysicalUnit>() switch
        {
            PhysicalKing => king,
            PhysicalGadget => gadget,
            PhysicalWeapon => weapon,
            _ => null,
        };
}
