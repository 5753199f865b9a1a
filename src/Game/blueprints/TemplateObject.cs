using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Objects;
using Engine.Serialization;
using Game.App.Config;

namespace Gameplay.Blueprints;

/// <summary>
/// The object an authored blueprint element sits on inside its designer-made template (a hand-made
/// block, a basement piece). Templates are stored data, never live scene objects, so each element
/// keeps its own local placement and the template root binds the parent links when it is read.
/// </summary>
public abstract class TemplateObject
{
    [SerializeField] protected string m_name = "";
    [SerializeField, JsonConverter(typeof(Vector2JsonConverter))] protected Vector2 m_localPosition;
    /// <summary>Degrees about the z axis, counter-clockwise.</summary>
    [SerializeField] protected float m_localRotation;
    [SerializeField, JsonConverter(typeof(Vector2JsonConverter))] protected Vector2 m_localScale = Vector2.One;

    private TemplateObject? m_parent;

    public string name { get => m_name; set => m_name = value ?? ""; }

    public TemplateObject? parent => m_parent;

    /// <summary>The top of the template this element belongs to (itself when it has no parent).</summary>
    public TemplateObject root
    {
        get
        {
            var node = this;
            while (node.m_parent != null) node = node.m_parent;
            return node;
        }
    }

    public Vector2 localPosition { get => m_localPosition; set => m_localPosition = value; }
    public float localRotation { get => m_localRotation; set => m_localRotation = value; }
    public Vector2 localScale { get => m_localScale; set => m_localScale = value; }

    public Matrix4x4 localMatrix => MatrixHelper.TRS(m_localPosition, m_localRotation, m_localScale);

    public Matrix4x4 localToWorldMatrix =>
        m_parent == null ? localMatrix : MatrixHelper.Compose(m_parent.localToWorldMatrix, localMatrix);

    public Matrix4x4 worldToLocalMatrix => MatrixHelper.Inverse(localToWorldMatrix);

    /// <summary>The world position; setting it moves the element within its parent.</summary>
    public Vector2 position
    {
        get => MatrixHelper.MultiplyPoint(localToWorldMatrix, Vector2.Zero);
        set => m_localPosition = m_parent == null ? value : MatrixHelper.MultiplyPoint(m_parent.worldToLocalMatrix, value);
    }

    /// <summary>The world z rotation in degrees, from 0 up to 360.</summary>
    public float rotation
    {
        get
        {
            var m = localToWorldMatrix;
            float degrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
            degrees %= 360f;
            if (degrees < 0f) degrees += 360f;
            return degrees >= 360f ? 0f : degrees;
        }
    }

    public void SetParent(TemplateObject? newParent) => m_parent = newParent;

    /// <summary>A world point in this element's own coordinates.</summary>
    public Vector2 InverseTransformPoint(Vector2 world) => MatrixHelper.MultiplyPoint(worldToLocalMatrix, world);

    public Vector2 TransformPoint(Vector2 local) => MatrixHelper.MultiplyPoint(localToWorldMatrix, local);
}
