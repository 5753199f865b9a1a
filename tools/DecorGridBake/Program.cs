using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Game.IslandsMap.Decor;
using Shapes;

// Bakes the decor grid of an island preset: the sample points over its rectangle, flagged where its
// surface shape holds them. The input is a JSON document {"surface": [[[x, y], ...], ...], "rect":
// [xMin, yMin, xMax, yMax], "cellSize": 20}; the grid is written as JSON next to it, or to the
// second path given, at the map's spacing unless the document names another. The shipped presets'
// grids are baked the same way by the map when it first draws them.
const string usage = "usage: dotnet run --project tools/DecorGridBake -- SURFACE.json [GRID.json]";
if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(usage);
    return 0;
}
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine(usage);
    return 1;
}
var input = args[0];
var output = args.Length == 2 ? args[1] : System.IO.Path.ChangeExtension(input, null) + ".grid.json";
Source? source;
try
{
    source = Json.Deserialize<Source>(File.ReadAllText(input));
}
catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{input}: {e.Message}");
    return 2;
}
if (source?.surface is not { Count: > 0 } contours || source.rect is not { Length: 4 } r || r[2] <= r[0] || r[3] <= r[1] || source.cellSize <= 0)
{
    Console.Error.WriteLine($"{input}: a surface, a rectangle [xMin, yMin, xMax, yMax] of positive size and a positive cell size are needed.");
    return 2;
}
var shape = Shape.CreateFromVertices(contours.Select(c => (IReadOnlyCollection<Vector2>)c.Where(p => p.Length == 2).Select(p => new Vector2(p[0], p[1])).ToList()).ToList());
var grid = DecorGrid.Bake(shape, Rect.MinMaxRect(r[0], r[1], r[2], r[3]), source.cellSize);
File.WriteAllText(output, Json.Serialize(grid, indented: true));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{output}: {grid.cellsCount.x} x {grid.cellsCount.y} points, {grid.flags.Count(f => f)} on the surface"));
return 0;

public sealed class Source
{
    public List<List<float[]>>? surface;
    public float[]? rect;
    // The map's own spacing: a grid baked at another one would not fit the decor the map sizes by it.
    public float cellSize = Game.IslandsMap.Map.VisualIslandsManager.DecorCellSize;
}
