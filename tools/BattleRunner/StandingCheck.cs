using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Tools.BattleRunner;

/// <summary>
/// How a castle bore ten quiet seconds against its mirror image: the largest distance any part moved in
/// the first and in the last five seconds, the largest turn of any part, and whether every king was kept.
/// </summary>
public readonly record struct Standing(int parts, float early, float late, float degrees, bool kingsKept)
{
    /// <summary>Parts settle into their contacts early on and then stay, none turns far, and no king is lost.</summary>
    public bool stands => early < 0.05f && late < 0.01f && degrees < 5f && kingsKept;

    public override string ToString() =>
        FormattableString.Invariant($"{parts} parts moved {early:0.0000} early and {late:0.0000} late, turned {degrees:0.00} degrees, kings {(kingsKept ? "kept" : "lost")}");
}

public static class StandingCheck
{
    public const int HalfSteps = 250;

    /// <summary>
    /// Ten seconds of simulated time, no shot fired (the fight is finished at once), of the castle that
    /// <paramref name="castle"/> makes on the left against another it makes on the right, mirrored.
    /// </summary>
    public static Standing Measure(HeadlessBattle battle, Func<IBlueprintCastle> castle, int seed)
    {
        List<PhysicalPart> parts = [];
        List<Vector2> start = [], half = [];
        float early = 0f, late = 0f, degrees = 0f, kings = 0f, kingsAfter = -1f;
        GameplaySimulation? sim = null;
        battle.Run(castle(), castle(), seed, "Meadow", maxSteps: 2 * HalfSteps,
            started: simulation =>
            {
                sim = simulation;
                simulation.FinishFight();
                parts = simulation.partsSystem.entities.ToList();
                start = parts.Select(p => p.position).ToList();
                kings = Kings(simulation);
            },
            afterStep: step =>
            {
                if (step == HalfSteps) half = parts.Select(p => p.position).ToList();
                if (step != 2 * HalfSteps) return;
                for (int i = 0; i < parts.Count; i++)
                {
                    early = MathF.Max(early, Vector2.Distance(start[i], half[i]));
                    late = MathF.Max(late, Vector2.Distance(half[i], parts[i].position));
                    degrees = MathF.Max(degrees, MathF.Abs(HingeJointDriver.DeltaAngle(0f, parts[i].body!.Rotation)));
                }
                kingsAfter = Kings(sim!);
            });
        // A battle that ended early lost a king: it never reached the last step.
        return new Standing(parts.Count, early, late, degrees, kings > 0f && kingsAfter == kings);
    }

    private static float Kings(GameplaySimulation simulation) =>
        simulation.kingsSystem.GetPlayerHealth(PlayerId.Player) + simulation.kingsSystem.GetPlayerHealth(PlayerId.Opponent);
}
