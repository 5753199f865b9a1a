using Game.App.Managers;
using Progress;
using Tutorials;

namespace Workshop;

/// <summary>Which of the workshop's help stages are shown, and whether one is due to be forced.</summary>
// Stand-in: the tutorial manager's GetAvailablePopupStages and SetTutorialShown replace these readings of the profile.
public static class WorkshopHelpStages
{
    public readonly record struct StageState(bool exists, bool due);

    /// <summary>
    /// Building is due until shown and while no opponent is won; Mana exists with the mana feature,
    /// SellAndUpgrade with block sale or upgrade, each due until shown. A due stage is always in the
    /// set, one that is only available when not only forcing.
    /// </summary>
    public static (HashSet<TutorialPopupStage> stages, bool anyDue) Select(bool onlyForcing, StageState building, StageState mana, StageState sellAndUpgrade)
    {
        var stages = new HashSet<TutorialPopupStage>();
        bool anyDue = false;
        Add(TutorialPopupStage.Building, building);
        Add(TutorialPopupStage.Mana, mana);
        Add(TutorialPopupStage.SellAndUpgrade, sellAndUpgrade);
        return (stages, anyDue);

        void Add(TutorialPopupStage stage, StageState state)
        {
            if (!state.exists) return;
            anyDue |= state.due;
            if (state.due || !onlyForcing) stages.Add(stage);
        }
    }

    public static (HashSet<TutorialPopupStage> stages, bool anyDue) GetAvailablePopupStages(LazyManagers managers, bool onlyForcing)
    {
        var tutorials = managers.profile.tutorials;
        bool noWins = managers.profile.islandsProgress.opponentWinsCount == 0;
        var progress = managers.progress;
        var building = new StageState(true, !tutorials.IsShown(TutorialPopupStage.Building) || noWins);
        var mana = new StageState(progress.IsFeatureAvailable(UnlockingFeature.Mana), !tutorials.IsShown(TutorialPopupStage.Mana));
        bool sale = progress.IsFeatureAvailable(UnlockingFeature.BlockSaleButton) || progress.IsFeatureAvailable(UnlockingFeature.BlockUpdateButton);
        var sell = new StageState(sale, !tutorials.IsShown(TutorialPopupStage.SellAndUpgrade));
        return Select(onlyForcing, building, mana, sell);
    }

    public static void SetTutorialShown(LazyManagers managers, TutorialStage stage) => managers.profile.tutorials.SetShown(stage);
}
