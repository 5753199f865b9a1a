using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A graphic in its canvas's drawing order, with what clips it and which group fades it.</summary>
internal sealed class GraphicEntry
{
    public required Graphic Graphic;
    public required Canvas Canvas;
    public RectMask2D[]? Masks;
}

/// <summary>A graphic under a screen point, topmost first in the results of a raycast.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, Vector2 WorldPosition, int Index);

/// <summary>
/// The canvases' frame work, once per frame before drawing: screen canvases fitted to the screen,
/// changed rectangles recomputed, dirty layouts rebuilt, dirty graphics refilled, and the drawing
/// order rebuilt when the hierarchy under a canvas changed. A frame where nothing changed does none
/// of it and allocates nothing. Drawing and raycasting read the kept drawing lists.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Canvas> s_drawingRoots = new();
    private static readonly List<Graphic> s_dirtyGraphics = new();
    private static readonly List<Graphic> s_fading = new();
    private static readonly List<RectMask2D> s_maskScratch = new();
    private static Camera? s_overlayCamera;
    private static bool s_hierarchyDirty = true, s_orderDirty = true, s_hooked;
    private static bool s_updating;

    /// <summary>How many frame updates ran (masks cache their rectangles per update).</summary>
    public static int UpdateCount { get; private set; }

    /// <summary>How many times the drawing order was rebuilt (diagnostics and benchmarks).</summary>
    public static int OrderRebuilds { get; private set; }

    public static IReadOnlyList<Canvas> Canvases => s_canvases;

    internal static void Register(Canvas c)
    {
        Hook();
        if (!s_canvases.Contains(c)) s_canvases.Add(c);
        HierarchyChanged();
    }

    internal static void Unregister(Canvas c)
    {
        s_canvases.Remove(c);
        HierarchyChanged();
    }

    internal static void HierarchyChanged() => s_hierarchyDirty = true;
    internal static void OrderChanged() => s_orderDirty = true;

    internal static void QueueGraphic(Graphic g) => s_dirtyGraphics.Add(g);

    internal static void QueueFade(Graphic g)
    {
        if (!s_fading.Contains(g)) s_fading.Add(g);
    }

    /// <summary>Draws the canvases through the render pipeline from now on (the first canvas does this).</summary>
    private static void Hook()
    {
        if (s_hooked) return;
        s_hooked = true;
        RenderPipeline.OverlayRendering += DrawOverlays;
        // A frame left undrawn leaves the canvases as a drawn one would: fades step, layouts and vertices are rebuilt.
        RenderPipeline.OverlaysLeftOut += Update;
        RenderPipeline.EndCameraRendering += DrawCameraCanvases;
        Transform.ChildOrderChanged = HierarchyChanged;
    }

    /// <summary>Brings layout, vertices and drawing order up to date.</summary>
    public static void Update()
    {
        if (s_updating) return;
        s_updating = true;
        try
        {
            UpdateCount++;
            for (int i = s_fading.Count - 1; i >= 0; i--)
                if (!s_fading[i].StepFade()) s_fading.RemoveAt(i);
            for (int i = 0; i < s_canvases.Count; i++)
            {
                var c = s_canvases[i];
                if (!c.IsRootCanvas) continue;
                if (c.GameObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) scaler.Apply(c);
                c.FitScreen();
            }
            RectTransform.UpdateDirty();
            LayoutRebuilder.RebuildDirty();
            RectTransform.UpdateDirty();
            if (s_hierarchyDirty) RebuildOrder();
            else if (s_orderDirty) SortRoots();
            for (int i = 0; i < s_dirtyGraphics.Count; i++)
            {
                var g = s_dirtyGraphics[i];
                if (g.IsDestroyed) continue;
                if (g.IsActiveAndEnabled) g.Rebuild(); else g.Dequeued();
            }
            s_dirtyGraphics.Clear();
        }
        catch (Exception ex) { Log.Exception(ex); }
        finally { s_updating = false; }
    }

    private static void RebuildOrder()
    {
        s_hierarchyDirty = false;
        OrderRebuilds++;
        s_drawingRoots.Clear();
        foreach (var c in s_canvases)
        {
            c.DrawList.Clear();
            if (c.IsDrawingRoot && c.IsShown) s_drawingRoots.Add(c);
        }
        foreach (var c in s_drawingRoots)
        {
            s_maskScratch.Clear();
            Collect(c, c.Transform, c);
        }
        SortRoots();
    }

    private static void SortRoots()
    {
        s_orderDirty = false;
        s_drawingRoots.Sort(static (a, b) =>
        {
            var ka = a.SortKey; var kb = b.SortKey;
            int c = ka.Layer.CompareTo(kb.Layer);
            if (c != 0) return c;
            c = ka.Order.CompareTo(kb.Order);
            return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
        });
    }

    private static void Collect(Canvas root, Transform t, Canvas canvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (t != root.Transform && go.GetComponent<Canvas>() is { } nested)
        {
            // A switched-off nested canvas hides what is under it; one with its own sorting draws as a root.
            if (!nested.IsActiveAndEnabled || nested.OverrideSorting) return;
            canvas = nested;
        }
        var mask = go.GetComponent<RectMask2D>();
        bool pushed = mask != null && mask.IsActiveAndEnabled;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var masks = g is MaskableGraphic { Maskable: true } && s_maskScratch.Count > 0 ? s_maskScratch.ToArray() : null;
            root.DrawList.Add(new GraphicEntry { Graphic = g, Canvas = canvas, Masks = masks });
        }
        // A mask clips what is below it, not its own object's graphics.
        if (pushed) s_maskScratch.Add(mask!);
        foreach (var child in t.Children) Collect(root, child, canvas);
        if (pushed) s_maskScratch.RemoveAt(s_maskScratch.Count - 1);
    }

    /// <summary>The drawing roots in drawing order (after <see cref="Update"/>).</summary>
    internal static IReadOnlyList<Canvas> DrawingRoots => s_drawingRoots;

    /// <summary>The graphics of a drawing root in drawing order.</summary>
    public static IEnumerable<Graphic> GraphicsOf(Canvas root)
    {
        foreach (var e in root.DrawList) yield return e.Graphic;
    }

    private static bool TryClip(GraphicEntry e, out Rect clip)
    {
        clip = default;
        if (e.Masks == null) return false;
        bool any = false;
        foreach (var m in e.Masks)
        {
            if (!m.IsActiveAndEnabled) continue;
            var r = m.WorldClipRect;
            clip = any ? Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    // ---- drawing ----

    private static void DrawOverlays(IRenderBackend backend)
    {
        Update();
        bool begun = false;
        foreach (var root in s_drawingRoots)
        {
            // A camera canvas without a camera falls back to the screen, as an overlay.
            var top = root.RootCanvas;
            if (top.RenderMode == RenderMode.WorldSpace || (top.RenderMode == RenderMode.ScreenSpaceCamera && top.WorldCamera != null)) continue;
            if (!begun)
            {
                backend.BeginCamera(new CameraView(OverlayCamera, null, Screen.Width, Screen.Height, Matrix4x4.Identity,
                    0, Screen.Width, 0, Screen.Height, CameraClearFlags.Nothing, Color.Clear));
                begun = true;
            }
            DrawCanvas(backend, root, null);
        }
        if (begun) backend.EndCamera();
    }

    /// <summary>
    /// The camera overlay canvases draw as: never enabled (its object stays inactive), it only names
    /// the screen pass to the backend.
    /// </summary>
    private static Camera OverlayCamera
    {
        get
        {
            if (s_overlayCamera is { IsDestroyed: false } c && !c.GameObject.IsDestroyed) return c;
            var go = new GameObject("UI Overlay");
            go.SetActive(false);
            GameObject.DontDestroyOnLoad(go);
            s_overlayCamera = go.AddComponent<Camera>();
            return s_overlayCamera;
        }
    }

    private static void DrawCameraCanvases(Camera camera)
    {
        if (!AnyDrawsIn(camera)) return;
        // Brought up to date before the walk: the update may rebuild the list of drawing roots.
        Update();
        bool begun = false;
        foreach (var root in s_drawingRoots)
        {
            if (!DrawsIn(root, camera)) continue;
            if (!begun)
            {
                var view = camera.BuildView() with { ClearFlags = CameraClearFlags.Nothing };
                RenderPipeline.Backend.BeginCamera(view);
                begun = true;
            }
            DrawCanvas(RenderPipeline.Backend, root, camera);
        }
        if (begun) RenderPipeline.Backend.EndCamera();
    }

    // A loop, not a lambda: a closure over the camera would be made for every camera every frame.
    private static bool AnyDrawsIn(Camera camera)
    {
        foreach (var root in s_drawingRoots)
            if (DrawsIn(root, camera)) return true;
        return false;
    }

    // World canvases show in every camera that sees their layer; camera canvases in their own camera.
    private static bool DrawsIn(Canvas root, Camera camera)
    {
        var top = root.RootCanvas;
        if (top.RenderMode == RenderMode.ScreenSpaceOverlay || (top.RenderMode == RenderMode.ScreenSpaceCamera && top.WorldCamera != camera)) return false;
        return (camera.CullingMask & (1 << root.GameObject.Layer)) != 0;
    }

    private static void DrawCanvas(IRenderBackend backend, Canvas root, Camera? camera)
    {
        Rect? current = null;
        foreach (var e in root.DrawList)
        {
            var g = e.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            // See-through pictures (input catchers, blockers) cost nothing to draw.
            if (g is Image or RawImage && g.Color.a <= 0) continue;
            float alpha = CanvasGroup.AlphaOf(g.Transform);
            if (alpha <= 0) continue;
            Rect? clip = null;
            if (TryClip(e, out var world))
            {
                if (world.Width <= 0 || world.Height <= 0 || !Overlaps(world, g.WorldBounds)) continue;
                clip = camera == null ? world : ToScreen(camera, world);
            }
            if (clip != current)
            {
                backend.SetClip(clip);
                current = clip;
            }
            try { g.Draw(backend, new Color(1, 1, 1, alpha)); }
            catch (Exception ex) { Log.Exception(ex, g); }
        }
        if (current != null) backend.SetClip(null);
    }

    private static Rect ToScreen(Camera camera, Rect world)
    {
        var a = camera.WorldToScreenPoint(world.Min);
        var b = camera.WorldToScreenPoint(world.Max);
        return Rect.MinMaxRect(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // ---- raycasts ----

    /// <summary>
    /// Every raycast target under a screen point, topmost first: canvases from the last drawn down,
    /// graphics inside a canvas from the last drawn down. Graphics clipped away at the point or in
    /// groups that do not block raycasts do not count; a see-through graphic still does (a blocker).
    /// </summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        for (int r = s_drawingRoots.Count - 1; r >= 0; r--)
        {
            var root = s_drawingRoots[r];
            if (!root.IsActiveAndEnabled) continue;
            var world = root.ScreenToWorld(screen);
            var list = root.DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                var g = e.Graphic;
                if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                if (TryClip(e, out var clip) && !clip.Contains(world)) continue;
                if (!g.Raycast(world)) continue;
                if (!CanvasGroup.InputOf(g.Transform).BlocksRaycasts) continue;
                results.Add(new RaycastResult(g.GameObject, g, e.Canvas, screen, world, results.Count));
            }
        }
    }

    /// <summary>Forgets every canvas and pending work (a new run or test).</summary>
    public static void Reset()
    {
        s_canvases.Clear();
        s_drawingRoots.Clear();
        s_dirtyGraphics.Clear();
        s_fading.Clear();
        s_hierarchyDirty = true;
        LayoutRebuilder.Reset();
    }
}
