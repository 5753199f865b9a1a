/*
 * Checks which cameras and renderers RenderPipeline draws, in what order, and which events it
 * raises on the way. A RecordingBackend takes the place of the real one, so a test builds cameras
 * and named meshes, renders a frame and compares the recorded calls. The backend, the sorting
 * layers, the events and ShowsScreen are static: the constructor and Dispose reset the first two,
 * and a test that touches the others undoes it in a finally block.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderPipelineTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    private readonly RecordingBackend m_backend = new();

    public RenderPipelineTests()
    {
        // Layers added by another test would otherwise change the draw order here.
        SortingLayer.Reset();
        RenderPipeline.Backend = m_backend;
    }

    public void Dispose()
    {
        // Detaches this test's recorder, so later frames elsewhere do not end up in it.
        RenderPipeline.Backend = new NullRenderBackend();
        SortingLayer.Reset();
        m_loop.Dispose();
    }

    /// <summary>
    /// A mask of -1 has every bit set, so by default the camera draws all layers.
    /// </summary>
    private static Camera MakeCamera(string name, float depth = 0, int mask = -1)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    /// <summary>
    /// The mesh gets the object's name because the backend records mesh names; the tests recognise
    /// a renderer by it. The sorting layer decides the draw order, while the object layer decides
    /// which cameras see it.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, string layer = SortingLayer.DefaultName, int order = 0, float z = 0, Transform? parent = null, int objectLayer = 0)
    {
        var go = new GameObject(name, parent) { Layer = objectLayer };
        go.Transform.LocalZ = z;
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(new List<Vector2> { Vector2.Zero, Vector2.UnitX, Vector2.UnitY });
        mesh.SetTriangles([0, 1, 2], 0);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void RenderersDrawByLayerThenOrderThenFartherFirstThenCreation()
    {
        SortingLayer.SetOrder("Back", SortingLayer.DefaultName, "Front");
        MakeCamera("cam");
        MakeRenderer("front-0", "Front");
        MakeRenderer("default-5", order: 5);
        MakeRenderer("default-0-near", z: -1);
        MakeRenderer("default-0-far", z: 3);
        MakeRenderer("default-0-a");
        MakeRenderer("default-0-b");
        MakeRenderer("back-9", "Back", 9);
        MakeRenderer("default-minus-2", order: -2);

        // The renderers were made out of order, so creation alone cannot give the right result.
        // Layers come first, then order -2, 0, 5 within the default layer. Among the four at order
        // 0, depth 3 goes before 0 and 0 before -1, and a goes before b because both are at 0 and
        // a is older.
        RenderPipeline.RenderFrame();

        Assert.Equal(
            ["back-9", "default-minus-2", "default-0-far", "default-0-a", "default-0-b", "default-0-near", "default-5", "front-0"],
            m_backend.DrawnBy("cam"));
    }

    [Fact]
    public void ReorderingLayersKeepsRendererIdsAndChangesTheDrawOrder()
    {
        MakeCamera("cam");
        int a = SortingLayer.Add("A"), b = SortingLayer.Add("B");
        MakeRenderer("on-a", "A");
        MakeRenderer("on-b", "B");
        RenderPipeline.RenderFrame();
        Assert.Equal(["on-a", "on-b"], m_backend.DrawnBy("cam"));

        // Only the order changes: renderers refer to a layer by its id, so the ids must stay what
        // they were. The default layer is not in this list and still keeps the value 0.
        SortingLayer.SetOrder("B", "A");
        RenderPipeline.RenderFrame();
        Assert.Equal(["on-b", "on-a"], m_backend.DrawnBy("cam"));
        Assert.Equal((a, b), (SortingLayer.NameToID("A"), SortingLayer.NameToID("B")));
        Assert.Equal(0, SortingLayer.GetLayerValueFromName(SortingLayer.DefaultName));
    }

    [Fact]
    public void ASortingGroupDrawsItsChildrenTogetherAtTheGroupsPlace()
    {
        MakeCamera("cam");
        var group = new GameObject("group").AddComponent<SortingGroup>();
        // Outside the group its children count as order 5, between 4 and 6. Their own 100 and -100
        // are compared only with each other.
        group.SortingOrder = 5;
        MakeRenderer("in-group-high", order: 100, parent: group.Transform);
        MakeRenderer("in-group-low", order: -100, parent: group.Transform);
        MakeRenderer("outside-6", order: 6);
        MakeRenderer("outside-4", order: 4);

        RenderPipeline.RenderFrame();

        Assert.Equal(["outside-4", "in-group-low", "in-group-high", "outside-6"], m_backend.DrawnBy("cam"));
    }

    [Fact]
    public void CamerasDrawByDepthEachWithItsOwnLayers()
    {
        // Clearing nothing matters here: a later screen camera that wiped the picture would cause
        // the bottom one to be skipped. The cameras are also made in the reverse of their depth
        // order, so depth has to decide.
        MakeCamera("top", depth: 2, mask: 1 << 5).ClearFlags = CameraClearFlags.Nothing;
        MakeCamera("bottom", depth: -1, mask: ~(1 << 5));
        MakeRenderer("world");
        MakeRenderer("ui", objectLayer: 5);
        var hidden = MakeRenderer("disabled");
        hidden.Enabled = false;
        var inactive = MakeRenderer("inactive");
        inactive.GameObject.SetActive(false);

        RenderPipeline.RenderFrame();

        // The disabled renderer and the one on an inactive object are both missing, and each
        // camera draws only what its mask lets through.
        Assert.Equal(["frame", "camera:bottom", "world", "camera:top", "ui"], m_backend.Calls);
    }

    [Fact]
    public void A_frame_whose_screen_is_not_shown_still_draws_into_textures_and_tells_only_of_those_cameras()
    {
        MakeCamera("screen");
        var picture = MakeCamera("picture", depth: -1);
        picture.TargetTexture = new RenderTexture(8, 8);
        MakeRenderer("world");
        var began = new List<int>();
        var ended = new List<string>();
        void OnBegin(IReadOnlyList<Camera> cameras) => began.Add(cameras.Count);
        void OnEnd(Camera c) => ended.Add(c.Name);
        RenderPipeline.BeginFrameRendering += OnBegin;
        RenderPipeline.EndCameraRendering += OnEnd;
        // Static, so it must be set back in the finally block, or later tests would draw no screen
        // cameras.
        RenderPipeline.ShowsScreen = false;
        try { RenderPipeline.RenderFrame(); }
        finally
        {
            RenderPipeline.ShowsScreen = true;
            RenderPipeline.BeginFrameRendering -= OnBegin;
            RenderPipeline.EndCameraRendering -= OnEnd;
        }

        Assert.Equal(["world"], m_backend.DrawnBy("picture"));
        Assert.DoesNotContain("camera:screen", m_backend.Calls);
        // What draws pictures at the frame's start hears of every camera; what copies the screen waits for a shown frame.
        Assert.Equal([2], began);
        Assert.Equal(["picture"], ended);
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, false, false)]
    [InlineData(CameraClearFlags.Nothing, false, true)]
    [InlineData(CameraClearFlags.Depth, false, true)]
    [InlineData(CameraClearFlags.SolidColor, true, true)]
    public void AScreenCameraIsDrawnOnlyWhenNoLaterScreenCameraClearsOverIt(CameraClearFlags topClear, bool topIntoTexture, bool bottomDrawn)
    {
        // The bottom camera is skipped only if the top one fills the same screen with a solid
        // colour. Clearing nothing or only depth keeps the colours beneath, and a top camera that
        // draws into a texture does not cover the screen.
        var top = MakeCamera("top", depth: 2);
        top.ClearFlags = topClear;
        if (topIntoTexture) top.TargetTexture = new RenderTexture(8, 8);
        MakeCamera("bottom", depth: -1);
        MakeRenderer("world");
        var ended = new List<string>();
        void OnEnd(Camera c) => ended.Add(c.Name);
        RenderPipeline.EndCameraRendering += OnEnd;
        try { RenderPipeline.RenderFrame(); }
        finally { RenderPipeline.EndCameraRendering -= OnEnd; }

        // Looks for the camera's marker, because DrawnBy gives an empty list both for a skipped
        // camera and for one that drew nothing.
        Assert.Equal(bottomDrawn, m_backend.Calls.Contains("camera:bottom"));
        Assert.Equal(["world"], m_backend.DrawnBy("top"));
        // Listeners hear of every camera, drawn or not, in order.
        Assert.Equal(["bottom", "top"], ended);
    }

    [Fact]
    public void TheLoopDrawsEachFrameAndTellsListenersWhichCamerasWillDraw()
    {
        MakeCamera("cam");
        var seen = new List<int>();
        void OnBegin(IReadOnlyList<Camera> cameras) => seen.Add(cameras.Count);
        RenderPipeline.BeginFrameRendering += OnBegin;
        try
        {
            RenderPipeline.Attach(m_loop);
            RenderPipeline.Attach(m_loop); // attaching twice must not draw twice
            // Three frames must give three "frame" entries; a double attachment would give six.
            m_loop.RunFrames(3);
        }
        finally
        {
            RenderPipeline.BeginFrameRendering -= OnBegin;
            // Undoes the attachment before Dispose ends the loop.
            RenderPipeline.Detach(m_loop);
        }
        Assert.Equal([1, 1, 1], seen);
        Assert.Equal(3, m_backend.Calls.Count(c => c == "frame"));
    }

    [Fact]
    public void CameraRenderIsRefusedWhileAnotherCameraDrawsAndWorksOutsideIt()
    {
        MakeCamera("outer");
        var inner = MakeCamera("inner", depth: -5);
        // Being disabled keeps it out of the frame's own camera list, so any "camera:inner" entry
        // must come from a direct Render call.
        inner.Enabled = false; // drawn only by hand
        MakeRenderer("x");
        using var capture = new Platform.LogCapture();
        // The outer camera's draw of x calls inner.Render in the middle of its work. That call is
        // refused with a log message and leaves no entry.
        m_backend.OnDraw = inner.Render;

        RenderPipeline.RenderFrame();

        Assert.Contains(capture.Entries, e => e.Message.Contains("another camera", StringComparison.Ordinal));
        Assert.Equal(["frame", "camera:outer", "x"], m_backend.Calls);

        // Must be cleared first, or the inner camera's own draw of x would call Render again while
        // drawing.
        m_backend.OnDraw = null;
        RenderPipeline.BeginFrameRendering += RenderInner;
        try { RenderPipeline.RenderFrame(); }
        finally { RenderPipeline.BeginFrameRendering -= RenderInner; }
        // Calls still holds the first frame, so the second follows it. The event comes after
        // "frame" and before the first camera, when no camera is drawing, so the inner camera
        // renders in full.
        Assert.Equal(["frame", "camera:outer", "x", "frame", "camera:inner", "x", "camera:outer", "x"], m_backend.Calls);

        void RenderInner(IReadOnlyList<Camera> _) => inner.Render();
    }

    [Fact]
    public void EachCameraReportsItsEndAndCopiesAreRefusedWhileACameraDraws()
    {
        MakeCamera("first", depth: 0);
        MakeCamera("second", depth: 1).ClearFlags = CameraClearFlags.Nothing; // over the first, not wiping it
        MakeRenderer("x");
        var target = new RenderTexture(8, 8) { Name = "copy" };
        var ended = new List<string>();
        void OnEnd(Camera c)
        {
            ended.Add(c.Name);
            // Allowed here, because the event is raised once the camera has finished; the same
            // copy made from OnDraw is refused.
            Graphics.Blit(null, target);
        }
        RenderPipeline.EndCameraRendering += OnEnd;
        using var capture = new Platform.LogCapture();
        m_backend.OnDraw = () => Graphics.Blit(null, target);
        try { RenderPipeline.RenderFrame(); }
        finally { RenderPipeline.EndCameraRendering -= OnEnd; }

        Assert.Equal(["first", "second"], ended);
        Assert.Equal(["frame", "camera:first", "x", "blit:screen>copy", "camera:second", "x", "blit:screen>copy"], m_backend.Calls);
        // One refusal for each camera's draw of x. The two blits in the recorded calls are those
        // made from the end event.
        Assert.Equal(2, capture.Entries.Count(e => e.Message.Contains("while a camera is drawing", StringComparison.Ordinal)));
        Assert.True(target.IsCreated);

        // A texture cannot be both source and destination, which is logged.
        Graphics.Blit(target, target);
        Assert.Contains(capture.Entries, e => e.Message.Contains("into itself", StringComparison.Ordinal));
    }

    [Fact]
    public void TemporaryRenderTexturesAreReusedBySizeAndReleasedOnce()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        // The first texture has not been released yet, so the same size must give a second one.
        var b = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a); // a second release must not hand it out twice
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        // Had the double release stored it twice, this call would return the same texture to a
        // second user.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32));
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 64));

        using var capture = new Platform.LogCapture();
        // Made with new and not by GetTemporary, so the pool reports it.
        RenderTexture.ReleaseTemporary(new RenderTexture(4, 4));
        Assert.Contains(capture.Entries, e => e.Message.Contains("not a temporary", StringComparison.Ordinal));
    }

    [Fact]
    public void ClipRectanglesAreSetWhenTheyChangeAndClearedAfterTheCamera()
    {
        MakeCamera("cam");
        var mask = new Rect(10, 20, 100, 50);
        MakeRenderer("plain-1", order: 1);
        // This renderer and the next share one rectangle, so it is set once for both. The plain
        // renderer after them switches it off, and the last masked one has to set it again.
        MakeRenderer("masked-2", order: 2).ClipRect = mask;
        MakeRenderer("masked-3", order: 3).ClipRect = mask;
        MakeRenderer("plain-4", order: 4);
        MakeRenderer("masked-5", order: 5).ClipRect = mask;

        RenderPipeline.RenderFrame();

        // The final "clip:none" comes after the last draw, so the rectangle does not carry over
        // into what is drawn after this camera.
        Assert.Equal(["frame", "camera:cam", "plain-1", "clip:10,20,100,50", "masked-2", "masked-3", "clip:none", "plain-4",
            "clip:10,20,100,50", "masked-5", "clip:none"], m_backend.Calls);
    }
}
