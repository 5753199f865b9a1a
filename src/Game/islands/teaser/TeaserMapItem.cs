/*
 * Prepares one island's panel in the strip and plays the animations that carry it from fought to
 * conquered. Init fills the panel from the island's state and must run before the sequences, which
 * read the parent, managers and island it stores. In a claim the controller awaits
 * ShowPrepareToClaimSequence, which ends by showing the claim button; Claim then grants the
 * reward, conquers the island and goes on to ShowConqueringSequence. That hands over to the next
 * item's ShowIslandOpeningSequence, if there is a next item, and either way the controller's
 * FinishForcedSequence comes last.
 */
using System.Globalization;
using Analytics;
using Components;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using Rewards;
using UIComponents;
using VLocalizationSystem;
using VModules.BetterScrollRect;
using VModules.Buttons;

namespace Game.IslandsMap.Teaser;

/// <summary>
/// One island of the strip: its picture, its status (swords on the island being fought, a flag on
/// a conquered one, its number on those ahead), what its final reward unlocks and grants, and the
/// claim of that reward.
/// </summary>
public sealed class TeaserMapItem : Component
{
    internal TeaserMapIslandsStorage m_islandsStorage = null!;
    internal ScrollLayoutItem m_scrollItem = null!;
    internal AShowHideController? m_showUI;
    internal Transform m_visualIslandParent = null!;
    internal AShowHideController? m_swords, m_flag, m_checkBox, m_islandNumber, m_claimButton, m_goButton, m_activeBackground, m_ribbon, m_unlocksAndRewards;
    /// <summary>
    /// Each title stands for "coming" when hidden and "got" when shown, as TitleSwap does it, so
    /// hiding one does not blank it.
    /// </summary>
    internal AShowHideController[] m_unlocksAndRewardsTitles = [];
    internal VButtonUI? m_islandAsGoButton;
    internal TextLabel? m_islandNumberValue, m_ribbonIslandName, m_ribbonIslandWinsCount, m_newMaterialUnlockingText, m_unlockSubscription, m_rewardSubscription;
    internal RectTransform m_unlocksUnitsParent = null!;
    internal Func<Transform, TeaserMapUnlockedUnit> m_unlockedUnitTemplate = null!;
    internal Func<Transform, GameObject> m_unlockedSeparatorTemplate = null!;
    internal GameObject? m_materialSeparator, m_unlockActiveContent, m_unlockDisabledContent, m_rewardBox, m_rewardPlus, m_rewardKingsCapacity, m_rewardActiveContent, m_rewardDisabledContent;
    internal TierIcon? m_unlockedMaterial;
    /// <summary>
    /// PrepareUnlocks adds the glow of each unlocked unit here, and ShowRewardEffectsAsync plays
    /// them during the claim.
    /// </summary>
    internal readonly List<AShowHideController> m_rewardEffects = new();
    internal RoadToPreviousIsland? m_road;
    internal float m_delayBeforeRewards = 0.3f;
    internal float m_delayBeforeClaimButton = 0.3f;
    internal float m_pauseAfterRewardClaiming = 0.5f;
    internal float m_unitSpacing = 8;
    private TeaserMapController m_parent = null!;
    private LazyManagers m_managers = null!;
    private Island m_island = null!;
    /// <summary>
    /// Null when the storage has no template for the island's style.
    /// </summary>
    private TeaserMapIsland? m_picture;

    public ScrollLayoutItem scrollItem => m_scrollItem;
    public AShowHideController? showUI => m_showUI;
    public Transform visualIslandTransform => m_visualIslandParent;
    public Island island => m_island;
    public TeaserMapIsland? picture => m_picture;

    public void Init(TeaserMapController parent, LazyManagers managers, Island island)
    {
        m_parent = parent;
        m_managers = managers;
        m_island = island;
        CreatePicture();
        PrepareStatusElements();
        PrepareUnlocks();
        PrepareRewards();
    }

    private void CreatePicture()
    {
        // Clears whatever the parent holds before the new picture goes in. The copy keeps the loop
        // independent of changes to the child list.
        foreach (var child in m_visualIslandParent.Children.ToList()) GameObject.Destroy(child.GameObject);
        m_picture = null;
        // The storage picks among the style's templates by index: with three of them, index 4
        // gives the second, as 4 % 3 is 1. An empty or unknown style gives none, and the panel
        // goes without a picture.
        if (m_islandsStorage.GetIsland(m_island.index, m_island.styleId) is not { } template) return;
        m_picture = template(m_visualIslandParent);
        m_picture.Transform.LocalPosition = default;
        m_picture.Transform.LocalScale = System.Numerics.Vector2.One;
        m_picture.Init(m_island.isConquered);
    }

