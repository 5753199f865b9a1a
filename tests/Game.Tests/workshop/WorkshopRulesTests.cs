/*
 * Pins the workshop's rules from three sides: the warnings shown when a castle overflows its
 * counters, the texts and choices worked out from plain values, and the tutorial's first castle.
 * The warning tests start the sequence without awaiting it and drive it by presses, while shown
 * events and help calls land in one log that is compared at the end. The tutorial tests work on an
 * inventory world with a profile, blocks and castles. xUnit builds a new instance of the class for
 * each case, so the fields start fresh, and Dispose ends the subscription or the world.
 */
using Analytics;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using NewWorkshop;
using Popups;
using Tutorials;
using VEventManager;
using VLocalizationSystem;
using Workshop;
using WarningType = NewWorkshop.WorkshopWarning.WarningType;

namespace Game.Tests.Workshop;

public sealed class WorkshopWarningTests : IDisposable
{
    private readonly EventListenerToken m_events = new();
    private readonly List<string> m_log = new();
    private readonly WorkshopWarning m_warning = new GameObject("Warning").AddComponent<WorkshopWarning>();

    public WorkshopWarningTests()
    {
        // Shown events and help calls go into the same list, so comparing it whole checks their
        // order and also that nothing further was shown or opened.
        m_events.Add<ScreenScreenShown>(e => m_log.Add("shown " + e.type));
        // Opening help only writes to the log and returns a completed task, so a press on help can
        // run to its end without waiting and the test can look at its result at once.
        m_warning.openHelp = (type, forced) =>
        {
            m_log.Add($"help {type} forced {forced}");
            return Task.CompletedTask;
        };
    }

    public void Dispose() => m_events.StopListen();

    /// <summary>
    /// In the order the warnings come: a sign's index is also the number of warnings pressed away
    /// before it lights up.
    /// </summary>
    private readonly GameObject[] m_signs = [new("KingsSign"), new("PowerSign"), new("ManaSign")];

    [Fact]
    public void All_three_overflows_show_kings_then_power_then_mana_each_waiting_for_a_tap_and_their_signs_go_off_at_the_end()
    {
        m_warning.SetSigns(m_signs[0], null, m_signs[1], null, m_signs[2], null);
        // Not awaited: the sequence stops at each warning until a press, so awaiting it here would
        // hang the test.
        var sequence = m_warning.ShowWarnings(true, true, true, canAddKings: false);
        int shown = 0;
        foreach (var type in new[] { WarningType.KingsOverflow, WarningType.PowerOverflow, WarningType.ManaOverflow })
        {
            Assert.False(sequence.IsCompleted);
            Assert.True(m_warning.waitsForPress);
            Assert.Equal(type, m_warning.currentWarningType);
            // Only the sign of the warning on screen points at its counter.
            Assert.Equal([shown == 0, shown == 1, shown == 2], m_signs.Select(s => s.ActiveSelf));
            shown++;
            // The press must bring up the next warning before it returns, as the next round checks
            // the type with no await in between. After the third press the same goes for the end
            // of the sequence.
            m_warning.OnPress();
        }
        Assert.True(sequence.IsCompletedSuccessfully);
        Assert.False(m_warning.anySignShown);
        Assert.Equal(["shown WorkshopKingsOverflow", "shown WorkshopPowerOverflow", "shown WorkshopManaOverflow"], m_log);
    }

    [Fact]
    public void Help_on_the_kings_warning_opens_its_page_and_skips_the_rest_and_a_second_press_does_nothing()
    {
        m_warning.SetSigns(m_signs[0], null, m_signs[1], null, m_signs[2], null);
        var sequence = m_warning.ShowWarnings(true, true, true, canAddKings: true);
        var help = m_warning.OnHelpPress();
        Assert.True(help.IsCompletedSuccessfully);
        // One press ends the whole sequence although power and mana overflow too; the log below
        // has no event for either.
        Assert.True(sequence.IsCompletedSuccessfully);
        Assert.False(m_warning.anySignShown);
        Assert.True(m_warning.sequenceInterrupted);
        // The task is dropped because the log is the proof: after two presses it still holds a
        // single help line.
        _ = m_warning.OnHelpPress();
        Assert.Equal(["shown WorkshopKingsOverflow", "help WorkshopKingsHaveLimit forced False"], m_log);
    }

