/*
 * Exercises the workshop screen after its start has finished and its castle has been cleared, so
 * each test begins with an empty grid and the player's blocks in the list. Small helpers turn grid
 * cells into world points and play a whole drag from the list or from the castle, returning the
 * outcome the dragged item recorded. Tests then compare that outcome with the castle, the list,
 * the plate and the workshop actions gathered from the event system. Frames are run by hand
 * wherever a transition or an effect needs time.
 */
using System.Numerics;
using Analytics;
using DynamicBlocks.Blocks;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using Gameplay.Blueprints;
using NewWorkshop.Components;
using VEventManager;
using VLocalizationSystem;
using Workshop;
using Outcome = NewWorkshop.Components.ListItemBlock.DragOutcome;

namespace Game.Desktop.Tests.Showcases;

/// <summary>
/// The workshop's list, dragging and block plate in the real screen, over the shipped configuration
/// and a new player brought to the stage where the sale and the upgrade are open.
/// </summary>
public sealed class WorkshopListTests : IDisposable
{
    private readonly GameLoop m_loop;
    private readonly LazyManagers m_managers = new();
    private readonly WorkshopController m_workshop;
    private readonly EventListenerToken m_events = new();
    /// <summary>
    /// Names of the workshop actions in the order they arrived. Tests compare the whole list, so an
    /// extra or missing action fails them.
    /// </summary>
    private readonly List<string> m_actions = new();

    public WorkshopListTests()
    {
        m_loop = DesktopProgram.CreateLoop(WorkshopShowcase.SceneName);
        WorkshopController? workshop = null;
        Assert.True(m_loop.RunUntil(() =>
        {
            // Popups are closed again on each check while the workshop starts, because an open one
            // can hold the start back. They are left alone until the controller has begun its
            // initialisation.
            if (LoadedScenes.Find<WorkshopController>() is { initTask: not null }) m_managers.popups.CloseAllOpenedPopups();
            return (workshop = LoadedScenes.Find<WorkshopController>()) is { isStarted: true };
        }, 3000), "the workshop did not open");
        m_workshop = workshop!;
        m_workshop.ClearCastle();
        m_loop.RunFrames(3);
        // Listening starts after the castle is cleared, so the clearing leaves nothing in the
        // recorded actions.
        m_events.Add<CastleWorkshopAction>(e => m_actions.Add(e.type.ToString()));
    }

    public void Dispose()
    {
        // Listening stops before the loop is torn down, so nothing sent during the teardown
        // reaches this test's list.
        m_events.StopListen();
        m_loop.Dispose();
    }

    private WorkshopBlocksList list => m_workshop.blocksList!;
    private WorkshopBlocksContainer container => list.container!;
    private StatsPaperPlate plate => m_workshop.statsPaperPlate!;

    /// <summary>
    /// Gives the world point of a cell's middle by way of a position normalised to the grid's size.
    /// On a grid ten cells wide, column 4 gives (4 + 0.5) / 10 = 0.45. Cells outside are allowed:
    /// column -3 gives -0.25, a point to the left of the grid, which the tests use for a drop
    /// beside it.
    /// </summary>
    private Vector2 CellCentre(int x, int y)
    {
        var g = m_workshop.castle.grid;
        return m_workshop.editorGrid.GetWorldPositionFromNormalizedGridPosition(new Vector2((x + 0.5f) / g.width, (y + 0.5f) / g.height));
    }

    private Vector2 Screen(Vector2 world) => m_workshop.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.WorldToScreen(world);

    /// <summary>Moves a dragged item's picture so that its middle lies on the world point.</summary>
    private static void DragTo(ListItemBlock item, Vector2 world, WorkshopController workshop)
    {
        // Pending layout changes are applied first, since the positions read below would otherwise
        // be out of date.
        RectTransform.UpdateDirty();
        var layer = workshop.dragParent!.Transform;
        // OnDrag takes a movement, not a position. Both points are converted to the drag layer's
        // space before subtracting, so the step is measured in the layer's own units.
        item.OnDrag(layer.InverseTransformPoint(world) - layer.InverseTransformPoint(item.draggableChild!.Transform.Position));
    }

    /// <summary>
    /// Gives the first block in the list's order that is not in the castle and meets the condition,
    /// if one is given. It throws when there is none, which fails the test at once.
    /// </summary>
    private DynamicBlock FreeBlock(Func<DynamicBlock, bool>? which = null) =>
        container.blocks.First(b => !m_workshop.BlockUsedInCastle(b.id) && (which == null || which(b)));

