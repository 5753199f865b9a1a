/*
 * Turns a form and a seed into the serialized description of one block. Generate draws the unit
 * cell, the structures and the texture angle from one shared random stream, so the order and
 * number of draws decide what a stored seed gives back. The chosen structures then feed the search
 * for joints and the downward cast that seats the unit, and Serialize writes the result. Parts are
 * stored in the order CollectParts gives, and joints and anchors point at them by index. Both the
 * filled constructor and deserialization end in BindElements, which puts the child objects under
 * the form.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using DynamicBlocks.Serialization;
using DynamicBlocks.Structures;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Gameplay.Blueprints;
using Helpers;
using Randomization;
using VModules.GameConfiguration;

namespace DynamicBlocks.Forms;

/// <summary>The cells of a form in which a unit may stand; a unit takes 0.3 × 0.3 of its cell.</summary>
public class UnitsPlacements : BlueprintGrid
{
    public UnitsPlacements() { }

    public UnitsPlacements(int width, int height) : base("", width, height) { }

    private static readonly Color s_cyan = new(0f, 1f, 1f, 1f);

    public override Color unselectedGizmosColor => s_cyan;
    public override Color selectedGizmosColor => s_cyan;
    /// <summary>
    /// The same 0.3 as the sides of Form.unitSize. The two are separate values, so changing one
    /// means changing the other to keep them equal.
    /// </summary>
    public override float cellSize => 0.3f;
}

/// <summary>
/// A hand-made template of a generated block: its cells, the parts every block of it has, the
/// points neighbours attach to, the cells a unit may take, and the optional structures. Generating
/// from it is seeded, so a stored seed always gives back the same block.
/// </summary>
public class Form : TemplateObject, IIdentifiable, IJsonOnDeserialized, IJsonOnSerializing
{
    /// <summary>Crossing points of centre lines closer than this become one joint.</summary>
    public const float connectionClusterDistance = 0.1f;

    /// <summary>The size of a unit standing in a cell.</summary>
    public static readonly Vector2 unitSize = new(0.3f, 0.3f);

    [SerializeField] private string m_id = "";
    [SerializeField] private BlueprintGrid m_grid = new();
    [SerializeField] private UnitsPlacements m_unitsPlacements = new();
    /// <summary>
    /// The order matters: candidates are drawn in list order, so reordering the structures can
    /// change the block that an already stored seed produces.
    /// </summary>
    [SerializeField] private List<Structure> m_structures = new();
    /// <summary>
    /// These parts take the first indexes in a stored form, ahead of the parts of any structure,
    /// and anchors are bound against this array.
    /// </summary>
    [SerializeField] private BlueprintPart[] m_parts = [];
    [SerializeField] private BlueprintAnchor[] m_anchors = [];

    public Form() { }

    /// <summary>
    /// Keeps the caller's arrays as they are and copies only the structures into a new list.
    /// Anchors are not bound here, so each one must already know its part.
    /// </summary>
    public Form(string id, BlueprintGrid grid, UnitsPlacements unitsPlacements, BlueprintPart[] parts, BlueprintAnchor[] anchors, IEnumerable<Structure> structures)
    {
        m_id = id;
        m_name = id;
        m_grid = grid;
        m_unitsPlacements = unitsPlacements;
        m_parts = parts;
        m_anchors = anchors;
        m_structures = structures.ToList();
        BindElements(bindReferences: false);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        // An explicit null in the JSON overwrites a field's initializer, so the empty defaults are
        // put back before BindElements walks through them.
        m_grid ??= new BlueprintGrid();
        m_unitsPlacements ??= new UnitsPlacements();
        m_structures ??= new List<Structure>();
        m_parts ??= [];
        m_anchors ??= [];
        BindElements(bindReferences: true);
    }

    void IJsonOnSerializing.OnSerializing()
    {
        // Brings each anchor's index in line with the current order of the parts before writing,
        // because Bind finds the part again from this array after loading.
        foreach (var anchor in m_anchors) anchor.RefreshIndex(m_parts);
    }

    /// <summary>
    /// Needs every field to be non-null. Anchors are bound to their parts only after loading, when
    /// they do not yet hold a reference.
    /// </summary>
    private void BindElements(bool bindReferences)
    {
        m_grid.SetParent(this);
        m_unitsPlacements.SetParent(this);
        foreach (var structure in m_structures) structure.SetParent(this);
        foreach (var part in m_parts) part.SetParent(this);
        foreach (var anchor in m_anchors)
        {
            anchor.SetParent(this);
            if (bindReferences) anchor.Bind(m_parts);
        }
    }

    public string id => m_id;
    public BlueprintGrid grid => m_grid;
    public UnitsPlacements unitsPlacements => m_unitsPlacements;
    public IReadOnlyList<Structure> structures => m_structures;
    public IReadOnlyList<BlueprintPart> parts => m_parts;
    public IReadOnlyList<BlueprintAnchor> anchors => m_anchors;

    /// <summary>A complete form (with shapes) from the seed: the unit cell, structures, joints, texture matrix and unit offset.</summary>
    public SerializedForm Generate(int seed, bool hasUnit, int structuresHealth, int formHealth, bool withoutShapes)
    {
        // The draws run in a fixed order: unit cell, structures, texture angle. Adding, removing
        // or swapping a draw changes every later result for seeds already stored.
        var random = new DeterministicRandom(seed);
        Vector2Int? unitCell = hasUnit ? ChooseUnitCell(random) : null;
        // The unit cell is drawn before this exit, so the short and the full form of one seed
        // agree on it.
        if (withoutShapes) return SerializeWithoutShapes(seed, unitCell, structuresHealth, formHealth);

        var structures = SelectStructures(random, unitCell, structuresHealth);
        var clusters = FindConnectionClusters(structures, connectionClusterDistance);
        var blockMatrix = GenerateBlockMatrix(random);
        float unitOffset = unitCell is { } cell ? GetDownCastOffset(structures, cell, unitSize) : 0f;
        return Serialize(seed, structures, clusters, unitCell, unitOffset, blockMatrix, structuresHealth, formHealth);
    }

    /// <summary>The full form again, with shapes, from a stored one.</summary>
    public SerializedForm Regenerate(SerializedForm form) =>
        Generate(form.seed, form.unitPlacement?.hasValue ?? false, form.structuresHealth, form.formHealth, withoutShapes: false);

    /// <summary>
    /// Leaves the grid, parts, joints, anchors and matrix unset. The seed, both health values and
    /// whether there is a unit are what Regenerate needs to build the rest; the vertical offset
    /// stays 0 until Serialize fills it in.
    /// </summary>
    public SerializedForm SerializeWithoutShapes(int seed, Vector2Int? unitCell, int structuresHealth, int formHealth) => new()
    {
        id = m_id,
        seed = seed,
        structuresHealth = structuresHealth,
        formHealth = formHealth,
        unitPlacement = new SerializedUnitPlacement
        {
            hasValue = unitCell.HasValue,
            cellPosition = unitCell ?? default,
            verticalOffset = 0f,
        },
    };

    // One draw: the n-th set cell of the placements grid, counted column by column.
    private Vector2Int? ChooseUnitCell(DeterministicRandom random)
    {
        // With set cells (0,0), (0,2) and (1,1) and n = 2, the walk passes the first two, bringing
        // n to 0, and returns (1,1) moved by the grid's position.
        int n = random.Range(0, m_unitsPlacements.GetEnabledFlagsCount());
        for (int x = 0; x < m_unitsPlacements.width; x++)
            for (int y = 0; y < m_unitsPlacements.height; y++)
            {
                if (!m_unitsPlacements.GetFlag(x, y)) continue;
                if (n == 0) return m_unitsPlacements.position + new Vector2Int(x, y);
                n--;
            }
        // Reached when no cell is set; the block then gets no unit placement.
        return null;
    }

    /// <summary>
    /// Spends the budget on structures, the costliest first; within one cost, structures over cells
    /// that fewer chosen structures take are likelier.
    /// </summary>
    public List<Structure> SelectStructures(DeterministicRandom random, Vector2Int? unitCell, int budget)
    {
        var candidates = new List<Structure>();
        foreach (var structure in m_structures)
        {
            // A structure over the unit's cell would take its place, so it is dropped before any
            // draw.
            if (unitCell is { } cell && structure.Covers(cell)) continue;
            // One holding condition is enough, and a structure without conditions is never a
            // candidate.
            if (structure.conditions.Any(IsHolding)) candidates.Add(structure);
        }

        // Grouping keeps the list order inside each cost, which the seeded draws rely on. With a
        // budget of 10 and one structure each at costs 6, 4 and 3, the 6 and the 4 are taken and
        // nothing is left for the 3.
        var groups = candidates.GroupBy(s => s.health).OrderByDescending(g => g.Key).Select(g => (health: g.Key, list: g.ToList())).ToList();
        var used = new UsedCells(m_grid);
        var result = new List<Structure>();
        int remaining = budget;
        var intersections = new List<int>();
        foreach (var (health, group) in groups)
        {
            // A group of cost 0 leaves the budget untouched, so its members keep being drawn until
            // the group is empty.
            while (group.Count > 0 && remaining >= health)
            {
                // Recounted before each draw, since the last pick changed the used cells and
                // removing it shifted the indexes that tie this list to the group.
                intersections.Clear();
                int most = 0;
                foreach (var structure in group)
                {
                    int n = used.GetIntersections(structure);
                    intersections.Add(n);
                    most = Math.Max(most, n);
                }
                // Overlap counts of 0, 2 and 3 give weights 4, 2 and 1. The added 1 keeps the most
                // overlapping structure possible.
                var (picked, index) = random.WeightedRandom(group, (_, i) => most - intersections[i] + 1);
                // A failed draw ends only this cost group; cheaper groups still get their turn.
                if (picked == null || index < 0) break;
                used.Add(picked);
                result.Add(picked);
                group.RemoveAt(index);
                remaining -= health;
            }
        }
        return result;
    }

    /// <summary>
    /// A condition lacking either grid does not hold. Both tests must pass: no form cell under the
    /// outside grid, and form cells under all of the inside grid.
    /// </summary>
    private bool IsHolding(Structure.Condition condition) =>
        condition.outside != null && condition.inside != null &&
        !IBlueprintGridHelper.HasIntersections(m_grid, condition.outside) &&
        IBlueprintGridHelper.AllIntersections(condition.inside, m_grid);

    /// <summary>The form's parts, then the parts of each structure in order: the order of the stored parts.</summary>
    public List<BlueprintPart> CollectParts(IEnumerable<Structure> structures)
    {
        var parts = new List<BlueprintPart>(m_parts);
        foreach (var structure in structures) parts.AddRange(structure.parts);
        return parts;
    }

    /// <summary>A joint wherever centre lines of two parts cross; crossings close to each other make one joint.</summary>
    public List<ConnectionCluster> FindConnectionClusters(IEnumerable<Structure> structures, float maxDistance)
    {
        var parts = CollectParts(structures);
        // Entries start with hasData false, so a part skipped below for lack of mesh data is
        // recognised later without another lookup.
        var lines = new (Vector2 start, Vector2 end, bool hasData, bool valid)[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var data = parts[i].precalculatedMeshesData;
            if (data == null) continue;
            var line = data.centerLine;
            // Centre lines are moved to world space because parts of the form and of different
            // structures each have their own local space.
            var matrix = parts[i].localToWorldMatrix;
            lines[i] = (MatrixHelper.MultiplyPoint(matrix, line.start), MatrixHelper.MultiplyPoint(matrix, line.end), true, line.isValid);
        }

        var clusters = new List<ConnectionCluster>();
        for (int i = 0; i < parts.Count; i++)
        {
            if (!lines[i].hasData)
            {
                Log.Error("Invalid precalculated mesh data", this);
                continue;
            }
            // Starting at i + 1 visits each pair once and never pairs a part with itself. A part
            // without data is logged again for each earlier part that has data.
            for (int j = i + 1; j < parts.Count; j++)
            {
                if (!lines[j].hasData)
                {
                    Log.Error("Invalid precalculated mesh data", this);
                    continue;
                }
                if (!lines[i].valid || !lines[j].valid) continue;
                if (MathHelper.LineSegementsIntersect(lines[i].start, lines[i].end, lines[j].start, lines[j].end, out var crossing, false))
                    clusters.Add(new ConnectionCluster(parts[i], parts[j], crossing));
            }
        }

        MergeClusters(clusters, maxDistance);
        return clusters;
    }

    /// <summary>Folds every later cluster whose centre is near an earlier one into it, until nothing merges.</summary>
    public static void MergeClusters(List<ConnectionCluster> clusters, float maxDistance)
    {
        float maxSquared = maxDistance * maxDistance;
        bool merged;
        // A merge moves a centre and can bring another cluster into reach. Take centres at 0, 0.08
        // and 0.12, two parts each and a limit of 0.1: 0.12 is too far at first, 0.08 merges and
        // moves the centre to 0.04, and the next pass takes in 0.12. Each repeated pass has
        // removed a cluster, so the loop ends.
        do
        {
            merged = false;
            for (int i = 0; i < clusters.Count; i++)
                for (int j = clusters.Count - 1; j > i; j--)
                {
                    if (Vector2.DistanceSquared(clusters[i].center, clusters[j].center) > maxSquared) continue;
                    clusters[i].Add(clusters[j]);
                    clusters.RemoveAt(j);
                    merged = true;
                }
        }
        while (merged);
    }

    /// <summary>Maps the form's own parts, turned by a random angle, onto the unit square for texturing.</summary>
    public Matrix4x4 GenerateBlockMatrix(DeterministicRandom random)
    {
        float angle = random.Range(0f, 360f);
        var rotation = MatrixHelper.TRS(Vector2.Zero, angle, Vector2.One);
        Vector2 min = default, max = default;
        // The first part sets the bounds outright; starting from zero would stretch the box to the
        // origin.
        for (int i = 0; i < m_parts.Length; i++)
        {
            var box = m_parts[i].shape.CalculateTransformedAabb(MatrixHelper.Compose(rotation, m_parts[i].localToWorldMatrix));
            min = i == 0 ? box.min : Vector2.Min(min, box.min);
            max = i == 0 ? box.max : Vector2.Max(max, box.max);
        }
        // A turned box from (-2, 1) to (3, 5) is moved by (2, -1) and scaled by 1/5 and 1/4, so
        // its far corner lands on (1, 1). Structure parts are not measured and may map outside the
        // unit square.
        var scale = Matrix4x4.CreateScale(1f / (max.X - min.X), 1f / (max.Y - min.Y), 0f);
        var translation = Matrix4x4.CreateTranslation(-min.X, -min.Y, 0f);
        return MatrixHelper.Compose(scale, MatrixHelper.Compose(translation, rotation));
    }

    /// <summary>How far the unit drops from its cell centre onto the highest part surface below it (0 or negative).</summary>
    public float GetDownCastOffset(IEnumerable<Structure> structures, Vector2Int unitCell, Vector2 size)
    {
        var start = new Vector2(unitCell.x + 0.5f, unitCell.y + 0.5f);
        var bottom = new Vector2(start.X, 0f);
        // The cast begins at height 0, which acts as the floor: for cell (2, 3) the start is 3.5
        // high, a surface at 3.1 gives -0.4 and no hit gives -3.5.
        var cast = bottom;
        float halfWidth = size.X / 2f;
        DownCast(m_parts, start, bottom, size.X, ref cast);
        foreach (var structure in structures)
        {
            var grid = structure.grid;
            var p = grid.position;
            // Skips structures whose grid lies wholly to one side of the unit or above its centre,
            // sparing a test of each part.
            if (start.X + halfWidth < p.x || start.X - halfWidth > p.x + grid.width || start.Y < p.y) continue;
            DownCast(structure.parts, start, bottom, size.X, ref cast);
        }
        return cast.Y - start.Y;
    }

    /// <summary>
    /// Raises cast to the highest hit found and never lowers it, so the calls for the form and for
    /// each structure add up to one result.
    /// </summary>
    private static void DownCast(IReadOnlyList<BlueprintPart> parts, Vector2 start, Vector2 bottom, float width, ref Vector2 cast)
    {
        float halfWidth = width / 2f;
        foreach (var part in parts)
        {
            var toWorld = part.localToWorldMatrix;
            var box = part.shape.CalculateTransformedAabb(toWorld);
            if (start.X + halfWidth < box.min.X || start.X - halfWidth > box.max.X || start.Y < box.min.Y) continue;
            // Shapes are tested in their own space, so the line goes into local space and the hit
            // comes back to world space, where heights can be compared.
            var toLocal = MatrixHelper.Inverse(toWorld);
            var localStart = MatrixHelper.MultiplyPoint(toLocal, start);
            var localBottom = MatrixHelper.MultiplyPoint(toLocal, bottom);
            if (part.shape.GetIntersectionSegment(localStart, localBottom - localStart) is not { } crossing) continue;
            var hit = MatrixHelper.MultiplyPoint(toWorld, crossing.min);
            if (hit.Y <= start.Y) cast.Y = Math.Max(cast.Y, hit.Y);
        }
    }

    private SerializedForm Serialize(int seed, List<Structure> structures, List<ConnectionCluster> clusters, Vector2Int? unitCell,
        float unitOffset, Matrix4x4 blockMatrix, int structuresHealth, int formHealth)
    {
        var form = SerializeWithoutShapes(seed, unitCell, structuresHealth, formHealth);
        form.grid = m_grid.Serialize();
        form.blockMatrix = blockMatrix;
        form.unitPlacement!.verticalOffset = unitOffset;

        var parts = CollectParts(structures);
        // Keyed by reference, so two parts with equal contents keep separate indexes. The clusters
        // must come from these same structures, or looking up their parts fails.
        var partsMap = new Dictionary<BlueprintPart, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < parts.Count; i++) partsMap[parts[i]] = i;
        form.parts = parts.Select(p => p.Serialize()).ToArray();
        form.joints = clusters.Select(c => c.Serialize(partsMap)).ToArray();

        var anchors = new List<SerializedAnchor>(m_anchors.Length);
        foreach (var anchor in m_anchors)
        {
            // An anchor with no part, or with one that is not among the stored parts, is left out
            // because it would have no index to point at.
            if (anchor.connectedPartComponent is not { } part || !partsMap.TryGetValue(part, out int index)) continue;
            anchors.Add(new SerializedAnchor { worldPosition = anchor.position, partIndex = index });
        }
        form.anchors = anchors.ToArray();
        return form;
    }

    public override string ToString() => $"Form '{m_id}'";

    /// <summary>How many chosen structures take each form cell.</summary>
    public sealed class UsedCells
    {
        private readonly int m_width;
        private readonly int m_height;
        private readonly int[,] m_usedCells;

        public UsedCells(IBlueprintGrid formGrid)
        {
            m_width = formGrid.width;
            m_height = formGrid.height;
            m_usedCells = new int[m_width, m_height];
        }

        public void Add(Structure structure) => Visit(structure, (x, y) => m_usedCells[x, y]++);

        /// <summary>
        /// Sums the counts under the structure's cells, so a cell already taken by two structures
        /// adds 2.
        /// </summary>
        public int GetIntersections(Structure structure)
        {
            int sum = 0;
            Visit(structure, (x, y) => sum += m_usedCells[x, y]);
            return sum;
        }

        private void Visit(Structure structure, Action<int, int> visit)
        {
            var grid = structure.grid;
            var offset = structure.originOffset;
            for (int x = 0; x < grid.width; x++)
                for (int y = 0; y < grid.height; y++)
                {
                    if (!grid.GetFlag(x, y)) continue;
                    int fx = x + offset.x, fy = y + offset.y;
                    // Cells hanging outside the form are ignored, so overlap out there does not
                    // make a structure less likely.
                    if (fx < 0 || fy < 0 || fx >= m_width || fy >= m_height) continue;
                    visit(fx, fy);
                }
        }
    }

    /// <summary>Parts whose centre lines cross at one place, joined there.</summary>
    public sealed class ConnectionCluster
    {
        private Vector2 m_center;
        private readonly List<BlueprintPart> m_parts = new();
        /// <summary>
        /// Rejects duplicates by reference, while the list beside it keeps the order of adding,
        /// which fixes the order of the stored indexes.
        /// </summary>
        private readonly HashSet<BlueprintPart> m_partsSet = new(ReferenceEqualityComparer.Instance);

        public ConnectionCluster(BlueprintPart first, BlueprintPart second, Vector2 center)
        {
            m_center = center;
            AddPart(first);
            AddPart(second);
        }

        public Vector2 center => m_center;
        public IReadOnlyList<BlueprintPart> parts => m_parts;

        /// <summary>Takes the other's parts; the centre moves to the mean weighted by each side's part count.</summary>
        public void Add(ConnectionCluster other)
        {
            // Both counts are read before any part is added. A part on both sides weighs in both
            // counts but is kept once.
            int n = m_parts.Count, m = other.m_parts.Count;
            m_center = (m_center * n + other.m_center * m) / (n + m);
            foreach (var part in other.m_parts) AddPart(part);
        }

        private void AddPart(BlueprintPart part)
        {
            if (m_partsSet.Add(part)) m_parts.Add(part);
        }

        public SerializedJoint Serialize(IReadOnlyDictionary<BlueprintPart, int> partsMap) => new()
        {
            worldPosition = m_center,
            partIndices = m_parts.Select(p => partsMap[p]).ToArray(),
        };
    }
}