    /// <summary>
    /// Sets the resting look without animation. The current island gets swords, ribbon and active
    /// background, a conquered one the flag, and one ahead its number. The check box, claim button
    /// and Go button start hidden in all three cases, because the sequences or the manual view
    /// bring them in.
    /// </summary>
    private void PrepareStatusElements()
    {
        bool current = m_island.isCurrent, conquered = m_island.isConquered;
        Now(m_swords, current);
        Now(m_flag, conquered);
        Now(m_checkBox, false);
        Now(m_claimButton, false);
        Now(m_goButton, false);
        SetGoAction(false);
        Now(m_islandNumber, !current && !conquered);
        if (m_islandNumberValue != null) m_islandNumberValue.Text = m_island.humanReadableIndex.ToString(CultureInfo.InvariantCulture);
        Now(m_ribbon, current);
        if (m_ribbonIslandName != null) m_ribbonIslandName.Text = Localization.GetText(new LocalizationKey(m_island.nameId));
        if (m_ribbonIslandWinsCount != null)
            m_ribbonIslandWinsCount.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.TEASER_MAP_ISLAND_WINS_COUNT), m_island.winsCount, m_island.opponentsCount);
        if (m_road != null)
        {
            // Init chooses which set of dots the road works on, so it must precede ShowNow and
            // ColorizeNow.
            m_road.Init(m_island.index);
            m_road.GameObject.SetActive((current || conquered) && !m_island.isFirst);
        }
        Now(m_activeBackground, current);
        Now(m_unlocksAndRewards, !conquered);
        // These do nothing on an inactive road, so they must follow the SetActive above. That also
        // covers the first island, whose road stays inactive.
        if (current) m_road?.ShowNow();
        else if (conquered) m_road?.ColorizeNow();
    }

    private void PrepareUnlocks()
    {
        var unlocks = m_island.finalReward.unlocks;
        if (m_unlockSubscription != null)
            m_unlockSubscription.Text = unlocks.subscriptionText is { Length: > 0 } text ? text : Localization.GetText(LocalizationAlias.TEASER_MAP_DEFAULT_UNLOCK_SUBSCRIPTIONS);

        string? material = unlocks.partsProgress?.materialId;
        // A material counts as new only where it differs from the one on the island before. For
        // the first island, or after one without parts, there is nothing to compare with, so any
        // material is new.
        string? previous = m_island.previousIsland?.finalReward.unlocks.partsProgress?.materialId;
        bool newMaterial = material != null && material != previous;
        if (m_newMaterialUnlockingText != null)
        {
            m_newMaterialUnlockingText.GameObject.SetActive(newMaterial);
            if (newMaterial)
                m_newMaterialUnlockingText.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.TEASER_MAP_NEW_MATERIAL),
                    Localization.GetText(m_managers.partMaterials.GetMaterial(material).nameId));
        }
        m_materialSeparator?.SetActive(newMaterial && !m_island.isConquered);

        bool hasParts = unlocks.partsProgress != null;
        m_unlockedMaterial?.GameObject.SetActive(hasParts);
        if (unlocks.partsProgress is { } parts) m_unlockedMaterial?.Init(parts.tier);

        bool anyUnlock = unlocks.units.Count > 0 || hasParts;
        m_unlockActiveContent?.SetActive(anyUnlock);
        m_unlockDisabledContent?.SetActive(!anyUnlock);
        // Puts the titles at "coming"; the claim sequence switches them later.
        SetUnlocksAndRewardsNowTitles(false, true);

        // Collects the row in display order, with separators only between entries. Two units and a
        // material give unit, separator, unit, separator, material.
        var row = new List<RectTransform>();
        foreach (var unit in unlocks.units)
        {
            if (row.Count > 0) row.Add(m_unlockedSeparatorTemplate(m_unlocksUnitsParent.Transform).RectTransform());
            var view = m_unlockedUnitTemplate(m_unlocksUnitsParent.Transform);
            view.Init(unit);
            if (view.glow != null) m_rewardEffects.Add(view.glow);
            row.Add(view.rectTransform);
        }
        if (row.Count > 0 && hasParts) row.Add(m_unlockedSeparatorTemplate(m_unlocksUnitsParent.Transform).RectTransform());
        if (hasParts && m_unlockedMaterial != null) row.Add(m_unlockedMaterial.RectTransform());
        for (int i = 0; i < row.Count; i++)
        {
            // The material icon is not created here, so it is moved under the same parent as the
            // units. Setting the sibling indexes in turn fixes the order that UpdateUnitsParent
            // lays out.
            row[i].Transform.SetParent(m_unlocksUnitsParent.Transform, false);
            row[i].Transform.SetSiblingIndex(i);
        }
        UpdateUnitsParent();
    }

    /// <summary>Lays the row of unlocks out centred, in sibling order.</summary>
    internal void UpdateUnitsParent()
    {
        // Inactive children take no room, so a hidden part leaves no gap in the row.
        var children = m_unlocksUnitsParent.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.RectTransform()).ToList();
        // Widths of 40, 10 and 40 with a spacing of 8 make 106. The left edges then fall at -53,
        // -5 and 13, and the last child ends at 53. The Max keeps the spacing from going negative
        // when the row is empty.
        float width = children.Sum(c => c.SizeDelta.X) + m_unitSpacing * Math.Max(0, children.Count - 1);
        float x = -width / 2;
        foreach (var child in children)
        {
            child.AnchorMin = child.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            // With the pivot on the left edge, x is where the child begins, so it can advance by
            // the child's width and the spacing.
            child.Pivot = new System.Numerics.Vector2(0, 0.5f);
            child.AnchoredPosition = new System.Numerics.Vector2(x, 0);
            x += child.SizeDelta.X + m_unitSpacing;
        }
    }

    private void PrepareRewards()
    {
        var info = m_island.finalReward.rewards;
        if (m_rewardSubscription != null)
            m_rewardSubscription.Text = info.subscriptionText is { Length: > 0 } text ? text : Localization.GetText(LocalizationAlias.TEASER_MAP_DEFAULT_REWARD_SUBSCRIPTIONS);
        var template = m_managers.rewards.GetTemplate(info.rewardId);
        // The plus sign and the kings' capacity appear only when the template raises that
        // capacity; the box needs just a template.
        bool kings = template != null && template.staticReward.kingsCapacity > 0;
        m_rewardBox?.SetActive(template != null);
        m_rewardPlus?.SetActive(kings);
        m_rewardKingsCapacity?.SetActive(kings);
        m_rewardActiveContent?.SetActive(template != null);
        m_rewardDisabledContent?.SetActive(template == null);
    }

    /// <summary>
    /// Without immediately, the titles start to change and nothing waits for them.
    /// </summary>
    public void SetUnlocksAndRewardsNowTitles(bool isNow, bool immediately)
    {
        foreach (var title in m_unlocksAndRewardsTitles)
        {
            if (immediately) title.ChangeVisibilityNow(isNow);
            else title.ChangeVisibility(isNow);
        }
    }

    /// <summary>
    /// Only the current island can be entered, so only it gets the Go button and a picture that
    /// reacts to taps.
    /// </summary>
    public void PrepareToManualView()
    {
        bool current = m_island.isCurrent;
        if (current) m_goButton?.ShowNow();
        SetGoAction(current);
    }

    private void SetGoAction(bool on)
    {
        if (m_islandAsGoButton != null) m_islandAsGoButton.Enabled = on;
    }

    /// <summary>
    /// Each awaited step ends before the next begins, and the claim button comes last, once the
    /// road, titles and glows have played. It is the button's own action that carries the claim on
    /// from there.
    /// </summary>
    public async Task ShowPrepareToClaimSequence()
    {
        await Async(m_swords, false);
        if (m_road != null) await m_road.Colorize();
        await Async(m_checkBox, true);
        await Wait(m_delayBeforeRewards);
        SetUnlocksAndRewardsNowTitles(true, false);
        await ShowRewardEffectsAsync();
        await Wait(m_delayBeforeClaimButton);
        await Async(m_claimButton, true);
    }

    /// <summary>
    /// Tests the parent's activity and not the effect's own, because a hidden FadeShowHide is
    /// itself inactive and would be left out. Effects without a parent are skipped.
    /// </summary>
    public Task ShowRewardEffectsAsync() =>
        Task.WhenAll(m_rewardEffects.Where(e => e.Enabled && e.Transform.Parent?.GameObject.ActiveInHierarchy == true).Select(e => e.ShowAsync()));

    /// <summary>
    /// The final reward for the player's stage with the island's unlocks added; none for an island
    /// conquered already, or when it would grant nothing at all.
    /// </summary>
    public Reward? GenerateFinalReward()
    {
        // This makes the order in Claim matter: once the island is conquered, no reward can be
        // generated.
        if (m_island.isConquered) return null;
        var final = m_island.finalReward;
        var id = final.rewards.rewardId;
        var metadata = new GainMetadata(RewardReason.IslandFinalReward, string.IsNullOrEmpty(id) ? "unknown" : id, null, null, 0, BoxOpenMethod.Unknown);
        var rewards = m_managers.rewards;
        // An island without a reward id still starts from an empty reward, so that its units and
        // blocks tier have something to be added to.
        var reward = string.IsNullOrEmpty(id) ? rewards.CreateEmptyReward(metadata) : rewards.GenerateReward(id, metadata);
        reward.UnlockUnits(final.unlocks.units);
        if (final.unlocks.partsProgress is { } parts) reward.UnlockBlocksTier(parts.tier);
        return reward.countAfterSplit > 0 ? reward : null;
    }

    /// <summary>The claim button: the reward is granted and the island conquered in the same frame, before anything is shown.</summary>
    public void OnClaim() => _ = Claim();

    /// <summary>
    /// The reward must be generated before Conquer, after which GenerateFinalReward returns null.
    /// There is no await until the grant and the conquest are done, so leaving during the reward
    /// screen loses neither. With no reward the screen is skipped, but the island is conquered and
    /// the sequence plays all the same.
    /// </summary>
    public async Task Claim()
    {
        m_claimButton?.Hide();
        var reward = GenerateFinalReward();
        if (reward != null) m_managers.rewards.Claim(reward);
        m_island.Conquer();
        if (reward != null) await m_managers.rewards.Show(reward, new RewardsScreenVisualSettings("ChestRare", false, 0));
        await ShowConqueringSequence();
    }

    /// <summary>
    /// The check box gives way to the flag, and then the strip moves on. The next item is read from
    /// the parent before FinishForcedSequence shifts the pair, so it is still the island after this
    /// one.
    /// </summary>
    public async Task ShowConqueringSequence()
    {
        m_unlocksAndRewards?.Hide();
        await Wait(m_pauseAfterRewardClaiming);
        m_ribbon?.Hide();
        await Async(m_checkBox, false);
        await Async(m_flag, true);
        if (m_parent.nextItem is { } next)
        {
            await m_parent.MoveToNext();
            await next.ShowIslandOpeningSequence(this);
        }
        else
        {
            // With no next island to take over the highlight, this item fades its own background
            // and ends the sequence itself.
            await Async(m_activeBackground, false);
            m_parent.FinishForcedSequence();
        }
    }

    /// <summary>
    /// Runs on the island being opened, with the one just conquered passed in so that its
    /// background fades out as this one's comes in.
    /// </summary>
    public async Task ShowIslandOpeningSequence(TeaserMapItem? previousItem)
    {
        // PrepareStatusElements left the road inactive while the island lay ahead, and Show
        // returns at once on an inactive road.
        if (m_road != null) m_road.GameObject.SetActive(!m_island.isFirst);
        previousItem?.m_activeBackground?.Hide();
        m_activeBackground?.Show();
        if (m_road != null) await m_road.Show();
        m_ribbon?.Show();
        // Written again because the text dates from Init, before the previous island was
        // conquered.
        if (m_ribbonIslandWinsCount != null)
            m_ribbonIslandWinsCount.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.TEASER_MAP_ISLAND_WINS_COUNT), m_island.winsCount, m_island.opponentsCount);
        await Async(m_islandNumber, false);
        await Async(m_swords, true);
        await Async(m_goButton, true);
        // The picture reacts to taps only after the Go button has fully appeared, so the player
        // cannot leave through it halfway through the opening.
        SetGoAction(true);
        m_parent.FinishForcedSequence();
    }

    /// <summary>The Go button and the island's picture: the player leaves the strip.</summary>
    public void OnGoButton() => m_parent.OnClose();

    private static void Now(AShowHideController? part, bool shown) => part?.ChangeVisibilityNow(shown);

    /// <summary>
    /// A missing part gives a completed task, so the sequences pass over it without a check of
    /// their own.
    /// </summary>
    private static Task Async(AShowHideController? part, bool shown) => part?.ChangeVisibilityAsync(shown) ?? Task.CompletedTask;

    /// <summary>
    /// A delay of zero or less is skipped outright, so a pause can be switched off by its field.
    /// </summary>
    private static Task Wait(float seconds) => seconds > 0 ? Awaitable.WaitForSecondsAsync(seconds) : Task.CompletedTask;
}
