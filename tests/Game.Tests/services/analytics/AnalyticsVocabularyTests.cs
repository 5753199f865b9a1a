/*
 * Pins the numbers and texts of the enumerations that analytics events use, so that a change to
 * either shows up as a failed test. Members writes an enumeration as one line sorted by number,
 * and the theory compares that line with its row in Vocabulary. Separate facts cover what the
 * table cannot show: numbers that belong to no member, placements combined as flags, and the
 * copying methods of the metadata types.
 */
using Analytics;
using Currencies;
using Game.Battle;
using Gameplay.Blueprints;
using Offers;
using Progress;
using Rewards;

namespace Game.Tests.Services.Analytics;

/// <summary>
/// Adding, removing, renaming or renumbering a member, or changing its text, fails the row of that
/// enumeration, so the row has to be changed along with the enumeration.
/// </summary>
public class AnalyticsVocabularyTests
{
    /// <summary>Every member of the enumeration as "Name value text", "-" where the member sends no text.</summary>
    private static string Members(Type type) => string.Join("|", Enum.GetValues(type).Cast<Enum>()
        .OrderBy(Convert.ToInt64)
        .Select(v => $"{v} {Convert.ToInt64(v)} {WireTexts.Of(v) ?? "-"}"));

    /// <summary>
    /// Each entry reads name, number, text: "Offer 6 offer" is the member Offer with number 6, sent
    /// as "offer". Gaps in the numbers, such as 4 and 5 in RewardReason, are pinned as well. Two
    /// spaces after the number mean that the text itself begins with a space, as in "Back 3  back".
    /// The match is exact, so spelling and spacing both count.
    /// </summary>
    public static TheoryData<Type, string> Vocabulary => new()
    {
        { typeof(RewardReason), "Unknown 0 unknown|Debug 1 debug|IngamePurchaseWithTimer 2 timer|IngamePurchase 3 ingame_purchase|Offer 6 offer|IslandReward 7 reward|InitialReward 8 initial|BlockSell 9 block_sell|Conversion 10 conversion|MigrationReward 11 migration|Box 12 quick_fight_box|IslandFinalReward 13 island_final_reward|CrownHunt 14 crown_hunt" },
        { typeof(CurrencySpentReason), "Unknown 0 unknown|Debug 1 debug|Conversion 2 conversion|LivesRefill 3 lives_refill|IngamePurchase 4 ingame_purchase|BlockUpgrade 5 block_upgrade|QuickFightSkipOpponent 6 quick_fight_skip_opponent|SkipTimerBox 7 quick_fight_box_skip_timer|OpenTimerBox 8 quick_fight_box_open_timer|OpenTimerBoxFull 9 quick_fight_box_open_full" },
        { typeof(StoreItemAnalyticGroup), "Unknown 0 unknown|CommonBox 1 common|RareBox 2 rare|LegendaryBox 3 legendary|Hard 4 hard|Soft 5 unknown|QuickFightCommon 6 quick_fight_common|QuickFightRare 7 quck_fight_rare|CrownHunt 8 crown_hunt" },
        { typeof(BoxOpenMethod), "Unknown 0 -|TimerFinished 1 timer_finished|TimerSkipped 2 timer_skipped_hard|ForcedOpen 3 opened_hard" },
        { typeof(GameLevelCompleted.Result), "Win 0 win|Loss 1 loss|GiveUpLossLife 2 give_up_loss|GiveUpNoLossLife 3 give_up_no_loss|Quit 4 quit" },
        { typeof(GameLevelCompleted.Reason), "Domination 0 domination|TimerFinished 1 timer_finished" },
        { typeof(GameLevelCompleted.CastleBuildType), "Manual 0 manual" },
        { typeof(GameModeOpened.Reason), "ButtonPressed 0 button_pressed|Tutorial 1 tutorial" },
        { typeof(GameTeasermapShown.Reason), "ForcedIslandCompleted 0 forced_island_completed|ButtonPressed 1 button_pressed" },
        { typeof(CastleUnitUnlocked.Type), "Unlocked 0 unlocked|Received 1 received" },
        { typeof(SceneObjectTapped.Reason), "PlayerWeapon 0 player_weapon|PlayerKing 1 player_king|PlayerCastle 2 player_castle|PlayerGadget 3 player_gadget|OpponentWeapon 4 opponent_weapon|OpponentKing 5 opponent_king|OpponentCastle 6 opponent_castle|OpponentGadget 7 opponent_gadget" },
        { typeof(ScreenScreenShown.Type), "Help 0 help|OwnCastle 1 own_castle|FarLand 2 far_land|LivesLack 3 lives_lack|CastlePicker 4 castle_picker|Workshop 5 build_castle|IncompleteCastlePopup 6 bad_construction|CastleWithoutKingPopup 7 no_kings|WorkshopHelp 8 help_workshop|GiveUpPopup 9 give_up|CantFightPopup 10 cant_fight|UpgradeScreen 11 upgrade_screen|WorkshopKingsOverflow 12 kings_overage|WorkshopPowerOverflow 13 power_overage|WorkshopManaOverflow 14 mana_overage" },
        { typeof(ScreenScreenShown.Reason), "Forced 0 forced|ButtonPressed 1 button_pressed" },
        { typeof(ScreenButtonPressed.Type), "WorkshopSaveWithoutKings 0  save_without_kings|WorkshopSaveWithoutBlocks 1  save_without_blocks|WorkshopContinueEditing 2  continue_editing|Back 3  back|GiveUp 4  give_up|OpenWorkshop 5  open_workshop|ExitPopup 6  exit_popup" },
        { typeof(ScreenButtonPressed.Reason), "Workshop 0 workshop|GiveUp 1 give_up|CantFight 2 cant_fight" },
        { typeof(CastleWorkshopShown.Type), "Parts 0 parts|Blueprints 1 blueprints" },
        { typeof(CastleWorkshopShown.Reason), "MapOwnCastle 0 map_own_castle|CastlePickerButton 1 castle_picker_button|CastlePickerOwnCastle 2 castle_picker_own_castle|CantFightPopup 3 cant_fight_popup|StartScreenOwnCastle 4 start_screen_own_castle" },
        { typeof(CastleWorkshopAction.Type), "BlockAdded 0 block_added|BlockRotated 1 block_rotated|BlockRemoved 2 block_removed|BlockMoved 3 block_moved|BlueprintChanged 4 blueprint_changed|CastleCleared 5 castle_cleared" },
        { typeof(PopupPopupShown.Reason), "RateMe 0 rate_me" },
        { typeof(PopupPopupShown.Result), "Rate 0 rate|Close 1 close" },
        { typeof(CurrencyLackShown.Result), "Close 0 close|Shop 1 shop|Convert 2 convert" },
        { typeof(TutorialScreenShown.Stage), "Main 0 main|WorkshopDrag 1 drag|WorkshopKingProvidesPower 2 kings_provides_power|WorkshopRightCastle 3 right_castle|WorkshopKingProvidesMana 4 kings_provides_mana|WorkshopSellAndUpgrade 5 sell_and_upgrade|GameplayUltimate 6 ultimate|WorkshopKingsHaveLimit 7 kings_have_limit" },
        { typeof(TutorialScreenShown.Reason), "Forced 0 forced|ButtonPressed 1 button_pressed" },
        { typeof(TutorialScreenShown.Type), "Main 0 main|Workshop 1 workshop" },
        { typeof(OfferPopup.Reason), "Screen 0 screen|ForcedPopup 1 forced_popup|Shop 2 shop" },
        { typeof(ShopScreenShown.Reason), "Unknown 0 unknown|MapScreen 1 main_screen|WorkshopScreen 2 building_screen|LackPopup 3 hard_lack|Popup 4 popup|Offer 5 offer" },
        // Stored and configured values, sent through the tracker's own texts.
        { typeof(RewardType), "Block 0 -|Grid 1 -|RestoreAllLives 2 -|CurrencySoft 3 -|CurrencyHard 4 -|CurrencyXp 5 -|KingsCapacity 6 -|Lives 7 -|InfiniteLives 8 -|Castle 9 -|UnlockUnit 10 -|UnlockBlocksTier 11 -" },
        { typeof(UnlockingFeature), "WorkshopClearButton 0 -|BlockUpdateButton 1 -|BlockSaleButton 2 -|Shop 3 -|Mana 4 -|Boxes 5 -|QuickFights 6 -|CrownHunt 7 -|Gadgets 8 -" },
        { typeof(OfferType), "Bundle 0 -|Castle 1 -|InfiniteLives 2 -" },
        { typeof(OfferPlacement), "None 0 -|MainScreen 1 -|Map 2 -|Workshop 4 -" },
        { typeof(Currency), "Soft 0 -|Hard 1 -|Xp 2 -" },
    };

