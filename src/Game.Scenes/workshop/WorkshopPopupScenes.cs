using Analytics;
using Game.Scenes;
using Gameplay.Blueprints;
using Tutorials;

namespace Workshop;

/// <summary>The workshop's popups that no other scene opens by itself.</summary>
public static class WorkshopPopupScenes
{
    /// <summary>Save and exit with a castle of one king and no weapon: the workshop asks whether to store it so.</summary>
    public static readonly (string Name, Action Define) NoWeapons = PopupScene.Entry("WorkshopNoWeaponsPopup",
        m =>
        {
            // Its help was seen on an earlier visit.
            foreach (var stage in new[] { TutorialPopupStage.Building, TutorialPopupStage.Mana, TutorialPopupStage.SellAndUpgrade })
                m.tutorials.SetTutorialPopupShown(stage);
            _ = WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle);
        },
        m =>
        {
            var workshop = PopupScene.Find<WorkshopController>() ?? throw new InvalidOperationException("The workshop did not open.");
            workshop.ClearCastle();
            var king = m.blocks.playerBlocks.First(b => b.unitType == UnitType.King);
            workshop.PlaceBlock(king, new Engine.Objects.Vector2Int(4, 0), 0);
            workshop.OnLeave();
            return Task.CompletedTask;
        },
        delayFrames: 30);
}
