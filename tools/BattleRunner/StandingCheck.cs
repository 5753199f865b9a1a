using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Tools.BattleRunner;

/// <summary>
/// How a castle bore ten quiet seconds: the largest distance any of its parts moved in the first and in
/// the last five seconds, the largest turn of any part, and whether its king was kept.
/// </summary>
public readonly record struct Standing(int parts, float early, float late, float degrees, bool kingsKept)
{
    /// <summary>How far a part may move while the castle settles into its contacts.</summary>
    public const float SettleDistance = 0.05f;

    /// <summary>
    /// How far a part may move once the castle has settled: a fiftieth of a cell, about half a pixel
    /// where the battle shows both castles across the screen.
    /// </summary>
    public const float RestDistance = 0.02f;

    public const float MaxDegrees = 5f;

    /// <summary>Parts settle into their contacts early on and then stay, none turns far, and no king is lost.</summary>
    public bool stands => early < SettleDistance && late < RestDistance && degrees < MaxDegrees && kingsKept;

    /// <summary>The worse of two castles' figures, as if they were one.</summary>
    public Standing With(Standing other) => new(parts + other.parts, MathF.Max(early, other.early), MathF.Max(late, other.late),
        MathF.Max(degrees, other.degrees), kingsKept && other.kingsKept);

    public override string ToString() =>
        FormattableString.Invariant($"{parts} parts moved {early:0.0000} early and {late:0.0000} late, turned {degrees:0.00} degrees, kings {(kingsKept ? "kept" : "lost")}");
}

public static class StandingCheck
{
    public const int HalfSteps = 250;

    /// <summary>
    /// Ten seconds of simulated time, no shot fired (the fight is finished at once), of
    /// <paramref name="left"/> on the player's side and <paramref name="right"/> on the opponent's,
    /// each measured on its own.
    /// </summary>
    /// <param name="started">Sees the simulation once the castles stand in it, before the first step.</param>
    public static (Standing left, Standing right) Measure(HeadlessBattle battle, IBlueprintCastle left, IBlueprintCastle right, int seed,
        Action<GameplaySimulation>? started = null)
    {
        List<PhysicalPart> parts = [];
        List<Vector2> start = [], half = [], end = [];
        List<float> turns = [];
        float[] kings = [], kingsAfter = [];
        GameplaySimulation? sim = null;
        battle.Run(left, right, seed, "Meadow", maxSteps: 2 * HalfSteps,
            started: simulation =>
            {
                sim = simulation;
                simulation.FinishFight();
                parts = simulation.partsSystem.entities.ToList();
                start = parts.Select(p => p.position).ToList();
                kings = Kings(simulation);
                started?.Invoke(simulation);
            },
            afterStep: step =>
            {
                if (step == HalfSteps) half = parts.Select(p => p.position).ToList();
                if (step != 2 * HalfSteps) return;
                end = parts.Select(p => p.position).ToList();
                turns = parts.Select(p => MathF.Abs(HingeJointDriver.DeltaAngle(0f, p.body!.Rotation))).ToList();
                kingsAfter = Kings(sim!);
            });
        // A battle that ended early lost a king: it never reached the last step, and has no end figures.
        Standing Of(int side)
        {
            var mine = Enumerable.Range(0, parts.Count).Where(i => parts[i].playerId == s_sides[side]).ToList();
            bool ended = kingsAfter.Length > 0;
            float Max(Func<int, float> figure) => ended ? mine.Select(figure).DefaultIfEmpty(0f).Max() : 0f;
            return new Standing(mine.Count, Max(i => Vector2.Distance(start[i], half[i])), Max(i => Vector2.Distance(half[i], end[i])),
                Max(i => turns[i]), ended && kings[side] > 0f && kingsAfter[side] == kings[side]);
        }
        return (Of(0), Of(1));
    }

    /// <summary>The castle that <paramref name="castle"/> makes, against another it makes, mirrored; the worse figures of the two.</summary>
    public static Standing Measure(HeadlessBattle battle, Func<IBlueprintCastle> castle, int seed, Action<GameplaySimulation>? started = null)
    {
        var (left, right) = Measure(battle, castle(), castle(), seed, started);
        return left.With(right);
    }

    private static readonly PlayerId[] s_sides = [PlayerId.Player, PlayerId.Opponent];

    private static float[] Kings(GameplaySimulation simulation) => s_sides.Select(simulation.kingsSystem.GetPlayerHealth).ToArray();
}