    /// <summary>
    /// The whole enumeration is compared as one string, so a failure shows the full expected and
    /// actual lines side by side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vocabulary))]
    public void Every_member_keeps_its_value_and_wire_text(Type type, string expected) => Assert.Equal(expected, Members(type));

    /// <summary>
    /// A cast accepts a number that no member has, so ToWireText needs an answer for it: "unknown"
    /// for some enumerations, null for others.
    /// </summary>
    [Fact]
    public void Values_that_are_not_members()
    {
        // 4 lies in the gap between IngamePurchase 3 and Offer 6.
        Assert.Equal("unknown", ((RewardReason)4).ToWireText());
        Assert.Equal("unknown", ((CurrencySpentReason)42).ToWireText());
        // One past the last member, CrownHunt 8.
        Assert.Equal("unknown", ((StoreItemAnalyticGroup)9).ToWireText());
        // The number 7 gives "unknown", although the table lists no text for the member Unknown
        // itself.
        Assert.Equal("unknown", ((BoxOpenMethod)7).ToWireText());
        // Null, not "unknown": neither this enumeration nor the next has an Unknown member to fall
        // back on.
        Assert.Null(((GameLevelCompleted.Result)9).ToWireText());
        // The parentheses round -1 are needed, or C# would read the cast as a subtraction.
        Assert.Null(((ScreenButtonPressed.Type)(-1)).ToWireText());
        // GameMode has no row in the table, so its texts are pinned here. None is a real member,
        // yet it gives "unknown".
        Assert.Equal("unknown", GameMode.None.ToWireText());
        Assert.Equal("quick_fights", GameMode.QuickFight.ToWireText());
        Assert.Equal("map", GameMode.Map.ToWireText());
        // The unit's text is its name in lower case with no underscore between the words, unlike
        // the multi-word texts in the table.
        Assert.Equal("ghostcannon", UnitType.GhostCannon.ToWireText());
    }

