using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Engine.Rendering.Texture2D;
using RenderTexture = Engine.Rendering.RenderTexture;
using Font = Engine.Rendering.Font;
using Color = Engine.Rendering.Color;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the render model through a batch of its own (see <see cref="RaylibBatch"/>) and GPU-kept
/// buffers for large meshes; raylib's own batch only copies textures. Every camera draws into a render
/// texture: its own target, or the logical screen canvas that the window shows letterboxed. Vertices
/// go to the GPU in world axes (the batch's) or their mesh's own (kept meshes) and are moved by the
/// camera's matrix and an orthographic projection of its rectangle, so the world keeps y up and textures keep their bottom row at v = 0: images are uploaded
/// bottom row first and render textures are sampled as drawn, so neither comes out upside down.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend, IFrameFigures, IDisposable
{
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version)> m_textures = new(ReferenceEqualityComparer.Instance);
    // Full-size-only copies of mipmapped textures, for materials that must not sample the smaller ones.
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version)> m_flatTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> m_targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font?> m_fonts = new();
    private readonly int[] m_codepoints = FontMetrics.DrawnCodepoints();
    private RenderTexture2D m_canvas;
    private bool m_hasCanvas;
    private bool m_inCamera;
    private bool m_canvasCleared;
    private Matrix4x4 m_worldToCamera;
    private float m_pixelsPerUnit = 1;
    private float m_keepTolerance;

    /// <summary>How far (in pixels of the target) a piece may have moved and still be drawn from what was uploaded before.</summary>
    internal const float KeptPieceDrift = 1f / 32f;
    private int m_targetWidth = 1, m_targetHeight = 1, m_viewWidth = 1, m_viewHeight = 1;

    public string Name => "raylib";

    /// <summary>The logical screen as drawn this frame (valid after <see cref="EndFrame"/> until the next frame).</summary>
    public RenderTexture2D Canvas => m_canvas;

    /// <summary>
    /// Pixels of the canvas the logical screen is drawn into: the size it has in the window, so a
    /// large window gets a sharp picture rather than a stretched one. Cameras still see the logical size.
    /// </summary>
    public (int Width, int Height) CanvasPixels
    {
        get => m_canvasPixels ?? (Screen.Width, Screen.Height);
        set => m_canvasPixels = (Math.Max(1, value.Width), Math.Max(1, value.Height));
    }

    private (int Width, int Height)? m_canvasPixels;

    /// <summary>GPU draw calls issued this frame (diagnostics): batch flushes, GPU-kept meshes and copies.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangle corners the GPU was given this frame (diagnostics).</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>Meshes whose GPU copy was written this frame (diagnostics).</summary>
    public int MeshWrites => m_gpuMeshes.Writes;

    /// <summary>Vertex data written to the GPU this frame (diagnostics): the batch's changed pieces and rewritten meshes.</summary>
    public long UploadedBytes => m_batch.UploadedBytes + m_gpuMeshes.UploadedBytes;

    /// <summary>How long the last frame's drawing took, from <see cref="BeginFrame"/> to <see cref="EndFrame"/> (Stopwatch ticks).</summary>
    public long LastRenderTicks { get; private set; }

    private long m_renderStart;

    public void BeginFrame()
    {
        m_renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCalls = 0;
        VerticesDrawn = 0;
        m_gpuMeshes.Writes = 0;
        m_gpuMeshes.UploadedBytes = 0;
        m_batch.UploadedBytes = 0;
        m_batch.BeginFrame();
        EnsureCanvas();
        // The screen is cleared once a frame: by the first camera that draws on it (its own colour,
        // or black when it keeps what is there), or at the end when none did.
        m_canvasCleared = false;
    }

    public void EndFrame()
    {
        if (!m_canvasCleared)
        {
            // A frame where no camera draws the screen shows black, not last frame's picture.
            Raylib_cs.Raylib.BeginTextureMode(m_canvas);
            Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib_cs.Raylib.EndTextureMode();
            m_canvasCleared = true;
        }
        SweepGpuMeshes();
        LastRenderTicks = System.Diagnostics.Stopwatch.GetTimestamp() - m_renderStart;
    }

    public void BeginCamera(in CameraView view)
    {
        if (m_inCamera) EndCamera();
        var target = view.Target != null ? Target(view.Target) : m_canvas;
        Raylib_cs.Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        BlendOver();
        if (view.ClearFlags == CameraClearFlags.SolidColor) Raylib_cs.Raylib.ClearBackground(ToRl(view.BackgroundColor));
        else if (view.Target == null && !m_canvasCleared) Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        if (view.Target == null) m_canvasCleared = true;
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(view.Left, view.Right, view.Bottom, view.Top, -1, 1));
        m_worldToCamera = view.WorldToCamera;
        // Glyph atlases follow the pixels the text really covers.
        m_targetWidth = view.Target != null ? view.Target.Width : m_canvas.Texture.Width;
        m_targetHeight = view.Target != null ? view.Target.Height : m_canvas.Texture.Height;
        m_viewWidth = Math.Max(1, view.PixelWidth);
        m_viewHeight = Math.Max(1, view.PixelHeight);
        m_pixelsPerUnit = m_targetHeight / Math.Max(1e-6f, view.Top - view.Bottom);
        // A kept piece is drawn where it was while it has moved by less than this share of a pixel.
        float worldScale = MatrixHelper.MultiplyVector(view.WorldToCamera, Vector2.UnitY).Length();
        m_keepTolerance = KeptPieceDrift / Math.Max(1e-6f, m_pixelsPerUnit * worldScale);
        m_viewRect = (view.Left, view.Right, view.Bottom, view.Top);
        m_inCamera = true;
    }

    /// <summary>
    /// Blends colour by its alpha but adds coverage to what is there (a + b·(1 − a)), so a translucent
    /// picture over an opaque one leaves the target opaque. Plain alpha blending would square the
    /// alpha into the target, and the screen, shown over black, would come out darker wherever
    /// anything translucent was drawn.
    /// </summary>
    private static void BlendOver()
    {
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void SetClip(Rect? screenRect)
    {
        if (!m_inCamera) return;
        FlushAll(); // what is batched was drawn under the previous clip
        if (screenRect is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // Camera pixels to the target's own pixels (the screen canvas may be larger than the logical screen);
        // both count from the bottom-left, as the GPU does.
        float sx = m_targetWidth / (float)m_viewWidth, sy = m_targetHeight / (float)m_viewHeight;
        int x = (int)MathF.Floor(r.X * sx), y = (int)MathF.Floor(r.Y * sy);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Max.X * sx) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Max.Y * sy) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    public void EndCamera()
    {
        if (!m_inCamera) return;
        FlushAll();
        Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        m_inCamera = false;
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, ReadOnlySpan<Material?> materials)
    {
        if (!m_inCamera) return;
        bool hasUvs = mesh.GetUVs(0).Length == mesh.VertexCount;
        RaylibBatch.Box box = default;
        bool boxed = false;
        for (int sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var triangles = mesh.GetTriangles(sub);
            if (triangles.Length == 0) continue;
            var material = sub < materials.Length ? materials[sub] : materials.Length > 0 ? materials[^1] : null;
            if (DrawWithShader(mesh, MatrixHelper.Compose(m_worldToCamera, localToWorld), material, sub)) continue;
            if (!boxed)
            {
                mesh.RecalculateBounds();
                box = RaylibBatch.Box.Of(localToWorld, mesh.Bounds.Min, mesh.Bounds.Max);
                boxed = true;
            }
            if (m_shaders.For(material) is { } custom)
            {
                // Through the material's own shader: every uv channel and the vertex colours, the tint left to the shader.
                var shadedKey = new RaylibBatch.Key { Source = mesh, Version = mesh.Version, Part = sub, Transform = localToWorld, Min = mesh.Bounds.Min, Max = mesh.Bounds.Max, Flags = 2 };
                BatchMesh(mesh, localToWorld, triangles, custom, TextureId(material!.MainTexture, out _, material.UseMipmaps), material, shadedKey, box, opaque: false);
                continue;
            }
            var tint = material?.Color ?? Color.White;
            uint textureId = TextureId(material?.MainTexture, out bool textured, material?.UseMipmaps ?? true);
            var uvScale = material?.MainTextureScale ?? Vector2.One;
            var uvOffset = material?.MainTextureOffset ?? Vector2.Zero;
            var key = new RaylibBatch.Key { Source = mesh, Version = mesh.Version, Part = sub, Transform = localToWorld, Min = mesh.Bounds.Min, Max = mesh.Bounds.Max, Tint = tint, UvScale = uvScale, UvOffset = uvOffset, Flags = textured && hasUvs ? 1 : 0 };
            // A clear tint blends to exactly what is there (faded-out pictures stay enabled): nothing to draw.
            if (ToByte(tint.a) == 0) continue;
            bool opaque = ToByte(tint.a) == 255 && OpaqueTexture(material?.MainTexture) && OpaqueColours(mesh);
            BatchMesh(mesh, localToWorld, triangles, DefaultShader, textureId, null, key, box, opaque);
        }
    }

    /// <summary>
    /// A small mesh's triangles into the batch, moved into world axes; a mesh larger than a call goes
    /// in pieces that are not kept. With a material (its own shader) every uv channel and the vertex
    /// colours go as they are; without one (the default shader) the key's tint goes into the colours
    /// and its tiling into the first uv channel (when its flags say the mesh is textured).
    /// </summary>
    private void BatchMesh(Mesh mesh, in Matrix4x4 localToWorld, int[] triangles, in Shader shader, uint textureId, Material? material, RaylibBatch.Key key, in RaylibBatch.Box box, bool opaque)
    {
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        bool hasColors = colors.Length == vertices.Length;
        var white = new Color32(255, 255, 255, 255);
        // The uv channels' arrays, or empty for a channel the mesh lacks (read as zeros).
        var uv0 = mesh.GetUVs(0); var uv1 = mesh.GetUVs(1); var uv2 = mesh.GetUVs(2); var uv3 = mesh.GetUVs(3);
        int n = vertices.Length;
        bool shaded = material != null, withUvs = key.Flags == 1;
        var tint = key.Tint;
        for (int first = 0; first + 2 < triangles.Length; first += RaylibBatch.Capacity)
        {
            int count = Math.Min(triangles.Length - first, RaylibBatch.Capacity) / 3 * 3;
            if (first > 0 || count < triangles.Length) key.Source = null;
            var slot = Reserve(shader, textureId, material, materialTint: shaded, opaque, count, box);
            if (slot.Place(key, count, m_keepTolerance, out int o)) continue;
            var positions = slot.Positions;
            var colours = slot.Colours;
            var u0 = slot.Uvs[0]; var u1 = slot.Uvs[1]; var u2 = slot.Uvs[2]; var u3 = slot.Uvs[3];
            bool extra = slot.ExtraUvs;
            for (int i = 0; i < count; i++)
            {
                int v = triangles[first + i];
                positions[o + i] = new Vector3(MatrixHelper.MultiplyPoint(localToWorld, new Vector2(vertices[v].X, vertices[v].Y)), 0);
                if (shaded)
                {
                    colours[o + i] = hasColors ? colors[v] : white;
                    u0[o + i] = uv0.Length == n ? uv0[v] : default;
                }
                else
                {
                    var c = hasColors ? (Color)colors[v] * tint : tint;
                    colours[o + i] = new Color32(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                    u0[o + i] = withUvs ? uv0[v] * key.UvScale + key.UvOffset : Vector2.Zero;
                }
                if (!extra) continue;
                u1[o + i] = shaded && uv1.Length == n ? uv1[v] : default;
                u2[o + i] = shaded && uv2.Length == n ? uv2[v] : default;
                u3[o + i] = shaded && uv3.Length == n ? uv3[v] : default;
            }
        }
    }

    private static void ZeroExtraUvs(RaylibBatch.Slot slot, int offset, int count)
    {
        for (int c = 1; c < 4; c++) Array.Clear(slot.Uvs[c], offset, count);
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        if (!m_inCamera) return;
        var sprite = draw.Sprite;
        var b = sprite.Bounds;
        var (uvMin, uvMax) = sprite.UvRect;
        if (draw.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (draw.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var tint = draw.Color * (draw.Material?.Color ?? Color.White);
        uint textureId = TextureId(sprite.Texture, out _);
        if (m_shaders.For(draw.Material) is { } custom) BatchQuad(custom, textureId, draw.Material, draw.LocalToWorld, tint, b.Min, b.Max, uvMin, uvMax);
        else BatchQuad(DefaultShader, textureId, null, draw.LocalToWorld, tint, b.Min, b.Max, uvMin, uvMax, ToByte(tint.a) == 255 && OpaqueTexture(sprite.Texture));
    }

    public void DrawText(in TextDraw draw)
    {
        if (!m_inCamera) return;
        int pixelSize = PixelSizeFor(draw.FontSize * m_pixelsPerUnit);
        if (GetFont(draw.Font, pixelSize) is not { } font) return;
        var m = draw.LocalToWorld;
        float scale = draw.FontSize / font.BaseSize;
        float lineAdvance = draw.FontSize * draw.LineSpacing;
        var tint = draw.Color * (draw.Material?.Color ?? Color.White);
        float blockWidth = draw.LocalBlock.Size.X;
        float top = draw.LocalBlock.Max.Y;
        int atlasW = font.Texture.Width, atlasH = font.Texture.Height;
        var text = draw.Text.AsSpan();
        int li = 0;
        while (true)
        {
            int cut = text.IndexOf('\n');
            var line = cut < 0 ? text : text[..cut];
            float lineWidth = LineWidth(font, line) * scale;
            float x = draw.LocalBlock.Min.X + draw.Alignment switch
            {
                TextAlignment.Center => (blockWidth - lineWidth) * 0.5f,
                TextAlignment.Right => blockWidth - lineWidth,
                _ => 0,
            };
            float lineTop = top - li * lineAdvance;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = NextCodepoint(line, ref i);
                int gi = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (cp != ' ' && cp != '\t')
                {
                    float pad = font.GlyphPadding;
                    // Glyph boxes come in pixels from the line's top, y down; the world has y up.
                    float gx = x + (glyph.OffsetX - pad) * scale;
                    float gyTop = lineTop - (glyph.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    var uvMin = new Vector2((rec.X - pad) / atlasW, (rec.Y + rec.Height + pad) / atlasH);
                    var uvMax = new Vector2((rec.X + rec.Width + pad) / atlasW, (rec.Y - pad) / atlasH);
                    BatchQuad(DefaultShader, font.Texture.Id, null, m, tint, new Vector2(gx, gyTop - gh), new Vector2(gx + gw, gyTop), uvMin, uvMax);
                }
                x += Advance(glyph, rec) * scale;
            }
            if (cut < 0) break;
            text = text[(cut + 1)..];
            li++;
        }
    }

    public void Blit(Engine.Rendering.Texture? source, RenderTexture? destination, Material? material)
    {
        if (m_inCamera) EndCamera();
        EnsureCanvas();
        if (source == null && destination == null) return;
        uint textureId = source == null ? m_canvas.Texture.Id : TextureId(source, out _);
        var target = destination != null ? Target(destination) : m_canvas;
        Raylib_cs.Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -1, 1));
        // A copy replaces what is there, transparency included, instead of blending over it.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        DrawCalls++;
        bool shaded = BeginShaded(material);
        Quad(Matrix4x4.Identity, textureId, material?.Color ?? Color.White, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One);
        EndShaded(shaded);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>Measured from the font file, as headless runs measure, so layout does not depend on the backend.</summary>
    public Vector2 MeasureText(Font font, string text, float fontSize, float lineSpacing) =>
        FontMetrics.Of(font)?.Measure(text, fontSize, lineSpacing) ?? NullRenderBackend.EstimateText(text, fontSize, lineSpacing);

    public Color32[] ReadPixels(RenderTexture texture)
    {
        var result = new Color32[texture.Width * texture.Height];
        if (!m_targets.TryGetValue(texture, out var target)) return result;
        if (m_inCamera) FlushAll();
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // The GPU keeps render textures bottom row first, as textures here are kept.
            int count = Math.Min(result.Length, image.Width * image.Height);
            new ReadOnlySpan<Color32>(image.Data, count).CopyTo(result);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        return result;
    }

    public void ReleaseTexture(Engine.Rendering.Texture texture)
    {
        if (texture is Texture2D t && m_textures.Remove(t, out var gpu)) Raylib_cs.Raylib.UnloadTexture(gpu.Texture);
        if (texture is Texture2D f && m_flatTextures.Remove(f, out var flat)) Raylib_cs.Raylib.UnloadTexture(flat.Texture);
        if (texture is RenderTexture rt && m_targets.Remove(rt, out var target)) Raylib_cs.Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        foreach (var t in m_textures.Values) Raylib_cs.Raylib.UnloadTexture(t.Texture);
        foreach (var t in m_flatTextures.Values) Raylib_cs.Raylib.UnloadTexture(t.Texture);
        foreach (var t in m_targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        foreach (var f in m_fonts.Values) if (f is { } font) Raylib_cs.Raylib.UnloadFont(font);
        if (m_hasCanvas) Raylib_cs.Raylib.UnloadRenderTexture(m_canvas);
        DisposeShaders();
        m_batch.Dispose();
        m_textures.Clear(); m_flatTextures.Clear(); m_targets.Clear(); m_fonts.Clear();
        m_hasCanvas = false;
    }

    // ---- helpers ----

    private void EnsureCanvas()
    {
        var (w, h) = CanvasPixels;
        if (m_hasCanvas && m_canvas.Texture.Width == w && m_canvas.Texture.Height == h) return;
        if (m_hasCanvas) Raylib_cs.Raylib.UnloadRenderTexture(m_canvas);
        if (!m_hasCanvas) WarmMipmaps();
        m_canvas = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(m_canvas.Texture, TextureFilter.Bilinear);
        m_hasCanvas = true;
    }

    /// <summary>
    /// Makes the smaller copies of a small texture once, as the first canvas is made: the driver's
    /// first mipmap generation sets itself up (a software one compiles its code then, a long pause),
    /// which would otherwise come in the frame that first draws an icon.
    /// </summary>
    private static void WarmMipmaps()
    {
        var pixels = new Color32[64 * 64];
        fixed (Color32* data = pixels)
        {
            var image = new Image { Data = data, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            Raylib_cs.Raylib.UnloadTexture(gpu);
        }
    }

    private RenderTexture2D Target(RenderTexture texture)
    {
        if (m_targets.TryGetValue(texture, out var rt) && rt.Texture.Width == texture.Width && rt.Texture.Height == texture.Height) return rt;
        if (m_targets.Remove(texture, out var old)) Raylib_cs.Raylib.UnloadRenderTexture(old);
        rt = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        ApplySampling(rt.Texture, texture);
        m_targets[texture] = rt;
        return rt;
    }

    private uint TextureId(Engine.Rendering.Texture? texture, out bool textured, bool mipmaps = true)
    {
        textured = texture != null && !texture.IsDestroyed;
        if (!textured) return Rlgl.GetTextureIdDefault();
        switch (texture)
        {
            case RenderTexture rt:
                return Target(rt).Texture.Id;
            case Texture2D t2:
                return Upload(t2, mipmaps).Id;
            default:
                textured = false;
                return Rlgl.GetTextureIdDefault();
        }
    }

    private RlTexture Upload(Texture2D texture, bool mipmaps)
    {
        bool trilinear = texture.FilterMode == FilterMode.Trilinear;
        var cache = trilinear && !mipmaps ? m_flatTextures : m_textures;
        bool withMipmaps = trilinear && mipmaps;
        if (cache.TryGetValue(texture, out var cached) && cached.Version == texture.Version) return cached.Texture;
        var pixels = texture.PixelData;
        fixed (Color32* data = pixels)
        {
            if (cached.Texture.Id != 0 && cached.Texture.Width == texture.Width && cached.Texture.Height == texture.Height)
            {
                Raylib_cs.Raylib.UpdateTexture(cached.Texture, data);
                if (withMipmaps) Raylib_cs.Raylib.GenTextureMipmaps(ref cached.Texture);
                ApplySampling(cached.Texture, texture);
                cache[texture] = (cached.Texture, texture.Version);
                return cached.Texture;
            }
            if (cached.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(cached.Texture);
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (withMipmaps) Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            ApplySampling(gpu, texture);
            cache[texture] = (gpu, texture.Version);
            return gpu;
        }
    }

    private static void ApplySampling(RlTexture gpu, Engine.Rendering.Texture texture)
    {
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when gpu.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static void Quad(in Matrix4x4 m, uint textureId, Color tint, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), ToByte(tint.a));
        Vertex(m, new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMin.Y));
        Vertex(m, new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y));
        Vertex(m, new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMax.Y));
        Vertex(m, new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in Matrix4x4 m, Vector2 local, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        var p = MatrixHelper.MultiplyPoint(m, local);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Glyph atlases exist per pixel size; sizes are rounded so a zooming camera does not build one per frame.</summary>
    internal static int PixelSizeFor(float pixels)
    {
        float p = Math.Clamp(pixels, 8f, 256f);
        int step = p <= 32 ? 2 : p <= 64 ? 4 : p <= 128 ? 8 : 16;
        return (int)MathF.Round(p / step) * step;
    }

    private Raylib_cs.Font? GetFont(Font font, int pixelSize)
    {
        var key = (font.Path, pixelSize);
        if (m_fonts.TryGetValue(key, out var cached)) return cached;
        Raylib_cs.Font? result = null;
        var path = Resources.ResolvePath(font.Path);
        if (path == null || !File.Exists(path))
        {
            Log.Error($"Font '{font.Path}' was not found under the assets folder.");
        }
        else
        {
            var f = Raylib_cs.Raylib.LoadFontEx(path, pixelSize, m_codepoints, m_codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                result = f;
            }
            else Log.Error($"Font '{font.Path}' could not be loaded.");
        }
        m_fonts[key] = result;
        return result;
    }

    private static float LineWidth(Raylib_cs.Font font, ReadOnlySpan<char> line)
    {
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            int gi = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
            w += Advance(font.Glyphs[gi], font.Recs[gi]);
        }
        return w;
    }

    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair; a lone surrogate reads as U+FFFD.</summary>
    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
