/*
 * Fixes the name and the ordered parameters under which each game event goes out. Events pairs an
 * event, built with the small helpers above it, with its expected text; Render passes the event to
 * GameEventParameters.Build and writes the result in the same form. A reflection test then checks
 * that each concrete event class of the Analytics namespace has a row, so a new class needs one
 * too. The last theory covers the limits of the weakness percentage. Common and LevelCompleted
 * describe the same data, as do s_block and Block, so each pair must change together.
 */
using System.Globalization;
using Analytics;
using Containers;
using Currencies;
using DynamicBlocks;
using Game.Battle;
using Gameplay.Blueprints;
using Offers;
using Progress;
using Rewards;
using VEventManager;

namespace Game.Tests.Services.Analytics;

/// <summary>
/// Some table values are derived. Map indexes go out one higher: 2 becomes map_id=3, and -1, off
/// the map, becomes 0. Offer times are divided by 60 and rounded, halves to the even number: 5400
/// gives 90, 90 gives 1.5 and so 2, 150 gives 2.5 and so 2, 30 gives 0.5 and so 0. A bundle's type
/// carries its count, as in bundle3, while infinite_lives carries none.
/// </summary>
public class GameEventParametersTests
{
    /// <summary>
    /// Units that are not named stay at 0, which is why the expected texts list every unit, most of
    /// them with a zero.
    /// </summary>
    private static ArrayByEnum<int, UnitType> Units(params (UnitType unit, int count)[] counts)
    {
        var units = new ArrayByEnum<int, UnitType>();
        foreach (var (unit, count) in counts) units[unit] = count;
        return units;
    }

    /// <summary>
    /// Shared by the three level rows and the weakness theory. The default 0.333 goes out as
    /// opponent_weakness=33.
    /// </summary>
    private static GameLevelCompleted.CommonData Common(float weakness = 0.333f)
    {
        var ultimates = new ArrayByEnum<GameLevelCompleted.Ultimate, UnitType>();
        // The three numbers go out as available, used and hit, so this one gives 1, 1 and 0.
        // Mortar and laser are never set and go out as zeros.
        ultimates[UnitType.Cannon] = new GameLevelCompleted.Ultimate(1, 1, 0);
        ultimates[UnitType.GhostCannon] = new GameLevelCompleted.Ultimate(2, 1, 1);
        // The numbers differ where they can, so that swapped arguments show in the text. health=2
        // and opponent_health=3 match the king counts of the two castles, while health_left=1 and
        // opponent_health_left=2 are passed on their own. The second unit list gives
        // shield_times=1 and telecinetic_times=2.
        return new GameLevelCompleted.CommonData(GameLevelCompleted.Result.Win, 75, GameLevelCompleted.Reason.TimerFinished,
            GameLevelCompleted.CastleBuildType.Manual, 1, 120, 30, Units((UnitType.King, 2), (UnitType.Cannon, 1)),
            Units((UnitType.Shield, 1), (UnitType.Telecinetic, 2)), weakness, 150, 40, 2, Units((UnitType.King, 3), (UnitType.Laser, 2)),
            Units(), ultimates, 4, "55-60:100");
    }

    /// <summary>
    /// The part common to map and quick fight levels, in the order the parameters are added; keys
    /// are matched letter for letter. The map rows add the opponent and map ids at the end, and the
    /// quick fight row swaps mode=map for mode=quick_fights and adds its win streak flag.
    /// </summary>
    private const string LevelCompleted =
        "result=win reason=timer_finished duration=75 health=2 health_left=1 durablity=120 damage=30 " +
        "king=2 shield=0 cannon=1 mortar=0 laser=0 trumpeter=0 telecinetic=0 ghostcannon=0 " +
        "opponent_health=3 opponent_damage=40 opponent_weakness=33 opponent_durablility=150 opponent_health_left=2 " +
        "opponent_king=3 opponent_shield=0 opponent_cannon=0 opponent_mortar=0 opponent_laser=2 opponent_trumpeter=0 opponent_telecinetic=0 opponent_ghostcannon=0 " +
        "opponent_tier=4 ultimate_cannon_available=1 ultimate_cannon_used=1 ultimate_cannon_hit=0 ultimate_mortar_available=0 ultimate_mortar_used=0 ultimate_mortar_hit=0 " +
        "ultimate_laser_available=0 ultimate_laser_used=0 ultimate_laser_hit=0 ultimate_ghostcannon_available=2 ultimate_ghostcannon_used=1 ultimate_ghostcannon_hit=1 " +
        "shield_times=1 trumpeter_times=0 telecinetic_times=2 castle_build=manual mode=map normalized_fps_groups=55-60:100";

