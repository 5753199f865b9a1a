/*
 * Follows a new player from the castle picker into the workshop and out again, and checks what
 * leaving stores in the profile. Picker starts the loop, OpenWorkshop presses Build and waits for
 * the start to finish, and Leave saves while a scripted Answers object replies in place of the
 * text popup. Tests that need a controlled castle use Table, which does the opening, empties the
 * castle and swaps in a nearly open grid. Stored castles are compared as strings, so a refused
 * save can be shown to have changed nothing.
 */
using Engine.Loop;
using Engine.Objects;
using Game.App.Managers;
using Game.Battle.Picker;
using Gameplay.Blueprints.Castles;
using Popups;
using VLocalizationSystem;
using Workshop;

namespace Game.Desktop.Tests.Showcases;

/// <summary>The workshop opened from the picker, over the shipped configuration and a new player.</summary>
public sealed class WorkshopTests
{
    /// <summary>
    /// Starts the picker scene and waits until it has an opponent. The loop is handed to the
    /// caller, who has to dispose it.
    /// </summary>
    private static (GameLoop loop, CastlePickerSceneController picker, LazyManagers managers) Picker()
    {
        var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        return (loop, picker!, new LazyManagers());
    }

    /// <summary>Opens the workshop from the picker's Build and lets the forced help go.</summary>
    private static WorkshopController OpenWorkshop(GameLoop loop, CastlePickerSceneController picker, LazyManagers managers)
    {
        picker.OnBuildButton();
        WorkshopController? workshop = null;
        Assert.True(loop.RunUntil(() =>
        {
            // The popups are closed on each check, because a help popup may open at any frame of
            // the start and hold it back.
            managers.popups.CloseAllOpenedPopups();
            return (workshop = LoadedScenes.Find<WorkshopController>()) is { isStarted: true };
        }, 3000), "the workshop did not open");
        return workshop!;
    }

    /// <summary>
    /// Takes the place of the text popup: it records each question and replies with the queued
    /// buttons in order. With the queue empty it answers Close, so a question the test did not
    /// expect still gets a reply and shows up in the record.
    /// </summary>
    private sealed class Answers
    {
        public readonly List<TextPopupContent> asked = new();
        public readonly Queue<BasePopupButtonType> buttons = new();

        public Task<TextPopup.Result?> Ask(TextPopupContent content)
        {
            asked.Add(content);
            // The task is already completed, so the save does not wait for a popup that nobody
            // would press.
            return Task.FromResult<TextPopup.Result?>(new TextPopup.Result { pressedButton = buttons.Count > 0 ? buttons.Dequeue() : BasePopupButtonType.Close });
        }
    }

    /// <summary>
    /// Tries to save and leave, giving true when the workshop let the player go and false when it
    /// kept the castle open. The answers are put in place before the save starts, as it may ask at
    /// once.
    /// </summary>
    private static bool Leave(GameLoop loop, WorkshopController workshop, Answers answers)
    {
        workshop.showTextPopup = answers.Ask;
        var leaving = workshop.SaveAndExit();
        Assert.True(loop.RunUntil(() => leaving.IsCompleted, 600));
        return leaving.Result;
    }

    /// <summary>
    /// Writes each stored block as id@x,y/rotation, joined in stored order, so two equal strings
    /// mean the same blocks in the same places and order. A castle without a block list gives an
    /// empty string.
    /// </summary>
    private static string StoredBlocks(LazyManagers managers) =>
        string.Join(";", (managers.profile.castle.singleEditableCastle.blocks ?? []).Select(b => $"{b.blockId}@{b.position.x},{b.position.y}/{b.rotation}"));

    [Fact]
    public void Auto_build_and_leave_store_the_castle_the_picker_then_shows_and_the_workshop_opens_on_again()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        var workshop = OpenWorkshop(loop, picker, managers);
        Assert.True(workshop.showsStoredCastle);
        // The counters are read after the first opening, so the second opening has to add exactly
        // one.
        int opened = managers.profile.gameplayAnalytics.workshopOpenedCount;
        int builds = managers.profile.gameplayAnalytics.castleBuildCount;

