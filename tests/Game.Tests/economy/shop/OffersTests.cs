/*
 * Tests the offers from configuration rows to their looks: when an offer may activate, how long it
 * lasts, when it is forced on the player, what it reports and what its button, card and popup
 * show. The shared world writes the rows into the configuration, puts offers and purchases on a
 * clock the tests move by hand, and counts changes of the offers list. Tests usually set the
 * clock, let the manager activate offers, then read their state; moving the clock alone activates
 * nothing. The later classes cover terms tied to islands and lives, the saving of offer state, and
 * the styles.
 */
using Analytics;
using Game.App.Config;
using Game.Tests.Blocks;
using Offers;
using VEventManager;
using VModules.GameConfiguration.SpecialTypes;
using OfferRow = Game.App.Config.Offers;

namespace Game.Tests.Economy.Shop;

/// <summary>Offers built from rows made in the test, selling the shipped real-money items, with a fake clock.</summary>
internal sealed class OffersWorld : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public readonly BlocksWorld world = new();
    /// <summary>
    /// Both managers read this field through a closure, so assigning it moves time for them at
    /// once.
    /// </summary>
    public DateTime now = Start;
    private readonly EventListenerToken m_token = new();
    public int listChanged;

    public OffersWorld(params OfferRow[] rows) : this(null, rows) { }

    /// <param name="edit">Changes to the configuration, made before any manager reads it.</param>
    public OffersWorld(Action<ConfigData>? edit, OfferRow[] rows)
    {
        // The rows and the edit come before the first use of the offers manager, which builds its
        // storage from the configuration.
        world.config.offers = rows;
        edit?.Invoke(world.config);
        world.managers.offers.utcNow = () => now;
        world.managers.purchases.utcNow = () => now;
        m_token.Add<OffersListChanged>(_ => listChanged++);
    }

    public OffersManager manager => world.managers.offers;
    /// <summary>
    /// The null check is suppressed, so this is only for ids that made it into the storage; tests
    /// for dropped offers ask the storage directly.
    /// </summary>
    public Offer this[string id] => manager.storage.GetOffer(id)!;

    /// <summary>
    /// The defaults give a day-long offer without cooldowns that can be forced on the main screen
    /// and shown as a button, so each test names only what it is about. Durations are in seconds,
    /// and a maximum of -1 sets no limit on appearances.
    /// </summary>
    public static OfferRow Row(string id, string storeItemId = "starter_pack", string group = "", int priority = 0, float duration = 86400,
        float offerCooldown = 0, float groupCooldown = 0, float forceCooldown = 0, float beforeFinishing = 0, int maxPurchases = -1,
        int maxAppearances = -1, int totalWins = 0, bool main = true, bool map = false, bool button = true) => new()
    {
        id = id, storeItemId = storeItemId, name = id, group = group, priority = priority,
        offerDuration = new Duration { secondsValue = duration }, offerCooldown = new Duration { secondsValue = offerCooldown },
        groupCooldown = new Duration { secondsValue = groupCooldown }, forceCooldown = new Duration { secondsValue = forceCooldown },
        forceCooldownBeforeFinishing = new Duration { secondsValue = beforeFinishing },
        maxNumberOfPurchases = maxPurchases, maxNumberOfAppearances = maxAppearances, conditionTotalWinsInARow = totalWins,
        forceInMainScreen = main, forceInMap = map, canBeShownAsButton = button,
    };

    public void Dispose()
    {
        // The listener goes first, so events raised while the world is taken down are not counted.
        m_token.Dispose();
        world.Dispose();
    }
}

public sealed class OffersTests
{
    /// <summary>
    /// The streak must equal the term: with a value of 3, a streak of 4 fails just as 2 does.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_win_streak_condition_holds_at_exactly_its_value(int streak, bool activates)
    {
        using var w = new OffersWorld(OffersWorld.Row("Streak", totalWins: 3));
        w.world.managers.profile.gameplayAnalytics.winsInARowCount = streak;
        Assert.Equal(activates, w["Streak"].TryMarkAsActive());
    }

