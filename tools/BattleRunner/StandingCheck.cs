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
    public static (Standing left, Standing right) Measure(HeadlessBattle battle, IBlueprintCastle left, IBlueprintCastle right, int seed)
    {
        List<PhysicalPart> parts = [];
        List<Vector2> start = [], half = [];
        var kings = new Dictionary<PlayerId, float>();
        var kingsAfter = new Dictionary<PlayerId, float>();
        var early = new Dictionary<PlayerId, float>();
        var late = new Dictionary<PlayerId, float>();
        var degrees = new Dictionary<PlayerId, float>();
        GameplaySimulation? sim = null;
        battle.Run(left, right, seed, "Meadow", maxSteps: 2 * HalfSteps,
            started: simulation =>
            {
                sim = simulation;
                simulation.FinishFight();
                parts = simulation.partsSystem.entities.ToList();
                start = parts.Select(p => p.position).ToList();
                foreach (var side in s_sides) kings[side] = simulation.kingsSystem.GetPlayerHealth(side);
            },
            afterStep: step =>
            {
                if (step == HalfSteps) half = parts.Select(p => p.position).ToList();
                if (step != 2 * HalfSteps) return;
                for (int i = 0; i < parts.Count; i++)
                {
                    var side = parts[i].playerId;
                    Raise(early, side, Vector2.Distance(start[i], half[i]));
                    Raise(late, side, Vector2.Distance(half[i], parts[i].position));
                    Raise(degrees, side, MathF.Abs(HingeJointDriver.DeltaAngle(0f, parts[i].body!.Rotation)));
                }
                foreach (var side in s_sides) kingsAfter[side] = sim!.kingsSystem.GetPlayerHealth(side);
            });
        // A battle that ended early lost a king: it never reached the last step.
        Standing Of(PlayerId side) => new(parts.Count(p => p.playerId == side), early.GetValueOrDefault(side), late.GetValueOrDefault(side),
            degrees.GetValueOrDefault(side), kings.GetValueOrDefault(side) > 0f && kingsAfter.TryGetValue(side, out float after) && after == kings[side]);
        return (Of(PlayerId.Player), Of(PlayerId.Opponent));
    }

    /// <summary>The castle that <paramref name="castle"/> makes, against another it makes, mirrored; the worse figures of the two.</summary>
    public static Standing Measure(HeadlessBattle battle, Func<IBlueprintCastle> castle, int seed)
    {
        var (left, right) = Measure(battle, castle(), castle(), seed);
        return left.With(right);
    }

    private static readonly PlayerId[] s_sides = [PlayerId.Player, PlayerId.Opponent];

    private static void Raise(Dictionary<PlayerId, float> figures, PlayerId side, float value) =>
        figures[side] = MathF.Max(figures.GetValueOrDefault(side), value);
}
