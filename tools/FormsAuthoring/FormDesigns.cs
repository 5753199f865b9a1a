using System.Numerics;
using DynamicBlocks.Forms;
using DynamicBlocks.Structures;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Shapes;

namespace Tools.FormsAuthoring;

/// <summary>One authored part with the centre line its joints are found by, both in form space.</summary>
internal sealed record PartDesign(BlueprintPart part, Vector2 lineStart, Vector2 lineEnd);

/// <summary>
/// The block forms of the game. Every form is a frame of a floor and two posts that reach every
/// cell edge, so that the anchors on the edge halves all have a part; forms two cells high also
/// have a middle floor for their upper units. Structures add lintels, middle posts and corner braces. Centre lines run through the middle of each part
/// and reach into the parts it meets, so a joint forms wherever two parts touch.
/// </summary>
internal sealed class FormDesigns
{
    public const string triangulationPrefix = "Form.";
    private const float wall = 0.2f;
    private const float braceLength = 0.4f;
    private const float braceThickness = 0.08f;
    // A brace's line reaches this far from its centre, into the floor, post or lintel it leans on.
    private const float braceReach = 0.42f;
    // Lines of walls start this far inside the floor, so they cross the floor's line.
    private const float lineInset = 0.05f;
    private const float postReach = 0.15f;
    private const float anchorInset = 0.05f;

    private readonly List<PartDesign> m_parts = new();

    public IReadOnlyList<PartDesign> parts => m_parts;

    public List<Form> Build() =>
    [
        Single(),
        Tall(),
        Wide(),
        Square(),
    ];

    private Form Single()
    {
        const string id = "Single";
        var frame = Frame(id, 1, 1);
        return new Form(id, Grid(1, 1), Placements(1, 1, (0, 0)), frame.parts, frame.anchors,
        [
            Structure("Lintel", 1, 1, 40, [], [Lintel(id, "Lintel", 0f, 1f, 1f)]),
            // A brace fills the lower corner where a unit would stand, so it claims the cell.
            Structure("BraceLeft", 1, 1, 20, [(0, 0)], [Brace(id, "BraceLeft", new Vector2(wall, wall), 1, 1)]),
            Structure("BraceRight", 1, 1, 20, [(0, 0)], [Brace(id, "BraceRight", new Vector2(1f - wall, wall), -1, 1)]),
        ]);
    }

    private Form Tall()
    {
        const string id = "Tall";
        var frame = Frame(id, 1, 2);
        // The upper unit cell stands on the middle floor, so it is always there.
        return new Form(id, Grid(1, 2), Placements(1, 2, (0, 0), (0, 1)), [.. frame.parts, Beam(id, "MiddleFloor", 0f, 1f, 1f)], frame.anchors,
        [
            Structure("Lintel", 1, 2, 40, [], [Lintel(id, "Lintel", 0f, 1f, 2f)]),
            Structure("BraceLowLeft", 1, 2, 20, [(0, 0)], [Brace(id, "BraceLowLeft", new Vector2(wall, wall), 1, 1)]),
            Structure("BraceLowRight", 1, 2, 20, [(0, 0)], [Brace(id, "BraceLowRight", new Vector2(1f - wall, wall), -1, 1)]),
            Structure("BraceHighLeft", 1, 2, 20, [(0, 1)], [Brace(id, "BraceHighLeft", new Vector2(wall, 2f - wall), 1, -1)]),
            Structure("BraceHighRight", 1, 2, 20, [(0, 1)], [Brace(id, "BraceHighRight", new Vector2(1f - wall, 2f - wall), -1, -1)]),
        ]);
    }

