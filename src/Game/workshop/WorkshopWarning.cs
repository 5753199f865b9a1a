using Analytics;
using Async;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Popups;
using Tutorials;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using Workshop;

namespace NewWorkshop;

/// <summary>
/// Says, one panel after another, why a castle that needs more than it has cannot be stored: too
/// many kings, too little power, too little mana. Each panel waits for a tap; its help button opens
/// the matching help page and skips the rest of the sequence.
/// </summary>
public sealed class WorkshopWarning : Component
{
    public enum WarningType
    {
        KingsOverflow = 0,
        PowerOverflow = 1,
        ManaOverflow = 2,
    }

    private AShowHideController? m_showHideController;
    private WorkshopController? m_workshopController;
    private GameObject? m_background;
    private TextLabel? m_message;
    private GameObject? m_kingsWarningSign, m_kingsWarningArrow;
    private GameObject? m_powerWarningSign, m_powerWarningArrow;
    private GameObject? m_manaWarningSign, m_manaWarningArrow;
    private AsyncToken? m_showToken;
    private AsyncToken? m_hideToken;
    private AsyncToken? m_pressToken;
    private bool m_sequenceInterrupted;
    private WarningType m_currentWarningType;

    public AShowHideController? showHideController
    {
        get => m_showHideController;
        set
        {
            m_showHideController?.onShown.RemoveListener(OnWarningShown);
            m_showHideController?.onHidden.RemoveListener(OnWarningHidden);
            m_showHideController = value;
            value?.onShown.AddListener(OnWarningShown);
            value?.onHidden.AddListener(OnWarningHidden);
        }
    }

    public WorkshopController? workshopController { get => m_workshopController; set => m_workshopController = value; }
    public GameObject? background { get => m_background; set => m_background = value; }
    public TextLabel? message { get => m_message; set => m_message = value; }
    public WarningType currentWarningType => m_currentWarningType;
    public bool sequenceInterrupted => m_sequenceInterrupted;
    /// <summary>Whether a panel waits for the player's tap.</summary>
    public bool waitsForPress => m_pressToken != null;

    /// <summary>Help pages open through this; the controller's help by default.</summary>
    public Func<AnimatedHelpPopupElement.Type?, bool, Task>? openHelp { get; set; }

    public void SetSigns(GameObject? kingsSign, GameObject? kingsArrow, GameObject? powerSign, GameObject? powerArrow, GameObject? manaSign, GameObject? manaArrow)
    {
        (m_kingsWarningSign, m_kingsWarningArrow) = (kingsSign, kingsArrow);
        (m_powerWarningSign, m_powerWarningArrow) = (powerSign, powerArrow);
        (m_manaWarningSign, m_manaWarningArrow) = (manaSign, manaArrow);
    }

    public async Task ShowWarnings(bool hasKingsOverflow, bool hasPowerOverflow, bool hasManaOverflow, bool canAddKings)
    {
        m_sequenceInterrupted = false;
        try
        {
            if (hasKingsOverflow) await ShowWarning(WarningType.KingsOverflow, canAddKings);
            if (!m_sequenceInterrupted && hasPowerOverflow) await ShowWarning(WarningType.PowerOverflow, canAddKings);
            if (!m_sequenceInterrupted && hasManaOverflow) await ShowWarning(WarningType.ManaOverflow, canAddKings);
        }
        finally
        {
            // The signs point at the counters only while their panel is up: once the sequence ends
            // nothing is over its limit on screen any more, whatever the castle is now.
            SetActive(m_kingsWarningSign, m_kingsWarningArrow, false);
            SetActive(m_powerWarningSign, m_powerWarningArrow, false);
            SetActive(m_manaWarningSign, m_manaWarningArrow, false);
        }
    }

    /// <summary>Whether a sign or arrow points at a counter now.</summary>
    public bool anySignShown => new[] { m_kingsWarningSign, m_kingsWarningArrow, m_powerWarningSign, m_powerWarningArrow, m_manaWarningSign, m_manaWarningArrow }
        .Any(sign => sign != null && sign.ActiveSelf);

    public async Task ShowWarning(WarningType warningType, bool canAddKings)
    {
        m_currentWarningType = warningType;
        if (m_message != null) m_message.Text = GenerateMessage(warningType, canAddKings);
        SetActive(m_kingsWarningSign, m_kingsWarningArrow, warningType == WarningType.KingsOverflow);
        SetActive(m_powerWarningSign, m_powerWarningArrow, warningType == WarningType.PowerOverflow);
        SetActive(m_manaWarningSign, m_manaWarningArrow, warningType == WarningType.ManaOverflow);

        m_showToken = new AsyncToken();
        var shown = m_showToken.Run();
        m_showHideController?.Show();
        if (m_showHideController == null) OnWarningShown();
        await shown;

        if (GetAnalyticsType(warningType) is { } type)
            EventManager.Instance.Raise(new ScreenScreenShown(type, ScreenScreenShown.Reason.Forced));

        m_pressToken = new AsyncToken();
        await m_pressToken.Run();

        m_hideToken = new AsyncToken();
        var hidden = m_hideToken.Run();
        m_showHideController?.Hide();
        if (m_showHideController == null) OnWarningHidden();
        await hidden;
    }

