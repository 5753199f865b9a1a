/*
 * Runs the island strip against a fresh BlocksWorld, whose campaign has five islands. A test first
 * moves the campaign along by beating opponents or conquering islands, then builds the strip, then
 * checks its indices, its items or the player's currency. Positions count the two leading cells of
 * the strip, while `items` and the campaign's list count from zero, so the two numberings differ
 * by two. Claims are checked right after the call, and animated sequences are driven frame by
 * frame through the world's loop. One test leaves the strip aside and drives the show-and-hide
 * slide on its own.
 */
using Currencies;
using Engine.Objects;
using Engine.UI;
using Game.IslandsMap;
using Game.IslandsMap.Teaser;
using Game.Tests.Blocks;

namespace Game.Tests.Islands.Teaser;

/// <summary>The strip of islands over the shipped campaign of five: its positions, its items' status, the forced sequence's hand-over and the claim.</summary>
public sealed class TeaserMapTests : IDisposable
{
    // Left spacer, zero island, then the islands: the first island sits at 2 and the fifth at 6.
    private const int FirstIsland = 2;
    private const int LastIsland = 6;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so conquests made in one test don't
    /// reach the next through this world.
    /// </summary>
    private readonly BlocksWorld m_world = new();
    private readonly RectTransform m_parent = UIObjects.Create("Parent", null);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Read through the managers on each access, so after a rebuild it gives the campaign the
    /// manager holds then, not one remembered from before.
    /// </summary>
    private IslandsStorage islands => m_world.managers.islands.islands;