    [Fact]
    public void A_group_activates_its_first_offer_by_priority_and_the_next_only_after_a_strict_cooldown()
    {
        // The rows are listed against their priority, so a group that went by row order would pick
        // the wrong offer.
        using var w = new OffersWorld(
            OffersWorld.Row("Later", group: "G", priority: 2, duration: 3600, groupCooldown: 600),
            OffersWorld.Row("First", group: "G", priority: 1, duration: 3600, groupCooldown: 600, maxAppearances: 1),
            OffersWorld.Row("Alone", duration: 3600));
        w.manager.TryActivateOffers();
        Assert.True(w["First"].isActive);
        Assert.False(w["Later"].isActive);
        Assert.True(w["Alone"].isActive);
        // Two offers became active in this call, but the change is announced once for the whole
        // pass.
        Assert.Equal(1, w.listChanged);
        // Sorted by priority: 0 for the ungrouped offer, then 1 and 2.
        Assert.Equal(["Alone", "First", "Later"], w.manager.storage.offers.Select(o => o.id));

        // The first offer ends at 3600 s, and at 4200 s its group cooldown of 600 s is reached but
        // not passed, so nothing activates yet.
        w.now = OffersWorld.Start.AddSeconds(3600 + 600);
        w.manager.TryActivateOffers();
        Assert.False(w["Later"].isActive);
        // Strictly past the cooldown; the first may appear only once, so the next one's turn comes.
        w.now = w.now.AddSeconds(0.5);
        w.manager.TryActivateOffers();
        Assert.False(w["First"].isActive);
        Assert.True(w["Later"].isActive);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 3)]
    public void Appearances_are_limited_unless_the_limit_is_negative(int limit, int appearances)
    {
        using var w = new OffersWorld(OffersWorld.Row("Limited", duration: 60, maxAppearances: limit));
        // Each round moves 61 s on, past the 60 s duration, so the offer has ended before the next
        // attempt. Three rounds give three appearances without a limit and one with a limit of 1.
        for (int i = 0; i < 3; i++)
        {
            w.manager.TryActivateOffers();
            w.now = w.now.AddSeconds(61);
        }
        Assert.Equal(appearances, w["Limited"].appearancesCount);
    }

    [Fact]
    public void Buying_ends_the_offer_at_once_and_starts_its_own_cooldown_from_then()
    {
        using var w = new OffersWorld(OffersWorld.Row("Deal", duration: 3600, offerCooldown: 100, maxPurchases: 2));
        var deal = w["Deal"];
        Assert.True(deal.TryMarkAsActive());
        // The purchase falls 10 s into an hour, so the offer can only be inactive because it was
        // bought.
        w.now = w.now.AddSeconds(10);
        int before = w.listChanged;
        deal.MarkAsPurchased();
        Assert.False(deal.isActive);
        Assert.Equal(before + 1, w.listChanged);
        w.now = w.now.AddSeconds(100);
        // Exactly 100 s after the purchase the cooldown still holds; one second later it is over.
        // Counted from the planned end of the offer, it would have lasted much longer.
        Assert.False(deal.TryMarkAsActive());
        w.now = w.now.AddSeconds(1);
        Assert.True(deal.TryMarkAsActive());
        // The second purchase reaches the limit of 2, so even a day later, long past the cooldown,
        // the offer stays away.
        deal.MarkAsPurchased();
        w.now = w.now.AddDays(1);
        Assert.False(deal.TryMarkAsActive());
        // Stored for the next run.
        Assert.Equal(2, Assert.Single(w.world.managers.profile.data.newOffers.offers!).purchasesCount);
    }

    [Fact]
    public void An_offer_is_forced_again_only_in_its_last_stretch_and_once_per_activation()
    {
        // The last stretch is the final 3600 s of a day-long offer.
        using var w = new OffersWorld(OffersWorld.Row("Day", duration: 86400, beforeFinishing: 3600));
        var day = w["Day"];
        w.manager.TryActivateOffers();
        Assert.Same(day, w.manager.GetSuitableOfferToForce(OfferPlacement.MainScreen));
        day.MarkAsForcedShown();
        // Showing the popup uses up the force, so the offer is still active but no longer
        // suggested.
        Assert.Null(w.manager.GetSuitableOfferToForce(OfferPlacement.MainScreen));

        // 7200 s are left, which is outside the last stretch, so the pass leaves the force off.
        w.now = OffersWorld.Start.AddSeconds(86400 - 7200);
        w.manager.TryActivateOffers();
        Assert.False(day.needForce);
        // 1800 s are left, which is inside the stretch, so the same pass turns the force on again.
        w.now = OffersWorld.Start.AddSeconds(86400 - 1800);
        w.manager.TryActivateOffers();
        Assert.True(day.needForce);
        day.MarkAsForcedShown();
        // 1200 s are left, still inside the stretch, but its one extra force has been used.
        w.now = w.now.AddSeconds(600);
        w.manager.TryActivateOffers();
        Assert.False(day.needForce);
    }

    [Fact]
    public void The_force_waits_for_its_cooldown_since_any_forced_popup_and_its_placement()
    {
        using var w = new OffersWorld(
            OffersWorld.Row("Other", storeItemId: "infinite_lives", forceCooldown: 0),
            OffersWorld.Row("Patient", forceCooldown: 3600, main: false, map: true));
        // With no forced popup so far the elapsed time is the largest float, so every cooldown
        // counts as over.
        Assert.Equal(float.MaxValue, w.manager.saver.timeFromLastForcing);
        w.manager.TryActivateOffers();
        // Neither row allows the workshop, so an active offer alone is not enough.
        Assert.Null(w.manager.GetSuitableOfferToForce(OfferPlacement.Workshop));
        // Placements combine as flags, and an offer that fits one of them qualifies.
        var first = w.manager.GetSuitableOfferToForce(OfferPlacement.MainScreen | OfferPlacement.Map)!;
        Assert.Equal("Other", first.id);
        first.MarkAsForcedShown();
        w.now = w.now.AddSeconds(1800);
        // The cooldown of 3600 s is measured from the other offer's popup, and only 1800 s have
        // passed.
        Assert.Null(w.manager.GetSuitableOfferToForce(OfferPlacement.Map));
        w.now = w.now.AddSeconds(1800);
        // Exactly 3600 s is enough here, whereas the group and offer cooldowns must be strictly
        // exceeded.
        Assert.Equal("Patient", w.manager.GetSuitableOfferToForce(OfferPlacement.Map)?.id);
    }

    [Fact]
    public void An_offer_whose_item_sells_no_known_reward_is_left_out()
    {
        // The bad row is dropped without stopping the good one after it from loading.
        using var w = new OffersWorld(OffersWorld.Row("Ghost", storeItemId: "no_such_item"), OffersWorld.Row("Real"));
        Assert.Null(w.manager.storage.GetOffer("Ghost"));
        Assert.NotNull(w.manager.storage.GetOffer("Real"));
    }

    [Fact]
    public void The_button_offer_is_the_first_active_one_that_may_be_a_button()
    {
        using var w = new OffersWorld(
            OffersWorld.Row("NoButton", priority: 0, button: false),
            OffersWorld.Row("Button", storeItemId: "infinite_lives", priority: 1));
        // Nothing has been activated yet, so there is no button offer although a suitable row
        // exists.
        Assert.Null(w.manager.storage.GetButtonOffer());
        w.manager.TryActivateOffers();
        // The other offer comes first by priority but may not be a button, so it is passed over.
        Assert.Equal("Button", w.manager.storage.GetButtonOffer()?.id);
        // The type follows from what the item sells, since the rows themselves state none.
        Assert.Equal(OfferType.InfiniteLives, w["Button"].offerType);
        Assert.Equal(OfferType.Bundle, w["NoButton"].offerType);
    }

    [Theory]
    [InlineData(true, false, OfferPopup.Reason.ForcedPopup)]
    [InlineData(false, true, OfferPopup.Reason.Shop)]
    [InlineData(false, false, OfferPopup.Reason.Screen)]
    public void The_popup_reports_how_it_was_opened(bool forced, bool fromShop, OfferPopup.Reason reason)
    {
        using var w = new OffersWorld(OffersWorld.Row("Starter", duration: 7200));
        var offer = w["Starter"];
        // The popup data is taken from an active offer, and the clock does not move, so the
        // duration reported is the full 7200 s.
        offer.TryMarkAsActive();
        offer.MarkAsPopupShown();
        var data = ForceOfferVisual.CreateAnalyticsData(new ForceOfferVisual.Content(w.world.managers, offer, OfferPlacement.MainScreen, forced, fromShop));
        Assert.Equal(reason, data.reason);
        // One popup has been marked as shown before the data is made, hence number 1.
        Assert.Equal(1, data.number);
        Assert.Equal("soft_2000, hard_100, lives_3", data.content);
        Assert.Equal(3, data.contentCount);
        Assert.Equal(7200f, data.duration);
    }

    [Theory]
    [InlineData("Castle9", true)]
    [InlineData("NoSuchCastle", false)]
    public void A_castle_offer_shows_the_castle_it_sells_with_its_figures(string castleId, bool known)
    {
        // The world has no rows; the offer is put together by hand, so its reward can name a
        // castle that does not exist.
        using var w = new OffersWorld();
        var managers = w.world.managers;
        var template = new Rewards.RewardTemplate(new Game.App.Config.Rewards { id = "CastleOffer", presavedCastles = [castleId] }, managers);
        var offer = new Offer(managers, new OffersSaver(managers, () => w.now), w.manager.storage, OffersWorld.Row("Castle"), template);
        Assert.Equal(OfferType.Castle, offer.offerType);

        var root = new Engine.Objects.GameObject("Skin");
        try
        {
            var skin = root.AddComponent<ForceOfferCastleSkin>();
            Engine.UI.TextLabel Text(string name) => new Engine.Objects.GameObject(name, root.Transform).AddComponent<Engine.UI.TextLabel>();
            skin.m_kingsValue = Text("Kings");
            skin.m_partsValue = Text("Parts");
            skin.m_damageValue = Text("Damage");
            skin.m_durabilityValue = Text("Durability");
            skin.Init(managers, offer);
            var castle = managers.castles.cache.GetCastle(castleId);
            // Confirms the test's own assumption about the castle id before the branch below
            // relies on it.
            Assert.Equal(known, castle != null);
            if (castle == null)
            {
                // An unknown castle leaves the labels as they were, null or empty, and must not
                // throw.
                Assert.Equal("", skin.m_kingsValue.Text ?? "");
                return;
            }
            Assert.Equal(castle.GetUnitsCount(Gameplay.Blueprints.UnitType.King).ToString(), skin.m_kingsValue.Text);
            Assert.Equal(castle.manualBlocksCount + " blocks", skin.m_partsValue.Text);
            Assert.NotEqual("0", skin.m_durabilityValue.Text);
        }
        finally
        {
            // Runs after the early return and after a failed check as well, so the object does not
            // stay behind for other tests.
            Engine.Objects.GameObject.DestroyImmediate(root);
        }
    }
}