    /// <summary>
    /// The pair in Tier(2, 1) goes out as tier=2 stars=2, so the two numbers are not both sent as
    /// they stand. The last two arguments become power=5 and mana=2.
    /// </summary>
    private static readonly BlockInfo s_block = new(UnitType.Cannon, 3, new Tier(2, 1), 40, 12, 5, 2);
    /// <summary>
    /// Used by the claimed and the upgraded block rows, which differ in what follows: value=1 for
    /// the claim, soft_value=200 for the upgrade.
    /// </summary>
    private const string Block = "type=cannon tier=2 stars=2 level=3 durability=40 damage=12 power=5 mana=2";

    /// <summary>
    /// Builds a price from currency and count pairs. Each currency in it goes out under a key of
    /// its own, such as soft_value or hard_value, and the price a lack is converted to uses
    /// hard_converted_value.
    /// </summary>
    private static Price PriceOf(params (Currency currency, int count)[] amounts)
    {
        var price = new Price();
        foreach (var amount in amounts) price.AddCurrency(amount);
        return price;
    }

    /// <summary>
    /// The defaults are the values that leave their key out: a null id, item or opponent, and the
    /// method Unknown. An empty item is left out too, as the claimed block row shows, but box_stars
    /// goes out even at 0. With the reason Debug the event is not sent at all, so such rows expect
    /// "-".
    /// </summary>
    private static GainMetadata Gain(RewardReason reason, string? rewardId = null, string? item = null, string? opponent = null, int stars = 0,
        BoxOpenMethod method = BoxOpenMethod.Unknown) => new(reason, rewardId, item, opponent, stars, method);

