using Engine.Platform;
using Analytics;
using Game.App.Managers;
using Progress;
using Rewards;
using VEventManager;

namespace Missions;

/// <summary>The crown hunt's progress, target or video mark changed.</summary>
public sealed class CrownHuntStateChanged : GameEvent
{
}

/// <summary>The crown hunt as the screens read it: stored values, and progress clamped to the target.</summary>
public readonly record struct CrownHuntStatus(
    int unclampedProgress,
    int unclampedShownProgress,
    int progress,
    int shownProgress,
    int target,
    bool adShown,
    bool isAvailable);

/// <summary>
/// The crown hunt: opponent kings destroyed in won battles count toward a target; a filled target
/// is claimed after one rewarded video, and counting starts again from zero. The target and the
/// reward come from the step of the player's stage.
/// </summary>
public class MissionsManager : DependentManager
{
    public const string CrownHuntPlacement = "crown_hunt";

    public readonly record struct CrownHuntStage(int stage, int target, string rewardId);

    private List<CrownHuntStage> m_crownHuntStages = new();

    private static readonly GainMetadata s_crownHuntMetadata = new(RewardReason.CrownHunt, null, null, null, 0, BoxOpenMethod.Unknown);

    public IReadOnlyList<CrownHuntStage> crownHuntStages => m_crownHuntStages;

    protected override void OnInitialize()
    {
        m_crownHuntStages = BuildStages(m_managers.configs.config.crownHunt.FirstOrDefault());
        m_eventsToken.Add<Game.Battle.Modes.OpponentKingsKilled>(e => OnOpponentKingsKilled(e.count));
        m_eventsToken.Add<PlayerStageChanged>(_ => TryInitCrownHunt());
        TryInitCrownHunt();
    }

    protected override void OnClearManager()
    {
        m_eventsToken.StopListen();
        m_crownHuntStages = new();
    }

    /// <summary>The steps by stage, ascending; mismatched lists keep only their common length.</summary>
    public static List<CrownHuntStage> BuildStages(Game.App.Config.CrownHunt? config)
    {
        var stages = config?.stages ?? [];
        var targets = config?.rewardCounterPerStage ?? [];
        var rewards = config?.rewardPerStage ?? [];
        if (stages.Count != targets.Count || stages.Count != rewards.Count)
            Log.Error("CrownHunt: incorrect stages/rewards/targets count");
        int count = Math.Min(stages.Count, Math.Min(targets.Count, rewards.Count));
        var steps = new List<CrownHuntStage>(count);
        for (int i = 0; i < count; i++) steps.Add(new CrownHuntStage(stages[i], targets[i], rewards[i]));
        return steps.OrderBy(s => s.stage).ToList();
    }

    private Game.App.Profile.ProfileData.Missions.CrownHunt stored
    {
        get => m_managers.profile.data.missions.crownHunt;
        set
        {
            m_managers.profile.data.missions.crownHunt = value;
            m_managers.profile.SaveData();
        }
    }

    public CrownHuntStatus crownHuntState
    {
        get
        {
            var s = stored;
            return new CrownHuntStatus(s.progress, s.shownProgress, Math.Min(s.progress, s.target), Math.Min(s.shownProgress, s.target),
                s.target, s.adShown, s.target > 0);
        }
    }

    private bool featureAvailable => m_managers.progress.IsFeatureAvailable(Progress.UnlockingFeature.CrownHunt);

    /// <summary>The last step at or below the player's stage, the first below all; none without steps.</summary>
    public CrownHuntStage? GetCrownHuntStage()
    {
        if (m_crownHuntStages.Count == 0) return null;
        int stage = m_managers.progress.playerStage;
        var found = m_crownHuntStages[0];
        foreach (var step in m_crownHuntStages)
            if (step.stage <= stage) found = step;
        return found;
    }

    public void ResetCrownHuntProgress()
    {
        var step = GetCrownHuntStage();
        // Without any step the hunt cannot start; it stays not started rather than failing.
        if (step == null) Log.Warning("The crown hunt has no step in the configuration; it does not start.");
        stored = new() { target = Math.Max(0, step?.target ?? 0) };
        m_eventManager.Raise(new CrownHuntStateChanged());
    }

    public void TryInitCrownHunt()
    {
        if (featureAvailable && stored.target == 0 && m_crownHuntStages.Count > 0) ResetCrownHuntProgress();
    }

    private void OnOpponentKingsKilled(int count)
    {
        if (!featureAvailable) return;
        TryInitCrownHunt();
        var s = stored;
        s.progress += Math.Max(0, count);
        stored = s;
        m_eventManager.Raise(new CrownHuntStateChanged());
    }

    public bool SetCrownHuntAdShown()
    {
        var s = stored;
        if (s.target <= 0 || s.progress < s.target || s.adShown) return false;
        s.adShown = true;
        stored = s;
        return true;
    }

    /// <summary>The reward of the step of the player's stage now, granted; none before the video was watched.</summary>
    public Reward? ClaimReward()
    {
        if (!stored.adShown) return null;
        var step = GetCrownHuntStage();
        Reward? reward = null;
        if (step is { } found)
        {
            var rewards = m_managers.rewards;
            reward = rewards.GenerateReward(found.rewardId, s_crownHuntMetadata.ChangeRewardId(found.rewardId));
            rewards.Claim(reward);
        }
        ResetCrownHuntProgress();
        return reward;
    }

    public void UpdateShownCrownHuntProgress()
    {
        var s = stored;
        s.shownProgress = s.progress;
        stored = s;
    }
}
