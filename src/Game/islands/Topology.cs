/*
 * Turns stored island graphs into live ones that tell which opponents the player can attack now.
 * SerializedTopology parses and checks the text, IslandTopologiesCache keeps the parsed graphs by
 * id, and LiveTopology builds its own nodes from one of them, so wins on an island never alter the
 * stored graph. A node's id is its position in the stored list; links and opponent assignments
 * both refer to it. After a change through SetOpponent, RebuildAvailability has to run, because
 * SetOpponent by itself leaves an unbeaten opponent marked as far.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Platform;
using Game.App.Config;
using Game.Battle.Modes;

namespace Game.IslandsMap;

/// <summary>What a node of an island is to the player: their own land, an opponent they can attack, or one further away.</summary>
public enum AreaType
{
    Player = 0,
    /// <summary>
    /// Set by RebuildAvailability on an unbeaten opponent that a valid link joins to a Player node.
    /// </summary>
    NearOpponent = 1,
    FarOpponent = 2,
}

/// <summary>An island graph as the configuration stores it: node 0 is the player's home, node k + 1 carries opponent k.</summary>
public sealed class SerializedTopology
{
    public sealed class Point
    {
        public int x;
        public int y;
    }

    public sealed class Node
    {
        public Point point = new();
    }

    public sealed class Link
    {
        /// <summary>
        /// Both ends are positions in the node list. Parsing does not check their range; the
        /// LiveTopology constructor drops links that name no node.
        /// </summary>
        public int a;
        public int b;
    }

    /// <summary>
    /// The order carries meaning: moving an entry changes its id, and with it the links and the
    /// opponent that belong to it.
    /// </summary>
    public List<Node> nodes = new();
    public List<Link> links = new();

    /// <exception cref="FormatException">The text is not JSON, or lacks the node or link list.</exception>
    public static SerializedTopology FromJson(string? text) =>
        TryFromJson(text, out var topology, out var problem) ? topology! : throw new FormatException(problem);

    /// <summary>The topology of the text, or why the text holds none: not JSON, or without both lists.</summary>
    public static bool TryFromJson(string? text, out SerializedTopology? topology, out string problem)
    {
        topology = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the topology text is empty";
            return false;
        }
        try
        {
            // This first pass looks only for the two lists. Both fields start as empty lists, so
            // after deserializing, a missing list could not be told from an empty one.
            using (var document = JsonDocument.Parse(text))
            {
                var root = document.RootElement;
                // The kind is tested first because TryGetProperty throws InvalidOperationException
                // on anything but an object, which the catch below does not handle.
                if (root.ValueKind != JsonValueKind.Object
                    || !root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array
                    || !root.TryGetProperty("links", out var links) || links.ValueKind != JsonValueKind.Array)
                {
                    problem = "the topology text needs a 'nodes' list and a 'links' list";
                    return false;
                }
            }
            topology = Engine.Serialization.Json.Deserialize<SerializedTopology>(text);
        }
        catch (JsonException ex)
        {
            problem = "the topology text is not readable JSON: " + ex.Message;
            return false;
        }
        // Explicit nulls in the lists get past the first pass and would otherwise fail later, when
        // LiveTopology reads the points and link ends.
        if (topology == null || topology.nodes.Any(n => n?.point == null) || topology.links.Any(l => l == null))
        {
            topology = null;
            problem = "the topology text has an empty node or link";
            return false;
        }
        if (topology.nodes.Count == 0)
        {
            topology = null;
            problem = "the topology has no nodes (node 0 is the player's home)";
            return false;
        }
        problem = "";
        return true;
    }

    public string ToJson() => Engine.Serialization.Json.Serialize(this);

    /// <summary>The home and <paramref name="opponents"/> nodes in a row, each linked to the one before.</summary>
    public static SerializedTopology Chain(int opponents)
    {
        var topology = new SerializedTopology();
        // The bound is inclusive because the home comes on top of the opponents: Chain(2) gives
        // nodes 0, 1 and 2 at y 0, 100 and 200, with links 0-1 and 1-2. Chain(0) is the home
        // alone.
        for (int i = 0; i <= opponents; i++)
        {
            topology.nodes.Add(new Node { point = new Point { x = 0, y = i * 100 } });
            if (i > 0) topology.links.Add(new Link { a = i - 1, b = i });
        }
        return topology;
    }
}

/// <summary>Every topology of the configuration, parsed once, by id.</summary>
public sealed class IslandTopologiesCache
{
    private readonly Dictionary<string, SerializedTopology> m_serializedTopologies = new(StringComparer.Ordinal);

    public IslandTopologiesCache(ConfigData config)
    {
        foreach (var record in config.mapTopology ?? [])
        {
            // When an id repeats, the last text that parses wins; a broken one does not displace
            // an earlier good one.
            if (record?.id == null) continue;
            // A broken text is a validation error of the shipped copy; a downloaded one leaves its islands without a graph.
            if (SerializedTopology.TryFromJson(record.data, out var topology, out var problem)) m_serializedTopologies[record.id] = topology!;
            else Log.Error($"Topology '{record.id}': {problem}");
        }
    }

    /// <summary>
    /// Callers get the cached object itself, so a change to it would reach every later caller with
    /// that id.
    /// </summary>
    public SerializedTopology? GetTopology(string? id) => id == null ? null : m_serializedTopologies.GetValueOrDefault(id);
}

/// <summary>An island's graph with the player's land worked out from its opponents and the wins.</summary>
public sealed class LiveTopology
{
    public interface INode
    {
        Vector2 position { get; }
        AreaType type { get; }
        bool isPlayerRoot { get; }
        int id { get; }
        IslandOpponent? opponent { get; }
        bool hasOpponent { get; }
        IReadOnlyList<INode> neighbours { get; }
    }

    public sealed class Node : INode
    {
        private readonly Vector2 m_position;
        private readonly bool m_isPlayerRoot;
        private AreaType m_type;
        private IslandOpponent? m_opponent;
        private bool m_hasOpponent;
        private readonly int m_id;
        /// <summary>
        /// Filled from both ends by the LiveTopology constructor, and includes nodes that have no
        /// opponent.
        /// </summary>
        internal readonly List<INode> m_neighbours = new();

        public Node(int id, Vector2 position)
        {
            m_id = id;
            m_position = position;
            m_isPlayerRoot = id == 0;
            m_type = m_isPlayerRoot ? AreaType.Player : AreaType.FarOpponent;
        }

        public Vector2 position => m_position;

        /// <summary>The root is always the player's.</summary>
        public AreaType type
        {
            get => m_type;
            set
            {
                if (!m_isPlayerRoot) m_type = value;
            }
        }

        public bool isPlayerRoot => m_isPlayerRoot;
        public int id => m_id;
        public IslandOpponent? opponent => m_opponent;
        public bool hasOpponent => m_hasOpponent;
        public IReadOnlyList<INode> neighbours => m_neighbours;
        /// <summary>
        /// A node without an opponent drops out of the valid nodes and takes its links along, so
        /// availability does not pass through it.
        /// </summary>
        public bool isValid => m_isPlayerRoot || m_hasOpponent;

        /// <summary>
        /// Writes the type field directly, past the setter's root check; LiveTopology.SetOpponent
        /// is what keeps the root out of here.
        /// </summary>
        internal void SetOpponent(IslandOpponent? opponent)
        {
            m_opponent = opponent;
            m_hasOpponent = opponent != null;
            m_type = opponent is { isConquered: true } ? AreaType.Player : AreaType.FarOpponent;
        }
    }

    /// <summary>
    /// Sorted, so nodes are enumerated by rising id.
    /// </summary>
    private readonly SortedDictionary<int, Node> m_nodes = new();
    private readonly List<(Node first, Node second)> m_links = new();

    public LiveTopology(SerializedTopology topology)
    {
        for (int i = 0; i < topology.nodes.Count; i++)
        {
            var point = topology.nodes[i].point;
            m_nodes[i] = new Node(i, new Vector2(point.x, point.y));
        }
        foreach (var link in topology.links)
        {
            if (link.a == link.b || !m_nodes.TryGetValue(link.a, out var a) || !m_nodes.TryGetValue(link.b, out var b)) continue;
            // The lower id goes first, so a link stored as 3-1 is kept as (1, 3).
            var (first, second) = a.id < b.id ? (a, b) : (b, a);
            m_links.Add((first, second));
            first.m_neighbours.Add(second);
            second.m_neighbours.Add(first);
        }
    }

    public IEnumerable<Node> allNodes => m_nodes.Values;

    public IEnumerable<Node> validNodes => m_nodes.Values.Where(n => n.isValid);

    /// <summary>
    /// Evaluated on each enumeration, so it follows opponents set since the last one.
    /// </summary>
    public IEnumerable<(Node first, Node second)> validLinks => m_links.Where(l => l.first.isValid && l.second.isValid);

    public Node? GetNode(int id) => m_nodes.GetValueOrDefault(id);

    /// <summary>False, changing nothing, for the root and for an id that names no node.</summary>
    public bool SetOpponent(int nodeId, IslandOpponent? opponent)
    {
        // A null opponent is accepted and empties the node, still returning true.
        if (nodeId == 0 || !m_nodes.TryGetValue(nodeId, out var node)) return false;
        node.SetOpponent(opponent);
        return true;
    }

    public bool SetInvalidOpponent(int nodeId) => SetOpponent(nodeId, null);

    /// <summary>
    /// One pass over the links is enough in any order, since only Player nodes make a neighbour
    /// near and the pass creates no new Player nodes. In the chain 0-1-2-3 with only 1 beaten, 2
    /// becomes near and 3 stays far.
    /// </summary>
    public void RebuildAvailability()
    {
        // Clears near marks from an earlier run, which the loop below would never take back.
        foreach (var node in m_nodes.Values)
            if (!node.isPlayerRoot && node.hasOpponent && node.type != AreaType.Player) node.type = AreaType.FarOpponent;
        foreach (var (first, second) in validLinks)
        {
            if (first.type != AreaType.Player && second.type == AreaType.Player && !first.isPlayerRoot) first.type = AreaType.NearOpponent;
            else if (first.type == AreaType.Player && second.type != AreaType.Player && !second.isPlayerRoot) second.type = AreaType.NearOpponent;
        }
    }
}
