using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Objects;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Texture2D = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>Drawing through materials' own shaders: meshes from GPU buffers with every uv channel, sprites and blits through the batch.</summary>
public sealed unsafe partial class RaylibBackend
{
    private const int MeshIdleFrames = 120;

    private readonly RaylibShaders m_shaders = new();
    private readonly RaylibGpuMeshes m_gpuMeshes = new();
    private readonly Dictionary<Mesh, int> m_meshLastDrawn = new(ReferenceEqualityComparer.Instance);
    private (float Left, float Right, float Bottom, float Top) m_viewRect = (-1, 1, -1, 1);
    private int m_frameIndex;
    private readonly List<int> m_boundSlots = new();
    private Action<int, Engine.Rendering.Texture?>? m_bindExtraTexture;

    /// <summary>
    /// From this many vertices on, a mesh is kept on the GPU and drawn in a call of its own (it is
    /// written again only when it changes); smaller ones join the batch, moved into world axes on the
    /// CPU when they moved or changed, so many of them share one call.
    /// </summary>
    private const int GpuMeshVertices = 256;

    /// <summary>
    /// Draws one sub-mesh from GPU buffers: with its material's shader, or with the default shader when
    /// the mesh is large. False when it is left to the batch (a small mesh with the default shader).
    /// </summary>
    private bool DrawWithShader(Mesh mesh, in Matrix4x4 localToCamera, Material? material, int subMesh)
    {
        if (mesh.VertexCount < GpuMeshVertices) return false;
        var custom = m_shaders.For(material);
        // The default shader has no uv tiling of its own, so tiled materials stay with the batch.
        if (custom == null && material != null && (material.MainTextureScale != Vector2.One || material.MainTextureOffset != Vector2.Zero)) return false;
        var shader = custom ?? DefaultShader;
        var gpu = m_gpuMeshes.Get(mesh, shader);
        if (gpu == null) return false;
        if (gpu.SubMeshes[subMesh].Count == 0) return true;
        m_meshLastDrawn[mesh] = m_frameIndex;

        FlushAll(); // what was batched before is drawn first
        Rlgl.EnableShader(shader.Id);
        var (l, r, b, t) = m_viewRect;
        var mvp = localToCamera * Matrix4x4.CreateOrthographicOffCenter(l, r, b, t, -1, 1);
        // rlgl uploads its matrices transposed; this hands GLSL the column-vector form of mvp.
        int mvpLoc = m_shaders.Location(shader, "mvp");
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(mvp));
        BindSlot(0, m_shaders.Location(shader, "texture0"), TextureId(material?.MainTexture, out _, material?.UseMipmaps ?? true));
        if (material != null) m_shaders.SetUniforms(shader, material, m_bindExtraTexture ??= (loc, texture) => BindSlot(m_boundSlots.Count, loc, TextureId(texture, out _)));
        else m_shaders.SetTint(shader, Engine.Rendering.Color.White);
        if (Rlgl.EnableVertexArray(gpu.Vao))
        {
            RaylibGpuMeshes.Draw(gpu, subMesh);
            Rlgl.DisableVertexArray();
            VerticesDrawn += gpu.SubMeshes[subMesh].Count;
        }
        for (int i = m_boundSlots.Count - 1; i >= 0; i--) { Rlgl.ActiveTextureSlot(m_boundSlots[i]); Rlgl.DisableTexture(); }
        m_boundSlots.Clear();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        DrawCalls++;
        return true;
    }

    private readonly RaylibBatch m_batch = new();

    private static Shader DefaultShader => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>The open call that <paramref name="vertices"/> more vertices with this state and box go into, drawing the oldest open one when too many are.</summary>
    private RaylibBatch.Slot Reserve(in Shader shader, uint texture, Material? uniforms, bool materialTint, bool opaque, int vertices, in RaylibBatch.Box box)
    {
        while (true)
        {
            if (m_batch.Find(shader, texture, uniforms, materialTint, opaque, vertices, box) is { } slot) return slot;
            Flush(m_batch.Open[0]);
        }
    }

    // What every kept quad's key names as its source: its vertices come from the key's own fields.
    private static readonly object s_quadSource = new();

    /// <summary>A quad into the batch (two triangles), corners in local axes, tint in the vertices.</summary>
    private void BatchQuad(in Shader shader, uint texture, Material? uniforms, in Matrix4x4 m, Engine.Rendering.Color tint, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, bool opaque = false)
    {
        // Through the default shader a clear tint blends to exactly what is there: nothing to draw.
        if (uniforms == null && ToByte(tint.a) == 0) return;
        var slot = Reserve(shader, texture, uniforms, materialTint: false, opaque, 6, RaylibBatch.Box.Of(m, min, max));
        var key = new RaylibBatch.Key { Source = s_quadSource, Transform = m, Tint = tint, UvScale = uvMin, UvOffset = uvMax, Min = min, Max = max, Flags = 4 };
        if (slot.Place(key, 6, m_keepTolerance, out int o)) return;
        var c = new Color32(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), ToByte(tint.a));
        var p0 = new Vector3(MatrixHelper.MultiplyPoint(m, min), 0);
        var p1 = new Vector3(MatrixHelper.MultiplyPoint(m, new Vector2(max.X, min.Y)), 0);
        var p2 = new Vector3(MatrixHelper.MultiplyPoint(m, max), 0);
        var p3 = new Vector3(MatrixHelper.MultiplyPoint(m, new Vector2(min.X, max.Y)), 0);
        var u0 = uvMin; var u1 = new Vector2(uvMax.X, uvMin.Y); var u2 = uvMax; var u3 = new Vector2(uvMin.X, uvMax.Y);
        var positions = slot.Positions;
        positions[o] = p0; positions[o + 1] = p1; positions[o + 2] = p2;
        positions[o + 3] = p0; positions[o + 4] = p2; positions[o + 5] = p3;
        var uv = slot.Uvs[0];
        uv[o] = u0; uv[o + 1] = u1; uv[o + 2] = u2; uv[o + 3] = u0; uv[o + 4] = u2; uv[o + 5] = u3;
        for (int k = 0; k < 6; k++) slot.Colours[o + k] = c;
        if (slot.ExtraUvs) ZeroExtraUvs(slot, o, 6);
    }

    /// <summary>Draws every open call, oldest first.</summary>
    private void FlushAll()
    {
        while (m_batch.Open.Count > 0) Flush(m_batch.Open[0]);
    }

    /// <summary>Draws what one call holds and closes it.</summary>
    private void Flush(RaylibBatch.Slot b)
    {
        Rlgl.DrawRenderBatchActive(); // anything raylib itself still holds goes first
        var shader = b.Shader;
        Rlgl.EnableShader(shader.Id);
        var (l, r, bottom, t) = m_viewRect;
        // The vertices are in world axes: the camera's matrix and its projection are the whole transform.
        int mvpLoc = m_shaders.Location(shader, "mvp");
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(m_worldToCamera * Matrix4x4.CreateOrthographicOffCenter(l, r, bottom, t, -1, 1)));
        BindSlot(0, m_shaders.Location(shader, "texture0"), b.Texture);
        if (b.Uniforms != null) m_shaders.SetUniforms(shader, b.Uniforms, m_bindExtraTexture ??= (loc, texture) => BindSlot(m_boundSlots.Count, loc, TextureId(texture, out _)));
        // Sprites and text carry their tint in the vertices, as meshes through the default shader do.
        if (!b.MaterialTint) m_shaders.SetTint(shader, Engine.Rendering.Color.White);
        if (m_batch.Upload(b))
        {
            if (b.Opaque) Rlgl.DisableColorBlend();
            Rlgl.DrawVertexArray(0, b.Count);
            if (b.Opaque) Rlgl.EnableColorBlend();
            Rlgl.DisableVertexArray();
            DrawCalls++;
            VerticesDrawn += b.Count;
        }
        for (int i = m_boundSlots.Count - 1; i >= 0; i--) { Rlgl.ActiveTextureSlot(m_boundSlots[i]); Rlgl.DisableTexture(); }
        m_boundSlots.Clear();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    // Whether a texture's every pixel is opaque, by the version it was looked at.
    private readonly Dictionary<Texture2D, (int Version, bool Opaque)> m_opaqueTextures = new(ReferenceEqualityComparer.Instance);
    // Whether a mesh's every vertex colour is opaque, by the version it was looked at; weak, as batched meshes come and go unseen.
    private readonly ConditionalWeakTable<Mesh, StrongBox<(int Version, bool Opaque)>> m_opaqueMeshes = new();

    /// <summary>Whether every texel drawn from the texture is opaque: no texture (the default white one) or an image without a translucent pixel.</summary>
    private bool OpaqueTexture(Engine.Rendering.Texture? texture)
    {
        if (texture == null || texture.IsDestroyed) return true;
        if (texture is not Texture2D t) return false; // a render texture holds whatever was drawn into it
        if (m_opaqueTextures.TryGetValue(t, out var known) && known.Version == t.Version) return known.Opaque;
        bool opaque = true;
        foreach (var p in t.PixelData) if (p.a != 255) { opaque = false; break; }
        m_opaqueTextures[t] = (t.Version, opaque);
        return opaque;
    }

    /// <summary>Whether the mesh has no vertex colours (white) or only opaque ones.</summary>
    private bool OpaqueColours(Mesh mesh)
    {
        var known = m_opaqueMeshes.GetOrCreateValue(mesh);
        if (known.Value.Version == mesh.Version && mesh.Version != 0) return known.Value.Opaque;
        bool opaque = true;
        foreach (var c in mesh.Colors) if (c.a != 255) { opaque = false; break; }
        known.Value = (mesh.Version, opaque);
        return opaque;
    }

    private void BindSlot(int slot, int location, uint textureId)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(textureId);
        m_boundSlots.Add(slot);
        if (location >= 0) Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Switches the batch to the material's shader with its uniforms; false (nothing changed) for the default shader.</summary>
    private bool BeginShaded(Material? material)
    {
        if (m_shaders.For(material) is not { } shader) return false;
        Rlgl.DrawRenderBatchActive(); // uniforms apply to everything the batch still holds
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Rlgl.EnableShader(shader.Id); // uniforms go to the program in use, which the batch only picks when it draws
        m_shaders.SetUniforms(shader, material!, (loc, texture) =>
        {
            if (texture == null) return;
            uint id = TextureId(texture, out _);
            Rlgl.SetUniformSampler(loc, id);
        });
        return true;
    }

    private static void EndShaded(bool shaded)
    {
        if (!shaded) return;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>GPU copies of meshes that have not been drawn for a while are freed.</summary>
    private void SweepGpuMeshes()
    {
        m_frameIndex++;
        if (m_frameIndex % 60 != 0) return;
        List<Mesh>? idle = null;
        foreach (var (mesh, frame) in m_meshLastDrawn)
            if (m_frameIndex - frame > MeshIdleFrames) (idle ??= new()).Add(mesh);
        if (idle == null) return;
        foreach (var mesh in idle) { m_gpuMeshes.Release(mesh); m_meshLastDrawn.Remove(mesh); }
    }

    private void DisposeShaders()
    {
        m_gpuMeshes.Dispose();
        m_shaders.Dispose();
        m_meshLastDrawn.Clear();
    }
}