/// <summary>The island and lives terms of an offer's appearance, over the shipped islands (five opponents each).</summary>
public sealed class OfferTermsTests
{
    // Where the player stands: the first island untouched, two of its opponents won, all five won
    // (the island not yet marked conquered), and the second island with no win yet.
    public static readonly string[] States = ["start", "two", "all", "next"];

    /// <summary>
    /// Wins are recorded one opponent at a time: none for the start, two or five for the rest. Only
    /// the last state also marks the island as conquered, which is what separates it from all five
    /// won.
    /// </summary>
    private static void Stand(OffersWorld w, string state)
    {
        var progress = w.world.managers.profile.islandsProgress;
        int wins = state switch { "two" => 2, "all" or "next" => 5, _ => 0 };
        for (int i = 1; i <= wins; i++) progress.ConquerOpponent("Opponent" + i);
        if (state == "next") progress.ConquerIsland("Island1");
        // The islands manager is brought up to date after the progress has changed and before a
        // term is checked.
        w.world.managers.islands.Rebuild();
    }

    /// <summary>
    /// In a term such as 1/2 the first number is the island and the second the opponents won there,
    /// with islands counted from 1. The finished term holds only between the last win and the
    /// conquest, and the started term only while the island has no win.
    /// </summary>
    [Theory]
    [InlineData("after 1/2", "two all next")]
    [InlineData("before 1/2", "start")]
    [InlineData("before 2/1", "start two all next")]
    [InlineData("finished 1", "all")]
    [InlineData("started 1", "start")]
    [InlineData("started 2", "next")]
    public void An_island_term_holds_where_the_player_stands_as_it_says(string term, string holdsAt)
    {
        // Every state is tried, listed or not, so a term that holds too often fails too. Each gets
        // a world of its own, because an activation or recorded progress would affect the next
        // state.
        foreach (var state in States)
        {
            var row = OffersWorld.Row("Term");
            var words = term.Split(' ');
            var numbers = words[1].Split('/').Select(int.Parse).ToArray();
            switch (words[0])
            {
                case "after": (row.conditionAfterWinIslandHumanReadable, row.conditionAfterWinOpponentCount) = (numbers[0], numbers[1]); break;
                case "before": (row.conditionBeforeWinIslandHumanReadable, row.conditionBeforeWinOpponentCount) = (numbers[0], numbers[1]); break;
                case "finished": row.conditionFinishedIslandIndexHumanReadable = numbers[0]; break;
                case "started": row.conditionStartedIslandIndexHumanReadable = numbers[0]; break;
            }
            using var w = new OffersWorld(row);
            Stand(w, state);
            // Compares the expected and the actual answer, and names the term and state because
            // one case covers all four states.
            Assert.True(holdsAt.Split(' ').Contains(state) == w["Term"].TryMarkAsActive(), $"{term} at {state}");
        }
    }

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(0, 60f, false)]
    public void The_out_of_lives_term_holds_with_no_life_and_no_infinite_lives(int lives, float infinite, bool holds)
    {
        // Three cases: no life and no infinite lives holds; one life fails; no life with 60 s of
        // infinite lives fails as well.
        var row = OffersWorld.Row("Lives");
        row.conditionOutOfLives = true;
        using var w = new OffersWorld(row);
        var manager = w.world.managers.lives;
        // Puts the lives on the same clock as the offers, or the infinite time and the regained
        // lives would be reckoned from the real date.
        manager.utcNow = () => w.now;
        w.world.managers.profile.lives.SetLastLivesState(lives, w.now);
        if (infinite > 0) manager.AddInfinityLivesDuration(infinite);
        Assert.Equal(holds, w["Lives"].TryMarkAsActive());
    }

    /// <summary>A quit right after a forced popup must find it recorded: the state reaches the store by the end of that frame.</summary>
    [Fact]
    public void Offer_state_reaches_the_store_at_the_end_of_the_frame()
    {
        using var w = new OffersWorld(OffersWorld.Row("Deal"));
        var store = w.world.Managers.Store;
        var deal = w["Deal"];
        w.world.Managers.Loop.Frame(1f / 60f);
        Assert.True(deal.TryMarkAsActive());
        deal.MarkAsForcedShown();
        w.world.Managers.Loop.Frame(1f / 60f);
        // Parses the stored text instead of reading the profile in memory, which would show the
        // change even if it had never been saved.
        var stored = Game.App.Profile.ProfileData.FromJson(store.GetString("ProfileData")!)!.newOffers.offers!.Single();
        // One activation was counted, and the forced popup cleared the need to force, so a restart
        // would not force it again.
        Assert.Equal((1, false), (stored.appearancesCount, stored.needForce));
        Assert.NotEqual(0, Game.App.Profile.ProfileData.FromJson(store.GetString("ProfileData")!)!.newOffers.lastForceTimeUtc);
    }
}

