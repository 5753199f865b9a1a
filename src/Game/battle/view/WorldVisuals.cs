/*
 * Draws the arena's decoration, the bullets and the death walls of the battle. A view makes a
 * visual when a physical entity is created and initialises it with that entity's identificator;
 * the visual then keeps itself up to date through CustomUpdate and SyncTransform. Visuals are
 * recycled, so whatever one life changes (a spawned part, a switched-off effect, stopped
 * particles) is put back in Init or OnBeforeRecycle. A bullet swaps its visual in mid-flight when
 * it changes side, and a death wall's visual outlives its wall until the particles are gone.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Helpers;

namespace Game.Battle.View;

/// <summary>The decoration of the arena the fight takes place in.</summary>
public sealed class VisualArena : VisualEntity<PhysicalArena>
{
    private GameObject? m_visualPart;

    public GameObject? visualPart => m_visualPart;

    /// <summary>
    /// An overload beside the two-argument Init, not an override: calling the other one would give
    /// an arena without its decoration. A part left from an earlier call is destroyed first, so
    /// repeated calls do not stack decorations.
    /// </summary>
    public void Init(GameplayView gameplayView, Identificator identificator, BlueprintArena? blueprint)
    {
        base.Init(gameplayView, identificator);
        if (m_visualPart != null) GameObject.Destroy(m_visualPart);
        m_visualPart = null;
        // A missing blueprint, an empty part name or a name without a template leaves the arena
        // bare, with m_visualPart null; this is a normal outcome, not an error.
        if (blueprint == null || string.IsNullOrEmpty(blueprint.visualPart) || !Templates.Exists(blueprint.visualPart)) return;
        m_visualPart = Templates.Instantiate(blueprint.visualPart, Transform);
        // Taken after the base initialisation: the first frame step takes its effects over.
        m_visualEffectsUpdater = m_visualPart.GetComponent<VisualEffectsUpdater>();
        TransformHelper.ResetLocalTransform(m_visualPart.Transform);
    }

    public override void OnBeforeRecycle()
    {
        base.OnBeforeRecycle();
        if (m_visualPart != null) GameObject.Destroy(m_visualPart);
        m_visualPart = null;
        // The updater taken in Init sits on the part destroyed above, so its reference must go
        // too, or a reused arena would reach into a dead object.
        m_visualEffectsUpdater = null;
    }
}

public sealed class ArenasView : BaseRealView<BlueprintArena, PhysicalArena, VisualArena>
{
    public const string Template = "VisualArena";

    public override string rootName => "Arenas";

    /// <summary>
    /// The same template serves all arenas; what differs between them is the part that Init hangs
    /// under it from the blueprint.
    /// </summary>
    public override string GetTemplate(BlueprintArena? blueprint, PhysicalArena entity) => Template;

    public override void OnPhysicalEntityCreated(PhysicalArena entity, BlueprintArena? blueprint) =>
        InstantiateEntity(blueprint, entity).Init(m_gameplayView!, entity.identificator, blueprint);
}

/// <summary>The bullet templates by kind and side: blue is the player's side, red every other one.</summary>
public sealed class VisualBulletSelector
{
    public string m_cannonBulletTemplateBlue = "";
    public string m_cannonBulletTemplateRed = "";
    public string m_ghostCannonBulletTemplateBlue = "";
    public string m_ghostCannonBulletTemplateRed = "";
    public string m_mortarBullerTemplateBlue = "";
    public string m_mortarBullerTemplateRed = "";

    /// <summary>
    /// The order of the tests matters: a blueprint with both an explosion and the ghost flag gets
    /// the mortar template, and a null blueprint falls through to the cannon one. The side is read
    /// from the bullet at the time of the call, so a captured bullet yields its new colour.
    /// </summary>
    public string GetTemplate(IBlueprintBullet? blueprint, PhysicalBullet bullet)
    {
        bool blue = bullet.identificator.playerId.Equals(PlayerId.Player);
        if (blueprint?.hasExplosion == true) return blue ? m_mortarBullerTemplateBlue : m_mortarBullerTemplateRed;
        if (blueprint?.isGhost == true) return blue ? m_ghostCannonBulletTemplateBlue : m_ghostCannonBulletTemplateRed;
        return blue ? m_cannonBulletTemplateBlue : m_cannonBulletTemplateRed;
    }
}

/// <summary>A flying bullet, turned along its flight when its template says so.</summary>
public sealed class VisualBullet : VisualEntity<PhysicalBullet>
{
    private bool m_rotateToVelocity;
    private string? m_destructionEffectTemplate;
    private GameObject? m_ultimateEffect;
    private GameObject? m_ghostEffect;
    private bool m_hasDestructionEffect;

    public bool rotateToVelocity { get => m_rotateToVelocity; set => m_rotateToVelocity = value; }
    public string? destructionEffectTemplate { get => m_destructionEffectTemplate; set => m_destructionEffectTemplate = value; }
    public GameObject? ultimateEffect { get => m_ultimateEffect; set => m_ultimateEffect = value; }
    public GameObject? ghostEffect { get => m_ghostEffect; set => m_ghostEffect = value; }
    public bool hasDestructionEffect { get => m_hasDestructionEffect; set => m_hasDestructionEffect = value; }

    /// <summary>
    /// Null while the flag is off, which lets OnPlayerChanged retire a visual without an effect.
    /// </summary>
    public override string? baseDestructionEffectTemplate => m_hasDestructionEffect ? m_destructionEffectTemplate : null;

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        // A capture turns this off on the old visual, so a recycled one must have it turned on
        // again.
        m_hasDestructionEffect = true;
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        var bullet = physicalEntity;
        if (bullet == null) return;
        if (m_ultimateEffect != null && m_ultimateEffect.ActiveSelf != bullet.blueprint.isUltimate) m_ultimateEffect.SetActive(bullet.blueprint.isUltimate);
        // This follows the bullet's own state, which may differ from the blueprint flag the
        // template was chosen by. Comparing with ActiveSelf first means SetActive runs just on a
        // change.
        if (m_ghostEffect != null && m_ghostEffect.ActiveSelf != bullet.isGhost) m_ghostEffect.SetActive(bullet.isGhost);
    }

    /// <summary>
    /// Replaces the base version to add size and heading. The scale is the diameter, so a bullet of
    /// radius 0.25 and scale 1 is drawn at 0.5, which suits a template one unit across.
    /// </summary>
    public override void SyncTransform()
    {
        var bullet = physicalEntity;
        if (bullet == null) return;
        TransformHelper.SyncLocalTransform(Transform, bullet.Transform);
        Transform.LocalScale = bullet.Transform.LocalScale * bullet.radius * 2f;
        if (!m_rotateToVelocity) return;
        var v = bullet.velocity;
        // Overrides the rotation copied above. The factor turns radians into degrees: a velocity
        // of (0, 3) gives 90, (-2, 0) gives 180, and a resting bullet gets 0.
        Transform.LocalRotation = v == Vector2.Zero ? 0f : MathF.Atan2(v.Y, v.X) * 57.29578f;
    }
}

public sealed class BulletsView : BaseRealView<IBlueprintBullet, PhysicalBullet, VisualBullet>
{
    private VisualBulletSelector m_templates = new();

    public override string rootName => "Bullets";

    public VisualBulletSelector templates { get => m_templates; set => m_templates = value; }

    public override string GetTemplate(IBlueprintBullet? blueprint, PhysicalBullet entity) => m_templates.GetTemplate(blueprint, entity);

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        m_eventsToken?.Add<PlayerChanged>(e => OnPlayerChanged(e.bullet));
    }

    public override void OnPhysicalEntityCreated(PhysicalBullet entity, IBlueprintBullet? blueprint) =>
        InstantiateEntity(blueprint, entity).Init(m_gameplayView!, entity.identificator);

    /// <summary>A captured bullet takes the other side's colour at once; the old visual goes without an effect.</summary>
    private void OnPlayerChanged(PhysicalBullet bullet)
    {
        var visual = m_entities.Find(bullet);
        // The visual keeps the side it was initialised with, so equal sides mean it already has
        // the right colour and nothing needs replacing.
        if (visual == null || visual.playerId.Equals(bullet.playerId)) return;
        // Must come before MarkDestroyed, so that the effect template already reads as null when
        // the visual goes.
        visual.hasDestructionEffect = false;
        visual.ClearPhysicalEntity();
        visual.MarkDestroyed();
        // The bullet itself lives on, so a second visual is made for it; its template and
        // identificator come from the new side.
        InstantiateEntity(bullet.blueprint, bullet).Init(m_gameplayView!, bullet.identificator);
    }
}

/// <summary>The death wall: it follows the wall while it stands, then lets its particles die out where it was.</summary>
public sealed class VisualDeathWall : VisualEntity<PhysicalDeathWall>
{
    private bool m_wasPhysicalObjectDestroyed;

    public bool wasPhysicalObjectDestroyed => m_wasPhysicalObjectDestroyed;

    /// <summary>
    /// Without this the visual could not outlast its wall while the last particles fade.
    /// </summary>
    public override bool canExistsWithoutPhysicalEntity => true;

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        base.Init(gameplayView, identificator);
        // A recycled visual had its emission stopped when its former wall fell, so it is started
        // again here.
        m_visualEffectsUpdater?.ChangeParticlesEmission(true);
        m_wasPhysicalObjectDestroyed = false;
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        // The comparison with true also covers a missing updater: with no particles to wait for,
        // the visual goes at the first update after the wall falls.
        if (m_wasPhysicalObjectDestroyed && m_visualEffectsUpdater?.hasActiveParticleSystems != true) MarkDestroyed();
    }

    public override void SyncTransform()
    {
        // Once the wall is gone there is no transform to follow, so the visual stays at its last
        // place.
        if (!m_wasPhysicalObjectDestroyed) base.SyncTransform();
    }

    public void OnPhysicalWallDestroyed()
    {
        // Stopping emission leaves the live particles to run out; CustomUpdate watches for that
        // moment and then ends the visual.
        m_visualEffectsUpdater?.ChangeParticlesEmission(false);
        m_wasPhysicalObjectDestroyed = true;
    }
}

public sealed class DeathWallsView : BaseRealView<BlueprintDeathWall, PhysicalDeathWall, VisualDeathWall>
{
    public const string Template = "VisualDeathWall";

    public override string rootName => "DeathWalls";

    public override string GetTemplate(BlueprintDeathWall? blueprint, PhysicalDeathWall entity) => Template;

    public override void OnPhysicalEntityCreated(PhysicalDeathWall entity, BlueprintDeathWall? blueprint) =>
        InstantiateEntity(blueprint, entity).Init(m_gameplayView!, entity.identificator);

    /// <summary>The visual stays mapped and unmarked: it lingers until its particles are over.</summary>
    public override void OnPhysicalEntityDestroyed(PhysicalDeathWall entity) => m_entities.Find(entity)?.OnPhysicalWallDestroyed();
}
