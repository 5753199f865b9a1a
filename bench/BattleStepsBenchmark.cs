using System.Globalization;
using System.Text;
using Engine.Physics;
using Gameplay.Simulation;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// Whole battles between the two largest shipped castles that can be built, fought to the end with
/// the fight timer and the death wall: time and allocated bytes of every fixed step of the simulation.
/// In the same run, for the ratios: the same pair left alone (no shot) once five quiet seconds have
/// passed, and raw piles of as many bodies and joints as the battle starts with, at the solver's
/// default passes and at the shipped ones.
/// </summary>
public sealed class BattleStepsBenchmark : IBenchmark
{
    private static readonly int[] Seeds = [1, 2, 3];
    private const int QuietSteps = 250, RestSteps = 250;

    public string Name => "battle-steps";

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var castles = battle.BuildableShippedCastles();
        string left = castles[0], right = castles[1];
        // A first battle compiles the code paths; it is not reported.
        int bodies = 0, joints = 0;
        battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), 0, "Meadow", started: s =>
        {
            bodies = s.physics.BodyCount;
            joints = s.jointsSystem.entities.Count;
        });

        var csv = new StringBuilder("row,left,right,seed,winner,steps,bodies,joints,awake,median_ms,p90_ms,p99_ms,max_ms,allocated_bytes_per_step\n");
        var all = new List<double>();
        long allBytes = 0;
        foreach (int seed in Seeds)
        {
            Collect();
            var ms = new List<double>();
            long bytes = 0;
            var result = battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), seed, "Meadow", onStep: (_, ticks, allocated) =>
            {
                ms.Add(BenchRegistry.Ms(ticks));
                bytes += allocated;
            });
            csv.Append(Row("battle", left, right, seed.ToString(CultureInfo.InvariantCulture), result.winnerName, bodies, joints, -1, ms, bytes));
            all.AddRange(ms);
            allBytes += bytes;
        }
        csv.Append(Row("battle", left, right, "all", "-", bodies, joints, -1, all, allBytes));
        csv.Append(Rest(battle, left, right));

        int passes = PhysicsSettings.Default.velocityIterations;
        // The piles never sleep: they price the solver's work on bodies that are all awake, as in a fight.
        foreach (int p in new[] { PhysicsSettings.DefaultVelocityIterations, passes }.Distinct())
        {
            var (ms, bytes, awake) = PhysicsPilesBenchmark.Measure(bodies, joints, p, 500, sleep: false);
            csv.Append(Row("pile@" + p.ToString(CultureInfo.InvariantCulture), "-", "-", "-", "-", bodies, joints, awake, ms, bytes));
        }
        return csv.ToString();
    }

    /// <summary>No shot for five seconds, then five more seconds measured: the steps of castles at rest.</summary>
    private static string Rest(HeadlessBattle battle, string left, string right)
    {
        Collect();
        var ms = new List<double>();
        long bytes = 0;
        int awake = 0, bodies = 0;
        GameplaySimulation? sim = null;
        battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), 1, "Meadow", maxSteps: QuietSteps + RestSteps,
            started: s => { sim = s; s.FinishFight(); },
            onStep: (step, ticks, allocated) =>
            {
                if (step <= QuietSteps) return;
                ms.Add(BenchRegistry.Ms(ticks));
                bytes += allocated;
                if (step != QuietSteps + RestSteps) return;
                (awake, bodies) = AwakeBodies(sim!);
            });
        return Row("rest", left, right, "1", "-", bodies, sim?.jointsSystem.entities.Count ?? 0, awake, ms, bytes);
    }

    private static (int awake, int bodies) AwakeBodies(GameplaySimulation simulation)
    {
        int awake = 0, bodies = 0;
        foreach (var go in simulation.GameObject.Scene.GetRootGameObjects())
            foreach (var rb in go.GetComponentsInChildren<Engine.Physics.Rigidbody2D>())
            {
                if (rb.PhysicsScene == null || rb.BodyType != RigidbodyType2D.Dynamic) continue;
                bodies++;
                if (rb.IsAwake()) awake++;
            }
        return (awake, bodies);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private static string Row(string row, string left, string right, string seed, string winner, int bodies, int joints, int awake, List<double> ms, long bytes)
    {
        var (median, p90) = BenchRegistry.Percentiles(ms);
        double p99 = BenchRegistry.Percentile(ms, 0.99);
        return string.Create(CultureInfo.InvariantCulture,
            $"{row},{left},{right},{seed},{winner},{ms.Count},{bodies},{joints},{(awake < 0 ? "-" : awake.ToString(CultureInfo.InvariantCulture))},{median:0.0000},{p90:0.0000},{p99:0.0000},{ms.Max():0.0000},{(double)bytes / ms.Count:0.0}\n");
    }
}
