using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The system of the battle's weapons; it keeps its place in the step order.</summary>
public class WeaponsSystem : ComponentEntitySystem<IBlueprintWeapon, PhysicalWeapon>
{
    public override string rootName => "Weapons";

    public override string? GetTemplate(IBlueprintWeapon? blueprint) => m_template;

    /// <summary>Called by a castle for each of its weapons; the weapons come with their own behaviour.</summary>
    public PhysicalWeapon? CreateWeapon(Placed<IBlueprintWeapon> placed, Identificator identificator, Matrix4x4 parentMatrix) => null;
}

/// <summary>One of the battle's weapons.</summary>
public class PhysicalWeapon : PhysicalUnit
{
    /// <summary>What a weapon tells of one shot.</summary>
    public interface IShootInfo
    {
    }

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalWeapon>(this));
        return true;
    }
}
