/*
 * Translates one game event object into an analytics event name plus a flat set of key and value
 * parameters. GameAnalyticsTracker.Send hands Build an empty dictionary and sends the result only
 * when a name comes back. Build picks a case by the event's runtime type and fills simple events
 * in place, while level results, rewards, prices, block data and offers go through helpers that
 * write into the same dictionary. Enumerations become text through ToWireText, and Text drops a
 * key whose text is null. The class keeps no state between calls, only fixed unit tables, so keys
 * written later in a call overwrite equal keys written earlier.
 */
using Currencies;
using Gameplay.Blueprints;
using Offers;
using Progress;
using Rewards;
using VEventManager;

namespace Analytics;

/// <summary>
/// Every game event as the named analytics event it becomes and its parameters, in the order the
/// receiving dashboards expect. The keys "durablity" and "opponent_durablility" are written so on
/// purpose: the dashboards know them that way.
/// </summary>
public static class GameEventParameters
{
    /// <summary>
    /// Fills <paramref name="d"/> with the event's parameters and returns its name; none when the
    /// event is not sent (a debug grant, another currency, a feature other than quick fights).
    /// </summary>
    public static string? Build(GameEvent e, Dictionary<string, object?> d)
    {
        // Clearing first means a reused dictionary can't leak the last event's keys. It also makes
        // the null result clean: each path that returns null does so before writing anything, so
        // the dictionary is then empty.
        d.Clear();
        // A new event class needs a case here and an Add in GameAnalyticsTracker.Subscribe.
        // Without the case it falls to the default and is silently not sent; without the Add it
        // never reaches Send.
        switch (e)
        {
            // Shares its event name with the quick fight case below. The common parameters come
            // from LevelCompleted, and the keys added after it tell the two apart, along with
            // "mode".
            case MapLevelCompleted m:
                LevelCompleted(m, d);
                d["opponent_id"] = m.opponentId;
                // The index is shifted by one for the report, so islandIndex 0 is sent as map 1.
                // GameMapCompleted shifts its "id" the same way, which keeps the two comparable.
                d["map_id"] = m.islandIndex + 1;
                return "GAME_LEVEL_COMPLETED";
            case QuickFightLevelCompleted q:
                LevelCompleted(q, d);
                d["quick_fights_new_winstreak"] = q.hasNewWinStreak;
                return "GAME_LEVEL_COMPLETED";
            case GameMapCompleted c:
                d["id"] = c.islandIndex + 1;
                d["reset_number"] = c.resetCount;
                return "GAME_MAP_COMPLETED";
            case GameMapFinished:
                return "GAME_MAP_FINISHED";
            case GameMapReset r:
                d["reset_number"] = r.resetCount;
                return "GAME_MAP_RESET";
            case GameTeasermapShown t:
                Text(d, "reason", t.reason.ToWireText());
                return "GAME_TEASERMAP_SHOWN";
            case CastleUnitUnlocked u:
                Text(d, "reason", u.type.ToWireText());
                // Assigned directly and not through Text, so the key is present in each of these
                // events whatever the text is.
                d["unit_id"] = u.unitType.ToWireText();
                return "CASTLE_UNIT_UNLOCKED";
            case GameLivesFinished l:
                d["time_since_last"] = l.secondsPassedAfterPreviousFinishing;
                d["times_session"] = l.livesFinishedCountInSession;
                return "GAME_LIVES_FINISHED";
            case SceneObjectTapped s:
                Text(d, "reason", s.reason.ToWireText());
                return "GAME_OBJECT_TAPPED";
            case GameRewardClaimed g:
                return RewardClaimed(g, d);
            case CastleBlockUpgraded b:
                ApplyBlockInfo(b.upgradedBlockInfo, d);
                // With no name the keys are plain, such as "hard_value" or "soft_value".
                ApplyPriceInfo(b.price, null, d);
                return "CASTLE_BLOCK_UPGRADED";
            case TrophyTierGained t:
                d["value"] = t.tierReached;
                return "TROPHY_TIER_GAINED";
            case CastleCastleShown c:
                d["health"] = c.health;
                d["damage"] = c.damage;
                d["opponent_health"] = c.opponentHealth;
                d["opponent_damage"] = c.opponentDamage;
                d["rolled"] = c.rolled;
                d["mode"] = c.gameMode.ToWireText();
                return "CASTLE_CASTLE_SHOWN";
            case CastleOpponentShown o:
                d["opponent_health"] = o.opponentHealth;
                d["opponent_damage"] = o.opponentDamage;
                return "CASTLE_OPPONENT_SHOWN";
            case ScreenScreenShown s:
                Text(d, "type", s.type.ToWireText());
                Text(d, "reason", s.reason.ToWireText());
                return "SCREEN_SCREEN_SHOWN";
            case ScreenButtonPressed b:
                Text(d, "type", b.type.ToWireText());
                Text(d, "reason", b.reason.ToWireText());
                return "SCREEN_BUTTON_PRESSED";
            case CastleWorkshopShown w:
                Text(d, "type", w.type.ToWireText());
                Text(d, "reason", w.reason.ToWireText());
                return "CASTLE_WORKSHOP_SHOWN";
            case CastleWorkshopAction a:
                Text(d, "type", a.type.ToWireText());
                return "CASTLE_WORKSHOP_ACTION";
            case PopupPopupShown p:
                Text(d, "reason", p.reason.ToWireText());
                Text(d, "result", p.result.ToWireText());
                return "POPUP_POPUP_SHOWN";
            // Sent under the same name as PopupPopupShown, with the fixed reason "currency_lack"
            // marking it. The lack is written twice with different key names so the two prices
            // don't overwrite each other: a lack of 30 hard gives "hard_value" = 30, and a
            // converted lack of 500 soft gives "soft_converted_value" = 500.
            case CurrencyLackShown c:
                d["reason"] = "currency_lack";
                Text(d, "result", c.result.ToWireText());
                Text(d, "source", c.source.ToWireText());
                ApplyPriceInfo(c.lack, null, d);
                ApplyPriceInfo(c.convertedLack, "converted", d);
                return "POPUP_POPUP_SHOWN";
            case TutorialScreenShown t:
                Text(d, "stage", t.stage.ToWireText());
                Text(d, "reason", t.reason.ToWireText());
                Text(d, "type", t.type.ToWireText());
                return "TUTORIAL_SCREEN_SHOWN";
            case OfferPopupShown o:
                ApplyOfferPopup(o.data, d);
                return "OFFER_POPUP_SHOWN";
            case ShopScreenShown s:
                Text(d, "reason", s.reason.ToWireText());
                return "SHOP_SCREEN_SHOWN";
            // A debug grant or spend, or another currency, sends nothing.
            case CurrencyGained g when g.metadata.reason != RewardReason.Debug && CurrencyEventNames(g.currency)?.gained is { } gained:
                ApplyMetadata(g.metadata, d);
                d["value"] = g.value;
                // Xp is sent under the "SPECIAL" event name, so this key is what names the
                // currency. Soft and hard gains carry no "type", since their event names already
                // say it.
                if (g.currency == Currency.Xp) d["type"] = "xp";
                return gained;
            // The guard does two jobs: it rejects debug spends and currencies without an event
            // name, and it binds the name for the return. When it fails, matching goes on to the
            // default case and returns null.
            case CurrencySpent s when s.metadata.reason != CurrencySpentReason.Debug && CurrencyEventNames(s.currency)?.spent is { } spent:
                ApplyMetadata(s.metadata, d);
                d["value"] = s.value;
                d["type"] = s.isPaidCurrency ? "paid" : "free";
                // The key is present for both kinds of currency, but a free one carries the text
                // "none" in place of the count.
                d["number_after_purchase"] = s.isPaidCurrency ? s.numberAfterPurchase : "none";
                // "type" already holds "paid" or "free" here, so the currency goes under its own
                // key, unlike in the gain case above, where "type" holds "xp".
                if (s.currency == Currency.Xp) d["currency_type"] = "xp";
                return spent;
            case RewardShown r:
                if (r.metadata.reason == RewardReason.Debug) return null;
                Text(d, "type", r.group.ToWireText());
                ApplyMetadata(r.metadata, d);
                return "BOX_BOX_OPENED";
            case FeatureUnlocked f:
                if (f.feature != UnlockingFeature.QuickFights) return null;
                d["mode"] = "quick_fights";
                return "GAME_MODE_UNLOCKED";
            case GameModeOpened m:
                d["mode"] = m.gameMode.ToWireText();
                Text(d, "reason", m.reason.ToWireText());
                return "GAME_MODE_OPENED";
            case CastleOpponentSkipped s:
                d["opponent_health"] = s.health;
                d["opponent_damage"] = s.damage;
                d["opponent_durability"] = s.durability;
                d["skip_in_a_row"] = s.skipInARow;
                // These keys end in "s", while LevelCompleted writes its opponent unit keys
                // without it. The two sets are therefore different parameters and can't be merged
                // by sharing a helper.
                foreach (var unit in UnitTypes) d[$"opponent_{unit.ToWireText()}s"] = s.units[unit];
                return "CASTLE_OPPONENT_SKIPPED";
            case BoxBoxGained b:
                Text(d, "reason", b.reason.ToWireText());
                Text(d, "type", b.group.ToWireText());
                return "BOX_BOX_GAINED";
            case BoxTimerActivated b:
                Text(d, "reason", b.reason.ToWireText());
                Text(d, "type", b.group.ToWireText());
                d["box_stars"] = b.starBadges;
                d["duration"] = b.durationInSeconds;
                return "BOX_TIMER_ACTIVATED";
            case BoxTimerReady b:
                Text(d, "reason", b.reason.ToWireText());
                Text(d, "type", b.group.ToWireText());
                d["box_stars"] = b.starBadges;
                return "BOX_TIMER_READY";
            case BoxStarGained b:
                Text(d, "type", b.group.ToWireText());
                return "BOX_STAR_GAINED";
            case AdsFeatureOpened a:
                d["reason"] = "button_pressed";
                d["ready"] = a.isReady;
                d["placement"] = a.placement;
                return "ADS_FEATURE_OPENED";
            default:
                return null;
        }
    }