    [Theory]
    [InlineData(WarningType.PowerOverflow, true, "WORKSHOP_WARNING_POWER_COMMON_TEXT", "WORKSHOP_WARNING_POWER_HAS_KINGS_TEXT")]
    [InlineData(WarningType.PowerOverflow, false, "WORKSHOP_WARNING_POWER_COMMON_TEXT", "WORKSHOP_WARNING_POWER_NO_KINGS_TEXT")]
    [InlineData(WarningType.ManaOverflow, true, "WORKSHOP_WARNING_MANA_COMMON_TEXT", "WORKSHOP_WARNING_MANA_HAS_KINGS_TEXT")]
    [InlineData(WarningType.ManaOverflow, false, "WORKSHOP_WARNING_MANA_COMMON_TEXT", "WORKSHOP_WARNING_MANA_NO_KINGS_TEXT")]
    [InlineData(WarningType.KingsOverflow, true, "WORKSHOP_WARNING_KINGS_TEXT", null)]
    public void The_message_is_the_common_line_then_the_line_for_whether_a_king_still_fits(WarningType type, bool canAddKings, string first, string? second)
    {
        // Each line ends with a line break, the last one included: a power warning is common line,
        // break, kings line, break, and the kings warning is its one line and a break.
        string expected = Localization.GetText(new LocalizationKey(first)) + "\n" + (second != null ? Localization.GetText(new LocalizationKey(second)) + "\n" : "");
        Assert.Equal(expected, WorkshopWarning.GenerateMessage(type, canAddKings));
        // A value without a message of its own gives an empty text rather than an exception.
        Assert.Equal("", WorkshopWarning.GenerateMessage((WarningType)7, canAddKings));
    }
}

public sealed class WorkshopTextsTests
{
    [Fact]
    public void The_castle_setup_names_the_grid_the_blocks_and_every_unit_type_zeros_included()
    {
        // Types left out here count as 0 through GetValueOrDefault and must still be printed. The
        // units add up to 4 while 9 blocks are passed, so the block count is taken as given and
        // not summed from the types.
        var counts = new Dictionary<UnitType, int> { [UnitType.King] = 1, [UnitType.Cannon] = 2, [UnitType.Mortar] = 1 };
        Assert.Equal("blueprint: _Full; blocks: 9; kings: 1; shields: 0; cannons: 2; mortars: 1; lasers: 0; trumpeters: 0; telecinetics: 0; ghostcannons: 0",
            WorkshopController.CastleSetupText("_Full", 9, t => counts.GetValueOrDefault(t)));
    }

    [Theory]
    [InlineData(true, false, "WORKSHOP_POPUPS_NO_WEAPONS_TITLE")]
    [InlineData(false, true, "WORKSHOP_POPUPS_NO_KINGS_OR_WEAPONS_TITLE")]
    [InlineData(false, false, "WORKSHOP_POPUPS_NO_KINGS_TITLE")]
    public void The_missing_units_popup_title_follows_what_the_castle_lacks(bool kings, bool weapons, string key) =>
        Assert.Equal(new LocalizationKey(key), WorkshopController.NoKingsOrWeaponsTitle(kings, weapons));

    /// <summary>
    /// The threshold itself counts: with 5 configured, 4 blocks open at once and 5 already wait.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(6, 5, true)]
    public void Opening_waits_for_the_loading_animation_from_the_configured_count_of_blocks_on(int blocks, int threshold, bool waits) =>
        Assert.Equal(waits, WorkshopController.WaitsForLoadingAnimation(blocks, threshold));

