namespace Analytics;

/// <summary>Why something was granted, sent with every grant's analytics events.</summary>
public enum RewardReason
{
    Unknown = 0,
    Debug = 1,
    IngamePurchaseWithTimer = 2,
    IngamePurchase = 3,
    Offer = 6,
    IslandReward = 7,
    InitialReward = 8,
    BlockSell = 9,
    Conversion = 10,
    MigrationReward = 11,
    Box = 12,
    IslandFinalReward = 13,
    CrownHunt = 14,
}

public enum BoxOpenMethod
{
    Unknown = 0,
    TimerFinished = 1,
    TimerSkipped = 2,
    ForcedOpen = 3,
}

/// <summary>The context of one grant, for analytics.</summary>
public readonly record struct GainMetadata(
    RewardReason reason,
    string? rewardId,
    string? ingameItemId,
    string? opponentId,
    int starBadges,
    BoxOpenMethod boxOpenMethod);

/// <summary>Why currency was spent, sent with every spend's analytics events.</summary>
public enum CurrencySpentReason
{
    Unknown = 0,
    Debug = 1,
    Conversion = 2,
    LivesRefill = 3,
    IngamePurchase = 4,
    BlockUpgrade = 5,
    QuickFightSkipOpponent = 6,
    SkipTimerBox = 7,
    OpenTimerBox = 8,
    OpenTimerBoxFull = 9,
}

/// <summary>The context of one spend, for analytics.</summary>
public readonly record struct SpentMetadata(CurrencySpentReason reason, string? rewardId, string? ingameItemId);
