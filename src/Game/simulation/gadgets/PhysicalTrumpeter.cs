using Gameplay.Blueprints;
using Trumpeter = Game.App.Config.ProcessedUnits.Trumpeter;
using TrumpeterSettings = Game.App.Config.ProcessedUnits.TrumpeterSettings;

namespace Gameplay.Simulation;

/// <summary>
/// Speeds up the weapons and shields of its own side within its radius. Its emitter is rebuilt every
/// step; a destroyed trumpeter drops it at once, so the units it reached lose the speed-up in the same
/// step.
/// </summary>
public class PhysicalTrumpeter : PhysicalGadget
{
    private Trumpeter? m_config;
    private AreaEmitter<PhysicalTrumpeter>? m_emitter;

    public override bool isActive => true;

    public float radius => config.circleAreaSettings.radius;

    /// <summary>The speed-up ratios the trumpeter grants, one per kind it reaches.</summary>
    public TrumpeterSettings settings => config.trumpeterSettings;

    public AreaEmitter<PhysicalTrumpeter>? emitter => m_emitter;

    private Trumpeter config => m_config ?? throw new InvalidOperationException("The trumpeter is not initialised.");

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        m_emitter = new AreaEmitter<PhysicalTrumpeter>(this, new IdentificatorMask(playerId));
        m_config = playerUnitsSettings.trumpeter
            ?? throw new InvalidOperationException($"The unit settings of {playerId} have no trumpeter.");
        m_emitter.radius = m_config.circleAreaSettings.radius;
        m_emitter.enabled = true;
        AddUsage();
    }

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        m_emitter?.UpdateReceivers();
    }

    protected override void OnMarkedDestroyed()
    {
        m_emitter?.Clear();
        m_emitter = null;
    }

    /// <summary>Outlines the reach for a debug view.</summary>
    public void DrawGizmos() => m_emitter?.DrawGizmos(new Engine.Rendering.Color(0f, 1f, 1f, 1f));
}