    /// <summary>
    /// Short names that keep the table of cases below readable.
    /// </summary>
    private const TutorialPopupStatus Due = TutorialPopupStatus.Forcing, Available = TutorialPopupStatus.Available, Missing = TutorialPopupStatus.Unavailable;

    /// <summary>
    /// The columns are onlyForcing, the status of Building, that of Mana, the expected stages and
    /// whether any is due. The last one does not depend on the mode: in the fourth case help was
    /// asked for, yet it is true because Building is due.
    /// </summary>
    public static TheoryData<bool, TutorialPopupStatus, TutorialPopupStatus, TutorialPopupStage[], bool> HelpCases => new()
    {
        // Forced: only the due stages, and nothing when none is due.
        { true, Available, Missing, [], false },
        { true, Due, Available, [TutorialPopupStage.Building], true },
        // The help button: every stage there is, due or not.
        { false, Available, Available, [TutorialPopupStage.Building, TutorialPopupStage.Mana], false },
        { false, Due, Missing, [TutorialPopupStage.Building], true },
    };

    [Theory]
    [MemberData(nameof(HelpCases))]
    public void The_help_shows_the_due_stages_when_forced_and_every_existing_one_when_asked(bool onlyForcing,
        TutorialPopupStatus building, TutorialPopupStatus mana, TutorialPopupStage[] stages, bool anyDue)
    {
        // SellAndUpgrade is unavailable in all cases, so it is asked about but must not turn up in
        // the result. The lookup throws for a stage without an entry, so a stage added to the list
        // below needs one here.
        var status = new Dictionary<TutorialPopupStage, TutorialPopupStatus>
        {
            [TutorialPopupStage.Building] = building, [TutorialPopupStage.Mana] = mana, [TutorialPopupStage.SellAndUpgrade] = Missing,
        };
        var (set, due) = TutorialManager.GetAvailablePopupStages(s => status[s], onlyForcing,
            [TutorialPopupStage.Building, TutorialPopupStage.Mana, TutorialPopupStage.SellAndUpgrade]);
        // Sorted before comparing, so the test does not depend on the order of the set; the
        // expected stages must therefore be written in the order of the enum.
        Assert.Equal(stages, set.Order());
        Assert.Equal(anyDue, due);
    }
}

public sealed class WorkshopTutorialTests : IDisposable
{
    private readonly InventoryWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Gives a new castle without blocks on the "_Full" grid, tied to this test's world and its
    /// block cache.
    /// </summary>
    private BlueprintDataCastle Castle() => new(m_world.managers, new SerializableCastleData("_Full", null, 0), m_world.blocks.cache);