    /// <summary>
    /// Plays a whole drag from the list in one go, without running frames. The outcome is read
    /// after OnEndDrag, because letting go is what decides it.
    /// </summary>
    private Outcome DragFromList(DynamicBlock block, Vector2 world)
    {
        var item = list.CreateAndGet(block.id)!;
        Assert.True(item.OnBeginDrag(false));
        DragTo(item, world, m_workshop);
        item.OnEndDrag();
        return item.lastDragOutcome;
    }

    /// <summary>
    /// Drags a placed block by way of the drag controller, which makes the dragged item itself. The
    /// press takes a world point while the start and end of the drag take screen points, so the
    /// same place is passed in two forms.
    /// </summary>
    private Outcome DragFromCastle(Vector2 from, Vector2 to)
    {
        var drag = LoadedScenes.Find<WorkshopEditorDragController>()!;
        drag.PointerDown(from);
        Assert.True(drag.BeginDrag(Screen(from)));
        var item = drag.draggableItem!;
        DragTo(item, to, m_workshop);
        drag.EndDrag(Screen(to));
        return item.lastDragOutcome;
    }

    [Fact]
    public void A_block_dragged_onto_the_grid_is_placed_and_leaves_the_list_and_one_let_go_beside_it_stays()
    {
        var block = FreeBlock();
        // Column -3 lies left of the grid, so this drop hits no cell. The same block is used for
        // the successful drop below, which shows that the failed one left it free.
        Assert.Equal(Outcome.Nothing, DragFromList(block, CellCentre(-3, 4)));
        Assert.False(m_workshop.BlockUsedInCastle(block.id));
        Assert.Empty(m_actions);

        Assert.Equal(Outcome.Placed, DragFromList(block, CellCentre(4, 4)));
        Assert.True(m_workshop.BlockUsedInCastle(block.id));
        Assert.Equal(["BlockAdded"], m_actions);
        // The card goes to its hidden state over some frames, so the state is checked after they
        // have run.
        m_loop.RunFrames(30);
        var item = container.GetExistingVisual(block.id).item!;
        Assert.Equal(ListItemBlock.State.Hidden, item.state);
        Assert.False(item.wrapperRect!.GameObject.ActiveSelf);
        // The picture is back in its card and the drag image put away.
        Assert.False(item.isDragged);
        Assert.False(m_workshop.draggedBlock!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_block_the_castle_already_holds_is_refused_from_the_list_and_stays_there()
    {
        var block = FreeBlock();
        Assert.True(m_workshop.PlaceBlock(block, new Vector2Int(0, 0), 0));
        // Forgets whatever placing the block recorded, so the check below concerns the drag alone.
        m_actions.Clear();
        // The drop aims well away from the block at (0, 0), so the refusal comes from the block
        // being in use and not from a collision.
        Assert.Equal(Outcome.Refused, DragFromList(block, CellCentre(6, 6)));
        Assert.Empty(m_actions);
        Assert.Equal(new Vector2Int(0, 0), m_workshop.castle.GetBlock(block.id)!.position);
    }

    [Fact]
    public void A_placed_block_dragged_within_the_castle_moves_keeping_its_turn_and_dragged_off_it_goes_back_to_the_list()
    {
        var block = FreeBlock();
        Assert.True(m_workshop.PlaceBlock(block, new Vector2Int(4, 7), 1));
        var placed = m_workshop.castle.GetBlock(block.id)!;
        // After one turn the block lies below its position, so the cell to take hold of is (4, 6)
        // for the position (4, 7). The second drag finds its starting cell the same way, with y -
        // 1.
        var under = CellCentre(4, 6);
        Assert.Same(placed, m_workshop.GetBlockInWorldPositionWithHint(under));
        m_actions.Clear();

        Assert.Equal(Outcome.Moved, DragFromCastle(under, CellCentre(2, 3)));
        var moved = m_workshop.castle.GetBlock(block.id)!;
        Assert.NotEqual(placed.position, moved.position);
        Assert.Equal(1, moved.rotation);
        Assert.Equal(["BlockMoved"], m_actions);

        var from = CellCentre(moved.position.x, moved.position.y - 1);
        Assert.Equal(Outcome.TakenOut, DragFromCastle(from, CellCentre(-4, 3)));
        Assert.False(m_workshop.BlockUsedInCastle(block.id));
        Assert.Equal(["BlockMoved", "BlockRemoved"], m_actions);
        var item = container.GetExistingVisual(block.id).item!;
        // Right after the drop the card is still on its way back; it reaches Shown after some
        // frames.
        Assert.Equal(ListItemBlock.State.Showing, item.state);
        m_loop.RunFrames(30);
        Assert.Equal(ListItemBlock.State.Shown, item.state);
        Assert.True(item.wrapperRect!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_cell_under_the_dragged_picture_places_the_block_on_the_cells_the_picture_covers(int rotation)
    {
        // A block longer than wide, so every turn lies differently.
        var block = container.blocks.FirstOrDefault(b => b.grid.width != b.grid.height) ?? FreeBlock();
        var item = list.CreateAndGet(block.id)!;
        // The turn is set before the drag begins, so the dragged picture already lies the way the
        // block will be placed.
        item.SetInitialBlockState(new Vector2Int(0, 0), rotation);
        Assert.True(item.OnBeginDrag(false));
        // With a cell size of one the result is in cells. An odd number of turns swaps the sides:
        // a block 1 wide and 2 high is 2 wide and 1 high after one turn.
        var size = ListItemBlock.DraggedSize(Vector2.One, new Vector2Int(block.grid.width, block.grid.height), rotation);
        // The picture's lower left corner a little off the grid line (3, 2): it snaps to the nearest line.
        var lowerLeft = new Vector2(3.2f, 1.8f);
        var g = m_workshop.castle.grid;
        // The picture is moved by its middle, so half its size is added to the corner. For a
        // picture of 2 by 1 cells the middle is (4.2, 2.3), which on a grid of ten by ten
        // normalises to (0.42, 0.23).
        var middle = m_workshop.editorGrid.GetWorldPositionFromNormalizedGridPosition((lowerLeft + size / 2) / new Vector2(g.width, g.height));
        DragTo(item, middle, m_workshop);
        Assert.Equal(Outcome.Placed, Finish(item));
        var placed = m_workshop.castle.GetBlock(block.id)!;
        Assert.Equal(rotation, placed.rotation);
        var covered = new List<Vector2Int>();
        for (int x = 0; x < g.width; x++)
            for (int y = 0; y < g.height; y++)
                if (m_workshop.castle.GetTopBlockInCell(new Vector2Int(x, y)) == placed) covered.Add(new Vector2Int(x, y));
        // Every cell of the block, and only cells under the picture once its corner sits on the line (3, 2).
        int cells = 0;
        // The cells are counted on the block's own unturned grid. Turning changes where they lie
        // but not how many there are, so one count serves all four rotations.
        for (int x = 0; x < block.grid.width; x++)
            for (int y = 0; y < block.grid.height; y++)
                if (block.grid.GetFlag(x, y)) cells++;
        Assert.Equal(cells, covered.Count);
        // The range includes both ends, hence the -1: a picture two cells wide may cover columns 3
        // and 4.
        Assert.All(covered, c => Assert.InRange(c.x, 3, 3 + (int)size.X - 1));
        Assert.All(covered, c => Assert.InRange(c.y, 2, 2 + (int)size.Y - 1));
    }

    [Fact]
    public async Task Upgrading_a_placed_block_moves_the_castles_counters_and_keeps_the_block_on_its_cells_and_selected()
    {
        // The upgrade has to be paid for, so the player is given plenty of both currencies first.
        foreach (var currency in new[] { Currencies.Currency.Soft, Currencies.Currency.Xp })
            m_managers.currencies.AddCurrency(currency, 100000, new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
        var block = m_managers.blocks.playerBlocks.First(b => b.unitType == UnitType.King && b.canUpgrade);
        Assert.True(m_workshop.PlaceBlock(block, new Vector2Int(4, 0), 0));
        m_workshop.SelectBlock(block.id);
        // Reads the label anew at each call, so the same function gives the text before and after
        // the upgrade.
        string Durability() => m_workshop.castleStats!.durability!.unlimitedValueText!.Text;
        string before = Durability();
        Assert.True(await plate.Upgrade());
        var placed = m_workshop.castle.GetBlock(block.id)!;
        Assert.Equal((4, 0, 0), (placed.position.x, placed.position.y, placed.rotation));
        Assert.Equal(block.id, m_workshop.selectedBlockInCastleId);
        // The header shows what the castle now holds: the same figure as a castle made again from it.
        var again = new Gameplay.Blueprints.Castles.BlueprintDataCastle(m_managers, new Gameplay.Blueprints.Castles.SerializableCastleData("_Full",
            [new Gameplay.Blueprints.Castles.SerializableCastleData.SerializableBlockData { blockId = block.id, position = new Vector2Int(4, 0), rotation = 0 }], 0));
        int expected = BuildingHelper.GetInfo(again, m_managers.configs.config).parameters.durabilityUI;
        Assert.Equal(expected, BuildingHelper.GetInfo(m_workshop.castle, m_managers.configs.config).parameters.durabilityUI);
        Assert.NotEqual(before, Durability());
    }

    [Fact]
    public void A_drag_of_the_list_tells_the_plate_it_scrolls_until_it_ends()
    {
        var view = LoadedScenes.Find<NewWorkshop.Components.ScrollStateEvents>()!.GameObject;
        var data = new PointerEventData(EventSystem.Current);
        Assert.False(plate.inScroll);
        // The handlers are called directly on the view's object, so the plate's flag is tested
        // without moving a pointer or the list.
        ExecuteEvents.Execute(view, data, ExecuteEvents.BeginDragHandler);
        Assert.True(plate.inScroll);
        ExecuteEvents.Execute(view, data, ExecuteEvents.EndDragHandler);
        Assert.False(plate.inScroll);
    }

    [Fact]
    public void The_plates_views_never_put_a_button_where_the_other_view_has_a_different_one()
    {
        m_workshop.SelectBlock(FreeBlock().id);
        m_loop.RunFrames(2);
        // Gives a button's place in the world after pending layout is applied. Each button is
        // measured while its own view is showing: sell and expand before the switch, upgrade and
        // back after it.
        Engine.Rendering.Rect Spot(string name)
        {
            RectTransform.UpdateDirty();
            return LoadedScenes.FindObject(name)!.RectTransform().WorldRect;
        }
        // The comparisons are strict, so rectangles that merely share an edge do not overlap:
        // spans 0 to 10 and 10 to 20 fail on 10 < 10.
        static bool Overlap(Engine.Rendering.Rect a, Engine.Rendering.Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
        var sell = Spot("SellButton");
        var expand = Spot("ExpandButton");
        plate.ShowUpgrade();
        m_loop.RunFrames(2);
        var upgrade = Spot("UpgradeButton");
        var back = Spot("InfoButton");
        // The upgrade comes where the button that opened it was; the way back lands on no button of the info view.
        Assert.True(Vector2.Distance(expand.Center, upgrade.Center) < 1, $"{expand} against {upgrade}");
        Assert.False(Overlap(back, sell), $"{back} over {sell}");
        Assert.False(Overlap(back, expand), $"{back} over {expand}");
        Assert.False(Overlap(upgrade, sell));
    }

    /// <summary>
    /// A tap on the selected block turns it where it stands: each row gives the cells it covers
    /// after one, two, three and four turns. A square block keeps its cells; a long one keeps its
    /// top-right cell and, at the grid's edge, is kept inside the grid.
    /// </summary>
    [Theory]
    [InlineData("Wall1x1", 4, 4, "4,4", "4,4", "4,4", "4,4")]
    [InlineData("Wall1x1", 9, 9, "9,9", "9,9", "9,9", "9,9")]
    [InlineData("Wall2x2", 4, 4, "4,4 4,5 5,4 5,5", "4,4 4,5 5,4 5,5", "4,4 4,5 5,4 5,5", "4,4 4,5 5,4 5,5")]
    [InlineData("Wall2x2", 8, 8, "8,8 8,9 9,8 9,9", "8,8 8,9 9,8 9,9", "8,8 8,9 9,8 9,9", "8,8 8,9 9,8 9,9")]
    [InlineData("Wall1x2", 4, 4, "3,5 4,5", "4,4 4,5", "3,5 4,5", "4,4 4,5")]
    [InlineData("Wall1x2", 0, 0, "0,1 1,1", "1,0 1,1", "0,1 1,1", "1,0 1,1")]
    [InlineData("Wall2x1", 8, 9, "9,8 9,9", "8,9 9,9", "9,8 9,9", "8,9 9,9")]
    public void Turning_a_selected_block_keeps_it_on_its_cells(string template, int x, int y, string first, string second, string third, string fourth)
    {
        // The block is made from a named template, so its size is known and the expected cells can
        // be written out in the rows above.
        var block = m_managers.blocks.AddPlayerBlockFromTemplate(m_managers.blocks.cache.GetPresaved(template)!)!;
        Assert.True(m_workshop.PlaceBlock(block, new Vector2Int(x, y), 0));
        m_workshop.SelectBlock(block.id);
        var turns = new List<string>();
        for (int turn = 0; turn < 4; turn++)
        {
            var placed = m_workshop.castle.GetBlock(block.id)!;
            // The cell to tap is looked up again before each turn, because the block may have left
            // the last one. Wall1x2 at (4, 4) is tapped there first, then on (3, 5), the first
            // cell it covers after turning.
            var cell = Cells(placed)[0];
            Assert.Equal(block.id, m_workshop.RotateBlockInWorldPosition(CellCentre(cell.x, cell.y)));
            var turned = m_workshop.castle.GetBlock(block.id)!;
            // Rotation runs from 0 to 3 and wraps: the fourth turn gives (3 + 1) % 4 = 0.
            Assert.Equal((turn + 1) % 4, turned.rotation);
            Assert.Equal(block.id, m_workshop.selectedBlockInCastleId);
            turns.Add(string.Join(" ", Cells(turned).Select(c => $"{c.x},{c.y}")));
        }
        // Four turns need not lead back to the starting cells. Wall1x2 at (0, 0) would reach
        // column -1 on its first turn, so it is shifted to 0,1 1,1. The next turn keeps the new
        // top-right cell (1, 1) and gives 1,0 1,1, and the block stays off column 0's foot from
        // then on.
        Assert.Equal([first, second, third, fourth], turns);
        // Just the rotations are counted, since placing the block is recorded in the same list.
        Assert.Equal(4, m_actions.Count(a => a == nameof(CastleWorkshopAction.Type.BlockRotated)));
        // The grid shows the selection on the turned block's cells, and only there.
        var overlay = m_workshop.editorGrid.gridOverlayData;
        var selected = Cells(m_workshop.castle.GetBlock(block.id)!);
        // The whole grid is compared, so a selection mark left behind by an earlier turn fails the
        // test as surely as a missing one.
        for (int cx = 0; cx < overlay.width; cx++)
            for (int cy = 0; cy < overlay.height; cy++)
                Assert.Equal(selected.Contains(new Vector2Int(cx, cy)), overlay.IsSelected(cx, cy));
    }

    /// <summary>The cells a placed block covers, column by column.</summary>
    private List<Vector2Int> Cells(Gameplay.Blueprints.Castles.BlueprintDataCastle.IReadonlyBlockData placed)
    {
        var g = m_workshop.castle.grid;
        var cells = new List<Vector2Int>();
        // Columns form the outer loop, and the expected strings rely on that order. The count is
        // checked first, so the top block is asked for only where a cell holds one.
        for (int x = 0; x < g.width; x++)
            for (int y = 0; y < g.height; y++)
                if (m_workshop.castle.GetCell(x, y)!.blocksCount > 0 && m_workshop.castle.GetTopBlockInCell(new Vector2Int(x, y)) == placed) cells.Add(new Vector2Int(x, y));
        return cells;
    }

    private static Outcome Finish(ListItemBlock item)
    {
        item.OnEndDrag();
        return item.lastDragOutcome;
    }

    [Fact]
    public void A_block_added_while_open_takes_its_sorted_place_with_its_item_made_at_once()
    {
        var template = m_managers.blocks.playerBlocks.First(b => b.blockType == UnitGroup.Weapon).serializedBlock;
        var added = m_managers.blocks.AddPlayerBlockFromTemplate(template)!;
        var expected = m_managers.blocks.playerBlocks.OrderBy(b => b, DynamicBlockInventoryComparer.instance).Select(b => b.id).ToList();
        // Both sides are sorted by id, so this compares which blocks are there and not their
        // order. The order is checked next, pair by pair, where equal blocks may stand either way
        // round.
        Assert.Equal(expected.OrderBy(i => i), container.blocks.Select(b => b.id).OrderBy(i => i));
        var order = container.blocks.ToList();
        for (int i = 1; i < order.Count; i++) Assert.True(DynamicBlockInventoryComparer.instance.Compare(order[i - 1], order[i]) <= 0);
        // No frame has run since the block was added, so the item must have been made during the
        // adding itself.
        Assert.True(container.GetExistingVisual(added.id).hasItem);
        // Each grid's places stand in the list's order.
        var node = container.nodes.Single(n => n.block.id == added.id);
        var grid = node.rect.Transform.Parent!;
        // Compares the container's own order with the real order of the children in the same grid.
        // Children with other names are left out of the comparison.
        var inGrid = container.nodes.Where(n => n.rect.Transform.Parent == grid).Select(n => n.rect.Transform).ToList();
        Assert.Equal(inGrid, grid.Children.Where(c => c.GameObject.Name == WorkshopBlocksContainer.PlaceholderName));
    }

    [Fact]
    public async Task A_block_at_its_top_level_says_so_shows_no_upgrade_effect_and_keeps_its_button()
    {
        // A copy is changed, so the player's own first block keeps its level.
        var stored = m_managers.blocks.playerBlocks.First().serializedBlock.Clone();
        stored.unit!.level = 99;
        var top = m_managers.blocks.AddExistingPlayerBlock(stored)!;
        Assert.False(top.canUpgrade);
        m_workshop.SelectBlock(top.id);
        Assert.Same(top, plate.selectedBlock);
        Assert.Equal(Localization.GetText(LocalizationAlias.WORKSHOP_UPGRADE_BUTTON_MAX_LEVEL), plate.upgradeButtonText!.Text);
        Assert.False(plate.upgradeFxShown);
        Assert.True(plate.upgradeButton!.interactable);
        // The button can still be pressed at the top level, so it is the upgrade itself that has
        // to refuse, by returning false.
        Assert.False(await plate.Upgrade());

        // A block below the top that the player can pay for shows the effect and goes up a level.
        foreach (var currency in new[] { Currencies.Currency.Soft, Currencies.Currency.Xp })
            m_managers.currencies.AddCurrency(currency, 100000, new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
        var low = m_managers.blocks.playerBlocks.First(b => b.canUpgrade && m_managers.currencies.HasPrice(b.parameters.upgradePrice));
        int level = low.parameters.level;
        m_workshop.SelectBlock(low.id);
        Assert.True(plate.upgradeFxShown);
        // The task is kept and the loop run until it completes, because the upgrade goes on over
        // frames that this test has to drive. The await afterwards just reads the result.
        var upgrading = plate.Upgrade();
        Assert.True(m_loop.RunUntil(() => upgrading.IsCompleted, 300));
        Assert.True(await upgrading);
        // The block is looked up again by its id, so the level checked is the one now held in the
        // cache.
        Assert.Equal(level + 1, m_managers.blocks.cache.GetDynamicByUuid(low.id)!.parameters.level);
        Assert.True(plate.upgradedFxShown);
        Assert.True(m_loop.RunUntil(() => !plate.upgradedFxShown, 300), "the upgraded effect did not fade");
    }

    [Fact]
    public async Task Selling_a_listed_block_selects_its_nearest_neighbour_and_selling_a_placed_one_selects_nothing()
    {
        var listed = FreeBlock(b => b.blockType == UnitGroup.Weapon);
        // The neighbour is asked for before the sale, because afterwards the sold block has no
        // place in the list to measure from.
        string? neighbour = container.FindNearestActiveNeighbourId(listed.id);
        Assert.NotNull(neighbour);
        m_workshop.SelectBlock(listed.id);
        // The sale is started but not awaited, so its effects can be seen while it is still under
        // way.
        var selling = plate.Sell();
        // The coins and hammers of the price fly while the touches wait.
        Assert.Equal(["SellFx Coin", "SellFx Hammer"], plate.sellFx!.Transform.Children.Select(c => c.GameObject.Name));
        Assert.False(selling.IsCompleted);
        Assert.True(m_loop.RunUntil(() => selling.IsCompleted, 300));
        Assert.True(await selling);
        Assert.False(m_managers.blocks.ContainsPlayerBlock(listed.id));
        // An index of -1 means that the list no longer holds the block.
        Assert.Equal(-1, container.GetIndex(listed.id));
        Assert.Equal(neighbour, plate.selectedBlock?.id);

        var placed = FreeBlock();
        Assert.True(m_workshop.PlaceBlock(placed, new Vector2Int(3, 0), 0));
        m_workshop.SelectBlock(placed.id);
        selling = plate.Sell();
        Assert.True(m_loop.RunUntil(() => selling.IsCompleted, 300));
        Assert.True(await selling);
        Assert.False(m_workshop.BlockUsedInCastle(placed.id));
        // A placed block leaves no neighbour selected: both the plate and the castle end without a
        // selection.
        Assert.Null(plate.selectedBlock);
        Assert.Null(m_workshop.selectedBlockInCastleId);
    }
}
