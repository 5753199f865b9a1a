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
            var cameras = Cameras.ToArray();
            Backend.BeginFrame();
            try { BeginFrameRendering?.Invoke(cameras); }
            catch (Exception ex) { Log.Exception(ex); }
            foreach (var camera in cameras)
                if (camera.IsActiveAndEnabled) RenderCamera(camera);
            try { OverlayRendering?.Invoke(Backend); }
            catch (Exception ex) { Log.Exception(ex); }
            Backend.EndFrame();
        }
        finally
        {
            s_inFrame = false;
        }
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
                foreach (var r in CollectDrawList(camera))
                {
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
        // outside any group have a chain of one.
        var chains = new (SortKey[] Chain, Renderer Renderer)[list.Count];
        var scratch = new List<SortKey>();
        for (int n = 0; n < list.Count; n++)
        {
            var r = list[n];
            scratch.Clear();
            scratch.Add(SortKey.Of(r));
            for (var t = r.Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<SortingGroup>();
                if (g is { IsActiveAndEnabled: true }) scratch.Add(SortKey.Of(g));
            }
            scratch.Reverse();
            chains[n] = (scratch.ToArray(), r);
        }
        Array.Sort(chains, static (a, b) =>
        {
            var ca = a.Chain; var cb = b.Chain;
            int n = Math.Min(ca.Length, cb.Length);
            for (int i = 0; i < n; i++)
            {
                int c = Compare(ca[i], cb[i]);
                if (c != 0) return c;
            }
            return ca.Length.CompareTo(cb.Length);
        });
        for (int i = 0; i < chains.Length; i++) list[i] = chains[i].Renderer;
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
