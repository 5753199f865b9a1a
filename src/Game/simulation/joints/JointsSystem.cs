using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Helpers;

namespace Gameplay.Simulation;

/// <summary>
/// Turns the blueprint joints of a castle into joints between its parts, one per connection, and after
/// destruction makes the joints of cut parts again between the nearest surviving pieces.
/// Joints exist only in a physical simulation.
/// </summary>
public class JointsSystem : SharpEntitySystem<PhysicalJoint>
{
    public bool joinsIsAvailable => Enabled && simulation.simulationMode == GameplaySimulationMode.Physical;

    public void CreateJoints(IBlueprintBuilding blueprint, Identificator identificator, CastleGenerationMap map)
    {
        if (!joinsIsAvailable) return;
        foreach (var placed in blueprint.joints)
        {
            var joint = placed.blueprint;
            if (joint == null) continue;
            var kind = joint.jointType;
            var identity = identificator.InBlock(placed.blockId);
            foreach (var connection in joint.GetConnections())
            {
                var first = map.Get(connection.firstPart!, connection.firstBlockId ?? placed.blockId);
                var second = map.Get(connection.secondPart!, connection.secondBlockId ?? placed.blockId);
                if (first == null || second == null) continue;
                // Connection points are given in the first part's blueprint coordinates; the joint's own matrix plays no part.
                var p = MatrixHelper.MultiplyPoint(first.Value.localBlueprintToPart, connection.positionInFirstPart);
                CreateJoint(identity, first.Value.part, second.Value.part, kind, p, p);
            }
        }
    }

    public PhysicalJoint? CreateJoint(Identificator identificator, PhysicalPart firstPart, PhysicalPart secondPart, JointType jointType, Vector2 worldPoint) =>
        CreateJoint(identificator, firstPart, secondPart, jointType, worldPoint, worldPoint);

    public PhysicalJoint? CreateJoint(Identificator identificator, PhysicalPart firstPart, PhysicalPart secondPart, JointType jointType,
        Vector2 firstWorldPoint, Vector2 secondWorldPoint)
    {
        var joint = InstantiateEntity(m_spareJoints);
        if (joint == null) return null;
        var data = m_initialData ??= new PhysicalJoint.InitialJointData(simulation, identificator, firstPart, secondPart, jointType, firstWorldPoint, secondWorldPoint);
        data.simulation = simulation;
        data.identificator = identificator;
        data.firstPart = firstPart;
        data.secondPart = secondPart;
        data.jointType = jointType;
        data.firstWorldAnchor = firstWorldPoint;
        data.secondWorldAnchor = secondWorldPoint;
        joint.Init(data);
        return joint;
    }

    // Cut parts' joints are made again many times a fight. Joints that left the storage are made again
    // from these, and the start data is kept; a joint is taken again only from the reconnection after
    // the one that removed it, so whoever looked at it as it went still sees it gone.
    private readonly Stack<PhysicalJoint> m_spareJoints = new();
    private readonly List<PhysicalJoint> m_removedJoints = new();
    private PhysicalJoint.InitialJointData? m_initialData;

    protected override void DestroyEntity(PhysicalJoint entity)
    {
        entity.Detach();
        m_removedJoints.Add(entity);
    }

    /// <summary>Marks every live joint of the body destroyed and records what it held.</summary>
    public void CutJointsWithBodyToStorage(Engine.Physics.Rigidbody2D? body, HashSet<InstantConnectionInfo> storage, List<InstantConnectionInfo>? order = null)
    {
        foreach (var joint in m_entities)
        {
            if (joint.isDestroyed || !joint.Contains(body)) continue;
            joint.MarkDestroyed();
            var info = joint.GetInstantInfo();
            if (storage.Add(info)) order?.Add(info);
        }
    }

    public static float GetMinDistanceBetweenAabbs(PhysicalPart first, PhysicalPart second) =>
        MathHelper.DistanceBetweenRects(WorldBox(first), WorldBox(second));

    private static Rect WorldBox(PhysicalPart part)
    {
        var box = part.shape.CalculateTransformedAabb(part.Transform.LocalToWorldMatrix);
        return new Rect(box.min.X, box.min.Y, box.max.X - box.min.X, box.max.Y - box.min.Y);
    }

    private readonly HashSet<InstantConnectionInfo> m_cutRecords = new();
    private readonly List<InstantConnectionInfo> m_cutOrder = new();
    private readonly Dictionary<Engine.Physics.Rigidbody2D, int> m_changedBodies = new();
    private readonly List<(int part, int joint)> m_cutJoints = new();

    /// <summary>
    /// After a destructor step: cuts every joint of a changed part, removes the cut joints at once, and
    /// joins the nearest pieces again, in the order the joints were cut, when they are close enough.
    /// The joints are cut part by part in the order the parts changed, each part's in storage order;
    /// one walk over the joints finds them all.
    /// </summary>
    public void Reconnect(DestructionHistory history)
    {
        foreach (var removed in m_removedJoints) m_spareJoints.Push(removed);
        m_removedJoints.Clear();
        m_cutRecords.Clear();
        m_cutOrder.Clear();
        m_changedBodies.Clear();
        m_cutJoints.Clear();
        var changed = history.changedParts;
        for (int i = 0; i < changed.Count; i++)
            if (changed[i].body is { } body) m_changedBodies.TryAdd(body, i);
        if (m_changedBodies.Count > 0)
        {
            for (int j = 0; j < m_entities.Count; j++)
            {
                var joint = m_entities[j];
                if (joint.isDestroyed) continue;
                int first = Math.Min(ChangedIndex(joint.firstPart), ChangedIndex(joint.secondPart));
                if (first != int.MaxValue) m_cutJoints.Add((first, j));
            }
            m_cutJoints.Sort();
            foreach (var (_, j) in m_cutJoints)
            {
                var joint = m_entities[j];
                joint.MarkDestroyed();
                var info = joint.GetInstantInfo();
                if (m_cutRecords.Add(info)) m_cutOrder.Add(info);
            }
        }
        m_entities.RemoveDestroyed();
        float maxDistance = configs.Destruction.maxDistanceForJointReconnection;
        foreach (var r in m_cutOrder)
        {
            if (!PhysicalEntity.Exists(r.firstPart) || !PhysicalEntity.Exists(r.secondPart)) continue;
            if (history.IsDestroyed(r.firstPart!) || history.IsDestroyed(r.secondPart!)) continue;
            // Both pieces are looked up around the first anchor.
            var a = history.GetNearestPiece(r.firstPart!, r.firstWorldPosition);
            var b = history.GetNearestPiece(r.secondPart!, r.firstWorldPosition);
            var first = PhysicalEntity.Exists(a) ? a! : r.firstPart!;
            var second = PhysicalEntity.Exists(b) ? b! : r.secondPart!;
            if (!PhysicalEntity.Exists(first) || !PhysicalEntity.Exists(second)) continue;
            if (GetMinDistanceBetweenAabbs(first, second) > maxDistance) continue;
            CreateJoint(r.identificator, first, second, r.jointType, r.firstWorldPosition, r.secondWorldPosition);
        }
        m_cutOrder.Clear();
    }

    private int ChangedIndex(PhysicalPart? part) =>
        part?.body is { } body && m_changedBodies.TryGetValue(body, out int index) ? index : int.MaxValue;
}
