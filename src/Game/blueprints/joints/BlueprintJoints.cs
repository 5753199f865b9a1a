using System.Numerics;
using System.Text.Json.Serialization;
using Clipper2Lib;
using Engine.Objects;
using Engine.Serialization;
using Shapes;

namespace Gameplay.Blueprints;

public enum JointType
{
    /// <summary>A hinge with a motor that pulls it back to its rest angle.</summary>
    Soft = 0,
    Fixed = 1,
}

/// <summary>A list of connections; the battle makes one physical joint per connection.</summary>
public interface IBlueprintJoint : IBlueprint
{
    JointType jointType { get; }
    IEnumerable<IJointConnection> GetConnections();
}

/// <summary>Two parts joined at a point given in the first part's coordinates; no block id stands for the joint's own block.</summary>
public interface IJointConnection
{
    IBlueprintPart? firstPart { get; }
    int? firstBlockId { get; }
    IBlueprintPart? secondPart { get; }
    int? secondBlockId { get; }
    Vector2 positionInFirstPart { get; }
}

/// <summary>A point at which a neighbouring block attaches, tied to one part.</summary>
public interface IBlueprintAnchor : IBlueprint
{
    Placed<IBlueprintPart> connectedPart { get; }
}

/// <summary>
/// A connection stored with a hand-made block template. Its parts are stored as indices into the
/// block's part list and bound to the parts when the template is read.
/// </summary>
public struct ComponentJointConnection : IJointConnection
{
    [SerializeField, JsonPropertyName("m_firstPart")] private int m_firstPartIndex;
    [SerializeField, JsonPropertyName("m_secondPart")] private int m_secondPartIndex;
    [SerializeField, JsonConverter(typeof(Game.App.Config.Vector2JsonConverter))] private Vector2 m_positionInFirstPart;
    [SerializeField] private int? m_firstBlockId;
    [SerializeField] private int? m_secondBlockId;

    private BlueprintPart? m_firstPart;
    private BlueprintPart? m_secondPart;

    public ComponentJointConnection(BlueprintPart? firstPart, BlueprintPart? secondPart, Vector2 positionInFirstPart)
    {
        m_firstPartIndex = m_secondPartIndex = -1;
        m_firstPart = firstPart;
        m_secondPart = secondPart;
        m_positionInFirstPart = positionInFirstPart;
        m_firstBlockId = null;
        m_secondBlockId = null;
    }

    /// <summary>Writing anything but an authored part stores none.</summary>
    public IBlueprintPart? firstPart { readonly get => m_firstPart; set => m_firstPart = value as BlueprintPart; }
    public IBlueprintPart? secondPart { readonly get => m_secondPart; set => m_secondPart = value as BlueprintPart; }
    public Vector2 positionInFirstPart { readonly get => m_positionInFirstPart; set => m_positionInFirstPart = value; }
    public int? firstBlockId { readonly get => m_firstBlockId; set => m_firstBlockId = value; }
    public int? secondBlockId { readonly get => m_secondBlockId; set => m_secondBlockId = value; }

    internal void Bind(IReadOnlyList<BlueprintPart> parts)
    {
        m_firstPart = PartAt(parts, m_firstPartIndex);
        m_secondPart = PartAt(parts, m_secondPartIndex);
    }

    internal void RefreshIndices(IReadOnlyList<BlueprintPart> parts)
    {
        m_firstPartIndex = IndexOf(parts, m_firstPart);
        m_secondPartIndex = IndexOf(parts, m_secondPart);
    }

    internal static BlueprintPart? PartAt(IReadOnlyList<BlueprintPart> parts, int index) => index >= 0 && index < parts.Count ? parts[index] : null;

    internal static int IndexOf(IReadOnlyList<BlueprintPart> parts, BlueprintPart? part)
    {
        if (part == null) return -1;
        for (int i = 0; i < parts.Count; i++) if (ReferenceEquals(parts[i], part)) return i;
        return -1;
    }
}

/// <summary>An authored joint of a hand-made block template.</summary>
public abstract class BlueprintJoint : TemplateObject, IBlueprintJoint
{
    [SerializeField] protected JointType m_jointType;

    public JointType jointType { get => m_jointType; set => m_jointType = value; }

    IEnumerable<IJointConnection> IBlueprintJoint.GetConnections() => GetConnections();

    public abstract string fixedIcon { get; }
    public abstract string hingeIcon { get; }

    public string gizmoIcon => m_jointType == JointType.Fixed ? fixedIcon : hingeIcon;

