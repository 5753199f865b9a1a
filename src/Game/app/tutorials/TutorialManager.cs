using Game.App.Managers;
using Game.App.Scenes;
using Progress;
using VEventManager;

namespace Tutorials;

/// <summary>Whether a help popup stage may be opened in a scene, and whether it opens by itself.</summary>
public enum TutorialPopupStatus
{
    Unavailable = 0,
    /// <summary>The popup may be opened from its help button.</summary>
    Available = 1,
    /// <summary>The popup opens by itself.</summary>
    Forcing = 2,
}

/// <summary>A tutorial stage was marked shown for the first time.</summary>
public sealed class TutorialStageChanged(TutorialStage stage) : GameEvent
{
    public readonly TutorialStage stage = stage;
}

/// <summary>
/// The rules of the screen hints and of the help popups, over the shown marks the profile keeps.
/// The rules are pure functions of <see cref="Facts"/>, so the manager's part is only reading them.
/// </summary>
public sealed class TutorialManager : IndependentManager
{
    /// <summary>What the rules read of the player's progress.</summary>
    public readonly record struct Facts(
        bool noWin,
        bool castleBuilt,
        Func<TutorialStage, bool> isShown,
        Func<TutorialPopupStage, bool> isPopupShown,
        Func<UnlockingFeature, bool> isFeatureAvailable,
        Func<bool> oneQuickFightWinToBox);

    private static readonly Dictionary<TutorialPopupStage, string> s_popupScenes = new()
    {
        [TutorialPopupStage.Initial] = k.Scenes.START_SCREEN_SCENE,
        [TutorialPopupStage.Building] = k.Scenes.WORKSHOP_SCENE,
        [TutorialPopupStage.Mana] = k.Scenes.WORKSHOP_SCENE,
        [TutorialPopupStage.Ultimate] = k.Scenes.GAME_SCENE,
        [TutorialPopupStage.SellAndUpgrade] = k.Scenes.WORKSHOP_SCENE,
    };

    /// <summary>The scene a help popup stage belongs to; null for a value outside the five.</summary>
    public static string? SceneOf(TutorialPopupStage stage) => s_popupScenes.GetValueOrDefault(stage);

    public static bool IsSuitableScene(TutorialPopupStage stage, string? sceneName) =>
        SceneOf(stage) is { } scene && string.Equals(scene, sceneName, StringComparison.Ordinal);

    public static bool IsAvailableStage(TutorialStage stage, in Facts facts)
    {
        var f = facts;
        bool saleOrUpgrade() => f.isFeatureAvailable(UnlockingFeature.BlockSaleButton) || f.isFeatureAvailable(UnlockingFeature.BlockUpdateButton);
        return stage switch
        {
            TutorialStage.WorkshopPlaceAndReady => f.noWin,
            TutorialStage.WorkshopUpgrade => saleOrUpgrade() && !f.isShown(stage),
            TutorialStage.MapBuildCastle => f.noWin && !f.castleBuilt,
            TutorialStage.MapAttackOpponent => f.noWin && f.castleBuilt,
            TutorialStage.StartScreenOpenMap => f.isShown(TutorialStage.MapBuildCastle) && !f.isShown(stage) && f.noWin && f.castleBuilt,
            TutorialStage.QuickFight => !f.isShown(stage) && f.isFeatureAvailable(UnlockingFeature.QuickFights),
            TutorialStage.QuickFightSecondOpponent => !f.isShown(stage) && f.isFeatureAvailable(UnlockingFeature.QuickFights) && f.oneQuickFightWinToBox(),
            _ => false,
        };
    }