    private Form Wide()
    {
        const string id = "Wide";
        var frame = Frame(id, 2, 1);
        return new Form(id, Grid(2, 1), Placements(2, 1, (0, 0), (1, 0)), frame.parts, frame.anchors,
        [
            Structure("MiddlePost", 2, 1, 40, [], [Post(id, "MiddlePost", 1f, 1f)]),
            Structure("LintelLeft", 2, 1, 20, [(0, 0)], [Lintel(id, "LintelLeft", 0f, 1.1f, 1f)]),
            Structure("LintelRight", 2, 1, 20, [(1, 0)], [Lintel(id, "LintelRight", 0.9f, 2f, 1f)]),
            Structure("BraceLeft", 2, 1, 20, [(0, 0)], [Brace(id, "BraceLeft", new Vector2(wall, wall), 1, 1)]),
            Structure("BraceRight", 2, 1, 20, [(1, 0)], [Brace(id, "BraceRight", new Vector2(2f - wall, wall), -1, 1)]),
        ]);
    }

    private Form Square()
    {
        const string id = "Square";
        var frame = Frame(id, 2, 2);
        return new Form(id, Grid(2, 2), Placements(2, 2, (0, 0), (1, 0), (0, 1), (1, 1)), [.. frame.parts, Beam(id, "MiddleFloor", 0f, 2f, 1f)], frame.anchors,
        [
            Structure("Lintel", 2, 2, 60, [], [Lintel(id, "Lintel", 0f, 2f, 2f)], insideAll: true),
            Structure("MiddlePost", 2, 2, 40, [], [Post(id, "MiddlePost", 1f, 1f - wall / 2f)]),
            Structure("BraceLowLeft", 2, 2, 20, [(0, 0)], [Brace(id, "BraceLowLeft", new Vector2(wall, wall), 1, 1)]),
            Structure("BraceLowRight", 2, 2, 20, [(1, 0)], [Brace(id, "BraceLowRight", new Vector2(2f - wall, wall), -1, 1)]),
            Structure("BraceHighLeft", 2, 2, 20, [(0, 1)], [Brace(id, "BraceHighLeft", new Vector2(wall, 2f - wall), 1, -1)]),
            Structure("BraceHighRight", 2, 2, 20, [(1, 1)], [Brace(id, "BraceHighRight", new Vector2(2f - wall, 2f - wall), -1, -1)]),
        ]);
    }

    /// <summary>The floor and the two posts, with two anchors on every outer cell edge.</summary>
    private (BlueprintPart[] parts, BlueprintAnchor[] anchors) Frame(string formId, int width, int height)
    {
        var floor = Part(formId, "Floor", new Vector2(width / 2f, wall / 2f), new Vector2(width, wall), 0f,
            new Vector2(0f, wall / 2f), new Vector2(width, wall / 2f));
        var left = Post(formId, "PostLeft", wall / 2f, height);
        var right = Post(formId, "PostRight", width - wall / 2f, height);

        // Anchors sit just inside their edge: the castle files an anchor under the cell its point
        // lies in, so one on the edge itself would land in the neighbour's cell and join nothing.
        var anchors = new List<BlueprintAnchor>();
        for (int x = 0; x < width; x++)
        {
            anchors.Add(Anchor(new Vector2(x + 0.25f, anchorInset), floor));
            anchors.Add(Anchor(new Vector2(x + 0.75f, anchorInset), floor));
        }
        for (int y = 0; y < height; y++)
            foreach (float dy in new[] { 0.25f, 0.75f })
            {
                anchors.Add(Anchor(new Vector2(anchorInset, y + dy), y + dy < wall ? floor : left));
                anchors.Add(Anchor(new Vector2(width - anchorInset, y + dy), y + dy < wall ? floor : right));
            }
        for (int x = 0; x < width; x++)
            foreach (float dx in new[] { 0.25f, 0.75f })
                anchors.Add(Anchor(new Vector2(x + dx, height - anchorInset), x + dx < width / 2f ? left : right));
        return ([floor, left, right], anchors.ToArray());
    }

