using Engine.Objects;
using Game.App.Scenes;

namespace Rewards;

/// <summary>The controller of the rewards screen's scene.</summary>
/// <remarks>Stand-in: the animated rewards screen (box opening, single rewards with skip, final list) replaces this; until then the screen closes at once.</remarks>
public class RewardsScreenController : Component, IRewardsScreen
{
    public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings) => ScenesManager.CloseCurrent(this);

    public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings) => ScenesManager.CloseCurrent(this);
}
