using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.Battle.Picker;
using Game.Desktop;
using Gameplay.Blueprints.Castles;
using Workshop;

namespace Bench;

/// <summary>
/// The workshop on the largest shipped castle, headless: building the castle model, laying out and
/// recolouring the grid with its overlay, the castle handed to its simulated picture, and one drag
/// step over the grid (highlight, recolour and the frame after), each against an idle frame of the
/// same run.
/// </summary>
public sealed class WorkshopBenchmark : IBenchmark
{
    public string Name => "workshop";

    private const int Samples = 60;

    public string Run()
    {
        var csv = new System.Text.StringBuilder("case,median_ms,p90_ms,samples,note\n");
        using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        if (!loop.RunUntil(() => (picker = Find<CastlePickerSceneController>())?.opponent != null, 3000))
            return csv.Append("workshop,skipped: the picker did not open,,,\n").ToString();
        var managers = new LazyManagers();
        var (largest, blocks) = managers.configs.config.presavedCastles
            .Select(r => (r.id, blocks: managers.castles.cache.GetCastleSerialized(r.id)?.blocks?.Count ?? 0))
            .MaxBy(r => r.blocks);
        managers.castles.AddCastleToPlayer(largest);

        picker!.OnBuildButton();
        WorkshopController? workshop = null;
        if (!loop.RunUntil(() =>
            {
                managers.popups.CloseAllOpenedPopups();
                return (workshop = Find<WorkshopController>()) is { isStarted: true };
            }, 3000))
            return csv.Append("workshop,skipped: the workshop did not open,,,\n").ToString();
        var w = workshop!;

        var idle = Time(() => loop.RunFrames(1));
        csv.Append(Row("idle_frame", idle, ""));

        var stored = managers.profile.castle.singleEditableCastle;
        BlueprintDataCastle? model = null;
        csv.Append(Row("castle_model", Time(() => model = new BlueprintDataCastle(managers, stored)), $"{largest}: {blocks} blocks"));
        csv.Append(Row("grid_overlay_and_recolour", Time(() =>
        {
            w.editorGrid.SetGrid(w.castle.grid);
            w.RecolorCells();
        }), "grid built; overlay filled; cells and borders recoloured"));

        // Headless, nothing draws the picture: this is the castle handed over and simulated for it, with the
        // frame after (the previews benchmark measures drawing pictures under a display).
        csv.Append(Row("castle_set_and_simulated_with_frame", Time(() =>
        {
            w.castle = new BlueprintDataCastle(managers, stored);
            loop.RunFrames(1);
        }, samples: 20), "a new castle object each time"));

        // One drag: lift the first block, then move it back and forth across the grid a cell a step.
        var drag = Find<WorkshopEditorDragController>()!;
        var first = w.castle.blocks.First();
        var grid = w.editorGrid;
        Vector2 At(Vector2Int cell) => grid.GetWorldPositionFromNormalizedGridPosition(
            new Vector2((cell.x + 0.5f) / w.castle.grid.width, (cell.y + 0.5f) / w.castle.grid.height));
        var canvas = w.GameObject.GetComponentInParent<Engine.UI.Canvas>()!.RootCanvas;
        Vector2 Screen(Vector2Int cell) => canvas.WorldToScreen(At(cell));
        drag.PointerDown(At(first.position));
        drag.BeginDrag(Screen(first.position));
        var item = drag.draggableItem;
        int step = 0;
        var last = Screen(first.position);
        var dragMs = Time(() =>
        {
            var next = Screen(new Vector2Int(step++ % w.castle.grid.width, 4));
            item?.dragHandler?.DragManually(next - last, next);
            last = next;
            loop.RunFrames(1);
        });
        csv.Append(Row("drag_step_with_frame", dragMs, "highlight; recolour; the frame after"));
        drag.EndDrag(Screen(first.position));
        if (File.Exists("/proc/loadavg")) csv.Append($"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,,\n");
        return csv.ToString();
    }

    private static T? Find<T>() where T : class => SceneManager.LoadedScenes.Select(s => s.FindFirst<T>()).FirstOrDefault(t => t != null);

    private static List<double> Time(Action action, int samples = Samples)
    {
        var ms = new List<double>(samples);
        for (int i = 0; i < samples; i++)
        {
            var clock = Stopwatch.StartNew();
            action();
            ms.Add(clock.Elapsed.TotalMilliseconds);
        }
        return ms;
    }

    private static string Row(string name, List<double> ms, string note)
    {
        var (median, p90) = BenchRegistry.Percentiles(ms);
        return string.Create(CultureInfo.InvariantCulture, $"{name},{median:0.000},{p90:0.000},{ms.Count},{note}\n");
    }
}