    /// <summary>The unit types from King to GhostCannon, in order.</summary>
    public static readonly UnitType[] UnitTypes = Enum.GetValues<UnitType>().Where(u => u >= 0).OrderBy(u => (int)u).ToArray();

    /// <summary>
    /// Selects the units whose ultimate counters LevelCompleted reports. Each entry adds three keys
    /// (available, used, hit), so the four weapons give twelve.
    /// </summary>
    private static readonly UnitType[] s_weapons = [UnitType.Cannon, UnitType.Mortar, UnitType.Laser, UnitType.GhostCannon];
    /// <summary>
    /// Selects the units whose usage count LevelCompleted reports, one "_times" key for each.
    /// </summary>
    private static readonly UnitType[] s_gadgets = [UnitType.Shield, UnitType.Trumpeter, UnitType.Telecinetic];

    // A value of an enumeration without a text adds no parameter.
    private static void Text(Dictionary<string, object?> d, string key, string? text)
    {
        if (text != null) d[key] = text;
    }

    /// <summary>
    /// Fills the parameters both level events share, reading nearly all of them from e.common; only
    /// the mode comes from the event itself. The callers add their own keys afterwards.
    /// </summary>
    private static void LevelCompleted(GameLevelCompleted e, Dictionary<string, object?> d)
    {
        var c = e.common;
        Text(d, "result", c.result.ToWireText());
        Text(d, "reason", c.reason.ToWireText());
        d["duration"] = c.duration;
        // The player's health is the number of King units, and "health_left" is the number of
        // kings left, so the two are in the same unit and can be subtracted.
        d["health"] = c.playerUnits[UnitType.King];
        d["health_left"] = c.kingsLeft;
        d["durablity"] = c.durabilityUI;
        d["damage"] = c.damageUI;
        foreach (var unit in UnitTypes) d[unit.ToWireText()] = c.playerUnits[unit];
        d["opponent_health"] = c.opponentUnits[UnitType.King];
        d["opponent_damage"] = c.opponentDamageUI;
        // Turns a fraction into a whole percentage held within 0 to 100: 0.374 gives 37, 1.3 gives
        // 130 and is cut to 100, and -0.2 gives 0. NaN and infinity are caught first and sent as
        // 0, because casting them to int has no dependable result.
        d["opponent_weakness"] = float.IsFinite(c.opponentWeakness) ? Math.Clamp((int)Math.Round(c.opponentWeakness * 100f), 0, 100) : 0;
        d["opponent_durablility"] = c.opponentDurabilityUI;
        d["opponent_health_left"] = c.opponentKingsLeft;
        foreach (var unit in UnitTypes) d["opponent_" + unit.ToWireText()] = c.opponentUnits[unit];
        d["opponent_tier"] = c.maxOpponentTier;
        foreach (var weapon in s_weapons)
        {
            string prefix = "ultimate_" + weapon.ToWireText() + "_";
            var u = c.ultimates[weapon];
            d[prefix + "available"] = u.availableCount;
            d[prefix + "used"] = u.usedCount;
            d[prefix + "hit"] = u.hitCount;
        }
        foreach (var gadget in s_gadgets) d[gadget.ToWireText() + "_times"] = c.playerGadgetUsages[gadget];
        // Written only for manual builds; for other build types the key is absent, not set to
        // another value.
        if (c.castleBuildType == GameLevelCompleted.CastleBuildType.Manual) d["castle_build"] = "manual";
        d["mode"] = e.gameMode.ToWireText();
        d["normalized_fps_groups"] = c.fpsMetrics;
    }

