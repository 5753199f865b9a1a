/*
 * Draws castle parts and the shards that break off them. PartsView makes one VisualPart per
 * physical part and passes on cuts and selection; the part then fills its outline and main
 * VisualPartMesh, either from precalculated meshes or from its current shape, with a material
 * shared through PartLooks. ShardsView answers each shard event with a VisualShard, which copies
 * what it needs from the part once and afterwards moves by itself until its time is up. Visuals
 * are pooled, so every Init has to replace whatever the previous use left behind.
 */
using System.Numerics;
using Clipper2Lib;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Meshes;
using Shapes;

namespace Game.Battle.View;

/// <summary>One drawn mesh of a part or shard: its own builder and engine mesh, kept for its whole life.</summary>
public sealed class VisualPartMesh : Component
{
    // Scratch lists shared by every mesh, empty between calls, so a build allocates no lists of its own.
    private static readonly List<Vector3> m_commonVerticesCache = new();
    /// <summary>
    /// Used by ChangeColorRGB alone. Like the vertex list it is static, so two meshes must not be
    /// built or recoloured at the same time.
    /// </summary>
    private static readonly List<Color> m_commonColorsCache = new();

    private MeshFilter? m_meshFilter;
    private MeshRenderer? m_meshRenderer;
    private Mesh? m_mainMesh;
    /// <summary>
    /// Serves only the builds from a shape; a build from cached data makes a local builder around
    /// that data.
    /// </summary>
    private readonly MeshBuilder m_meshBuilder = new();

    protected override bool WantsLoop => false;

    public MeshRenderer? meshRenderer => m_meshRenderer;
    public Mesh? mesh => m_mainMesh;

    /// <summary>
    /// Without a renderer, which is the state before Create has run, reading gives 0 and writing is
    /// ignored.
    /// </summary>
    public int sortingOrder
    {
        get => m_meshRenderer?.SortingOrder ?? 0;
        set { if (m_meshRenderer != null) m_meshRenderer.SortingOrder = value; }
    }

    public int sortingLayerID
    {
        get => m_meshRenderer?.SortingLayerID ?? 0;
        set { if (m_meshRenderer != null) m_meshRenderer.SortingLayerID = value; }
    }

    /// <summary>A mesh object under the parent with its filter, renderer and engine mesh.</summary>
    public static VisualPartMesh Create(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        var filter = go.AddComponent<MeshFilter>();
        var mesh = go.AddComponent<VisualPartMesh>();
        mesh.m_meshFilter = filter;
        mesh.m_meshRenderer = renderer;
        mesh.m_mainMesh = new Mesh { Name = name };
        // The filter holds the same mesh object that later updates write into, so it never needs
        // to be assigned again after a rebuild.
        filter.SharedMesh = mesh.m_mainMesh;
        return mesh;
    }

    /// <summary>Empties the engine mesh and the builder (a pooled visual comes back empty).</summary>
    public void Clear()
    {
        m_mainMesh?.Clear();
        m_meshBuilder.Clear();
    }

    /// <summary>From a shape, in one colour; a positive width draws the shape grown by it (an outline).</summary>
    public void UpdateMesh(Shape shape, CastlePartMaterialsManager materials, Material? material, Color color, float outlineWidth) =>
        UpdateMesh(shape, materials, material, color, null, outlineWidth);

    /// <summary>From a shape, with the four texture channels written from the part's matrices.</summary>
    public void UpdateMesh(Shape shape, CastlePartMaterialsManager materials, Material? material, Color color, InitialMatrices? matrices, float outlineWidth)
    {
        // Nothing can be drawn before Create has supplied the engine mesh, so such a call leaves
        // everything as it was.
        if (m_mainMesh == null) return;
        if (outlineWidth > 0f)
        {
            // The outline is under a pixel wide on screen: a round corner of that radius shows as a
            // mitred one, and its arc cost about twenty times the vertices of the part's fill. The
            // pre-cut forms are outlined the same way.
            shape = shape.Outlined(outlineWidth, JoinType.Miter);
            // Only the grown outline is simplified. The main mesh is called with a width of 0,
            // skips this branch and keeps the exact contour of the part.
            shape.Simplify(materials.simplificationTolerance, materials.simplificationMaxDistance);
        }
        shape.ExportAsMeshBuilder(m_meshBuilder, true);
        // The fill is coloured before the soft edge is exported, because the edge brings its own
        // fading alpha and a later fill would paint over it.
        m_meshBuilder.FillColor(color);
        if (materials.antialiasingWidth > 0f)
            shape.ExportAntialiasingAsMeshBuilder(m_meshBuilder, false, color, materials.antialiasingWidth);
        m_meshBuilder.Rebuild(m_mainMesh);
        // The texture channels are written after the rebuild, since they belong to the vertices
        // just placed in the engine mesh. Outlines pass no matrices and stay plain colour.
        if (matrices != null) SetUvs(m_meshBuilder, matrices);
        if (m_meshRenderer != null) m_meshRenderer.SharedMaterial = material;
    }