    /// <summary>
    /// A new player's first blocks, drawn again for many seeds: each draw fills the tutorial's shape
    /// exactly with a castle the workshop takes (no collision, inside the grid, a king within the
    /// kings capacity, a weapon, power and mana within what the kings give).
    /// </summary>
    [Fact]
    public void Every_draw_of_the_first_blocks_fills_the_tutorial_shape_with_a_castle_the_workshop_takes()
    {
        var profile = m_world.profile;
        var tutorial = new WorkshopTutorialController();
        // Failures are gathered instead of asserted on the spot, so one run names each bad seed
        // and not just the first.
        var failures = new List<string>();
        try
        {
            for (int seed = 0; seed < 120; seed++)
            {
                // Clears what the previous seed gave, or its blocks would mix with the new draw.
                // ToList takes a copy to walk through, as the removal changes the collection.
                foreach (var block in m_world.blocks.playerBlocks.ToList()) m_world.blocks.RemovePlayerBlock(block.id);
                // The capacity and the claimed flag go back to a new player's state, so that the
                // claim below can hand out the first blocks again in each round.
                profile.castle.kingsCapacity = 0;
                profile.playerStats.initialResourcesClaimed = false;
                // Has to come before the claim, which draws the blocks. A seed from the failure
                // list repeats the same draw; the finally block lifts the seed again, as it is
                // static state that outlives this test.
                Engine.Platform.UnseededRandom.UseSeed(seed);
                m_world.managers.progress.TryClaimInitialResources();
                var initial = m_world.blocks.playerBlocks.ToList();
                var castle = Castle();
                // Places the blocks into the castle passed in, and the checks below read that same
                // castle. A failed fill is noted and skipped, as judging a half-filled castle
                // would only add noise.
                if (!tutorial.TryFillShape(castle, initial, profile.castle.kingsCapacity))
                {
                    failures.Add($"seed {seed}: the blocks ({string.Join(", ", m_world.blocks.playerBlocks.Select(b => b.unitType))}) cannot fill the shape");
                    continue;
                }
                castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out int weapons, out _);
                var overflows = castle.CheckConsumptionOverflows();
                // Kings must lie between 1 and the capacity the claim has set. The shape is
                // checked directly against the grid and once more through IsCorrectCastle, so the
                // two have to agree.
                if (!castle.IsMatchesGrid(tutorial.tutorialGridChecker) || kings > profile.castle.kingsCapacity || collisions || outOfBounds || kings < 1 || weapons < 1 || overflows.anyOverflow || !tutorial.IsCorrectCastle(castle))
                    failures.Add($"seed {seed}: kings {kings} of {profile.castle.kingsCapacity}, weapons {weapons}, overflows {overflows}");
            }
        }
        finally { Engine.Platform.UnseededRandom.Unseed(); }
        Assert.Empty(failures);
    }

    /// <summary>
    /// The shape has rows of 4, 2 and 1 cells from the ground up. Its left edge is half the spare
    /// width rounded down: (10 - 4) / 2 = 3, (7 - 4) / 2 = 1 and (4 - 4) / 2 = 0. A grid only 2
    /// high loses the top row and keeps 6 cells.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "3,0 4,0 5,0 6,0 4,1 5,1 4,2")]
    [InlineData(7, 5, "1,0 2,0 3,0 4,0 2,1 3,1 2,2")]
    [InlineData(4, 2, "0,0 1,0 2,0 3,0 1,1 2,1")]
    public void The_tutorial_shape_stands_on_the_ground_in_the_middle_of_a_grid_of_the_castle_grid_size(int width, int height, string cells)
    {
        // The source grid is created filled, so the test also shows that only its id and size
        // carry over, not its cells.
        var grid = WorkshopTutorialController.CreateTutorialGrid(new BlueprintGrid("_Full", width, height, fill: true));
        Assert.Equal(("_Full", width, height), (grid.id, grid.width, grid.height));
        var set = new List<string>();
        // Rows outside, columns inside: the expected strings list the cells in this order, from y
        // = 0 up.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (grid.GetFlag(x, y)) set.Add($"{x},{y}");
        Assert.Equal(cells, string.Join(" ", set));
    }

    [Fact]
    public void Before_the_first_win_a_castle_off_the_shape_is_not_correct_and_after_it_any_castle_is()
    {
        var tutorial = new WorkshopTutorialController();
        var castle = Castle();
        // Makes sure the king was really placed; otherwise the next check would only repeat the
        // one for an empty castle.
        Assert.NotNull(castle.PlaceBlock(m_world.blocks.cache.GetDynamic(m_world.Template("King")), new Vector2Int(0, 0), 0));
        Assert.False(tutorial.IsCorrectCastle(castle));
        // An empty castle leaves the shape's cells empty.
        Assert.False(tutorial.IsCorrectCastle(Castle()));
        // The same controller and the same castle change their answer, so the win must be looked
        // up at each call and not kept from construction.
        m_world.profile.islandsProgress.ConquerOpponent("Opponent1");
        Assert.True(tutorial.IsCorrectCastle(castle));
    }
}
