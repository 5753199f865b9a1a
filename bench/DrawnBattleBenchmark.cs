using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Game.Battle.View;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// The battle of the two largest shipped castles fought to the end twice: headless, timing every fixed
/// step, and drawn in a window (run under xvfb-run), one step and one view update per frame, timing
/// the whole frame. The drawing's cost is the frame less its step; its ratio to the headless step and
/// the bytes a frame allocates beyond its step are the figures. Both runs must end alike.
/// </summary>
public sealed class DrawnBattleBenchmark : IBenchmark
{
    private const int Seed = 1;
    /// <summary>Frames after the start that are not counted: pools fill, meshes upload.</summary>
    private const int WarmFrames = 100;
    /// <summary>Frames of the castles left alone; the second half is counted.</summary>
    private const int QuietFrames = 400;

    public string Name => "drawn-battle";

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var castles = battle.BuildableShippedCastles();
        string left = castles[0], right = castles[1];
        battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), 0, "Meadow", maxSteps: 300); // warm-up

        var headlessMs = new List<double>();
        long headlessBytes = 0;
        var headless = battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), Seed, "Meadow", onStep: (_, ticks, bytes) =>
        {
            headlessMs.Add(BenchRegistry.Ms(ticks));
            headlessBytes += bytes;
        });

        var csv = new System.Text.StringBuilder("row,left,right,seed,frames,median_ms,p90_ms,p99_ms,allocated_bytes_per_frame,winner,same_battle\n");
        csv.Append(Row("headless_step", left, right, headlessMs, (double)headlessBytes / headlessMs.Count, headless.winnerName, "-"));

        var window = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null
            : RaylibWindow.TryOpen(new WindowOptions { Title = "drawn-battle", TargetFrameRate = 0 }, out _);
        if (window == null)
        {
            csv.Append("drawn_frame,skipped: no display (run under xvfb-run),,,,,,,,,\n");
            return csv.ToString();
        }
        using (window)
        {
            var loop = GameLoop.Current ?? throw new InvalidOperationException("The battle runner has no loop.");
            var scene = SceneManager.CreateScene("DrawnBattle");
            var previous = SceneManager.ActiveScene;
            SceneManager.SetActiveScene(scene);
            SceneManager.SetActiveScene(scene);
            var driver = new GameObject("DrawnBattle").AddComponent<DrawnBattleDriver>();
            driver.Begin(battle, battle.LoadCastle(left), battle.LoadCastle(right), Seed);
            // One step a frame: the battle ends in as many frames as the headless one took steps.
            window.Run(loop, headless.steps + 2, null);
            var drawn = new BattleResult(driver.winner, driver.steps, 0, 0, "", 0, HeadlessBattle.PoseHash(driver.simulation!));
            bool same = drawn.steps == headless.steps && drawn.poseHash == headless.poseHash && drawn.winner == headless.winner;

            var frames = driver.frameMs.Skip(WarmFrames).ToList();
            var steps = driver.stepMs.Skip(WarmFrames).ToList();
            var drawing = frames.Zip(steps, (f, s) => f - s).ToList();
            var views = driver.viewMs.Skip(WarmFrames).ToList();
            double bytes = driver.drawBytes.Skip(WarmFrames).DefaultIfEmpty(0).Average();
            double viewBytes = driver.viewBytes.Skip(WarmFrames).DefaultIfEmpty(0).Average();
            string sameText = same ? "yes" : "NO";
            csv.Append(Row("drawn_step", left, right, steps, double.NaN, drawn.winnerName, sameText));
            csv.Append(Row("drawn_view_update", left, right, views, viewBytes, drawn.winnerName, sameText));
            csv.Append(Row("drawn_frame_less_step", left, right, drawing, bytes, drawn.winnerName, sameText));
            csv.Append(Row("drawn_frame", left, right, frames, double.NaN, drawn.winnerName, sameText));
            double step = BenchRegistry.Percentiles(headlessMs).Median;
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"ratio_view_update_to_headless_step,{left},{right},{Seed},{views.Count},{BenchRegistry.Percentiles(views).Median / step:0.00},,,,,\n"));
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"ratio_drawing_to_headless_step,{left},{right},{Seed},{drawing.Count},{BenchRegistry.Percentiles(drawing).Median / step:0.00},,,,,\n"));
            if (File.Exists("/proc/loadavg")) csv.Append($"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,,,,,,,,\n");
            GameObject.DestroyImmediate(driver.simulation!.GameObject);
            GameObject.DestroyImmediate(driver.view!.GameObject);

            // The same castles left alone: the steady state, where nothing is cut, shot or made.
            // Each battle in a scene of its own, so each gets a fresh physics world as in the game.
            SceneManager.SetActiveScene(SceneManager.CreateScene("QuietBattle"));
            var quiet = new GameObject("QuietBattle").AddComponent<DrawnBattleDriver>();
            quiet.Begin(battle, battle.LoadCastle(left), battle.LoadCastle(right), Seed);
            quiet.simulation!.FinishFight();
            quiet.quietFrames = QuietFrames;
            window.Run(loop, QuietFrames + 1, null);
            var quietViews = quiet.viewMs.Skip(QuietFrames / 2).ToList();
            csv.Append(Row("quiet_view_update", left, right, quietViews, quiet.viewBytes.Skip(QuietFrames / 2).DefaultIfEmpty(0).Average(), "-", "-"));
            csv.Append(Row("quiet_frame_less_step", left, right, quiet.frameMs.Skip(QuietFrames / 2).Zip(quiet.stepMs.Skip(QuietFrames / 2), (f, st) => f - st).ToList(),
                quiet.drawBytes.Skip(QuietFrames / 2).DefaultIfEmpty(0).Average(), "-", "-"));
            GameObject.DestroyImmediate(quiet.simulation!.GameObject);
            GameObject.DestroyImmediate(quiet.view!.GameObject);

            if (previous.IsLoaded) SceneManager.SetActiveScene(previous);
        }
        RenderPipeline.Backend = new NullRenderBackend();
        return csv.ToString();
    }

    private static string Row(string row, string left, string right, List<double> ms, double bytes, string winner, string same)
    {
        var (median, p90) = BenchRegistry.Percentiles(ms);
        return string.Create(CultureInfo.InvariantCulture,
            $"{row},{left},{right},{Seed},{ms.Count},{median:0.0000},{p90:0.0000},{BenchRegistry.Percentile(ms, 0.99):0.0000},{(double.IsNaN(bytes) ? "-" : bytes.ToString("0.0", CultureInfo.InvariantCulture))},{winner},{same}\n");
    }
}

