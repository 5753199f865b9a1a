/*
 * Shows the selected block and runs its upgrade and its sale. A selection enters through
 * ChangeSelectionState, which stores the block, lets UpdateParameters fill the texts, counters and
 * flags, and calls UpdateState only when the plate goes from empty to filled or back. Two
 * independent flags, one for a block being selected and one for the upgrade view, decide in
 * ApplyLooks which views are active. Setup hands over the parts first; SetUpButtons, and the
 * feature checks behind it, need the managers to be ready. Upgrade and Sell check their feature
 * again themselves, since a locked button still takes presses.
 */
using System.Collections;
using Analytics;
using Components;
using DynamicBlocks.Blocks;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Gameplay.Blueprints;
using Progress;
using Tutorials;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using Workshop;

namespace NewWorkshop.Components;

/// <summary>
/// The selected block's plate: its name, level, stars, flags and figures, with the sale and the
/// upgrade. Its two looks, the block's figures and the upgrade with the next level's, are the
/// "Upgrade" state; whether a block is shown at all is the "Selected" state.
/// </summary>
public sealed class StatsPaperPlate : Component
{
    /// <summary>How long the touches stay blocked while the sale's effects play, in seconds of game time.</summary>
    public const float SellWaitSeconds = 0.25f;

    [SerializeField] internal WorkshopController? m_workshop;
    [SerializeField] internal RarityStars? m_stars;
    [SerializeField] internal GameplayToUi.GameplayToUiBlock? m_visualBlock;
    [SerializeField] internal TextLabel? m_blockNameText;
    [SerializeField] internal string m_blockNameTemplate = "{0}  {1}";
    [SerializeField] internal BlockStatsPlateCounters? m_updateCounters;
    [SerializeField] internal FlagParameters? m_updateFlags;
    [SerializeField] internal BlockStatsPlateCounters? m_infoCounters;
    [SerializeField] internal FlagParameters? m_infoFlags;
    [SerializeField] internal GameObject? m_expandButton;
    [SerializeField] internal GameObject? m_expandButtonGlare;
    [SerializeField] internal TextLabel? m_blockNameInfoText;
    [SerializeField] internal TextLabel? m_levelInfoText;
    [SerializeField] internal WoodenButton? m_sellButton;
    [SerializeField] internal TextLabel? m_sellRewardText;
    [SerializeField] internal SellFx? m_sellFx;
    [SerializeField] internal WoodenButton? m_upgradeButton;
    [SerializeField] internal TextLabel? m_upgradeButtonText;
    /// <summary>
    /// Active while the shown block's next upgrade is both affordable and unlocked; m_upgradedFx
    /// below is the separate effect that plays once an upgrade has succeeded.
    /// </summary>
    [SerializeField] internal GameObject? m_upgradeFx;
    [SerializeField] internal GameObject? m_upgradedFx;
    [SerializeField] internal CanvasGroup? m_upgradedFxCanvasGroup;
    /// <summary>
    /// The running upgraded effect, or null when none plays; StopUpgradeEffects needs it to stop
    /// the routine before the effect is hidden.
    /// </summary>
    private FrameRoutine? m_upgradedFxRoutine;
    /// <summary>
    /// Seconds the upgraded effect stays at full alpha; the fade time below comes on top, so 0.6
    /// and 0.4 give about one second.
    /// </summary>
    [SerializeField] internal float m_upgradedFxDuration = 0.6f;
    [SerializeField] internal float m_upgradedFxFadeDuration = 0.4f;
    // The plate's looks stand where an animator's states would: the shown block's view, the empty
    // hint, and the info and upgrade views.
    [SerializeField] internal GameObject? m_selectedView;
    [SerializeField] internal GameObject? m_emptyView;
    [SerializeField] internal GameObject? m_infoView;
    [SerializeField] internal GameObject? m_upgradeView;
    private readonly LazyManagers m_managers = new();
    private DynamicBlock? m_selectedBlock;
    private bool m_inScroll;
    private bool m_upgradeShown;
    private bool m_selectedShown;
    /// <summary>
    /// Null until the upgrade property is first read, which then stores the blocks manager's call
    /// here; a function assigned earlier is used instead. The sale's field below works the same
    /// way.
    /// </summary>
    private Func<string?, Task<bool>>? m_upgrade;
    private Func<string?, bool>? m_sell;

