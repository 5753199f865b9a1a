/*
 * Tests the shop catalog, purchases paid in game currency, and the content shown for offers and
 * reward bundles. ShopWorld builds a catalog from rows on top of an OffersWorld, whose settable
 * time is the clock for cooldowns and offers. Tests move that clock and then call the managers or
 * read the items, since no frame loop runs here. The offer content tests need no shop and use a
 * BlocksWorld or plain game objects.
 */
using Analytics;
using Engine.Objects;
using Currencies;
using Game.App.Config;
using Offers;
using Rewards;
using Shop;
using VEventManager;
using VModules.GameConfiguration.SpecialTypes;
using ConfigPrice = Game.App.Config.Price;

namespace Game.Tests.Economy.Shop;

/// <summary>A catalog of rows made in the test over the shipped rewards, the shop open from the start, a fake clock and a rewards screen that closes at once.</summary>
internal sealed class ShopWorld : IDisposable
{
    /// <summary>
    /// Owned by this world and disposed with it. Tests set its now to move time forward.
    /// </summary>
    public readonly OffersWorld offers;
    /// <summary>
    /// Keeps shop events in the order this world's listeners hear them. Whatever is raised before
    /// the constructor registers them is missing, so a test clears the list before checking an
    /// exact sequence.
    /// </summary>
    public readonly List<string> events = new();
    private readonly EventListenerToken m_token = new();

    /// <summary>
    /// The offer rows are the trailing params argument, so a test that passes them has to give
    /// shopOpen first.
    /// </summary>
    public ShopWorld(StoreItems[] items, bool shopOpen = true, params Game.App.Config.Offers[] offerRows)
    {
        offers = new OffersWorld(config =>
        {
            config.storeItems = items;
            // Dropping the feature's unlock row leaves the shop open from the start; keeping the
            // row with a start stage of 99 leaves it locked.
            if (shopOpen) config.featuresUnlock = config.featuresUnlock.Where(f => f.id != "Shop").ToArray();
            else foreach (var f in config.featuresUnlock.Where(f => f.id == "Shop")) f.startStage = 99;
        }, offerRows);
        // The progress read the feature rules as the world started; it reads the changed ones again.
        managers.progress.ClearManager();
        // Has to be in place before anything is bought, so that the rewards screen of a purchase
        // closes at once and the purchase can finish.
        managers.rewards.screenHost = new ClosingHost();
        m_token.Add<ShopItemCooldownResetted>(e => events.Add("reset " + e.itemId));
        // Reads hasFreeItem while the event is being handled, so the log shows what a listener
        // would see at that moment.
        m_token.Add<ShopFreeItemAvailabilityChanged>(_ => events.Add("free " + purchases.hasFreeItem));
    }

    public Game.App.Managers.LazyManagers managers => offers.world.managers;
    public PurchasesManager purchases => managers.purchases;
    /// <summary>
    /// Meant for ids the test put in itself; an unknown id comes back as null and fails at its
    /// first use.
    /// </summary>
    public ShopItem this[string id] => purchases.shopItems.GetItem(id)!;
    public int Balance(Currency c) => managers.profile.currencies[c];

    /// <summary>
    /// Builds a row from defaults that make it free: with hard at 0 the price has no currency at
    /// all, while hard: 10 gives a single entry of 10 Hard. The default reward is the one the
    /// purchase tests see adding 500 Soft.
    /// </summary>
    public static StoreItems Row(string id, string rewardId = "SoftPackSmall", string storeItemId = "", int hard = 0, float cooldown = 0,
        bool favorite = false, int priority = 0, int discount = 0) => new()
    {
        id = id, storeItemId = storeItemId, titleId = "SHOP_SOFT_SMALL", rewardId = rewardId,
        ingamePrice = new ConfigPrice { currencies = hard > 0 ? [new CurrencyPrice { currency = Currency.Hard, value = hard }] : [] },
        cooldown = new Duration { secondsValue = cooldown }, onFavoriteTab = favorite, priorityOnFavoriteTab = priority, visualDiscount = discount,
    };