    /// <summary>From a cached mesh of the authored shape, placed by the shape transformation.</summary>
    public void UpdateMesh(MeshData cached, Material? material, Color color, InitialMatrices? matrices, Matrix4x4 shapeTransformation)
    {
        if (m_mainMesh == null) return;
        var builder = new MeshBuilder(cached);
        builder.ChangeColorRGB(color);
        // The cached data is borrowed: its vertices are swapped for placed ones while the builder
        // reads them, then put back. A vertex (1, 0) under a shift of (2, 3) is drawn at (3, 3),
        // while the cache still says (1, 0) afterwards.
        var own = cached.vertices;
        m_commonVerticesCache.Clear();
        foreach (var v in own)
        {
            var p = MatrixHelper.MultiplyPoint(shapeTransformation, new Vector2(v.X, v.Y));
            m_commonVerticesCache.Add(new Vector3(p, 0f));
        }
        // From here until the finally block the cached data points at the shared scratch list, so
        // nothing else may read it or start another cached build in between.
        cached.vertices = m_commonVerticesCache;
        try
        {
            builder.Rebuild(m_mainMesh);
            if (matrices != null) SetUvs(builder, matrices);
            if (m_meshRenderer != null) m_meshRenderer.SharedMaterial = material;
        }
        finally
        {
            // Runs even when the build throws. Otherwise the cache would keep the scratch list,
            // which is emptied on the next line and refilled by the next part.
            cached.vertices = own;
            m_commonVerticesCache.Clear();
        }
    }

    private void SetUvs(MeshBuilder builder, InitialMatrices matrices)
    {
        // Each matrix maps the same vertices into a different texture space, one per channel, and
        // the channel numbers have to match what the shader reads. Both callers have already
        // returned if the engine mesh is missing, so it is present here.
        builder.SetUvs(m_mainMesh!, 0, matrices.localStretchedMatrix);
        builder.SetUvs(m_mainMesh!, 1, matrices.blockMatrix);
        builder.SetUvs(m_mainMesh!, 2, matrices.worldUniformMatrix);
        builder.SetUvs(m_mainMesh!, 3, matrices.worldRandomMatrix);
    }

    /// <summary>Recolours the drawn mesh, keeping every vertex's alpha (the soft edge stays soft).</summary>
    public void ChangeColorRGB(Color color)
    {
        if (m_mainMesh == null) return;
        // The new colours are gathered aside first, so the mesh's own list is not changed while it
        // is being read. The alpha of the given colour is ignored: red over a vertex with alpha
        // 0.3 gives red at 0.3.
        m_commonColorsCache.Clear();
        foreach (Color c in m_mainMesh.Colors) m_commonColorsCache.Add(new Color(color.r, color.g, color.b, c.a));
        m_mainMesh.SetColors(m_commonColorsCache);
        m_commonColorsCache.Clear();
    }
}

/// <summary>
/// The drawn materials of parts: each side's style of a material, given its material's tile. Made once
/// per material and side and shared by every part.
/// </summary>
public static class PartLooks
{
    public const string Shader = "Parts/Textured";
    /// <summary>
    /// The key holds the material and the side index but not the style, so the style passed on the
    /// first call fixes the look, and a different style given later for the same pair has no
    /// effect.
    /// </summary>
    private static readonly Dictionary<(CastlePartMaterial, int), Material> s_looks = new();

