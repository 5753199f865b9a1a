using Analytics;
using Currencies;
using Game.App.Managers;

namespace Rewards;

/// <summary>The single service through which the game grants anything.</summary>
public class RewardsManager : DependentManager
{
    protected override void OnInitialize() { }

    protected override void OnClearManager() { }

    public Price CreateEmptyPrice() => new(m_managers);

    /// <summary>Adds each present currency of the price to the player's balance, in currency order.</summary>
    public void Claim(Price price, GainMetadata analyticMetadata)
    {
        var currencies = m_managers.currencies;
        foreach (var pair in price.currencies.ToList()) currencies.AddCurrency(pair, analyticMetadata);
    }
}
