using Currencies;

namespace Game.App.Config;

/// <summary>The shop catalog and the offers: prices in known currencies, free items that cannot be taken without end, offers on real-money items.</summary>
internal static class ShopValidator
{
    // What a tab depends on is the reward's own row; its pictures, blocks and stages do not matter here.
    private sealed class NoSources : global::Rewards.IRewardTemplateSources
    {
        public static readonly NoSources Instance = new();
        public global::Rewards.VisualRewardContainer? GetContainer(string? id) => null;
        public DynamicBlocks.Serialization.SerializedBlock? GetPresavedBlock(string? id) => null;
        public Stages? GetStage(int stage) => null;
        public IEnumerable<DynamicBlocks.Serialization.SerializedBlock?> GenerateBlocks(DynamicBlocks.Blocks.DynamicBlockGenerator.GenerationSettings settings, int count) => [];
    }

    public static void Check(ConfigData data, List<string> problems)
    {
        var storeIds = new HashSet<string>(StringComparer.Ordinal);
        var rewards = new Dictionary<string, Rewards>(StringComparer.Ordinal);
        foreach (var r in data.rewards) rewards.TryAdd(r.id ?? "", r);
        foreach (var r in data.storeItems)
        {
            string w = $"storeItems '{r.id}'";
            foreach (var c in r.ingamePrice?.currencies ?? [])
                if (!Enum.IsDefined(c.currency)) problems.Add($"{w}.ingamePrice: {(int)c.currency} is not a currency");
            bool inGame = string.IsNullOrEmpty(r.storeItemId);
            bool free = r.ingamePrice?.currencies?.All(c => c.value == 0) ?? true;
            // A free item is granted once per cooldown; without one it could be taken again and again.
            if (inGame && free && (r.cooldown?.secondsValue ?? 0f) <= 0f) problems.Add($"{w}: a free item needs a cooldown");
            if (!inGame && !storeIds.Add(r.storeItemId)) problems.Add($"{w}.storeItemId: '{r.storeItemId}' is sold by two items");
            // An item that no tab lists is sold to nobody (its offer's card, too, would be missing).
            if (rewards.TryGetValue(r.rewardId ?? "", out var reward)
                && !Shop.ShopItems.CategoriesOf(r.onFavoriteTab, new global::Rewards.RewardTemplate(reward, null, NoSources.Instance)).Any())
                problems.Add($"{w}: no shop tab lists it (put it on the favourites tab)");
        }
        foreach (var r in data.offers)
        {
            // An offer sells a real-money item: an in-game item has no store id to link it by.
            if (string.IsNullOrEmpty(r.storeItemId)) problems.Add($"offers '{r.id}'.storeItemId is empty");
            if ((r.offerDuration?.secondsValue ?? 0f) <= 0f) problems.Add($"offers '{r.id}'.offerDuration must be above 0 (the offer would never be active)");
        }
    }
}
