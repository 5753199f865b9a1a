using Analytics;
using Currencies;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Game.App.Managers;
using UIComponents;
using UIShowcases;

namespace Rewards;

/// <summary>
/// A mixed reward granted and shown the way the game does it, on the rewards screen's own scene:
/// coins, runes, hammers, lives, a king's place and two blocks. The rare chest drops in, shakes and
/// opens, the single rewards follow one by one (each waits for a tap), then the list of all of
/// them; once the last tap closes the screen it starts again.
/// </summary>
public sealed class RewardsShowcase : Component
{
    public const string SceneName = "RewardsShowcase";

    private const float ReplayPause = 0.6f;
    private readonly LazyManagers m_managers = new();
    private bool m_showing;
    private float m_replayIn;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static RewardsShowcase Build()
    {
        var root = ScreenKit.Create();
        // The sea is a canvas of the game like any other, so the rewards screen comes above it and hides it.
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        return root.GameObject.AddComponent<RewardsShowcase>();
    }

    /// <summary>How many showings have ended.</summary>
    public int showingsEnded { get; private set; }

    protected override void Update()
    {
        // The reward is granted into the profile, which the boot loads.
        if (m_showing || !m_managers.dependencies.isReady || (m_replayIn -= Time.DeltaTime) > 0) return;
        _ = Play();
    }

    private async Task Play()
    {
        m_showing = true;
        try
        {
            var rewards = m_managers.rewards;
            var metadata = new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);
            var reward = rewards.CreateEmptyReward(metadata);
            // Two blocks as a silver box gives them, so the chest's star badges show on them.
            reward.AddBlocks(rewards.GenerateReward("SilverBoxReward", metadata).blocks);
            reward.AddCurrency(Currency.Soft, 1500);
            reward.AddCurrency(Currency.Hard, 25);
            reward.AddCurrency(Currency.Xp, 300);
            reward.AddLives(3);
            reward.AddKingsCapacity(1);
            reward.AddInfiniteLivesDuration(3600);
            await rewards.ClaimAndShow(reward, new RewardsScreenVisualSettings("ChestRare", starBadgesCount: 2));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
        showingsEnded++;
        m_replayIn = ReplayPause;
        m_showing = false;
    }
}