    public abstract IEnumerable<IJointConnection> GetConnections();

    /// <summary>Rebuilds the joint's connections from the geometry of its template (an authoring step).</summary>
    public abstract void Autoconnect();

    /// <summary>Binds the stored part references to the parts of the template that was read.</summary>
    internal abstract void Bind(IReadOnlyList<BlueprintPart> parts);

    /// <summary>Brings the stored part references up to date before the template is written.</summary>
    internal abstract void RefreshIndices(IReadOnlyList<BlueprintPart> parts);

    protected IReadOnlyList<BlueprintPart> TemplateParts() => (root as StaticBlueprintBlock)?.templateParts ?? [];
}

/// <summary>A joint between blocks' parts: for every pair of parts near it, the two ends of the strip where they meet.</summary>
public class BlueprintBlocksJoint : BlueprintJoint
{
    [SerializeField] private List<ComponentJointConnection> m_connections = new();
    [SerializeField] private float m_autoConnectRadius = 0.1f;

    public float autoConnectRadius { get => m_autoConnectRadius; set => m_autoConnectRadius = value; }

    public IReadOnlyList<ComponentJointConnection> connections => m_connections;

    public override string fixedIcon => "FixedJointBlock";
    public override string hingeIcon => "HingeJointBlock";

    public override IEnumerable<IJointConnection> GetConnections()
    {
        for (int i = 0; i < m_connections.Count; i++) yield return m_connections[i];
    }

    public override void Autoconnect()
    {
        var p = position;
        var circle = Shape.CreateFromCircle(p, m_autoConnectRadius, 16);
        var candidates = new List<BlueprintPart>();
        foreach (var part in TemplateParts())
        {
            var local = circle.Transformed(part.worldToLocalMatrix);
            if (!Overlaps(local.aabb, part.shape.aabb)) continue;
            if (local.CalculateIntersectionPoint(part.shape) == null) continue;
            candidates.Add(part);
        }
        m_connections.Clear();
        ConnectEachToEach(candidates);
    }

    public void ConnectEachToEach(IReadOnlyList<BlueprintPart> parts)
    {
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Connect2Parts(parts[i], parts[j]);
    }

    /// <summary>Adds two connections at the ends of the stretch where the parts come within twice the radius, or none.</summary>
    public void Connect2Parts(BlueprintPart firstPart, BlueprintPart secondPart)
    {
        float r = m_autoConnectRadius;
        var a0 = firstPart.shape.Transformed(firstPart.localToWorldMatrix);
        var b0 = secondPart.shape.Transformed(secondPart.localToWorldMatrix);
        var zone = a0.Outlined(r, JoinType.Round) & b0.Outlined(r, JoinType.Round);
        if (zone.centroid is not { } c) return;
        var a = a0 & zone;
        var b = b0 & zone;

        float theta = zone.Transformed(Matrix4x4.CreateTranslation(-c.X, -c.Y, 0f)).GetAngleToMaximumSideRatio(2, 10);
        var turn = TurnAbout(c, theta);
        var back = TurnAbout(c, -theta);
        var aBox = a.CalculateTransformedAabb(turn);
        var bBox = b.CalculateTransformedAabb(turn);
        // No ordering of lo and hi: parts that share no stretch still get both points.
        float lo = MathF.Max(aBox.min.X, bBox.min.X);
        float hi = MathF.Min(aBox.max.X, bBox.max.X);
        var p1 = MatrixHelper.MultiplyPoint(back, new Vector2(lo, c.Y));
        var p2 = MatrixHelper.MultiplyPoint(back, new Vector2(hi, c.Y));
        AddConnection(firstPart, secondPart, firstPart.InverseTransformPoint(p1));
        AddConnection(firstPart, secondPart, firstPart.InverseTransformPoint(p2));
    }

    public void AddConnection(BlueprintPart firstPart, BlueprintPart secondPart, Vector2 positionInFirstPart) =>
        m_connections.Add(new ComponentJointConnection(firstPart, secondPart, positionInFirstPart));

    internal override void Bind(IReadOnlyList<BlueprintPart> parts)
    {
        for (int i = 0; i < m_connections.Count; i++)
        {
            var connection = m_connections[i];
            connection.Bind(parts);
            m_connections[i] = connection;
        }
    }

    internal override void RefreshIndices(IReadOnlyList<BlueprintPart> parts)
    {
        for (int i = 0; i < m_connections.Count; i++)
        {
            var connection = m_connections[i];
            connection.RefreshIndices(parts);
            m_connections[i] = connection;
        }
    }

