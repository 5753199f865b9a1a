using System.Numerics;
using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>
/// A player's aim at the enemy's nearest king: the sling pull that sends a charged weapon's ultimate
/// there. Headless runs sling it directly; the scripted player turns the same pull into a drag on the screen.
/// </summary>
public static class UltimateAim
{
    /// <summary>The living king of the other side nearest to the point; none once that side has none.</summary>
    public static Vector2? NearestEnemyKing(GameplaySimulation simulation, PlayerId side, Vector2 from)
    {
        var enemy = PlayerRelationships.GetOtherPlayer(side);
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        foreach (var king in simulation.kingsSystem.entities)
        {
            if (king.isDestroyed || king.playerId != enemy) continue;
            float d = Vector2.DistanceSquared(king.position, from);
            if (d < bestDistance) (best, bestDistance) = (king.position, d);
        }
        return best;
    }

    /// <summary>
    /// The sling's pull-back that fires the weapon's ultimate at the target, a unit vector: for a barrel
    /// weapon the angle the weapon's own trajectory search picks for the ultimate's speed, else straight at it.
    /// </summary>
    public static Vector2? Pull(PhysicalWeapon weapon, Vector2 target)
    {
        Vector2 aim;
        if (weapon is PhysicalParabolicWeapon parabolic)
        {
            var settings = parabolic.parabolicWeaponSettings;
            var experiments = weapon.simulation!.configs.Experiments;
            float ratio = parabolic is PhysicalMortar ? experiments.ultimatesMortarSpeedRatio : experiments.ultimatesCannonSpeedRatio;
            float angle = parabolic.FindParabolicTrajectoryToTarget(target, settings.initialBulletSpeed * ratio, settings.bulletGravityScale);
            aim = Helpers.MathHelper.Rotated(Vector2.UnitX, angle);
        }
        else
        {
            var d = target - weapon.axisWorldPosition;
            if (d.LengthSquared() <= 0f) return null;
            d = Vector2.Normalize(d);
            aim = new Vector2(d.Y, -d.X);
        }
        // A slung weapon turns its barrel to (-pull.Y, pull.X).
        return new Vector2(aim.Y, -aim.X);
    }

    /// <summary>The pull of the side's charged weapon at the enemy's nearest king; none without a charged weapon or a king to aim at.</summary>
    public static Vector2? PullOfCharged(GameplaySimulation simulation, PhysicalWeapon? charged)
    {
        if (charged is not { ultimateChargingPercent: >= 1f, isDestroyed: false } weapon || simulation.isFinished) return null;
        return NearestEnemyKing(simulation, weapon.playerId, weapon.axisWorldPosition) is { } king ? Pull(weapon, king) : null;
    }

    /// <summary>Slings the side's charged weapon at the enemy's nearest king if it waits to be aimed; whether it did.</summary>
    public static bool FireCharged(GameplaySimulation simulation, PhysicalWeapon? charged)
    {
        if (PullOfCharged(simulation, charged) is not { } pull) return false;
        charged!.Sling(pull);
        return true;
    }
}