    public static TutorialPopupStatus GetTutorialPopupStatus(TutorialPopupStage stage, string? sceneName, in Facts facts)
    {
        if (!IsSuitableScene(stage, sceneName)) return TutorialPopupStatus.Unavailable;
        bool shown = facts.isPopupShown(stage);
        var dueUntilShown = shown ? TutorialPopupStatus.Available : TutorialPopupStatus.Forcing;
        switch (stage)
        {
            case TutorialPopupStage.Building:
                // The workshop's first help opens by itself once: opened on every visit until the
                // first win, it met a player who had read it each time the castle was touched.
                return dueUntilShown;
            case TutorialPopupStage.Mana:
                return facts.isFeatureAvailable(UnlockingFeature.Mana) ? dueUntilShown : TutorialPopupStatus.Unavailable;
            case TutorialPopupStage.SellAndUpgrade:
                return facts.isFeatureAvailable(UnlockingFeature.BlockSaleButton) || facts.isFeatureAvailable(UnlockingFeature.BlockUpdateButton)
                    ? dueUntilShown : TutorialPopupStatus.Unavailable;
            default:
                return dueUntilShown;
        }
    }

    /// <summary>
    /// The stages to show of those given, and whether one of them opens by itself. A forcing stage
    /// is always in the set; an available one only when not asked for forcing ones alone.
    /// </summary>
    public static (HashSet<TutorialPopupStage> stages, bool anyForcing) GetAvailablePopupStages(
        Func<TutorialPopupStage, TutorialPopupStatus> status, bool onlyForcing, IEnumerable<TutorialPopupStage> stages)
    {
        var result = new HashSet<TutorialPopupStage>();
        bool anyForcing = false;
        foreach (var stage in stages)
        {
            switch (status(stage))
            {
                case TutorialPopupStatus.Available:
                    if (!onlyForcing) result.Add(stage);
                    break;
                case TutorialPopupStatus.Forcing:
                    result.Add(stage);
                    anyForcing = true;
                    break;
            }
        }
        return (result, anyForcing);
    }

    /// <summary>Whether the next quick-fight win earns the box.</summary>
    public static bool IsOneWinToBox(int winsForBox, int boxProgress) => winsForBox == boxProgress + 1;

    /// <summary>The facts as the profile, the progress and the quick-fight mode give them now.</summary>
    public Facts facts
    {
        get
        {
            var managers = m_managers;
            var profile = managers.profile;
            return new Facts(
                noWin: profile.islandsProgress.opponentWinsCount == 0,
                castleBuilt: profile.castle.hasSingleEditableCastle,
                isShown: profile.tutorials.IsShown,
                isPopupShown: profile.tutorials.IsShown,
                isFeatureAvailable: managers.progress.IsFeatureAvailable,
                oneQuickFightWinToBox: () =>
                {
                    var quickFight = managers.gameModes.quickFight;
                    return IsOneWinToBox(quickFight.winsForBox, quickFight.boxProgress);
                });
        }
    }

    public bool IsAvailableStage(TutorialStage stage) => IsAvailableStage(stage, facts);

    public bool IsTutorialShown(TutorialStage stage) => m_managers.profile.tutorials.IsShown(stage);

    /// <summary>Marks the stage shown; only a first mark tells the hints.</summary>
    public void SetTutorialShown(TutorialStage stage)
    {
        if (m_managers.profile.tutorials.SetShown(stage)) m_eventManager.Raise(new TutorialStageChanged(stage));
    }

    public bool IsTutorialPopupShown(TutorialPopupStage stage) => m_managers.profile.tutorials.IsShown(stage);

    public void SetTutorialPopupShown(TutorialPopupStage stage) => m_managers.profile.tutorials.SetShown(stage);

    public TutorialPopupStatus GetTutorialPopupStatus(TutorialPopupStage stage, string sceneName) =>
        GetTutorialPopupStatus(stage, sceneName, facts);

    public (HashSet<TutorialPopupStage> stages, bool anyForcing) GetAvailablePopupStages(string sceneName, bool onlyForcing, params TutorialPopupStage[] stages)
    {
        var now = facts;
        return GetAvailablePopupStages(stage => GetTutorialPopupStatus(stage, sceneName, now), onlyForcing, stages);
    }
}