    private static Matrix4x4 TurnAbout(Vector2 c, float degrees) =>
        MatrixHelper.Compose(Matrix4x4.CreateTranslation(c.X, c.Y, 0f),
            MatrixHelper.Compose(MatrixHelper.TRS(Vector2.Zero, degrees, Vector2.One), Matrix4x4.CreateTranslation(-c.X, -c.Y, 0f)));

    private static bool Overlaps(Engine.Rendering.Rect a, Engine.Rendering.Rect b) =>
        a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;
}

/// <summary>A joint at one point: every pair of the parts under it is joined there.</summary>
public class BlueprintPartsJoint : BlueprintJoint
{
    [SerializeField, JsonPropertyName("m_connectedParts")] private List<int> m_connectedPartIndices = new();

    private List<BlueprintPart> m_connectedParts = new();

    public List<BlueprintPart> connectedParts => m_connectedParts;

    public override string fixedIcon => "FixedJoint";
    public override string hingeIcon => "HingeJoint";

    public override IEnumerable<IJointConnection> GetConnections()
    {
        int count = m_connectedParts.Count;
        var world = position;
        for (int i = 0; i < count; i++)
        {
            var first = m_connectedParts[i];
            var local = first.InverseTransformPoint(world);
            for (int j = i + 1; j < count; j++)
                yield return new ComponentJointConnection(first, m_connectedParts[j], local);
        }
    }

    public override void Autoconnect()
    {
        m_connectedParts.Clear();
        var world = position;
        foreach (var part in TemplateParts())
            if (part.shape.Contains(part.InverseTransformPoint(world))) m_connectedParts.Add(part);
    }

    internal override void Bind(IReadOnlyList<BlueprintPart> parts)
    {
        m_connectedParts = new List<BlueprintPart>();
        foreach (int index in m_connectedPartIndices)
            if (ComponentJointConnection.PartAt(parts, index) is { } part) m_connectedParts.Add(part);
    }

    internal override void RefreshIndices(IReadOnlyList<BlueprintPart> parts) =>
        m_connectedPartIndices = m_connectedParts.Select(p => ComponentJointConnection.IndexOf(parts, p)).ToList();
}

/// <summary>An authored anchor of a hand-made block template.</summary>
public class BlueprintAnchor : TemplateObject, IBlueprintAnchor
{
    [SerializeField, JsonPropertyName("m_connectedPart")] private int m_connectedPartIndex = -1;

    private BlueprintPart? m_connectedPart;

    public BlueprintPart? connectedPartComponent { get => m_connectedPart; set => m_connectedPart = value; }

    /// <summary>The tied part where its object stands; no part gives the identity and no blueprint.</summary>
    public Placed<IBlueprintPart> connectedPart =>
        new(m_connectedPart, m_connectedPart?.localToWorldMatrix ?? Matrix4x4.Identity, -1);

    /// <summary>Where the anchor lies inside its unit cell, each coordinate in [0, 1).</summary>
    public Vector2 GetInCellPosition()
    {
        var p = position;
        return new Vector2(p.X - MathF.Floor(p.X), p.Y - MathF.Floor(p.Y));
    }

    /// <summary>The cell side the anchor lies toward: 0 right, 1 bottom, 2 left, 3 top; the diagonal x = y goes left or top.</summary>
    public int GetRotation()
    {
        var p = GetInCellPosition();
        if (p.X > p.Y) return p.X + p.Y <= 1f ? 1 : 0;
        return p.X + p.Y > 1f ? 3 : 2;
    }

    public string gizmoIcon => GetRotation() switch
    {
        0 => "AnchorRight",
        1 => "AnchorBottom",
        2 => "AnchorLeft",
        _ => "AnchorTop",
    };

    public void Autoconnect() => Autoconnect((root as StaticBlueprintBlock)?.templateParts ?? []);

    /// <summary>Ties the anchor to the last of the parts that contains it, or to none.</summary>
    public void Autoconnect(IEnumerable<BlueprintPart> parts)
    {
        m_connectedPart = null;
        var world = position;
        foreach (var part in parts)
            if (part.shape.Contains(part.InverseTransformPoint(world))) m_connectedPart = part;
    }

    internal void Bind(IReadOnlyList<BlueprintPart> parts) => m_connectedPart = ComponentJointConnection.PartAt(parts, m_connectedPartIndex);

    internal void RefreshIndex(IReadOnlyList<BlueprintPart> parts) => m_connectedPartIndex = ComponentJointConnection.IndexOf(parts, m_connectedPart);
}