    public WorkshopController? workshop { get => m_workshop; set => m_workshop = value; }
    public DynamicBlock? selectedBlock => m_selectedBlock;
    public bool isUpgradeShown => m_upgradeShown;
    public bool isSelectedShown => m_selectedShown;
    public bool inScroll => m_inScroll;
    /// <summary>
    /// A missing effect object reads as not shown.
    /// </summary>
    public bool upgradeFxShown => m_upgradeFx?.ActiveSelf ?? false;
    public bool upgradedFxShown => m_upgradedFx?.ActiveSelf ?? false;
    public WoodenButton? sellButton => m_sellButton;
    public WoodenButton? upgradeButton => m_upgradeButton;
    public TextLabel? upgradeButtonText => m_upgradeButtonText;
    public TextLabel? sellRewardText => m_sellRewardText;
    public TextLabel? levelInfoText => m_levelInfoText;
    public SellFx? sellFx => m_sellFx;

    /// <summary>The inventory's upgrade and sale; the blocks manager's by default (tests stand in for it).</summary>
    public Func<string?, Task<bool>> upgrade { get => m_upgrade ??= id => m_managers.blocks.UpgradePlayerBlock(id); set => m_upgrade = value; }
    public Func<string?, bool> sell { get => m_sell ??= id => m_managers.blocks.SellPlayerBlock(id); set => m_sell = value; }

    public void Setup(RarityStars stars, GameplayToUi.GameplayToUiBlock visualBlock, TextLabel name, BlockStatsPlateCounters updateCounters,
        FlagParameters updateFlags, BlockStatsPlateCounters infoCounters, FlagParameters infoFlags, GameObject expandButton, GameObject expandGlare,
        TextLabel nameInfo, TextLabel levelInfo, WoodenButton sellButton, TextLabel sellReward, SellFx sellFx, WoodenButton upgradeButton,
        TextLabel upgradeText, GameObject upgradeFx, GameObject upgradedFx, GameObject selectedView, GameObject emptyView, GameObject infoView, GameObject upgradeView)
    {
        (m_stars, m_visualBlock, m_blockNameText, m_updateCounters, m_updateFlags, m_infoCounters, m_infoFlags) = (stars, visualBlock, name, updateCounters, updateFlags, infoCounters, infoFlags);
        (m_expandButton, m_expandButtonGlare, m_blockNameInfoText, m_levelInfoText, m_sellButton, m_sellRewardText, m_sellFx) = (expandButton, expandGlare, nameInfo, levelInfo, sellButton, sellReward, sellFx);
        (m_upgradeButton, m_upgradeButtonText, m_upgradeFx, m_upgradedFx) = (upgradeButton, upgradeText, upgradeFx, upgradedFx);
        // The fade works on a canvas group's alpha, so one is added when the effect object has
        // none.
        m_upgradedFxCanvasGroup = upgradedFx.GetOrAddComponent<CanvasGroup>();
        (m_selectedView, m_emptyView, m_infoView, m_upgradeView) = (selectedView, emptyView, infoView, upgradeView);
        // On a new plate both flags are still false, so this shows the empty hint and the info
        // view until a block is selected.
        ApplyLooks();
    }

    /// <summary>
    /// The buttons follow the features unlocked; run by the workshop's start sequence, since a
    /// screen opened on its own starts before the managers it reads are ready.
    /// </summary>
    public void SetUpButtons()
    {
        // Each feature is read once, so the buttons and the expand button agree. The expand button
        // appears when at least one of the two actions is open.
        bool sale = saleOpen, upgrading = upgradeOpen;
        ShowLocked(m_sellButton, sale);
        ShowLocked(m_upgradeButton, upgrading);
        m_expandButton?.SetActive(sale || upgrading);
    }

    /// <summary>
    /// Asked of the progress manager at each read and not kept, so a feature unlocked later counts
    /// from the next check on.
    /// </summary>
    private bool saleOpen => m_managers.progress.IsFeatureAvailable(UnlockingFeature.BlockSaleButton);
    private bool upgradeOpen => m_managers.progress.IsFeatureAvailable(UnlockingFeature.BlockUpdateButton);

    /// <summary>
    /// A locked action shows its lock: a veiled button alone reads as open but unanswering. The
    /// button takes presses either way, and the press of a locked one does nothing.
    /// </summary>
    private static void ShowLocked(WoodenButton? button, bool open)
    {
        // The button stays interactable even when locked; what refuses the press is the feature
        // check in Sell and Upgrade, so those checks must stay.
        if (button == null) return;
        button.interactable = true;
        button.available = open;
    }

    // ----- selection -----

    public void Select(string? blockId) => ChangeSelectionState(m_managers.blocks.cache.GetDynamicByUuid(blockId));

    public void Unselect() => ChangeSelectionState(null);

    /// <summary>
    /// Empties the plate only when the removed block is the one shown; the removal of another block
    /// leaves it as it is.
    /// </summary>
    public void Remove(string? blockId)
    {
        if (m_selectedBlock != null && m_selectedBlock.id == blockId) ChangeSelectionState(null);
    }

