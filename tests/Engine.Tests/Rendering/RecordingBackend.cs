/*
 * Stands in for a real renderer by turning the pipeline's requests into strings in Calls, in the
 * order they come. Tests compare that list directly, or use DrawnBy to pick out what one camera
 * drew. Drawn objects must not be named "frame" or start with "camera:", since DrawnBy reads those
 * entries as markers.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Writes down what the pipeline asks to draw: "camera:Name" and the drawn objects' names.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    private string? m_camera;

    public List<string> Calls { get; } = new();
    /// <summary>Every mesh drawn, with a copy of its first material as it was at the call.</summary>
    public List<(Mesh mesh, Material? material)> Meshes { get; } = new();
    public string Name => "recording";

    public void BeginFrame() => Calls.Add("frame");
    public void BeginCamera(in CameraView view) { m_camera = view.Camera.Name; Calls.Add("camera:" + m_camera); }
    /// <summary>
    /// Runs inside DrawMesh, after the mesh is recorded and while the camera is still drawing, so a
    /// test can try calls that are not allowed at that moment.
    /// </summary>
    public Action? OnDraw { get; set; }

    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, ReadOnlySpan<Material?> materials)
    {
        Calls.Add(mesh.Name);
        Meshes.Add((mesh, materials.Length > 0 && materials[0] is { } first ? new Material(first) : null));
        OnDraw?.Invoke();
    }
    public void DrawSprite(in SpriteDraw sprite) => Calls.Add(sprite.Sprite.Name);
    public void DrawText(in TextDraw text) => Calls.Add(text.Text);
    public void SetClip(Rect? screenRect) => Calls.Add(screenRect is { } r ? $"clip:{r.X},{r.Y},{r.Width},{r.Height}" : "clip:none");
    public void EndCamera() { }
    public void EndFrame() { }
    /// <summary>
    /// A null source or destination stands for the screen.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? destination, Material? material) =>
        Calls.Add($"blit:{source?.Name ?? "screen"}>{destination?.Name ?? "screen"}");
    public Vector2 MeasureText(Font font, string text, float fontSize, float lineSpacing) => NullRenderBackend.EstimateText(text, fontSize, lineSpacing);
    public Color32[] ReadPixels(RenderTexture texture) => new Color32[texture.Width * texture.Height];
    public void ReleaseTexture(Texture texture) { }

    /// <summary>Names drawn by one camera in the last frame.</summary>
    public List<string> DrawnBy(string camera)
    {
        // Entries after a camera's marker belong to it until the next marker, as its end is not
        // recorded. For frame, camera:a, x, camera:b, y, asking for b gives y. Each "frame" entry
        // empties the result, so only the last frame remains.
        var result = new List<string>();
        bool inside = false;
        foreach (var c in Calls)
        {
            if (c.StartsWith("camera:", StringComparison.Ordinal)) { inside = c == "camera:" + camera; continue; }
            if (c == "frame") { result.Clear(); inside = false; continue; }
            if (inside) result.Add(c);
        }
        return result;
    }
}
