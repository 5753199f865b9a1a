using Analytics;
using Currencies;
using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using UIShowcases;

namespace Rewards;

/// <summary>
/// A mixed reward granted and shown: the rare chest drops in, shakes and opens, the single rewards
/// follow one by one (each waits for a tap), then the list of all of them; the last tap starts it again.
/// </summary>
public sealed class RewardsShowcase : Component
{
    public const string SceneName = "RewardsShowcase";

    private readonly LazyManagers m_managers = new();
    private RewardsScreenController m_screen = null!;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static RewardsShowcase Build()
    {
        var root = ShowcaseScreen.Create();
        var showcase = root.GameObject.AddComponent<RewardsShowcase>();
        showcase.m_screen = RewardsScreenController.Create(root);
        showcase.m_screen.onClose = _ => showcase.m_replayIn = ReplayPause;
        return showcase;
    }

    private const float ReplayPause = 0.6f;
    private bool m_started;
    private float m_replayIn = -1;

    public RewardsScreenController screen => m_screen;

    protected override void Update()
    {
        // The reward is granted into the profile, which the boot loads.
        if (!m_started && m_managers.dependencies.isReady)
        {
            m_started = true;
            Play();
        }
        if (m_replayIn >= 0 && (m_replayIn -= Engine.Loop.Time.DeltaTime) < 0) Play();
    }

    private void Play()
    {
        var rewards = m_managers.rewards;
        var reward = rewards.CreateEmptyReward(new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
        reward.AddCurrency(Currency.Soft, 1500);
        reward.AddCurrency(Currency.Hard, 25);
        reward.AddCurrency(Currency.Xp, 300);
        reward.AddLives(3);
        reward.AddKingsCapacity(1);
        reward.AddInfiniteLivesDuration(3600);
        rewards.Claim(reward);
        var container = m_managers.configs.visualRewardContainers.Get("ChestRare");
        m_screen.ShowGacha(reward, new PreparedRewardsScreenVisualSettings(container, false, 2));
    }
}