    /// <summary>
    /// Every change of the selection passes through here, with null for none. The steps keep their
    /// order: the block is stored first because UpdateParameters and UpdateState both read it from
    /// the field.
    /// </summary>
    public void ChangeSelectionState(DynamicBlock? block)
    {
        // Selecting the same object again does nothing, so a block whose figures changed in place
        // needs a call to UpdateParameters instead.
        if (ReferenceEquals(block, m_selectedBlock)) return;
        bool hadBlock = m_selectedBlock != null;
        m_selectedBlock = block;
        StopUpgradeEffects();
        // A new block shows its figures at once; only its own later changes animate.
        m_updateCounters?.ChangeAnimationAvailability(false);
        // With null this returns at once and the old texts stay, hidden when UpdateState turns the
        // selected view off.
        UpdateParameters();
        m_updateCounters?.ChangeAnimationAvailability(true);
        // Going from none to A, or from A to none, switches the views; going from A to B leaves
        // them, since the selected view is already up.
        if (hadBlock != (block != null)) UpdateState();
    }

    /// <summary>
    /// Takes the views from the stored selection and cuts short an upgraded effect.
    /// ChangeScrollState calls it too, so the start or stop of a scroll also ends that effect.
    /// </summary>
    public void UpdateState()
    {
        StopUpgradeEffects();
        m_selectedShown = m_selectedBlock != null;
        ApplyLooks();
    }

    public void StartScroll() => ChangeScrollState(true);
    public void StopScroll() => ChangeScrollState(false);

    public void ChangeScrollState(bool inScrollNow)
    {
        // A repeated start or stop returns here and does not disturb a running effect.
        if (m_inScroll == inScrollNow) return;
        m_inScroll = inScrollNow;
        UpdateState();
    }

    // ----- figures -----

    public void UpdateParameters()
    {
        var block = m_selectedBlock;
        if (block == null) return;
        var p = block.currentParameters;
        m_stars?.SetStar(p.tier);
        m_visualBlock?.SetBlock(block);
        string name = BuildingHelper.GetBlockName(block, m_managers);
        string level = Format(LocalizationAlias.WORKSHOP_BLOCK_LEVEL, p.level, p.maxLevel);
        if (m_blockNameText != null) m_blockNameText.Text = name;
        // The template takes the name as {0} and the finished level text as {1}, so a name A and a
        // level text L give A, two spaces, L.
        if (m_blockNameInfoText != null) m_blockNameInfoText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, m_blockNameTemplate, name, level);
        if (m_levelInfoText != null) m_levelInfoText.Text = level;
        // The info and upgrade views are both filled, whichever is up, so ShowInfo and ShowUpgrade
        // only have to switch objects.
        m_updateCounters?.SetValue(block);
        m_infoCounters?.SetValue(block);
        m_updateFlags?.Init(block);
        m_infoFlags?.Init(block);
        if (m_sellRewardText != null) m_sellRewardText.Text = Format(LocalizationAlias.WORKSHOP_SELL_BUTTON_INFO, p.sellPrice.humanReadable);

        // Stays false at the top level, where no price is looked up, so neither the effect nor the
        // glare below can light up there.
        bool affordable = false;
        if (block.canUpgrade)
        {
            if (m_upgradeButtonText != null) m_upgradeButtonText.Text = Format(LocalizationAlias.WORKSHOP_UPGRADE_BUTTON, p.upgradePrice.humanReadable);
            affordable = m_managers.currencies.HasPrice(p.upgradePrice);
        }
        else if (m_upgradeButtonText != null) m_upgradeButtonText.Text = Localization.GetText(LocalizationAlias.WORKSHOP_UPGRADE_BUTTON_MAX_LEVEL);

