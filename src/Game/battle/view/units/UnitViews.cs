using Engine.Objects;
using Engine.Platform;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Battle.View;

/// <summary>The visuals of one kind of unit, each picked from the view's selector by unit type and side.</summary>
public abstract class UnitsView<TBlueprint, TUnit, TVisual> : BaseRealView<TBlueprint, TUnit, TVisual>
    where TBlueprint : class, IBlueprintUnit
    where TUnit : PhysicalUnit
    where TVisual : VisualUnit<TUnit>
{
    protected VisualUnitSelector? m_templates;

    public VisualUnitSelector? templates { get => m_templates; set => m_templates = value; }

    /// <summary>The selector's template, or none when it has no row for the unit or draws another kind of visual.</summary>
    public override string GetTemplate(TBlueprint? blueprint, TUnit entity) => FindTemplate(blueprint, entity) ?? string.Empty;

    public string? FindTemplate(TBlueprint? blueprint, TUnit entity)
    {
        var template = m_templates?.GetTemplate(blueprint, entity.identificator.playerId);
        return template != null && UnitVisualTemplates.Produces(template, typeof(TVisual)) ? template : null;
    }

    public override void OnPhysicalEntityCreated(TUnit entity, TBlueprint? blueprint)
    {
        if (m_gameplayView == null) return;
        if (FindTemplate(blueprint, entity) == null)
        {
            Log.Warning($"{GetType().Name} has no visual for {blueprint?.unitType ?? UnitType.None}; the unit is not drawn.", this);
            return;
        }
        var visual = InstantiateEntity(blueprint, entity);
        visual.Init(m_gameplayView, entity.identificator);
    }
}

/// <summary>
/// The kings. When a side has just lost its last king the view stops (its visuals freeze and the
/// fallen king stays) until the attention-to-finish marks have played and clear its flag.
/// </summary>
public sealed class KingsView : UnitsView<IBlueprintUnit, PhysicalKing, VisualKing>
{
    private bool m_needToCheckLastKings;
    private bool m_gameIsFinished;
    private bool m_needToHandleLastKing;

    public override string rootName => "Kings";

    public bool needToHandleLastKing { get => m_needToHandleLastKing; set => m_needToHandleLastKing = value; }

    public override void OnPhysicalEntityDestroyed(PhysicalKing entity)
    {
        base.OnPhysicalEntityDestroyed(entity);
        m_needToCheckLastKings = true;
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        bool physical = m_gameplayView?.isPhysicalVisualization ?? false;
        if (physical && m_needToHandleLastKing) return;
        if (m_needToCheckLastKings && !m_gameIsFinished && m_gameplayView?.simulation is { } simulation)
        {
            m_needToCheckLastKings = false;
            var kings = simulation.kingsSystem;
            if (kings.GetPlayerHealth(PlayerId.Player) <= 0f || kings.GetPlayerHealth(PlayerId.Opponent) <= 0f)
            {
                m_gameIsFinished = true;
                m_needToHandleLastKing = true;
                return;
            }
        }
        base.CustomUpdate(dt, unscaledDt);
    }
}

public sealed class GadgetsView : UnitsView<IBlueprintUnit, PhysicalGadget, VisualGadget>
{
    public override string rootName => "Gadgets";
}

/// <summary>The weapons; each hears of its own shots.</summary>
public sealed class WeaponsView : UnitsView<IBlueprintWeapon, PhysicalWeapon, VisualWeapon>
{
    public override string rootName => "Weapons";

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        m_eventsToken?.Add<ShootStarted>(e => m_entities.Find(e.weapon)?.OnStartShoot());
        m_eventsToken?.Add<Shot>(e => m_entities.Find(e.weapon)?.OnShoot(e.shootInfo));
        m_eventsToken?.Add<ShootEnded>(e => m_entities.Find(e.weapon)?.OnEndShoot());
    }
}
