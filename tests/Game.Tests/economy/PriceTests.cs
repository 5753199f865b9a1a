/*
 * Checks Price, a set of amounts by currency, together with its conversion between currencies, its
 * display texts and the mapping from currency to reward type. Many tests build a price from a
 * short step string through Of, run one operation and compare the outcome as text through Amounts,
 * so expected values read like the input. Two rules run through the cases: an amount of zero means
 * the currency is not present, while a negative amount is kept. Undefined currencies are ignored
 * when amounts are added.
 */
using Currencies;
using Game.App.Config;
using Rewards;
using Price = Rewards.Price;

namespace Game.Tests.Economy;

public class PriceTests
{
    /// <summary>A price from "Soft 5, Soft -5, Hard -3"-style steps, currencies by their value.</summary>
    private static Price Of(string steps)
    {
        var price = new Price();
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            // A numeric word is cast without checking that the enum defines it, which is how "3
            // 10" hands an undefined currency to AddCurrency. A name must match in case, or
            // Enum.Parse throws.
            var currency = int.TryParse(parts[0], out int raw) ? (Currency)raw : Enum.Parse<Currency>(parts[0]);
            price.AddCurrency(currency, int.Parse(parts[1]));
        }
        return price;
    }

    /// <summary>
    /// The order is the price's own, not the order of adding: "Xp 2, Soft 1, Hard 5" comes out as
    /// "Soft 1, Hard 5, Xp 2".
    /// </summary>
    private static string Amounts(Price price) => string.Join(", ", price.currencies.Select(c => c.currency + " " + c.count));

    [Theory]
    // steps, present amounts, count after split, single reward type
    [InlineData("", "", 0, null)]
    [InlineData("Soft 5, Soft -5", "", 0, null)]
    [InlineData("Hard -3", "Hard -3", 1, RewardType.CurrencyHard)]
    [InlineData("3 10, -1 10, Soft 0", "", 0, null)]
    [InlineData("Hard 5", "Hard 5", 1, RewardType.CurrencyHard)]
    [InlineData("Xp 2, Soft 1, Hard 5", "Soft 1, Hard 5, Xp 2", 3, null)]
    [InlineData("Soft 2, Soft 3", "Soft 5", 1, RewardType.CurrencySoft)]
    public void Amounts_counts_and_the_single_kind(string steps, string present, int count, RewardType? single)
    {
        var price = Of(steps);
        Assert.Equal(present, Amounts(price));
        Assert.Equal(count, price.countAfterSplit);
        Assert.Equal(count == 0, price.isEmpty);
        Assert.Equal(single, price.singleRewardType);
        // The values must list the same amounts in the same order as the currencies, with only the
        // key mapped to its reward type.
        Assert.Equal(price.currencies.Select(c => (c.currency.ToRewardType(), c.count)), price.values);
    }

    [Fact]
    public void A_negative_amount_is_present_and_covers_no_count()
    {
        // Without a count, HasCurrency asks whether the amount is non-zero, so -3 is present. With
        // a count it asks whether the amount reaches it: -3 does not reach 0, while the absent
        // Soft, read as 0, does.
        var price = Of("Hard -3");
        Assert.True(price.HasCurrency(Currency.Hard));
        Assert.False(price.HasCurrency(Currency.Hard, 0));
        Assert.True(price.HasCurrency(Currency.Soft, 0));
        Assert.False(price.HasCurrency(Currency.Soft));
        // Reading an undefined currency gives 0 instead of throwing.
        Assert.Equal(0, price.GetCurrency((Currency)7));
    }

    [Fact]
    public void The_configuration_form_sums_repeats_and_skips_zeros_and_unknown_currencies()
    {
        var raw = new Game.App.Config.Price
        {
            currencies =
            [
                new CurrencyPrice { currency = Currency.Xp, value = 4 },
                new CurrencyPrice { currency = Currency.Soft, value = 0 },
                new CurrencyPrice { currency = (Currency)5, value = 9 },
                new CurrencyPrice { currency = Currency.Xp, value = 6 },
            ],
        };
        // The two Xp entries add up to 4 + 6 = 10; the zero Soft and the undefined currency 5
        // leave no trace.
        Assert.Equal("Xp 10", Amounts(new Price(null, raw)));
    }

    [Theory]
    [InlineData("Soft 5, Hard 7", 0.5f, "Soft 2, Hard 4")]
    [InlineData("Soft 1", 0.5f, "")]
    [InlineData("Soft 3, Xp -4", 1.5f, "Soft 4, Xp -6")]
    public void MultipliedRounded_rounds_halves_to_even_and_leaves_the_source(string steps, float factor, string expected)
    {
        // Halves go to the even neighbour: 5 × 0.5 = 2.5 gives 2, 7 × 0.5 = 3.5 gives 4, and 3 ×
        // 1.5 = 4.5 gives 4. Soft 1 × 0.5 rounds to 0 and so drops out of the price.
        var price = Of(steps);
        Assert.Equal(expected, Amounts(price.MultipliedRounded(factor)));
        Assert.Equal(Amounts(Of(steps)), Amounts(price));
    }

    /// <summary>
    /// The single row says that one Hard is worth this many of the other currency; the price
    /// conversion uses it backwards, dividing by the multiplier.
    /// </summary>
    private static CurrencyConverter HardTo(Currency to, float multiplier) =>
        new([new CurrencyConvertation { from = "Hard", to = to.ToString(), multiplier = multiplier }]);

    [Theory]
    // A reciprocal kept in single precision makes 700 ÷ 7, 3000 ÷ 1000 and 7000 ÷ 1000 a hair too big, and rounding up then charges one more.
    [InlineData(7f, "Soft 700", "Hard 100")]
    [InlineData(7f, "Soft 70", "Hard 10")]
    [InlineData(7f, "Soft 71", "Hard 11")]
    [InlineData(10f, "Soft 70", "Hard 7")]
    [InlineData(10f, "Soft 70, Hard 3", "Hard 10")]
    [InlineData(100f, "Soft 150, Xp 7", "Hard 2, Xp 7")]
    [InlineData(100f, "Soft 1", "Hard 1")]
    [InlineData(1000f, "Soft 3000", "Hard 3")]
    [InlineData(1000f, "Soft 7000, Xp 1", "Hard 7, Xp 1")]
    public void ConvertedTo_charges_exactly_the_rounded_up_quotient(float multiplier, string steps, string expected)
    {
        // Soft 71 at 7 is 10.14, charged as 11. The quotient joins Hard already in the price, so
        // Soft 70 at 10 with Hard 3 makes 7 + 3 = 10. Xp has no row here and is carried over
        // unchanged.
        var converter = HardTo(Currency.Soft, multiplier);
        Assert.Equal(expected, Amounts(Of(steps).ConvertedTo(Currency.Hard, converter)));
    }

    [Fact]
    public void Converting_an_empty_price_or_into_its_own_currency()
    {
        // The only row leads from Hard to Soft, so turning Soft into Soft must work without a row
        // of its own and keep the 150.
        var converter = HardTo(Currency.Soft, 100);
        Assert.True(new Price().ConvertedTo(Currency.Soft, converter).isEmpty);
        Assert.Equal("Soft 150", Amounts(Of("Soft 150").ConvertedTo(Currency.Soft, converter)));
    }

    [Fact]
    public void The_converter_keeps_valid_rows_only_and_the_last_of_a_pair()
    {
        // Opened before the converter exists, so that a warning raised while it reads its rows is
        // captured too.
        using var log = new Game.Tests.Core.LogCapture(thisThreadOnly: true);
        var converter = new CurrencyConverter(
        [
            new CurrencyConvertation { from = "Hard", to = "Soft", multiplier = 10 },
            new CurrencyConvertation { from = "Hard", to = "Soft", multiplier = 20 },
            new CurrencyConvertation { from = "hard", to = "Xp", multiplier = 5 },
            new CurrencyConvertation { from = "Hard", to = "Xp", multiplier = 0 },
        ]);
        // The second Hard to Soft row replaces the first: 70 ÷ 20 = 3.5, where the first would
        // give 7. No opposite direction is derived from a row, so Soft to Hard is null. Xp is null
        // because one of its rows has a miscased name and the other a multiplier of 0.
        Assert.Equal(3.5, converter.TryConvertInversed(Currency.Hard, 70, Currency.Soft));
        Assert.Null(converter.TryConvertInversed(Currency.Soft, 70, Currency.Hard));
        Assert.Null(converter.TryConvertInversed(Currency.Hard, 70, Currency.Xp));
        Assert.Null(converter.TryConvertInversed((Currency)3, 70, Currency.Soft));
        Assert.Contains(log.Of(Engine.Platform.LogType.Warning), m => m.Message == "Invalid string Currency 'hard'");
    }

    [Fact]
    public void Texts_follow_the_ordering_with_two_blanks_before_each_value()
    {
        var price = Of("Soft 1500, Hard 3");
        var ordering = new RewardsOrdering([RewardType.CurrencyHard, RewardType.CurrencySoft]);
        // The ordering puts Hard first although the price itself lists Soft first. The price's
        // sorting order is then 0, the position of Hard, and a price with no listed kind gets
        // int.MaxValue, which sorts it last.
        Assert.Equal([(RewardType.CurrencyHard, 3), (RewardType.CurrencySoft, 1500)], ResourcesExtensions.GetSortedValues(ordering, price));
        Assert.Equal(0, ResourcesExtensions.GetSortingOrder(ordering, price));
        Assert.Equal(int.MaxValue, ResourcesExtensions.GetSortingOrder(ordering, Of("Xp 1")));
        // No ordering is passed here, and Soft comes before Hard again. The KMB form shortens
        // 15000 to 15K, while the plain form writes amounts in full.
        Assert.Equal("  <sprite name=Coin>1500  <sprite name=Rune>3", price.humanReadable);
        Assert.Equal("  <sprite name=Coin>15K", Of("Soft 15000").humanReadableKMB);
        Assert.Equal("", new Price().humanReadable);
        Assert.Equal(int.MaxValue, new Price().sortingOrder);
        Assert.Equal(0, new Price().CompareTo(new Price()));
    }

    [Fact]
    public void Only_the_three_currencies_have_a_reward_type()
    {
        Assert.Equal(RewardType.CurrencyXp, Currency.Xp.ToRewardType());
        // The cast itself never fails in C#, so the mapping is what must reject the undefined
        // value 3.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ((Currency)3).ToRewardType());
        Assert.Equal("currency type", error.ParamName);
    }
}