    /// <summary>Beats every opponent of the first <paramref name="count"/> islands and claims them.</summary>
    private void ConquerIslands(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Opponents go first and the island second, the order in which play reaches a claim;
            // going up from index 0 leaves island `count` as the current one.
            BeatAllOpponents(islands.list[i]);
            islands.list[i].Conquer();
        }
    }

    /// <summary>
    /// Leaves the island itself unconquered: all its opponents are beaten but the claim is still
    /// due, the state the claim tests start from.
    /// </summary>
    private static void BeatAllOpponents(Island island)
    {
        foreach (var opponent in island.opponents) opponent.Сonquer();
    }

    private TeaserMapController Strip()
    {
        var strip = TeaserMapTemplates.Create(m_parent.Transform);
        strip.Init();
        return strip;
    }

    /// <summary>
    /// Turns an item into its position on the strip, so it can be compared with the strip's own
    /// index. The third item has list index 2 and gives 2 + 2 = 4; no item gives -1, the strip's
    /// value for "none".
    /// </summary>
    private static int ItemPosition(TeaserMapController strip, TeaserMapItem? item) => item == null ? -1 : FirstIsland + strip.items.ToList().IndexOf(item);

    /// <summary>
    /// With two islands conquered the third is current, at 2 + 2 = 4, and the next stands at 5.
    /// With four conquered the fifth is current and nothing follows it; with all five conquered
    /// there is neither a current nor a next island, though the last index stays 6.
    /// </summary>
    [Theory]
    [InlineData(0, FirstIsland, FirstIsland + 1)]
    [InlineData(2, FirstIsland + 2, FirstIsland + 3)]
    [InlineData(4, LastIsland, -1)]
    [InlineData(5, -1, -1)]
    public void The_strip_knows_where_the_current_the_next_and_the_last_island_stand(int conquered, int current, int next)
    {
        ConquerIslands(conquered);
        var strip = Strip();
        Assert.Equal(current, strip.currentItemIndex);
        Assert.Equal(next, strip.nextItemIndex);
        Assert.Equal(LastIsland, strip.lastItemIndex);
        // The index and the item are exposed separately, so both are checked to point at the same
        // island.
        Assert.Equal(current, ItemPosition(strip, strip.currentItem));
        Assert.Equal(next, ItemPosition(strip, strip.nextItem));
        Assert.Equal(current < 0, strip.currentIsland == null);
    }

    [Fact]
    public void Pictures_of_one_style_take_turns_by_the_island_s_index()
    {
        // These are never called. Only the identity of the delegates matters, and delegates made
        // from the same method compare equal, hence the casts below.
        TeaserMapIsland A(Transform _) => null!;
        TeaserMapIsland B(Transform _) => null!;
        TeaserMapIsland C(Transform _) => null!;
        // The other style stands between the two pictures of "one", so the index has to count
        // within a style and not over the whole list: index 1 gives B, though C is second here.
        // Index 4 wraps to 4 % 2 = 0 and gives A; index 7 with a single picture gives C.
        var storage = new TeaserMapIslandsStorage([("one", A), ("two", C), ("one", B)]);
        Func<Transform, TeaserMapIsland>? Pick(int index, string? style) => storage.GetIsland(index, style);
        Assert.Equal((Func<Transform, TeaserMapIsland>)A, Pick(0, "one"));
        Assert.Equal((Func<Transform, TeaserMapIsland>)B, Pick(1, "one"));
        Assert.Equal((Func<Transform, TeaserMapIsland>)A, Pick(4, "one"));
        Assert.Equal((Func<Transform, TeaserMapIsland>)C, Pick(7, "two"));
        Assert.Null(Pick(0, "three"));
        Assert.Null(Pick(0, ""));
        Assert.Null(Pick(0, null));
        // With no pictures at all there is nothing to wrap around, and the answer is null, not an
        // exception.
        Assert.Null(new TeaserMapIslandsStorage([]).GetIsland(0, "one"));
    }

    [Fact]
    public void An_island_whose_style_has_no_picture_shows_its_item_without_one()
    {
        var strip = Strip();
        Assert.All(strip.items, item => Assert.NotNull(item.picture));
        var item = strip.items[0];
        item.m_islandsStorage = new TeaserMapIslandsStorage([]);
        // A second Init on an item that already has a picture must also drop the old one,
        // otherwise the earlier picture would remain.
        item.Init(strip, m_world.managers, item.island);
        Assert.Null(item.picture);
    }

    /// <summary>
    /// With two islands conquered, items 0 and 1 carry flags, item 2 is current with swords, and
    /// item 4 still shows its number. The road appears on items 1 and 2 but not on item 0, even
    /// when that is conquered, nor on the islands still ahead.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool, bool, bool> StatusCases => new()
    {
        // conquered islands, item, swords, flag, number, ribbon and active background, unlocks block, road
        { 0, 0, true, false, false, true, true, false },
        { 0, 1, false, false, true, false, true, false },
        { 2, 0, false, true, false, false, false, false },
        { 2, 1, false, true, false, false, false, true },
        { 2, 2, true, false, false, true, true, true },
        { 2, 4, false, false, true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void Each_item_shows_the_status_of_its_island(int conquered, int index, bool swords, bool flag, bool number, bool current, bool unlocks, bool road)
    {
        ConquerIslands(conquered);
        var item = Strip().items[index];
        Assert.Equal(swords, item.m_swords!.isShown);
        Assert.Equal(flag, item.m_flag!.isShown);
        Assert.Equal(number, item.m_islandNumber!.isShown);
        // The number's text is set even where the number is hidden, so this holds for every row.
        Assert.Equal((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), item.m_islandNumberValue!.Text);
        Assert.Equal(current, item.m_ribbon!.isShown);
        Assert.Equal(current, item.m_activeBackground!.isShown);
        Assert.Equal(unlocks, item.m_unlocksAndRewards!.isShown);
        Assert.Equal(road, item.m_road!.GameObject.ActiveSelf);
        Assert.Equal(index % 2 == 0, item.m_road.isFirstRoad);
        // No island here is beaten but unclaimed, so nothing of the claim may show.
        Assert.False(item.m_checkBox!.isShown || item.m_claimButton!.isShown || item.m_goButton!.isShown);
    }

    [Fact]
    public void The_first_island_names_its_new_material_and_the_unlocks_are_laid_out_in_order()
    {
        var item = Strip().items[0];
        var units = islands.list[0].finalReward.unlocks.units;
        Assert.True(item.m_newMaterialUnlockingText!.GameObject.ActiveSelf);
        Assert.StartsWith("New: ", item.m_newMaterialUnlockingText.Text);
        var row = item.m_unlocksUnitsParent.Transform.Children.ToList();
        // Unit, separator, unit, …, separator, material.
        Assert.Equal(units.Count * 2 + 1, row.Count);
        Assert.NotNull(row[^1].GameObject.GetComponent<Components.TierIcon>());
        var xs = row.Select(r => r.GameObject.RectTransform().AnchoredPosition.X).ToList();
        // OrderBy sorts a copy, so equality means that x never decreases from one child to the
        // next.
        Assert.Equal(xs.OrderBy(x => x), xs);
    }

    /// <summary>
    /// Nothing is conquered during the sequence here, so the strip moves its own indices on by one:
    /// from 2 to 3 in the first case, from 5 to 6 in the second, and off the end to -1 in the
    /// third.
    /// </summary>
    [Theory]
    [InlineData(0, FirstIsland + 1, FirstIsland + 2, false)]
    [InlineData(3, LastIsland, -1, true)]
    [InlineData(4, -1, -1, true)]
    public void Finishing_the_forced_sequence_hands_over_to_the_next_island(int conquered, int current, int next, bool back)
    {
        ConquerIslands(conquered);
        var strip = Strip();
        // Hidden beforehand, so that a visible button at the end can only come from finishing the
        // sequence.
        strip.SetBackButtonVisibility(false);
        strip.FinishForcedSequence();
        Assert.Equal(current, strip.currentItemIndex);
        Assert.Equal(current, ItemPosition(strip, strip.currentItem));
        Assert.Equal(next, strip.nextItemIndex);
        Assert.Equal(next, ItemPosition(strip, strip.nextItem));
        Assert.Equal(back, strip.backButtonShown);
    }

    [Fact]
    public void Claiming_a_finished_island_grants_its_reward_once_and_conquers_it()
    {
        BeatAllOpponents(islands.list[0]);
        var item = Strip().currentItem!;
        var currencies = m_world.managers.currencies;
        int hard = currencies.GetCurrency(Currency.Hard);
        var reward = item.GenerateFinalReward();
        Assert.NotNull(reward);
        Assert.Equal(islands.list[0].finalReward.unlocks.units, reward!.unlockingUnits);

        // The task is dropped, so the checks below need the conquest and the grant to be done
        // before Claim first waits for anything.
        _ = item.Claim();
        Assert.True(islands.list[0].isConquered);
        Assert.True(m_world.managers.profile.islandsProgress.IsIslandConquered(islands.list[0].id));
        int granted = currencies.GetCurrency(Currency.Hard);
        Assert.True(granted > hard);
        Assert.Same(islands.list[1], islands.current);

        // A second press finds the island conquered: nothing more is granted.
        Assert.Null(item.GenerateFinalReward());
        _ = item.Claim();
        Assert.Equal(granted, currencies.GetCurrency(Currency.Hard));
    }

    [Fact]
    public void Claiming_an_island_conquered_already_grants_nothing()
    {
        ConquerIslands(1);
        var item = Strip().items[0];
        int hard = m_world.managers.currencies.GetCurrency(Currency.Hard);
        Assert.Null(item.GenerateFinalReward());
        _ = item.Claim();
        Assert.Equal(hard, m_world.managers.currencies.GetCurrency(Currency.Hard));
        Assert.True(item.island.isConquered);
    }

    [Fact]
    public void A_quit_between_the_last_win_and_the_claim_keeps_the_claim_for_the_next_run()
    {
        BeatAllOpponents(islands.list[0]);
        // The next run builds the campaign again from the stored profile, and the claim is still due.
        m_world.managers.islands.Rebuild();
        // Taken after the rebuild, so the checks and the strip work on the campaign restored from
        // the profile.
        var island = islands.current!;
        Assert.Equal(0, island.index);
        Assert.True(island.isAllOpponentsConquered);
        Assert.False(island.isConquered);

        var strip = Strip();
        Assert.Same(island, strip.currentItem!.island);
        int hard = m_world.managers.currencies.GetCurrency(Currency.Hard);
        _ = strip.currentItem.Claim();
        Assert.True(m_world.managers.currencies.GetCurrency(Currency.Hard) > hard);
        Assert.True(island.isConquered);
    }

    /// <summary>
    /// Steps the loop by a thirtieth of a second of game time, so 20 seconds is about 600 frames
    /// whatever the real time. The condition is tested before each frame, so one that already holds
    /// runs none.
    /// </summary>
    private void RunUntil(Func<bool> done, float seconds = 20)
    {
        for (float t = 0; t < seconds && !done(); t += 1f / 30f) m_world.Managers.Loop.Frame(1f / 30f);
        Assert.True(done(), "the sequence did not get there in time");
    }

    [Fact]
    public void The_forced_sequence_prepares_the_claim_with_no_way_back_and_a_leave_before_it_keeps_the_island_current()
    {
        BeatAllOpponents(islands.list[0]);
        var strip = Strip();
        var item = strip.currentItem!;
        // Not awaited, since it can't end until the claim or a close. The two checks that follow
        // run before any frame, so scrolling and the back button must be locked at once.
        var run = strip.RunForcedSequence(m_parent);
        Assert.False(strip.scrollable);
        Assert.False(strip.backButtonShown);
        RunUntil(() => item.m_claimButton!.isShown);
        Assert.False(item.m_swords!.isShown);
        Assert.True(item.m_checkBox!.isShown);
        Assert.All(item.m_unlocksAndRewardsTitles, t => Assert.True(t.isShown));
        Assert.False(run.IsCompleted);

        // Closing lets the pending run end without a claim, so the island stays unconquered and
        // current.
        strip.OnClose();
        RunUntil(() => run.IsCompleted);
        Assert.False(islands.list[0].isConquered);
        Assert.Same(islands.list[0], islands.current);
    }

    [Fact]
    public void The_map_s_island_leaves_for_the_strip_when_hidden_and_turns_back_from_where_it_is()
    {
        var island = UIObjects.Create("Island", m_parent.Transform);
        var translator = island.GameObject.AddComponent<UIComponents.AnimatedTransitionTranslator>();
        translator.endAnchoredPosition = new System.Numerics.Vector2(0, 300);
        var slide = island.GameObject.AddComponent<TranslatorShowHide>();
        slide.m_translator = translator;
        slide.m_shownAtStart = true;
        slide.ShowNow();
        Assert.Equal(0f, island.AnchoredPosition.Y, 3);

        slide.Hide();
        // Stops the hide somewhere past 100 of its 300 units, so the way back starts in
        // mid-flight.
        RunUntil(() => island.AnchoredPosition.Y > 100f);
        float turned = island.AnchoredPosition.Y;
        // Called back half-way, it comes home from there, never by a jump.
        var back = slide.ShowAsync();
        m_world.Managers.Loop.RunFrames(1);
        Assert.InRange(island.AnchoredPosition.Y, 0f, turned + 0.01f);
        Assert.True(island.AnchoredPosition.Y > 1f, "the island jumped home");
        RunUntil(() => back.IsCompleted);
        Assert.Equal(0f, island.AnchoredPosition.Y, 3);
        Assert.True(slide.isShown);

        // Unlike Hide, this reaches the end position with no frame run.
        slide.HideNow();
        Assert.Equal(300f, island.AnchoredPosition.Y, 3);
        Assert.False(slide.isShown);
    }
}