    /// <summary>
    /// This works only while each placement keeps a bit of its own, so a new one needs the next
    /// free power of two.
    /// </summary>
    [Fact]
    public void Placements_combine_as_flags()
    {
        var placement = OfferPlacement.MainScreen | OfferPlacement.Workshop;
        // MainScreen 1 and Workshop 4 together give 5; the bit of Map, 2, stays clear, so
        // HasFlag(Map) is false below.
        Assert.Equal(5, (int)placement);
        Assert.False(placement.HasFlag(OfferPlacement.Map));
        Assert.True(placement.HasFlag(OfferPlacement.Workshop));
    }

    /// <summary>
    /// Each method must return a changed value and leave the one it was called on alone, since the
    /// same metadata may be used again for another event.
    /// </summary>
    [Fact]
    public void Metadata_changes_are_copies()
    {
        var spent = new SpentMetadata(CurrencySpentReason.BlockUpgrade, "reward", "item");
        // The reason is replaced, and the reward id and item are carried over. The spent metadata
        // has no opponent, stars or open method, so these become null, 0 and Unknown.
        Assert.Equal(new GainMetadata(RewardReason.Conversion, "reward", "item", null, 0, BoxOpenMethod.Unknown), spent.ToGainMetadata(RewardReason.Conversion));
        Assert.Equal(CurrencySpentReason.Conversion, spent.ChangeReason(CurrencySpentReason.Conversion).reason);
        // Checked after ChangeReason, to show that the call did not alter its source.
        Assert.Equal(CurrencySpentReason.BlockUpgrade, spent.reason);

        // Every field gets a value of its own, so a field that is lost or swapped in the copy
        // breaks the equality.
        var gain = new GainMetadata(RewardReason.Box, "a", "b", "c", 3, BoxOpenMethod.TimerSkipped);
        // The expected value is made with a with-expression, so everything but the named field
        // must equal the source.
        Assert.Equal(gain with { rewardId = "z" }, gain.ChangeRewardId("z"));
        Assert.Equal(gain with { reason = RewardReason.Offer }, gain.ChangeReason(RewardReason.Offer));
    }
}