    /// <summary>Every event class of the game as it goes out: name, then its parameters in order; "-" for an event not sent.</summary>
    public static TheoryData<string, GameEvent, string> Events => new()
    {
        { "map level", new MapLevelCompleted(Common(), "opp_7", 2), "GAME_LEVEL_COMPLETED: " + LevelCompleted + " opponent_id=opp_7 map_id=3" },
        { "map level off the map", new MapLevelCompleted(Common(), "opp_x", -1), "GAME_LEVEL_COMPLETED: " + LevelCompleted + " opponent_id=opp_x map_id=0" },
        { "quick fight level", new QuickFightLevelCompleted(Common(), true), "GAME_LEVEL_COMPLETED: " + LevelCompleted.Replace("mode=map", "mode=quick_fights") + " quick_fights_new_winstreak=True" },
        { "map completed", new GameMapCompleted(1, 4), "GAME_MAP_COMPLETED: id=2 reset_number=4" },
        { "map finished", new GameMapFinished(), "GAME_MAP_FINISHED:" },
        { "map reset", new GameMapReset(2), "GAME_MAP_RESET: reset_number=2" },
        { "teaser map", new GameTeasermapShown(GameTeasermapShown.Reason.ButtonPressed), "GAME_TEASERMAP_SHOWN: reason=button_pressed" },
        { "unit unlocked", new CastleUnitUnlocked(CastleUnitUnlocked.Type.Received, UnitType.Laser), "CASTLE_UNIT_UNLOCKED: reason=received unit_id=laser" },
        { "lives finished", new GameLivesFinished(2, 3600L), "GAME_LIVES_FINISHED: time_since_last=3600 times_session=2" },
        { "tap", new SceneObjectTapped(SceneObjectTapped.Reason.PlayerGadget), "GAME_OBJECT_TAPPED: reason=player_gadget" },
        { "block claimed", new GameRewardClaimed(RewardType.Block, s_block, 1, Gain(RewardReason.Offer, "r1", "", "o1", 2, BoxOpenMethod.TimerSkipped)),
            "GAME_REWARD_CLAIMED: reward_id=r1 opponent_id=o1 reason=offer box_stars=2 open_method=timer_skipped_hard " + Block + " value=1" },
        { "lives claimed", new GameRewardClaimed(RewardType.Lives, null, 3, Gain(RewardReason.IslandReward)), "GAME_REWARD_CLAIMED: reason=reward box_stars=0 type=live value=3" },
        { "refill claimed", new GameRewardClaimed(RewardType.RestoreAllLives, null, 1, Gain(RewardReason.Box, item: "shop_1")), "GAME_REWARD_CLAIMED: shop_item_id=shop_1 reason=quick_fight_box box_stars=0 type=lives_refill value=1" },
        { "grid claimed", new GameRewardClaimed(RewardType.Grid, null, 1, Gain(RewardReason.InitialReward)), "GAME_REWARD_CLAIMED: reason=initial box_stars=0 value=1" },
        { "debug claim", new GameRewardClaimed(RewardType.CurrencySoft, null, 100, Gain(RewardReason.Debug)), "-" },
        { "block upgraded", new CastleBlockUpgraded(PriceOf((Currency.Soft, 200)), s_block), "CASTLE_BLOCK_UPGRADED: " + Block + " soft_value=200" },
        { "trophy tier", new TrophyTierGained(3), "TROPHY_TIER_GAINED: value=3" },
        { "castles shown", new CastleCastleShown(2, 30, 3, 40, false, GameMode.QuickFight), "CASTLE_CASTLE_SHOWN: health=2 damage=30 opponent_health=3 opponent_damage=40 rolled=False mode=quick_fights" },
        { "opponent shown", new CastleOpponentShown(3, 40), "CASTLE_OPPONENT_SHOWN: opponent_health=3 opponent_damage=40" },
        { "screen shown", new ScreenScreenShown(ScreenScreenShown.Type.CastleWithoutKingPopup, ScreenScreenShown.Reason.Forced), "SCREEN_SCREEN_SHOWN: type=no_kings reason=forced" },
        { "button pressed", new ScreenButtonPressed(ScreenButtonPressed.Type.Back, ScreenButtonPressed.Reason.GiveUp), "SCREEN_BUTTON_PRESSED: type= back reason=give_up" },
        { "workshop shown", new CastleWorkshopShown(CastleWorkshopShown.Type.Parts, CastleWorkshopShown.Reason.MapOwnCastle), "CASTLE_WORKSHOP_SHOWN: type=parts reason=map_own_castle" },
        { "workshop action", new CastleWorkshopAction(CastleWorkshopAction.Type.CastleCleared), "CASTLE_WORKSHOP_ACTION: type=castle_cleared" },
        { "popup", new PopupPopupShown(PopupPopupShown.Reason.RateMe, PopupPopupShown.Result.Close), "POPUP_POPUP_SHOWN: reason=rate_me result=close" },
        { "currency lack", new CurrencyLackShown(PriceOf((Currency.Soft, 500)), PriceOf((Currency.Hard, 50)), CurrencyLackShown.Result.Convert, CurrencySpentReason.BlockUpgrade),
            "POPUP_POPUP_SHOWN: reason=currency_lack result=convert source=block_upgrade soft_value=500 hard_converted_value=50" },
        { "tutorial", new TutorialScreenShown(TutorialScreenShown.Stage.GameplayUltimate, TutorialScreenShown.Reason.Forced, TutorialScreenShown.Type.Main), "TUTORIAL_SCREEN_SHOWN: stage=ultimate reason=forced type=main" },
        { "bundle offer", new OfferPopupShown(new OfferPopup.Data("offer_1", OfferPopup.Reason.ForcedPopup, 2, OfferPlacement.Map, OfferType.Bundle, 3, "a, b, c", 5400f, 90f)),
            "OFFER_POPUP_SHOWN: id=offer_1 number=2 reason=forced_popup type=bundle3 source=map content=a, b, c duration=90 duration_left=2" },
        { "shop offer", new OfferPopupShown(new OfferPopup.Data("offer_2", OfferPopup.Reason.Shop, 1, OfferPlacement.None, OfferType.InfiniteLives, 1, "lives", 150f, 30f)),
            "OFFER_POPUP_SHOWN: id=offer_2 number=1 reason=shop type=infinite_lives source=shop content=lives duration=2 duration_left=0" },
        { "shop shown", new ShopScreenShown(ShopScreenShown.Reason.LackPopup), "SHOP_SCREEN_SHOWN: reason=hard_lack" },
        { "xp gained", new CurrencyGained(Currency.Xp, 50, Gain(RewardReason.Conversion)), "CURRENCY_SPECIAL_GAINED: reason=conversion box_stars=0 value=50 type=xp" },
        { "soft gained", new CurrencyGained(Currency.Soft, 10, Gain(RewardReason.BlockSell, "r9")), "CURRENCY_SOFT_GAINED: reward_id=r9 reason=block_sell box_stars=0 value=10" },
        { "debug gain", new CurrencyGained(Currency.Hard, 10, Gain(RewardReason.Debug)), "-" },
        { "xp spent", new CurrencySpent(Currency.Xp, 20, true, 4, new SpentMetadata(CurrencySpentReason.BlockUpgrade, "r2", null)),
            "CURRENCY_SPECIAL_SPENT: reward_id=r2 reason=block_upgrade value=20 type=paid number_after_purchase=4 currency_type=xp" },
        { "free hard spent", new CurrencySpent(Currency.Hard, 5, false, 0, new SpentMetadata(CurrencySpentReason.LivesRefill, null, null)),
            "CURRENCY_HARD_SPENT: reason=lives_refill value=5 type=free number_after_purchase=none" },
        { "debug spend", new CurrencySpent(Currency.Soft, 5, false, 0, new SpentMetadata(CurrencySpentReason.Debug, null, null)), "-" },
        { "other currency gained", new CurrencyGained((Currency)7, 5, Gain(RewardReason.Offer)), "-" },
        { "other currency spent", new CurrencySpent((Currency)7, 5, true, 1, new SpentMetadata(CurrencySpentReason.BlockUpgrade, null, null)), "-" },
        { "reward shown", new RewardShown(StoreItemAnalyticGroup.QuickFightRare, Gain(RewardReason.Box, stars: 1, method: BoxOpenMethod.TimerFinished)),
            "BOX_BOX_OPENED: type=quck_fight_rare reason=quick_fight_box box_stars=1 open_method=timer_finished" },
        { "quick fights unlocked", new FeatureUnlocked(UnlockingFeature.QuickFights), "GAME_MODE_UNLOCKED: mode=quick_fights" },
        { "shop unlocked", new FeatureUnlocked(UnlockingFeature.Shop), "-" },
        { "mode opened", new GameModeOpened(GameMode.Map, GameModeOpened.Reason.Tutorial), "GAME_MODE_OPENED: mode=map reason=tutorial" },
        { "opponent skipped", new CastleOpponentSkipped(2, 30, 100, Units((UnitType.King, 2), (UnitType.Cannon, 1)), 3),
            "CASTLE_OPPONENT_SKIPPED: opponent_health=2 opponent_damage=30 opponent_durability=100 skip_in_a_row=3 opponent_kings=2 opponent_shields=0 " +
            "opponent_cannons=1 opponent_mortars=0 opponent_lasers=0 opponent_trumpeters=0 opponent_telecinetics=0 opponent_ghostcannons=0" },
        { "box gained", new BoxBoxGained(RewardReason.Box, StoreItemAnalyticGroup.QuickFightCommon), "BOX_BOX_GAINED: reason=quick_fight_box type=quick_fight_common" },
        { "box timer", new BoxTimerActivated(RewardReason.Box, StoreItemAnalyticGroup.CommonBox, 2, 3600), "BOX_TIMER_ACTIVATED: reason=quick_fight_box type=common box_stars=2 duration=3600" },
        { "box ready", new BoxTimerReady(RewardReason.Box, StoreItemAnalyticGroup.RareBox, 1), "BOX_TIMER_READY: reason=quick_fight_box type=rare box_stars=1" },
        { "box star", new BoxStarGained(StoreItemAnalyticGroup.LegendaryBox), "BOX_STAR_GAINED: type=legendary" },
        { "ads feature", new AdsFeatureOpened("box_speedup", true), "ADS_FEATURE_OPENED: reason=button_pressed ready=True placement=box_speedup" },
    };