    /// <summary>A post standing on the floor at the given centre x, up to the top; its line reaches past the top into a beam laid on it.</summary>
    private BlueprintPart Post(string formId, string name, float centerX, float top) =>
        Part(formId, name, new Vector2(centerX, (wall + top) / 2f), new Vector2(wall, top - wall), 0f,
            new Vector2(centerX, lineInset), new Vector2(centerX, top + postReach));

    /// <summary>A beam under the top at height <paramref name="top"/>, between x0 and x1, whose line reaches into the posts.</summary>
    private BlueprintPart Lintel(string formId, string name, float x0, float x1, float top) =>
        HorizontalBetweenPosts(formId, name, x0, x1, top - wall / 2f);

    /// <summary>A floor at height <paramref name="middle"/> between the posts.</summary>
    private BlueprintPart Beam(string formId, string name, float x0, float x1, float middle) =>
        HorizontalBetweenPosts(formId, name, x0, x1, middle);

    private BlueprintPart HorizontalBetweenPosts(string formId, string name, float x0, float x1, float y)
    {
        float left = x0 + wall, right = x1 - wall;
        return Part(formId, name, new Vector2((left + right) / 2f, y), new Vector2(right - left, wall), 0f,
            new Vector2(x0 + lineInset, y), new Vector2(x1 - lineInset, y));
    }

    /// <summary>A diagonal brace in the corner whose inner point is <paramref name="corner"/>, leaning into the cell by (sx, sy).</summary>
    private BlueprintPart Brace(string formId, string name, Vector2 corner, int sx, int sy)
    {
        var center = corner + new Vector2(0.175f * sx, 0.175f * sy);
        float angle = MathF.Atan2(-sy, sx) * (180f / MathF.PI);
        var along = new Vector2(sx, -sy) / MathF.Sqrt(2f);
        return Part(formId, name, center, new Vector2(braceLength, braceThickness), angle,
            center - along * braceReach, center + along * braceReach);
    }

    private BlueprintPart Part(string formId, string name, Vector2 center, Vector2 size, float angle, Vector2 lineStart, Vector2 lineEnd)
    {
        var shape = Shape.CreateFromRect(new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y));
        var part = new BlueprintPart(shape, default)
        {
            name = name,
            localPosition = center,
            localRotation = angle,
            triangulationCacheId = triangulationPrefix + formId + "." + name,
        };
        m_parts.Add(new PartDesign(part, lineStart, lineEnd));
        return part;
    }

    private static BlueprintAnchor Anchor(Vector2 position, BlueprintPart part) =>
        new() { name = "Anchor", localPosition = position, connectedPartComponent = part };

    private static BlueprintGrid Grid(int width, int height) => new("", width, height, fill: true);

    private static UnitsPlacements Placements(int width, int height, params (int x, int y)[] cells)
    {
        var grid = new UnitsPlacements(width, height);
        foreach (var (x, y) in cells) grid.SetFlag(x, y, true, false);
        return grid;
    }

    /// <summary>
    /// A structure at the form's origin taking the given cells. Its one condition asks that the form
    /// has no cell outside its own box and holds the structure's cell (or, with <paramref name="insideAll"/>, every cell).
    /// </summary>
    private static Structure Structure(string name, int width, int height, int health, (int x, int y)[] cells, BlueprintPart[] parts, bool insideAll = false)
    {
        var grid = new BlueprintGrid("", width, height);
        foreach (var (x, y) in cells) grid.SetFlag(x, y, true, false);
        var outside = new StructureMandatoryBoundaries(1, 1, exclude: false, fill: true) { localPosition = new Vector2(width, 0f) };
        var inside = new StructureMandatoryBoundaries(insideAll ? width : 1, insideAll ? height : 1, exclude: true, fill: true);
        if (!insideAll && cells.Length > 0) inside.localPosition = new Vector2(cells[0].x, cells[0].y);
        return new Structure(name, grid, parts, [new Structure.Condition(outside, inside)], health);
    }
}