        workshop.AutoGenerate();
        Assert.True(workshop.castle.manualBlocksCount > 0);
        Assert.True(Leave(loop, workshop, new Answers()));
        // The save can complete before the scene is gone, so the unloading is awaited on its own
        // before the picker is used again.
        Assert.True(loop.RunUntil(() => LoadedScenes.Find<WorkshopController>() == null, 600));
        string stored = StoredBlocks(managers);
        Assert.Equal(workshop.castle.manualBlocksCount, ((BlueprintDataCastle)picker.playerBlueprint!).manualBlocksCount);
        Assert.Equal(builds + 1, managers.profile.gameplayAnalytics.castleBuildCount);
        Assert.StartsWith("blueprint: _Full; blocks: ", managers.profile.gameplayAnalytics.currentCastleSetup);

        var again = OpenWorkshop(loop, picker, managers);
        Assert.NotSame(workshop, again);
        Assert.True(again.showsStoredCastle);
        Assert.Equal(opened + 1, managers.profile.gameplayAnalytics.workshopOpenedCount);
        // Leaving without an edit stores the same castle and counts no build.
        Assert.True(Leave(loop, again, new Answers()));
        Assert.Equal(stored, StoredBlocks(managers));
        Assert.Equal(builds + 1, managers.profile.gameplayAnalytics.castleBuildCount);
    }

    [Fact]
    public void A_stored_castle_larger_than_the_grid_is_set_aside_with_a_message_and_the_workshop_starts_empty_with_every_block_in_the_list()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        var workshop = OpenWorkshop(loop, picker, managers);
        workshop.AutoGenerate();
        Assert.True(Leave(loop, workshop, new Answers()));
        Assert.True(loop.RunUntil(() => LoadedScenes.Find<WorkshopController>() == null, 600));
        // The saved castle's records repeated past the grid's hundred cells, as a damaged store could hold it.
        var saved = managers.profile.castle.singleEditableCastle;
        var records = new List<SerializableCastleData.SerializableBlockData>();
        while (records.Count < 101) records.Add(saved.blocks![records.Count % saved.blocks.Count]);
        managers.profile.castle.singleEditableCastle = new SerializableCastleData(saved.gridId, records, saved.seed);
        // The text is taken before the workshop opens, because opening it empties the castle in
        // the profile.
        string tooLarge = Engine.Serialization.Json.Serialize(managers.profile.castle.singleEditableCastle);

        picker.OnBuildButton();
        TextPopup? refusal = null;
        // Popups are not closed during this wait, unlike in OpenWorkshop, since the refusal itself
        // has to be seen. Its texts are read before the next wait closes it.
        Assert.True(loop.RunUntil(() => (refusal = LoadedScenes.Find<TextPopup>()) != null, 3000), "no popup told the player");
        var texts = refusal!.GameObject.GetComponentsInChildren<Engine.UI.TextLabel>().Select(t => t.Text).ToList();
        Assert.Contains(Localization.GetText(LocalizationAlias.WORKSHOP_CASTLE_REFUSED_TITLE), texts);
        Assert.Contains(Localization.GetText(LocalizationAlias.WORKSHOP_CASTLE_REFUSED_TEXT), texts);
        WorkshopController? again = null;
        Assert.True(loop.RunUntil(() =>
        {
            managers.popups.CloseAllOpenedPopups();
            return (again = LoadedScenes.Find<WorkshopController>()) is { isStarted: true };
        }, 3000), "the workshop did not go on");

        // Kept aside as it was, the profile's castle emptied, and every block back in the list.
        Assert.Equal(tooLarge, Engine.Platform.KeyValueStore.Default.GetString(Game.App.Profile.CastleProfileWrapper.RefusedCastleKey));
        Assert.False(managers.profile.castle.hasSingleEditableCastle);
        Assert.Equal(0, again!.castle.manualBlocksCount);
        // Both sides are sorted by id, so this asks whether each block is back and leaves the
        // list's order aside.
        Assert.Equal(managers.blocks.playerBlocks.Select(b => b.id).Order(), again.blocksList!.container!.blocks.Select(b => b.id).Order());
    }

    [Fact]
    public void Before_the_first_win_the_grid_shows_the_tutorial_shape_and_auto_build_fills_it()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        var workshop = OpenWorkshop(loop, picker, managers);
        var shape = workshop.tutorialController.tutorialGridChecker;
        var asset = managers.configs.grids.Get(BlueprintDataCastle.CastleGridId)!;
        var shown = workshop.editorGrid.grid!;
        Assert.Equal((asset.width, asset.height), (shape.width, shape.height));
        Assert.Equal((asset.width, asset.height), (shown.width, shown.height));
        // The shown grid is compared with the shape cell by cell, as two grids of the same size
        // could still differ in which cells are open.
        for (int x = 0; x < asset.width; x++)
            for (int y = 0; y < asset.height; y++)
                Assert.Equal(shape.GetFlag(x, y), shown.GetFlag(x, y));
        // One running index covers the grid row by row: at a width of ten, index 23 is column 3,
        // row 2. The shape has seven open cells.
        Assert.Equal(7, Enumerable.Range(0, asset.width * asset.height).Count(i => shape.GetFlag(i % asset.width, i / asset.width)));

        workshop.AutoGenerate();
        // On failure the message lists the blocks' sizes and the kings' capacity, which help to
        // tell why the shape could not be filled.
        Assert.True(workshop.castle.IsMatchesGrid(shape), string.Join(", ", managers.blocks.playerBlocks.Select(b => $"{b.unitType} {b.grid.width}x{b.grid.height}")) + " cap " + managers.profile.castle.kingsCapacity);
        Assert.True(workshop.CheckIsCorrectCastle());
        Assert.True(workshop.applyButton!.interactable);
        Assert.False(workshop.castle.CheckConsumptionOverflows().anyOverflow);
    }

    [Fact]
    public async Task A_new_players_list_shows_no_locked_tab_nor_empty_heading_and_a_locked_sale_shows_its_lock_and_sells_nothing()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        var workshop = OpenWorkshop(loop, picker, managers);
        // Throws when the object is missing, so a false ActiveSelf below means hidden and not
        // absent.
        Engine.Objects.GameObject Named(string name) => LoadedScenes.FindObject(name) ?? throw new InvalidOperationException(name);
        Assert.False(managers.progress.IsFeatureAvailable(Progress.UnlockingFeature.Gadgets));
        Assert.False(Named("FilterGadget").ActiveSelf);
        Assert.False(Named("GadgetsHeader").ActiveSelf);
        Assert.True(Named("KingsHeader").ActiveSelf);

        // A locked sale: the button shows its lock and a press sells nothing.
        var block = managers.blocks.playerBlocks.First(b => b.blockType == Gameplay.Blueprints.UnitGroup.Weapon);
        workshop.SelectBlock(block.id);
        var plate = workshop.statsPaperPlate!;
        Assert.False(managers.progress.IsFeatureAvailable(Progress.UnlockingFeature.BlockSaleButton));
        Assert.False(plate.sellButton!.available);
        Assert.True(plate.sellButton.technicalSettings.notAvailableElements.Single().ActiveInHierarchy);
        var selling = plate.Sell();
        // The refusal comes without a wait: the task is complete although no frame has run since
        // the press.
        Assert.True(selling.IsCompleted);
        Assert.False(await selling);
        Assert.Contains(managers.blocks.playerBlocks, b => b.id == block.id);

        // Once every king and weapon stands in the castle, their groups show no titles.
        workshop.AutoGenerate();
        loop.RunFrames(2);
        // Auto build may leave some blocks over, so the expected titles are worked out from what
        // is still in the list instead of being taken as hidden.
        bool kingsLeft = managers.blocks.playerBlocks.Any(b => b.blockType == Gameplay.Blueprints.UnitGroup.King && !workshop.BlockUsedInCastle(b.id));
        bool weaponsLeft = managers.blocks.playerBlocks.Any(b => b.blockType == Gameplay.Blueprints.UnitGroup.Weapon && !workshop.BlockUsedInCastle(b.id));
        Assert.Equal((kingsLeft, weaponsLeft), (Named("KingsHeader").ActiveSelf, Named("WeaponsHeader").ActiveSelf));
        workshop.ClearCastle();
        loop.RunFrames(2);
        Assert.True(Named("KingsHeader").ActiveSelf && Named("WeaponsHeader").ActiveSelf);
    }

    [Fact]
    public void The_workshop_asks_the_top_hud_for_the_three_currency_plates_and_none_of_its_buttons()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        OpenWorkshop(loop, picker, managers);
        loop.RunFrames(2);
        var hud = managers.hud;
        Assert.All(Enum.GetValues<Currencies.Currency>(), c => Assert.True(hud.IsCurrencyShown(c), c.ToString()));
        Assert.False(hud.IsElementShown(Hud.HudElementType.Lives));
        // A null state means that the button was not asked for at all, which is different from one
        // shown but disabled.
        Assert.All(Enum.GetValues<Hud.HudButton>(), b => Assert.Null(hud.GetButtonState(b)));
    }

    [Fact]
    public void A_first_castle_off_the_tutorial_shape_greys_save_and_a_press_on_it_says_what_to_fill()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        var workshop = OpenWorkshop(loop, picker, managers);
        workshop.ClearCastle();
        string stored = StoredBlocks(managers);
        // A king and three weapons, a castle that could fight, but beside the shape.
        Assert.True(workshop.PlaceBlock(managers.blocks.playerBlocks.First(b => b.unitType == Gameplay.Blueprints.UnitType.King), new Vector2Int(0, 0), 0));
        // The index shifted by one puts the three weapons in columns 1 to 3 of the bottom row,
        // next to the king in column 0.
        foreach (var (weapon, x) in managers.blocks.playerBlocks.Where(b => b.blockType == Gameplay.Blueprints.UnitGroup.Weapon).Take(3).Select((b, i) => (b, i + 1)))
            Assert.True(workshop.PlaceBlock(weapon, new Vector2Int(x, 0), 0));
        Assert.False(workshop.applyButton!.interactable);
        var refusal = LoadedScenes.FindObject("ApplyRefused")!;
        Assert.True(refusal.ActiveInHierarchy);

        var answers = new Answers();
        workshop.showTextPopup = answers.Ask;
        var explaining = workshop.ExplainRefusal();
        Assert.True(loop.RunUntil(() => explaining.IsCompleted, 600));
        Assert.Equal(LocalizationAlias.WORKSHOP_POPUP_TUTORIAL_SHAPE_TITLE.ToString(), Assert.Single(answers.asked).titleId?.ToString());
        // Explaining the refusal must neither store the castle nor close the workshop.
        Assert.Equal(stored, StoredBlocks(managers));
        Assert.NotNull(LoadedScenes.Find<WorkshopController>());

        workshop.AutoGenerate();
        Assert.True(workshop.applyButton.interactable);
        Assert.False(refusal.ActiveSelf);
    }

    /// <summary>
    /// The common ground of the tests about saving: an opened workshop with an empty castle, the
    /// scripted answers, the reported button presses and the castle as it was stored before.
    /// Disposing it stops the listening and then the loop.
    /// </summary>
    private sealed class Table : IDisposable
    {
        public readonly GameLoop loop;
        public readonly LazyManagers managers;
        public readonly WorkshopController workshop;
        public readonly Answers answers = new();
        public readonly List<string> pressed = new();
        private readonly VEventManager.EventListenerToken m_events = new();
        /// <summary>
        /// Taken before the castle is cleared, so a test whose save is refused can show that the
        /// profile still holds the same castle.
        /// </summary>
        public readonly string storedBefore;

        public Table()
        {
            CastlePickerSceneController picker;
            (loop, picker, managers) = Picker();
            workshop = OpenWorkshop(loop, picker, managers);
            storedBefore = StoredBlocks(managers);
            // Listening starts once the workshop is open, so presses reported on the way in are
            // not recorded.
            m_events.Add<Analytics.ScreenButtonPressed>(e => pressed.Add(e.type.ToString()));
            workshop.ClearCastle();
            // One disabled cell, at the grid's right foot, for blocks that stand where they may not.
            var grid = new Gameplay.Blueprints.BlueprintGrid(BlueprintDataCastle.CastleGridId, 10, 10, fill: true);
            grid.SetFlag(9, 0, false, false);
            // Each other cell is open, so a block counts as outside the borders only where a test
            // puts it on (9, 0).
            workshop.castle.grid = grid;
        }

        /// <summary>
        /// Gives a block of one cell, so neighbouring positions in the tests cannot overlap by
        /// accident. Skip passes over that many matches to get a different block of the same kind,
        /// and the call throws when too few are owned.
        /// </summary>
        public DynamicBlocks.Blocks.DynamicBlock Block(Func<DynamicBlocks.Blocks.DynamicBlock, bool> which, int skip = 0) =>
            managers.blocks.playerBlocks.Where(b => which(b) && b.grid is { width: 1, height: 1 }).Skip(skip).First();

        public DynamicBlocks.Blocks.DynamicBlock King => managers.blocks.playerBlocks.First(b => b.unitType == Gameplay.Blueprints.UnitType.King);
        public DynamicBlocks.Blocks.DynamicBlock Weapon(int skip = 0) => Block(b => b.blockType == Gameplay.Blueprints.UnitGroup.Weapon, skip);
        public DynamicBlocks.Blocks.DynamicBlock Plain(int skip = 0) => Block(b => b.unitType == Gameplay.Blueprints.UnitType.None, skip);

        /// <summary>
        /// Placing succeeds even on the disabled cell or on top of another block, as the tests
        /// below rely on. Such mistakes are found when the castle is checked or saved.
        /// </summary>
        public void Place(DynamicBlocks.Blocks.DynamicBlock block, int x, int y) => Assert.True(workshop.PlaceBlock(block, new Engine.Objects.Vector2Int(x, y), 0));

        public void Dispose()
        {
            m_events.StopListen();
            loop.Dispose();
        }
    }

    [Fact]
    public void An_empty_castle_asks_only_about_kings_and_ok_stores_it_without_blocks()
    {
        using var t = new Table();
        t.answers.buttons.Enqueue(BasePopupButtonType.DoubleLeft);
        Assert.True(Leave(t.loop, t.workshop, t.answers));
        // A castle without a king has no weapon either, yet the question about weapons is not
        // asked as well.
        var asked = Assert.Single(t.answers.asked);
        Assert.Equal((LocalizationAlias.WORKSHOP_POPUPS_NO_KINGS_TITLE, LocalizationAlias.WORKSHOP_POPUPS_NO_KINGS_MESSAGE), (asked.titleId!.Value, asked.textId!.Value));
        Assert.Equal((LocalizationAlias.BUTTON_OK, LocalizationAlias.BUTTON_BACK), (asked.doubleLeftButtonId!.Value, asked.doubleRightButtonId!.Value));
        Assert.Equal(["WorkshopSaveWithoutKings"], t.pressed);
        // The castle is stored with an empty list of blocks, so the earlier blocks are gone from
        // the profile.
        Assert.Empty(t.managers.profile.castle.singleEditableCastle.blocks!);
    }

    [Fact]
    public void A_misplaced_block_asks_about_the_borders_and_remove_stores_the_rest_without_asking_again()
    {
        using var t = new Table();
        t.Place(t.King, 2, 0);
        t.Place(t.Weapon(), 4, 0);
        var misplaced = t.Plain();
        t.Place(misplaced, 9, 0);
        Assert.False(t.workshop.CheckIsCorrectCastle());
        // The left button carries the remove label here, so this answer agrees to save without the
        // misplaced block.
        t.answers.buttons.Enqueue(BasePopupButtonType.DoubleLeft);
        Assert.True(Leave(t.loop, t.workshop, t.answers));
        var asked = Assert.Single(t.answers.asked);
        Assert.Equal(LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_BORDERS_MESSAGE, asked.textId!.Value);
        Assert.Equal(LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_BUTTON_REMOVE, asked.doubleLeftButtonId!.Value);
        Assert.Equal(["WorkshopSaveWithoutBlocks"], t.pressed);
        var stored = t.managers.profile.castle.singleEditableCastle.blocks!;
        // The king and the weapon remain; the block on the disabled cell is left out.
        Assert.Equal(2, stored.Count);
        Assert.DoesNotContain(stored, b => b.blockId == misplaced.id);
    }

    [Theory]
    [InlineData(BasePopupButtonType.DoubleRight, "WorkshopContinueEditing")]
    [InlineData(BasePopupButtonType.Close, "ExitPopup")]
    public void Overlapping_blocks_ask_about_the_collision_and_back_or_close_store_nothing(BasePopupButtonType answer, string reported)
    {
        using var t = new Table();
        t.Place(t.King, 2, 0);
        t.Place(t.Weapon(), 4, 0);
        t.Place(t.Plain(), 6, 0);
        // Plain(1) is a second, different block set on the cell the first one already covers.
        t.Place(t.Plain(1), 6, 0);
        t.answers.buttons.Enqueue(answer);
        Assert.False(Leave(t.loop, t.workshop, t.answers));
        Assert.Equal(LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_COLLISION_MESSAGE, Assert.Single(t.answers.asked).textId!.Value);
        // Both answers keep the player in the workshop and differ in the press they report, so the
        // two cases are told apart here.
        Assert.Equal([reported], t.pressed);
        Assert.Equal(t.storedBefore, StoredBlocks(t.managers));
        Assert.NotNull(LoadedScenes.Find<WorkshopController>());
    }

    [Fact]
    public void A_king_without_a_weapon_asks_about_weapons_and_back_keeps_editing()
    {
        using var t = new Table();
        t.Place(t.King, 2, 0);
        t.answers.buttons.Enqueue(BasePopupButtonType.DoubleRight);
        Assert.False(Leave(t.loop, t.workshop, t.answers));
        // With a king in place the question turns to weapons, and it is the only one asked.
        Assert.Equal(LocalizationAlias.WORKSHOP_POPUPS_NO_WEAPONS_TITLE, Assert.Single(t.answers.asked).titleId!.Value);
        Assert.Equal(["WorkshopContinueEditing"], t.pressed);
        Assert.Equal(t.storedBefore, StoredBlocks(t.managers));
    }

    [Fact]
    public async Task Kings_over_the_capacity_show_the_warnings_and_store_nothing()
    {
        using var t = new Table();
        int opened = t.managers.profile.gameplayAnalytics.workshopOpenedCount;
        var kings = t.managers.blocks.playerBlocks.Where(b => b.unitType == Gameplay.Blueprints.UnitType.King).ToList();
        // The test needs two kings, so a player who owns just one is given another from the
        // template.
        if (kings.Count < 2)
            kings.Add(t.managers.blocks.AddPlayerBlockFromTemplate(t.managers.blocks.cache.GetPresaved("King")!)!);
        t.Place(kings[0], 2, 0);
        t.Place(kings[1], 5, 0);
        t.workshop.showTextPopup = t.answers.Ask;
        var leaving = t.workshop.SaveAndExit();
        // Too many kings are told by warnings inside the workshop and not by a text popup, so the
        // save stays pending until the player presses.
        Assert.True(t.loop.RunUntil(() => t.workshop.warnings!.waitsForPress, 300), "no warning waited for the player");
        Assert.Equal(NewWorkshop.WorkshopWarning.WarningType.KingsOverflow, t.workshop.warnings!.currentWarningType);
        // More than one warning may follow, so a press is given each time one waits. The wait also
        // ends when the save completes, so the loop does not hang on a warning that never comes.
        while (!leaving.IsCompleted && t.loop.RunUntil(() => t.workshop.warnings.waitsForPress || leaving.IsCompleted, 300))
            t.workshop.warnings.OnPress();
        Assert.True(t.loop.RunUntil(() => leaving.IsCompleted, 300));
        Assert.False(await leaving);
        // The scripted popup was never asked: the save is refused outright, without offering the
        // player a choice.
        Assert.Empty(t.answers.asked);
        Assert.Equal(t.storedBefore, StoredBlocks(t.managers));
        Assert.Equal(opened, t.managers.profile.gameplayAnalytics.workshopOpenedCount);
    }
}