    /// <summary>
    /// The listeners go first, so none of them is called while the world beneath them is being
    /// taken down.
    /// </summary>
    public void Dispose()
    {
        m_token.Dispose();
        offers.Dispose();
    }

    private sealed class ClosingHost : IRewardsScreenHost
    {
        public bool isOpen => false;

        /// <summary>
        /// Reports the close straight away and never calls onOpen, so code waiting for the player
        /// to dismiss the screen goes on in the same call.
        /// </summary>
        public void Open(Action<IRewardsScreen?> onOpen, Action onClose) => onClose();

        public Task EndOfFrame() => Task.CompletedTask;
    }
}

public sealed class ShopCatalogTests
{
    [Fact]
    public void Favourites_follow_their_priority_and_a_two_currency_item_is_under_both()
    {
        using var w = new ShopWorld([
            ShopWorld.Row("C", favorite: true, priority: 3),
            ShopWorld.Row("A", favorite: true, priority: 1),
            ShopWorld.Row("Both", rewardId: "StarterPack", storeItemId: "pack"),
            ShopWorld.Row("B", favorite: true, priority: 2),
            ShopWorld.Row("Box", rewardId: "WoodenBoxReward"),
        ]);
        var items = w.purchases.shopItems;
        // The rows were given as C, A, B with priorities 3, 1, 2, so this order can only come from
        // sorting by rising priority.
        Assert.Equal(["A", "B", "C"], items.GetCategoryItems(ShopCategory.Favorites)!.Select(i => i.id));
        // StarterPack contains both currencies, which puts one item into two categories. The box
        // reward is listed under Gacha and must stay out of Soft.
        Assert.Contains(items.GetCategoryItems(ShopCategory.Hard)!, i => i.id == "Both");
        Assert.Contains(items.GetCategoryItems(ShopCategory.Soft)!, i => i.id == "Both");
        Assert.Equal(["Box"], items.GetCategoryItems(ShopCategory.Gacha)!.Select(i => i.id));
        Assert.DoesNotContain(items.GetCategoryItems(ShopCategory.Soft)!, i => i.id == "Box");
        Assert.Same(items.GetItem("Both"), items.GetItemByStoreId("pack"));
        Assert.Null(items.GetItemByStoreId(""));
        // A real-money item without an offer is never active.
        Assert.False(items.GetItem("Both")!.isActive);
    }

    [Fact]
    public void A_free_item_on_a_cooldown_flags_the_shop_until_taken_and_again_when_the_cooldown_ends()
    {
        using var w = new ShopWorld([ShopWorld.Row("Free", cooldown: 4 * 3600)]);
        var free = w["Free"];
        // An item that was never taken has no cooldown running, although its row sets one of 14400
        // seconds.
        Assert.Equal(0, free.cooldownInSeconds);
        Assert.Equal(RewardReason.IngamePurchaseWithTimer, free.GetRewardReason());
        // The timer looks again on every frame while an item is ready; here the test is the frame.
        w.purchases.TryRestartNewItemTimer();
        Assert.True(w.purchases.hasFreeItem);
        // Drops the events of the setup, so the exact sequences below start with the reset.
        w.events.Clear();

        free.TryResetCooldown();
        // The catalog's timer hears the reset before this test's listener does.
        Assert.Equal(["free False", "reset Free"], w.events);
        Assert.Equal(4 * 3600, free.cooldownInSeconds, 3);

        // Exactly the full 14400 seconds have passed, so the cooldown's end itself already counts
        // as ready. The "free True" event comes with the timer restart that follows, and no second
        // reset is raised.
        w.offers.now = w.offers.now.AddHours(4);
        w.purchases.TryRestartNewItemTimer();
        Assert.Equal(["free False", "reset Free", "free True"], w.events);
        Assert.True(free.isReady);
    }

    [Fact]
    public void With_the_shop_locked_nothing_is_free_even_when_ready()
    {
        // The item has never been taken and would be ready, so only the locked shop can keep
        // hasFreeItem false.
        using var w = new ShopWorld([ShopWorld.Row("Free", cooldown: 60)], shopOpen: false);
        Assert.False(w.purchases.isShopAvailable);
        Assert.False(w.purchases.hasFreeItem);
    }

