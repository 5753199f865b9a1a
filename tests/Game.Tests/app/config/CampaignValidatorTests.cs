using System.Text.Json.Nodes;
using Game.App.Config;
using Game.Tests.Core;

namespace Game.Tests.App.Config;

/// <summary>The campaign's sections of the shipped configuration, each broken in one way the islands and the progress would meet at run time.</summary>
public class CampaignValidatorTests
{
    private static readonly Dictionary<string, Action<JsonObject>> s_breaks = new()
    {
        ["no islands"] = root => root["islands"] = new JsonArray(),
        ["unknown topology"] = root => root["islands"]![1]!["topologyId"] = "Topology9",
        ["no topology"] = root => root["islands"]![1]!["topologyId"] = "",
        ["unknown opponent"] = root => root["islands"]![0]!["opponentIds"]![2] = "Opponent99",
        ["unknown final reward"] = root => root["islands"]![2]!["finalRewardId"] = "Treasure",
        ["unknown reward by wins"] = root => root["islandsReward"]![0]!["rewardId"] = "Treasure",
        ["empty reward by wins"] = root => root["islandsReward"]![0]!["rewardId"] = "",
        ["reward on no island"] = root => root["islandsReward"]![0]!["islandIndexHumanReadable"] = 9,
        ["reward beyond the wins"] = root => root["islandsReward"]![0]!["winsCount"] = 6,
        ["unknown feature"] = root => root["featuresUnlock"]![3]!["id"] = "Shops",
        ["topology not JSON"] = root => root["mapTopology"]![0]!["data"] = "{nodes: [",
        ["topology without links"] = root => root["mapTopology"]![0]!["data"] = "{\"nodes\":[{\"point\":{\"x\":0,\"y\":0}}]}",
        ["empty topology"] = root => root["mapTopology"]![0]!["data"] = "",
        ["link to no node"] = root => root["mapTopology"]![2]!["data"] =
            "{\"nodes\":[{\"point\":{\"x\":0,\"y\":0}},{\"point\":{\"x\":1,\"y\":1}},{\"point\":{\"x\":2,\"y\":2}},{\"point\":{\"x\":3,\"y\":3}},{\"point\":{\"x\":4,\"y\":4}},{\"point\":{\"x\":5,\"y\":5}}],\"links\":[{\"a\":0,\"b\":7}]}",
        ["too few nodes"] = root => root["mapTopology"]![3]!["data"] = "{\"nodes\":[{\"point\":{\"x\":0,\"y\":0}},{\"point\":{\"x\":1,\"y\":1}}],\"links\":[{\"a\":0,\"b\":1}]}",
        ["island out of place"] = root => root["islands"]![1]!["index"] = 4,
        ["stages out of order"] = root => root["stages"]![3]!["winsCount"] = 1,
        ["stage on no island"] = root => root["stages"]![15]!["islandIndexHumanReadable"] = 6,
        ["no initial resources"] = root => root["settings"]![0]!["initialResources"] = "",
        ["no lives"] = root => root["lives"]![0]!["maxLivesCount"] = 0,
        ["opponent without castle"] = root => root["opponents"]![4]!["castleId"] = "",
        ["opponent listed twice"] = root => root["islands"]![1]!["opponentIds"]![3] = "Opponent7",
    };

    public static TheoryData<string, string> Breaks() => new()
    {
        { "no islands", "section 'islands' needs at least one island" },
        { "unknown topology", "islands 'Island2'.topologyId: 'Topology9' names no record of 'mapTopology'" },
        { "no topology", "islands 'Island2'.topologyId is empty" },
        { "unknown opponent", "islands 'Island1'.opponentIds: 'Opponent99' names no record of 'opponents'" },
        { "unknown final reward", "islands 'Island3'.finalRewardId: 'Treasure' names no record of 'rewards'" },
        { "unknown reward by wins", "islandsReward 'Island1_Wins2'.rewardId: 'Treasure' names no record of 'rewards'" },
        { "empty reward by wins", "islandsReward 'Island1_Wins2'.rewardId is empty" },
        { "reward on no island", "islandsReward 'Island1_Wins2'.islandIndexHumanReadable 9 names no island (1 to 5)" },
        { "reward beyond the wins", "islandsReward 'Island1_Wins2'.winsCount 6 cannot be reached on island 1" },
        { "unknown feature", "section 'featuresUnlock': 'Shops' is not a feature" },
        { "topology not JSON", "mapTopology 'Topology1'.data: the topology text is not readable JSON" },
        { "topology without links", "mapTopology 'Topology1'.data: the topology text needs a 'nodes' list and a 'links' list" },
        { "empty topology", "mapTopology 'Topology1'.data: the topology text is empty" },
        { "link to no node", "mapTopology 'Topology3'.data: link 0 (0, 7) does not join two different nodes of the 6" },
        { "too few nodes", "islands 'Island4': topology 'Topology4' has 2 nodes, too few for the home and 5 opponents" },
        { "island out of place", "islands 'Island2'.index is 4, not its place 1 in the list" },
        { "stages out of order", "stages 'Stage3' does not come after 'Stage2' in the campaign" },
        { "stage on no island", "stages 'Stage15'.islandIndexHumanReadable 6 names no island (1 to 5)" },
        { "no initial resources", "settings.initialResources is empty" },
        { "no lives", "lives.maxLivesCount is 0" },
        { "opponent without castle", "opponents 'Opponent5'.castleId is empty" },
        { "opponent listed twice", "islands 'Island2'.opponentIds lists 'Opponent7' 2 times" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_campaign_fails_naming_the_problem(string broken, string problem)
    {
        using var log = new LogCapture();
        var root = ConfigText.Shipped();
        s_breaks[broken](root);

        var problems = ConfigValidator.Validate(root.ToJsonString());

        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_campaign_has_five_islands_each_with_a_graph_for_its_opponents()
    {
        var config = Engine.Serialization.Json.Deserialize<ConfigData>(ConfigWorld.ShippedText)!;
        Assert.True(config.islands.Length >= 5);
        foreach (var island in config.islands)
        {
            var topology = Game.IslandsMap.SerializedTopology.FromJson(config.mapTopology.Single(t => t.id == island.topologyId).data);
            Assert.True(topology.nodes.Count > island.opponentIds.Count, island.id);
        }
    }
}
