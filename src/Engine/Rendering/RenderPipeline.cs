using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Decides what is drawn, in which order, through which backend. Each frame every enabled camera
/// draws, lowest depth first (creation order among equals), the active renderers on its layers,
/// sorted by sorting layer, sorting order, depth (farther first) and creation order. Renderers inside
/// a <see cref="SortingGroup"/> sort as one unit at the group's place.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<Camera> s_cameras = new();
    private static readonly List<Renderer> s_renderers = new();
    private static readonly List<Renderer> s_drawList = new();
    private static readonly List<(SortKey Key, Renderer Renderer)> s_keyed = new();
    // The sort with groups: every renderer's chain of keys, end to end in one list, and where each starts.
    private static readonly List<SortKey> s_chainKeys = new();
    private static readonly List<(int Start, int Length, Renderer Renderer)> s_chains = new();
    private static readonly List<Camera> s_frameCameras = new();
    private static IRenderBackend s_backend = new NullRenderBackend();
    private static long s_creationCounter;
    private static int s_groupCount;
    private static bool s_camerasDirty;
    private static bool s_inCamera;
    private static bool s_inFrame;

    public static IRenderBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? new NullRenderBackend();
    }

    /// <summary>Raised at the start of each frame's drawing with the cameras about to draw, before any of them does.</summary>
    public static event Action<IReadOnlyList<Camera>>? BeginFrameRendering;

    /// <summary>Raised after every camera has drawn, for what lies over all of them (screen overlay canvases).</summary>
    internal static event Action<IRenderBackend>? OverlayRendering;

    /// <summary>Raised in place of <see cref="OverlayRendering"/> on a frame whose screen is not shown, for what the overlays keep up to date.</summary>
    internal static event Action? OverlaysLeftOut;

    /// <summary>
    /// Whether this frame's picture is shown (true unless the host says otherwise). A frame nobody
    /// sees, such as a scripted play between its pictures, leaves out the cameras that draw onto the
    /// screen and the overlays over them, and no listener hears of those cameras: whatever waits for
    /// the screen to be drawn (a copy of it) waits for the next shown frame. Cameras that draw into
    /// textures draw as on any frame, so pictures made from them come out the same.
    /// </summary>
    public static bool ShowsScreen { get; set; } = true;

    /// <summary>Raised after each camera has drawn, with that camera.</summary>
    public static event Action<Camera>? EndCameraRendering;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (s_camerasDirty)
            {
                // List.Sort is not stable; creation order breaks ties.
                s_cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.CreationOrder.CompareTo(b.CreationOrder));
                s_camerasDirty = false;
            }
            return s_cameras;
        }
    }

    /// <summary>Draws every frame of the loop from its drawing phase.</summary>
    public static void Attach(GameLoop loop)
    {
        loop.Render -= RenderFrame;
        loop.Render += RenderFrame;
    }

    public static void Detach(GameLoop loop) => loop.Render -= RenderFrame;

    public static void RenderFrame()
    {
        if (s_inFrame) return;
        s_inFrame = true;
        try
        {
            s_camerasDirty = true; // depths may have changed since the last frame
            // A copy: listeners and cameras may come and go while the frame draws.
            var cameras = s_frameCameras;
            cameras.Clear();
            cameras.AddRange(Cameras);
            Backend.BeginFrame();
            try { BeginFrameRendering?.Invoke(cameras); }
            catch (Exception ex) { Log.Exception(ex); }
            for (int i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (!camera.IsActiveAndEnabled) continue;
                if (!ShowsScreen && camera.TargetTexture == null) continue;
                if (IsCovered(cameras, i))
                {
                    // Its picture would be wiped before anyone sees it; listeners still hear it went by.
                    try { EndCameraRendering?.Invoke(camera); }
                    catch (Exception ex) { Log.Exception(ex); }
                    continue;
                }
                RenderCamera(camera);
            }
            try
            {
                if (ShowsScreen) OverlayRendering?.Invoke(Backend);
                else OverlaysLeftOut?.Invoke();
            }
            catch (Exception ex) { Log.Exception(ex); }
            Backend.EndFrame();
        }
        finally
        {
            s_inFrame = false;
        }
    }

    /// <summary>
    /// Whether a camera drawing onto the screen is followed by another screen camera that clears it
    /// with its background colour: nothing the first one draws would be left to see. (A listener that
    /// copies the screen at the end of such a camera copies the screen as it was before it.)
    /// </summary>
    private static bool IsCovered(List<Camera> cameras, int index)
    {
        if (cameras[index].TargetTexture != null) return false;
        for (int i = index + 1; i < cameras.Count; i++)
        {
            var later = cameras[i];
            if (later.IsActiveAndEnabled && later.TargetTexture == null && later.ClearFlags == CameraClearFlags.SolidColor) return true;
        }
        return false;
    }

    /// <summary>Draws one camera now; false when another camera is drawing at the moment.</summary>
    internal static bool RenderCamera(Camera camera)
    {
        if (s_inCamera) return false;
        s_inCamera = true;
        try
        {
            if (camera.TargetTexture is { } target) target.MarkCreated();
            var backend = Backend;
            backend.BeginCamera(camera.BuildView());
            try
            {
                Rect? clip = null;
                var list = CollectDrawList(camera);
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    if (r.ClipRect != clip)
                    {
                        clip = r.ClipRect;
                        backend.SetClip(clip);
                    }
                    try { r.Draw(backend); }
                    catch (Exception ex) { Log.Exception(ex, r); }
                }
                if (clip != null) backend.SetClip(null);
            }
            finally
            {
                backend.EndCamera();
            }
        }
        finally
        {
            s_inCamera = false;
        }
        try { EndCameraRendering?.Invoke(camera); }
        catch (Exception ex) { Log.Exception(ex); }
        return true;
    }

    /// <summary>Copies a texture through the backend; false when a camera is drawing at the moment.</summary>
    internal static bool Blit(Texture? source, RenderTexture? destination, Material? material)
    {
        if (s_inCamera) return false;
        destination?.MarkCreated();
        Backend.Blit(source, destination, material);
        return true;
    }

    /// <summary>
    /// The renderers a camera draws, in drawing order. The list is reused by the next call.
    /// </summary>
    public static IReadOnlyList<Renderer> CollectDrawList(Camera camera)
    {
        s_drawList.Clear();
        s_keyed.Clear();
        int mask = camera.CullingMask;
        // A camera drawing into a texture frames a small part of a large world (pictures of objects
        // built side by side): what lies wholly outside its view is left out before sorting.
        Bounds2D? view = camera.TargetTexture != null ? camera.WorldBounds : null;
        foreach (var r in s_renderers)
        {
            if (!r.IsActiveAndEnabled || !r.HasContent) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (view is { } v && r.Bounds is { } b && (b.Max.X < v.Min.X || b.Min.X > v.Max.X || b.Max.Y < v.Min.Y || b.Min.Y > v.Max.Y)) continue;
            s_drawList.Add(r);
        }
        if (s_groupCount > 0)
        {
            SortWithGroups(s_drawList);
            return s_drawList;
        }
        // Keys once per renderer, not once per comparison: depth walks the hierarchy.
        foreach (var r in s_drawList) s_keyed.Add((SortKey.Of(r), r));
        s_keyed.Sort(static (a, b) => Compare(a.Key, b.Key));
        for (int i = 0; i < s_keyed.Count; i++) s_drawList[i] = s_keyed[i].Renderer;
        s_keyed.Clear();
        return s_drawList;
    }

    private static int Compare(in SortKey a, in SortKey b)
    {
        int c = a.LayerValue.CompareTo(b.LayerValue);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z); // farther first
        if (c != 0) return c;
        return a.Creation.CompareTo(b.Creation);
    }

    private static void SortWithGroups(List<Renderer> list)
    {
        // Each renderer sorts by the chain of keys from its outermost group down to itself; renderers
        // outside any group have a chain of one. The chains live end to end in one reused list.
        var keys = s_chainKeys;
        var chains = s_chains;
        keys.Clear();
        chains.Clear();
        for (int n = 0; n < list.Count; n++)
        {
            var r = list[n];
            int start = keys.Count;
            keys.Add(SortKey.Of(r));
            for (var t = r.Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<SortingGroup>();
                if (g is { IsActiveAndEnabled: true }) keys.Add(SortKey.Of(g));
            }
            int length = keys.Count - start;
            keys.Reverse(start, length);
            chains.Add((start, length, r));
        }
        chains.Sort(static (a, b) =>
        {
            var k = s_chainKeys;
            int n = Math.Min(a.Length, b.Length);
            for (int i = 0; i < n; i++)
            {
                int c = Compare(k[a.Start + i], k[b.Start + i]);
                if (c != 0) return c;
            }
            return a.Length.CompareTo(b.Length);
        });
        for (int i = 0; i < chains.Count; i++) list[i] = chains[i].Renderer;
        chains.Clear();
    }

    private readonly record struct SortKey(int LayerValue, int Order, float Z, long Creation)
    {
        public static SortKey Of(SortedComponent c) =>
            new(SortingLayer.GetLayerValueFromID(c.SortingLayerID), c.SortingOrder, c.WorldZ, c.CreationOrder);
    }

    public static float WorldZ(Transform transform)
    {
        float z = 0;
        for (var t = transform; t != null; t = t.Parent) z += t.LocalZ;
        return z;
    }

    internal static long NextCreationOrder() => Interlocked.Increment(ref s_creationCounter);

    // The list's order does not matter (drawing sorts), so removal swaps the last one into the hole.
    internal static void Register(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = s_renderers.Count;
        s_renderers.Add(r);
    }

    internal static void Unregister(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        int last = s_renderers.Count - 1;
        var moved = s_renderers[last];
        s_renderers[i] = moved;
        moved.RegistryIndex = i;
        s_renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal static void Register(Camera c)
    {
        if (s_cameras.Contains(c)) return;
        s_cameras.Add(c);
        s_camerasDirty = true;
    }

    internal static void Unregister(Camera c) => s_cameras.Remove(c);

    internal static void GroupsChanged(int delta) => s_groupCount = Math.Max(0, s_groupCount + delta);

    /// <summary>The renderers currently enabled, in no particular order.</summary>
    public static IReadOnlyList<Renderer> Renderers => s_renderers;
}
