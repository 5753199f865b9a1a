/*
 * Checks the bookkeeping behind preview pictures: the keys that identify them, the numbering of
 * simulation spaces and slots, and the handler that shares, queues and drops them. In the handler
 * tests a fake source hands out simulated objects whose bounds and release the test can follow. A
 * request gives a token, RenderPictures draws the queued pictures, and the token then reports
 * itself loaded. The renderer's spacing and limit decide how many still pictures a call draws, and
 * the handler's bound decides when idle ones make room.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Simulation;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using GameplayToUi;
using Tokens;

namespace Game.Tests.Battle.Previews;

public sealed class PreviewKeysTests
{
    /// <summary>
    /// Two buildings made in the same way but separately; a key that holds one must not match a key
    /// that holds the other.
    /// </summary>
    private static readonly CastleFixtures.TestBuilding s_castle = new();
    private static readonly CastleFixtures.TestBuilding s_equalCastle = new();

    private static SimulationObjectKey Object(IBlueprintBuilding? blueprint = null, bool inversed = false, bool fixedAabb = false, Rotation rotation = Rotation.Rotation0) =>
        new(blueprint ?? s_castle, PlayerId.Player, rotation, inversed ? Direction.Inversed : Direction.Default, fixedAabb);

    /// <summary>
    /// Builds a fresh key on each call, with the same defaults, so that a row in Pairs which names
    /// one argument differs from the stored key in that field alone.
    /// </summary>
    private static RenderingKey Picture(int width = 128, float margin = 0.5f, SimulationMode mode = SimulationMode.Static, SimulationObjectKey? obj = null) =>
        new(new TextureKey(new Vector2Int(width, 128)), Margins.All(margin), mode, false, obj ?? Object());

    public static TheoryData<string, RenderingKey, bool> Pairs => new()
    {
        { "a copy of the same picture", Picture(), true },
        { "another texture size", Picture(width: 256), false },
        { "other margins", Picture(margin: 0.25f), false },
        { "another mode", Picture(mode: SimulationMode.Animated), false },
        { "an equal but distinct castle", Picture(obj: Object(s_equalCastle)), false },
        { "mirrored", Picture(obj: Object(inversed: true)), false },
        { "framed by its grid", Picture(obj: Object(fixedAabb: true)), false },
        { "turned", Picture(obj: Object(rotation: Rotation.Rotation90)), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_picture_key_matches_another_only_when_every_field_does(string _, RenderingKey other, bool same)
    {
        var table = new Dictionary<RenderingKey, string> { [Picture()] = "stored" };
        Assert.Equal(same, Picture().Equals(other));
        // The lookup needs both GetHashCode and Equals to agree, so it would miss an equal key
        // whose hash differed.
        Assert.Equal(same, table.ContainsKey(other));
        // Hashes are compared for equal keys only, since unequal keys may share one.
        if (same) Assert.Equal(Picture().GetHashCode(), other.GetHashCode());
    }

    [Fact]
    public void Keys_read_as_their_fields()
    {
        Assert.Equal("left: 1, right: 2, top: 3, bottom: 4", new Margins(1, 2, 3, 4).ToString());
        Assert.Equal("texture size: 256x128", new TextureKey(new Vector2Int(256, 128)).ToString());
        // The size adds opposite sides: left 1 + right 2 = 3 across, top 3 + bottom 4 = 7 upwards.
        Assert.Equal(new System.Numerics.Vector2(3, 7), new Margins(1, 2, 3, 4).size);
    }

    /// <summary>
    /// The workshop flag parts animated castles into spaces 4 and 5, while animated blocks share
    /// space 1 with either value. A mode or type outside the enum must give -1 and not a
    /// neighbour's index.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.Block, SimulationMode.Static, false, 0)]
    [InlineData(ObjectType.Block, SimulationMode.Animated, false, 1)]
    [InlineData(ObjectType.Block, SimulationMode.Animated, true, 1)]
    [InlineData(ObjectType.Block, SimulationMode.Physical, true, 2)]
    [InlineData(ObjectType.Castle, SimulationMode.Static, true, 3)]
    [InlineData(ObjectType.Castle, SimulationMode.Animated, false, 4)]
    [InlineData(ObjectType.Castle, SimulationMode.Animated, true, 5)]
    [InlineData(ObjectType.Castle, SimulationMode.Physical, false, 6)]
    [InlineData(ObjectType.Castle, (SimulationMode)7, false, -1)]
    [InlineData((ObjectType)5, SimulationMode.Static, false, -1)]
    public void Each_combination_has_its_space(ObjectType type, SimulationMode mode, bool workshop, int space) =>
        Assert.Equal(space, GameplayToUiManager.SpaceIndex(type, mode, workshop));

    [Fact]
    public void Slots_are_reused_lowest_first_with_new_group_ids()
    {
        var slots = new PreviewSlots();
        Assert.Equal((0, 0), slots.Take());
        Assert.Equal((1, 1), slots.Take());
        Assert.Equal((2, 2), slots.Take());
        // Slot 1 is freed first, yet the next Take must return 0, the lowest free. Group ids only
        // count up, so the reused slots carry 3 and 4 and cannot be mistaken for their earlier
        // holders.
        slots.Free(1);
        slots.Free(0);
        Assert.Equal((0, 3), slots.Take());
        Assert.Equal((1, 4), slots.Take());
        Assert.Equal((3, 5), slots.Take());
        // Counts the slots opened, 0 to 3, not the six calls of Take.
        Assert.Equal(4, slots.slotCount);
    }
}

/// <summary>A textures handler fed by simulated objects whose bounds a test sets.</summary>
public sealed class TexturesHandlerTests : IDisposable
{
    /// <summary>
    /// The bounds come from a delegate that runs on each read, so a test can change them after the
    /// token has been handed out.
    /// </summary>
    private sealed class FakeObject(Func<Rect?> aabb, Action<Token> onRelease) : SimulationSpace.SimulationObjectToken(onRelease)
    {
        public override Rect? aabb => aabb();
        public override SimulationSpace? space => null;
        public override PhysicalCastle? castle => null;
    }

    private sealed class FakeSource : ISimulationTokenSource
    {
        public Rect? bounds = new Rect(0, 0, 2, 1);
        /// <summary>
        /// The first counts the objects asked for and never falls; the second falls when a token is
        /// released. Together they tell a reused object from a new one and a kept one from one let
        /// go.
        /// </summary>
        public int requests, live;

        public SimulationSpace.SimulationObjectToken? RequestSimulationToken(SimulationObjectKey key, SimulationMode simulationMode, bool isWorkshopEditor, ObjectType objectType)
        {
            requests++;
            live++;
            // The lambda reads the field, not a copy, so a later assignment to bounds shows
            // through tokens already given.
            return new FakeObject(() => bounds, _ => live--);
        }
    }

    private readonly GameLoop m_loop = new();
    private readonly FakeSource m_source = new();
    private readonly TexturesHandler m_handler;
    private readonly GameplayToUiRenderer m_renderer;

    /// <summary>
    /// The handler and the renderer sit on one GameObject, and Init ties the handler to the fake
    /// source and to that renderer before any request is made.
    /// </summary>
    public TexturesHandlerTests()
    {
        var go = new GameObject("TexturesHandler");
        m_handler = go.AddComponent<TexturesHandler>();
        m_renderer = go.AddComponent<GameplayToUiRenderer>();
        m_handler.Init(m_source, m_renderer);
    }

    public void Dispose()
    {
        // The object is destroyed while the loop still exists; the loop is disposed last.
        GameObject.DestroyImmediate(m_handler.GameObject);
        m_loop.Dispose();
    }

    private static RenderingKey Key(IBlueprintBuilding blueprint, SimulationMode mode, int width = 128) =>
        new(new TextureKey(new Vector2Int(width, 128)), Margins.All(0.5f), mode, false,
            new SimulationObjectKey(blueprint, PlayerId.Player, Rotation.Rotation0, Direction.Default, false));

    private RenderingToken Request(IBlueprintBuilding blueprint, SimulationMode mode = SimulationMode.Static, int width = 128) =>
        m_handler.RequestRenderingToken(Key(blueprint, mode, width), ObjectType.Castle)!;

    [Theory]
    [InlineData(100, 100, 128, 128)]
    [InlineData(300, 150, 256, 128)]
    [InlineData(600, 290, 512, 256)]
    // Far from every offered shape: the nearest in shape, not the flattest.
    [InlineData(1, 50, 128, 128)]
    [InlineData(50, 1, 256, 128)]
    public void The_texture_size_is_the_closest_offered_by_size_and_aspect(int w, int h, int expectedW, int expectedH)
    {
        m_handler.castleTextureSizes = [new(128, 128), new(256, 128), new(256, 256), new(512, 256)];
        Assert.Equal(new Vector2Int(expectedW, expectedH), m_handler.GetSuitableTextureSize(new Vector2Int(w, h), ObjectType.Castle));
    }

    [Fact]
    public void The_distances_of_the_size_choice_weigh_aspect_and_size()
    {
        var p = new Vector2Int(100, 100);
        // For the square sizes the values are the size gaps alone: 28 / 128 twice gives 0.4375,
        // and 156 / 256 twice about 1.2188. Both 2:1 sizes come out about 0.694 above their own
        // gaps, which is the cost of the wrong aspect.
        float[] expected = [0.4375f, 1.5221f, 1.2188f, 2.108f];
        Vector2Int[] sizes = [new(128, 128), new(256, 128), new(256, 256), new(512, 256)];
        for (int i = 0; i < sizes.Length; i++) Assert.Equal(expected[i], TexturesHandler.SizeDistance(p, sizes[i], 1f, 1f), 3);
        // A type outside the enum has no list of sizes, and the answer is a zero size, not an
        // exception.
        Assert.Equal(new Vector2Int(0, 0), m_handler.GetSuitableTextureSize(p, (ObjectType)9));
    }

    [Fact]
    public void Equal_requests_share_one_picture_and_different_sizes_get_their_own_texture()
    {
        var castle = new CastleFixtures.TestBuilding();
        var a = Request(castle);
        var b = Request(castle);
        var wide = Request(castle, width: 256);
        // Three tokens but two objects: the second request has a key equal to the first and joins
        // its picture, while the wider texture makes a different key.
        Assert.Equal(2, m_source.requests);
        Assert.Equal(2, m_handler.staticPicturesCount);
        m_renderer.frameDurationBetweenStaticRenderings = 0;
        // With no spacing and -1 as the limit, one call draws both waiting pictures.
        m_renderer.maxStaticRenderingsPerFrame = -1;
        m_renderer.RenderPictures();
        Assert.Same(a.texture, b.texture);
        Assert.NotSame(a.texture, wide.texture);
        Assert.Equal(256, wide.texture!.Width);
    }

    [Fact]
    public void A_still_picture_is_loaded_after_one_drawing_lets_its_object_go_and_is_loaded_at_once_when_asked_again()
    {
        var castle = new CastleFixtures.TestBuilding();
        var token = Request(castle);
        Assert.False(token.loaded);
        Assert.Null(token.texture);
        // Released before its drawing, it is still drawn once.
        token.Dispose();
        m_renderer.RenderPictures();
        // The drawn texture is all that a still picture needs, so its object is released once the
        // drawing is done.
        Assert.Equal(0, m_source.live);
        // The same key finds the stored picture: no second object is requested, and the bounds are
        // still known although the object is gone.
        var again = Request(castle);
        Assert.True(again.loaded);
        Assert.Equal(new Rect(0, 0, 2, 1), again.aabb);
        Assert.Equal(1, m_source.requests);
        Assert.Empty(m_handler.GetCurrentStaticRenderingQueue());
    }

    [Fact]
    public void A_moving_picture_left_without_tokens_must_be_drawn_again_before_it_counts_as_loaded()
    {
        var castle = new CastleFixtures.TestBuilding();
        var first = Request(castle, SimulationMode.Animated);
        m_renderer.RenderPictures();
        Assert.True(first.loaded);
        var second = Request(castle, SimulationMode.Animated);
        // The second token joins a picture that is already drawn, so it is loaded without another
        // pass.
        Assert.True(second.loaded);
        first.Dispose();
        second.Dispose();
        // A moving picture stays in the queue while someone holds a token; when the last one goes
        // it must leave, or it would be drawn for nobody.
        Assert.Empty(m_handler.GetCurrentDynamicRenderingQueue());
        var third = Request(castle, SimulationMode.Animated);
        // The texture may show an old pose by now, so the picture has to pass through
        // RenderPictures once more.
        Assert.False(third.loaded);
        m_renderer.RenderPictures();
        Assert.True(third.loaded);
        Assert.Equal(1, m_source.live);
    }

    [Fact]
    public void A_picture_without_bounds_is_neither_drawn_nor_loaded_and_stays_pending()
    {
        m_source.bounds = null;
        var token = Request(new CastleFixtures.TestBuilding());
        // Without spacing the second call may draw at once, so only the missing bounds can hold
        // the picture back.
        m_renderer.frameDurationBetweenStaticRenderings = 0;
        m_renderer.RenderPictures();
        Assert.False(token.loaded);
        Assert.Single(m_handler.GetCurrentStaticRenderingQueue());
        m_source.bounds = new Rect(1, 1, 1, 1);
        m_renderer.RenderPictures();
        Assert.True(token.loaded);
    }

    [Fact]
    public void Still_pictures_are_spread_over_frames_by_the_spacing_and_the_limit()
    {
        m_renderer.frameDurationBetweenStaticRenderings = 2;
        m_renderer.maxStaticRenderingsPerFrame = 3;
        m_renderer.Init(m_handler);
        var tokens = Enumerable.Range(0, 10).Select(_ => Request(new CastleFixtures.TestBuilding())).ToList();
        var drawnPerFrame = new List<int>();
        for (int frame = 0; frame < 11; frame++)
        {
            // The difference in loaded tokens before and after a call gives the number drawn in
            // that frame.
            int before = tokens.Count(t => t.loaded);
            m_renderer.RenderPictures();
            drawnPerFrame.Add(tokens.Count(t => t.loaded) - before);
        }
        // Ten pictures at three a time, with two empty frames between drawings, fall on frames 0,
        // 3, 6 and 9, the last taking the one left over.
        Assert.Equal(new[] { 3, 0, 0, 3, 0, 0, 3, 0, 0, 1, 0 }, drawnPerFrame);
        // With the queue empty the counter waits: a new picture is drawn in the very next frame.
        var late = Request(new CastleFixtures.TestBuilding());
        m_renderer.RenderPictures();
        // The last drawing was in frame 9. Frame 10 and this call fill the gap of two, so the late
        // picture appears with the call after it.
        Assert.False(late.loaded);
        m_renderer.RenderPictures();
        Assert.True(late.loaded);
    }

    /// <summary>
    /// A limit of -1 lifts the cap and all ten are drawn; a limit of 0 still draws one, so the
    /// queue cannot stall.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 10)]
    [InlineData(0, 0, 1)]
    public void Without_spacing_the_limit_alone_bounds_a_frame(int spacing, int limit, int drawn)
    {
        m_renderer.frameDurationBetweenStaticRenderings = spacing;
        m_renderer.maxStaticRenderingsPerFrame = limit;
        var tokens = Enumerable.Range(0, 10).Select(_ => Request(new CastleFixtures.TestBuilding())).ToList();
        m_renderer.RenderPictures();
        Assert.Equal(drawn, tokens.Count(t => t.loaded));
    }

    [Fact]
    public void Past_the_bound_the_least_recently_shown_idle_picture_makes_room_and_every_request_is_served()
    {
        m_handler.picturesBound = 3;
        CastleFixtures.TestBuilding older = new(), newer = new();
        var held = Request(new CastleFixtures.TestBuilding());
        var olderToken = Request(older);
        var newerToken = Request(newer);
        // The order of these two releases decides which picture goes first: the older one has been
        // idle longer.
        olderToken.Dispose();
        newerToken.Dispose();
        Request(new CastleFixtures.TestBuilding());
        Assert.Equal(3, m_handler.staticPicturesCount);
        // The picture let go first made room; the later one is still stored and needs no new object.
        int requests = m_source.requests;
        // This token is kept, so the newer picture is in use again. When the older one is then
        // requested nothing is idle, and the store grows to four, past its bound of three.
        Request(newer);
        Assert.Equal(requests, m_source.requests);
        Request(older);
        Assert.Equal(requests + 1, m_source.requests);

        // With nothing idle to drop, a list far longer than the bound gets every picture.
        var more = Enumerable.Range(0, 140).Select(_ => m_handler.RequestRenderingToken(Key(new CastleFixtures.TestBuilding(), SimulationMode.Static), ObjectType.Castle)).ToList();
        Assert.All(more, Assert.NotNull);
        // Four pictures were in use already, and 140 more make 144; the bound never takes a
        // picture from a live token.
        Assert.Equal(144, m_handler.staticPicturesCount);
        Assert.False(held.isDisposed);
    }

    [Fact]
    public void A_mode_outside_the_three_gives_no_token() =>
        Assert.Null(m_handler.RequestRenderingToken(Key(new CastleFixtures.TestBuilding(), (SimulationMode)3), ObjectType.Castle));
}
