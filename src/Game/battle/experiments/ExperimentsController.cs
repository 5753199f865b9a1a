using Analytics;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Gameplay.Battle;

/// <summary>
/// The battle's experiments, as the simulation's weapons call them. Until a battle controller sets
/// its own, a simulation holds the neutral controller, which has no experiments, so previews and
/// headless runs shoot without one.
/// </summary>
public class ExperimentsController
{
    /// <summary>The controller without experiments.</summary>
    public static readonly ExperimentsController neutral = new();

    /// <summary>A new fight starts; the battle controller hands over itself and the simulation.</summary>
    public virtual void Init(Game.Battle.GameplayController gameplayController, GameplaySimulation simulation)
    {
    }

    /// <summary>Before each simulation step, with the scaled step; may set the controller's slow-motion factor.</summary>
    public virtual void CustomFixedUpdate(float dt)
    {
    }

    public virtual void CustomUpdate(float dt, float unscaledDt)
    {
    }

    /// <summary>Ultimate shots per weapon kind of this fight; none without ultimates.</summary>
    public virtual Containers.IReadOnlyArrayByEnum<GameLevelCompleted.Ultimate, UnitType>? ultimates => null;

    /// <summary>The player's ultimate shots fired in this fight.</summary>
    public virtual int ultimatesUsedCount => 0;

    /// <summary>A weapon announced the start of a shot.</summary>
    public virtual void OnStartShoot(PhysicalWeapon weapon, bool isUltimate)
    {
    }

    /// <summary>A weapon's shot ended.</summary>
    public virtual void OnFinishShoot(PhysicalWeapon weapon, bool isUltimate)
    {
    }

    /// <summary>The first impact of an ultimate shot.</summary>
    public virtual void OnUltimateCollision(Identificator identificator, UnitType unitType)
    {
    }
}
