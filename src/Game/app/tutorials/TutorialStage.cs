namespace Tutorials;

/// <summary>Hints shown on a screen while a progress rule holds.</summary>
public enum TutorialStage
{
    WorkshopPlaceAndReady = 0,
    WorkshopUpgrade = 1,
    MapBuildCastle = 2,
    MapAttackOpponent = 3,
    StartScreenOpenMap = 4,
    QuickFight = 5,
    QuickFightSecondOpponent = 6,
}

/// <summary>Help popups tied to one scene, forced the first time.</summary>
public enum TutorialPopupStage
{
    Initial = 0,
    Building = 1,
    Mana = 2,
    Ultimate = 3,
    SellAndUpgrade = 4,
}
