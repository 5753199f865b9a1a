using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    private static Mesh Triangle()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new List<Vector2> { Vector2.Zero, Vector2.UnitX, Vector2.UnitY });
        return mesh;
    }

    [Fact]
    public void SetListsAreCopiesEvenWhenTheMeshKeepsItsArrays()
    {
        var mesh = Triangle();
        var uvs = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One };
        var triangles = new List<int> { 0, 1, 2 };
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(triangles, 0);
        var keptUvs = mesh.GetUVs(0);
        var keptTriangles = mesh.GetTriangles(0);

        // Rebuilt with lists of the same sizes: the mesh writes into its own arrays, and what the
        // caller changes afterwards does not reach it.
        uvs[2] = new Vector2(5, 5);
        triangles[0] = 2; triangles[2] = 0;
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(triangles, 0);
        uvs[2] = Vector2.Zero;
        triangles[1] = 0;

        Assert.Same(keptUvs, mesh.GetUVs(0));
        Assert.Same(keptTriangles, mesh.GetTriangles(0));
        Assert.Equal(new Vector2(5, 5), mesh.GetUVs(0)[2]);
        Assert.Equal([2, 1, 0], mesh.GetTriangles(0));

        // Its own array handed back (filled in place) is kept, and the version still moves.
        int version = mesh.Version;
        mesh.GetUVs(0)[0] = Vector2.One;
        mesh.SetUVs(0, mesh.GetUVs(0));
        Assert.Equal(Vector2.One, mesh.GetUVs(0)[0]);
        Assert.True(mesh.Version > version);

        // Another size gets a new array; a bad index is still refused.
        mesh.SetTriangles([0, 1, 2, 2, 1, 0], 0);
        Assert.Equal(6, mesh.GetTriangles(0).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3], 0));
    }
}