    public static Material For(CastlePartMaterial material, PlayerId side, PlayerStyle style)
    {
        // The opponent gets 1 and every other player id shares 0.
        int index = side.Equals(PlayerId.Opponent) ? 1 : 0;
        if (s_looks.TryGetValue((material, index), out var look)) return look;
        // Works on a copy, so the name, shader and texture set below do not leak into the style's
        // own material.
        look = style.material is { } source ? new Material(source) : new Material();
        look.Name = material.id + (index == 0 ? "Player" : "Opponent");
        if (SpriteLibrary.TryGet(material.id, out var tile) && tile != null)
        {
            // Repeat is needed because texture coordinates of a part can run past the tile's edge.
            // The mode is set on the tile's texture itself, so other users of that texture get it
            // too. A material without a tile keeps the shader it came with.
            tile.Texture.WrapMode = TextureWrapMode.Repeat;
            look.ShaderName = Shader;
            look.MainTexture = tile.Texture;
            look.SetFloat("_Tiling", 1.25f);
            look.SetFloat("_Brightness", 1.45f);
        }
        s_looks[(material, index)] = look;
        return look;
    }
}

/// <summary>A castle part drawn: a textured main mesh and an outline mesh, rebuilt when the part is cut.</summary>
public sealed class VisualPart : VisualEntity<PhysicalPart>
{
    private VisualPartMesh? m_outlineMesh;
    private VisualPartMesh? m_mainMesh;
    /// <summary>
    /// Set by a cut and cleared by UpdateMeshes, so several cuts between two updates cost one
    /// rebuild.
    /// </summary>
    private bool m_needToUpdateShape;
    private CastlePartMaterial? m_material;
    /// <summary>
    /// Describes the part as authored, so it is valid only until the first cut; null means the part
    /// is drawn from its live shape.
    /// </summary>
    private IPartPrecalculatedMeshesData? m_precalculatedMeshesData;

    public VisualPartMesh? outlineMesh => m_outlineMesh;
    public VisualPartMesh? mainMesh => m_mainMesh;
    public bool needToUpdateShape => m_needToUpdateShape;

    internal void SetMeshes(VisualPartMesh outline, VisualPartMesh main)
    {
        m_outlineMesh = outline;
        m_mainMesh = main;
    }

    public void Init(GameplayView gameplayView, IBlueprintPart? blueprint, Identificator identificator)
    {
        // The base call comes first because it binds the visual to its entity, which the next line
        // falls back on when the blueprint is missing or has no material.
        base.Init(gameplayView, identificator);
        m_material = blueprint?.material ?? physicalEntity?.material;
        if (m_mainMesh != null)
        {
            m_mainMesh.sortingOrder = m_material?.sortingOrder ?? 0;
            m_mainMesh.sortingLayerID = GetSortingLayerId();
        }
        if (m_outlineMesh != null)
        {
            // The outline goes to the main layer even for a secondary part, and by default it sits
            // one step behind the main mesh.
            m_outlineMesh.sortingOrder = m_material?.outlineSortingOrder ?? -1;
            m_outlineMesh.sortingLayerID = SortingLayers.Id(SortingLayers.MAIN_PARTS);
        }
        m_precalculatedMeshesData = blueprint?.precalculatedMeshesData;
        // Both meshes are emptied first because UpdateMeshes can return early, and a visual from
        // the pool would then still show its previous part.
        m_outlineMesh?.Clear();
        m_mainMesh?.Clear();
        UpdateMeshes();
    }

    public int GetSortingLayerId() => GetSortingLayerId(SortingLayers.MAIN_PARTS, SortingLayers.SECONDARY_PARTS);

    /// <summary>
    /// A part with no material counts as a main one. The layer names are parameters so that the
    /// normal and the selected state can share the choice.
    /// </summary>
    public int GetSortingLayerId(string mainParts, string secondaryParts) =>
        SortingLayers.Id(m_material?.partLayer == PartLayer.Secondary ? secondaryParts : mainParts);

    /// <summary>The part was cut: it is drawn from its own shape from now on.</summary>
    public void ChangeShape()
    {
        // Only notes the change; the rebuild waits for the next CustomUpdate. The precalculated
        // meshes are dropped because they still show the uncut form.
        m_precalculatedMeshesData = null;
        m_needToUpdateShape = true;
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        // GameplayView updates its sub-views only in the modes that update systems, so in other
        // modes a cut part keeps its old picture until updates resume.
        if (m_needToUpdateShape) UpdateMeshes();
    }

