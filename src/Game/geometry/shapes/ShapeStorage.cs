using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Shapes;

/// <summary>Holds one shape in the object's local space and gives it in world space through the object's transform.</summary>
public sealed class ShapeStorage : Component
{
    [SerializeField] private Shape m_shape = Shape.CreateFromRect(new Rect(0, 0, 1, 1));
    [SerializeField] private bool m_debugVisualize;
    [SerializeField] private Color m_debugColor = Color.White;
    private ShapeUI? m_debugShapeUI;
    private Color m_previousDebugColor;

    /// <summary>The stored shape object itself (no copy).</summary>
    public Shape localShape { get => m_shape; set => m_shape = value; }

    /// <summary>Reading gives a new shape in world space; writing stores the given one taken into local space.</summary>
    public Shape worldShape
    {
        get => m_shape.Transformed(Transform.LocalToWorldMatrix);
        set => m_shape = value.Transformed(Transform.WorldToLocalMatrix);
    }

    public bool inEditing { get; set; }

    /// <summary>Designer switches of a debug view; nothing at run time reads them.</summary>
    public bool debugVisualize { get => m_debugVisualize; set => m_debugVisualize = value; }
    public Color debugColor { get => m_debugColor; set => m_debugColor = value; }
    public ShapeUI? debugShapeUI { get => m_debugShapeUI; set => m_debugShapeUI = value; }
    public Color previousDebugColor { get => m_previousDebugColor; set => m_previousDebugColor = value; }

    /// <summary>The shape's edges in world space, for a debug view that listens to <see cref="ShapeDebugDraw"/>.</summary>
    public void DrawGizmos() => m_shape.DrawGizmos(m_debugColor, Transform.LocalToWorldMatrix);

}
