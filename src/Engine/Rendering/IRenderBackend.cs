using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws this time: where, with which view, and how to clear. The view maps world
/// points into the camera's own axes; the projection maps the rectangle Left..Right × Bottom..Top of
/// those axes onto the whole target.
/// </summary>
public readonly record struct CameraView(
    Camera Camera,
    RenderTexture? Target,
    int PixelWidth,
    int PixelHeight,
    Matrix4x4 WorldToCamera,
    float Left,
    float Right,
    float Bottom,
    float Top,
    CameraClearFlags ClearFlags,
    Color BackgroundColor);

/// <summary>
/// The drawing side of the engine. The render pipeline decides what is drawn and in which order;
/// a backend only carries out the calls. Between <see cref="BeginCamera"/> and <see cref="EndCamera"/>
/// draws go to that camera's target with its view.
/// </summary>
public interface IRenderBackend
{
    string Name { get; }

    void BeginFrame();
    void BeginCamera(in CameraView view);
    void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, ReadOnlySpan<Material?> materials);
    void DrawSprite(in SpriteDraw sprite);
    void DrawText(in TextDraw text);

    /// <summary>
    /// Limits the following draws of this camera to a rectangle of its target, in the camera's screen
    /// pixels from the bottom-left (null: no limit). Each camera starts without one.
    /// </summary>
    void SetClip(Rect? screenRect);

    void EndCamera();
    void EndFrame();

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> through a
    /// material (tint and shader). A null source is the screen as drawn so far; a null destination is
    /// the screen. Never called while a camera draws.
    /// </summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material);

    /// <summary>Size of a text block in the units of <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(Font font, string text, float fontSize, float lineSpacing);

    /// <summary>The pixels last drawn into a render texture, bottom row first.</summary>
    Color32[] ReadPixels(RenderTexture texture);

    /// <summary>Frees whatever the backend keeps for a texture.</summary>
    void ReleaseTexture(Texture texture);
}

/// <summary>
/// The backend of headless runs: it draws nothing but keeps count, so a run without a display still
/// goes through the whole pipeline.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend, IFrameFigures
{
    public string Name => "null";
    public int FramesRendered { get; private set; }
    public int CamerasRendered { get; private set; }
    public int DrawCalls { get; private set; }
    public int VerticesDrawn { get; private set; }
    public int MeshWrites => 0;
    public long UploadedBytes => 0;
    public long LastRenderTicks => 0;

    public void BeginFrame() { FramesRendered++; CamerasRendered = 0; DrawCalls = 0; VerticesDrawn = 0; }
    public void BeginCamera(in CameraView view) => CamerasRendered++;

    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, ReadOnlySpan<Material?> materials)
    {
        DrawCalls++;
        for (int s = 0; s < mesh.SubMeshCount; s++) VerticesDrawn += mesh.GetTriangles(s).Length;
    }

    public void DrawSprite(in SpriteDraw sprite) => DrawCalls++;
    public void DrawText(in TextDraw text) => DrawCalls++;
    public void SetClip(Rect? screenRect) { }
    public void EndCamera() { }
    public void EndFrame() { }
    public void Blit(Texture? source, RenderTexture? destination, Material? material) => DrawCalls++;

    /// <summary>From the font file's own advance widths, as the window measures; a rough estimate when the font cannot be read.</summary>
    public Vector2 MeasureText(Font font, string text, float fontSize, float lineSpacing) =>
        FontMetrics.Of(font)?.Measure(text, fontSize, lineSpacing) ?? EstimateText(text, fontSize, lineSpacing);

    public static Vector2 EstimateText(string text, float fontSize, float lineSpacing)
    {
        var lines = text.Split('\n');
        int longest = lines.Max(l => l.Length);
        return new Vector2(longest * fontSize * 0.6f, fontSize * (1 + (lines.Length - 1) * lineSpacing));
    }

    public Color32[] ReadPixels(RenderTexture texture) => new Color32[texture.Width * texture.Height];

    public void ReleaseTexture(Texture texture) { }
}