    public void UpdateMeshes()
    {
        // Cleared before the checks below, so a part that lacks its entity, managers or material
        // is not tried again every frame, only after the next cut or Init.
        m_needToUpdateShape = false;
        var part = physicalEntity;
        var materials = m_gameplayView?.managers?.partMaterials;
        if (part == null || materials == null || m_material == null) return;
        var style = m_material.GetPlayerStyle(part.playerId);
        var look = PartLooks.For(m_material, part.playerId, style);
        var cache = materials.useMeshesCache ? m_precalculatedMeshesData : null;
        if (m_mainMesh != null)
        {
            // The main and outline meshes look for cached data separately, so one may come from
            // the cache while the other is built from the shape. The cached form needs the shape
            // transformation to be placed; the live shape is used as it is.
            if (cache?.mainMesh is { } main) m_mainMesh.UpdateMesh(main, look, style.color, part.initialMatrices, part.shapeTransformationMatrix);
            else m_mainMesh.UpdateMesh(part.shape, materials, look, style.color, part.initialMatrices, 0f);
        }
        if (m_outlineMesh != null)
        {
            if (cache?.outlinedMesh is { } outline)
                m_outlineMesh.UpdateMesh(outline, materials.gameplayOutlineMaterial, materials.gameplayOutlineColor, null, part.shapeTransformationMatrix);
            else m_outlineMesh.UpdateMesh(part.shape, materials, materials.gameplayOutlineMaterial, materials.gameplayOutlineColor, materials.gameplayOutlineWidth);
        }
    }

    /// <summary>
    /// Lifts the part to the selection layers and tints its outline, keeping the orders so that
    /// selected parts still stack among themselves as before.
    /// </summary>
    public void Select(Color selectionColor) => ChangeSelection(selectionColor,
        GetSortingLayerId(SortingLayers.SELECTION_MAIN_PARTS, SortingLayers.SELECTION_SECONDARY_PARTS), m_material?.sortingOrder ?? 0,
        SortingLayers.Id(SortingLayers.SELECTION_MAIN_PARTS), m_material?.outlineSortingOrder ?? -1);

    public void Unselect()
    {
        // Unselect works out the normal look again instead of remembering it, so it may be called
        // on a part that was never selected. White stands in when the managers are missing.
        var outline = m_gameplayView?.managers?.partMaterials?.gameplayOutlineColor ?? Color.White;
        ChangeSelection(outline, GetSortingLayerId(), m_material?.sortingOrder ?? 0,
            SortingLayers.Id(SortingLayers.MAIN_PARTS), m_material?.outlineSortingOrder ?? -1);
    }

    public void ChangeSelection(Color outlineColor, int mainLayer, int mainOrder, int outlineLayer, int outlineOrder)
    {
        // Only the outline is recoloured; the main mesh keeps its style colour and changes just
        // its place in the drawing order.
        m_outlineMesh?.ChangeColorRGB(outlineColor);
        if (m_mainMesh != null)
        {
            m_mainMesh.sortingOrder = mainOrder;
            m_mainMesh.sortingLayerID = mainLayer;
        }
        if (m_outlineMesh != null)
        {
            m_outlineMesh.sortingOrder = outlineOrder;
            m_outlineMesh.sortingLayerID = outlineLayer;
        }
    }

    public override void OnAfterRecycle()
    {
        m_outlineMesh?.Clear();
        m_mainMesh?.Clear();
    }
}

/// <summary>
/// Mirrors the simulation's parts. All of them use one template, since their differences come from
/// the blueprint and entity given to Init.
/// </summary>
public sealed class PartsView : BaseRealView<IBlueprintPart, PhysicalPart, VisualPart>
{
    public const string Template = "VisualPart";

    public override string rootName => "Parts";

    public override string GetTemplate(IBlueprintPart? blueprint, PhysicalPart entity) => Template;

    public override void Init(GameplayView gameplayView)
    {
        // Has to run before the subscriptions, which use the token prepared by the base view. With
        // no token they are skipped without an error.
        base.Init(gameplayView);
        // A cut part that has no visual is passed over.
        m_eventsToken?.Add<ShapeChanged>(e => m_entities.Find(e.part)?.ChangeShape());
        m_eventsToken?.Add<PartsSelected>(e =>
        {
            foreach (var visual in m_entities) if (e.mask.IsSuitable(visual.identificator)) visual.Select(e.selectionColor);
        });
        m_eventsToken?.Add<PartsUnselected>(e =>
        {
            foreach (var visual in m_entities) if (e.mask.IsSuitable(visual.identificator)) visual.Unselect();
        });
    }

