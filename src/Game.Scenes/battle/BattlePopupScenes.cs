using Game.Battle.Picker;
using Game.Scenes;

namespace Game.Battle;

/// <summary>The battle's popups that no other scene opens by itself.</summary>
public static class BattlePopupScenes
{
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
