/*
 * Builds the scene in code when the scene manager runs the registered callback, then leaves the
 * motion to the engine and three small components. Build sets up the camera, works out four panel
 * rectangles from the screen's proportions and has one method fill each, with shared helpers for
 * filled outlines, lines and labels. From then on HopperDriver triggers hops and answers the
 * landing event, PauseToggler switches a particle system between playing and paused, and Orbit
 * moves the coin that drags the trail. Overlap is settled by sorting orders written as plain
 * numbers in these methods, so a new layer has to fit between the existing ones.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Scenes.Showcases;

/// <summary>
/// The engine's effects on one portrait screen, on four paper panels: meshes coloured by a shader
/// from each of their uv channels, an animator hopping a king (its landing event kicks up dust,
/// plays a sound and shakes the camera), particle bursts, some paused and resumed in turn,
/// and a coin with a trail.
/// </summary>
public static class EffectsShowcase
{
    public const string SceneName = "EffectsShowcase";

    /// <summary>
    /// Half the visible height in world units, so y runs from -6.4 to 6.4. The camera and the
    /// virtual camera both take it, and the panel layout is derived from it, so the three stay in
    /// step.
    /// </summary>
    private const float HalfHeight = 6.4f;
    private const float Outline = 0.045f;
    internal static readonly Color Ink = Hex(0x2B2135);
    private static readonly Color s_cream = Hex(0xFFF6E0);
    private static readonly Color s_paper = Hex(0xF2DDAE);
    private static readonly Color s_paperShade = Hex(0xD9B977);

    /// <summary>
    /// Hands Build over as a callback; the objects come into being when the scene manager invokes
    /// it.
    /// </summary>
    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>
    /// Splits a 0xRRGGBB number into bytes and scales each to 0..1: 0x2B2135 gives 43/255, 33/255
    /// and 53/255, about 0.17, 0.13 and 0.21. Bits above the lowest 24 are masked away.
    /// </summary>
    internal static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static void Build()
    {
        var cameraObject = new GameObject("Effects Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = HalfHeight;
        camera.BackgroundColor = s_cream;
        camera.Depth = 20f;
        // A blend time of zero makes the virtual camera's view apply at once, with no glide from
        // the main camera's own settings.
        cameraObject.AddComponent<CameraBrain>().DefaultBlendTime = 0;
        var vcam = new GameObject("Effects View").AddComponent<VirtualCamera>();
        vcam.OrthographicSize = HalfHeight;
        // The shake sits on the virtual camera's object and is passed to Hopper, whose driver
        // plays it at each landing.
        var shake = vcam.GameObject.AddComponent<CameraShake>();

        // The width is read once, so a later resize does not move the panels. Multiplying by the
        // float first keeps the division out of integer arithmetic: 6.4 * 720 / 1280 = 3.6.
        float halfWidth = HalfHeight * Screen.Width / Screen.Height;
        Label("Effects", new Vector2(0, HalfHeight - 0.55f), 0.5f);
        float top = HalfHeight - 1.15f, gap = 0.2f;
        // Each half of the screen gives up one outer gap and half of the middle one, hence 1.5
        // gaps. Vertically three gaps are shared by two rows: (5.25 + 6.4 - 0.6) / 2 = 5.525. The
        // bottom row then spans -6.2 to -0.675 and the top row -0.475 to 5.05, which leaves
        // exactly one gap between them.
        float panelW = halfWidth - gap * 1.5f, panelH = (top + HalfHeight - gap * 3) / 2;
        var topLeft = new Vector2(-halfWidth + gap, top - gap - panelH);
        var topRight = new Vector2(gap * 0.5f, top - gap - panelH);
        var bottomLeft = new Vector2(-halfWidth + gap, -HalfHeight + gap);
        var bottomRight = new Vector2(gap * 0.5f, -HalfHeight + gap);
        var size = new Vector2(panelW, panelH);

        // Panels draw at orders -2 to 0, their contents at 1 to 8 and labels at 20, so it is these
        // numbers and not the order of the calls that decide what covers what.
        Panel("Shaded meshes", topLeft, size);
        ShadedMeshes(topLeft, size);
        Panel("Animator", topRight, size);
        Hopper(topRight, size, shake);
        Panel("Particles", bottomLeft, size);
        Particles(bottomLeft, size);
        Panel("Trail", bottomRight, size);
        Comet(bottomRight, size);
        Log.Info($"{SceneName} is ready (sound: {AudioSystem.Backend.Name}).");
    }

    // ---- panels ----

    private static void Panel(string title, Vector2 min, Vector2 size)
    {
        var go = new GameObject("Panel: " + title);
        go.Transform.LocalPosition = min + size * 0.5f;
        var outline = RoundedRect(size * 0.5f, 0.22f, 6);
        var shadow = new GameObject("Shadow", go.Transform);
        // Being a child, the shadow follows its panel; the offset lets it show only along the
        // right and lower edges, since the fill one order above covers the rest.
        shadow.Transform.LocalPosition = new Vector2(0.07f, -0.07f);
        Fill(shadow, outline, s_paperShade, -2);
        Fill(go, outline, s_paper, -1);
        Line(go, outline, 0);
        Label(title, min + new Vector2(size.X * 0.5f, size.Y - 0.38f), 0.3f);
    }

    /// <summary>
    /// Walks the four corners counter-clockwise and returns 4 * (cornerSteps + 1) points, 28 for
    /// six steps. The straight sides are not listed: they appear when the last point of one corner
    /// is joined to the first of the next. The radius must not exceed either half size, or the
    /// corner centres cross over.
    /// </summary>
    private static Vector2[] RoundedRect(Vector2 half, float radius, int cornerSteps)
    {
        var points = new List<Vector2>();
        Vector2[] centres = [new(half.X - radius, half.Y - radius), new(-half.X + radius, half.Y - radius), new(-half.X + radius, -half.Y + radius), new(half.X - radius, -half.Y + radius)];
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= cornerSteps; i++)
            {
                // Corner c covers the quarter turn from c * 90 degrees, so the centres must stay
                // in the order top right, top left, bottom left, bottom right. With c = 1, i = 3
                // and six steps the angle is 90 + 45 = 135 degrees.
                float a = (c * 90 + 90f * i / cornerSteps) * MathF.PI / 180f;
                points.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return points.ToArray();
    }

    /// <summary>A convex outline filled by a fan in one colour.</summary>
    private static void Fill(GameObject go, Vector2[] outline, Color colour, int order)
    {
        var mesh = new Mesh { Name = go.Name + " fill" };
        // Vertex 0 is the hub of the fan, at the object's origin, so the outline has to surround
        // that point. The outline points follow from index 1.
        var vertices = new List<Vector3> { Vector3.Zero };
        vertices.AddRange(outline.Select(p => new Vector3(p, 0)));
        mesh.SetVertices(vertices);
        mesh.SetColors(Enumerable.Repeat(colour, vertices.Count).ToArray());
        var tris = new List<int>();
        // The remainder closes the fan: with 28 points the last triangle is 0, 28, 1.
        for (int i = 0; i < outline.Length; i++) tris.AddRange([0, 1 + i, 1 + (i + 1) % outline.Length]);
        mesh.SetTriangles(tris, 0);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SortingOrder = order;
    }

    private static void Line(GameObject owner, Vector2[] outline, int order)
    {
        var go = new GameObject("Outline", owner.Transform);
        var line = go.AddComponent<LineRenderer>();
        // The points are in the owner's local space, so the line has to follow the owner's
        // transform; in world space it would be drawn round the scene's origin.
        line.UseWorldSpace = false;
        line.Loop = true;
        line.StartWidth = line.EndWidth = Outline;
        line.StartColor = line.EndColor = Ink;
        line.SetPositions(outline);
        line.SortingOrder = order;
    }

    private static TextRenderer Label(string text, Vector2 position, float size)
    {
        var go = new GameObject("Label: " + text);
        go.Transform.LocalPosition = position;
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = size;
        t.Color = Ink;
        t.SortingOrder = 20;
        return t;
    }

    // ---- shaded meshes ----

    private static void ShadedMeshes(Vector2 min, Vector2 size)
    {
        float x = min.X + size.X * 0.5f;
        float usable = size.Y - 0.8f;
        // The three shapes sit a third of the usable height apart, so a radius of usable / 6.6
        // leaves a little air between them: 4.725 / 6.6 is about 0.72, a diameter of 1.43 against
        // a spacing of 1.575. On a narrow panel the width limit wins instead.
        float r = Math.Min(size.X * 0.36f, usable / 6.6f);
        // Channel 0 makes rings, 1 a pinwheel, 2 stripes; channel 3 shades every one.
        UvShape("Rings", Star(r, 0.62f * r, 7), new Vector2(x, min.Y + usable * 5 / 6f), 0, 3, Hex(0xFFCB3D), Hex(0xE8473F), 0.4f);
        UvShape("Pinwheel", Circle(r, 36), new Vector2(x, min.Y + usable * 3 / 6f), 1, 8, Hex(0x3F8FE6), Hex(0xFFF6E0), 0.15f);
        UvShape("Stripes", RoundedRect(new Vector2(r * 1.1f, r * 0.85f), r * 0.3f, 5), new Vector2(x, min.Y + usable / 6f), 2, 4, Hex(0x7FCB4A), Hex(0xA25BDB), 0.3f);
    }

    /// <summary>
    /// Alternates tips and notches, starting with a tip straight up. Seven points give 14 vertices,
    /// 180 / 7 or about 25.7 degrees apart.
    /// </summary>
    private static Vector2[] Star(float outer, float inner, int points) =>
        Enumerable.Range(0, points * 2).Select(i =>
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }).ToArray();

    /// <summary>
    /// The first point is not repeated at the end: 36 segments stop at 350 degrees, and the code
    /// that uses the outline closes it.
    /// </summary>
    private static Vector2[] Circle(float radius, int segments) =>
        Enumerable.Range(0, segments).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / segments), MathF.Sin(i * MathF.Tau / segments)) * radius).ToArray();

    /// <summary>
    /// A fan mesh of separate triangles whose four uv channels each carry one reading of the shape:
    /// distance from the centre, angle round it, height, and the diagonal towards the lower right.
    /// </summary>
    private static void UvShape(string name, Vector2[] outline, Vector2 centre, int channel, float bands, Color a, Color b, float speed)
    {
        var go = new GameObject("Mesh: " + name);
        go.Transform.LocalPosition = centre;
        // The farthest outline point, used to scale distances so that channel 0 runs from 0 at the
        // centre to 1 there.
        float reach = outline.Max(p => p.Length());
        float height = outline.Max(p => MathF.Abs(p.Y));
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>[4] { new(), new(), new(), new() };
        // Adds one vertex and its entry in all four channels together, which keeps the lists
        // equally long. The angle comes from the caller because it belongs to the triangle and not
        // to the point.
        void Vertex(Vector2 p, float angle)
        {
            vertices.Add(new Vector3(p, 0));
            uv[0].Add(new Vector2(p.Length() / reach, 0));
            uv[1].Add(new Vector2(angle / MathF.Tau, 0));
            uv[2].Add(new Vector2((p.Y + height) / (2 * height), 0));
            // The diagonal is halved and centred on 0.5, which keeps it inside 0..1: at a distance
            // of reach towards the lower right it is about 0.85, and towards the upper left about
            // 0.15.
            uv[3].Add(new Vector2((p.X - p.Y) / (2 * reach) * 0.5f + 0.5f, 0));
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Length];
            // The direction of the edge's midpoint serves as the angle of the whole triangle. All
            // three corners share it, so channel 1 is flat within a triangle and never
            // interpolates backwards where the angle wraps from a full turn to zero.
            float mid = MathF.Atan2((p + q).Y, (p + q).X);
            // Atan2 gives negative angles below the x axis; a full turn is added so that the
            // channel stays within 0..1. For example, -90 degrees becomes 270 and is stored as
            // 0.75.
            if (mid < 0) mid += MathF.Tau;
            Vertex(Vector2.Zero, mid);
            Vertex(p, mid);
            Vertex(q, mid);
        }
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        for (int c = 0; c < 4; c++) mesh.SetUVs(c, uv[c]);
        // Neighbouring triangles need different angles at the same point, so no vertex is shared
        // and the indices simply count up.
        mesh.SetTriangles(Enumerable.Range(0, vertices.Count).ToArray(), 0);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Each shape has a material of its own, because colours, channel, bands and speed differ;
        // with a shared one the last call's values would apply to all three shapes.
        var material = new Material("Effects/UvBands") { Name = name };
        material.SetColor("_ColorA", a);
        material.SetColor("_ColorB", b);
        material.SetColor("_Shade", new Color(0.78f, 0.74f, 0.86f));
        material.SetFloat("_Channel", channel);
        material.SetFloat("_Bands", bands);
        material.SetFloat("_Speed", speed);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortingOrder = 2;
        Line(go, outline, 3);
    }

    // ---- animator ----

    private static void Hopper(Vector2 min, Vector2 size, CameraShake shake)
    {
        var sprite = SpriteLibrary.Get("King");
        float scale = 1.6f;
        var ground = min + new Vector2(size.X * 0.5f, 1.1f);
        var shadow = new GameObject("Hopper shadow");
        shadow.Transform.LocalPosition = ground;
        Fill(shadow, Ellipse(0.6f, 0.14f, 20), s_paperShade, 1);

        var root = new GameObject("Hopper");
        root.Transform.LocalPosition = ground;
        // The animator goes on this inner object, while the dust hangs from the outer one, so
        // moving the inner object does not carry the dust off the ground.
        var hopperRoot = new GameObject("Root", root.Transform);
        var body = new GameObject("Body", hopperRoot.Transform);
        float h = sprite.WorldSize.Y * scale;
        body.Transform.LocalPosition = new Vector2(0, h * (0.5f - sprite.Pivot.Y)); // it turns about its middle
        var picture = new GameObject("Picture", body.Transform);
        // Undoes the body's offset, so the sprite's pivot still rests on the ground point while
        // the body turns about the middle. With a pivot at the bottom edge the body is raised by h
        // / 2 and the picture lowered by h / 2.
        picture.Transform.LocalPosition = new Vector2(0, -body.Transform.LocalPosition.Y);
        picture.Transform.LocalScale = new Vector2(scale, scale);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = 5;

        var dust = new GameObject("Dust", root.Transform).AddComponent<ParticleSystem>();
        // With no start on awake, no loop and a zero rate, the dust comes only from the driver's
        // Emit call at a landing.
        dust.Main.PlayOnAwake = false;
        dust.Main.Loop = false;
        dust.Main.StartLifetime = new MinMaxFloat(0.35f, 0.6f);
        dust.Main.StartSpeed = new MinMaxFloat(0.5f, 1.3f);
        dust.Main.StartSize = new MinMaxFloat(0.15f, 0.3f);
        dust.Main.StartColor = new MinMaxColor(s_paperShade, Hex(0xCFA55E));
        dust.Main.GravityModifier = 0.15f;
        dust.Shape.ShapeType = ParticleSystemShapeType.Edge;
        dust.Shape.EdgeLength = 1.3f;
        dust.Emission.RateOverTime = 0;
        dust.SizeOverLifetime.Enabled = true;
        dust.SortingOrder = 4; // behind the king, in front of his shadow
        dust.RandomSeed = 3;

        // The animator is added before the driver, whose Awake looks it up on the same object; a
        // driver that finds none does nothing in Update.
        var animator = hopperRoot.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController("Showcase/Hopper");
        var driver = hopperRoot.AddComponent<HopperDriver>();
        driver.Dust = dust;
        driver.Shake = shake;
        driver.Landing = AudioClip.Load("audio/Effects/Pop");
        driver.Voice = hopperRoot.AddComponent<AudioSource>();
        driver.Voice.Volume = 0.6f;

        // Starts empty because the driver rewrites the text in each Update.
        driver.Caption = Label("", min + new Vector2(size.X * 0.5f, 0.45f), 0.22f);
    }

    private static Vector2[] Ellipse(float rx, float ry, int segments) =>
        Enumerable.Range(0, segments).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / segments) * rx, MathF.Sin(i * MathF.Tau / segments) * ry)).ToArray();

    // ---- particles ----

    private static void Particles(Vector2 min, Vector2 size)
    {
        var fountain = new GameObject("Bursts").AddComponent<ParticleSystem>();
        fountain.Transform.LocalPosition = min + new Vector2(size.X * 0.3f, 0.9f);
        fountain.Main.Duration = 0.9f;
        fountain.Main.StartLifetime = new MinMaxFloat(0.9f, 1.2f);
        fountain.Main.StartSpeed = new MinMaxFloat(1.6f, 3.6f);
        fountain.Main.StartSize = new MinMaxFloat(0.16f, 0.3f);
        fountain.Main.StartColor = new MinMaxColor(Hex(0xFFCB3D), Hex(0xE8473F));
        fountain.Main.GravityModifier = 0.35f;
        fountain.Shape.ShapeType = ParticleSystemShapeType.Circle;
        fountain.Shape.Radius = 0.1f;
        fountain.Shape.Arc = 30;
        // With no steady rate, the burst at time 0 is the only source of particles.
        fountain.Emission.RateOverTime = 0;
        fountain.Emission.Bursts.Add(new ParticleBurst(0, new MinMaxFloat(26, 34)));
        fountain.SizeOverLifetime.Enabled = true;
        fountain.SizeOverLifetime.Size = AnimationCurve.Linear(0, 1, 1, 0.3f);
        fountain.SortingOrder = 5;
        fountain.RandomSeed = 11;
        // Runs the system 1.2 seconds ahead, past its 0.9 second duration, so that the scene opens
        // with particles already in the air. The fixed seed keeps that opening the same from run
        // to run.
        fountain.Simulate(1.2f);
        fountain.Play();
        Nozzle(fountain.Transform.LocalPosition);

        var stream = new GameObject("Stream").AddComponent<ParticleSystem>();
        stream.Transform.LocalPosition = min + new Vector2(size.X * 0.72f, 0.9f);
        stream.Main.StartLifetime = new MinMaxFloat(1.4f, 1.9f);
        stream.Main.StartSpeed = new MinMaxFloat(1.4f, 2.2f);
        stream.Main.StartSize = new MinMaxFloat(0.2f, 0.32f);
        stream.Main.StartColor = new MinMaxColor(Hex(0x9FF0DC), Hex(0x3F8FE6));
        stream.Shape.ShapeType = ParticleSystemShapeType.Box;
        stream.Shape.BoxSize = new Vector2(0.5f, 0.1f);
        stream.Main.Duration = 0.6f;
        stream.Emission.RateOverTime = 12;
        stream.Emission.Bursts.Add(new ParticleBurst(0, new MinMaxFloat(8, 12)));
        stream.SizeOverLifetime.Enabled = true;
        stream.SizeOverLifetime.Size = AnimationCurve.Linear(0, 1, 1, 0.15f);
        stream.SortingOrder = 5;
        stream.RandomSeed = 5;
        // Runs the stream ahead as well, but leaves starting it to PauseToggler: its clock begins
        // in the playing half, so its first Update calls Play if the system is paused.
        stream.Simulate(1.5f);
        Nozzle(stream.Transform.LocalPosition);

        stream.GameObject.AddComponent<PauseToggler>().Caption = Label("", min + new Vector2(size.X * 0.72f, 0.45f), 0.22f);

        Label("bursts", min + new Vector2(size.X * 0.3f, 0.45f), 0.22f);
    }

    private static void Nozzle(Vector2 at)
    {
        var go = new GameObject("Nozzle");
        // The plate is 0.24 high and sits 0.12 below the emitter, so its top edge passes through
        // the emitting point. Its orders, 7 and 8, are above the particles' 5, which hides the
        // lower part of those just born.
        go.Transform.LocalPosition = at - new Vector2(0, 0.12f);
        var outline = RoundedRect(new Vector2(0.32f, 0.12f), 0.08f, 3);
        Fill(go, outline, Hex(0x8EA6B8), 7);
        Line(go, outline, 8);
    }

    // ---- trail ----

    private static void Comet(Vector2 min, Vector2 size)
    {
        var centre = min + new Vector2(size.X * 0.5f, size.Y * 0.45f);
        var comet = new GameObject("Comet");
        var sprite = SpriteLibrary.Get("Coin");
        var head = new GameObject("Coin", comet.Transform);
        // Scales the coin to 0.5 units wide whatever the sprite's size; the floor of 0.01 prevents
        // a division by zero.
        float s = 0.5f / Math.Max(0.01f, sprite.WorldSize.X);
        head.Transform.LocalScale = new Vector2(s, s);
        head.Transform.LocalPosition = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * sprite.WorldSize * s;
        var r = head.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 6;
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 0.9f;
        trail.StartWidth = 0.34f;
        trail.EndWidth = 0.02f;
        trail.MinVertexDistance = 0.04f;
        trail.ColorGradient = new Gradient(Hex(0xA25BDB), Hex(0xA25BDB).WithAlpha(0));
        trail.SortingOrder = 5;
        var orbit = comet.AddComponent<Orbit>();
        orbit.Centre = centre;
        // Round a centre at 45% of the height, these radii keep the path between 14% and 86% of
        // the panel's width and between 17% and 73% of its height, clear of the title.
        orbit.Radius = new Vector2(size.X * 0.36f, size.Y * 0.28f);
        // Puts the coin on its path straight away, so it does not wait for the first Update to
        // leave the position it was created at.
        orbit.Place(0);
    }
}

/// <summary>Makes the showcase king hop every so often; its landing raises dust, a pop and a camera shake.</summary>
internal sealed class HopperDriver : Component
{
    private static readonly int Hop = Animator.StringToHash("Hop");
    private static readonly int Hops = Animator.StringToHash("Hops");
    private Animator? m_animator;
    /// <summary>
    /// Seconds until the next hop. The first comes after 0.35, the later ones 1.8 apart.
    /// </summary>
    private float m_wait = 0.35f;
    private int m_hops;

    public ParticleSystem? Dust;
    public CameraShake? Shake;
    public AudioClip? Landing;
    public AudioSource? Voice;
    public TextRenderer? Caption;

    protected override void Awake() => m_animator = GameObject.GetComponent<Animator>();

    protected override void Update()
    {
        if (m_animator == null) return;
        m_wait -= Engine.Loop.Time.DeltaTime;
        if (m_wait <= 0)
        {
            m_animator.SetTrigger(Hop);
            // The wait is set afresh and not added to, so a long frame delays the next hop and
            // never causes several in a row.
            m_wait = 1.8f;
        }
        var info = m_animator.GetCurrentAnimatorStateInfo(0);
        if (Caption != null) Caption.Text = $"{(info.IsName("Hop") ? "hop" : "idle")} · landed {m_hops}×";
    }

    /// <summary>Called by the hop clip's event at touchdown.</summary>
    private void OnLanded()
    {
        // Counted first, so that the animator receives the new total. Dust, shake and voice are
        // each skipped when not assigned.
        m_hops++;
        m_animator?.SetInteger(Hops, m_hops);
        Dust?.Emit(18);
        Dust?.Play(false);
        Shake?.Play(ShakeDefinition.Decaying(0.45f, 0.12f, 7));
        Voice?.PlayOneShot(Landing);
    }
}

/// <summary>Pauses and resumes its particle system in turn, saying which on its caption.</summary>
internal sealed class PauseToggler : Component
{
    private ParticleSystem? m_system;
    private float m_clock;

    public TextRenderer? Caption;

    protected override void Awake() => m_system = GameObject.GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (m_system == null) return;
        m_clock += Engine.Loop.Time.DeltaTime;
        // A cycle lasts 2.4 seconds: playing up to 1.2, then paused. At a clock of 4.0 the
        // remainder is 1.6, so it is paused.
        bool paused = m_clock % 2.4f > 1.2f;
        // Comparing with the system's own state limits Pause and Play to the moments of change.
        if (paused && !m_system.IsPaused) m_system.Pause();
        else if (!paused && m_system.IsPaused) m_system.Play();
        if (Caption != null) Caption.Text = m_system.IsPaused ? "bursts · paused" : "bursts · playing";
    }
}

/// <summary>Moves its object round a figure of eight.</summary>
internal sealed class Orbit : Component
{
    private float m_time;
    public Vector2 Centre;
    public Vector2 Radius = Vector2.One;
    public float Speed = 1.3f;

    /// <summary>
    /// Sets the position outright from the time, with no accumulated steps. The vertical sine runs
    /// twice as fast as the horizontal one, which makes the eight lie on its side: time 0 is the
    /// centre, pi / 4 the top of the right loop and pi / 2 its far right.
    /// </summary>
    public void Place(float time)
    {
        Transform.Position = Centre + new Vector2(MathF.Sin(time) * Radius.X, MathF.Sin(time * 2) * Radius.Y);
    }

    protected override void Update()
    {
        // Speed scales time and not distance: at 1.3 a full eight takes 2 pi / 1.3, about 4.8
        // seconds, whatever the radius.
        m_time += Engine.Loop.Time.DeltaTime * Speed;
        Place(m_time);
    }
}