    public override void OnPhysicalEntityCreated(PhysicalPart entity, IBlueprintPart? blueprint)
    {
        var visual = InstantiateEntity(blueprint, entity);
        // Creating the object does not bind it: the visual draws nothing for this entity until
        // Init has received it together with its blueprint.
        visual.Init(m_gameplayView!, blueprint, entity.identificator);
    }
}

/// <summary>A piece broken off as a pure visual: it flies, falls, spins, changes size and vanishes.</summary>
public sealed class VisualShard : VisualEntity
{
    // The scatter and life of shards are looks only: they never draw from the battle's generator, but
    // from the platform's numbers, which a repeatable run seeds, so its mid-battle pictures repeat too.

    private VisualPartMesh? m_outlineMesh;
    /// <summary>
    /// The shard keeps its own position, speed and age from here on and has no physical body, so
    /// what later happens to the part does not move it.
    /// </summary>
    private VisualPartMesh? m_mainMesh;
    private SortingGroup? m_sortingGroup;
    private Vector2 m_position;
    private float m_rotation;
    private Vector2 m_velocity;
    private float m_angularVelocity;
    private Vector2 m_gravityForce;
    private float m_currentTime;
    private float m_desctructionDuration;
    private Shards? m_config;

    public Vector2 position => m_position;
    public float rotation => m_rotation;
    public Vector2 velocity => m_velocity;
    public float destructionDuration => m_desctructionDuration;
    public SortingGroup? sortingGroup => m_sortingGroup;
    public VisualPartMesh? mainMesh => m_mainMesh;

    internal void SetMeshes(VisualPartMesh outline, VisualPartMesh main, SortingGroup group)
    {
        m_outlineMesh = outline;
        m_mainMesh = main;
        m_sortingGroup = group;
    }

    public void Init(GameplayView gameplayView, PhysicalPart part, Shape shape, Vector2 additionalVelocity)
    {
        // The shard takes the identificator of its part, so masks that match the part match its
        // shards as well.
        base.Init(gameplayView, part.identificator);
        m_currentTime = 0f;
        // Copied because Multiply below changes the matrices in place, and the part goes on using
        // its own.
        var matrices = part.initialMatrices is { } initial ? new InitialMatrices(initial) : null;
        var local = part.Transform.LocalToWorldMatrix;
        var centroid = shape.centroid ?? Vector2.Zero;
        var w = MatrixHelper.MultiplyPoint(local, centroid);
        // A pooled shard ends its last life at its finishing scale, so the scale is reset before
        // the world position is set.
        Transform.SetLocal(Vector2.Zero, 0f, Vector2.One);
        Transform.Position = w;
        Transform.Rotation = 0f;
        // Recentres the shape on its own centroid so the shard spins and shrinks about its middle.
        // For an unrotated part at (5, 2) and a centroid at (1, 0), w is (6, 2), and the local
        // point (2, 0) becomes (1, 0). The part's rotation is baked into the vertices, which is
        // why the transform starts at 0.
        var m = MatrixHelper.Compose(Matrix4x4.CreateTranslation(-w.X, -w.Y, 0f), local);
        var placed = shape.Transformed(m);
        // The inverse takes the recentred vertices back to the part's coordinates before
        // texturing, so the pattern on the shard continues the one it had on the part.
        matrices?.Multiply(MatrixHelper.Inverse(m));

        m_config = gameplayView.simulation?.configs.Shards;
        // Without a configuration both bounds are one second.
        float min = m_config?.minDestructionDuration.secondsValue ?? 1f, max = m_config?.maxDestructionDuration.secondsValue ?? 1f;
        m_desctructionDuration = UnseededRandom.Range(min, max);

        var material = part.material;
        if (m_sortingGroup != null)
        {
            m_sortingGroup.SortingOrder = material?.sortingOrder ?? 0;
            m_sortingGroup.SortingLayerID = SortingLayers.Id(material?.partLayer == PartLayer.Secondary ? SortingLayers.SECONDARY_PARTS : SortingLayers.MAIN_PARTS);
        }

        m_position = w;
        m_rotation = 0f;
        var body = part.body;
        // Takes the velocity at the shard's own point, so a spinning part throws its far pieces
        // faster. A part without a body gives zero.
        var bodyVelocity = body?.GetPointVelocity(w) ?? Vector2.Zero;
        var scatter = RandomInsideUnitCircle();
        // Damping and scatter act per axis. A body velocity of (4, -2) with dampings of 0.5
        // contributes (2, -1), and then the scatter and the event's velocity are added. With no
        // configuration only the event's velocity remains.
        m_velocity = bodyVelocity * new Vector2(m_config?.initialVelocityDampingX ?? 0f, m_config?.initialVelocityDampingY ?? 0f)
            + scatter * new Vector2(m_config?.additionalRandomVelocityDampingX ?? 0f, m_config?.additionalRandomVelocityDampingY ?? 0f)
            + additionalVelocity;
        m_angularVelocity = body?.AngularVelocity ?? 0f;
        // Gravity is fixed once at birth from the body's own scale. A part with no body gives
        // zero, so its shard drifts without falling.
        m_gravityForce = (body?.GravityScale ?? 0f) * (gameplayView.simulation?.physics.Gravity ?? new Vector2(0f, -9.81f));

        m_outlineMesh?.Clear();
        m_mainMesh?.Clear();
        var materials = gameplayView.managers?.partMaterials;
        // A shard without managers has no picture but still moves and expires, since all its
        // motion is set above.
        if (materials == null) return;
        m_outlineMesh?.UpdateMesh(placed, materials, materials.gameplayOutlineMaterial, materials.gameplayOutlineColor, materials.gameplayOutlineWidth);
        if (material != null)
        {
            var style = material.GetPlayerStyle(part.playerId);
            m_mainMesh?.UpdateMesh(placed, materials, PartLooks.For(material, part.playerId, style), style.color, matrices, 0f);
        }
    }

