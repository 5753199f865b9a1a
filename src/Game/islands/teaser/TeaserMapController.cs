/*
 * Builds the scrolling strip of islands and runs its two kinds of visit, a free look and the claim
 * after a finished island. Init must come first, since it creates the items and leaves the strip
 * transparent until an appearance sequence raises the alpha. ShowManually and RunForcedSequence
 * then each open a wait on m_token, play their animations and return once OnClose has finished
 * that wait. During a claim the items call back through nextItem, MoveToNext and
 * FinishForcedSequence, which shifts the current and next pair that both sides read.
 */
using Async;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using Hud;
using UIComponents;
using VModules.BetterScrollRect;
using VModules.BetterScrollRect.Animation;

namespace Game.IslandsMap.Teaser;

/// <summary>
/// The strip of every island of the campaign over the map: looked at on the player's request, or
/// played through after an island's last opponent fell, where the final reward is claimed and the
/// strip moves on to the next island.
/// </summary>
public sealed class TeaserMapController : Component
{
    internal Func<Transform, TeaserMapItem> m_teaserMapItemTemplate = null!;
    internal Func<Transform, ScrollLayoutItem> m_leftSafeAreaTemplate = null!, m_rightSafeAreaTemplate = null!;
    internal Func<Transform, TeaserMapFakeIsland> m_zeroIslandTemplate = null!, m_comingSoonTemplate = null!;
    internal AScrollRectLayouter m_scroll = null!;
    internal ScrollRect m_innerScroll = null!;
    internal ShowHud? m_showHud;
    internal GameObject? m_backButton;
    internal float m_forcedSequenceDelay = 0.9f;
    internal float m_scrollToNextDuration = 0.3f;
    internal CanvasGroup? m_mainCanvasGroup;
    internal AnimatedTransitionTranslator? m_scrollTranslator;
    internal AShowHideController? m_scrollTranslatorAnimator;
    /// <summary>
    /// When set, it supplies the islands in place of the list held by the managers.
    /// </summary>
    internal Func<IReadOnlyList<Island>>? m_islandsSource;
    private readonly LazyManagers m_managers = new();
    private readonly List<TeaserMapItem> m_items = new();
    private TeaserMapFakeIsland? m_zeroIslandItem, m_comingSoonItem;
    private TeaserMapItem? m_currentItem, m_nextItem;
    /// <summary>
    /// Positions in the scroll's item list, not in m_items: the entries added ahead of the first
    /// island shift them. -1 stands for none.
    /// </summary>
    private int m_currentItemIndex = -1, m_nextItemIndex = -1, m_lastItemIndex = -1;
    private readonly AsyncToken m_token = new();

    public TeaserMapItem? currentItem => m_currentItem;
    public TeaserMapItem? nextItem => m_nextItem;
    public int currentItemIndex => m_currentItemIndex;
    public int nextItemIndex => m_nextItemIndex;
    public int lastItemIndex => m_lastItemIndex;
    public IReadOnlyList<TeaserMapItem> items => m_items;
    public Transform? currentIsland => m_currentItem?.visualIslandTransform;

    public bool scrollable
    {
        get => m_innerScroll.Horizontal;
        set => m_innerScroll.Horizontal = value;
    }

    /// <summary>
    /// Asks the HUD alone, not m_backButton. Without a HUD the comparison is with null, so the
    /// answer is false.
    /// </summary>
    public bool backButtonShown => m_showHud?.ButtonOf(HudButton.Back).status == HudElementStatus.Shown;

    public void Init()
    {
        scrollable = true;
        CreateItems();
        // With no island current, the strip opens on the last one.
        int target = m_currentItemIndex >= 0 ? m_currentItemIndex : m_lastItemIndex;
        m_scroll.ScrollToItemIndex(target, 0, Ease.OutQuad);
        if (m_mainCanvasGroup != null) m_mainCanvasGroup.Alpha = 0;
    }

    internal void CreateItems()
    {
        var content = m_scroll.m_content!.Transform;
        m_scroll.AddItem(m_leftSafeAreaTemplate(content));
        m_zeroIslandItem = m_zeroIslandTemplate(content);
        m_scroll.AddItem(m_zeroIslandItem.scrollItem);
        // Taken after the leading entries are in, so it is the scroll index the next item will
        // get. In a scroll that was empty, the safe area takes 0 and the zero island 1, so the
        // first island gets 2.
        int position = m_scroll.allItems.Count;

        m_currentItem = m_nextItem = null;
        m_currentItemIndex = m_nextItemIndex = m_lastItemIndex = -1;
        bool currentMet = false;
        var islands = m_islandsSource?.Invoke() ?? m_managers.islands.islands.list;
        Island? current = null;
        foreach (var island in islands)
        {
            var item = m_teaserMapItemTemplate(content);
            item.Init(this, m_managers, island);
            m_scroll.AddItem(item.scrollItem);
            m_items.Add(item);
            if (island.isCurrent)
            {
                m_currentItem = item;
                m_currentItemIndex = position;
                currentMet = true;
                current = island;
            }
            else if (currentMet && m_nextItem == null && current?.nextIsland == island)
            {
                // Relies on the list running in campaign order: a nextIsland listed ahead of the
                // current island is not found. m_nextItem then stays null, which the item's
                // conquering sequence takes as the end of the strip.
                m_nextItem = item;
                m_nextItemIndex = position;
            }
            m_lastItemIndex = position;
            position++;
        }

        m_comingSoonItem = m_comingSoonTemplate(content);
        m_scroll.AddItem(m_comingSoonItem.scrollItem);
        m_scroll.AddItem(m_rightSafeAreaTemplate(content));
    }