/// <summary>The offers' looks: the bundle button's picture and the styles of cards and popups.</summary>
public sealed class OfferLooksTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(50, false)]
    public void A_bundle_button_shows_its_block_only_when_the_bundle_is_exactly_one_block(int soft, bool block)
    {
        using var w = new OffersWorld(config =>
        {
            // The reward holds one block plus the soft amount: with 0 it is exactly one block,
            // with 50 it is a block and coins. The new entries are appended, so the shipped ones
            // remain.
            config.rewards = [.. config.rewards, new Game.App.Config.Rewards { id = "OneBlock", presavedBlocks = [config.presavedBlocks[0].id], soft = new System.Numerics.Vector2(soft, soft) }];
            // Joins the chain: the offer row names the store item by its store id, and the item
            // names the reward above.
            config.storeItems = [.. config.storeItems, new StoreItems { id = "BlockOffer", storeItemId = "block_offer", titleId = "SHOP_XP", rewardId = "OneBlock", cooldown = new Duration() }];
        }, [OffersWorld.Row("Block", storeItemId: "block_offer")]);
        var skin = new Engine.Objects.GameObject("Skin").AddComponent<OfferButtonBundleSkin>();
        skin.Init(new Game.App.Managers.LazyManagers(), w["Block"]);
        Assert.Equal(block, skin.showsBlock);
        Engine.Objects.GameObject.DestroyImmediate(skin.GameObject);
    }

    [Fact]
    public void The_card_style_colours_each_corner_in_its_order_and_the_popup_style_only_the_fill()
    {
        var go = new Engine.Objects.GameObject("Polygon");
        var polygon = go.AddComponent<VModules.ProceduralPolygons.ProceduralPolygon>();
        // Gives every corner the same known value, so the check after styling shows that only
        // colours were changed.
        polygon.SetCorners(VModules.ProceduralPolygons.ProceduralPolygon.defaultCorners.Select(c => c with { value = 7 }).ToList());
        var (a, b, c, d) = (Engine.Rendering.Color.Red, Engine.Rendering.Color.Green, Engine.Rendering.Color.Blue, Engine.Rendering.Color.Black);
        ShopOfferStylizer.Apply(polygon, new ShopOfferStyle.PolygonColorSettings { topLeft = a, topRight = b, bottomLeft = c, bottomRight = d });
        // The polygon keeps its corners as bottom left, top left, top right, bottom right, unlike
        // the order of the style's fields. Four different colours reveal any mix-up.
        Assert.Equal([c, a, b, d], polygon.corners.Select(k => k.color));
        Assert.All(polygon.corners, k => Assert.Equal(7, k.value));

        // Sets an outline of width 3 on the inside, so the test can tell a changed fill from
        // replaced body settings.
        polygon.SetBodySettings(VModules.ProceduralPolygons.BodySettings.Custom(Engine.Rendering.Color.White, VModules.ProceduralPolygons.LineWidth.Custom(3, VModules.ProceduralPolygons.OutlinePosition.Inside)));
        ForceOfferStylizer.Fill(polygon, a);
        var body = polygon.GetBodySettings();
        Assert.Equal((a, 3f, VModules.ProceduralPolygons.OutlinePosition.Inside, true), (body.color, body.antialiasingWidth, body.antialiasingPosition, body.hasBody));
        Engine.Objects.GameObject.DestroyImmediate(go);
    }

    [Theory]
    [InlineData(OfferType.Bundle)]
    [InlineData(OfferType.InfiniteLives)]
    public void Every_offer_type_s_styles_are_shipped(OfferType type)
    {
        // A style that loads but lacks its values would leave the default colour, so one colour of
        // each style is checked beyond its mere presence.
        Assert.NotEqual(default, ShopOfferStyle.Load(ShopOfferVisual.StylePath(type))!.backgroundEdgeColor);
        Assert.NotEqual(default, ForceOfferStyle.Load(OfferTemplates.PopupStylePath(type))!.topInnerColor);
    }
}
