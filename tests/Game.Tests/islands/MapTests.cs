/*
 * Tests the rules behind the map's castles and the sliding strip by calling them directly, without
 * opening the map scene. Small islands, a chain or a diamond, are put into a given state by
 * conquering opponents, and a castle's temporary state is then read from its node. Presses go
 * through recording fakes, whose list of calls gives both what happened and in which order. The
 * strip and the nearest-castle search are checked with plain numbers.
 */
using System.Numerics;
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.IslandsMap.Map;
using Game.Tests.Blocks;
using VLocalizationSystem;

namespace Game.Tests.Islands;

/// <summary>The map's castles: their states after a win, presses by kind, the nearest-castle bridge, the near-opponent flow and the sliding strip.</summary>
public sealed class MapTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly BattleServices m_services;

    public MapTests() => m_services = new BattleServices(m_world.managers);

    public void Dispose() => m_world.Dispose();

    /// <summary>Root 0 linked to 1 and 2, 1 linked to 3, 2 linked to 3: a diamond of three opponents.</summary>
    private Island Diamond()
    {
        var topology = new SerializedTopology();
        // The points lie in a row, 100 apart; the diamond comes from the links alone. Opponents a,
        // b and c take nodes 1, 2 and 3.
        for (int i = 0; i < 4; i++) topology.nodes.Add(new SerializedTopology.Node { point = new SerializedTopology.Point { x = i * 100, y = 0 } });
        foreach (var (a, b) in new[] { (0, 1), (0, 2), (1, 3), (2, 3) }) topology.links.Add(new SerializedTopology.Link { a = a, b = b });
        var slots = new[] { "a", "b", "c" }.Select(id => (Game.App.Config.Opponents?)IslandFixture.Opponent(m_world.config, id)).ToList();
        return IslandFixture.Make(m_world.managers, m_services, slots, topology: topology);
    }

    /// <summary>
    /// Uses the fixture's own topology, with opponents named o0, o1 and so on. Node 0 is the
    /// player's root, so opponent number i stands at node i + 1.
    /// </summary>
    private Island Chain(int count)
    {
        var slots = Enumerable.Range(0, count).Select(i => (Game.App.Config.Opponents?)IslandFixture.Opponent(m_world.config, "o" + i)).ToList();
        return IslandFixture.Make(m_world.managers, m_services, slots);
    }

    private static MapCastleOpponent.TemporaryState State(Island island, int node) => MapCastleOpponent.GetTemporaryState(island.topology.GetNode(node)!);

    /// <summary>
    /// A win has two steps, conquering and being marked as shown, and the temporary states exist
    /// between them. With o0 just beaten, node 1 is still to turn from near to the player's, node 2
    /// from far to near, and node 3 stays far and has nothing to change.
    /// </summary>
    [Fact]
    public void After_the_first_win_the_conquered_castle_waits_near_and_the_next_one_waits_far()
    {
        var island = Chain(3);
        island.GetOpponentById("o0")!.Сonquer();
        Assert.Equal(MapCastleOpponent.TemporaryState.NearToPlayer, State(island, 1));
        Assert.Equal(MapCastleOpponent.TemporaryState.FarToNear, State(island, 2));
        Assert.Equal(MapCastleOpponent.TemporaryState.None, State(island, 3));

        // Once the win is shown, nothing waits any more.
        island.GetOpponentById("o0")!.SetСonqueringAsShown();
        Assert.All(new[] { 1, 2, 3 }, n => Assert.Equal(MapCastleOpponent.TemporaryState.None, State(island, n)));
    }

    [Fact]
    public void A_near_opponent_that_also_borders_the_root_or_an_older_win_was_near_before()
    {
        var island = Diamond();
        // Node 2 borders the root: it was near from the start.
        Assert.Equal(MapCastleOpponent.TemporaryState.None, State(island, 2));
        island.GetOpponentById("a")!.Сonquer();
        Assert.Equal(MapCastleOpponent.TemporaryState.None, State(island, 2));
        Assert.Equal(MapCastleOpponent.TemporaryState.FarToNear, State(island, 3));
        island.GetOpponentById("a")!.SetСonqueringAsShown();
        island.GetOpponentById("b")!.Сonquer();
        // Node 3 borders a shown win (1) and the fresh one (2): it was near before this win.
        Assert.Equal(MapCastleOpponent.TemporaryState.None, State(island, 3));
        Assert.Equal(MapCastleOpponent.TemporaryState.NearToPlayer, State(island, 2));
        // Node 3 has two player neighbours, but the win at node 1 was already shown, so the fresh
        // one at node 2 is not its only reason for being near.
        Assert.False(MapCastleOpponent.HasOnlyConqueringPlayerNeightbours(island.topology.GetNode(3)!));
    }

    [Theory]
    [InlineData(AreaType.FarOpponent, 0)]
    [InlineData(AreaType.NearOpponent, 1)]
    [InlineData(AreaType.Player, 2)]
    public void The_animator_state_follows_the_area_kind(AreaType type, int state) => Assert.Equal(state, MapCastleOpponent.AreaToState(type));

    private sealed class Recorder : ICastlesEventHandler
    {
        public readonly List<string> calls = new();
        public void OnPlayerCastlePressed() => calls.Add("player");
        public void OnFarOpponentCastlePressed(IslandOpponent opponent) => calls.Add("far " + opponent.id);
        public void OnOpponentCastlePressed(IslandOpponent opponent) => calls.Add("near " + opponent.id);
    }

    [Fact]
    public void A_press_goes_by_the_kind_the_node_has_now()
    {
        var island = Chain(3);
        island.GetOpponentById("o0")!.Сonquer();
        var recorder = new Recorder();
        // Node 0 is the root and node 1 the fresh win, hence two player calls; node 2 borders the
        // win and node 3 lies beyond it.
        foreach (int node in new[] { 0, 1, 2, 3 }) MapCastleOpponentsController.Route(island.topology.GetNode(node)!, recorder);
        // The conquered castle is the player's land even while its change still waits to be shown.
        Assert.Equal(["player", "player", "near o1", "far o2"], recorder.calls);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(60f, 0f, 1)]
    [InlineData(50f, 0f, 0)] // equally near to castles 0 and 1: the earlier one
    [InlineData(150f, 0f, 1)] // equally near to castles 1 and 2 (2 repeats 1's place further on): still the earlier
    [InlineData(100f, 80f, 1)] // exactly at the maximum distance
    [InlineData(100f, 81f, -1)] // just beyond it
    public void The_bridge_gives_a_pointer_to_the_nearest_castle_within_reach(float x, float y, int expected)
    {
        // Three castles 100 apart with a reach of 80. For (60, 0) the distances are 60 and 40, so
        // castle 1 wins; (100, 80) is exactly 80 from it and still counts, while 81 gives -1.
        var castles = new List<Vector2> { new(0, 0), new(100, 0), new(200, 0) };
        Assert.Equal(expected, MapCastleEventBridge.FindNearest(castles, new Vector2(x, y), 80f));
    }

    [Fact]
    public void The_bridge_finds_nothing_without_castles() => Assert.Equal(-1, MapCastleEventBridge.FindNearest([], Vector2.Zero, 1000f));

    private sealed class FakeActions : IMapSceneActions
    {
        public bool needsOwnCastle { get; set; }
        /// <summary>
        /// The pair the fake popup answers with. The cases below show its use: the picker opens for
        /// (true, false) alone, while a false first value or a true second one ends the press
        /// there.
        /// </summary>
        public (bool, bool) lives = (true, false);
        public readonly List<string> calls = new();
        public Task<(bool, bool)> TryShopLivesLackPopup()
        {
            calls.Add("lives");
            return Task.FromResult(lives);
        }
        public void ShowWarning(LocalizationKey text) => calls.Add("warning " + text.GetLocalizationKey());
        public void OpenCastlePicker(IslandOpponent opponent) => calls.Add("picker " + opponent.id);
        public Task OpenWorkshop(Action onClose)
        {
            calls.Add("workshop");
            // Closes at once, so the callback's entry lands right after "workshop" in the same
            // list and the order can be checked.
            onClose();
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The castle is checked before the lives: without one, the warning is the only call and the
    /// lives popup is not even asked.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "warning MAP_NO_CASTLE_WARNING")]
    [InlineData(false, true, false, "lives|picker o0")]
    [InlineData(false, false, false, "lives")] // the popup closed without lives
    [InlineData(false, true, true, "lives")] // lives bought in the popup: the player presses again
    public async Task A_near_opponent_opens_the_picker_only_with_a_castle_and_a_life_at_hand(bool noCastle, bool first, bool second, string expected)
    {
        var island = Chain(2);
        var actions = new FakeActions { needsOwnCastle = noCastle, lives = (first, second) };
        await new MapCastlePresses(actions, () => actions.calls.Add("closed")).PressNearOpponent(island.GetOpponentById("o0")!);
        Assert.Equal(expected, string.Join("|", actions.calls));
    }

    [Fact]
    public void A_far_opponent_warns_and_the_own_castle_opens_the_workshop()
    {
        var island = Chain(2);
        var actions = new FakeActions();
        var presses = new MapCastlePresses(actions, () => actions.calls.Add("closed"));
        // Neither handler returns a task to wait for. The fake's tasks are already complete, so
        // the calls are recorded by the time the list is compared.
        presses.OnFarOpponentCastlePressed(island.GetOpponentById("o1")!);
        presses.OnPlayerCastlePressed();
        Assert.Equal(["warning MAP_FAR_OPPONENT_WARNING", "workshop", "closed"], actions.calls);
    }

    /// <summary>
    /// The strip is distance + 1 screens long, and its left anchor is minus that length times the
    /// percent, held between 0 and 1. For 0.5 and distance 1 this is -(2 × 0.5) = -1, and the right
    /// anchor is one more, 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 1f, -1f, 0f)]
    [InlineData(1f, 1f, -2f, -1f)]
    [InlineData(1.5f, 1f, -2f, -1f)] // clamped
    [InlineData(-0.2f, 1f, 0f, 1f)]
    [InlineData(1f, 2f, -3f, -2f)]
    public void The_strip_slides_by_its_length_times_the_percent(float percent, float distance, float min, float max) =>
        Assert.Equal(new Vector2(min, max), IslandsTransition.WholeAnchors(percent, distance));

    [Fact]
    public void The_strip_panels_stand_side_by_side_in_screen_widths()
    {
        // With a distance of 2 the middle panel runs from 1 to 3 and the right one from 3 to 4,
        // measured in screen widths. A full slide moves the whole by -3, which brings the right
        // panel exactly to 0 to 1, onto the screen.
        var (middle, right) = IslandsTransition.PanelAnchors(2f);
        Assert.Equal(new Vector2(1, 3), middle);
        Assert.Equal(new Vector2(3, 4), right);
    }

    [Fact]
    public void Every_shipped_island_names_a_style_and_a_preset_the_map_has()
    {
        // The default manager is the one holding the map's full set. An id in the config that it
        // lacks gives null here, so a misspelt style or preset is caught without drawing the
        // island.
        var visual = new VisualIslandsManager();
        foreach (var island in m_world.config.islands)
        {
            Assert.NotNull(visual.GetStyle(island.styleId));
            Assert.NotNull(visual.GetPreset(island.presetId));
        }
    }
}
