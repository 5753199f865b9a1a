using System.Numerics;
using Clipper2Lib;
using Engine.Rendering;
using Meshes;

namespace Shapes;

// Tessellation and the exports to meshes.
public sealed partial class Shape
{
    /// <summary>Fills all contours, open ones included, under the non-zero rule.</summary>
    private Tessellator Tesselate()
    {
        var contours = new Paths64(m_pathes.Count);
        foreach (var p in m_pathes)
        {
            if (p.Count == 0) continue;
            CheckRange(p);
            contours.Add(p.ToPath64());
        }
        var tessellator = new Tessellator();
        tessellator.Tessellate(contours);
        return tessellator;
    }

    /// <summary>
    /// Appends the filled shape as triangles (positions in world units, z 0); no uv and no colour
    /// is appended. Several shapes can be collected into one builder.
    /// </summary>
    public void ExportAsMeshBuilder(MeshBuilder meshBuilder, bool clearExisting)
    {
        if (clearExisting) meshBuilder.Clear();
        var tess = Tesselate();
        if (tess.VertexCount == 0) return;
        int baseIndex = meshBuilder.vertices.Count;
        foreach (var v in tess.Vertices) meshBuilder.vertices.Add(new Vector3(v.x / Casts.INT_SCALE, v.y / Casts.INT_SCALE, 0f));
        var triangles = meshBuilder.triangles;
        foreach (int e in tess.Elements) triangles.Add(e + baseIndex);
    }

    /// <summary>
    /// Appends a band of <paramref name="antialiasingWidth"/> along every contour, fading from the
    /// colour on the contour to transparent outside it: two vertices and two triangles per contour
    /// vertex, the last joining back to the first (open contours too). No uv is appended.
    /// </summary>
    public void ExportAntialiasingAsMeshBuilder(MeshBuilder meshBuilder, bool clearExisting, Color color, float antialiasingWidth)
    {
        if (clearExisting) meshBuilder.Clear();
        int baseIndex = meshBuilder.vertices.Count;
        var faded = color.WithAlpha(0f);
        var vertices = meshBuilder.vertices;
        var colors = meshBuilder.colors;
        foreach (var path in m_pathes)
        {
            var v = path.vertices;
            int n = v.Count;
            for (int k = 0; k < n; k++)
            {
                var normal = MathHelper.GetNormal(v, k, n, path.isClosed);
                vertices.Add(new Vector3(v[k], 0f));
                vertices.Add(new Vector3(v[k] + normal * antialiasingWidth, 0f));
                colors.Add(color);
                colors.Add(faded);
            }
            for (int k = 0; k < n; k++)
            {
                int i = baseIndex + 2 * k;
                int j = k + 1 < n ? baseIndex + 2 * (k + 1) : baseIndex;
                meshBuilder.AddTriangle(i, i + 1, j + 1);
                meshBuilder.AddTriangle(i, j + 1, j);
            }
            baseIndex += 2 * n;
        }
    }
}
