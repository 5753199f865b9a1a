using System.Numerics;
using Engine.Objects;
using Game.App.Managers;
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

    public PreviewWorldTests()
    {
        ManagersLocator.Register<GameplayToUiManager>("Test/Previews/GameplayToUiManager");
        m_manager = m_world.managers.gameplayToUi;
    }

    public void Dispose() => m_world.Dispose();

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
        Assert.Equal(1, space.objectsCount);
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
        Assert.Same(castle, again.castle);
        again.Dispose();

        // Past every idle time the picture and then its object are dropped, freeing slot 0.
        m_manager.texturesHandler!.UpdateTokens(1e6f);
        space.CustomUpdate(0f, 1e6f);
        Assert.Equal(0, space.objectsCount);
        Assert.True(castle.IsDestroyed || castle.isDestroyed);
        var next = (RenderingCastleToken)Request(Building(), mode: SimulationMode.Animated)!;
        Assert.Equal(1, space.objectsCount);
        Assert.Equal((1, 2), (space.slots.slotCount, space.slots.Take().groupId));
        Assert.NotNull(next.castle);
    }

    [Fact]
    public void Requests_go_to_their_spaces_and_those_without_one_get_nothing()
    {
        var blocks = m_manager.GetSimulationSpace(ObjectType.Block, SimulationMode.Animated, false)!;
        Assert.NotNull(Request(Building(), mode: SimulationMode.Animated, type: ObjectType.Block, workshop: true));
        Assert.Equal(1, blocks.objectsCount);
        Assert.Equal(7, m_manager.activeSpaces.Count);
        Assert.Null(Request(Building(), mode: (SimulationMode)4));
        Assert.Null(m_manager.RequestRenderingToken(new Vector2Int(100, 100), default, null, PlayerId.Player, Rotation.Rotation0,
            Direction.Default, SimulationMode.Static, false, false, ObjectType.Castle));
    }

    [Fact]
    public void A_full_space_drops_idle_objects_first_and_refuses_only_while_every_object_is_watched()
    {
        var space = m_manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Animated, false)!;
        space.maxObjects = 1;
        var first = Request(Building(), mode: SimulationMode.Animated)!;
        Assert.Null(Request(Building(), mode: SimulationMode.Animated));
        first.Dispose();
        // The picture itself still holds its object until the handler drops it.
        m_manager.texturesHandler!.UpdateTokens(1e6f);
        Assert.NotNull(Request(Building(), mode: SimulationMode.Animated));
        Assert.Equal(1, space.objectsCount);
    }

    [Fact]
    public void A_pictures_bounds_leave_out_switched_off_renderers()
    {
        var space = m_manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Animated, false)!;
        var token = (RenderingCastleToken)Request(Building(), mode: SimulationMode.Animated)!;
        Frame();
        int group = token.castle!.identificator.groupId;
        Assert.NotNull(space.GetGroupAabb(group));
        var renderers = space.view!.GameObject.GetComponentsInChildren<Engine.Rendering.Renderer>()
            .Where(r => r.Bounds != null && space.GetGroupAabb(group) is { } box && box.Contains(r.Bounds.Value.Center)).ToList();
        foreach (var r in renderers) r.Enabled = false;
        Assert.Null(space.GetGroupAabb(group));
    }
}
