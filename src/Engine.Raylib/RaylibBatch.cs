using System.Numerics;
using Engine.Rendering;
using Engine.Objects;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// What a camera draws in small pieces (sprites, glyphs, meshes of a few hundred vertices) gathered
/// into vertex buffers, each sent to the GPU in one draw call for as long as the shader, the main
/// texture and the shader's settings stay the same. Vertices are kept in world axes (the camera's
/// matrix goes to the shader), so pieces with different transforms share a call and a camera that
/// moves changes nothing in them.
/// <para>
/// Each call of a frame has a buffer of its own (a <see cref="Slot"/>, the n-th of its shader in the
/// frame), kept on the GPU with a copy of what it holds. A piece that comes again at the same place
/// of the same slot with the same inputs (mesh and its version, transform, tint) is neither moved
/// nor uploaded again: only the pieces that changed are written, so a castle at rest costs its
/// vertices once.
/// </para>
/// <para>
/// Several calls stay open at once: a piece may join an earlier open call of its state when nothing
/// drawn since then overlaps it, as the order of pieces that do not overlap cannot show. So the
/// outline and fill of many small shards, sorted piece by piece, still draw in two calls.
/// </para>
/// </summary>
internal sealed unsafe class RaylibBatch : IDisposable
{
    /// <summary>Vertices per call, a whole number of triangles.</summary>
    public const int Capacity = 3 * 8192;

    /// <summary>Calls kept open for pieces to join; the oldest is drawn when one more is needed.</summary>
    public const int MaxOpen = 8;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int PositionKind = -1, ColourKind = -2;
    private static readonly string[] s_uvNames = ["vertexTexCoord", "vertexTexCoord2", "vertexUv2", "vertexUv3"];

    /// <summary>What a piece is drawn from; two pieces with equal keys give the same vertices.</summary>
    public struct Key
    {
        /// <summary>The mesh or sprite; null for a piece never kept (text).</summary>
        public object? Source;
        public int Version;
        public int Part;
        public Matrix4x4 Transform;
        public Color Tint;
        public Vector2 UvScale, UvOffset;
        /// <summary>The piece's local bounds (a quad's corners; its uvs go in the uv scale and offset).</summary>
        public Vector2 Min, Max;
        public int Flags;

        /// <summary>
        /// Whether this piece gives the other's vertices, its transform allowed to move no corner of the
        /// piece's bounds by more than <paramref name="tolerance"/> (world units): parts at rest still
        /// creep by millionths, and redrawing them where they were is out by a small share of a pixel.
        /// </summary>
        public readonly bool SameAs(in Key other, float tolerance) =>
            Source != null && ReferenceEquals(Source, other.Source) && Version == other.Version && Part == other.Part &&
            Flags == other.Flags && Tint == other.Tint && UvScale == other.UvScale && UvOffset == other.UvOffset && Min == other.Min && Max == other.Max &&
            (Transform == other.Transform || Near(Transform, other.Transform, tolerance));

        private readonly bool Near(in Matrix4x4 a, in Matrix4x4 b, float tolerance)
        {
            float t2 = tolerance * tolerance;
            return Vector2.DistanceSquared(MatrixHelper.MultiplyPoint(a, Min), MatrixHelper.MultiplyPoint(b, Min)) <= t2
                && Vector2.DistanceSquared(MatrixHelper.MultiplyPoint(a, Max), MatrixHelper.MultiplyPoint(b, Max)) <= t2
                && Vector2.DistanceSquared(MatrixHelper.MultiplyPoint(a, new Vector2(Min.X, Max.Y)), MatrixHelper.MultiplyPoint(b, new Vector2(Min.X, Max.Y))) <= t2
                && Vector2.DistanceSquared(MatrixHelper.MultiplyPoint(a, new Vector2(Max.X, Min.Y)), MatrixHelper.MultiplyPoint(b, new Vector2(Max.X, Min.Y))) <= t2;
        }
    }

