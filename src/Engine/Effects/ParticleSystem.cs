using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Effects;

public enum ParticleSystemShapeType { Point, Circle, Box, Edge }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A number of particles emitted at once, at a time of the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, MinMaxFloat Count, int Cycles = 1, float Interval = 0.01f);

public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>World units per second² of gravity (downwards) on every particle.</summary>
    public float Gravity { get; set; } = 9.81f;
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    public bool PlayOnAwake { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Multiplies every step.</summary>
    public float SimulationSpeed { get; set; } = 1f;
}

public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;
    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
}

/// <summary>Where particles start and which way they fly: outward from the centre (point, circle) or up (box, edge).</summary>
public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Circle;
    public float Radius { get; set; } = 1f;
    /// <summary>Circle: start on the rim instead of anywhere inside.</summary>
    public bool EmitFromEdge { get; set; }
    /// <summary>Circle and point: the spread of directions in degrees, centred on up (360 all round).</summary>
    public float Arc { get; set; } = 360f;
    public Vector2 BoxSize { get; set; } = Vector2.One;
    /// <summary>Length of the edge along x.</summary>
    public float EdgeLength { get; set; } = 1f;
    public Vector2 Scale { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public Gradient Color { get; set; } = new();
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>Size multiplier over the particle's life, 0 at birth to 1 at death.</summary>
    public AnimationCurve Size { get; set; } = AnimationCurve.Linear(0, 1, 1, 0);
}

