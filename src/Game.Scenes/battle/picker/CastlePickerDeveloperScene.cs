using Game.App.Managers;

namespace Game.Battle.Picker;

/// <summary>
/// The picker opened alone (<c>--scene CastlePickerScene</c>): a fresh developer profile has no castle
/// yet, so before the picker shows its quick fight the player borrows the first shipped castle that
/// can fight. The game's own openings of the picker lend nothing.
/// </summary>
public static class CastlePickerDeveloperScene
{
    public static void Define()
    {
        CastlePickerSceneController.Define();
        CastlePickerSceneController.openingAlone = LendCastle;
    }

    private static void LendCastle(LazyManagers managers)
    {
        if (managers.profile.castle.hasSingleEditableCastle) return;
        var cache = managers.castles.cache;
        foreach (var record in managers.configs.config.presavedCastles)
            if (cache.GetCastle(record.id) is { } castle && CastlePickerRules.CanFight(castle))
            {
                managers.castles.AddCastleToPlayer(record.id);
                return;
            }
    }
}
