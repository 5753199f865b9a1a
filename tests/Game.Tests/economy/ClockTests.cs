using Boxes;
using Currencies;
using Game.Tests.Economy.Shop;
using Shop;

namespace Game.Tests.Economy;

/// <summary>
/// Every timer the player waits on, with the clock moved the ways a player's clock moves: what it
/// shows never exceeds its configured length, it runs out at most one length later, and what it
/// gives is given once.
/// </summary>
public sealed class ClockTests
{
    public enum Subject { FreeItem, Box, Life, InfiniteLives, Offer }

    /// <summary>Where the clock stands when the timer starts and when it is read after.</summary>
    public enum Clock { BackADay, AheadAYearAndBack, Equal, ExactlyAtTheEnd }

    private static readonly DateTime s_start = OffersWorld.Start;
    private const float FreeCooldown = 4 * 3600, BoxDuration = 3600, LifeCooldown = 1800, InfiniteLength = 7200, OfferDuration = 5 * 3600;

    private static float Length(Subject subject) => subject switch
    {
        Subject.FreeItem => FreeCooldown,
        Subject.Box => BoxDuration,
        Subject.Life => LifeCooldown,
        Subject.InfiniteLives => InfiniteLength,
        _ => OfferDuration,
    };

    /// <summary>The shop with a free item, the boxes, the lives past the first island and an offer, all on one fake clock.</summary>
    private sealed class World : IDisposable
    {
        public readonly ShopWorld shop = new(
            [ShopWorld.Row("Free", cooldown: FreeCooldown), ShopWorld.Row("Pack", rewardId: "StarterPack", storeItemId: "starter_pack")],
            shopOpen: true, OffersWorld.Row("Deal", duration: OfferDuration));
        public IBox? box;

        public World()
        {
            var config = managers.configs.config;
            config.lives[0].maxLivesCount = 5;
            config.lives[0].cooldown.secondsValue = LifeCooldown;
            config.boxes[0].skipTimerMinDuration = [new() { secondsValue = BoxDuration }, new() { secondsValue = 36000 }];
            config.boxes[0].skipTimerPrice = [Hard(5), Hard(20)];
            config.boxes[0].initialBoxesSequence = ["WoodenBox"];
            config.boxesReward.First(b => b.id == "WoodenBox").duration.secondsValue = BoxDuration;
            managers.lives.utcNow = () => now;
            managers.boxes.utcNow = () => now;
            managers.boxes.Rebuild();
            managers.profile.islandsProgress.ConquerIsland("Island1");
            managers.islands.Rebuild();
        }

        public Game.App.Managers.LazyManagers managers => shop.managers;

        public DateTime now
        {
            get => shop.offers.now;
            set => shop.offers.now = value;
        }

        public void Dispose() => shop.Dispose();

        private static Game.App.Config.Price Hard(int value) =>
            new() { currencies = [new Game.App.Config.CurrencyPrice { currency = Currency.Hard, value = value }] };
    }

    private static async Task Start(World w, Subject subject)
    {
        switch (subject)
        {
            case Subject.FreeItem:
                Assert.Equal(BuyOutcome.Bought, await ShopPurchase.TryBuyIngame(w.managers, w.shop["Free"]));
                break;
            case Subject.Box:
                Assert.True(w.managers.boxes.TryAddBox(0, out w.box));
                Assert.True(w.box!.Launch());
                break;
            case Subject.Life:
                // Two down, so a life given twice would show.
                Assert.True(w.managers.lives.TrySpendLife() && w.managers.lives.TrySpendLife());
                break;
            case Subject.InfiniteLives:
                w.managers.lives.AddInfinityLivesDuration(InfiniteLength);
                break;
            case Subject.Offer:
                Assert.True(w.shop.offers["Deal"].TryMarkAsActive());
                break;
        }
    }

