using Cameras;
using Engine.Objects;
using Engine.Rendering;

namespace GameplayToUi;

/// <summary>
/// Draws the preview pictures into their textures at the start of each frame that draws the gameplay
/// camera: every watched moving picture, and the pending still pictures spread over frames so that
/// many new ones never stall a single frame.
/// </summary>
public sealed class GameplayToUiRenderer : Component
{
    private Camera? m_camera;
    private int m_frameDurationBetweenStaticRenderings = 2;
    private int m_maxStaticRenderingsPerFrame = 3;
    private TexturesHandler? m_texturesHandler;
    private int m_framesAfterPreviousStaticRendering;
    private readonly List<TexturesHandler.StaticRenderingData> m_staticBatch = new();
    private readonly List<TexturesHandler.DynamicRenderingData> m_dynamicBatch = new();

    public Camera? previewCamera { get => m_camera; set => m_camera = value; }

    /// <summary>Frames without still pictures after a frame that drew some; 0 or less for none.</summary>
    public int frameDurationBetweenStaticRenderings { get => m_frameDurationBetweenStaticRenderings; set => m_frameDurationBetweenStaticRenderings = value; }

    /// <summary>The most still pictures drawn in one frame; negative for no limit.</summary>
    public int maxStaticRenderingsPerFrame { get => m_maxStaticRenderingsPerFrame; set => m_maxStaticRenderingsPerFrame = value; }

    public void Init(TexturesHandler texturesHandler)
    {
        m_texturesHandler = texturesHandler;
        m_framesAfterPreviousStaticRendering = m_frameDurationBetweenStaticRenderings + 1;
    }

    protected override void OnEnable() => RenderPipeline.BeginFrameRendering += OnBeginFrameRendering;
    protected override void OnDisable() => RenderPipeline.BeginFrameRendering -= OnBeginFrameRendering;

    private void OnBeginFrameRendering(IReadOnlyList<Camera> cameras)
    {
        var gameplay = CamerasManager.gameplayCamera;
        if (gameplay == null || !cameras.Contains(gameplay)) return;
        RenderPictures();
    }

    /// <summary>One frame's drawing: all watched moving pictures, then still ones within the budget.</summary>
    public void RenderPictures()
    {
        var handler = m_texturesHandler;
        if (handler == null) return;
        m_dynamicBatch.Clear();
        handler.CollectDynamicRenderingQueue(m_dynamicBatch);
        foreach (var data in m_dynamicBatch) RenderObjectToTexture(data, data.renderTexture);
        m_dynamicBatch.Clear();

        int spacing = m_frameDurationBetweenStaticRenderings;
        if (spacing > 0 && m_framesAfterPreviousStaticRendering < spacing)
        {
            m_framesAfterPreviousStaticRendering = Math.Min(m_framesAfterPreviousStaticRendering + 1, spacing);
            return;
        }
        m_staticBatch.Clear();
        handler.CollectStaticRenderingQueue(m_staticBatch);
        // A limit of 0 still draws one picture.
        if (m_maxStaticRenderingsPerFrame >= 0 && m_staticBatch.Count > Math.Max(1, m_maxStaticRenderingsPerFrame))
            m_staticBatch.RemoveRange(Math.Max(1, m_maxStaticRenderingsPerFrame), m_staticBatch.Count - Math.Max(1, m_maxStaticRenderingsPerFrame));
        foreach (var data in m_staticBatch) RenderObjectToTexture(data, data.renderTexture);
        if (m_staticBatch.Count > 0) m_framesAfterPreviousStaticRendering = 0;
        m_staticBatch.Clear();
    }

    /// <summary>Draws one picture: its bounds with margins fill the whole texture.</summary>
    public void RenderObjectToTexture(TexturesHandler.RenderingData data, RenderTexture renderTexture)
    {
        if (data.aabbWithMargins is not { Width: > 0f, Height: > 0f } frame) return;
        data.OnBeforeObjectRender();
        if (m_camera != null)
        {
            m_camera.TargetTexture = renderTexture;
            m_camera.Transform.LocalPosition = System.Numerics.Vector2.Zero;
            m_camera.Transform.LocalZ = -10f;
            m_camera.SetOffCenterProjection(frame.XMin, frame.XMax, frame.YMin, frame.YMax);
            m_camera.Render();
        }
        data.OnAfterObjectRender();
    }

    /// <summary>Copies a picture into a readable texture.</summary>
    public static Texture2D FillTexture(RenderTexture renderTexture) => renderTexture.ReadPixels();
}