    [Fact]
    public void An_item_of_an_offer_is_active_only_while_the_offer_is()
    {
        using var w = new ShopWorld([ShopWorld.Row("Deal", rewardId: "StarterPack", storeItemId: "starter_pack")], true,
            OffersWorld.Row("Starter", duration: 60));
        var deal = w["Deal"];
        // Belonging to an offer is a fixed trait of the item and true before the offer starts;
        // isActive is what changes with the offer.
        Assert.True(deal.isOffer);
        Assert.Equal(RewardReason.Offer, deal.GetRewardReason());
        Assert.False(deal.isActive);
        w.offers.manager.TryActivateOffers();
        Assert.True(deal.isActive);
        Assert.Contains(ShopCategory.Hard, w.purchases.shopItems.existingCategories);
        // One second past the offer's 60. Nothing is called on the offers manager after this, so
        // reading isActive must be enough to see that the offer has ended.
        w.offers.now = w.offers.now.AddSeconds(61);
        Assert.False(deal.isActive);
    }
}

public sealed class ShopScreenTests
{
    /// <summary>
    /// The old price is price * 100 / (100 - discount): 80 at 20% gives 8000 / 80 = 100, and 50 at
    /// 50% gives 5000 / 50 = 100. At 100% the divisor would be zero, and -5 is outside the range,
    /// so both return the price unchanged, as does 0.
    /// </summary>
    [Theory]
    [InlineData(80, 20, 100)]
    [InlineData(50, 50, 100)]
    [InlineData(10, 0, 10)]
    [InlineData(10, 100, 10)]
    [InlineData(10, -5, 10)]
    public void The_old_price_undoes_the_discount_and_a_full_discount_divides_by_nothing(int price, int discount, int old)
    {
        var p = new Rewards.Price();
        p.AddCurrency(Currency.Soft, price);
        Assert.Equal(old, ShopPurchase.GetOldPrice(p, discount)[Currency.Soft]);
    }

    /// <summary>
    /// A given reason wins over the scene, as the Offer case on MapScene shows. Without one the
    /// scene's name decides, and a scene with no reason of its own gives Unknown.
    /// </summary>
    [Theory]
    [InlineData(null, "MapScene", ShopScreenShown.Reason.MapScreen)]
    [InlineData(null, "WorkshopScene", ShopScreenShown.Reason.WorkshopScreen)]
    [InlineData(null, "LivesLackPopupScene", ShopScreenShown.Reason.Popup)]
    [InlineData(null, "StartScreenScene", ShopScreenShown.Reason.Unknown)]
    [InlineData(ShopScreenShown.Reason.Offer, "MapScene", ShopScreenShown.Reason.Offer)]
    public void The_reason_is_the_given_one_or_read_from_the_active_scene(ShopScreenShown.Reason? given, string scene, ShopScreenShown.Reason reason) =>
        Assert.Equal(reason, ShopController.GetReason(given, scene));

    /// <summary>
    /// Answers at once with the fixed choice, unless pending is set; then the purchase hangs on
    /// that task until the test completes it.
    /// </summary>
    private sealed class Popup(CurrencyLackChoice choice) : ICurrencyLackPopup
    {
        public TaskCompletionSource<CurrencyLackChoice>? pending;