    private static double Left(World w, Subject subject) => subject switch
    {
        Subject.FreeItem => Math.Max(0, w.shop["Free"].cooldownInSeconds),
        Subject.Box => w.box!.secondsUntilFinish,
        Subject.Life => w.managers.lives.currentState.secondsUntilNextLife,
        Subject.InfiniteLives => w.managers.lives.secondsUntilEndOfInfiniteLives,
        _ => w.shop.offers["Deal"].activeSecondsLeft,
    };

    /// <summary>Whether what the timer gives is there to take now, without taking it.</summary>
    private static bool Due(World w, Subject subject) => subject switch
    {
        Subject.FreeItem => w.shop["Free"].isReady,
        Subject.Box => w.box!.state.real == State.Finished,
        Subject.Life => w.managers.lives.currentState.lives > 3,
        Subject.InfiniteLives => !w.managers.lives.hasInfiniteLives,
        _ => !w.shop.offers["Deal"].isActive,
    };

    /// <summary>Takes what the timer gave, and finds it not given a second time.</summary>
    private static async Task TakeOnce(World w, Subject subject)
    {
        switch (subject)
        {
            case Subject.FreeItem:
                Assert.Equal(BuyOutcome.Bought, await ShopPurchase.TryBuyIngame(w.managers, w.shop["Free"]));
                Assert.Equal(BuyOutcome.NotReady, await ShopPurchase.TryBuyIngame(w.managers, w.shop["Free"]));
                Assert.Equal(2 * 500, w.managers.profile.currencies[Currency.Soft]);
                break;
            case Subject.Box:
                int spent = 0;
                using (var token = new VEventManager.EventListenerToken().Add<Analytics.CurrencySpent>(e => spent += e.value))
                {
                    Assert.True(await w.box!.Open());
                    Assert.False(await w.box.Open());
                }
                // A finished box opens for nothing.
                Assert.Equal(0, spent);
                Assert.DoesNotContain(w.box, w.managers.boxes.boxes);
                break;
            case Subject.Life:
                Assert.Equal(4, w.managers.lives.currentState.lives);
                break;
            case Subject.Offer:
                // One activation only, the clock's moves notwithstanding.
                Assert.Equal(1, w.shop.offers["Deal"].appearancesCount);
                break;
        }
    }

    public static TheoryData<Subject, Clock> Cases()
    {
        var cases = new TheoryData<Subject, Clock>();
        foreach (var subject in Enum.GetValues<Subject>())
            foreach (var clock in Enum.GetValues<Clock>())
                cases.Add(subject, clock);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_timer_never_shows_more_than_its_length_runs_out_at_most_one_length_later_and_gives_once(Subject subject, Clock clock)
    {
        using var w = new World();
        double length = Length(subject);
        w.now = clock == Clock.AheadAYearAndBack ? s_start.AddYears(1) : s_start;
        await Start(w, subject);
        w.now = clock switch
        {
            Clock.BackADay => s_start.AddDays(-1),
            Clock.ExactlyAtTheEnd => s_start.AddSeconds(length),
            _ => s_start,
        };
        var read = w.now;

        if (clock != Clock.ExactlyAtTheEnd)
        {
            Assert.Equal(length, Left(w, subject), 1);
            Assert.False(Due(w, subject));
            // The dearer skip price is for more than the box's hour: a box never costs more than a full one.
            if (subject == Subject.Box) Assert.Equal(5, w.box!.skipTimerPrice[Currency.Hard]);
            if (subject == Subject.Offer) Assert.False(w.shop.offers["Deal"].TryMarkAsActive());
            // The timer runs on from the time it was read at: a later read does not hold it back again.
            w.now = read.AddSeconds(length / 2);
            Assert.Equal(length / 2, Left(w, subject), 1);
            Assert.False(Due(w, subject));
            w.now = read.AddSeconds(length);
        }
        // The second missing life's timer starts as the first life is back.
        Assert.Equal(subject == Subject.Life ? length : 0, Left(w, subject), 1);
        Assert.True(Due(w, subject), "what the timer gives is not there when it has run out");
        await TakeOnce(w, subject);
    }
}
