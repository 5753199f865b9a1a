/*
 * Checks a background that blurs a capture of the UI camera, and a video image that looks up its
 * clip by id. The constructor registers a gameplay and a UI camera with CamerasManager, whose
 * static properties the blur tests rely on. A blur is captured when the UI camera ends rendering,
 * then deepened step by step as the loop runs, and blurStepsApplied counts both. The video tests
 * build their own storage.
 */
using Cameras;
using Components;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.UI.Components;

public sealed class BlurAndVideoTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    private readonly Camera m_uiCamera;

    public BlurAndVideoTests()
    {
        var root = new GameObject("Cameras");
        var gameplay = new GameObject("Gameplay", root.Transform).AddComponent<Camera>();
        var brain = gameplay.GameObject.AddComponent<CameraBrain>();
        m_uiCamera = new GameObject("UI", root.Transform).AddComponent<Camera>();
        // The size is fixed so that the blur texture's size can be checked: a quarter of each
        // side, 180 x 320.
        m_uiCamera.TargetTexture = new RenderTexture(720, 1280);
        root.AddComponent<CamerasManager>().Setup(gameplay, brain, m_uiCamera);
    }

    public void Dispose() => m_loop.Dispose();

    private static BlurredBackground Blur(int framesPerStep, bool enabled = true)
    {
        var go = new GameObject("Blur");
        // The object is built inactive so that the frames per step are set before the blur is
        // first enabled.
        go.SetActive(false);
        go.AddComponent<RawImage>();
        var blur = go.AddComponent<BlurredBackground>();
        blur.framesPerAnimatedBlurStep = framesPerStep;
        go.SetActive(enabled);
        return blur;
    }

    [Fact]
    public void The_capture_waits_for_the_ui_camera_and_animated_steps_come_every_third_frame()
    {
        var blur = Blur(3);
        Assert.NotNull(blur.blurredTexture);
        Assert.Equal((180, 320), (blur.blurredTexture!.Width, blur.blurredTexture.Height));
        Assert.False(blur.image!.Enabled);

        // The end of another camera's rendering is ignored. The UI camera's makes the capture,
        // which counts as the first step and turns the image on.
        blur.OnEndCameraRendering(CamerasManager.gameplayCamera!);
        Assert.Equal(0, blur.blurStepsApplied);
        blur.OnEndCameraRendering(m_uiCamera);
        Assert.Equal(1, blur.blurStepsApplied);
        Assert.True(blur.image.Enabled);
        Assert.Same(blur.blurredTexture, blur.image.Texture);

        var steps = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            m_loop.RunFrames(1);
            steps.Add(blur.blurStepsApplied);
        }
        // The capture is step 1, and the loop adds one on frames 3, 6 and 9.
        Assert.Equal([1, 1, 2, 2, 2, 3, 3, 3, 4], steps);

        blur.OnEndCameraRendering(m_uiCamera);
        Assert.Equal(4, blur.blurStepsApplied); // captured once per enabling
        // The count ends at 11, the capture and ten animated steps. Seven are left after step 4,
        // which take 21 frames, so 40 are more than enough. The scratch texture is then released
        // and the blurred one kept for display.
        m_loop.RunFrames(40);
        Assert.Equal(11, blur.blurStepsApplied);
        Assert.False(blur.inAnimation);
        Assert.Null(blur.scratchTexture);
        Assert.NotNull(blur.blurredTexture);
    }

    [Fact]
    public void Disabling_during_the_animation_releases_both_textures_and_enabling_captures_anew()
    {
        var blur = Blur(1);
        blur.OnEndCameraRendering(m_uiCamera);
        m_loop.RunFrames(2);
        Assert.True(blur.inAnimation);
        // Disabling in mid-animation must also clear the image's texture, or the image would keep
        // pointing at a released one.
        blur.Enabled = false;
        Assert.Null(blur.blurredTexture);
        Assert.Null(blur.scratchTexture);
        Assert.Null(blur.image!.Texture);

        blur.Enabled = true;
        Assert.False(blur.image.Enabled);
        int before = blur.blurStepsApplied;
        // Rendering a frame through the pipeline reaches the blur without a direct call, and the
        // fresh enabling allows a new capture.
        RenderPipeline.RenderFrame();
        Assert.Equal(before + 1, blur.blurStepsApplied);
    }

    [Fact]
    public void Without_a_ui_camera_the_image_stays_off()
    {
        // The UI camera's parent is the root that also holds the gameplay camera and the manager,
        // so destroying it takes them all away.
        GameObject.DestroyImmediate(CamerasManager.uiCamera!.GameObject.Transform.Parent!.GameObject);
        m_loop.RunFrames(1);
        var blur = Blur(1);
        Assert.Null(blur.blurredTexture);
        Assert.False(blur.image!.Enabled);
    }

    /// <summary>
    /// Each clip is 100 high, so a width of 200 means an aspect ratio of 2.
    /// </summary>
    private static VideoStorage Storage(params (string Id, int Width)[] videos) => new()
    {
        m_videos = videos.Select(v => new VideoStorage.Video { id = v.Id, clip = new VideoClip { name = v.Id, width = v.Width, height = 100 } }).ToArray(),
    };

    [Fact]
    public void Duplicate_ids_rebuild_the_cache_on_every_lookup_and_the_later_record_wins()
    {
        var storage = Storage(("intro", 100), ("intro", 200), ("tutorial", 300));
        // The later intro record, 200 wide, replaces the one of 100. Two lookups cost two rebuilds
        // here, while unique ids below need one for both.
        Assert.Equal(200, storage.GetVideo("intro")!.clip!.width);
        Assert.Equal(300, storage.GetVideo("tutorial")!.clip!.width);
        Assert.Equal(2, storage.CacheRebuilds);
        Assert.Null(storage.GetVideo(""));
        Assert.Null(storage.GetVideo("missing"));

        var unique = Storage(("intro", 100), ("tutorial", 300));
        unique.GetVideo("intro");
        unique.GetVideo("tutorial");
        Assert.Equal(1, unique.CacheRebuilds);
    }

    [Fact]
    public void A_video_image_takes_its_clip_shape_and_an_unknown_id_shows_nothing()
    {
        var go = new GameObject("Video");
        var raw = go.AddComponent<RawImage>();
        var fitter = go.AddComponent<AspectRatioFitter>();
        var video = go.AddComponent<VideoImage>();
        var placeholder = new Texture2D(4, 4);
        // The placeholder and storage are set before videoId, because setting the id looks the
        // clip up and applies it at once.
        video.placeholder = placeholder;
        video.m_storage = Storage(("wide", 200));
        video.videoId = "wide";
        Assert.Same(placeholder, raw.Texture);
        Assert.False(raw.RaycastTarget);
        Assert.Equal(2, fitter.AspectRatio);
        Assert.Equal(200, video.renderTexture!.Width);

        // An unknown id clears the texture altogether instead of falling back to the placeholder,
        // and the aspect ratio returns to 1.
        video.videoId = "unknown";
        Assert.Null(raw.Texture);
        Assert.Null(video.renderTexture);
        Assert.Equal(1, fitter.AspectRatio);
    }
}
