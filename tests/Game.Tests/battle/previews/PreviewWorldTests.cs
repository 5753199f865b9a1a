/*
 * Runs the preview manager with its real spaces, textures handler and renderer, and checks the way
 * from a request to a drawn texture. A request goes to the space for its object type, mode and
 * workshop flag, which builds or reuses a simulated castle; the handler then queues a picture of
 * it. Idle time works in two stages: the picture has to be dropped before its object can go idle
 * in the space. Tests pass huge times to both updates to get through these stages at once.
 */
using System.Numerics;
using Engine.Objects;
using Game.App.Managers;
using Game.Battle.View;
using Game.Tests.Blocks;
using Game.Tests.Simulation;
using Gameplay.Blueprints;
using GameplayToUi;

namespace Game.Tests.Battle.Previews;

/// <summary>The preview manager on the shipped configuration, picturing hand-made buildings.</summary>
public sealed class PreviewWorldTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly GameplayToUiManager m_manager;

    /// <summary>
    /// The world has to exist before the manager is registered, and the manager can be read from it
    /// only after that.
    /// </summary>
    public PreviewWorldTests()
    {
        ManagersLocator.Register<GameplayToUiManager>("Test/Previews/GameplayToUiManager");
        m_manager = m_world.managers.gameplayToUi;
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Each call returns a new building, and so a separate object and picture. Its one box is 1
    /// wide and 2 high, the size the framing test expects back.
    /// </summary>
    private static CastleFixtures.TestBuilding Building()
    {
        var building = new CastleFixtures.TestBuilding();
        building.AddPart(CastleFixtures.Box(-0.5f, 0f, 1f, 2f), Matrix4x4.Identity);
        return building;
    }

    private RenderingToken? Request(IBlueprintBuilding building, int size = 128, SimulationMode mode = SimulationMode.Static,
        ObjectType type = ObjectType.Castle, bool workshop = false) =>
        m_manager.RequestRenderingToken(new Vector2Int(size, size), Margins.All(0.5f), building, PlayerId.Player, Rotation.Rotation0,
            Direction.Default, mode, workshop, false, type);

    /// <summary>
    /// Draws the waiting pictures first, then moves the loop on by a sixtieth of a second.
    /// </summary>
    private void Frame()
    {
        m_manager.texturesHandler!.renderer!.RenderPictures();
        m_world.Managers.Loop.Frame(1f / 60f);
    }

    [Fact]
    public void One_castle_at_two_sizes_is_simulated_once_and_drawn_into_two_textures_framed_by_its_visuals()
    {
        var castle = Building();
        var small = Request(castle)!;
        var large = Request(castle, size: 256)!;
        var space = m_manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Static, false)!;
        // The two sizes are two pictures with their own textures, but the space simulates their
        // common castle only once.
        Assert.Equal(1, space.objectsCount);
        // Still pictures may be spread over several frames, so the loop gives them up to four and
        // stops as soon as both are loaded.
        for (int i = 0; i < 4 && !(small.loaded && large.loaded); i++) Frame();
        Assert.True(small.loaded && large.loaded);
        Assert.NotSame(small.texture, large.texture);
        Assert.Equal(256, large.texture!.Width);
        var box = small.aabb!.Value;
        Assert.Equal(1f, box.Width, 1);
        Assert.Equal(2f, box.Height, 1);
        // Drawn once, the still pictures let their castle go: it waits in the space for its idle time.
        Assert.Equal(1, space.objectsCount);
        Assert.Empty(m_manager.texturesHandler!.GetCurrentStaticRenderingQueue());
    }

    [Fact]
    public void A_released_object_asked_again_keeps_its_slot_and_a_dropped_one_gives_its_slot_to_the_next_with_a_new_group()
    {
        var space = m_manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Animated, false)!;
        var first = Building();
        var token = Request(first, mode: SimulationMode.Animated)!;
        Frame();
        var castle = ((RenderingCastleToken)token).castle!;
        token.Dispose();
        var again = (RenderingCastleToken)Request(first, mode: SimulationMode.Animated)!;
        Frame();
        // Releasing the token leaves the castle in the space, and a new request before its idle
        // time runs out gets the same instance back.
        Assert.Same(castle, again.castle);
        again.Dispose();

        // Past every idle time the picture and then its object are dropped, freeing slot 0.
        m_manager.texturesHandler!.UpdateTokens(1e6f);
        space.CustomUpdate(0f, 1e6f);
        Assert.Equal(0, space.objectsCount);
        Assert.True(castle.IsDestroyed || castle.isDestroyed);
        var next = (RenderingCastleToken)Request(Building(), mode: SimulationMode.Animated)!;
        Assert.Equal(1, space.objectsCount);
        // The tuple is evaluated from left to right, so slotCount is read as 1 before Take opens
        // another slot. The first castle had group 0 and this one has 1, so the next id is 2,
        // while slot 0 has been used twice.
        Assert.Equal((1, 2), (space.slots.slotCount, space.slots.Take().groupId));
        Assert.NotNull(next.castle);
    }

    [Fact]
    public void Requests_go_to_their_spaces_and_those_without_one_get_nothing()
    {
        var blocks = m_manager.GetSimulationSpace(ObjectType.Block, SimulationMode.Animated, false)!;
        // The request sets the workshop flag and the space was fetched without it, yet both must
        // mean the same one, as animated blocks have a single space.
        Assert.NotNull(Request(Building(), mode: SimulationMode.Animated, type: ObjectType.Block, workshop: true));
        Assert.Equal(1, blocks.objectsCount);
        Assert.Equal(7, m_manager.activeSpaces.Count);
        // A mode without a space and a missing building both give null, not an exception.
        Assert.Null(Request(Building(), mode: (SimulationMode)4));
        Assert.Null(m_manager.RequestRenderingToken(new Vector2Int(100, 100), default, null, PlayerId.Player, Rotation.Rotation0,
            Direction.Default, SimulationMode.Static, false, false, ObjectType.Castle));
    }

    [Fact]
    public void Past_its_bound_a_space_drops_the_least_recently_pictured_idle_object_and_still_builds_every_one_asked()
    {
        var space = m_manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Animated, false)!;
        space.objectsBound = 3;
        CastleFixtures.TestBuilding older = Building(), newer = Building();
        // Returns the group id of the object behind a building. An unchanged id on a later call
        // means the object was kept, a new id that it was built again. The token is released at
        // once, but its picture goes on holding the object until the handler drops it.
        int Group(IBlueprintBuilding building)
        {
            var token = (RenderingCastleToken)Request(building, mode: SimulationMode.Animated)!;
            token.Dispose();
            return token.castle!.identificator.groupId;
        }
        // The older building is asked for and released first, which makes it the first to go when
        // room is needed.
        int olderGroup = Group(older), newerGroup = Group(newer);
        // Both pictures let go, older first; the handler then drops them, and their objects go idle.
        m_manager.texturesHandler!.UpdateTokens(1e6f);
        Assert.Equal(2, space.objectsCount);

        // The second new object makes room by dropping the idle one pictured longest ago.
        var held = Enumerable.Range(0, 2).Select(_ => (RenderingCastleToken)Request(Building(), mode: SimulationMode.Animated)!).ToList();
        Assert.Equal(3, space.objectsCount);
        // Asking for the newer building pictures its object again, so no object is idle when the
        // older one is requested next. That request has to build a fourth object under a new group
        // id.
        Assert.Equal(newerGroup, Group(newer));
        Assert.NotEqual(olderGroup, Group(older));
        // With every object pictured the space goes past its bound rather than refuse.
        Assert.Equal(4, space.objectsCount);
        Assert.All(held, t => Assert.NotNull(t.castle));
    }

    [Fact]
    public void Each_space_pictures_without_battle_behaviour_and_frames_switched_off_renderers_too()
    {
        // Only the static spaces use the static visualisation; every other mode has to be
        // updateable so that its picture can move.
        foreach (var space in m_manager.activeSpaces)
            Assert.Equal(space.simulationMode == SimulationMode.Static ? GameplayVisualizationMode.Static : GameplayVisualizationMode.Updateable,
                space.view!.visualizationMode);

        var animated = m_manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Animated, false)!;
        var token = (RenderingCastleToken)Request(Building(), mode: SimulationMode.Animated)!;
        Frame();
        int group = token.castle!.identificator.groupId;
        var box = animated.GetGroupAabb(group);
        Assert.NotNull(box);
        // Only the renderers are switched off and their objects stay as they were. The same box
        // afterwards shows that the bounds are gathered from disabled renderers as well.
        foreach (var r in animated.view!.GameObject.GetComponentsInChildren<Engine.Rendering.Renderer>()) r.Enabled = false;
        Assert.Equal(box, animated.GetGroupAabb(group));
    }
}