    /// <summary>
    /// Returns null for a debug grant before touching the dictionary, which Build passes on as "not
    /// sent". Otherwise it writes the metadata, then a "type" chosen by the reward, then the value.
    /// </summary>
    private static string? RewardClaimed(GameRewardClaimed g, Dictionary<string, object?> d)
    {
        if (g.metadata.reason == RewardReason.Debug) return null;
        ApplyMetadata(g.metadata, d);
        switch (g.rewardType)
        {
            case RewardType.Block:
                // For a block, "type" becomes the unit's text and the tier, level and stats come
                // with it. When the event has no block data, neither "type" nor these keys are
                // written, but the event is still sent.
                if (g.blockReward is { } block) ApplyBlockInfo(block, d);
                break;
            case RewardType.RestoreAllLives: d["type"] = "lives_refill"; break;
            case RewardType.CurrencySoft: d["type"] = "soft"; break;
            case RewardType.CurrencyHard: d["type"] = "hard"; break;
            case RewardType.CurrencyXp: d["type"] = "xp"; break;
            case RewardType.KingsCapacity: d["type"] = "kings_capacity"; break;
            case RewardType.Lives: d["type"] = "live"; break;
            case RewardType.InfiniteLives: d["type"] = "infinite_lives"; break;
            case RewardType.Castle: d["type"] = "castle"; break;
        }
        d["value"] = g.value;
        return "GAME_REWARD_CLAIMED";
    }

