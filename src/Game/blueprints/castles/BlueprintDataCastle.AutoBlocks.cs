using Engine.Objects;
using Game.App.Config;
using Randomization;

namespace Gameplay.Blueprints.Castles;

// Roofs and merlons: chosen by a generator seeded with the castle's stored seed, so one castle gets
// the same ones in the workshop preview, the castle picker and the battle.
public partial class BlueprintDataCastle
{
    /// <summary>A candidate cell for an automatic block and its current weight.</summary>
    public sealed class WeightedPosition
    {
        public Vector2Int position;
        public float weight;

        public WeightedPosition(Vector2Int position, float weight)
        {
            this.position = position;
            this.weight = weight;
        }
    }

    /// <summary>
    /// Tops of stacks, scanned column by column from the bottom up: the cell above a lone, in-bounds
    /// block with nothing on it is a merlon candidate, and also a roof candidate when nothing stands
    /// anywhere higher in that column.
    /// </summary>
    internal static void FindAutoBlockCandidates(int width, int height, Func<int, int, int> blocksCount, Func<int, int, bool> isOutOfBounds,
        List<WeightedPosition> roofCandidates, List<Vector2Int> merlonCandidates)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int count = blocksCount(x, y);
                if (count != 1 || isOutOfBounds(x, y)) continue;
                if (y + 1 < height && blocksCount(x, y + 1) > 0) continue;
                var top = new Vector2Int(x, y + 1);
                merlonCandidates.Add(top);
                bool overhang = false;
                for (int above = y + 2; above < height && !overhang; above++)
                    overhang = blocksCount(x, above) > 0;
                if (!overhang) roofCandidates.Add(new WeightedPosition(top, 0f));
            }
        }
    }

    /// <summary>The weight of a candidate at height y in a grid of height H, as the settings shape it.</summary>
    internal static float CandidateWeight(AutoBlocksSettings settings, int y, int gridHeight) =>
        settings.initialWeight + settings.altitudeWeight * (y + 1) + (gridHeight - settings.inverseAltitudeWeight + 1) * y;

    /// <summary>How many automatic blocks of a kind to place among that many candidates.</summary>
    internal static int AutoBlocksCount(AutoBlocksSettings settings, int candidates)
    {
        int n = (int)MathF.Round(settings.countPercent * candidates, MidpointRounding.ToEven);
        if (n < settings.minCount) n = settings.minCount;
        else if (n > settings.maxCount) n = settings.maxCount;
        return n;
    }

    /// <summary>
    /// Places roofs among the candidates and returns the weight map of every roof candidate, placed or
    /// not, which the merlons read. <paramref name="place"/> receives the cell and the drawn index into
    /// the available roofs.
    /// </summary>
    internal static Dictionary<Vector2Int, WeightedPosition> PlaceRoofs(List<WeightedPosition> candidates, List<Vector2Int> merlonCandidates,
        DeterministicRandom random, AutoBlocksSettings settings, int gridHeight, int availableCount, Action<Vector2Int, int> place)
    {
        var map = new Dictionary<Vector2Int, WeightedPosition>();
        if (candidates.Count == 0) return map;
        foreach (var candidate in candidates)
        {
            candidate.weight = CandidateWeight(settings, candidate.position.y, gridHeight);
            map[candidate.position] = candidate;
        }
        random.Shuffle(candidates);
        PlaceWeighted(candidates, map, random, AutoBlocksCount(settings, candidates.Count), settings.neighboringRoofWeightRatio, availableCount, (position, index) =>
        {
            place(position, index);
            merlonCandidates.Remove(position);
        });
        return map;
    }

    /// <summary>Places merlons; a candidate beside a roof candidate weighs less (or more) by the neighbouring-roof ratio, once per side.</summary>
    internal static void PlaceMerlons(List<Vector2Int> merlonCandidates, DeterministicRandom random, Dictionary<Vector2Int, WeightedPosition> roofsMap,
        AutoBlocksSettings settings, int gridHeight, int availableCount, Action<Vector2Int, int> place)
    {
        if (merlonCandidates.Count == 0) return;
        var map = new Dictionary<Vector2Int, WeightedPosition>();
        var candidates = new List<WeightedPosition>(merlonCandidates.Count);
        foreach (var position in merlonCandidates)
        {
            float weight = CandidateWeight(settings, position.y, gridHeight);
            if (roofsMap.ContainsKey(new Vector2Int(position.x - 1, position.y))) weight *= settings.neighboringRoofWeightRatio;
            if (roofsMap.ContainsKey(new Vector2Int(position.x + 1, position.y))) weight *= settings.neighboringRoofWeightRatio;
            var candidate = new WeightedPosition(position, weight);
            map[position] = candidate;
            candidates.Add(candidate);
        }
        random.Shuffle(candidates);
        PlaceWeighted(candidates, map, random, AutoBlocksCount(settings, candidates.Count), settings.neighboringMerlonWeightRatio, availableCount, (position, index) =>
        {
            place(position, index);
            merlonCandidates.Remove(position);
        });
    }

    private static void PlaceWeighted(List<WeightedPosition> candidates, Dictionary<Vector2Int, WeightedPosition> map, DeterministicRandom random,
        int count, float neighbourRatio, int availableCount, Action<Vector2Int, int> place)
    {
        for (int handled = 0; handled < count && candidates.Count > 0; handled++)
        {
            var (candidate, index) = random.WeightedRandom(candidates, c => c.weight);
            // Every remaining candidate weighs nothing: no cell is wanted any more, so the kind is done.
            if (candidate == null || index < 0) return;
            int blockIndex = random.Range(0, availableCount);
            place(candidate.position, blockIndex);
            candidates.RemoveAt(index);
            var position = candidate.position;
            if (map.TryGetValue(new Vector2Int(position.x - 1, position.y), out var left)) left.weight *= neighbourRatio;
            if (map.TryGetValue(new Vector2Int(position.x + 1, position.y), out var right)) right.weight *= neighbourRatio;
        }
    }
}
