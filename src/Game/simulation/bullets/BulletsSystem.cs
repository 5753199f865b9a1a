using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The bullets of a battle: one per shot, its template chosen by the bullet's kind.</summary>
public class BulletsSystem : ComponentEntitySystem<IBlueprintBullet, PhysicalBullet>
{
    private PhysicalBulletSelector m_templates = new();

    public override string rootName => "Bullets";

    public void SetTemplates(PhysicalBulletSelector templates) => m_templates = templates;

    public override string? GetTemplate(IBlueprintBullet? blueprint) => m_templates.GetTemplate(blueprint);

    /// <summary>A bullet at the spawn point's position, unturned, flying at the given velocity.</summary>
    public PhysicalBullet CreateBullet(IBlueprintBullet blueprint, Matrix4x4 parentMatrix, Identificator identificator, Vector2 velocity)
    {
        var bullet = InstantiateEntity(blueprint) ?? throw new InvalidOperationException("The bullets system is disabled.");
        SetEntityPosition(bullet, Matrix4x4.Identity, parentMatrix);
        bullet.Init(new PhysicalBullet.InitialBulletData(simulation, identificator, blueprint, velocity));
        eventBus.Raise(new EntityCreated<PhysicalBullet, IBlueprintBullet>(bullet, blueprint));
        return bullet;
    }
}

/// <summary>The three bullet templates; an exploding bullet takes the mortar's whatever else it is.</summary>
public sealed class PhysicalBulletSelector
{
    [Engine.Serialization.SerializeField] private string m_cannonBulletTemplate = "";
    [Engine.Serialization.SerializeField] private string m_ghostCannonBulletTemplate = "";
    [Engine.Serialization.SerializeField] private string m_mortarBulletTemplate = "";

    public PhysicalBulletSelector() { }

    public PhysicalBulletSelector(string cannon, string ghostCannon, string mortar)
    {
        m_cannonBulletTemplate = cannon;
        m_ghostCannonBulletTemplate = ghostCannon;
        m_mortarBulletTemplate = mortar;
    }

    public string? GetTemplate(IBlueprintBullet? blueprint)
    {
        if (blueprint == null) return null;
        if (blueprint.hasExplosion) return m_mortarBulletTemplate;
        return blueprint.isGhost ? m_ghostCannonBulletTemplate : m_cannonBulletTemplate;
    }
}