    /// <summary>
    /// Evaluated anew on each use, so it follows m_items as they stand. Entries without a showUI
    /// are dropped, so callers need no null check.
    /// </summary>
    private IEnumerable<AShowHideController> uis =>
        m_items.Select(i => i.showUI).Prepend(m_comingSoonItem?.showUI).Where(u => u != null).Select(u => u!);

    public void ChangeVisibilityUINow(bool show)
    {
        foreach (var ui in uis) ui.ChangeVisibilityNow(show);
    }

    /// <summary>
    /// Starts all the transitions together and completes with the slowest.
    /// </summary>
    public Task ChangeVisibilityUIAsync(bool show) => Task.WhenAll(uis.Select(u => u.ChangeVisibilityAsync(show)).ToList());

    /// <summary>
    /// Sets both ends of the strip's travel: the start is the offset between the current island's
    /// picture and the map's island, the end is no offset. Without a current item both ends are
    /// zero and the strip does not travel.
    /// </summary>
    private void AimTranslator(RectTransform mapIsland)
    {
        if (m_scrollTranslator == null) return;
        var picture = m_currentItem?.visualIslandTransform;
        m_scrollTranslator.startAnchoredPosition = picture != null ? m_scrollTranslator.GetDeltaInAnchoredPositionSpace(picture, mapIsland.Transform) : default;
        m_scrollTranslator.endAnchoredPosition = default;
    }

    public async Task RunAppearanceSequence(RectTransform mapIsland)
    {
        ChangeVisibilityUINow(false);
        if (m_mainCanvasGroup != null) m_mainCanvasGroup.Alpha = 1;
        // Puts the strip at its hidden end first, so that ShowAsync has the whole way to go. The
        // aim must be set before ShowAsync, which moves between those ends.
        m_scrollTranslatorAnimator?.HideNow();
        AimTranslator(mapIsland);
        if (m_scrollTranslatorAnimator != null) await m_scrollTranslatorAnimator.ShowAsync();
        await ChangeVisibilityUIAsync(true);
    }

    /// <summary>
    /// Runs the appearance backwards: the panels leave first, then the strip travels. The aim is
    /// taken again because a claim may have changed the current item since the strip appeared.
    /// </summary>
    public async Task RunDisappearanceSequence(RectTransform mapIsland)
    {
        ChangeVisibilityUINow(true);
        await ChangeVisibilityUIAsync(false);
        if (m_mainCanvasGroup != null) m_mainCanvasGroup.Alpha = 1;
        m_scrollTranslatorAnimator?.ShowNow();
        AimTranslator(mapIsland);
        if (m_scrollTranslatorAnimator != null) await m_scrollTranslatorAnimator.HideAsync();
    }

    public void SetBackButtonVisibility(bool shown)
    {
        m_showHud?.SetButtonStatus(HudButton.Back, shown ? HudElementStatus.Shown : HudElementStatus.Hidden, true);
        m_backButton?.SetActive(shown);
    }

    public async Task ShowManually(RectTransform mapIsland)
    {
        // The wait is opened before the appearance plays, so an OnClose during the animation meets
        // an open wait. The method still returns only after the appearance has ended.
        var left = m_token.Run();
        SetBackButtonVisibility(true);
        scrollable = true;
        m_currentItem?.PrepareToManualView();
        await RunAppearanceSequence(mapIsland);
        await left;
    }

    /// <summary>Plays the finished island's claim; completes when the player leaves by Go (or Back once it shows).</summary>
    public async Task RunForcedSequence(RectTransform mapIsland)
    {
        // Only the preparation is awaited here. The claim and the move to the next island are
        // started by the claim button and run while this method waits on the token.
        var left = m_token.Run();
        SetBackButtonVisibility(false);
        scrollable = false;
        await RunAppearanceSequence(mapIsland);
        if (m_forcedSequenceDelay > 0) await Awaitable.WaitForSecondsAsync(m_forcedSequenceDelay);
        if (m_currentItem != null) await m_currentItem.ShowPrepareToClaimSequence();
        await left;
    }

    /// <summary>
    /// Waits as long as the scroll was told to take, so that the next island opens only once it is
    /// in place. Call it only while nextItem is set, because the index is -1 otherwise.
    /// </summary>
    public async Task MoveToNext()
    {
        m_scroll.ScrollToItemIndex(m_nextItemIndex, m_scrollToNextDuration, Ease.InOutCubic);
        if (m_scrollToNextDuration > 0) await Awaitable.WaitForSecondsAsync(m_scrollToNextDuration);
    }

    /// <summary>The island after the claimed one becomes current; past the last island, or with none after it, the Back button comes.</summary>
    public void FinishForcedSequence()
    {
        // Called last in a claim, by the newly opened item or, with no next island, by the
        // conquered one. With three islands at positions 2, 3 and 4 and the first just claimed,
        // current becomes 3 and next 4. After the following claim current is 4, the last item, so
        // next is cleared.
        m_currentItem = m_nextItem;
        m_currentItemIndex = m_nextItemIndex;
        int at = m_currentItem != null ? m_items.IndexOf(m_currentItem) : -1;
        if (m_currentItem == null || at == m_items.Count - 1)
        {
            m_nextItem = null;
            m_nextItemIndex = -1;
            SetBackButtonVisibility(true);
            return;
        }
        // The item index and the scroll position can step together because the islands were added
        // to both lists in the same order with nothing between them.
        m_nextItem = m_items[at + 1];
        m_nextItemIndex = m_currentItemIndex + 1;
    }

    /// <summary>The screen's Back action.</summary>
    public void OnClose() => m_token.Finish();
}