/// <summary>
/// Particles emitted, moved and drawn in one batch (a single mesh per system). It runs by itself with
/// the frame time when playing, or is advanced by hand with <see cref="Simulate"/> while paused, as
/// effects that follow their own clock do. Randomness comes from <see cref="RandomSeed"/>, so a
/// restarted system repeats itself.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float MaxSubStep = 0.05f;

    private Vector2[] m_position = new Vector2[16];
    private Vector2[] m_velocity = new Vector2[16];
    private float[] m_age = new float[16];
    private float[] m_lifetime = new float[16];
    private float[] m_size = new float[16];
    private Color[] m_color = new Color[16];
    private int m_count;

    private readonly EffectRandom m_random = new(0);
    private float m_time;          // seconds into the current cycle
    private float m_emitDebt;      // fraction of a particle owed by the rate
    private int[] m_burstDone = [];
    private bool m_playing;
    private bool m_paused;
    private bool m_finishedCycles;

    private readonly Mesh m_mesh = new() { Name = "Particles" };
    private int m_meshCapacity = -1;
    // Whether the mesh shows the particles as they are: a frame that moved none writes nothing to the GPU.
    private bool m_meshFresh;
    private Vector3[] m_meshVertices = [];
    private Color32[] m_meshColors = [];
    private Bounds2D? m_bounds;

    private static Texture2D? s_defaultTexture;

    public ParticleMainModule Main { get; } = new();
    public ParticleEmissionModule Emission { get; } = new();
    public ParticleShapeModule Shape { get; } = new();
    public ParticleColorOverLifetimeModule ColorOverLifetime { get; } = new();
    public ParticleSizeOverLifetimeModule SizeOverLifetime { get; } = new();

    public uint RandomSeed { get; set; }

    public int ParticleCount => m_count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => m_time;
    public bool IsPlaying => m_playing && !m_paused;
    public bool IsPaused => m_paused;
    public bool IsStopped => !m_playing && !m_paused && m_count == 0;

    /// <summary>Playing (or paused while playing) and still to emit: a looping cycle, or a cycle not yet over.</summary>
    public bool IsEmitting => m_playing && !m_finishedCycles && Emission.Enabled;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => IsEmitting || m_count > 0;

    /// <summary>A round dot, what particles show without a texture of their own.</summary>
    public static Texture2D DefaultTexture
    {
        get
        {
            if (s_defaultTexture is { IsDestroyed: false }) return s_defaultTexture;
            const int n = 32;
            var t = new Texture2D(n, n) { Name = "ParticleDot" };
            var px = new Color32[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // A flat disc with a one-pixel soft rim, so it stays round when drawn small.
                    float a = Math.Clamp((1 - d) * n * 0.5f, 0, 1);
                    px[y * n + x] = new Color32(255, 255, 255, (byte)(a * 255));
                }
            t.SetPixels32(px);
            t.Apply();
            return s_defaultTexture = t;
        }
    }

    static ParticleSystem()
    {
        AnimatableProperties.RegisterBool<ParticleSystem>("EmissionEnabled", p => p.Emission.Enabled, (p, v) => p.Emission.Enabled = v);
        AnimatableProperties.RegisterFloat<ParticleSystem>("RateOverTime", p => p.Emission.RateOverTime, (p, v) => p.Emission.RateOverTime = v);
    }

    // ---- control ----

    /// <summary>Starts, or resumes a paused system where it was.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, p =>
    {
        if (!p.m_playing) p.Restart();
        p.m_playing = true;
        p.m_paused = false;
    });

    /// <summary>Freezes the particles as they are; only <see cref="Simulate"/> moves them until the next play.</summary>
    /// <remarks>A system paused before it ever played stays still until played or simulated: it does not start by itself.</remarks>
    public void Pause(bool withChildren = true) => ForEach(withChildren, p => p.m_paused = true);

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting) => ForEach(withChildren, p =>
    {
        p.m_playing = false;
        p.m_paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) p.ClearParticles();
    });

    public void Clear(bool withChildren = true) => ForEach(withChildren, p => p.ClearParticles());

    /// <summary>
    /// Advances by <paramref name="t"/> seconds now and leaves the system paused. With
    /// <paramref name="restart"/> it starts over first; with <paramref name="fixedTimeStep"/> it steps in
    /// fixed-step slices.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        // Without a closure: visuals step their systems every frame, and that must not allocate.
        SimulateOne(this, t, restart, fixedTimeStep);
        if (!withChildren) return;
        foreach (var child in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (child != this) SimulateOne(child, t, restart, fixedTimeStep);
    }

    private static void SimulateOne(ParticleSystem p, float t, bool restart, bool fixedTimeStep)
    {
        if (restart) p.ClearParticles();
        if (restart || !p.m_playing) p.Restart();
        p.m_playing = true;
        p.m_paused = true;
        float slice = fixedTimeStep ? Math.Max(1e-4f, Loop.Time.FixedDeltaTime) : MaxSubStep;
        p.Advance(Math.Max(0, t), slice);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whatever the emission settings.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(0);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren) return;
        foreach (var child in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (child != this) action(child);
    }

    private void Restart()
    {
        m_random.Reset(RandomSeed);
        m_time = 0;
        m_emitDebt = 0;
        m_finishedCycles = false;
        m_burstDone = new int[Emission.Bursts.Count];
    }

    private void ClearParticles()
    {
        m_count = 0;
        m_bounds = null;
        m_meshFresh = false;
    }

    // ---- simulation ----

    protected override void Awake()
    {
        if (SharedMaterial == null) SharedMaterial = new Material { Name = "Particles", MainTexture = DefaultTexture };
    }

    protected override void Start()
    {
        if (Main.PlayOnAwake && !m_playing && !m_paused) Play(withChildren: false);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float dt = Main.UseUnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime;
        Advance(dt, MaxSubStep);
    }

    private void Advance(float t, float slice)
    {
        float remaining = t * Main.SimulationSpeed;
        if (remaining > 0) m_meshFresh = false; // a paused clock moves nothing: the drawn mesh stays as it is
        while (remaining > 0)
        {
            float dt = Math.Min(slice, remaining);
            Step(dt);
            remaining -= dt;
        }
        if (!Main.Loop && m_finishedCycles && m_count == 0 && !m_paused) m_playing = false;
        m_bounds = null;
    }

    private void Step(float dt)
    {
        // Age and move what is there, dropping the dead (order kept: older particles draw first).
        float gravity = Main.Gravity * Main.GravityModifier;
        int w = 0;
        for (int i = 0; i < m_count; i++)
        {
            float age = m_age[i] + dt;
            if (age >= m_lifetime[i]) continue;
            var v = m_velocity[i];
            v.Y -= gravity * dt;
            m_velocity[w] = v;
            m_position[w] = m_position[i] + v * dt;
            m_age[w] = age;
            m_lifetime[w] = m_lifetime[i];
            m_size[w] = m_size[i];
            m_color[w] = m_color[i];
            w++;
        }
        m_count = w;
        if (m_playing && !m_finishedCycles) Emit(dt);
    }

    private void Emit(float dt)
    {
        float duration = Math.Max(1e-3f, Main.Duration);
        // A step that crosses the end of a cycle emits the rest of that cycle, then the start of the next.
        while (dt > 0 && !m_finishedCycles)
        {
            float part = Math.Min(dt, duration - m_time);
            EmitWithinCycle(m_time, m_time + part, dt - part);
            dt -= part;
            m_time += part;
            if (m_time < duration - 1e-6f) break;
            if (Main.Loop)
            {
                m_time = 0;
                Array.Clear(m_burstDone);
                if (dt <= 0) break;
            }
            else
            {
                m_time = duration;
                m_finishedCycles = true;
            }
        }
    }

    /// <summary>Emission between two times of the cycle; <paramref name="laterAge"/> is how much of the step is left after it.</summary>
    private void EmitWithinCycle(float start, float end, float laterAge)
    {
        if (!Emission.Enabled) return;
        float span = end - start;
        m_emitDebt += Emission.RateOverTime * span;
        int n = (int)m_emitDebt;
        m_emitDebt -= n;
        // Spread over the span, so a long step does not release a clump.
        for (int k = 0; k < n; k++) Spawn(laterAge + span * (k + 0.5f) / n);
        if (m_burstDone.Length != Emission.Bursts.Count) Array.Resize(ref m_burstDone, Emission.Bursts.Count);
        for (int b = 0; b < Emission.Bursts.Count; b++)
        {
            var burst = Emission.Bursts[b];
            while (m_burstDone[b] < Math.Max(1, burst.Cycles))
            {
                float at = burst.Time + m_burstDone[b] * Math.Max(1e-3f, burst.Interval);
                if (at >= end) break;
                m_burstDone[b]++;
                int count = (int)MathF.Round(burst.Count.Lerp(m_random.Value()));
                float age = laterAge + Math.Max(0, end - at);
                for (int k = 0; k < count; k++) Spawn(age);
            }
        }
    }

    /// <summary>One new particle, already <paramref name="age"/> seconds old.</summary>
    private void Spawn(float age)
    {
        if (m_count >= Math.Max(0, Main.MaxParticles)) return;
        if (m_count == m_position.Length) Grow();
        var (pos, dir) = ShapePoint();
        float lifetime = Math.Max(1e-3f, Main.StartLifetime.Lerp(m_random.Value()));
        if (age >= lifetime) return;
        var velocity = dir * Main.StartSpeed.Lerp(m_random.Value());
        float size = Main.StartSize.Lerp(m_random.Value());
        var color = Main.StartColor.Lerp(m_random.Value());
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = MatrixHelper.MultiplyPoint(m, pos);
            velocity = MatrixHelper.MultiplyVector(m, velocity);
        }
        int i = m_count++;
        m_meshFresh = false;
        m_bounds = null;
        m_velocity[i] = velocity;
        m_position[i] = pos + velocity * age;
        m_age[i] = age;
        m_lifetime[i] = lifetime;
        m_size[i] = size;
        m_color[i] = color;
    }

    private (Vector2 Position, Vector2 Direction) ShapePoint()
    {
        var s = Shape;
        if (!s.Enabled) return (Vector2.Zero, Vector2.UnitY);
        Vector2 p, d;
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Box:
                p = new Vector2((m_random.Value() - 0.5f) * s.BoxSize.X, (m_random.Value() - 0.5f) * s.BoxSize.Y);
                d = Vector2.UnitY;
                break;
            case ParticleSystemShapeType.Edge:
                p = new Vector2((m_random.Value() - 0.5f) * s.EdgeLength, 0);
                d = Vector2.UnitY;
                break;
            default:
                float arc = Math.Clamp(s.Arc, 0, 360) * MathF.PI / 180f;
                float angle = MathF.PI / 2 + (m_random.Value() - 0.5f) * arc;
                d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float r = s.ShapeType == ParticleSystemShapeType.Point ? 0
                    : s.EmitFromEdge ? s.Radius : s.Radius * MathF.Sqrt(m_random.Value());
                p = d * r;
                break;
        }
        p = p * s.Scale + s.Offset;
        if (s.Scale != Vector2.One && d != Vector2.Zero) d = Vector2.Normalize(d * s.Scale);
        return (p, d);
    }

    private void Grow()
    {
        int n = m_position.Length * 2;
        Array.Resize(ref m_position, n); Array.Resize(ref m_velocity, n); Array.Resize(ref m_age, n);
        Array.Resize(ref m_lifetime, n); Array.Resize(ref m_size, n); Array.Resize(ref m_color, n);
    }

    // ---- reading particles ----

    public readonly record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime, float Size, Color Color);

    /// <summary>Copies the living particles into <paramref name="into"/> (as many as fit); returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, m_count);
        for (int i = 0; i < n; i++) into[i] = new Particle(m_position[i], m_velocity[i], m_age[i], m_lifetime[i], CurrentSize(i), CurrentColor(i));
        return n;
    }

    private float CurrentSize(int i) =>
        SizeOverLifetime.Enabled ? m_size[i] * SizeOverLifetime.Size.Evaluate(m_age[i] / m_lifetime[i]) : m_size[i];

    private Color CurrentColor(int i) =>
        ColorOverLifetime.Enabled ? m_color[i] * ColorOverLifetime.Color.Evaluate(m_age[i] / m_lifetime[i]) : m_color[i];

    // ---- drawing ----

    private bool WorldSpace => Main.SimulationSpace == ParticleSystemSimulationSpace.World;

    public override Bounds2D? Bounds
    {
        get
        {
            if (m_count == 0) return null;
            if (m_bounds is { } b) return b;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < m_count; i++)
            {
                float h = CurrentSize(i) * 0.5f;
                min = Vector2.Min(min, m_position[i] - new Vector2(h));
                max = Vector2.Max(max, m_position[i] + new Vector2(h));
            }
            var local = new Bounds2D(min, max);
            m_bounds = WorldSpace ? local : TransformBounds(local);
            return m_bounds;
        }
    }

    protected internal override bool HasContent => m_count > 0;

    protected internal override void Draw(IRenderBackend backend)
    {
        if (m_count == 0) return;
        BuildMesh();
        var matrix = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        backend.DrawMesh(m_mesh, matrix, MaterialSpan);
    }

    private void BuildMesh()
    {
        int n = m_count;
        if (m_meshFresh && n == m_meshCapacity) return;
        m_meshFresh = true;
        if (n != m_meshCapacity)
        {
            m_meshCapacity = n;
            m_meshVertices = new Vector3[n * 4];
            m_meshColors = new Color32[n * 4];
            var uv = new Vector2[n * 4];
            var tris = new int[n * 6];
            for (int i = 0; i < n; i++)
            {
                uv[i * 4] = new(0, 0); uv[i * 4 + 1] = new(1, 0); uv[i * 4 + 2] = new(1, 1); uv[i * 4 + 3] = new(0, 1);
                int v = i * 4, t = i * 6;
                tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
                tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
            }
            m_mesh.Clear();
            m_mesh.Vertices = m_meshVertices;
            m_mesh.Colors = m_meshColors;
            m_mesh.SetUVs(0, uv);
            m_mesh.SetTriangles(tris, 0);
        }
        for (int i = 0; i < n; i++)
        {
            float h = CurrentSize(i) * 0.5f;
            var p = m_position[i];
            int v = i * 4;
            m_meshVertices[v] = new Vector3(p.X - h, p.Y - h, 0);
            m_meshVertices[v + 1] = new Vector3(p.X + h, p.Y - h, 0);
            m_meshVertices[v + 2] = new Vector3(p.X + h, p.Y + h, 0);
            m_meshVertices[v + 3] = new Vector3(p.X - h, p.Y + h, 0);
            Color32 c = CurrentColor(i);
            m_meshColors[v] = m_meshColors[v + 1] = m_meshColors[v + 2] = m_meshColors[v + 3] = c;
        }
        m_mesh.Vertices = m_meshVertices; // same arrays, new version
    }
}
