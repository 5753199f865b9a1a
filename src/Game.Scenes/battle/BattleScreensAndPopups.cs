using Game.Battle.Picker;
using Game.Battle.Result;
using Game.IslandsMap;
using Game.Scenes;

namespace Game.Battle;

/// <summary>The battle's popups and result screens that no other scene shows by itself.</summary>
public static class BattleScreensAndPopups
{
    /// <summary>The result screen of a map fight won: the trophy and the claim of its chest.</summary>
    public static readonly (string Name, Action Define) MapWin = PopupScene.Entry("MapWinResult",
        m =>
        {
            var opponent = m.islands.islands.current?.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent
                ?? throw new InvalidOperationException("The current island has no opponent in reach.");
            ResultScreenController.Build().ShowWin(opponent);
        },
        _ => Task.CompletedTask);

    /// <summary>The result screen of a quick fight lost: the streak gone, the box counter kept.</summary>
    public static readonly (string Name, Action Define) QuickFightDefeat = PopupScene.Entry("QuickFightDefeatResult",
        _ => ResultScreenController.Build().ShowQuickFight(new QuickFightResultSettings(false, 0, 3, false, 2, 3, false, null)),
        _ => Task.CompletedTask);

    /// <summary>The result screen of a map fight lost: the fallen king and the way back to the map.</summary>
    public static readonly (string Name, Action Define) MapDefeat = PopupScene.Entry("MapDefeatResult",
        _ => ResultScreenController.Build().ShowFail(),
        _ => Task.CompletedTask);

    /// <summary>The picker's answer to Attack with a castle that has no king: build it in the workshop, or go back.</summary>
    public static readonly (string Name, Action Define) CantFight = PopupScene.Entry("CantFightPopup",
        m =>
        {
            m.profile.castle.singleEditableCastle.blocks?.Clear();
            CastlePickerSceneController.OpenQuickFights(Analytics.GameModeOpened.Reason.ButtonPressed);
        },
        _ =>
        {
            var picker = PopupScene.Find<CastlePickerSceneController>() ?? throw new InvalidOperationException("The picker did not open.");
            picker.OnAttack();
            return Task.CompletedTask;
        });

    /// <summary>The help on aiming an ultimate over the test battle, as the first charged ultimate brings it.</summary>
    public static readonly (string Name, Action Define) UltimateHelp = PopupScene.Entry("UltimateHelpPopup",
        _ => TestBattle.Build(),
        (_, battle) => battle.controller?.experiments.OpenUltimateHelpPopup()
            ?? throw new InvalidOperationException("The test battle did not begin."));
}
