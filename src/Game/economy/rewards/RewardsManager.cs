using Analytics;
using Engine.Assets;
using Engine.Platform;
using Currencies;
using Game.App.Managers;

namespace Rewards;

/// <summary>The single service through which the game grants anything.</summary>
public class RewardsManager : DependentManager
{
    /// <summary>The order in which screens list reward kinds.</summary>
    public RewardsOrdering rewardsOrdering { get; set; } = RewardsOrdering.Default;

    protected override void OnInitialize()
    {
        var designed = Resources.Load<RewardsOrdering>(RewardsOrdering.AssetPath);
        if (designed == null) Log.Error($"The rewards ordering asset '{RewardsOrdering.AssetPath}' is missing; rewards are listed in their kinds' own order.");
        rewardsOrdering = designed ?? RewardsOrdering.Default;
    }

    protected override void OnClearManager() { }

    public Price CreateEmptyPrice() => new(m_managers);

    public Reward CreateEmptyReward(GainMetadata analyticMetadata) => new(m_managers, analyticMetadata);

    /// <summary>The ordering the holder's managers reach; the default for a holder made without managers.</summary>
    public static RewardsOrdering OrderingOf(LazyManagers? managers) => managers?.rewards.rewardsOrdering ?? RewardsOrdering.Default;

    // Stand-in: the rewards manager's claim of whole rewards replaces this currency-only claim.
    /// <summary>Adds each present currency of the price to the player's balance, in currency order.</summary>
    public void Claim(Price price, GainMetadata analyticMetadata)
    {
        var currencies = m_managers.currencies;
        foreach (var pair in price.currencies.ToList()) currencies.AddCurrency(pair, analyticMetadata);
    }
}
