namespace Game.IslandsMap.Areas;

/// <summary>The last drawn territories of an island: the three finished vertex streams and the state they show.</summary>
public readonly record struct AreaCache(AreaCache.Key key, VertexStreamCache polygons, VertexStreamCache nearBorders, VertexStreamCache farBorders)
{
    /// <summary>An island and the kind of each of its valid nodes (far nodes are the ones in neither mask).</summary>
    public readonly record struct Key(bool isValid, string? islandId, ulong m_playerOpponentsMask, ulong m_nearOpponentsMask)
    {
        public static Key Invalid => default;

        public Key(Island island) : this(island.id, island.topology) { }

        public Key(string islandId, LiveTopology topology) : this(islandId, topology.validNodes.Select(n => (n.id, n.type))) { }

        public Key(string islandId, IReadOnlyList<TopologyNode> topology) : this(islandId, topology.Select(n => (n.id, n.type))) { }

        public Key(string islandId, IEnumerable<(int id, AreaType type)> validNodes) : this(islandId, validNodes.ToList()) { }

        private Key(string islandId, List<(int id, AreaType type)> nodes)
            : this(true, islandId, Mask(nodes, AreaType.Player), Mask(nodes, AreaType.NearOpponent)) { }

        public bool IsDifferentIsland(Key other) => !(isValid && other.isValid) || islandId != other.islandId;

        public bool IsDifferentStateOfSameIsland(Key other) =>
            isValid && other.isValid && islandId == other.islandId
            && (m_playerOpponentsMask != other.m_playerOpponentsMask || m_nearOpponentsMask != other.m_nearOpponentsMask);

        private static ulong Mask(List<(int id, AreaType type)> nodes, AreaType kind)
        {
            ulong mask = 0;
            foreach (var (id, type) in nodes)
                if (type == kind) mask |= 1UL << (id % 64);
            return mask;
        }
    }
}

/// <summary>Where the territories' cache lives between map visits: the visual islands manager.</summary>
public interface IAreaCacheHolder
{
    AreaCache areaCache { get; set; }
}