        bool feature = upgradeOpen;
        // At the top level the button still answers; the upgrade itself refuses.
        ShowLocked(m_upgradeButton, feature);
        m_upgradeFx?.SetActive(affordable && feature);
        m_expandButtonGlare?.SetActive(affordable && feature);
    }

    /// <summary>
    /// The localized text is itself the format string, so its placeholders must fit the values
    /// passed: two for the level, one for a price.
    /// </summary>
    private static string Format(LocalizationKey key, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText(key), values);

    // ----- views -----

    public void ShowUpgrade()
    {
        // The flag is set before ApplyLooks reads it. It outlives a change of block, so the next
        // block opens in the same view until ShowInfo clears it.
        m_upgradeShown = true;
        ApplyLooks();
        m_managers.tutorials.SetTutorialShown(TutorialStage.WorkshopUpgrade);
        EventManager.Instance.Raise(new ScreenScreenShown(ScreenScreenShown.Type.UpgradeScreen, ScreenScreenShown.Reason.ButtonPressed));
    }

    public void ShowInfo()
    {
        m_upgradeShown = false;
        ApplyLooks();
    }

    /// <summary>
    /// The two pairs are independent: in each, one view is active and the other is not, so an empty
    /// plate can still have the upgrade view switched on.
    /// </summary>
    private void ApplyLooks()
    {
        m_selectedView?.SetActive(m_selectedShown);
        m_emptyView?.SetActive(!m_selectedShown);
        m_infoView?.SetActive(!m_upgradeShown);
        m_upgradeView?.SetActive(m_upgradeShown);
    }

    // ----- upgrade -----

    public void OnUpgradePressed() => _ = Upgrade();

    /// <summary>
    /// Returns false with no block, with the feature locked or when the inventory refuses; true
    /// means the upgrade went through, whether or not the effect could play.
    /// </summary>
    public async Task<bool> Upgrade()
    {
        if (m_selectedBlock == null || !upgradeOpen) return false;
        bool upgraded = await upgrade(m_selectedBlock.id);
        if (!upgraded) return false;
        // Ends an effect left from an earlier upgrade, so two quick upgrades do not leave two
        // routines driving one alpha.
        StopUpgradeEffects();
        if (IsActiveAndEnabled && GameLoop.Current != null) m_upgradedFxRoutine = StartCoroutine(RunUpgradeEffects());
        return true;
    }

    /// <summary>
    /// Holds the effect at full alpha for its duration, then fades it out and hides it.
    /// </summary>
    public IEnumerator RunUpgradeEffects()
    {
        if (m_upgradedFx == null) yield break;
        m_upgradedFx.SetActive(true);
        if (m_upgradedFxCanvasGroup != null) m_upgradedFxCanvasGroup.Alpha = 1;
        for (double end = Time.GameTime + m_upgradedFxDuration; Time.GameTime < end;) yield return null;
        float elapsed = 0;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            // With a fade of 0.4 s, 0.1 s elapsed gives 0.25 and so an alpha of 0.75. A fade time
            // of zero goes straight to 1, which avoids the division.
            float fade = m_upgradedFxFadeDuration > 0 ? Math.Clamp(elapsed / m_upgradedFxFadeDuration, 0, 1) : 1;
            if (m_upgradedFxCanvasGroup != null) m_upgradedFxCanvasGroup.Alpha = 1 - fade;
            if (elapsed > m_upgradedFxFadeDuration) break;
        }
        if (m_upgradedFxCanvasGroup != null) m_upgradedFxCanvasGroup.Alpha = 0;
        m_upgradedFx.SetActive(false);
        // The routine has ended by itself, so the handle is dropped and StopUpgradeEffects will
        // not try to stop it.
        m_upgradedFxRoutine = null;
    }

    /// <summary>
    /// Leaves the effect hidden at alpha 0 whether or not a routine was running, so it can be
    /// called at any time.
    /// </summary>
    public void StopUpgradeEffects()
    {
        if (m_upgradedFxRoutine != null)
        {
            StopCoroutine(m_upgradedFxRoutine);
            m_upgradedFxRoutine = null;
        }
        if (m_upgradedFxCanvasGroup != null) m_upgradedFxCanvasGroup.Alpha = 0;
        m_upgradedFx?.SetActive(false);
    }

    // ----- sale -----

    public void OnSellPressed() => _ = Sell();

    /// <summary>
    /// Plays the effects, waits with the touches blocked, then sells. Returns false with no block,
    /// with the feature locked or when the inventory refuses, and the selection then stays.
    /// </summary>
    public async Task<bool> Sell()
    {
        // Kept in a local because the selection may change during the wait; the block sold is the
        // one shown at the press.
        var block = m_selectedBlock;
        if (block == null || !saleOpen) return false;
        string? neighbour = null;
        // Looked up before the sale, while the block still has its place in the list. For a block
        // used in the castle it stays null, and no other block is selected afterwards.
        if (m_workshop != null && !m_workshop.BlockUsedInCastle(block.id)) neighbour = m_workshop.blocksList?.FindNearestActiveNeighbourId(block.id);
        using (LoadingManager.DisableTouches())
        {
            m_sellFx?.Run(block.currentParameters.sellPrice);
            // Without a running game loop the wait is skipped and the sale follows directly.
            if (GameLoop.Current != null) await Awaitable.WaitForSecondsAsync(SellWaitSeconds);
        }
        if (!sell(block.id)) return false;
        // The whole selection goes with the block: the grid would otherwise keep marking the cells it left.
        if (m_workshop != null) m_workshop.UnselectBlock();
        else ChangeSelectionState(null);
        // Comes after the unselecting, which would otherwise clear the neighbour again.
        if (neighbour != null) m_workshop?.SelectBlock(neighbour);
        return true;
    }
}
