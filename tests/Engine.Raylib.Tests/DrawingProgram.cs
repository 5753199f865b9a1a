using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Image = Engine.UI.Image;
using Raylib_cs;
using Color32 = Engine.Rendering.Color32;
using RenderTexture = Engine.Rendering.RenderTexture;
using Texture2D = Engine.Rendering.Texture2D;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Camera = Engine.Rendering.Camera;

namespace Engine.Raylib.Tests;

/// <summary>
/// Checks that need a real GL context, run as their own process under a display: the tests start
/// this assembly with a check name and read its exit code and output.
/// </summary>
public static class DrawingProgram
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: Engine.Raylib.Tests CHECK"); return 2; }
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        var errors = new List<string>();
        Log.MessageReceived += m => { if (m.Type is LogType.Error or LogType.Exception) errors.Add(m.Message); };
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, "checks");
        if (!Raylib_cs.Raylib.IsWindowReady()) { Console.Error.WriteLine("no GL context"); return 3; }
        var backend = new RaylibBackend();
        RenderPipeline.Backend = backend;
        try
        {
            string? failure = args[0] switch
            {
                "blit-roundtrip" => BlitRoundTrip(errors),
                "mesh-uv-channels" => MeshUvChannels(errors),
                "resized-gpu-mesh" => ResizedGpuMesh(errors),
                "batched-meshes" => BatchedMeshes(backend, errors),
                "kept-pieces" => KeptPieces(backend, errors),
                "shipped-shaders" => ShippedShaders(errors),
                "translucent-over-opaque" => TranslucentOverOpaque(errors),
                "opaque-unblended" => OpaqueUnblended(backend, errors),
                "short-sliced-plate" => ShortSlicedPlate(errors),
                "quick-click" => QuickClick(),
                "quick-keys" => QuickKeys(),
                "raylib-log" => RaylibMessages(),
                _ => $"unknown check '{args[0]}'",
            };
            if (failure != null) { Console.Error.WriteLine("FAIL: " + failure + " | log: " + string.Join("; ", errors)); return 1; }
            Console.WriteLine("OK");
            return 0;
        }
        finally
        {
            RenderPipeline.Backend = null!;
            backend.Dispose(); // GPU objects go before the context does
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A press and a release that reach the window between two frames, as a tap or a tool's click
    /// does: the engine sees a press in the next frame and a release in the one after, the touch
    /// beginning and ending.
    /// </summary>
    private static string? QuickClick()
    {
        if (!GlfwMouseClicks.TryInstall(out var problem)) return "the press counter is not installed: " + problem;
        Engine.Input.Input.Reset();
        var feed = new MouseButtonFeed();
        void Frame()
        {
            feed.Feed(0, GlfwMouseClicks.TakePress(0) || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), onCanvas: true);
            Engine.Input.Input.BeginFrame();
        }

        Raylib_cs.Raylib.PollInputEvents();
        if (!GlfwMouseClicks.Inject(MouseButton.Left, press: true) || !GlfwMouseClicks.Inject(MouseButton.Left, press: false)) return "no way to hand GLFW a click";
        Frame();
        if (!Engine.Input.Input.GetMouseButtonDown(0)) return "the click gave no press";
        if (Engine.Input.Input.TouchCount != 1 || Engine.Input.Input.GetTouch(0).Phase != Engine.Input.TouchPhase.Began) return "the click began no touch";
        Raylib_cs.Raylib.PollInputEvents();
        Frame();
        if (!Engine.Input.Input.GetMouseButtonUp(0)) return "the click gave no release";
        if (Engine.Input.Input.TouchCount != 1 || Engine.Input.Input.GetTouch(0).Phase != Engine.Input.TouchPhase.Ended) return "the click's touch did not end";
        Raylib_cs.Raylib.PollInputEvents();
        Frame();
        if (Engine.Input.Input.GetMouseButtonDown(0) || Engine.Input.Input.TouchCount != 0) return "one click was taken twice";
        return null;
    }

    /// <summary>
    /// Fifteen Escape taps, each pressed and released between two frames: every one is a press in the
    /// next frame and a release in the one after, none lost and none taken twice.
    /// </summary>
    private static string? QuickKeys()
    {
        if (!GlfwMouseClicks.TryInstall(out var problem)) return "the press counter is not installed: " + problem;
        Engine.Input.Input.Reset();
        var feed = new KeyFeed();
        void Frame()
        {
            Raylib_cs.Raylib.PollInputEvents();
            feed.Feed();
            Engine.Input.Input.BeginFrame();
        }

        const int taps = 15;
        int presses = 0, releases = 0;
        for (int i = 0; i < taps; i++)
        {
            Raylib_cs.Raylib.PollInputEvents();
            if (!GlfwMouseClicks.InjectKey(KeyboardKey.Escape, press: true) || !GlfwMouseClicks.InjectKey(KeyboardKey.Escape, press: false)) return "no way to hand GLFW a key";
            feed.Feed();
            Engine.Input.Input.BeginFrame();
            if (Engine.Input.Input.BackKeyDown) presses++;
            Frame();
            if (Engine.Input.Input.GetKeyUp(Engine.Input.KeyCode.Escape)) releases++;
            if (Engine.Input.Input.BackKeyDown) return $"tap {i + 1} was taken twice";
        }
        return presses == taps && releases == taps ? null : $"{presses} presses and {releases} releases of {taps} taps";
    }

    /// <summary>raylib's warnings reach the run's log, all but the font atlas's harmless note about tall glyphs.</summary>
    private static string? RaylibMessages()
    {
        var warnings = new List<string>();
        Log.MessageReceived += m => { if (m.Type == LogType.Warning) warnings.Add(m.Message); };
        RaylibLog.Install();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            var codepoints = FontMetrics.DrawnCodepoints();
            foreach (var name in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
                foreach (int size in new[] { 16, 24, 32, 48 })
                {
                    var font = Raylib_cs.Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Fixtures", "fonts", name), size, codepoints, codepoints.Length);
                    if (font.GlyphCount != codepoints.Length) return $"{name} at {size} px has {font.GlyphCount} glyphs";
                    Raylib_cs.Raylib.UnloadFont(font);
                }
            Raylib_cs.Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Fixtures", "fonts", "missing.ttf"), 16, codepoints, codepoints.Length);
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
        if (warnings.Find(w => w.Contains("bigger than expected", StringComparison.Ordinal)) is { } noise) return "still warned: " + noise;
        if (!warnings.Exists(w => w.StartsWith("raylib: ", StringComparison.Ordinal) && w.Contains("missing.ttf", StringComparison.Ordinal)))
            return "the missing font's warning did not reach the log: " + string.Join("; ", warnings);
        return null;
    }

    private static Color32[] Pattern(int w, int h)
    {
        var p = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p[y * w + x] = new Color32((byte)(x * 60), (byte)(y * 60), (byte)(x == 0 && y == 0 ? 255 : 10), 255);
        return p;
    }

    private static string? Compare(string what, Color32[] expected, Color32[] actual, Func<Color32, Color32>? map = null)
    {
        if (expected.Length != actual.Length) return $"{what}: {actual.Length} pixels instead of {expected.Length}";
        for (int i = 0; i < expected.Length; i++)
        {
            var e = map != null ? map(expected[i]) : expected[i];
            var a = actual[i];
            if (Math.Abs(e.r - a.r) > 2 || Math.Abs(e.g - a.g) > 2 || Math.Abs(e.b - a.b) > 2 || Math.Abs(e.a - a.a) > 2)
                return $"{what}: pixel {i} is {a}, expected {e}";
        }
        return null;
    }

    /// <summary>
    /// A quad over the top half of a camera's view, drawn through a shader that shows uv channels
    /// 0 to 3 and the vertex colour as colours: each must arrive, and the top must be on top.
    /// </summary>
    private static string? MeshUvChannels(List<string> errors)
    {
        const int size = 8;
        var target = new RenderTexture(size, size) { FilterMode = FilterMode.Point, Name = "uv target" };
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 1;
        camera.TargetTexture = target;
        camera.BackgroundColor = new Engine.Rendering.Color(0, 0, 0, 1);
        camera.Enabled = false; // drawn by hand below

        var mesh = new Mesh { Name = "quad" };
        mesh.SetVertices(new Vector3[] { new(-1, 0, 0), new(1, 0, 0), new(1, 1, 0), new(-1, 1, 0) });
        Vector2 Constant(float x, float y) => new(x, y);
        mesh.SetUVs(0, Enumerable.Repeat(Constant(0.2f, 0.7f), 4).ToArray());
        mesh.SetUVs(1, Enumerable.Repeat(Constant(0.4f, 0), 4).ToArray());
        mesh.SetUVs(2, Enumerable.Repeat(Constant(0.6f, 0), 4).ToArray());
        mesh.SetUVs(3, Enumerable.Repeat(Constant(0.8f, 0), 4).ToArray());
        mesh.SetColors(Enumerable.Repeat(new Color32(128, 0, 0, 255), 4).ToArray());
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var quad = new GameObject("quad");
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material("Test/UvOut");
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;

        string? Check(float mode, (byte R, byte G, byte B) expected)
        {
            material.SetFloat("_Mode", mode);
            camera.Render();
            var px = target.ReadPixels().GetPixels32();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = px[y * size + x];
                    var want = y >= size / 2 ? expected : ((byte)0, (byte)0, (byte)0);
                    if (Math.Abs(p.r - want.Item1) > 3 || Math.Abs(p.g - want.Item2) > 3 || Math.Abs(p.b - want.Item3) > 3)
                        return $"mode {mode}: pixel ({x}, {y}) from the bottom is {p}, expected {want}";
                }
            return null;
        }
        return Check(0, (51, 102, 153)) ?? Check(1, (204, 128, 179))
            ?? (errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null);
    }

    /// <summary>A square point-filtered target and a camera of half-height 1 drawing into it only when asked.</summary>
    private static (RenderTexture Target, Camera Camera) HandDrawnCamera(int size, Engine.Rendering.Color background)
    {
        var target = new RenderTexture(size, size) { FilterMode = FilterMode.Point, Name = "target" };
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 1;
        camera.TargetTexture = target;
        camera.BackgroundColor = background;
        camera.Enabled = false; // drawn by hand
        return (target, camera);
    }

    /// <summary>
    /// A mesh large enough to be kept on the GPU whose size changes from frame to frame, as a particle
    /// system's does: each picture shows only what the mesh holds now (none of the larger copy's
    /// vertices), and once its scratch has grown, drawing it again allocates nothing.
    /// </summary>
    private static string? ResizedGpuMesh(List<string> errors)
    {
        const int size = 8;
        var (target, camera) = HandDrawnCamera(size, new Engine.Rendering.Color(0, 0, 0, 1));

        var mesh = new Mesh { Name = "quads" };
        var go = new GameObject("quads");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        // Quads stacked on the bottom left quarter, and (with right) as many again on the bottom right.
        void Quads(int count, bool right)
        {
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            for (int q = 0; q < count * (right ? 2 : 1); q++)
            {
                float x = q < count ? -1 : 0;
                int o = vertices.Count;
                vertices.AddRange([new(x, -1, 0), new(x + 1, -1, 0), new(x + 1, 0, 0), new(x, 0, 0)]);
                triangles.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
            }
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetColors(Enumerable.Repeat(new Color32(200, 0, 0, 255), vertices.Count).ToArray());
            mesh.SetTriangles(triangles, 0);
        }
        string? Check(string what, bool right)
        {
            camera.Render();
            var px = target.ReadPixels().GetPixels32();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    bool lit = y < size / 2 && (x < size / 2 || right);
                    if ((px[y * size + x].r > 100) != lit) return $"{what}: pixel ({x}, {y}) from the bottom is {px[y * size + x]}";
                }
            return null;
        }
        long drawn = 0;
        for (int round = 0; round < 3; round++)
        {
            foreach (var (count, right) in new[] { (100, true), (140, false), (80, false) })
            {
                Quads(count, right);
                long before = GC.GetAllocatedBytesForCurrentThread();
                camera.Render();
                if (round == 2) drawn += GC.GetAllocatedBytesForCurrentThread() - before;
                if (Check($"{count} quads{(right ? " on both sides" : "")}, round {round}", right) is { } fault) return fault;
            }
        }
        if (drawn > 0) return $"the last round's drawings allocated {drawn} bytes";
        return errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null;
    }

    /// <summary>
    /// Three small quads through one shader: two whose materials differ only by instance share one
    /// draw call, the third, with another setting, gets its own. Each must show its own setting at its
    /// own place (the batch moves vertices into world axes on the CPU).
    /// </summary>
    private static string? BatchedMeshes(RaylibBackend backend, List<string> errors)
    {
        const int size = 8;
        var target = new RenderTexture(size, size) { FilterMode = FilterMode.Point, Name = "batch target" };
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 1;
        camera.TargetTexture = target;
        camera.BackgroundColor = new Engine.Rendering.Color(0, 0, 0, 1);
        camera.Enabled = false;

        Material Look(float mode)
        {
            var m = new Material("Test/UvOut");
            m.SetFloat("_Mode", mode);
            return m;
        }
        void Quad(string name, Vector2 at, Material material)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) });
            mesh.SetUVs(0, Enumerable.Repeat(new Vector2(0.2f, 0.7f), 4).ToArray());
            mesh.SetUVs(1, Enumerable.Repeat(new Vector2(0.4f, 0), 4).ToArray());
            mesh.SetUVs(2, Enumerable.Repeat(new Vector2(0.6f, 0), 4).ToArray());
            mesh.SetUVs(3, Enumerable.Repeat(new Vector2(0.8f, 0), 4).ToArray());
            mesh.SetColors(Enumerable.Repeat(new Color32(128, 0, 0, 255), 4).ToArray());
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            var go = new GameObject(name);
            go.Transform.LocalPosition = at;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        Quad("top left", new Vector2(-1, 0), Look(0));
        Quad("bottom right", new Vector2(0, -1), Look(0));
        Quad("top right", new Vector2(0, 0), Look(1));

        int before = backend.DrawCalls;
        camera.Render();
        int calls = backend.DrawCalls - before;
        if (calls != 2) return $"{calls} draw calls for three quads of two settings, expected 2";
        var px = target.ReadPixels().GetPixels32();
        (byte, byte, byte) mode0 = (51, 102, 153), mode1 = (204, 128, 179), none = (0, 0, 0);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool top = y >= size / 2, left = x < size / 2;
                var want = top ? (left ? mode0 : mode1) : (left ? none : mode0);
                var p = px[y * size + x];
                if (Math.Abs(p.r - want.Item1) > 3 || Math.Abs(p.g - want.Item2) > 3 || Math.Abs(p.b - want.Item3) > 3)
                    return $"pixel ({x}, {y}) from the bottom is {p}, expected {want}";
            }
        return errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null;
    }

    /// <summary>
    /// Small quads drawn as shards are, an outline (plain) and a fill (textured) each, in sorting
    /// order, over a 16-pixel target where a pixel is an eighth of a world unit. Outlines of pieces that
    /// overlap nothing drawn since share a call with the first outline (four calls for six quads), a
    /// piece over an earlier fill still covers it. Drawing the same again uploads and allocates
    /// nothing; a piece moved by a pixel or given a new shape is redrawn where it is now.
    /// </summary>
    private static string? KeptPieces(RaylibBackend backend, List<string> errors)
    {
        const int size = 16;
        var (target, camera) = HandDrawnCamera(size, new Engine.Rendering.Color(0, 0, 0, 1));
        var white = new Texture2D(1, 1) { Name = "white" };
        white.SetPixels32([new Color32(255, 255, 255, 255)]);
        white.Apply();
        var fillLook = new Material { MainTexture = white, Color = new Engine.Rendering.Color(0, 1, 0, 1) };
        var red = new Color32(255, 0, 0, 255);
        var pieces = new List<(GameObject Go, Mesh Mesh, bool Fill)>();
        void SetQuad(Mesh mesh, Vector2 min, Vector2 max)
        {
            mesh.SetVertices(new Vector3[] { new(min.X, min.Y, 0), new(max.X, min.Y, 0), new(max.X, max.Y, 0), new(min.X, max.Y, 0) });
            mesh.SetUVs(0, new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
            mesh.SetColors(Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray());
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        }
        void Piece(Vector2 at, float side, bool fill)
        {
            var mesh = new Mesh { Name = fill ? "fill" : "outline" };
            SetQuad(mesh, Vector2.Zero, new Vector2(side));
            if (!fill) mesh.SetColors(Enumerable.Repeat(red, 4).ToArray());
            var go = new GameObject(mesh.Name);
            go.Transform.LocalPosition = at;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = fill ? fillLook : null;
            renderer.SortingOrder = pieces.Count;
            pieces.Add((go, mesh, fill));
        }
        // A and B apart; C's outline over A's fill.
        Piece(new Vector2(-1, -1), 0.5f, false); Piece(new Vector2(-0.875f, -0.875f), 0.25f, true);
        Piece(new Vector2(0, -1), 0.5f, false); Piece(new Vector2(0.125f, -0.875f), 0.25f, true);
        Piece(new Vector2(-0.75f, -0.75f), 0.5f, false); Piece(new Vector2(-0.625f, -0.625f), 0.25f, true);

        // The picture a painter gets, piece after piece in sorting order, at each pixel's centre.
        Color32[] Painted()
        {
            var px = new Color32[size * size];
            for (int i = 0; i < px.Length; i++) px[i] = new Color32(0, 0, 0, 255);
            foreach (var (go, mesh, fill) in pieces)
            {
                mesh.RecalculateBounds();
                var at = go.Transform.LocalPosition;
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        var c = new Vector2(-1 + (x + 0.5f) / 8, -1 + (y + 0.5f) / 8) - at;
                        if (mesh.Bounds.Contains(c)) px[y * size + x] = fill ? new Color32(0, 255, 0, 255) : red;
                    }
            }
            return px;
        }
        (int Calls, long Uploaded, long Allocated, string? Fault) Frame(string what)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            backend.BeginFrame();
            camera.Render();
            backend.EndFrame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            return (backend.DrawCalls, backend.UploadedBytes, allocated, Compare(what, Painted(), target.ReadPixels().GetPixels32()));
        }

        var first = Frame("first frame");
        if (first.Fault != null) return first.Fault;
        if (first.Calls != 4) return $"{first.Calls} draw calls for three shards, expected 4 (the second's outline and fill joining the first's)";
        for (int i = 0; i < 2; i++) Frame("warming up"); // every list has its size
        var again = Frame("the same again");
        if (again.Fault != null) return again.Fault;
        if (again.Calls != 4) return $"{again.Calls} draw calls drawing the same again, expected 4";
        if (again.Uploaded != 0) return $"drawing the same again uploaded {again.Uploaded} bytes";
        if (again.Allocated != 0) return $"drawing the same again allocated {again.Allocated} bytes";

        // A pixel to the right: B's outline and fill move.
        pieces[2].Go.Transform.LocalPosition += new Vector2(0.125f, 0);
        pieces[3].Go.Transform.LocalPosition += new Vector2(0.125f, 0);
        var moved = Frame("B moved a pixel");
        if (moved.Fault != null) return moved.Fault;
        if (moved.Uploaded == 0 || moved.Uploaded >= first.Uploaded) return $"moving one shard uploaded {moved.Uploaded} bytes (all of them: {first.Uploaded})";

        // C's fill cut to a quarter of its size.
        SetQuad(pieces[5].Mesh, Vector2.Zero, new Vector2(0.125f));
        var cut = Frame("C's fill cut");
        if (cut.Fault != null) return cut.Fault;
        if (cut.Uploaded == 0) return "the cut fill was not uploaded";

        // A creeping by a hundredth of a pixel, as a part at rest does, is drawn from what the GPU holds.
        pieces[0].Go.Transform.LocalPosition += new Vector2(0.125f / 100, 0);
        var crept = Frame("A crept");
        if (crept.Fault != null) return crept.Fault;
        if (crept.Uploaded != 0) return $"a piece that crept a hundredth of a pixel uploaded {crept.Uploaded} bytes";
        return errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null;
    }

    /// <summary>
    /// A half-transparent cream quad over a camera's opaque gold background: the target must stay
    /// opaque and hold the even mix, or the screen, shown over black, darkens what is translucent.
    /// </summary>
    private static string? TranslucentOverOpaque(List<string> errors)
    {
        const int size = 4;
        var (target, camera) = HandDrawnCamera(size, new Engine.Rendering.Color(1f, 0.8f, 0.2f, 1));

        var mesh = new Mesh { Name = "quad" };
        mesh.SetVertices(new Vector3[] { new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0) });
        mesh.SetColors(Enumerable.Repeat(new Color32(255, 255, 255, 128), 4).ToArray());
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var quad = new GameObject("quad");
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        camera.Render();
        var p = target.ReadPixels().GetPixels32()[size * size / 2 + size / 2];
        // 128/255 of white over (255, 204, 51).
        var want = new Color32(255, 230, 154, 255);
        if (Math.Abs(p.r - want.r) > 3 || Math.Abs(p.g - want.g) > 3 || Math.Abs(p.b - want.b) > 3 || Math.Abs(p.a - want.a) > 3)
            return $"the mix is {p}, expected {want}";
        return errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null;
    }

    /// <summary>
    /// Opaque pieces (opaque vertex colours, no texture or an opaque one) are drawn without blending and
    /// give the pixels blending gives; a piece with one translucent corner, one whose texture is clear
    /// and one drawn over an opaque piece after it still blend over what is under them; a clear one is
    /// left out, the picture the same.
    /// </summary>
    private static string? OpaqueUnblended(RaylibBackend backend, List<string> errors)
    {
        const int size = 8;
        var orange = new Color32(255, 204, 51, 255);
        var (target, camera) = HandDrawnCamera(size, orange);
        Texture2D Flat(Color32 c)
        {
            var t = new Texture2D(2, 2) { Name = "flat", FilterMode = FilterMode.Point };
            t.SetPixels32(Enumerable.Repeat(c, 4).ToArray());
            t.Apply();
            return t;
        }
        int order = 0;
        void Quad(float x0, float y0, float x1, float y1, Color32[] colours, Texture2D? texture, float alpha = 1)
        {
            var mesh = new Mesh { Name = "quad" };
            mesh.SetVertices(new Vector3[] { new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0) });
            mesh.SetColors(colours);
            mesh.SetUVs(0, new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            var go = new GameObject("quad");
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material { MainTexture = texture, Color = new Engine.Rendering.Color(1, 1, 1, alpha) };
            renderer.SortingOrder = order++;
        }
        Color32[] All(Color32 c) => Enumerable.Repeat(c, 4).ToArray();
        var blue = new Color32(10, 120, 200, 255);
        var red = new Color32(200, 0, 0, 255);
        var halfWhite = new Color32(255, 255, 255, 128);
        // Top left: opaque blue, its upper half under translucent white drawn after it.
        Quad(-1, 0, 0, 1, All(blue), null);
        Quad(-1, 0.5f, 0, 1, All(halfWhite), null);
        // Top right: black, opaque but for the top right corner.
        Quad(0, 0, 1, 1, [new(0, 0, 0, 255), new(0, 0, 0, 255), new(0, 0, 0, 0), new(0, 0, 0, 255)], null);
        // Bottom left: white vertices on a clear texture; bottom right: white vertices on an opaque red one.
        Quad(-1, -1, 0, 0, All(new Color32(255, 255, 255, 255)), Flat(new Color32(255, 255, 255, 0)));
        Quad(0, -1, 1, 0, All(new Color32(255, 255, 255, 255)), Flat(red));
        // Over the red, a white quad of a clear material colour: it changes no pixel, so it is not drawn.
        Quad(0, -1, 1, 0, All(new Color32(255, 255, 255, 255)), null, alpha: 0);
        int verticesBefore = backend.VerticesDrawn;
        camera.Render();
        if (backend.VerticesDrawn - verticesBefore != 5 * 6) return $"{backend.VerticesDrawn - verticesBefore} vertices drawn, expected the five visible quads' 30";
        var pixels = target.ReadPixels().GetPixels32();
        // Rows bottom first; pixel (x, y) has its centre at world (-1 + (x + 0.5) / 4, -1 + (y + 0.5) / 4).
        Color32 At(int x, int y) => pixels[y * size + x];
        bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 3 && Math.Abs(a.g - b.g) <= 3 && Math.Abs(a.b - b.b) <= 3 && a.a == b.a;
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i].a != 255) return $"pixel ({i % size}, {i / size}) has alpha {pixels[i].a}: drawn without blending where something was translucent";
        if (!At(1, 4).Equals(blue)) return $"the opaque quad drew {At(1, 4)}, expected {blue}";
        if (!At(6, 1).Equals(red)) return $"the opaquely textured quad drew {At(6, 1)}, expected {red}";
        if (!At(1, 1).Equals(orange)) return $"the clear texture drew {At(1, 1)} over {orange}";
        // 128/255 of white over the blue.
        var mix = new Color32(133, 188, 228, 255);
        if (!Near(At(1, 7), mix)) return $"the translucent white over the opaque blue is {At(1, 7)}, expected {mix}";
        // Near the clear corner the orange shows through the black; at the far corner it is black.
        if (At(7, 7).r < 100) return $"the translucent corner is {At(7, 7)}: the orange does not show through";
        if (At(4, 4).r > 40) return $"the opaque corner is {At(4, 4)}, expected near black";
        return errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null;
    }

    /// <summary>
    /// A plate cut from a mipmapped atlas as the baked pictures are (a margin of transparency, an
    /// outline, paper inside; other pictures a padding away), sliced onto a camera canvas at a height
    /// that squeezes its middle band about six times: nothing may show outside the outline, where
    /// smaller copies of the atlas smear the outline and the neighbours sideways.
    /// </summary>
    private static string? ShortSlicedPlate(List<string> errors)
    {
        const int atlasSize = 256, spriteAt = 8, spriteSize = 192, margin = 4, outline = 4, border = 44;
        var ink = new Color32(43, 33, 53, 255);
        var paper = new Color32(242, 221, 174, 255);
        var neighbour = new Color32(255, 0, 255, 255);
        var pixels = new Color32[atlasSize * atlasSize];
        for (int y = 0; y < atlasSize; y++)
            for (int x = 0; x < atlasSize; x++)
            {
                int sx = x - spriteAt, sy = y - spriteAt;
                bool inSprite = sx >= 0 && sy >= 0 && sx < spriteSize && sy < spriteSize;
                bool beyondPadding = x >= spriteAt * 2 + spriteSize || y >= spriteAt * 2 + spriteSize;
                if (!inSprite) { pixels[y * atlasSize + x] = beyondPadding ? neighbour : default; continue; }
                int edge = Math.Min(Math.Min(sx, sy), Math.Min(spriteSize - 1 - sx, spriteSize - 1 - sy));
                pixels[y * atlasSize + x] = edge < margin ? default : edge < margin + outline ? ink : paper;
            }
        var atlas = new Texture2D(atlasSize, atlasSize) { Name = "atlas", FilterMode = FilterMode.Trilinear, WrapMode = TextureWrapMode.Clamp };
        atlas.SetPixels32(pixels);
        atlas.Apply();
        var sprite = Sprite.Create(atlas, new Rect(spriteAt, spriteAt, spriteSize, spriteSize), new Vector2(0.5f), 100, new Vector4(border));

        const int w = 240, h = 120;
        var target = new RenderTexture(w, h) { FilterMode = FilterMode.Point, Name = "plate target" };
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 1;
        camera.TargetTexture = target;
        var background = new Color32(47, 166, 214, 255);
        camera.BackgroundColor = background;
        camera.Enabled = false; // drawn by hand below
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        const float scale = 2; // the plate's borders at half their size, as the game's plates draw
        var rect = UIObjects.Create("plate", canvas.Transform);
        var size = new Vector2(200, 60);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.PixelsPerUnitMultiplier = scale;
        UISystem.Update();
        camera.Render();
        var shot = target.ReadPixels().GetPixels32();

        // The outline's rectangle in target pixels: the image's, less the margin at the border's scale.
        float inset = margin / scale;
        float x0 = (w - size.X) / 2 + inset, x1 = (w + size.X) / 2 - inset;
        float y0 = (h - size.Y) / 2 + inset, y1 = (h + size.Y) / 2 - inset;
        static bool Near(Color32 a, Color32 b, int tolerance) =>
            Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
        var centre = shot[h / 2 * w + w / 2];
        if (!Near(centre, paper, 6)) return $"the plate's middle is {centre}, expected paper {paper}";
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x + 0.5f > x0 && x + 0.5f < x1 && y + 0.5f > y0 && y + 0.5f < y1) continue;
                var p = shot[y * w + x];
                if (!Near(p, background, 8)) return $"pixel ({x}, {y}) from the bottom, outside the plate's outline, is {p}, expected the background {background}";
            }
        return errors.Count > 0 ? "errors logged: " + string.Join("; ", errors) : null;
    }

    /// <summary>Every shader shipped under assets/shaders compiles and links (a blit through each logs nothing).</summary>
    private static string? ShippedShaders(List<string> errors)
    {
        var root = Path.Combine(Resources.Root, "shaders");
        var names = Directory.EnumerateFiles(root, "*.fs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^3].Replace('\\', '/'))
            .Where(n => !n.StartsWith("Test/", StringComparison.Ordinal)).ToList();
        if (names.Count == 0) return "no shipped shaders found";
        var source = Texture2D.WhiteTexture;
        var target = RenderTexture.GetTemporary(4, 4);
        foreach (var name in names) Graphics.Blit(source, target, new Material(name));
        RenderTexture.ReleaseTemporary(target);
        return errors.Count > 0 ? string.Join("; ", errors) : null;
    }

    private static string? BlitRoundTrip(List<string> errors)
    {
        const int w = 4, h = 3;
        var source = new Texture2D(w, h) { FilterMode = FilterMode.Point, Name = "source" };
        var pixels = Pattern(w, h);
        source.SetPixels32(pixels);
        source.Apply();
        var invert = new Material("Test/Invert");
        invert.SetFloat("_Amount", 1);

        var once = RenderTexture.GetTemporary(w, h);
        var twice = RenderTexture.GetTemporary(w, h);
        once.FilterMode = twice.FilterMode = FilterMode.Point;
        Graphics.Blit(source, once, invert);
        var inverted = once.ReadPixels().GetPixels32();
        string? fault = Compare("through the invert shader", pixels, inverted, c => new Color32((byte)(255 - c.r), (byte)(255 - c.g), (byte)(255 - c.b), c.a));
        if (fault != null) return fault;
        Graphics.Blit(once, twice, invert);
        fault = Compare("inverted twice", pixels, twice.ReadPixels().GetPixels32());
        if (fault != null) return fault;
        if (errors.Count > 0) return "errors logged: " + string.Join("; ", errors);

        // A shader that does not compile draws as the default one, reported once.
        var broken = new Material("Test/Broken");
        Graphics.Blit(source, once, broken);
        Graphics.Blit(source, once, broken);
        fault = Compare("through the broken shader", pixels, once.ReadPixels().GetPixels32());
        if (fault != null) return fault;
        if (errors.Count != 1 || !errors[0].Contains("Test/Broken", StringComparison.Ordinal)) return $"expected one error about Test/Broken, got: {string.Join("; ", errors)}";
        RenderTexture.ReleaseTemporary(once);
        RenderTexture.ReleaseTemporary(twice);
        return null;
    }
}