    /// <summary>
    /// Turns an event into the form of the table: name, colon, then key=value pairs separated by
    /// spaces.
    /// </summary>
    private static string Render(GameEvent e)
    {
        // The pairs are read back in the order Build added them, which Dictionary keeps as long as
        // nothing is removed. The expected texts depend on this.
        var data = new Dictionary<string, object?>();
        string? name = GameEventParameters.Build(e, data);
        // A null name means that the event is not sent, whatever the dictionary holds. This covers
        // debug reasons, currencies outside the known three, and unlocked features such as Shop.
        if (name == null) return "-";
        // A null value is written as "~", so a key sent with null differs from a key left out. The
        // invariant culture keeps numbers the same on every machine. TrimEnd removes the space
        // left after the colon when there are no parameters, as in "GAME_MAP_FINISHED:".
        return (name + ": " + string.Join(" ", data.Select(p => p.Key + "=" + Convert.ToString(p.Value ?? "~", CultureInfo.InvariantCulture)))).TrimEnd();
    }

    /// <summary>
    /// The comparison is of whole strings, so an extra, missing or reordered parameter fails the
    /// row just as a wrong value does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Every_game_event_goes_out_under_its_name_with_its_parameters(string what, GameEvent e, string expected)
    {
        // The label only tells the rows apart in the test results; this check gives the parameter
        // a use.
        Assert.NotNull(what);
        Assert.Equal(expected, Render(e));
    }

