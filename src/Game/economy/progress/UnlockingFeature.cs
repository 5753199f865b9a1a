namespace Progress;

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
