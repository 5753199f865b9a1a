using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// What a camera draws in small pieces (sprites, glyphs, meshes of a few hundred vertices) gathered
/// into one vertex buffer and sent to the GPU in one draw call for as long as the shader, the main
/// texture and the shader's settings stay the same. Vertices arrive already in the camera's axes, so
/// pieces with different transforms share a call. The buffers live per shader, laid out for that
/// shader's attribute locations, and are written again at each flush; nothing is allocated per frame.
/// </summary>
internal sealed unsafe class RaylibBatch : IDisposable
{
    /// <summary>Vertices per flush, a whole number of triangles.</summary>
    public const int Capacity = 3 * 8192;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int PositionKind = -1, ColourKind = -2;
    private static readonly string[] s_uvNames = ["vertexTexCoord", "vertexTexCoord2", "vertexUv2", "vertexUv3"];

    public readonly Vector3[] Positions = new Vector3[Capacity];
    public readonly Color32[] Colours = new Color32[Capacity];
    public readonly Vector2[][] Uvs = [new Vector2[Capacity], new Vector2[Capacity], new Vector2[Capacity], new Vector2[Capacity]];
    public int Count;

    private sealed class Layout
    {
        public uint Vao;
        public readonly List<(uint Vbo, int Kind)> Buffers = new();
        /// <summary>Vertices from the start of the extra uv buffers that may hold something other than zeros.</summary>
        public int ExtraWritten;
    }

    private readonly Dictionary<uint, Layout?> m_layouts = new();

    /// <summary>The state the gathered vertices are drawn with.</summary>
    public Shader Shader;
    public uint Texture;
    /// <summary>The material whose settings the shader gets (null: the default shader's plain settings).</summary>
    public Material? Uniforms;
    /// <summary>The shader's tint: the material's colour for meshes, white for sprites and text (theirs is in the vertices).</summary>
    public bool MaterialTint;
    /// <summary>Whether the uv channels past the first hold anything (meshes through a shader of their own).</summary>
    public bool AllChannels;

    public bool IsEmpty => Count == 0;

    /// <summary>Whether a draw with this state can join the vertices gathered so far.</summary>
    public bool Matches(in Shader shader, uint texture, Material? uniforms, bool materialTint) =>
        Count > 0 && shader.Id == Shader.Id && texture == Texture && materialTint == MaterialTint && SameSettings(Uniforms, uniforms);

    private static bool SameSettings(Material? a, Material? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null) return false;
        if (a.Color != b.Color || !ReferenceEquals(a.MainTexture, b.MainTexture)) return false;
        if (a.FloatTable.Count != b.FloatTable.Count || a.VectorTable.Count != b.VectorTable.Count || a.TextureTable.Count != b.TextureTable.Count) return false;
        foreach (var kv in a.FloatTable)
            if (!b.FloatTable.TryGetValue(kv.Key, out var v) || !v.Equals(kv.Value)) return false;
        foreach (var kv in a.VectorTable)
            if (!b.VectorTable.TryGetValue(kv.Key, out var v) || !v.Equals(kv.Value)) return false;
        foreach (var kv in a.TextureTable)
            if (!b.TextureTable.TryGetValue(kv.Key, out var t) || !ReferenceEquals(t, kv.Value)) return false;
        return true;
    }

    public void Begin(in Shader shader, uint texture, Material? uniforms, bool materialTint)
    {
        Shader = shader;
        Texture = texture;
        Uniforms = uniforms;
        MaterialTint = materialTint;
        AllChannels = false;
        Count = 0;
    }

    /// <summary>Room for this many more vertices in the current flush.</summary>
    public bool HasRoom(int vertices) => Count + vertices <= Capacity;

    /// <summary>Writes the gathered vertices into the shader's buffers and binds its vertex array; false when the GPU has none.</summary>
    public bool Upload()
    {
        var layout = LayoutFor(Shader);
        if (layout == null) return false;
        bool clearExtra = !AllChannels && layout.ExtraWritten > 0;
        if (clearExtra)
            for (int c = 1; c < 4; c++) Array.Clear(Uvs[c], 0, Count);
        foreach (var (vbo, kind) in layout.Buffers)
        {
            // Channels past the first that nothing here writes read as zeros, as attributes left unset do.
            if (kind >= 1 && !AllChannels && !clearExtra) continue;
            switch (kind)
            {
                case PositionKind: fixed (Vector3* p = Positions) Rlgl.UpdateVertexBuffer(vbo, p, Count * sizeof(Vector3), 0); break;
                case ColourKind: fixed (Color32* p = Colours) Rlgl.UpdateVertexBuffer(vbo, p, Count * sizeof(Color32), 0); break;
                default: fixed (Vector2* p = Uvs[kind]) Rlgl.UpdateVertexBuffer(vbo, p, Count * sizeof(Vector2), 0); break;
            }
        }
        if (AllChannels) layout.ExtraWritten = Math.Max(layout.ExtraWritten, Count);
        else if (clearExtra && Count >= layout.ExtraWritten) layout.ExtraWritten = 0;
        return Rlgl.EnableVertexArray(layout.Vao);
    }

    private Layout? LayoutFor(in Shader shader)
    {
        if (m_layouts.TryGetValue(shader.Id, out var layout)) return layout;
        uint vao = Rlgl.LoadVertexArray();
        if (vao == 0) { m_layouts[shader.Id] = null; return null; }
        layout = new Layout { Vao = vao };
        Rlgl.EnableVertexArray(vao);
        void Attribute(in Shader s, string name, int kind, int size, int type, bool normalized)
        {
            int loc = Raylib_cs.Raylib.GetShaderLocationAttrib(s, name);
            if (loc < 0) return;
            int bytes = kind == PositionKind ? sizeof(Vector3) : kind == ColourKind ? sizeof(Color32) : sizeof(Vector2);
            // Zeros at first: a channel nothing writes reads as (0, 0), as an attribute left unset does.
            var zeros = new byte[Capacity * bytes];
            uint vbo;
            fixed (byte* p = zeros) vbo = Rlgl.LoadVertexBuffer(p, zeros.Length, true);
            layout.Buffers.Add((vbo, kind));
            Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute((uint)loc);
        }
        Attribute(shader, "vertexPosition", PositionKind, 3, GlFloat, false);
        for (int c = 0; c < 4; c++) Attribute(shader, s_uvNames[c], c, 2, GlFloat, false);
        Attribute(shader, "vertexColor", ColourKind, 4, GlUnsignedByte, true);
        Rlgl.DisableVertexArray();
        m_layouts[shader.Id] = layout;
        return layout;
    }

    public void Dispose()
    {
        foreach (var layout in m_layouts.Values)
        {
            if (layout == null) continue;
            foreach (var (vbo, _) in layout.Buffers) Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexArray(layout.Vao);
        }
        m_layouts.Clear();
    }
}
