/*
 * Tests the list of reward plates: which cells it builds, how it sizes and places them, and how
 * they appear over time. A shared helper builds a list from hand-made plate templates and runs one
 * frame, after which tests start the appearance and advance a private game loop by counted frames.
 * The frame counts are tied to the duration given per item, so changing one means changing the
 * other.
 */
using System.Numerics;
using Analytics;
using Currencies;
using Engine.Loop;
using Engine.UI;
using Rewards;

namespace Game.Tests.Economy;

public sealed class SmartRewardsContainerTests : IDisposable
{
    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);
    private readonly GameLoop m_loop = new();

    public void Dispose()
    {
        // The interface state is static and would otherwise carry objects over into the next test.
        UISystem.Reset();
        m_loop.Dispose();
    }

    private static RewardPlateSettings Settings(Action<Reward> fill)
    {
        var reward = new Reward(null, s_metadata);
        fill(reward);
        return new RewardPlateSettings(reward, 0, 0);
    }

    /// <summary>Three plates of different sizes, a reward without a plate and one whose plate has no skin.</summary>
    private SmartRewardsContainer List(float showItemDuration = 0.5f)
    {
        var root = UIObjects.Create("Root", null);
        root.SizeDelta = new Vector2(720, 600);
        var list = SmartRewardsContainer.Create(root.Transform);
        list.showItemDuration = showItemDuration;
        list.rewardsPlatesSet = new RewardPlatesSet(new[]
        {
            RewardPlateTemplate.Of(nameof(RewardCurrencySkin), 100, 200, "Coin", Currency.Soft),
            RewardPlateTemplate.Of(nameof(RewardCurrencySkin), 300, 150, "Rune", Currency.Hard),
            RewardPlateTemplate.Of(nameof(RewardLivesSkin), 90, 180, "Life"),
            RewardPlateTemplate.Of("NoSuchSkin", 90, 90, "", rewardType: RewardType.Grid),
        });
        // The castle matches no template and the grid's template names an unknown skin, so three
        // of these five settings end up as cells.
        list.Init(new[]
        {
            Settings(r => r.AddCurrency(Currency.Soft, 10)),
            Settings(r => r.AddCastle("Castle1")),
            Settings(r => r.AddCurrency(Currency.Hard, 2)),
            Settings(r => r.AddGrid("_Full")),
            Settings(r => r.AddLives(1)),
        });
        // Lets one frame pass before the tests look, so that the removal of failed plates and the
        // first layout are done.
        m_loop.RunFrames(1);
        return list;
    }

    [Fact]
    public void The_list_holds_a_cell_per_shown_plate_all_as_tall_as_the_shortest()
    {
        var list = List();

        // Plates are scaled to the lowest height shown, 150, keeping their proportions: 100x200
        // becomes 75x150, 300x150 stays, and 90x180 becomes 75x150. The grid's template is only 90
        // tall but is not shown, so it does not count.
        Assert.Equal(new[] { new Vector2(75, 150), new Vector2(300, 150), new Vector2(75, 150) }, list.containers.Select(c => c.baseSize));
        // The plates that could not show left nothing behind.
        Assert.Equal(3, list.Transform.Children.Count);
        Assert.All(list.containers, c => Assert.IsType<RewardPlate>(c.child!.GameObject.GetComponent<RewardPlate>()));
        Assert.All(list.containers, c => Assert.False(c.IsShown()));
    }

    [Fact]
    public void The_cells_appear_one_after_another_and_the_wait_ends_when_the_last_has_appeared()
    {
        var list = List(showItemDuration: 0.5f);

        var task = list.ShowWithDurationAsync();
        // At 60 frames a second an item takes 30 frames, so the cells start near frames 0, 30 and
        // 60. The checks at frames 6, 36 and 72 fall just after each start.
        m_loop.RunFrames(6);
        Assert.Equal(new[] { true, false, false }, list.containers.Select(c => c.IsShown()));
        m_loop.RunFrames(30);
        Assert.Equal(new[] { true, true, false }, list.containers.Select(c => c.IsShown()));
        m_loop.RunFrames(36);
        Assert.True(list.containers[2].IsShown());
        // The last cell's clip has not reached its end yet.
        Assert.False(task.IsCompleted);
        Assert.True(m_loop.RunUntil(task, maxFrames: 30));

        // With every cell shown there is nothing left to wait for, so a repeated call returns a
        // finished task.
        Assert.True(list.ShowWithDurationAsync().IsCompleted);
    }

    [Fact]
    public void While_cells_appear_each_stands_where_the_finished_list_has_it_and_a_short_last_row_is_centred()
    {
        // Five like plates in a list with room for two a row: two, two, and one centred below.
        var root = UIObjects.Create("Root", new Engine.Objects.GameObject("Canvas").AddComponent<Canvas>().Transform);
        // A width of 250 holds two plates of 100 but not three, so five plates make rows of two,
        // two and one.
        root.SizeDelta = new Vector2(250, 600);
        var list = SmartRewardsContainer.Create(root.Transform);
        list.showItemDuration = 0.5f;
        list.rewardsPlatesSet = new RewardPlatesSet(new[] { RewardPlateTemplate.Of(nameof(RewardCurrencySkin), 100, 150, "Coin", Currency.Soft) });
        list.Init(Enumerable.Range(1, 5).Select(i => Settings(r => r.AddCurrency(Currency.Soft, i))));
        // Forces the layout first, so the positions read are those of the current state and not of
        // an earlier pass.
        Vector2[] Places()
        {
            Canvas.ForceUpdateCanvases();
            return list.containers.Select(c => c.rect.Transform.Position).ToArray();
        }

        _ = list.ShowWithDurationAsync();
        m_loop.RunFrames(3);
        var appearing = Places();
        m_loop.RunFrames(40);
        // By now further cells have started to appear, yet none may have moved: places are set
        // aside for all cells from the beginning.
        Assert.Equal(appearing, Places());
        list.ShowNow();
        m_loop.RunFrames(60);
        var finished = Places();

        Assert.Equal(appearing, finished);
        // Exactly two cells share the first row's height, which proves the row length the centring
        // checks below rely on.
        Assert.Equal(2, finished.Count(p => p.Y == finished[0].Y));
        float middle = root.Transform.Position.X;
        // The midpoint of a full row, and the lone last cell, must both lie on the root's centre
        // within one unit.
        Assert.Equal(middle, (finished[0].X + finished[1].X) / 2, 1f);
        Assert.Equal(middle, finished[4].X, 1f);
    }

    [Fact]
    public void Skipping_while_cells_appear_shows_every_cell_and_ends_the_wait()
    {
        var list = List(showItemDuration: 1f);
        var task = list.ShowWithDurationAsync();
        m_loop.RunFrames(3);

        list.ShowNow();

        // Three cells of one second each would need far more than two frames, so the wait can only
        // end through the skip.
        Assert.True(m_loop.RunUntil(task, maxFrames: 2));
        Assert.All(list.containers, c => Assert.True(c.IsShown()));
        m_loop.RunFrames(90);
        // Showing a cell starts its growth rather than finishing it, so the full size is checked
        // after the clips have had time to end.
        Assert.All(list.containers, c => Assert.Equal(1f, c.sizeRatio));
    }

    [Fact]
    public void A_removed_cell_leaves_the_list()
    {
        var list = List();
        var second = list.containers[1];

        list.RemoveReward(second);
        // The frame lets the destruction take effect before the object and the child count are
        // checked.
        m_loop.RunFrames(1);

        Assert.DoesNotContain(second, list.containers);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(2, list.Transform.Children.Count);
    }
}