        public Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content) => pending?.Task ?? Task.FromResult(choice);
    }

    [Fact]
    public async Task Buying_for_runes_spends_them_and_grants_the_reward_and_a_lack_buys_nothing()
    {
        using var w = new ShopWorld([ShopWorld.Row("Coins", hard: 10)]);
        w.managers.currencies.lackPopup = new Popup(CurrencyLackChoice.Close);
        // Enough for one purchase at 10 but not for two: the first leaves 5, and the second falls
        // short, opens the popup and ends as NotSpent.
        w.managers.profile.currencies[Currency.Hard] = 15;
        // The starting balance is read, not assumed, so the checks hold whatever Soft a new
        // profile begins with.
        int soft = w.Balance(Currency.Soft);
        Assert.Equal(BuyOutcome.Bought, await ShopPurchase.TryBuyIngame(w.managers, w["Coins"]));
        Assert.Equal(5, w.Balance(Currency.Hard));
        Assert.Equal(soft + 500, w.Balance(Currency.Soft));

        Assert.Equal(BuyOutcome.NotSpent, await ShopPurchase.TryBuyIngame(w.managers, w["Coins"]));
        Assert.Equal(5, w.Balance(Currency.Hard));
        Assert.Equal(soft + 500, w.Balance(Currency.Soft));
    }

    [Fact]
    public async Task A_free_item_is_granted_once_per_cooldown()
    {
        using var w = new ShopWorld([ShopWorld.Row("Free", cooldown: 3600)]);
        int soft = w.Balance(Currency.Soft);
        Assert.Equal(BuyOutcome.Bought, await ShopPurchase.TryBuyIngame(w.managers, w["Free"]));
        Assert.Equal(BuyOutcome.NotReady, await ShopPurchase.TryBuyIngame(w.managers, w["Free"]));
        Assert.Equal(soft + 500, w.Balance(Currency.Soft));
        // 1.01 hours are 3636 seconds, just over the 3600 of the cooldown, so the item can be
        // taken a second time and the total gain becomes 1000.
        w.offers.now = w.offers.now.AddHours(1.01);
        Assert.Equal(BuyOutcome.Bought, await ShopPurchase.TryBuyIngame(w.managers, w["Free"]));
        Assert.Equal(soft + 1000, w.Balance(Currency.Soft));
    }

    [Fact]
    public async Task A_second_press_while_a_purchase_waits_buys_nothing_and_real_money_is_not_taken()
    {
        using var w = new ShopWorld([ShopWorld.Row("Coins", hard: 10), ShopWorld.Row("Runes", rewardId: "HardPackSmall", storeItemId: "runes")]);
        // While pending is set, the choice passed to the constructor is not used. The test needs
        // the profile to start with less than 10 Hard, as otherwise the first purchase would go
        // through without asking.
        var popup = new Popup(CurrencyLackChoice.Close) { pending = new() };
        w.managers.currencies.lackPopup = popup;
        // Deliberately not awaited: the call runs until it waits for the popup and hands back an
        // unfinished task, so the next press meets a purchase still under way.
        var first = ShopPurchase.TryBuyIngame(w.managers, w["Coins"]);
        Assert.Equal(BuyOutcome.Busy, await ShopPurchase.TryBuyIngame(w.managers, w["Coins"]));
        // Must come before the await of the first purchase, which could not finish without an
        // answer.
        popup.pending.SetResult(CurrencyLackChoice.Close);
        Assert.Equal(BuyOutcome.NotSpent, await first);

        int hard = w.Balance(Currency.Hard);
        // Asked only after the first purchase has ended, so the refusal is due to the item being
        // sold for real money and not to a purchase in progress.
        Assert.Equal(BuyOutcome.NotForSale, await ShopPurchase.TryBuyIngame(w.managers, w["Runes"]));
        Assert.Equal(hard, w.Balance(Currency.Hard));
    }
}

public sealed class OfferPopupContentTests
{
    /// <summary>
    /// The world serves only to build the template and is disposed on return, so callers may use
    /// just what the template can answer without it.
    /// </summary>
    private static RewardTemplate Template(float softMin, float softMax, float hardMin, float hardMax, int lives = 0)
    {
        using var world = new Blocks.BlocksWorld();
        var raw = new Game.App.Config.Rewards
        {
            id = "T", soft = new(softMin, softMax), hard = new(hardMin, hardMax), lives = lives,
        };
        return new RewardTemplate(raw, world.managers);
    }

