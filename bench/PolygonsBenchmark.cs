/*
 * Runs its cases one after another on a single game loop and returns them as one CSV text. Each
 * case warms up untimed, then collects a time per operation and the bytes allocated by the current
 * thread, and passes both to Row, which writes one line. UISystem and the MeshGenerator cache are
 * static state shared by the cases, so Run clears both at its start and end, and Buttons clears
 * them again before building its screen.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using VModules.Buttons;
using VModules.ProceduralPolygons;
using VModules.UIGoodies;

namespace Bench;

/// <summary>
/// Procedural polygons: generating the mesh of an eight-cornered rounded polygon with stroke and
/// shadow; asking the cache for a mesh it holds (with a ready key, and as a graphic's rebuild that
/// makes its key); and frames of a screen of 200 buttons drawn by styled polygons, idle and with one
/// button pressed and released in turn.
/// </summary>
public sealed class PolygonsBenchmark : IBenchmark
{
    public string Name => "polygons";

    /// <summary>
    /// Runs counts the timed operations of the mesh and cache cases, Frames the timed frames of
    /// each button case. A press takes two frames, so 300 frames reach buttons 0 to 149 of the 200.
    /// </summary>
    private const int Runs = 2000, Frames = 300;

    public string Run()
    {
        // The fifth column has two meanings: vertices of the mesh in the generate and cache rows,
        // polygon rebuilds per frame in the button rows.
        var csv = new System.Text.StringBuilder("case,median_us,p90_us,bytes_per_op,vertices_or_rebuilds_per_frame,samples\n");
        using var loop = new GameLoop();
        UISystem.Reset();
        MeshGenerator.ResetCache();
        csv.Append(Generate());
        csv.Append(CacheHit());
        csv.Append(Buttons(loop, pressing: false));
        csv.Append(Buttons(loop, pressing: true));
        UISystem.Reset();
        MeshGenerator.ResetCache();
        return csv.ToString();
    }

    private static List<ShapeGenerator.Corner> Octagon()
    {
        var corners = new List<ShapeGenerator.Corner>();
        for (int i = 0; i < 8; i++)
        {
            // Corners start at 112.5° and go clockwise in steps of 45°, as anchors on a circle
            // that fits the unit square: i = 0 gives about (0.31, 0.96), i = 1 about (0.69, 0.96).
            float a = (112.5f - i * 45f) * MathF.PI / 180;
            corners.Add(ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), 12, false, Color.White));
        }
        return corners;
    }

    private static MeshGenerator.Key OctagonKey() => new(BodySettings.Colored(Color.Yellow), StrokeSettings.Colored(Color.Black, 4, OutlinePosition.Inside),
        ShadowSettings.Custom(2, 6, -90, Color.Black.WithAlpha(0.4f), LineWidth.Custom(2, OutlinePosition.Center)), VerticesSettings.DefaultValues, Octagon(), new Vector2(240, 240));

    /// <summary>
    /// The bytes of the whole case are divided by ops as integers, so a total smaller than ops
    /// prints 0. The invariant culture keeps decimal commas from splitting the CSV columns.
    /// </summary>
    private static string Row(string name, List<double> us, long bytes, int ops, double vertices)
    {
        var (median, p90) = BenchRegistry.Percentiles(us);
        return string.Create(CultureInfo.InvariantCulture, $"{name},{median:0.000},{p90:0.000},{bytes / Math.Max(1, ops)},{vertices:0.##},{us.Count}\n");
    }

    private static double Us(long ticks) => BenchRegistry.Ms(ticks) * 1000;

    private static string Generate()
    {
        var key = OctagonKey();
        var mesh = new CustomVertexHelper();
        // The same key and helper serve the warm-up and the timed loop, so one-time costs such as
        // compiling the code fall outside the samples.
        for (int i = 0; i < 200; i++) MeshGenerator.FillMesh(key, mesh);
        // The list gets its full capacity before the byte count starts; growing it inside the loop
        // would be counted as allocation of the mesh code.
        var samples = new List<double>(Runs + Frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            MeshGenerator.FillMesh(key, mesh);
            // The end timestamp is read while the argument is evaluated, so storing the sample is
            // not part of its time.
            samples.Add(Us(Stopwatch.GetTimestamp() - start));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return Row("generate_octagon_stroke_shadow", samples, bytes, Runs, mesh.vertices.Count);
    }

    /// <summary>
    /// Times the same polygon in two ways: AddMesh with a key already at hand, then a whole
    /// Rebuild. The gap between the two rows is the cost of the graphic's own work around the
    /// lookup.
    /// </summary>
    private static string CacheHit()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var rt = UIObjects.Create("octagon", canvas.Transform);
        rt.SizeDelta = new Vector2(240, 240);
        var polygon = rt.GameObject.AddComponent<ProceduralPolygon>();
        polygon.SetCorners(Octagon());
        polygon.SetShadowSettings(ShadowSettings.Custom(2, 6, -90, Color.Black.WithAlpha(0.4f), LineWidth.Custom(2, OutlinePosition.Center)));
        // The polygon's key is read just below and must have a value by then; this update brings
        // the canvas up to date first.
        UISystem.Update();
        var key = polygon.key!.Value;
        var hit = new List<double>(Runs);
        var rebuild = new List<double>(Runs);
        for (int i = 0; i < 200; i++) MeshGenerator.AddMesh(polygon, key, key);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            MeshGenerator.AddMesh(polygon, key, key);
            hit.Add(Us(Stopwatch.GetTimestamp() - start));
        }
        long hitBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The second path gets a warm-up of its own, and the byte count is taken afresh after it,
        // so neither path pays for the other.
        for (int i = 0; i < 200; i++) { polygon.SetVerticesDirty(); polygon.Rebuild(); }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            // Marking the polygon dirty is inside the timed span, so the row prices a change and
            // its rebuild together.
            polygon.SetVerticesDirty();
            polygon.Rebuild();
            rebuild.Add(Us(Stopwatch.GetTimestamp() - start));
        }
        long rebuildBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read before the reset below, while the canvas still stands.
        int vertices = polygon.VertexHelper.CurrentVertCount;
        UISystem.Reset();
        return Row("cache_hit_ready_key", hit, hitBytes, Runs, vertices) + Row("cache_hit_graphic_rebuild", rebuild, rebuildBytes, Runs, vertices);
    }

    private static ProceduralPolygonStyle Fill(Color c) => new()
    {
        bodyStyle = new BodyStyle { body = BodySettings.Colored(c) },
        strokeStyle = new StrokeStyle { stroke = StrokeSettings.Colored(Color.Black, 3, OutlinePosition.Inside) },
        shadowStyle = new ShadowStyle { shadow = ShadowSettings.WithoutShadow },
        cornersStyle = new CornersStyle { cornersColors = [Color.White, Color.White, Color.White, Color.White] },
    };

    /// <summary>
    /// Builds 200 buttons of three polygons each, lets them settle, then times 300 frames. Both
    /// variants time the same frame work; pressing only adds one pointer event to each frame, so
    /// the difference between their rows is what that event causes.
    /// </summary>
    private static string Buttons(GameLoop loop, bool pressing)
    {
        UISystem.Reset();
        MeshGenerator.ResetCache();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var rest = new ColorStyle { backgroundStyle = Fill(Color.Black), topStyle = Fill(Color.Green), flareStyle = Fill(Color.White) };
        var pressed = new ColorStyle { backgroundStyle = Fill(Color.Black), topStyle = Fill(Color.Yellow), flareStyle = Fill(Color.White) };
        var small = new SizeStyle { bodySize = 0.9f, contentSize = 0.9f };
        var buttons = new List<VButtonUI>();
        var polygons = new List<Graphic>();
        for (int i = 0; i < 200; i++)
        {
            var rt = UIObjects.Create("button " + i, canvas.Transform);
            // Eight buttons to a row, 85 apart across and 50 down: button 0 sits at (-300, 600),
            // button 9 at (-215, 550), button 199 at (295, -600). At 80 by 44 they don't overlap.
            rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-300 + i % 8 * 85, 600 - i / 8 * 50), new Vector2(80, 44));
            var body = UIObjects.Create("body", rt.Transform).GameObject.AddComponent<RectScaler>();
            body.ApplyChanges();
            // Each part is stretched over the body with a larger inset than the one before, and is
            // recorded in polygons so that its rebuilds can be counted later.
            ProceduralPolygon Part(string name, float inset)
            {
                var p = UIObjects.Create(name, body.Transform);
                p.Stretch(inset, inset, inset, inset);
                var polygon = p.GameObject.AddComponent<ProceduralPolygon>();
                polygons.Add(polygon);
                return polygon;
            }
            var background = Part("background", 0);
            background.raycastTarget = true;
            var top = Part("top", 4);
            var flare = Part("flare", 12);
            var colours = rt.GameObject.AddComponent<ColorStylizer>();
            colours.SetPolygons(background, top, null, null, flare, null);
            // The resting and pressed styles differ only in the top fill, green against yellow;
            // the press also brings in the smaller size style.
            colours.style = rest;
            var sizes = rt.GameObject.AddComponent<SizeStylizer>();
            sizes.SetScalers(body, null, null);
            sizes.style = new SizeStyle();
            rt.GameObject.AddComponent<ColorStyleFeedback>().pressData = pressed;
            rt.GameObject.AddComponent<SizeStyleFeedback>().pressData = small;
            buttons.Add(rt.GameObject.AddComponent<VButtonUI>());
        }
        // The first frames and the update do the work of a fresh screen. The rebuild count is
        // taken after them, so only rebuilds of the timed frames are reported.
        loop.RunFrames(30);
        UISystem.Update();
        var samples = new List<double>(Runs + Frames);
        long bytes = 0;
        int rebuilds0 = polygons.Sum(p => p.RebuildCount);
        var pointer = new PointerEventData(null);
        for (int frame = 0; frame < Frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (pressing)
            {
                // Even frames press and odd frames release the same button: frames 0 and 1 use
                // button 0, frames 298 and 299 button 149. As Frames is even, the last press is
                // released too.
                var b = buttons[frame / 2 % buttons.Count];
                if (frame % 2 == 0) b.OnPointerDown(pointer); else b.OnPointerUp(pointer);
            }
            // The frame's components, then the canvas brought up to date as before drawing.
            loop.RunFrames(1);
            // Belongs to the timed span, since the canvas work that a press leads to may happen
            // here and not in the loop's frame.
            UISystem.Update();
            long end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(Us(end - start));
        }
        // Summed over all 600 polygons; dividing by Frames gives the average per frame, so 600
        // rebuilds in the run would print as 2.
        int rebuilds = polygons.Sum(p => p.RebuildCount) - rebuilds0;
        UISystem.Reset();
        return Row(pressing ? "frame_200_buttons_one_pressed_in_turn" : "frame_200_buttons_idle", samples, bytes, Frames, rebuilds / (double)Frames);
    }
}
