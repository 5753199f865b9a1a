/*
 * Boots a battle, opens a window and requests the same set of castle pictures twice, first with
 * the renderer's configured budget and then with other limits. Two handlers placed around the
 * renderer's own on BeginFrameRendering time its work in each frame, while the loop runs frame by
 * frame until the tokens report loaded. Each pass adds one CSV row and releases its tokens before
 * the next. Without a display it returns a single row saying so.
 */
using System.Diagnostics;
using System.Globalization;
using Cameras;
using Engine.Loop;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Game.App.Managers;
using Gameplay.Blueprints;
using GameplayToUi;
using Tools.BattleRunner;

namespace Bench;

/// <summary>
/// Forty still castle previews of 256 × 256 asked at once, drawn in a window (run under xvfb-run):
/// the frames until every one is loaded under the renderer's budget and without one, the time of one
/// preview's drawing, the cost of the requests (building the castles), and the textures held.
/// </summary>
public sealed class PreviewsBenchmark : IBenchmark
{
    private const int Pictures = 40;
    private const int Size = 256;

    public string Name => "previews";

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var csv = new System.Text.StringBuilder("row,spacing_frames,max_per_frame,pictures,frames_to_load,request_ms_per_picture,drawing_ms_per_picture,drawing_ms_p90_per_frame,textures,texture_megabytes\n");
        // An unset DISPLAY and a window that fails to open both end in null, and so in the skipped
        // row.
        var window = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null
            : RaylibWindow.TryOpen(new WindowOptions { Title = "previews", TargetFrameRate = 0 }, out _);
        if (window == null)
        {
            csv.Append("previews,skipped: no display (run under xvfb-run),,,,,,,,\n");
            return csv.ToString();
        }
        using (window)
        {
            var loop = GameLoop.Current ?? throw new InvalidOperationException("The battle runner has no loop.");
            SceneManager.SetActiveScene(SceneManager.CreateScene("Previews"));
            var cameras = new GameObject("Cameras");
            var gameplay = new GameObject("GameplayCamera", cameras.Transform).AddComponent<Camera>();
            gameplay.CullingMask = 0;
            cameras.AddComponent<CamerasManager>().Setup(gameplay, gameplay.GameObject.AddComponent<CameraBrain>(), gameplay);

            // The renderer subscribes as the manager starts: a handler before it and one after time its work.
            var clock = new Stopwatch();
            void Start(IReadOnlyList<Camera> _) => clock.Restart();
            RenderPipeline.BeginFrameRendering += Start;
            ManagersLocator.Register<GameplayToUiManager>("Bench/GameplayToUiManager");
            var manager = battle.managers.gameplayToUi;
            var frameMs = new List<double>();
            // Adds an entry for every frame, including those in which the renderer draws nothing.
            void Stop(IReadOnlyList<Camera> _) => frameMs.Add(clock.Elapsed.TotalMilliseconds);
            RenderPipeline.BeginFrameRendering += Stop;
            var renderer = manager.texturesHandler!.renderer!;
            var ids = battle.BuildableShippedCastles();

            // The configured values are read as the array is built, before the loop body
            // overwrites them, so the first pass runs with them.
            foreach (var (spacing, limit) in new[] { (renderer.frameDurationBetweenStaticRenderings, renderer.maxStaticRenderingsPerFrame), (0, -1) })
            {
                renderer.frameDurationBetweenStaticRenderings = spacing;
                renderer.maxStaticRenderingsPerFrame = limit;
                renderer.Init(manager.texturesHandler);
                // The castles repeat when there are fewer than 40 ids. They are loaded here,
                // before the request clock starts, so loading stays out of the request time.
                var castles = Enumerable.Range(0, Pictures).Select(i => battle.LoadCastle(ids[i % ids.Count])).ToList();
                var requestClock = Stopwatch.StartNew();
                // ToList makes all the requests inside the timed span; a lazy query would request
                // anew each time the tokens are enumerated.
                var tokens = castles.Select(c => manager.RequestRenderingToken(new Vector2Int(Size, Size), Margins.All(0.4f), c, PlayerId.Player,
                    Rotation.Rotation0, Direction.Default, SimulationMode.Static, false, false, ObjectType.Castle)!).ToList();
                double requestMs = requestClock.Elapsed.TotalMilliseconds / Pictures;
                frameMs.Clear();
                int frames = 0;
                // The cap ends the wait if some picture never loads, so a reported 1000 can mean
                // an unfinished pass.
                while (tokens.Any(t => !t.loaded) && frames < 1000)
                {
                    window.Run(loop, 1, null);
                    frames++;
                }
                // Frames of 0.05 ms or less are left out of the percentile, where idle frames
                // would pull it down; the mean per picture still sums every frame.
                var drawing = frameMs.Where(ms => ms > 0.05).ToList();
                double perPicture = frameMs.Sum() / Pictures;
                // Tokens may share a texture, so distinct ones are counted, and before the tokens
                // are disposed. The megabytes are computed at four bytes a pixel: 40 textures give
                // 10.0.
                var textures = tokens.Select(t => t.texture).Where(t => t != null).Distinct().Count();
                csv.Append(string.Create(CultureInfo.InvariantCulture,
                    $"still_castles,{spacing},{limit},{Pictures},{frames},{requestMs:0.000},{perPicture:0.000},{BenchRegistry.Percentiles(drawing).P90:0.000},{textures},{textures * Size * Size * 4 / 1048576.0:0.0}\n"));
                foreach (var t in tokens) t.Dispose();
                manager.texturesHandler.UpdateTokens(1e6f);
                foreach (var space in manager.activeSpaces) space.CustomUpdate(0f, 1e6f);
            }
            // The event is static, so handlers left on it would keep running in later benchmarks
            // of the same process.
            RenderPipeline.BeginFrameRendering -= Start;
            RenderPipeline.BeginFrameRendering -= Stop;
            if (File.Exists("/proc/loadavg")) csv.Append($"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,,,,,,,\n");
        }
        // The window is closed by now, so later rendering in this process goes to a backend that
        // doesn't need it.
        RenderPipeline.Backend = new NullRenderBackend();
        return csv.ToString();
    }
}
