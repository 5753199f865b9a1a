/*
 * Checks the strip that LineRenderer bakes from its points, along with the bounds and the draw
 * list entry that depend on it. Each point gives two vertices, one on either side of the line at
 * half its width, and each segment joins two such pairs with two triangles.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    private static LineRenderer Line(params Vector2[] points)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        line.StartWidth = line.EndWidth = 0.2f;
        return line;
    }

    [Fact]
    public void AStraightLineIsAStripOfItsWidthWithColoursAlongIt()
    {
        var line = Line(new(0, 0), new(2, 0));
        line.StartColor = Color.Black;
        line.EndColor = Color.White;

        var mesh = line.BakeMesh();

        // The vertex on the left of the line's direction comes first in each pair; 0.1 is half the
        // width of 0.2.
        Assert.Equal([new(0, 0.1f, 0), new(0, -0.1f, 0), new(2, 0.1f, 0), new(2, -0.1f, 0)], mesh.Vertices);
        Assert.Equal(new Color32(0, 0, 0, 255), mesh.Colors[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.Colors[3]);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.Equal(new Bounds2D(new(0, -0.1f), new(2, 0.1f)), line.Bounds);
    }

    [Fact]
    public void CornersKeepTheWidthOfBothEdgesAndALoopCloses()
    {
        var line = Line(new(0, 0), new(2, 0), new(2, 2));
        // Index 2 is the left vertex of the middle point, (2, 0). The first edge's normal moves it
        // up by 0.1 and the second edge's moves it left by 0.1.
        var corner = line.BakeMesh().Vertices[2];
        // The outer corner of a right angle lies at half the width along both edges' normals.
        Assert.Equal(1.9f, corner.X, 4);
        Assert.Equal(0.1f, corner.Y, 4);

        line.Loop = true;
        // Closing needs one pair more than the 3 points, and the closing segment makes 3 segments
        // of 6 indices.
        Assert.Equal(4 * 2, line.BakeMesh().VertexCount);
        Assert.Equal(3 * 6, line.BakeMesh().Triangles.Length);
    }

    [Fact]
    public void LocalPointsFollowTheObjectAndFewerThanTwoDrawNothing()
    {
        var line = Line(new(0, 0), new(1, 0));
        line.UseWorldSpace = false;
        line.Transform.LocalPosition = new Vector2(5, 5);
        Assert.Equal(new Bounds2D(new(5, 4.9f), new(6, 5.1f)), line.Bounds);

        // A single point has no direction, so there are no bounds and the pipeline leaves the line
        // out.
        line.PositionCount = 1;
        Assert.Null(line.Bounds);
        var camera = new GameObject("cam").AddComponent<Camera>();
        Assert.DoesNotContain(line, RenderPipeline.CollectDrawList(camera));
    }
}
