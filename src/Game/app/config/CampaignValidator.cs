/*
 * Reads an already parsed ConfigData and appends a message to the caller's list for each broken
 * rule it finds; nothing is returned and the data is not changed. A section that is null counts as
 * empty and a null row is skipped, so the pass goes on to report later problems. Order matters at
 * the start: the topologies are parsed into a dictionary first, because the island loop looks its
 * graph up there. Stages runs as one step of Check and uses the same island array, whose length
 * bounds the island numbers.
 */
using Game.IslandsMap;

namespace Game.App.Config;

/// <summary>
/// The campaign's sections checked as a whole: islands, their topologies and opponents, rewards by
/// wins, stages, feature unlocks, lives and the initial resources. Everything the islands model and
/// the progress read at run time is here made a validation error instead of a gap or a crash.
/// </summary>
internal static class CampaignValidator
{
    public static void Check(ConfigData data, List<string> problems)
    {
        var islands = data.islands ?? [];
        if (islands.Length == 0) problems.Add("section 'islands' needs at least one island (the campaign has no island to show otherwise)");
        var topologies = new Dictionary<string, SerializedTopology>(StringComparer.Ordinal);
        foreach (var record in data.mapTopology ?? [])
        {
            if (record == null) continue;
            if (!SerializedTopology.TryFromJson(record.data, out var topology, out var problem))
            {
                // A graph that cannot be parsed stays out of the dictionary, so an island naming
                // it gets no node count check and no second message.
                problems.Add($"mapTopology '{record.id}'.data: {problem}");
                continue;
            }
            topologies[record.id] = topology!;
            for (int i = 0; i < topology!.links.Count; i++)
            {
                var link = topology.links[i];
                // Links hold node positions, so with 4 nodes the ends run from 0 to 3: (0, 3)
                // passes, while (1, 1) and (2, 4) are reported.
                if (link.a == link.b || link.a < 0 || link.b < 0 || link.a >= topology.nodes.Count || link.b >= topology.nodes.Count)
                    problems.Add($"mapTopology '{record.id}'.data: link {i} ({link.a}, {link.b}) does not join two different nodes of the {topology.nodes.Count}");
            }
        }

        for (int i = 0; i < islands.Length; i++)
        {
            var island = islands[i];
            if (island == null) continue;
            string w = $"islands '{island.id}'";
            // The rewards below find their island by its place in the array, so an index that
            // differs from the place would make the two disagree about which island is meant.
            if (island.index != i) problems.Add($"{w}.index is {island.index}, not its place {i} in the list");
            if (string.IsNullOrEmpty(island.topologyId)) problems.Add($"{w}.topologyId is empty (an island needs its graph)");
            else if (topologies.TryGetValue(island.topologyId, out var topology))
            {
                // Each opponent takes a node and the home takes one more: 3 opponents need at
                // least 4 nodes, and spare nodes are accepted.
                int slots = island.opponentIds?.Count ?? 0;
                if (topology.nodes.Count < slots + 1)
                    problems.Add($"{w}: topology '{island.topologyId}' has {topology.nodes.Count} nodes, too few for the home and {slots} opponents");
            }
            if ((island.opponentIds?.Count ?? 0) == 0) problems.Add($"{w}.opponentIds is empty (an island without opponents cannot be fought)");
            // One opponent on two nodes would be beaten on one of them and stand on the other for ever.
            foreach (var twice in (island.opponentIds ?? []).Where(id => !string.IsNullOrEmpty(id)).GroupBy(id => id, StringComparer.Ordinal).Where(g => g.Count() > 1))
                problems.Add($"{w}.opponentIds lists '{twice.Key}' {twice.Count()} times (an opponent stands on one node)");
        }

        foreach (var o in data.opponents ?? [])
            if (o != null && string.IsNullOrEmpty(o.castleId)) problems.Add($"opponents '{o.id}'.castleId is empty (an opponent needs a pre-saved castle)");

        foreach (var r in data.islandsReward ?? [])
        {
            if (r == null) continue;
            string w = $"islandsReward '{r.id}'";
            if (string.IsNullOrEmpty(r.rewardId)) problems.Add($"{w}.rewardId is empty");
            // Island numbers count from 1 here, so number 1 is islands[0]. The continue keeps a
            // number out of range from indexing the array below.
            if (r.islandIndexHumanReadable < 1 || r.islandIndexHumanReadable > islands.Length)
            {
                problems.Add($"{w}.islandIndexHumanReadable {r.islandIndexHumanReadable} names no island (1 to {islands.Length})");
                continue;
            }
            // A null island or one without opponents counts 0, so any winsCount on it is reported;
            // with 5 opponents, 1 to 5 pass.
            int count = islands[r.islandIndexHumanReadable - 1]?.opponentIds?.Count ?? 0;
            if (r.winsCount < 1 || r.winsCount > count)
                problems.Add($"{w}.winsCount {r.winsCount} cannot be reached on island {r.islandIndexHumanReadable} (1 to its {count} opponents)");
        }

        Stages(data, islands, problems);

        // Zero is accepted for all three values, unlike in the rewards: with 3 islands, island 0
        // to 3 passes and 4 is reported. Wins and stage have no upper bound here.
        foreach (var f in data.featuresUnlock ?? [])
            if (f != null && (f.islandIndexHumanReadable < 0 || f.islandIndexHumanReadable > islands.Length || f.winsCount < 0 || f.startStage < 0))
                problems.Add($"featuresUnlock '{f.id}': island {f.islandIndexHumanReadable}, wins {f.winsCount} or stage {f.startStage} is outside the campaign");

        foreach (var l in data.lives ?? [])
            if (l != null && l.maxLivesCount < 1) problems.Add($"lives.maxLivesCount is {l.maxLivesCount}; a player needs at least one life");

        // Only the first settings row is looked at; an absent or empty section adds no problem
        // here.
        var settings = data.settings?.FirstOrDefault();
        if (settings != null && string.IsNullOrEmpty(settings.initialResources))
            problems.Add("settings.initialResources is empty (a new player is granted nothing)");
    }

    // The progress walks the stage rows in order, so they must start at the campaign's start and never go back.
    private static void Stages(ConfigData data, Islands[] islands, List<string> problems)
    {
        var stages = data.stages ?? [];
        if (stages.Length == 0)
        {
            problems.Add("section 'stages' needs at least one stage");
            // Leaving here keeps stages[0] below from being read on an empty array.
            return;
        }
        if (stages[0] is { } first && (first.islandIndexHumanReadable != 1 || first.winsCount != 0))
            problems.Add($"stages '{first.id}' must start the campaign (island 1, 0 wins)");
        for (int k = 0; k < stages.Length; k++)
        {
            var s = stages[k];
            if (s == null) continue;
            if (s.islandIndexHumanReadable < 1 || s.islandIndexHumanReadable > islands.Length)
                problems.Add($"stages '{s.id}'.islandIndexHumanReadable {s.islandIndexHumanReadable} names no island (1 to {islands.Length})");
            // Rows are compared as (island, wins) pairs with the row just before and must strictly
            // rise: (1, 2) then (2, 0) passes, (1, 2) then (1, 2) is reported. After a null row
            // there is nothing to compare with, so the check is skipped.
            if (k > 0 && stages[k - 1] is { } p
                && (s.islandIndexHumanReadable < p.islandIndexHumanReadable || (s.islandIndexHumanReadable == p.islandIndexHumanReadable && s.winsCount <= p.winsCount)))
                problems.Add($"stages '{s.id}' does not come after '{p.id}' in the campaign (island {s.islandIndexHumanReadable}, {s.winsCount} wins)");
        }
    }
}