    /// <summary>Starts a shard by hand, for tests and previews: where, how fast, how long.</summary>
    public void SetMotion(Vector2 position, Vector2 velocity, float angularVelocity, Vector2 gravity, float duration, Shards config)
    {
        // Sets numbers only: the transform follows at the next CustomUpdate, and no mesh is built.
        m_position = position;
        m_rotation = 0f;
        m_velocity = velocity;
        m_angularVelocity = angularVelocity;
        m_gravityForce = gravity;
        m_currentTime = 0f;
        m_desctructionDuration = duration;
        m_config = config;
    }

    private static Vector2 RandomInsideUnitCircle()
    {
        // The square root spreads the points evenly over the disc. A draw of 0.25 gives a radius
        // of 0.5, the circle that holds a quarter of the area; without the root, points would
        // crowd the centre.
        double angle = UnseededRandom.value * Math.PI * 2, radius = Math.Sqrt(UnseededRandom.value);
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        // The velocity changes before the position uses it. From rest under a gravity of -10, a
        // step of 0.1 gives a speed of -1 and a drop of 0.1. The step is the battle's scaled time,
        // so shards slow down and stop with it.
        m_velocity += m_gravityForce * dt;
        m_position += m_velocity * dt;
        m_rotation += m_angularVelocity * dt;
        Transform.Position = m_position;
        Transform.Rotation = m_rotation;
        m_currentTime += dt;
        // The share of life spent, from 0 to 1. A duration of zero or less counts as finished,
        // which also avoids a division by zero. At 0.5 of 2 seconds k is 0.25, and a scale going
        // from 1 to 0 stands at 0.75.
        float k = m_desctructionDuration > 0f ? Math.Clamp(m_currentTime / m_desctructionDuration, 0f, 1f) : 1f;
        float from = m_config?.initialScale ?? 1f, to = m_config?.finishScale ?? 0f;
        Transform.LocalScale = Vector2.One * (from + (to - from) * k);
        // The last step is still placed and scaled before the shard is marked, so it ends exactly
        // at its finishing scale.
        if (k >= 1f) MarkDestroyed();
    }

    public override void OnAfterRecycle()
    {
        m_outlineMesh?.Clear();
        m_mainMesh?.Clear();
    }
}

/// <summary>
/// Shards have no counterpart entity in the simulation: each is born from one event and ends by its
/// own clock.
/// </summary>
public sealed class ShardsView : BaseVirtualView<VisualShard>
{
    public const string Template = "VisualShard";

    public override string rootName => "Shards";

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        m_eventsToken?.Add<ShardCreated>(OnShardCreated);
    }

    private void OnShardCreated(ShardCreated e)
    {
        // Low quality is checked for every event, so a change applies to the next shard while
        // those already flying finish normally.
        if (m_gameplayView == null || m_gameplayView.isLowQuality) return;
        var shard = InstantiateEntity(Template);
        shard.Init(m_gameplayView, e.part, e.shape, e.additionalVelocity);
    }
}
