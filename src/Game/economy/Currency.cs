namespace Game.Economy;

/// <summary>The game currencies; the value indexes every per-currency array.</summary>
public enum Currency
{
    Soft = 0,
    Hard = 1,
    Xp = 2,
}

/// <summary>The features unlocked by progress; the names are the ids of the featuresUnlock records.</summary>
public enum UnlockingFeature
{
    WorkshopClearButton = 0,
    BlockUpdateButton = 1,
    BlockSaleButton = 2,
    Shop = 3,
    Mana = 4,
    Boxes = 5,
    QuickFights = 6,
    CrownHunt = 7,
    Gadgets = 8,
}
