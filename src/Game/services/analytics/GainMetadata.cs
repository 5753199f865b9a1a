namespace Analytics;

/// <summary>Why something was granted, sent with every grant's analytics events.</summary>
[WireTextFallback("unknown")]
public enum RewardReason
{
    [WireText("unknown")] Unknown = 0,
    [WireText("debug")] Debug = 1,
    [WireText("timer")] IngamePurchaseWithTimer = 2,
    [WireText("ingame_purchase")] IngamePurchase = 3,
    [WireText("offer")] Offer = 6,
    [WireText("reward")] IslandReward = 7,
    [WireText("initial")] InitialReward = 8,
    [WireText("block_sell")] BlockSell = 9,
    [WireText("conversion")] Conversion = 10,
    [WireText("migration")] MigrationReward = 11,
    [WireText("quick_fight_box")] Box = 12,
    [WireText("island_final_reward")] IslandFinalReward = 13,
    [WireText("crown_hunt")] CrownHunt = 14,
}

/// <summary>How the box a grant came from was opened.</summary>
[WireTextFallback("unknown")]
public enum BoxOpenMethod
{
    Unknown = 0,
    [WireText("timer_finished")] TimerFinished = 1,
    [WireText("timer_skipped_hard")] TimerSkipped = 2,
    [WireText("opened_hard")] ForcedOpen = 3,
}

/// <summary>The context of one grant, for analytics; strings may be null or empty.</summary>
public readonly record struct GainMetadata(
    RewardReason reason,
    string? rewardId,
    string? ingameItemId,
    string? opponentId,
    int starBadges,
    BoxOpenMethod boxOpenMethod)
{
    public GainMetadata ChangeReason(RewardReason reason) => this with { reason = reason };

    public GainMetadata ChangeRewardId(string? rewardId) => this with { rewardId = rewardId };
}

/// <summary>Why currency was spent, sent with every spend's analytics events.</summary>
[WireTextFallback("unknown")]
public enum CurrencySpentReason
{
    [WireText("unknown")] Unknown = 0,
    [WireText("debug")] Debug = 1,
    [WireText("conversion")] Conversion = 2,
    [WireText("lives_refill")] LivesRefill = 3,
    [WireText("ingame_purchase")] IngamePurchase = 4,
    [WireText("block_upgrade")] BlockUpgrade = 5,
    [WireText("quick_fight_skip_opponent")] QuickFightSkipOpponent = 6,
    [WireText("quick_fight_box_skip_timer")] SkipTimerBox = 7,
    [WireText("quick_fight_box_open_timer")] OpenTimerBox = 8,
    [WireText("quick_fight_box_open_full")] OpenTimerBoxFull = 9,
}

/// <summary>The context of one spend, for analytics.</summary>
public readonly record struct SpentMetadata(CurrencySpentReason reason, string? rewardId, string? ingameItemId)
{
    public SpentMetadata ChangeReason(CurrencySpentReason reason) => this with { reason = reason };

    /// <summary>A grant made from this spend (a conversion, say): same ids, no opponent, no badges, open method unknown.</summary>
    public GainMetadata ToGainMetadata(RewardReason rewardReason) =>
        new(rewardReason, rewardId, ingameItemId, null, 0, BoxOpenMethod.Unknown);
}

/// <summary>The analytics group of a box or shop item.</summary>
[WireTextFallback("unknown")]
public enum StoreItemAnalyticGroup
{
    [WireText("unknown")] Unknown = 0,
    [WireText("common")] CommonBox = 1,
    [WireText("rare")] RareBox = 2,
    [WireText("legendary")] LegendaryBox = 3,
    [WireText("hard")] Hard = 4,
    [WireText("unknown")] Soft = 5,
    [WireText("quick_fight_common")] QuickFightCommon = 6,
    [WireText("quck_fight_rare")] QuickFightRare = 7,
    [WireText("crown_hunt")] CrownHunt = 8,
}