    /// <summary>A box in world axes; an infinite one overlaps everything.</summary>
    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static readonly Box Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        // Touching counts: a pixel centre on the shared edge may be covered by both.
        public bool Overlaps(in Box o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

        public Box Union(in Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

        /// <summary>The box of local bounds under a matrix, grown a little for rounding on the GPU.</summary>
        public static Box Of(in Matrix4x4 m, Vector2 min, Vector2 max)
        {
            var a = MatrixHelper.MultiplyPoint(m, min);
            var b = MatrixHelper.MultiplyPoint(m, new Vector2(max.X, min.Y));
            var c = MatrixHelper.MultiplyPoint(m, max);
            var d = MatrixHelper.MultiplyPoint(m, new Vector2(min.X, max.Y));
            var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            float pad = 1e-3f + 1e-5f * MathF.Max(MathF.Max(MathF.Abs(lo.X), MathF.Abs(lo.Y)), MathF.Max(MathF.Abs(hi.X), MathF.Abs(hi.Y)));
            if (!float.IsFinite(pad)) return Everything;
            return new Box(lo.X - pad, lo.Y - pad, hi.X + pad, hi.Y + pad);
        }
    }

    /// <summary>One call's buffers: its vertices here and on the GPU, and the pieces they were made from.</summary>
    public sealed class Slot
    {
        private const int MaxBoxes = 64;

        public Shader Shader;
        public uint Texture;
        /// <summary>The material whose settings the shader gets (null: the default shader's plain settings).</summary>
        public Material? Uniforms;
        /// <summary>The shader's tint: the material's colour for meshes, white for sprites and text (theirs is in the vertices).</summary>
        public bool MaterialTint;
        /// <summary>
        /// Every pixel it draws is opaque (default shader, opaque texture, alpha 255 in every vertex), so
        /// it is drawn with blending off: the same pixels, and a software rasteriser need not read what
        /// is under it (and drops what it fully covers).
        /// </summary>
        public bool Opaque;

        public Vector3[] Positions = [];
        public Color32[] Colours = [];
        public Vector2[][] Uvs = [[], [], [], []];
        public int Count;
        /// <summary>Whether the shader reads uv channels past the first (writers fill them, zeros where a piece has none).</summary>
        public bool ExtraUvs { get; internal set; }

        // The GPU side: buffers of GpuCapacity vertices laid out for the shader.
        internal uint Vao;
        internal readonly List<(uint Vbo, int Kind)> Buffers = new();
        internal int GpuCapacity;
        internal bool Laid;

        // The pieces it holds, in order; this frame's replace last frame's one by one.
        private readonly List<(Key Key, int Start, int Count)> m_pieces = new();
        private int m_piece;
        // Runs of changed vertices to write, in order; runs closer than a few vertices are joined.
        internal readonly List<(int From, int To)> Dirty = new();
        private const int DirtyGap = 48;

        private readonly List<Box> m_boxes = new();
        private Box m_union;
        private bool m_coarse;

        public bool Matches(in Shader shader, uint texture, Material? uniforms, bool materialTint, bool opaque) =>
            shader.Id == Shader.Id && texture == Texture && materialTint == MaterialTint && opaque == Opaque && SameSettings(Uniforms, uniforms);

        public bool HasRoom(int vertices) => Count + vertices <= Capacity;

        internal void Begin(uint texture, Material? uniforms, bool materialTint)
        {
            Texture = texture;
            Uniforms = uniforms;
            MaterialTint = materialTint;
            Count = 0;
            m_piece = 0;
            m_boxes.Clear();
            m_coarse = false;
        }

        /// <summary>
        /// Places a piece of <paramref name="count"/> vertices. True when the slot already holds it
        /// there as it was drawn before (or within <paramref name="tolerance"/> of it); false when the
        /// caller writes it at <paramref name="offset"/>.
        /// </summary>
        public bool Place(in Key key, int count, float tolerance, out int offset)
        {
            offset = Count;
            EnsureRoom(Count + count);
            Count += count;
            int i = m_piece++;
            if (i < m_pieces.Count)
            {
                var old = m_pieces[i];
                // Pieces before this one were laid exactly over their old places, so a piece found at its
                // old place with the old inputs still has its vertices here and on the GPU.
                if (old.Start == offset && old.Count == count && key.SameAs(old.Key, tolerance)) return true;
                m_pieces[i] = (key, offset, count);
            }
            else m_pieces.Add((key, offset, count));
            MarkDirty(offset, offset + count);
            return false;
        }

        internal void MarkDirty(int from, int to)
        {
            if (Dirty.Count > 0 && from <= Dirty[^1].To + DirtyGap && from >= Dirty[^1].From) Dirty[^1] = (Dirty[^1].From, Math.Max(Dirty[^1].To, to));
            else Dirty.Add((from, to));
        }

        /// <summary>Ends the frame's use: pieces past the last placed one are gone.</summary>
        internal void Close()
        {
            if (m_piece < m_pieces.Count) m_pieces.RemoveRange(m_piece, m_pieces.Count - m_piece);
            // Vertices past the end may have been last frame's pieces: a longer slot next frame writes them anew.
            m_boxes.Clear();
        }

        public void AddBox(in Box box)
        {
            m_union = m_boxes.Count == 0 && !m_coarse ? box : m_union.Union(box);
            if (m_coarse) return;
            if (m_boxes.Count >= MaxBoxes) { m_coarse = true; m_boxes.Clear(); return; }
            m_boxes.Add(box);
        }

        public bool Overlaps(in Box box)
        {
            if (m_boxes.Count == 0 && !m_coarse) return false;
            if (!m_union.Overlaps(box)) return false;
            if (m_coarse) return true;
            foreach (var b in m_boxes) if (b.Overlaps(box)) return true;
            return false;
        }

        private void EnsureRoom(int vertices)
        {
            if (Positions.Length >= vertices) return;
            int capacity = Math.Min(Capacity, Math.Max(256, Math.Max(vertices, Positions.Length * 2)));
            Array.Resize(ref Positions, capacity);
            Array.Resize(ref Colours, capacity);
            for (int c = 0; c < 4; c++) Array.Resize(ref Uvs[c], capacity);
        }
    }

    /// <summary>The slots of one shader and texture, and how many of them frames have used lately.</summary>
    private sealed class Slots
    {
        public readonly List<Slot> List = new();
        public int Used, Peak;
    }

    // Slots by the shader and texture they draw with (and whether blending is off), the n-th call of those in a frame taking the
    // n-th slot: a call keeps its buffers while other calls come and go before it. (A shader's own
    // settings do not change the vertices, so calls of one shader and texture share the list.)
    private readonly Dictionary<(uint Shader, uint Texture, bool Opaque), Slots> m_slots = new();
    private readonly List<(uint Shader, uint Texture, bool Opaque)> m_idle = new();
    private int m_frames;

    /// <summary>Frames between looks for slots no frame has needed since the last look (freed then).</summary>
    private const int SweepFrames = 600;
    private readonly List<Slot> m_open = new();

    /// <summary>Calls open now, oldest first.</summary>
    public IReadOnlyList<Slot> Open => m_open;

    /// <summary>Bytes written to the GPU since the counter was last set to 0 (diagnostics).</summary>
    public long UploadedBytes { get; set; }

    /// <summary>A new frame: slots are handed out from the first of each shader again.</summary>
    public void BeginFrame()
    {
        bool sweep = ++m_frames % SweepFrames == 0;
        foreach (var (state, slots) in m_slots)
        {
            slots.Peak = Math.Max(slots.Peak, slots.Used);
            slots.Used = 0;
            if (!sweep) continue;
            // Frames use a list's slots from its first, so the ones past the peak are the idle ones.
            for (int i = slots.List.Count - 1; i >= slots.Peak; i--) { Free(slots.List[i]); slots.List.RemoveAt(i); }
            if (slots.List.Count == 0) m_idle.Add(state);
            slots.Peak = 0;
        }
        foreach (var state in m_idle) m_slots.Remove(state);
        m_idle.Clear();
    }

    /// <summary>
    /// The open call a piece with this state and box joins: the latest one of its state that nothing
    /// drawn after it overlaps, or a new one. Null when the oldest open call has to be drawn first
    /// (<see cref="MaxOpen"/> are open); the caller draws it and asks again.
    /// </summary>
    public Slot? Find(in Shader shader, uint texture, Material? uniforms, bool materialTint, bool opaque, int vertices, in Box box)
    {
        for (int j = m_open.Count - 1; j >= 0; j--)
        {
            var s = m_open[j];
            if (s.Matches(shader, texture, uniforms, materialTint, opaque) && s.HasRoom(vertices)) { s.AddBox(box); return s; }
            if (s.Overlaps(box)) break;
        }
        if (m_open.Count >= MaxOpen) return null;
        var slot = Next(shader, texture, opaque);
        slot.Begin(texture, uniforms, materialTint);
        slot.AddBox(box);
        m_open.Add(slot);
        return slot;
    }

    private Slot Next(in Shader shader, uint texture, bool opaque)
    {
        var state = (shader.Id, texture, opaque);
        if (!m_slots.TryGetValue(state, out var slots)) m_slots[state] = slots = new Slots();
        var list = slots.List;
        int n = slots.Used++;
        if (n < list.Count) return list[n];
        var slot = new Slot { Shader = shader, Opaque = opaque };
        for (int c = 1; c < 4; c++) slot.ExtraUvs |= Raylib_cs.Raylib.GetShaderLocationAttrib(shader, s_uvNames[c]) >= 0;
        list.Add(slot);
        return slot;
    }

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

    /// <summary>Takes a slot out of the open ones, its changed vertices written to the GPU and its vertex array bound; false when the GPU has none.</summary>
    public bool Upload(Slot slot)
    {
        m_open.Remove(slot);
        slot.Close();
        if (!Lay(slot)) { slot.Dirty.Clear(); return false; }
        foreach (var (start, end) in slot.Dirty)
        {
            int from = start, to = Math.Min(end, slot.Count);
            if (from >= to) continue;
            foreach (var (vbo, kind) in slot.Buffers)
            {
                switch (kind)
                {
                    case PositionKind: fixed (Vector3* p = slot.Positions) Send(vbo, p + from, (to - from) * sizeof(Vector3), from * sizeof(Vector3)); break;
                    case ColourKind: fixed (Color32* p = slot.Colours) Send(vbo, p + from, (to - from) * sizeof(Color32), from * sizeof(Color32)); break;
                    default: fixed (Vector2* p = slot.Uvs[kind]) Send(vbo, p + from, (to - from) * sizeof(Vector2), from * sizeof(Vector2)); break;
                }
            }
        }
        slot.Dirty.Clear();
        return Rlgl.EnableVertexArray(slot.Vao);
    }

    private void Send(uint vbo, void* data, int bytes, int offset)
    {
        Rlgl.UpdateVertexBuffer(vbo, data, bytes, offset);
        UploadedBytes += bytes;
    }

    /// <summary>Gives the slot GPU buffers as large as its copy, laid out for its shader; a new layout forgets what the old one held.</summary>
    private static bool Lay(Slot slot)
    {
        if (slot.Laid && slot.GpuCapacity >= slot.Positions.Length) return slot.Vao != 0;
        if (slot.Laid) Free(slot);
        slot.Laid = true;
        slot.GpuCapacity = slot.Positions.Length;
        uint vao = Rlgl.LoadVertexArray();
        slot.Vao = vao;
        if (vao == 0) return false;
        Rlgl.EnableVertexArray(vao);
        void Attribute(in Shader s, string name, int kind, int size, int type, bool normalized)
        {
            int loc = Raylib_cs.Raylib.GetShaderLocationAttrib(s, name);
            if (loc < 0) return;
            int bytes = kind == PositionKind ? sizeof(Vector3) : kind == ColourKind ? sizeof(Color32) : sizeof(Vector2);
            uint vbo = Rlgl.LoadVertexBuffer(null, slot.GpuCapacity * bytes, true);
            slot.Buffers.Add((vbo, kind));
            Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute((uint)loc);
        }
        Attribute(slot.Shader, "vertexPosition", PositionKind, 3, GlFloat, false);
        for (int c = 0; c < 4; c++) Attribute(slot.Shader, s_uvNames[c], c, 2, GlFloat, false);
        Attribute(slot.Shader, "vertexColor", ColourKind, 4, GlUnsignedByte, true);
        Rlgl.DisableVertexArray();
        // The new buffers hold nothing yet: all of this frame's vertices go up.
        slot.Dirty.Clear();
        slot.Dirty.Add((0, slot.Count));
        return true;
    }

    private static void Free(Slot slot)
    {
        foreach (var (vbo, _) in slot.Buffers) Rlgl.UnloadVertexBuffer(vbo);
        slot.Buffers.Clear();
        if (slot.Vao != 0) Rlgl.UnloadVertexArray(slot.Vao);
        slot.Vao = 0;
        slot.Laid = false;
    }

    public void Dispose()
    {
        foreach (var slots in m_slots.Values)
            foreach (var slot in slots.List) Free(slot);
        m_slots.Clear();
        m_open.Clear();
    }
}
