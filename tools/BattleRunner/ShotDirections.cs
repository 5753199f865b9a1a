using System.Globalization;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Tools.BattleRunner;

/// <summary>Shots of one unit kind: how many, how many of those left away from the enemy, and how many came from a tilted weapon.</summary>
public readonly record struct ShotCount(int shots, int backward, int tilted)
{
    public ShotCount Plus(ShotCount other) => new(shots + other.shots, backward + other.backward, tilted + other.tilted);
}

/// <summary>
/// How the shots of a battle's barrel weapons left their muzzles, per unit kind. A weapon knocked over
/// further than <see cref="MaxTilt"/> cannot turn its barrel towards the enemy within the barrel's
/// limits; its shots are counted apart, as tilted, and not judged.
/// </summary>
public sealed class ShotDirections
{
    public const float MaxTilt = 45f;

    private readonly SortedDictionary<UnitType, ShotCount> m_kinds = new();

    /// <summary>Shots of upright weapons.</summary>
    public int shots => m_kinds.Values.Sum(k => k.shots);
    public IReadOnlyDictionary<UnitType, ShotCount> kinds => m_kinds;

    public void Add(UnitType kind, ShotCount count) => m_kinds[kind] = m_kinds.GetValueOrDefault(kind).Plus(count);

    /// <summary>
    /// Hears every shot of <paramref name="simulation"/>; call it before the first step. A parabolic
    /// weapon aims each bullet anew and counts each; a laser aims once per shot and counts once.
    /// </summary>
    public void Listen(GameplaySimulation simulation)
    {
        var lasersAiming = new HashSet<PhysicalWeapon>();
        simulation.eventBus.AddListener<ShootStarted>(e =>
        {
            if (e.weapon is PhysicalLaser) lasersAiming.Add(e.weapon);
        });
        simulation.eventBus.AddListener<Shot>(e =>
        {
            if (e.weapon is not PhysicalBarrelWeapon barrel) return;
            if (barrel is PhysicalLaser && !lasersAiming.Remove(barrel)) return;
            if (MathF.Abs(HingeJointDriver.DeltaAngle(0f, barrel.Transform.Rotation)) > MaxTilt)
            {
                Add(barrel.unitType, new ShotCount(0, 0, 1));
                return;
            }
            // The enemy lies the way the side faces: to the right of the player, to the left of the opponent.
            bool away = barrel.spawnDirection.X * barrel.playerId.defaultDirection < 0f;
            Add(barrel.unitType, new ShotCount(1, away ? 1 : 0, 0));
        });
    }

    /// <summary>A whole battle of <paramref name="left"/> against <paramref name="right"/>, its shots tallied here.</summary>
    public BattleResult Fight(HeadlessBattle battle, string left, string right, int seed, int maxSteps = 30_000) =>
        battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), seed, "Meadow", maxSteps, started: Listen);

    public override string ToString() => string.Join(", ", m_kinds.Select(k =>
        string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value.backward}/{k.Value.shots} backward ({k.Value.tilted} tilted)")));
}