/// <summary>One fixed step and one view update per frame, timed, until one side has no king left.</summary>
internal sealed class DrawnBattleDriver : Component
{
    public readonly List<double> frameMs = new(), stepMs = new(), viewMs = new();
    public readonly List<long> drawBytes = new(), viewBytes = new();
    public GameplaySimulation? simulation;
    public GameplayView? view;
    public PlayerId? winner;
    public int steps;
    /// <summary>With a count, the window's frame limit ends the run, not the battle's end.</summary>
    public int quietFrames;
    public bool over;
    private long m_lastFrame, m_lastBytes;

    public void Begin(HeadlessBattle battle, IBlueprintCastle left, IBlueprintCastle right, int seed)
    {
        var data = new InitialSimulationData
        {
            managers = battle.managers, arenaId = "Meadow", leftCastle = left, rightCastle = right, randomSeed = seed,
            targetsMasks = TargetsMasks.all,
        };
        simulation = SimulationTemplates.Instantiate();
        view = BattleViewTemplates.Instantiate(simulation.Transform.Parent);
        view.Init(data, simulation);
        simulation.Init(data);
        var camera = new GameObject("Camera", simulation.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.LocalZ = -10;
        camera.OrthographicSize = 22f;
        camera.Transform.LocalPosition = new Vector2(0f, 12f);
    }

    protected override void Update()
    {
        if (simulation == null || view == null || over) return;
        long now = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        long stepBytes = 0;
        if (m_lastFrame != 0) frameMs.Add(BenchRegistry.Ms(now - m_lastFrame));
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        simulation.CustomFixedUpdate(HeadlessBattle.FixedStep);
        stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        steps++;
        long afterStep = Stopwatch.GetTimestamp();
        view.CustomUpdate(HeadlessBattle.FixedStep);
        long afterView = Stopwatch.GetTimestamp();
        long viewAllocated = GC.GetAllocatedBytesForCurrentThread() - before - stepBytes;
        if (m_lastFrame != 0)
        {
            stepMs.Add(BenchRegistry.Ms(afterStep - start));
            viewMs.Add(BenchRegistry.Ms(afterView - afterStep));
            viewBytes.Add(viewAllocated);
            // What the frame allocated outside this step: the drawing, the view, the loop.
            drawBytes.Add(allocated - m_lastBytes - m_lastStepBytes);
        }
        m_lastStepBytes = stepBytes;
        m_lastFrame = now;
        m_lastBytes = allocated;
        if (quietFrames > 0) return;
        var kings = simulation.kingsSystem;
        float player = kings.GetPlayerHealth(PlayerId.Player), opponent = kings.GetPlayerHealth(PlayerId.Opponent);
        if (player > 0f && opponent > 0f && steps < 30_000) return;
        winner = player > 0f ? PlayerId.Player : opponent > 0f ? PlayerId.Opponent : null;
        simulation.FinishFight();
        over = true;
    }

    private long m_lastStepBytes;
}
