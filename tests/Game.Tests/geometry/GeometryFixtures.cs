using System.Numerics;
using Shapes;
using Path = Shapes.Path;

namespace Game.Tests.Geometry;

/// <summary>Small shapes in world units shared by the geometry tests.</summary>
internal static class GeometryFixtures
{
    /// <summary>Counter-clockwise axis-aligned square with its minimum corner at (x, y).</summary>
    public static Vector2[] SquarePoints(float x, float y, float size) =>
        [new(x, y), new(x + size, y), new(x + size, y + size), new(x, y + size)];

    public static Shape Square(float x, float y, float size) => Shape.CreateFromVertices(SquarePoints(x, y, size), true);

    public static Shape UnitSquare() => Square(0, 0, 1);

    /// <summary>A square outline with a clockwise square hole.</summary>
    public static Shape Ring(float outer, float holeMin, float holeSize)
    {
        var hole = SquarePoints(holeMin, holeMin, holeSize).Reverse().ToArray();
        return Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, outer), hole });
    }

    public static Path PathOf(params (long X, long Y)[] points) =>
        new(points.Select(p => new IntegerPoint(p.X, p.Y)).ToList());

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