    /// <summary>
    /// Null marks a currency that isn't reported. The guards in Build rely on this, so adding a
    /// currency here is enough to start sending both its gains and its spends.
    /// </summary>
    private static (string gained, string spent)? CurrencyEventNames(Currency currency) => currency switch
    {
        Currency.Soft => ("CURRENCY_SOFT_GAINED", "CURRENCY_SOFT_SPENT"),
        Currency.Hard => ("CURRENCY_HARD_GAINED", "CURRENCY_HARD_SPENT"),
        Currency.Xp => ("CURRENCY_SPECIAL_GAINED", "CURRENCY_SPECIAL_SPENT"),
        _ => null,
    };

    public static void ApplyMetadata(GainMetadata m, Dictionary<string, object?> d)
    {
        ApplySources(m.rewardId, m.ingameItemId, d);
        if (!string.IsNullOrEmpty(m.opponentId)) d["opponent_id"] = m.opponentId;
        Text(d, "reason", m.reason.ToWireText());
        // Written even when it is zero, unlike the optional keys around it.
        d["box_stars"] = m.starBadges;
        if (m.boxOpenMethod != BoxOpenMethod.Unknown) Text(d, "open_method", m.boxOpenMethod.ToWireText());
    }

    public static void ApplyMetadata(SpentMetadata m, Dictionary<string, object?> d)
    {
        ApplySources(m.rewardId, m.ingameItemId, d);
        Text(d, "reason", m.reason.ToWireText());
    }

