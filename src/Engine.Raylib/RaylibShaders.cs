using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// Shaders by material shader name, loaded once from assets/shaders/NAME.fs with NAME.vs, or the
/// shared Standard.vs when the shader brings no vertex stage. A shader that is missing, does not
/// compile or does not link is reported once and drawn as the default shader from then on.
/// </summary>
internal sealed unsafe class RaylibShaders : IDisposable
{
    public const string Folder = "shaders";
    public const string StandardVertex = "Standard.vs";

    private const int GlFragmentShader = 0x8B30;
    private const int GlVertexShader = 0x8B31;

    private readonly Dictionary<string, Shader?> m_shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> m_locations = new();

    /// <summary>The loaded shader of a material, or null to draw it the default way.</summary>
    public Shader? For(Material? material)
    {
        if (material == null || material.UsesDefaultShader) return null;
        string name = material.ShaderName;
        if (m_shaders.TryGetValue(name, out var cached)) return cached;
        var shader = Load(name, out var error);
        if (shader == null) Log.Error($"Shader '{name}' {error}; drawing with the default shader instead.");
        m_shaders[name] = shader;
        return shader;
    }

    private static Shader? Load(string name, out string error)
    {
        var fsPath = Resources.ResolvePath($"{Folder}/{name}.fs");
        if (fsPath == null || !File.Exists(fsPath)) { error = $"has no file assets/{Folder}/{name}.fs"; return null; }
        var vsPath = Resources.ResolvePath($"{Folder}/{name}.vs");
        if (vsPath == null || !File.Exists(vsPath)) vsPath = Resources.ResolvePath($"{Folder}/{StandardVertex}");
        if (vsPath == null || !File.Exists(vsPath)) { error = $"has no vertex stage (assets/{Folder}/{StandardVertex} is missing)"; return null; }
        string vs, fs;
        try { vs = File.ReadAllText(vsPath); fs = File.ReadAllText(fsPath); }
        catch (IOException ex) { error = $"could not be read ({ex.Message})"; return null; }

        // raylib quietly swaps a stage that fails for its own, so each stage is tried first.
        if (Compile(vs, GlVertexShader) == 0) { error = $"does not compile (vertex stage {Path.GetFileName(vsPath)})"; return null; }
        if (Compile(fs, GlFragmentShader) == 0) { error = "does not compile (fragment stage)"; return null; }
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) { error = "does not link"; return null; }
        error = string.Empty;
        return shader;
    }

    private static uint Compile(string code, int type)
    {
        var bytes = Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes)
        {
            uint id = Rlgl.CompileShader((sbyte*)p, type);
            return id;
        }
    }

    public int Location(Shader shader, string uniform)
    {
        if (m_locations.TryGetValue((shader.Id, uniform), out int loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(shader, uniform);
        m_locations[(shader.Id, uniform)] = loc;
        return loc;
    }

    /// <summary>
    /// Hands the material's properties to the shader's uniforms of the same names (floats, vectors and
    /// colours as vec4, extra textures through <paramref name="bindTexture"/>), with the tint as
    /// colDiffuse and the game time as _Time. The shader must be the one in use.
    /// </summary>
    public void SetUniforms(Shader shader, Material material, Action<int, Engine.Rendering.Texture?> bindTexture)
    {
        SetVector(shader, "colDiffuse", material.Color.ToVector4());
        SetFloat(shader, "_Time", (float)Engine.Loop.Time.GameTime);
        foreach (var kv in material.FloatTable) SetFloat(shader, kv.Key, kv.Value);
        foreach (var kv in material.VectorTable) SetVector(shader, kv.Key, kv.Value);
        foreach (var kv in material.TextureTable)
        {
            int loc = Location(shader, kv.Key);
            if (loc >= 0) bindTexture(loc, kv.Value);
        }
    }

    public void SetTint(Shader shader, Engine.Rendering.Color tint) => SetVector(shader, "colDiffuse", tint.ToVector4());

    private void SetFloat(Shader shader, string name, float value)
    {
        int loc = Location(shader, name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private void SetVector(Shader shader, string name, Vector4 value)
    {
        int loc = Location(shader, name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose()
    {
        foreach (var s in m_shaders.Values) if (s is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        m_shaders.Clear();
        m_locations.Clear();
    }
}

/// <summary>
/// Meshes drawn with their own shader, and large ones drawn with the default shader, live on the GPU:
/// positions, the vertex colours and uv channels 0 to 3 (vertexTexCoord, vertexTexCoord2, vertexUv2,
/// vertexUv3). A mesh of up to 65,535 vertices is drawn through 16-bit indices; a larger one is
/// unrolled triangle by triangle. A changed mesh of the same layout is written into its buffers
/// again; another layout gets new buffers.
/// </summary>
internal sealed unsafe class RaylibGpuMeshes : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int MaxIndexedVertices = ushort.MaxValue;

    public sealed class GpuMesh
    {
        public int Version;
        public uint Vao;
        public bool Indexed;
        /// <summary>Vertices in the attribute buffers.</summary>
        public int Count;
        public int IndexCount;
        public uint IndexBuffer;
        public uint ShaderId;
        /// <summary>Per sub-mesh: first index (or vertex, unrolled) and how many.</summary>
        public (int Start, int Count)[] SubMeshes = [];
        public readonly List<(uint Vbo, int Kind)> Buffers = new();
        // Scratch kept for rewriting the buffers without allocating each frame.
        public Vector3[] Positions = [];
        public Color32[] Colours = [];
        public Vector2[][] Uvs = [[], [], [], []];
        public ushort[] Indices = [];
    }

    private static readonly string[] s_uvNames = ["vertexTexCoord", "vertexTexCoord2", "vertexUv2", "vertexUv3"];
    private const int PositionKind = -1, ColourKind = -2;

    private readonly Dictionary<Engine.Rendering.Mesh, GpuMesh> m_meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes written to the GPU since the counter was last set to 0 (diagnostics).</summary>
    public int Writes { get; set; }

    /// <summary>Bytes of those writes (diagnostics).</summary>
    public long UploadedBytes { get; set; }

    /// <summary>The mesh's buffers laid out for <paramref name="shader"/>'s attribute locations; null when the GPU has no vertex arrays.</summary>
    public GpuMesh? Get(Engine.Rendering.Mesh mesh, Shader shader)
    {
        if (m_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version && gpu.ShaderId == shader.Id) return gpu;
        Writes++;
        int indices = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) indices += mesh.GetTriangles(s).Length;
        bool indexed = mesh.VertexCount <= MaxIndexedVertices;
        int count = indexed ? mesh.VertexCount : indices;
        if (gpu != null && gpu.ShaderId == shader.Id && gpu.Indexed == indexed && gpu.Count == count && gpu.IndexCount == indices)
        {
            Fill(mesh, gpu);
            foreach (var (vbo, kind) in gpu.Buffers) Write(gpu, vbo, kind, update: true);
            if (indexed && indices > 0)
            {
                Rlgl.EnableVertexArray(gpu.Vao); // the index buffer belongs to the vertex array
                fixed (ushort* p = gpu.Indices) Rlgl.UpdateVertexBufferElements(gpu.IndexBuffer, p, indices * sizeof(ushort), 0);
                UploadedBytes += indices * sizeof(ushort);
                Rlgl.DisableVertexArray();
            }
            gpu.Version = mesh.Version;
            return gpu;
        }
        var previous = gpu;
        if (gpu != null) Free(gpu);
        gpu = Upload(mesh, shader, indexed, count, indices, previous);
        if (gpu == null) { m_meshes.Remove(mesh); return null; }
        m_meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Draws one sub-mesh of a mesh whose vertex array is bound.</summary>
    public static void Draw(GpuMesh gpu, int subMesh)
    {
        var (start, count) = gpu.SubMeshes[subMesh];
        if (count == 0) return;
        if (gpu.Indexed) Rlgl.DrawVertexArrayElements(start, count, null);
        else Rlgl.DrawVertexArray(start, count);
    }

    private static void Fill(Engine.Rendering.Mesh mesh, GpuMesh gpu)
    {
        int total = gpu.Count;
        // The scratch only grows (by half again): a mesh whose size changes every frame, as a
        // particle system's does, is laid out again without new arrays each time.
        if (gpu.Positions.Length < total)
        {
            int capacity = total + total / 2;
            gpu.Positions = new Vector3[capacity];
            gpu.Colours = new Color32[capacity];
            for (int c = 0; c < 4; c++) gpu.Uvs[c] = new Vector2[capacity];
        }
        if (gpu.Indexed && gpu.Indices.Length < gpu.IndexCount) gpu.Indices = new ushort[gpu.IndexCount + gpu.IndexCount / 2];
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        bool hasColours = colors.Length == vertices.Length;
        var white = new Color32(255, 255, 255, 255);
        var sources = s_sources;
        var hasUv = s_hasUv;
        // Channels the shader does not read (no buffer) are not filled; before the first upload all are.
        var wanted = s_wanted;
        for (int c = 0; c < 4; c++)
        {
            sources[c] = mesh.GetUVs(c);
            hasUv[c] = sources[c].Length == vertices.Length;
            wanted[c] = gpu.Buffers.Count == 0 || HasBuffer(gpu, c);
        }
        bool wantColours = gpu.Buffers.Count == 0 || HasBuffer(gpu, ColourKind);
        if (gpu.SubMeshes.Length != mesh.SubMeshCount) gpu.SubMeshes = new (int, int)[mesh.SubMeshCount];

        void Vertex(int o, int v)
        {
            // Flat: depth would only clip against the view's near and far planes; order comes from sorting.
            gpu.Positions[o] = new Vector3(vertices[v].X, vertices[v].Y, 0);
            if (wantColours) gpu.Colours[o] = hasColours ? colors[v] : white;
            for (int c = 0; c < 4; c++) if (wanted[c]) gpu.Uvs[c][o] = hasUv[c] ? sources[c][v] : default;
        }

        if (gpu.Indexed)
        {
            for (int v = 0; v < total; v++) Vertex(v, v);
            int o = 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var triangles = mesh.GetTriangles(s);
                gpu.SubMeshes[s] = (o, triangles.Length);
                foreach (int v in triangles) gpu.Indices[o++] = (ushort)v;
            }
            return;
        }
        int u = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            gpu.SubMeshes[s] = (u, triangles.Length);
            foreach (int v in triangles) Vertex(u++, v);
        }
    }

    // Fill's per-channel scratch (meshes are laid out on the render thread only).
    private static readonly Vector2[][] s_sources = new Vector2[4][];
    private static readonly bool[] s_hasUv = new bool[4], s_wanted = new bool[4];

    private static bool HasBuffer(GpuMesh gpu, int kind)
    {
        foreach (var (_, k) in gpu.Buffers) if (k == kind) return true;
        return false;
    }

    /// <summary>Uploads the mesh anew, into the copy it replaces when there is one (<paramref name="previous"/>, already freed).</summary>
    private GpuMesh? Upload(Engine.Rendering.Mesh mesh, Shader shader, bool indexed, int count, int indices, GpuMesh? previous)
    {
        uint vao = Rlgl.LoadVertexArray();
        if (vao == 0) return null;
        // The copy it replaces is freed; its object and scratch serve the new one.
        var gpu = previous ?? new GpuMesh();
        gpu.Buffers.Clear();
        gpu.IndexBuffer = 0;
        gpu.Vao = vao;
        gpu.Indexed = indexed;
        gpu.Count = count;
        gpu.IndexCount = indices;
        gpu.ShaderId = shader.Id;
        gpu.Version = mesh.Version;
        Fill(mesh, gpu);
        Rlgl.EnableVertexArray(vao);
        void Attribute(string name, int kind, int size, int type, bool normalized)
        {
            int loc = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, name);
            if (loc < 0 || count == 0) return;
            uint vbo = Write(gpu, 0, kind, update: false);
            gpu.Buffers.Add((vbo, kind));
            Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute((uint)loc);
        }
        Attribute("vertexPosition", PositionKind, 3, GlFloat, false);
        for (int c = 0; c < 4; c++) Attribute(s_uvNames[c], c, 2, GlFloat, false);
        Attribute("vertexColor", ColourKind, 4, GlUnsignedByte, true);
        if (indexed && indices > 0)
            {
            fixed (ushort* p = gpu.Indices) gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(p, indices * sizeof(ushort), true);
            UploadedBytes += indices * sizeof(ushort);
        }
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>Loads a new buffer of one attribute (returning it) or rewrites an existing one.</summary>
    private uint Write(GpuMesh gpu, uint vbo, int kind, bool update)
    {
        switch (kind)
        {
            case PositionKind: fixed (Vector3* p = gpu.Positions) return Send(vbo, p, gpu.Count * sizeof(Vector3), update);
            case ColourKind: fixed (Color32* p = gpu.Colours) return Send(vbo, p, gpu.Count * sizeof(Color32), update);
            default: fixed (Vector2* p = gpu.Uvs[kind]) return Send(vbo, p, gpu.Count * sizeof(Vector2), update);
        }
    }

    private uint Send(uint vbo, void* data, int bytes, bool update)
    {
        UploadedBytes += bytes;
        if (!update) return Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
        return vbo;
    }

    public void Release(Engine.Rendering.Mesh mesh)
    {
        if (m_meshes.Remove(mesh, out var gpu)) Free(gpu);
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var (b, _) in gpu.Buffers) Rlgl.UnloadVertexBuffer(b);
        if (gpu.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
        Rlgl.UnloadVertexArray(gpu.Vao);
    }

    public void Dispose()
    {
        foreach (var g in m_meshes.Values) Free(g);
        m_meshes.Clear();
    }
}
