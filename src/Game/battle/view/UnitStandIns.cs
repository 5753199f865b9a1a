using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Game.Battle.View;

/// <summary>
/// Stand-in: a unit drawn as its still picture, following its body; replaced by the animated unit
/// visuals (VisualKing, VisualWeapon, VisualGadget with their selectors).
/// </summary>
public sealed class VisualUnitPicture : VisualEntity<PhysicalUnit>
{
    /// <summary>How tall a unit's picture stands, in world units.</summary>
    public const float Height = 0.85f;

    private SpriteRenderer? m_renderer;

    internal SpriteRenderer? pictureRenderer { get => m_renderer; set => m_renderer = value; }

    public void Init(GameplayView gameplayView, IBlueprintUnit? blueprint, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        if (m_renderer == null) return;
        var type = blueprint?.unitType ?? UnitType.None;
        m_renderer.Sprite = type == UnitType.None ? null : SpriteLibrary.Get(type.ToString());
        float h = m_renderer.Sprite?.WorldSize.Y ?? 1f;
        m_renderer.Transform.LocalScale = Vector2.One * (h > 0f ? Height / h : 1f);
        m_renderer.Color = identificator.playerId.Equals(PlayerId.Opponent) ? new Color(1f, 0.9f, 0.88f) : Color.White;
    }

    // Units ride inside castle parts: their own pose is kept in the world.
    public override void SyncTransform()
    {
        if (physicalEntity is not { } unit) return;
        Transform.Position = unit.Transform.Position;
        Transform.Rotation = unit.Transform.Rotation;
    }
}

/// <summary>Stand-in: the pictures of one group of units (replaced by the animated unit views).</summary>
public abstract class UnitPicturesView<TBlueprint, TUnit> : BaseView<VisualUnitPicture>
    where TBlueprint : class, IBlueprintUnit
    where TUnit : PhysicalUnit
{
    public const string Template = "VisualUnitPicture";

    private readonly VisualEntitiesStorage<VisualUnitPicture, PhysicalUnit> m_entities = new();

    public override VisualEntitiesStorage<VisualUnitPicture> entities => m_entities;

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        m_eventsToken?.Add<Gameplay.Simulation.Events.EntityCreated<TUnit, TBlueprint>>(e => Create(e.entity, e.blueprint));
        m_eventsToken?.Add<Gameplay.Simulation.Events.EntityDestroyed<TUnit>>(e => m_entities.OnDestroyed(e.entity));
    }

    private void Create(TUnit unit, TBlueprint? blueprint)
    {
        var visual = VModules.ObjectManager.ObjectPool.Get<VisualUnitPicture>(Template, m_objectsRoot, true);
        visual.GameObject.Name = GenerateName(Template);
        visual.SetPhysicalEntity(unit);
        m_entities.Add(visual);
        visual.Init(m_gameplayView!, blueprint, unit.identificator);
    }
}

public sealed class KingsView : UnitPicturesView<IBlueprintUnit, PhysicalKing>
{
    public override string rootName => "Kings";
}

public sealed class GadgetsView : UnitPicturesView<IBlueprintUnit, PhysicalGadget>
{
    public override string rootName => "Gadgets";
}

public sealed class WeaponsView : UnitPicturesView<IBlueprintWeapon, PhysicalWeapon>
{
    public override string rootName => "Weapons";
}