    // The reward and the shop item a gain or a spend came from, each only when there is one.
    private static void ApplySources(string? rewardId, string? ingameItemId, Dictionary<string, object?> d)
    {
        if (!string.IsNullOrEmpty(rewardId)) d["reward_id"] = rewardId;
        if (!string.IsNullOrEmpty(ingameItemId)) d["shop_item_id"] = ingameItemId;
    }

    public static void ApplyBlockInfo(BlockInfo b, Dictionary<string, object?> d)
    {
        d["type"] = b.unitType.ToWireText();
        d["tier"] = b.tier.tier;
        // Stars are sent counting from one, so star 0 goes out as 1, while the tier goes out
        // unshifted.
        d["stars"] = b.tier.star + 1;
        d["level"] = b.level;
        d["durability"] = b.durabilityUI;
        d["damage"] = b.damageUI;
        d["power"] = b.power;
        d["mana"] = b.mana;
    }

    /// <summary>One key per currency of the price that is not zero: hard_value, soft_converted_value …</summary>
    public static void ApplyPriceInfo(Price? price, string? name, Dictionary<string, object?> d)
    {
        if (price == null) return;
        // Supplies the middle of the key: no name gives "_" and so "hard_value", while "converted"
        // gives "_converted_" and so "hard_converted_value".
        string infix = string.IsNullOrEmpty(name) ? "_" : "_" + name + "_";
        (Currency currency, string format)[] order = [(Currency.Hard, "hard{0}value"), (Currency.Soft, "soft{0}value"), (Currency.Xp, "xp{0}value")];
        foreach (var (currency, format) in order)
        {
            int amount = price.GetCurrency(currency);
            if (amount != 0) d[string.Format(System.Globalization.CultureInfo.InvariantCulture, format, infix)] = amount;
        }
    }

    public static void ApplyOfferPopup(OfferPopup.Data o, Dictionary<string, object?> d)
    {
        d["id"] = o.id;
        d["number"] = o.number;
        Text(d, "reason", o.reason.ToWireText());
        // A bundle's type includes its size, so a contentCount of 3 gives "bundle3". An unlisted
        // offer type gives null, and Text then leaves the key out.
        string? type = o.type switch
        {
            OfferType.InfiniteLives => "infinite_lives",
            OfferType.Castle => "castle",
            OfferType.Bundle => "bundle" + o.contentCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
        Text(d, "type", type);
        // OfferPlacement.None is a reported source, "shop", and not a missing one; only unlisted
        // placements drop the key.
        string? source = o.placement switch
        {
            OfferPlacement.None => "shop",
            OfferPlacement.MainScreen => "main_screen",
            OfferPlacement.Map => "map",
            OfferPlacement.Workshop => "workshop",
            _ => null,
        };
        Text(d, "source", source);
        d["content"] = o.content;
        // Both durations are converted from seconds to whole minutes: 150 seconds is 2.5 and gives
        // 2, 210 seconds is 3.5 and gives 4, and 30 seconds or less gives 0. A value that isn't
        // finite also gives 0.
        d["duration"] = Minutes(o.duration);
        d["duration_left"] = Minutes(o.durationLeft);
    }

    // Halves go to the even neighbour.
    private static int Minutes(float seconds) => float.IsFinite(seconds) ? (int)Math.Round(seconds / 60.0, MidpointRounding.ToEven) : 0;
}
