/*
 * Checks the island graph in two forms: the serialized text with its nodes and links, and the live
 * graph, whose node types follow from who holds each castle. Tests build a LiveTopology straight
 * from Graph, or go through Island, which seats opponents on the nodes after the home, node 0. A
 * win changes types within the same live graph, so Kinds is read before and after it.
 */
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.Tests.Blocks;

namespace Game.Tests.Islands;

/// <summary>The stored graph text, the live graph and which castles the player can reach.</summary>
public sealed class TopologyTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly BattleServices m_services;

    /// <summary>
    /// Field initializers run before this body, so m_world.managers exists when the services are
    /// built from it.
    /// </summary>
    public TopologyTests() => m_services = new BattleServices(m_world.managers);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// A node's id is its place in the list, so node 2 lies at (20, -2). Links go in unchecked,
    /// which lets tests feed self-links and unknown ids.
    /// </summary>
    private static SerializedTopology Graph(int nodes, params (int a, int b)[] links) => new()
    {
        nodes = Enumerable.Range(0, nodes).Select(i => new SerializedTopology.Node { point = new SerializedTopology.Point { x = i * 10, y = -i } }).ToList(),
        links = links.Select(l => new SerializedTopology.Link { a = l.a, b = l.b }).ToList(),
    };

    /// <summary>
    /// A null id stays in the list and keeps its slot: "a", null, "c" fill nodes 1 and 3 and leave
    /// node 2 empty.
    /// </summary>
    private Island Island(SerializedTopology topology, params string?[] opponents) =>
        IslandFixture.Make(m_world.managers, m_services, opponents.Select(id => id == null ? null : IslandFixture.Opponent(m_world.config, id)).ToList(), topology: topology);

    private static AreaType[] Kinds(Island island) => island.topology.allNodes.Select(n => n.type).ToArray();

    [Fact]
    public void The_text_round_trips_and_ignores_other_keys()
    {
        var topology = SerializedTopology.FromJson("""{"nodes":[{"point":{"x":0,"y":-260}},{"point":{"x":-180,"y":40}}],"links":[{"a":0,"b":1}],"name":"x"}""");
        Assert.Equal([(0, -260), (-180, 40)], topology.nodes.Select(n => (n.point.x, n.point.y)));
        var again = SerializedTopology.FromJson(topology.ToJson());
        Assert.Equal((0, 1), (again.links[0].a, again.links[0].b));
        Assert.Equal(new System.Numerics.Vector2(-180, 40), new LiveTopology(again).GetNode(1)!.position);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"nodes":[{"point":{"x":0,"y":0}}]}""")]
    [InlineData("""{"links":[]}""")]
    [InlineData("""{"nodes":[],"links":[]}""")]
    [InlineData("""{"nodes":[null],"links":[]}""")]
    public void Text_without_both_lists_is_refused_not_thrown_at_run_time(string text)
    {
        // Both entry points must refuse the same texts: this one by a false result with a null
        // graph and a reason, FromJson by a FormatException.
        Assert.False(SerializedTopology.TryFromJson(text, out var topology, out var problem));
        Assert.Null(topology);
        Assert.NotEmpty(problem);
        Assert.Throws<FormatException>(() => SerializedTopology.FromJson(text));
    }

    [Fact]
    public void Self_links_and_links_to_no_node_are_dropped()
    {
        var live = new LiveTopology(Graph(3, (0, 0), (1, 7)));
        Assert.Empty(live.GetNode(0)!.neighbours);
        Assert.Empty(live.validLinks);
        // Node 0 is skipped because it is the player's home; the others have no link to it and
        // stay out of reach.
        Assert.All(live.allNodes.Skip(1), n => Assert.Equal(AreaType.FarOpponent, n.type));
    }

    [Fact]
    public void A_link_listed_twice_is_stored_twice_lower_id_first()
    {
        var live = new LiveTopology(Graph(3, (2, 1), (1, 2)));
        Assert.Equal(2, live.GetNode(1)!.neighbours.Count(n => n.id == 2));
        Assert.Equal(2, live.GetNode(2)!.neighbours.Count(n => n.id == 1));
    }

    [Fact]
    public void Opponents_next_to_the_player_s_land_are_in_reach_and_a_win_moves_the_frontier()
    {
        var island = Island(Graph(3, (0, 1), (1, 2)), "a", "b");
        Assert.Equal([AreaType.Player, AreaType.NearOpponent, AreaType.FarOpponent], Kinds(island));
        // Index 0 is the opponent on node 1, since the home takes no slot. Once node 1 is the
        // player's, link 1-2 brings node 2 into reach.
        island.GetOpponentBySparsedIndex(0)!.Сonquer();
        Assert.Equal([AreaType.Player, AreaType.Player, AreaType.NearOpponent], Kinds(island));
    }

    [Fact]
    public void An_empty_slot_carries_no_land_across_and_its_links_are_not_shown()
    {
        var island = Island(Graph(4, (0, 1), (1, 2), (2, 3)), "a", null, "c");
        Assert.Equal(2, island.opponentsCount);
        Assert.False(island.topology.GetNode(2)!.hasOpponent);
        Assert.Equal("c", island.topology.GetNode(3)!.opponent!.id);
        island.GetOpponentById("a")!.Сonquer();
        // Node 1 is now the player's, but the empty node 2 passes no reach on, so node 3 stays
        // far.
        Assert.Equal(AreaType.FarOpponent, island.topology.GetNode(3)!.type);
        // Links 1-2 and 2-3 touch the empty node 2 and drop out. The home stays among the valid
        // nodes although it has no opponent either.
        Assert.Equal([(0, 1)], island.topology.validLinks.Select(l => (l.first.id, l.second.id)));
        Assert.Equal([0, 1, 3], island.topology.validNodes.Select(n => n.id));
    }

    [Fact]
    public void The_home_takes_no_opponent_and_stays_the_player_s()
    {
        var island = Island(Graph(2, (0, 1)), "a");
        Assert.False(island.topology.SetOpponent(0, island.opponents[0]));
        Assert.False(island.topology.SetOpponent(5, island.opponents[0]));
        var home = island.topology.GetNode(0)!;
        home.type = AreaType.FarOpponent;
        Assert.Equal((AreaType.Player, false), (home.type, home.hasOpponent));
    }
}
