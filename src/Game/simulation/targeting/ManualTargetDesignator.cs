using System.Numerics;
using Cameras;
using Engine.Input;
using Engine.Physics;
using Gameplay.Battle;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// The spot the player's weapons shoot at, set by releasing the pointer over a part or unit of the
/// opponent. The target lasts while that part or unit still covers the spot: once it is destroyed,
/// cut away or gone from under the point, the target is cleared and the weapons go back to their
/// ranked targets. Releases while the battle is paused, and releases over nothing of the opponent's
/// (the bar buttons, the sky, the player's own castle), leave the target as it is.
/// </summary>
public class ManualTargetDesignator : LogicSystem
{
    public const float GizmoRadius = 0.5f;
    public const int GizmoSegments = 16;

    private InputActionsMap? m_inputMap;
    private bool m_isActive;
    private Vector2? m_manualTargetWorldPosition;
    private Collider2D? m_targetCollider;
    private Link<ISimulationEntity>? m_targetLink;

    public Vector2? manualTargetWorldPosition => m_manualTargetWorldPosition;

    public bool isActive => m_isActive;

    /// <summary>The input map exists only while the designator is active.</summary>
    public InputActionsMap? inputMap => m_inputMap;

    public override void Init(InitialSimulationData data)
    {
        ReleaseInput();
        m_manualTargetWorldPosition = null;
        m_targetCollider = null;
        m_targetLink = null;
        m_isActive = configs.Settings.hasManualDesignation;
        if (!m_isActive) return;
        m_inputMap = new InputActionsMap();
        m_inputMap.Enable();
        m_inputMap.Gameplay.PointerPressed.canceled += OnPointerRelease;
    }

    /// <summary>Clears the target once what it was set on no longer covers it.</summary>
    public override void CustomFixedUpdate(float dt)
    {
        if (m_manualTargetWorldPosition is not { } point) return;
        if (IsStillCovered(point)) return;
        SetTarget(null);
    }

    private bool IsStillCovered(Vector2 point)
    {
        var collider = m_targetCollider;
        var entity = m_targetLink?.get;
        if (collider == null || entity == null || entity.isDestroyed) return false;
        if (collider.IsDestroyed || !collider.IsActiveAndEnabled) return false;
        return collider.OverlapPoint(point);
    }

    public void OnPointerRelease(CallbackContext context)
    {
        var camera = CamerasManager.gameplayCamera;
        if (camera == null || !m_isActive) return;
        Designate(camera.ScreenToWorldPoint(Input.MousePosition));
    }

    /// <summary>
    /// A release at a world point: the opponent's part or unit under it becomes the target's holder.
    /// Returns whether the target moved.
    /// </summary>
    public bool Designate(Vector2 worldPosition)
    {
        if (!m_isActive || m_simulation == null || m_simulation.paused) return false;
        var collider = m_simulation.physics.OverlapPoint(worldPosition, PlayerId.Opponent.destroyableLayerMask);
        var entity = collider?.AttachedRigidbody?.GameObject.GetComponent<PhysicalEntity>()
            ?? collider?.GameObject.GetComponent<PhysicalEntity>();
        if (collider == null || entity?.link == null || entity.isDestroyed) return false;
        m_targetCollider = collider;
        m_targetLink = entity.link;
        SetTarget(worldPosition);
        return true;
    }

    /// <summary>Stores the target (none clears it) and announces it.</summary>
    public void SetTarget(Vector2? worldPosition)
    {
        m_manualTargetWorldPosition = worldPosition;
        if (worldPosition == null)
        {
            m_targetCollider = null;
            m_targetLink = null;
        }
        eventBus.Raise(new ManualTargetChanged(worldPosition));
    }

    /// <summary>Marks the target for a debug view.</summary>
    public void DrawGizmos()
    {
        if (m_manualTargetWorldPosition is { } point) Helpers.GizmosHelper.DrawCircle(point, GizmoRadius, GizmoSegments);
    }

    protected override void OnDestroy() => ReleaseInput();

    private void ReleaseInput()
    {
        if (m_inputMap == null) return;
        m_inputMap.Gameplay.PointerPressed.canceled -= OnPointerRelease;
        m_inputMap.Disable();
        m_inputMap = null;
    }
}