    [Fact]
    public void The_content_names_each_currency_with_its_minimum_and_the_lives()
    {
        // A currency is listed when its maximum is above zero, but the figure shown is the
        // minimum: a range of 0 to 50 Hard gives "hard_0", while 0 to 0 gives no entry.
        Assert.Equal(["soft_100"], ForceOfferVisual.ContentEntries(Template(100, 500, 0, 0)));
        Assert.Equal(["soft_100", "hard_0"], ForceOfferVisual.ContentEntries(Template(100, 500, 0, 50)));
        Assert.Equal(["lives_3"], ForceOfferVisual.ContentEntries(Template(0, 0, 0, 0, lives: 3)));
    }

    /// <summary>
    /// The result is a zero-based index, count minus one, held within the layouts: 3 rewards take
    /// index 2, 5 rewards with 3 layouts stop at the last index 2, and 0 rewards take index 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 2)]
    [InlineData(5, 3, 2)]
    [InlineData(1, 3, 0)]
    [InlineData(0, 3, 0)]
    public void The_bundle_takes_the_layout_made_for_its_count_or_the_largest(int rewards, int layouts, int chosen) =>
        Assert.Equal(chosen, ForceOfferBundleSkin.ChooseLayout(rewards, layouts));

    [Fact]
    public void A_bundle_lists_the_block_first_then_lives_before_coins()
    {
        using var world = new Blocks.BlocksWorld();
        var rewards = world.managers.rewards;
        var metadata = new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);
        var reward = rewards.CreateEmptyReward(metadata);
        // Coins, lives and block are added in the reverse of the expected order, so a sort that
        // did nothing would fail.
        reward.AddCurrency(Currency.Soft, 500);
        reward.AddLives(2);
        // Takes a single block, as each further one could add another entry to the sorted list.
        reward.AddBlocks(rewards.GenerateReward("WoodenBoxReward", metadata).blocks.Take(1));
        // Split gives parts of one type each; the check below reads singleRewardType on each of
        // them and would throw on a mixed part.
        var sorted = ForceOfferBundleSkin.SortRewards(reward.Split());
        Assert.Equal([RewardType.Block, RewardType.Lives, RewardType.CurrencySoft], sorted.Select(r => r.singleRewardType!.Value));
    }

    [Fact]
    public void A_parameter_two_rewards_add_to_is_hidden_and_takes_no_place()
    {
        var root = new GameObject("Counters");
        var counters = root.AddComponent<BundleCounters>();
        // Damage and power are added first, so if hidden parameters used up places, these two
        // would fill both and leave none for Soft and Lives.
        counters.maxParameters = 2;
        // The drawn row: a counter's body shows exactly when the counter does.
        var lives = new GameObject("Lives", root.Transform).AddComponent<BundleCounter>();
        lives.body = lives.GameObject;
        lives.value = new GameObject("Value", lives.Transform).AddComponent<Engine.UI.TextLabel>();
        // Bound before Init, which then hides the counter until a value arrives. The other
        // parameters are checked without a drawn counter.
        counters[BundleCounters.Parameter.Lives].counter = lives;
        counters.Init();
        Assert.False(lives.GameObject.ActiveSelf);
        counters.AddBlock(damage: 5, durability: 0, power: 2, mana: 0);
        counters.AddBlock(damage: 7, durability: 0, power: 0, mana: 0);
        counters.AddCurrency(Currency.Soft, 100);
        Assert.True(counters[BundleCounters.Parameter.Damage].hasSeveralValues);
        // The second block adds to the power as well (0 or not): two sources, one figure would mislead.
        Assert.True(counters[BundleCounters.Parameter.Power].hasSeveralValues);
        Assert.Equal([BundleCounters.Parameter.Soft], counters.shownCounters.Select(c => c.parameter));
        counters.AddLives(3);
        // Lives joins after Soft and fills the second place; the same step must also switch on the
        // drawn counter and write "+3" into its label.
        Assert.Equal([BundleCounters.Parameter.Soft, BundleCounters.Parameter.Lives], counters.shownCounters.Select(c => c.parameter));
        Assert.Equal("+3", counters[BundleCounters.Parameter.Lives].text);
        Assert.True(lives.GameObject.ActiveSelf);
        Assert.Equal("+3", lives.value.Text);
        GameObject.DestroyImmediate(root);
    }
}