    private static void SetActive(GameObject? sign, GameObject? arrow, bool active)
    {
        sign?.SetActive(active);
        arrow?.SetActive(active);
    }

    public void OnWarningShown() => FinishToken(ref m_showToken);
    public void OnWarningHidden() => FinishToken(ref m_hideToken);
    public void OnPress() => FinishToken(ref m_pressToken);

    public async Task OnHelpPress()
    {
        if (m_sequenceInterrupted) return;
        var help = openHelp ?? (m_workshopController != null ? m_workshopController.OpenHelpPopupAsync : null);
        if (help != null) await help(GetCurrentHelpType(), false);
        m_sequenceInterrupted = true;
        FinishToken(ref m_pressToken);
    }

    public static void FinishToken(ref AsyncToken? token)
    {
        var finished = token;
        if (finished == null) return;
        token = null;
        finished.Finish();
    }

    public static string GenerateMessage(WarningType warningType, bool canAddKings)
    {
        (LocalizationKey first, LocalizationKey? second) = warningType switch
        {
            WarningType.KingsOverflow => (LocalizationAlias.WORKSHOP_WARNING_KINGS_TEXT, (LocalizationKey?)null),
            WarningType.PowerOverflow => (LocalizationAlias.WORKSHOP_WARNING_POWER_COMMON_TEXT,
                canAddKings ? LocalizationAlias.WORKSHOP_WARNING_POWER_HAS_KINGS_TEXT : LocalizationAlias.WORKSHOP_WARNING_POWER_NO_KINGS_TEXT),
            WarningType.ManaOverflow => (LocalizationAlias.WORKSHOP_WARNING_MANA_COMMON_TEXT,
                canAddKings ? LocalizationAlias.WORKSHOP_WARNING_MANA_HAS_KINGS_TEXT : LocalizationAlias.WORKSHOP_WARNING_MANA_NO_KINGS_TEXT),
            _ => (default, null),
        };
        if (first.Equals(default(LocalizationKey))) return "";
        var text = Localization.GetText(first) + "\n";
        if (second is { } line) text += Localization.GetText(line) + "\n";
        return text;
    }

    public AnimatedHelpPopupElement.Type? GetCurrentHelpType() => m_currentWarningType switch
    {
        WarningType.KingsOverflow => AnimatedHelpPopupElement.Type.WorkshopKingsHaveLimit,
        WarningType.PowerOverflow => AnimatedHelpPopupElement.Type.WorkshopKingProvidesPower,
        WarningType.ManaOverflow => AnimatedHelpPopupElement.Type.WorkshopKingProvidesMana,
        _ => null,
    };

    public static ScreenScreenShown.Type? GetAnalyticsType(WarningType warningType) => warningType switch
    {
        WarningType.KingsOverflow => ScreenScreenShown.Type.WorkshopKingsOverflow,
        WarningType.PowerOverflow => ScreenScreenShown.Type.WorkshopPowerOverflow,
        WarningType.ManaOverflow => ScreenScreenShown.Type.WorkshopManaOverflow,
        _ => null,
    };
}

/// <summary>
/// Until the player has won a first opponent, the castle must fill exactly the tutorial's shape:
/// a block outside it, or a cell of it left empty, keeps the castle from being applied.
/// </summary>
public sealed class WorkshopTutorialController
{
    /// <summary>
    /// The first castle's shape, top row first, set on the castle grid's ground in its middle: four
    /// cells along the ground and a king two cells tall beside a cannon on them, so that the first
    /// blocks (that king, that cannon and four single weapons) fill it exactly and stand.
    /// </summary>
    public static readonly string[] TutorialShape =
    [
        ".#..",
        ".##.",
        "####",
    ];

    /// <summary>How many placements a fill tries before it gives up: the first blocks need a few dozen.</summary>
    private const int FillBudget = 20000;

    private BlueprintGrid? m_tutorialGridChecker;
    private readonly LazyManagers m_managers = new();

    /// <summary>The checker is made on first use, on a grid of the castle grid asset's size.</summary>
    public WorkshopTutorialController() { }

    public WorkshopTutorialController(BlueprintGrid checker) => m_tutorialGridChecker = checker;

    public BlueprintGrid tutorialGridChecker => m_tutorialGridChecker ??= CreateTutorialGrid(
        m_managers.configs.grids.Get(BlueprintDataCastle.CastleGridId)
            ?? throw new InvalidOperationException($"The grids storage has no castle grid '{BlueprintDataCastle.CastleGridId}'"));

    /// <summary>The shape on a grid of the castle grid's id and size, on its bottom row, in its middle.</summary>
    public static BlueprintGrid CreateTutorialGrid(IBlueprintGrid castleGrid)
    {
        var grid = new BlueprintGrid(castleGrid.id, castleGrid.width, castleGrid.height, fill: false);
        int left = Math.Max(0, (castleGrid.width - TutorialShape[0].Length) / 2);
        for (int row = 0; row < TutorialShape.Length && row < castleGrid.height; row++)
        {
            string line = TutorialShape[TutorialShape.Length - 1 - row];
            for (int x = 0; x < line.Length && left + x < castleGrid.width; x++)
                if (line[x] == '#') grid.SetFlag(left + x, row, true, false);
        }
        return grid;
    }

