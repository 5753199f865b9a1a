using System.Numerics;
using Engine.Rendering;

namespace Meshes;

/// <summary>
/// A triangle mesh as four parallel lists. Nothing enforces equal lengths: a mesh may carry
/// positions without uvs or colours. Serializable so precalculated meshes can live in settings.
/// </summary>
[Serializable]
public sealed class MeshData
{
    public List<Vector3> vertices = new();
    public List<Vector2> uvs = new();
    public List<Color> colors = new();
    public List<int> triangles = new();

    public MeshData() { }

    public MeshData(MeshData other)
    {
        vertices = new List<Vector3>(other.vertices);
        uvs = new List<Vector2>(other.uvs);
        colors = new List<Color>(other.colors);
        triangles = new List<int>(other.triangles);
    }

    public void Clear()
    {
        vertices.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
    }
}