    /// <summary>
    /// Guards the table itself: an event class added without a row would otherwise go unnoticed.
    /// </summary>
    [Fact]
    public void Every_game_event_class_has_a_row()
    {
        // Column 1 of a row is the event, and its runtime type marks the class as covered. Several
        // rows may share a class, so a set is used.
        var covered = Events.Select(row => row[1].GetType()).ToHashSet();
        // IsSubclassOf is false for GameEvent itself, so only derived classes are looked at, and
        // abstract ones are left out because no row could create them. The query is lazy and runs
        // again for each check below.
        var classes = typeof(GameEventParameters).Assembly.GetTypes()
            .Where(t => t.Namespace == "Analytics" && t.IsSubclassOf(typeof(GameEvent)) && !t.IsAbstract);
        // Selecting the names makes a failure list the classes that lack a row.
        Assert.Empty(classes.Where(t => !covered.Contains(t)).Select(t => t.Name));
        // Without a fixed count, a filter that matched nothing, say after a namespace change,
        // would pass the check above. The number has to be raised with each new event class.
        Assert.Equal(34, classes.Count());
    }

    /// <summary>
    /// One value inside the range and one beyond each end: 0.333 gives 33.3 and so 33, 1.7 would
    /// give 170 and is held at 100, and -0.2 would be negative and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.333f, 33)]
    [InlineData(1.7f, 100)]
    [InlineData(-0.2f, 0)]
    public void The_opponent_weakness_goes_out_as_a_clamped_percentage(float weakness, int sent)
    {
        var data = new Dictionary<string, object?>();
        // Only the weakness matters here, so the opponent id is null, the map is the first one,
        // and the returned name is ignored.
        GameEventParameters.Build(new MapLevelCompleted(Common(weakness), null, 0), data);
        Assert.Equal(sent, data["opponent_weakness"]);
    }
}
