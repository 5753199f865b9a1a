/*
 * Checks how the currency manager spends, converts and grants, and what it does when a price can't
 * be met. Economy wraps a world with chosen balances and turns the analytics events into short
 * strings, so a test can compare their order and content as a list. FakePopup and FakeShop stand
 * in for the player's answer and for the shop; they are assigned to the manager before TrySpend
 * runs. TrySpend either pays at once or shows the lack popup, and after the answer converts Hard,
 * opens the shop or gives up. Tests on refused prices also read the log, where the refusal is
 * reported.
 */
using Analytics;
using Currencies;
using Engine.Platform;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Rewards;
using VEventManager;
using VLocalizationSystem;

namespace Game.Tests.Economy;

/// <summary>Over the shipped configuration, which converts one Hard into 100 Soft or 50 Xp.</summary>
public class CurrencyManagerTests
{
    /// <summary>
    /// Answers with a fixed choice. whileOpen runs after the content is noted and before the answer
    /// is returned, so a test can change balances or wishes at the moment the manager is waiting.
    /// </summary>
    private sealed class FakePopup(CurrencyLackChoice choice, Action? whileOpen = null) : ICurrencyLackPopup
    {
        public readonly List<CurrencyLackPopupContent> shown = new();

        public Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content)
        {
            shown.Add(content);
            whileOpen?.Invoke();
            return Task.FromResult(choice);
        }
    }

    /// <summary>
    /// sellsRunes separates a shop that is open but has no runes from one that is not available.
    /// Sells ignores which currency is asked about.
    /// </summary>
    private sealed class FakeShop(bool available, bool sellsRunes = true) : IShopGate
    {
        public readonly List<string> opened = new();
        public bool isShopAvailable => available;
        public bool Sells(Currency currency) => available && sellsRunes;
        public bool isShopOpen => false;

        public Task ShowShop(ShopScreenShown.Reason reason, Currency category)
        {
            opened.Add(reason + " " + category);
            return Task.CompletedTask;
        }
    }

    /// <summary>The world, the manager and a log of the economy's analytics events.</summary>
    private sealed class Economy : IDisposable
    {
        public readonly InventoryWorld world = new();
        public readonly List<string> events = new();
        private readonly EventListenerToken m_token = new();

        /// <summary>
        /// Balances are set before the listeners are added, so whatever setting them raises stays
        /// out of events.
        /// </summary>
        public Economy(int soft = 0, int hard = 0, int xp = 0)
        {
            world.SetBalance(Currency.Soft, soft);
            world.SetBalance(Currency.Hard, hard);
            world.SetBalance(Currency.Xp, xp);
            // Gives for example "lack Soft 70 as Hard 1: Convert from BlockUpgrade". The theory
            // below splits this text at the colon, so its format is part of the tests.
            m_token.Add<CurrencyLackShown>(e => events.Add($"lack {e.lack} as {e.convertedLack}: {e.result} from {e.source}"));
            m_token.Add<CurrencySpent>(e => events.Add($"spent {e.currency} {e.value} {e.metadata.reason}{(e.isPaidCurrency ? " paid" : "")} #{e.numberAfterPurchase}"));
            m_token.Add<CurrencyGained>(e => events.Add($"gained {e.currency} {e.value} {e.metadata.reason}"));
        }

        public CurrencyManager currencies => world.managers.currencies;

        public string balances => $"Soft {Get(Currency.Soft)}, Hard {Get(Currency.Hard)}, Xp {Get(Currency.Xp)}";

        private int Get(Currency currency) => world.profile.currencies[currency];

        /// <summary>
        /// Passes the amounts on as given, zero and negative ones included, which the refusal tests
        /// depend on.
        /// </summary>
        public Price Price(int soft = 0, int hard = 0, int xp = 0)
        {
            var price = new Price(world.managers);
            price.AddCurrency(Currency.Soft, soft);
            price.AddCurrency(Currency.Hard, hard);
            price.AddCurrency(Currency.Xp, xp);
            return price;
        }

        public void Dispose()
        {
            m_token.Dispose();
            world.Dispose();
        }
    }

    private static readonly SpentMetadata s_upgrade = new(CurrencySpentReason.BlockUpgrade, "r", "i");


    /// <summary>
    /// In "converted", 100 - 30 leaves 70 Soft lacking, which one Hard covers, and Soft ends at 0.
    /// In "converted without a shop" the price also holds 1 Hard: of 3, one is converted, one is
    /// paid and one is left. "no shop" answers Button, yet the result is Close, because there is
    /// neither Hard to convert nor a shop to open.
    /// </summary>
    [Theory]
    // case, soft, hard, price soft, price hard, shop available, choice, spent, popup message, lack result, balances after
    [InlineData("affordable", 150, 0, 100, 0, false, CurrencyLackChoice.Close, true, null, "", "Soft 50, Hard 0, Xp 0")]
    [InlineData("nothing to pay", 0, 0, 0, 0, false, CurrencyLackChoice.Close, true, null, "", "Soft 0, Hard 0, Xp 0")]
    [InlineData("converted", 30, 1, 100, 0, true, CurrencyLackChoice.Button, true, "LACK_POPUP_MESSAGE", "Convert", "Soft 0, Hard 0, Xp 0")]
    [InlineData("converted without a shop", 30, 3, 100, 1, false, CurrencyLackChoice.Button, true, "LACK_POPUP_MESSAGE", "Convert", "Soft 0, Hard 1, Xp 0")]
    [InlineData("conversion closed", 30, 1, 100, 0, true, CurrencyLackChoice.Close, false, "LACK_POPUP_MESSAGE", "Close", "Soft 30, Hard 1, Xp 0")]
    [InlineData("to the shop", 30, 0, 100, 0, true, CurrencyLackChoice.Button, false, "LACK_POPUP_MESSAGE", "Shop", "Soft 30, Hard 0, Xp 0")]
    [InlineData("shop closed", 30, 0, 100, 0, true, CurrencyLackChoice.Close, false, "LACK_POPUP_MESSAGE", "Close", "Soft 30, Hard 0, Xp 0")]
    [InlineData("no shop", 30, 0, 100, 0, false, CurrencyLackChoice.Button, false, "LACK_POPUP_MESSAGE", "Close", "Soft 30, Hard 0, Xp 0")]
    [InlineData("hard only", 0, 2, 0, 5, true, CurrencyLackChoice.Button, false, "LACK_POPUP_HARD_MESSAGE", "Shop", "Soft 0, Hard 2, Xp 0")]
    [InlineData("hard only, no shop", 0, 2, 0, 5, false, CurrencyLackChoice.Button, false, "LACK_POPUP_HARD_HOW_TO_WIN", "Close", "Soft 0, Hard 2, Xp 0")]
    public async Task TrySpend_pays_converts_or_opens_the_shop(
        string name, int soft, int hard, int priceSoft, int priceHard, bool shopAvailable, CurrencyLackChoice choice,
        bool spent, string? message, string lackResult, string after)
    {
        using var economy = new Economy(soft, hard);
        var popup = new FakePopup(choice);
        var shop = new FakeShop(shopAvailable);
        economy.currencies.lackPopup = popup;
        economy.currencies.shop = shop;

        // The case name is the assertion's message, so a failure tells which row it was.
        Assert.True(spent == await economy.currencies.TrySpend(economy.Price(priceSoft, priceHard), s_upgrade), name);

        Assert.Equal(after, economy.balances);
        // SingleOrDefault gives null when no popup was shown and throws on a second one, so this
        // also checks that the popup is not shown twice.
        Assert.Equal(message, popup.shown.SingleOrDefault()?.message.ToString());
        // Takes the first word after the colon, such as Convert, or an empty text when no lack was
        // reported.
        Assert.Equal(lackResult, economy.events.Where(e => e.StartsWith("lack")).Select(e => e.Split(": ")[1].Split(' ')[0]).SingleOrDefault() ?? "");
        // The shop opens at Hard even when Soft is what is lacking, as in "to the shop".
        Assert.Equal(lackResult == "Shop" ? ["LackPopup Hard"] : [], shop.opened);
    }

    [Fact]
    public async Task A_conversion_spends_the_hard_then_grants_the_lack_then_pays()
    {
        using var economy = new Economy(soft: 30, hard: 1);
        var popup = new FakePopup(CurrencyLackChoice.Button);
        economy.currencies.lackPopup = popup;

        Assert.True(await economy.currencies.TrySpend(economy.Price(soft: 100), s_upgrade));

        // The order matters: Hard goes out first, then the lack comes in, then the price is paid
        // from 30 + 70. The gain is the exact lack of 70, not the 100 that one Hard is worth.
        Assert.Equal(
            ["lack Soft 70 as Hard 1: Convert from BlockUpgrade", "spent Hard 1 Conversion #1", "gained Soft 70 Conversion", "spent Soft 100 BlockUpgrade #1"],
            economy.events);
        var content = popup.shown.Single();
        Assert.Equal((LocalizationAlias.LACK_POPUP_TITLE, LocalizationAlias.LACK_POPUP_BUTTON), (content.title, content.button));
        // The message names what is lacking, 70 Soft, and the button what the conversion costs, 1
        // Hard.
        Assert.Equal(("  <sprite name=Coin>70", "  <sprite name=Rune>1"), (content.messageArgument, content.buttonArgument));
        Assert.Equal([Currency.Soft, Currency.Hard], content.shownCurrencies);
        Assert.True(content.shopButtonExpanded);
    }

    /// <summary>Nothing to convert and no shop to go to: the popup still says what is lacking, and its one button only closes it.</summary>
    [Fact]
    public async Task A_lack_that_nothing_can_cover_is_still_told_and_closed_with_OK()
    {
        using var economy = new Economy(soft: 10);
        var popup = new FakePopup(CurrencyLackChoice.Button);
        economy.currencies.lackPopup = popup;
        economy.currencies.shop = new FakeShop(false);

        // 50 - 10 leaves 40 Soft lacking. That is less than one Hard's worth but rounds up to 1,
        // and the balance of Hard is 0.
        Assert.False(await economy.currencies.TrySpend(economy.Price(soft: 50), new SpentMetadata(CurrencySpentReason.QuickFightSkipOpponent, null, null)));

        var content = popup.shown.Single();
        Assert.Equal((LocalizationAlias.LACK_POPUP_MESSAGE, "  <sprite name=Coin>40", LocalizationAlias.BUTTON_OK), (content.message, content.messageArgument, content.button));
        Assert.Equal([Currency.Soft, Currency.Hard], content.shownCurrencies);
        Assert.False(content.shopButtonExpanded);
        // The popup was answered with Button, but with nothing to convert and no shop the result
        // is reported as Close.
        Assert.Equal(["lack Soft 40 as Hard 1: Close from QuickFightSkipOpponent"], economy.events);
        Assert.Equal("Soft 10, Hard 0, Xp 0", economy.balances);
    }

    /// <summary>Runes lacking where the shop sells none: the popup says how runes are won, and its one button only closes it.</summary>
    [Fact]
    public async Task Runes_lacking_where_none_are_sold_are_told_how_they_are_won_not_sent_to_the_shop()
    {
        using var economy = new Economy(soft: 1000);
        var popup = new FakePopup(CurrencyLackChoice.Button);
        var shop = new FakeShop(available: true, sellsRunes: false);
        economy.currencies.lackPopup = popup;
        economy.currencies.shop = shop;

        Assert.False(await economy.currencies.TrySpend(economy.Price(hard: 10), s_upgrade));

        var content = popup.shown.Single();
        Assert.Equal((LocalizationAlias.LACK_POPUP_HARD_HOW_TO_WIN, LocalizationAlias.BUTTON_OK), (content.message, content.button));
        Assert.False(content.shopButtonExpanded);
        // The shop is available and Button was pressed, yet it stays shut because it sells no
        // runes.
        Assert.Empty(shop.opened);
        Assert.Equal("Soft 1000, Hard 0, Xp 0", economy.balances);
    }

    /// <summary>What the price was to buy went while the popup was open (every life came back, the box was opened): nothing is converted or spent.</summary>
    [Fact]
    public async Task A_purchase_no_longer_wanted_after_the_popup_converts_and_spends_nothing()
    {
        using var economy = new Economy(soft: 30, hard: 1);
        bool wanted = true;
        // The wish is withdrawn while the popup is open, so the first check of the callback can
        // still pass and the one after the answer must fail.
        economy.currencies.lackPopup = new FakePopup(CurrencyLackChoice.Button, () => wanted = false);

        Assert.False(await economy.currencies.TrySpend(economy.Price(soft: 100), s_upgrade, () => wanted));

        Assert.Equal("Soft 30, Hard 1, Xp 0", economy.balances);
        // Reported as Close although Button was pressed, since no conversion took place.
        Assert.Equal(["lack Soft 70 as Hard 1: Close from BlockUpgrade"], economy.events);
    }

    [Fact]
    public async Task Balances_that_fall_while_the_popup_is_open_convert_nothing_and_report_no_conversion()
    {
        using var economy = new Economy(soft: 30, hard: 1);
        // Limited to this thread, so that messages from tests running in parallel do not upset the
        // count of warnings.
        using var log = new LogCapture(thisThreadOnly: true);
        // The one Hard that the popup offered to convert is gone by the time the answer arrives,
        // so balances have to be checked again after the wait.
        economy.currencies.lackPopup = new FakePopup(CurrencyLackChoice.Button, () => economy.world.SetBalance(Currency.Hard, 0));

        Assert.False(await economy.currencies.TrySpend(economy.Price(soft: 100), s_upgrade));

        Assert.Equal("Soft 30, Hard 0, Xp 0", economy.balances);
        Assert.Equal(["lack Soft 70 as Hard 1: Close from BlockUpgrade"], economy.events);
        Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void No_balance_goes_below_zero()
    {
        using var economy = new Economy(soft: 10, hard: 5);
        using var log = new LogCapture(thisThreadOnly: true);
        var currencies = economy.currencies;

        // Soft 5 could be paid from 10, but Hard 6 exceeds 5. The price is refused as a whole, so
        // Soft is not taken either.
        currencies.Spend(economy.Price(soft: 5, hard: 6), s_upgrade);
        Assert.Equal("Soft 10, Hard 5, Xp 0", economy.balances);

        // The same holds for adding: the negative Soft amount keeps the 4 Xp from being granted.
        currencies.Add(economy.Price(soft: -25, xp: 4), new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
        Assert.Equal("Soft 10, Hard 5, Xp 0", economy.balances);
        Assert.Empty(economy.events);
        // One error for the refused spend and one for the refused addition.
        Assert.Equal(2, log.Of(LogType.Error).Count());
    }

    // A negative amount is refused as a whole: spending it would pay the player, adding it would take.
    [Theory]
    [InlineData("spend", -500, 0)]
    [InlineData("spend", -500, 30)]
    [InlineData("trySpend", -500, 0)]
    [InlineData("add", -500, 0)]
    public async Task A_price_with_a_negative_amount_changes_no_balance(string operation, int soft, int hard)
    {
        using var economy = new Economy(soft: 100, hard: 50);
        using var log = new LogCapture(thisThreadOnly: true);
        // In the row with 30 Hard, that part could be paid from 50 but must stay untouched because
        // the Soft part is negative.
        var price = economy.Price(soft: soft, hard: hard);
        var gain = new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

        // Spend and Add return nothing, so their refusal shows in balances and log; TrySpend also
        // reports it by returning false.
        if (operation == "spend") economy.currencies.Spend(price, s_upgrade);
        else if (operation == "add") economy.currencies.Add(price, gain);
        else Assert.False(await economy.currencies.TrySpend(price, s_upgrade));

        Assert.Equal("Soft 100, Hard 50, Xp 0", economy.balances);
        Assert.Empty(economy.events);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("which has a negative amount, is refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero counts as spent and changes nothing. A negative amount fails with an error. 7 of 7 may
    /// be spent down to zero, while 8 of 7 fails without an error, since lacking currency is an
    /// ordinary outcome.
    /// </summary>
    [Theory]
    [InlineData(0, true, 7, false)]
    [InlineData(-1, false, 7, true)]
    [InlineData(7, true, 0, false)]
    [InlineData(8, false, 7, false)]
    public void TrySpendCurrency_by_amount(int value, bool spent, int left, bool error)
    {
        using var economy = new Economy(xp: 7);
        using var log = new LogCapture(thisThreadOnly: true);
        Assert.Equal(spent, economy.currencies.TrySpendCurrency(Currency.Xp, value, s_upgrade));
        Assert.Equal(left, economy.world.profile.currencies[Currency.Xp]);
        Assert.Equal(error, log.Of(LogType.Error).Any(m => m.Message == "Spending currency can't be negative!"));
    }

    [Fact]
    public void Paid_currency_is_counted_down_by_spends_and_numbered_since_the_last_offer()
    {
        using var economy = new Economy(hard: 10);
        var currencies = economy.currencies;
        var offer = new GainMetadata(RewardReason.Offer, "pack", "store.pack", null, 0, BoxOpenMethod.Unknown);

        // The balance goes from 10 to 9. No offer has come yet, so the spend is not marked paid.
        currencies.TrySpendCurrency(Currency.Hard, 1, s_upgrade);
        currencies.AddCurrency(Currency.Hard, 3, offer);
        // Neither the zero nor the negative amount changes the balance or appears among the
        // events.
        currencies.AddCurrency(Currency.Hard, 0, offer);
        currencies.AddCurrency(Currency.Hard, -2, offer);
        // The offer's 3 are paid currency. This spend of 5 from 12 uses them up and is marked paid
        // as #1; the next one finds none left and is plain #2.
        currencies.TrySpendCurrency(Currency.Hard, 5, s_upgrade);
        currencies.TrySpendCurrency(Currency.Hard, 1, s_upgrade);
        // The 2 from an island reward are not paid currency; the 4 from the next offer are, and
        // they start the numbering again.
        currencies.AddCurrency(Currency.Hard, 2, offer with { reason = RewardReason.IslandReward });
        currencies.AddCurrency(Currency.Hard, 4, offer);
        currencies.TrySpendCurrency(Currency.Hard, 1, s_upgrade);

        Assert.Equal(
            ["spent Hard 1 BlockUpgrade #1", "gained Hard 3 Offer", "spent Hard 5 BlockUpgrade paid #1", "spent Hard 1 BlockUpgrade #2",
             "gained Hard 2 IslandReward", "gained Hard 4 Offer", "spent Hard 1 BlockUpgrade paid #1"],
            economy.events);
        var wrapper = economy.world.profile.currencies;
        // Of the last offer's 4 paid Hard one was spent, which leaves 3, and that was spend number
        // 1 since the offer.
        Assert.Equal((3, 1), (wrapper.GetPaidCount(Currency.Hard), wrapper.GetPaidNumber(Currency.Hard)));
        // 10 - 1 + 3 - 5 - 1 + 2 + 4 - 1 = 11.
        Assert.Equal("Soft 0, Hard 11, Xp 0", economy.balances);
        // The list leaves out Soft and Xp, whose balances are zero.
        Assert.Equal([(Currency.Hard, 11)], currencies.currencies);
    }
}
