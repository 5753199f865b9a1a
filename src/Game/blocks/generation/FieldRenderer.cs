using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace DynamicBlocks.Generation;

/// <summary>
/// Draws a 10×10 grid of coloured squares centred on its object, one per cell of the generation
/// field; every other square is a shade transparent so neighbouring cells of one colour stay apart.
/// </summary>
public sealed class FieldRenderer : Component
{
    private const int Side = FieldHelper.squareSize;

    [SerializeField] private float m_alphaGrid = 0.99f;
    private Vector3[] m_vertices = [];
    private Color[] m_colors = [];
    private int[] m_triangles = [];
    private Vector2 m_size = Vector2.One;
    private MeshFilter? m_filter;

    public float alphaGrid => m_alphaGrid;

    /// <summary>The rectangle the grid fills; a new size moves the squares and keeps their colours.</summary>
    public Vector2 size
    {
        get => m_size;
        set
        {
            if (m_size == value) return;
            m_size = value;
            if (m_vertices.Length == 0) return;
            PlaceVertices();
            MarkDirty();
        }
    }

    public IReadOnlyList<Vector3> vertices => m_vertices;
    public IReadOnlyList<Color> colors => m_colors;
    public IReadOnlyList<int> triangles => m_triangles;

    protected override void Awake() => BuildVertices();

    /// <summary>Colours every square by its cell, row by row.</summary>
    public void Fill(Func<int, int, Color> color)
    {
        BuildVertices();
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++) Paint(x, y, color(x, y));
        MarkDirty();
    }

    public void SetColor(int x, int y, Color color)
    {
        if (x < 0 || x >= Side || y < 0 || y >= Side) return;
        BuildVertices();
        Paint(x, y, color);
        MarkDirty();
    }

    /// <summary>Hands the squares to the mesh that draws them.</summary>
    public void MarkDirty()
    {
        if (m_vertices.Length == 0) return;
        m_filter ??= GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        if (GameObject.GetComponent<MeshRenderer>() == null) GameObject.AddComponent<MeshRenderer>();
        var mesh = m_filter.SharedMesh ??= new Mesh { Name = "Field" };
        mesh.Clear();
        mesh.SetVertices(m_vertices);
        mesh.SetColors(m_colors);
        mesh.SetTriangles(m_triangles, 0);
        mesh.RecalculateBounds();
    }

    private static bool IsGridSquare(int x, int y) => (x + y) % 2 == 0;

    private void Paint(int x, int y, Color color)
    {
        if (IsGridSquare(x, y)) color = color.WithAlpha(m_alphaGrid);
        int first = y * 40 + x * 4;
        for (int k = 0; k < 4; k++) m_colors[first + k] = color;
    }

    private void BuildVertices()
    {
        if (m_vertices.Length != 0) return;
        m_vertices = new Vector3[Side * Side * 4];
        m_colors = new Color[m_vertices.Length];
        m_triangles = new int[Side * Side * 6];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                int first = y * 40 + x * 4;
                var color = IsGridSquare(x, y) ? Color.White.WithAlpha(m_alphaGrid) : Color.White;
                for (int k = 0; k < 4; k++) m_colors[first + k] = color;
                int t = (y * Side + x) * 6;
                m_triangles[t] = first;
                m_triangles[t + 1] = first + 1;
                m_triangles[t + 2] = first + 2;
                m_triangles[t + 3] = first;
                m_triangles[t + 4] = first + 2;
                m_triangles[t + 5] = first + 3;
            }
        PlaceVertices();
    }

    // Corners of square (x, y) in order: lower left, upper left, upper right, lower right.
    private void PlaceVertices()
    {
        var step = m_size / Side;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                var min = (new Vector2(x, y) / Side - new Vector2(0.5f)) * m_size;
                int first = y * 40 + x * 4;
                m_vertices[first] = new Vector3(min, 0);
                m_vertices[first + 1] = new Vector3(min.X, min.Y + step.Y, 0);
                m_vertices[first + 2] = new Vector3(min + step, 0);
                m_vertices[first + 3] = new Vector3(min.X + step.X, min.Y, 0);
            }
    }
}
