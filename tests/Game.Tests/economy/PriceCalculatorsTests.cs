/*
 * Checks how two calculators pick a price from a row of steps. Each price is paired by position
 * with a limit, and the first limit that is not below the asked value decides. A value past the
 * last limit keeps the last price, and without pairs the price is empty.
 */
using Currencies;
using Rewards;
using VModules.GameConfiguration.SpecialTypes;
using RawPrice = Game.App.Config.Price;

namespace Game.Tests.Economy;

public class PriceCalculatorsTests
{
    private static RawPrice Hard(int value) => new() { currencies = [new Game.App.Config.CurrencyPrice { currency = Currency.Hard, value = value }] };

    [Theory]
    [InlineData(30f, 1)]
    [InlineData(60f, 1)]
    [InlineData(61f, 5)]
    [InlineData(3600f, 20)]
    [InlineData(7200f, 20)]
    public void Durations_take_the_first_step_that_covers_the_time_left(float seconds, int hard)
    {
        var calculator = new DurationsPriceCalculator(null, [Hard(1), Hard(5), Hard(20)], [new Duration(60), new Duration(600), new Duration(3600)]);
        Assert.Equal(hard, calculator.GetPrice(seconds).GetCurrency(Currency.Hard));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 5)]
    [InlineData(3, 5)]
    [InlineData(11, 20)]
    public void Numbers_take_the_first_step_at_or_above_the_number(int number, int hard)
    {
        var calculator = new NumbersPriceSequenceCalculator(null, [Hard(1), Hard(5), Hard(20)], [1, 3, 10]);
        Assert.Equal(hard, calculator.GetPrice(number).GetCurrency(Currency.Hard));
    }

    [Fact]
    public void Only_paired_entries_become_steps_and_no_steps_cost_nothing()
    {
        // Three prices meet two durations, so the 20 has no partner and is dropped; 100000 seconds
        // lies past the last limit, 600, and costs the last paired price, 5.
        var calculator = new DurationsPriceCalculator(null, [Hard(1), Hard(5), Hard(20)], [new Duration(60), new Duration(600)]);
        Assert.Equal(5, calculator.GetPrice(100_000).GetCurrency(Currency.Hard));
        // Both times fall in the 60-second step and get the same Price object, so changing one
        // answer would change the other.
        Assert.Same(calculator.GetPrice(1), calculator.GetPrice(2));
        Assert.True(new NumbersPriceSequenceCalculator(null, [], [1, 2]).GetPrice(1).isEmpty);
    }
}
