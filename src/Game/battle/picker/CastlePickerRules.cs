using Gameplay.Blueprints;

namespace Game.Battle.Picker;

/// <summary>The picker's decisions that depend only on counts, kept apart from its scene so they can be checked alone.</summary>
public static class CastlePickerRules
{
    /// <summary>
    /// A castle can fight with at least one weapon and at least one King. Weapon types are tried in
    /// their listing order and the search stops at the first one present.
    /// </summary>
    public static bool CanFight(Func<UnitType, int> unitsCount)
    {
        bool hasWeapon = false;
        foreach (var type in UnitTypeExtensions.GetUnits(UnitGroup.Weapon))
        {
            if (unitsCount(type) == 0) continue;
            hasWeapon = true;
            break;
        }
        return hasWeapon && unitsCount(UnitType.King) > 0;
    }

    public static bool CanFight(IBlueprintBuilding? castle) => castle != null && CanFight(castle.GetUnitsCount);

    /// <summary>The first castle of two hand-placed blocks, before any conquest, is pointed at the attack button.</summary>
    public static bool ShowAttackHint(int opponentsConquered, int manualBlocksCount) =>
        opponentsConquered == 0 && manualBlocksCount == 2;

    /// <summary>After the second conquest the player is nudged to place a third block until there are exactly three.</summary>
    public static bool ShowNewBlockHint(int opponentsConquered, int manualBlocksCount) =>
        opponentsConquered == 2 && manualBlocksCount != 3;
}