    /// <summary>Whether the tutorial still holds: no opponent has been won yet.</summary>
    public bool isTutorialAvailable => m_managers.tutorials.IsAvailableStage(TutorialStage.WorkshopPlaceAndReady);

    public bool IsCorrectCastle(BlueprintDataCastle castle) => !isTutorialAvailable || castle.IsMatchesGrid(tutorialGridChecker);

    /// <summary>
    /// Fills the shape's cells of an empty castle exactly with some of the blocks, so that the
    /// castle leaves the workshop: no more kings than the kings capacity, at least one king and one
    /// weapon, power and mana within what the kings give. Weapons and gadgets take the lower cells
    /// first, so a king stands on top. False, with the castle empty again, when no such fill exists.
    /// </summary>
    public bool TryFillShape(BlueprintDataCastle castle, IEnumerable<IBlueprintBlock> blocks, int kingsCapacity)
    {
        var shape = tutorialGridChecker;
        var left = blocks.Where(b => b.grid != null).OrderBy(b => KingsOf(b) > 0).ToList();
        int budget = FillBudget;
        if (Fill(castle, shape, left, kingsCapacity, ref budget)) return true;
        castle.Clear();
        return false;
    }

    private static int KingsOf(IBlueprintBlock block) => block is DynamicBlocks.Blocks.DynamicBlock d ? d.GetUnitsCount(UnitType.King) : 0;

    private static int CellsOf(IBlueprintBlock block)
    {
        int cells = 0;
        for (int x = 0; x < block.grid!.width; x++)
            for (int y = 0; y < block.grid.height; y++)
                if (block.grid.GetFlag(x, y)) cells++;
        return cells;
    }

    /// <summary>Blocks of one form and unit fill a cell alike: only the first of them is tried there.</summary>
    private static string KindOf(IBlueprintBlock block)
    {
        var kind = new System.Text.StringBuilder();
        kind.Append(block is DynamicBlocks.Blocks.DynamicBlock d ? d.unitType.ToString() : "?").Append(':');
        kind.Append(block.grid!.width).Append('x').Append(block.grid.height).Append(':');
        for (int y = 0; y < block.grid.height; y++)
            for (int x = 0; x < block.grid.width; x++)
                kind.Append(block.grid.GetFlag(x, y) ? '#' : '.');
        return kind.ToString();
    }

    private static bool Fill(BlueprintDataCastle castle, BlueprintGrid shape, List<IBlueprintBlock> left, int kingsLeft, ref int budget)
    {
        Vector2Int? empty = null;
        int emptyCells = 0;
        for (int y = 0; y < shape.height; y++)
            for (int x = 0; x < shape.width; x++)
                if (shape.GetFlag(x, y) && castle.GetCell(x, y)!.blocksCount == 0)
                {
                    empty ??= new Vector2Int(x, y);
                    emptyCells++;
                }
        if (empty is not { } target) return IsStorable(castle);
        // A castle without a king yet needs room for one of the kings left.
        if (castle.GetUnitsCount(UnitType.King) == 0
            && !left.Any(b => KingsOf(b) > 0 && KingsOf(b) <= kingsLeft && CellsOf(b) <= emptyCells)) return false;

        var tried = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < left.Count; i++)
        {
            var block = left[i];
            int kings = KingsOf(block);
            if (kings > kingsLeft || CellsOf(block) > emptyCells || !tried.Add(KindOf(block))) continue;
            int reach = Math.Max(block.grid!.width, block.grid.height);
            for (int rotation = 0; rotation < 4; rotation++)
                for (int dx = -reach; dx <= reach; dx++)
                    for (int dy = -reach; dy <= reach; dy++)
                    {
                        if (--budget < 0) return false;
                        var placed = castle.PlaceBlock(block, new Vector2Int(target.x + dx, target.y + dy), rotation);
                        if (placed == null) continue;
                        bool fits = castle.GetCell(target.x, target.y)!.blocksCount == 1 && castle.GetTopBlockInCell(target) == placed
                            && !castle.HasCollisionsInBlock(placed) && !castle.HasOutOfBoundsInBlock(placed);
                        castle.ApplyToBlockCellsFiltred(placed, (_, _, cx, cy, _) => fits &= shape.GetFlag(cx, cy));
                        if (fits)
                        {
                            left.RemoveAt(i);
                            bool done = Fill(castle, shape, left, kingsLeft - kings, ref budget);
                            left.Insert(i, block);
                            if (done) return true;
                        }
                        castle.RemoveBlock(placed);
                    }
        }
        return false;
    }

    private static bool IsStorable(BlueprintDataCastle castle)
    {
        castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out int weapons, out _);
        return !collisions && !outOfBounds && kings > 0 && weapons > 0 && !castle.CheckConsumptionOverflows().anyOverflow;
    }
}
