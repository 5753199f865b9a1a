/*
 * Draws map islands through the real controller and renderer and checks the result: geometry,
 * decor placement, materials, fades and label layout. Most tests build a four-node island with a
 * decor seed, draw it on a fresh canvas and read back what the renderer holds. Those drawings
 * share one visual manager per test instance, so its area and decor caches carry over from one
 * drawing to the next until a test clears them, and several tests depend on that order. The last
 * two tests draw the islands from the config instead and compare castle pictures, name plates and
 * hint plates as rectangles in the castles' own space.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.IslandsMap.Map;
using Game.Tests.Blocks;

namespace Game.Tests.Islands;

/// <summary>The map's island drawing: territories, roads and decor from the library, reused and cross-faded through the manager's caches.</summary>
public sealed class MapIslandVisualTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly BattleServices m_services;
    private readonly VisualIslandsManager m_visual;

    public MapIslandVisualTests()
    {
        m_services = new BattleServices(m_world.managers);
        var shipped = new VisualIslandsManager();
        // A manager holding just one style and one preset, borrowed from a default one. The
        // islands built here name exactly these two ids, so an island asking for another id would
        // find nothing in it.
        m_visual = new VisualIslandsManager([shipped.GetStyle("Style1")!], [shipped.GetPreset("Preset1")!]);
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>A root at the bottom, two opponents in reach above it and one far one at the top, as the map lays them out.</summary>
    private Island Island(int decorSeed)
    {
        // Nodes are numbered in the order they are added: 0 is the root, 1 and 2 its neighbours, 3
        // the far one reached through either. The slots a, b and c fall on nodes 1, 2 and 3, so
        // conquering "a" changes the left-hand node and brings node 3 into reach.
        var topology = new SerializedTopology();
        foreach (var (x, y) in new[] { (0, -250), (-170, 0), (170, 0), (0, 250) })
            topology.nodes.Add(new SerializedTopology.Node { point = new SerializedTopology.Point { x = x, y = y } });
        foreach (var (a, b) in new[] { (0, 1), (0, 2), (1, 3), (2, 3) }) topology.links.Add(new SerializedTopology.Link { a = a, b = b });
        var slots = new[] { "a", "b", "c" }.Select(id => (Game.App.Config.Opponents?)IslandFixture.Opponent(m_world.config, id)).ToList();
        return IslandFixture.Make(m_world.managers, m_services, slots, topology: topology, edit: r =>
        {
            r.styleId = "Style1";
            r.presetId = "Preset1";
            r.decorSeed = decorSeed;
        });
    }

    private IslandRenderer Draw(Island island) => DrawWithCastles(island).renderer;

    private IslandController DrawWithCastles(Island island)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var controller = IslandController.Create(canvas.Transform);
        // The manager has to be in place before Init, which does the drawing: the tests read and
        // clear this manager's caches, and a drawing made through another one would leave them
        // untouched.
        controller.renderer.m_visual = m_visual;
        controller.Init(island, null);
        return controller;
    }

    /// <summary>
    /// Checks three things in turn: the geometry is there, the decor stands on the ground but off
    /// the castles, and the placement depends on the seed alone. The caches are cleared before each
    /// redraw; otherwise the second list could simply be the first one handed back, and the
    /// comparison would prove nothing about the seed.
    /// </summary>
    [Fact]
    public void The_island_draws_territories_roads_and_decor_clear_of_the_castles_and_the_same_for_the_same_seed()
    {
        var island = Island(decorSeed: 11);
        var visual = DrawWithCastles(island);
        var renderer = visual.renderer;
        Assert.NotNull(renderer.areas);
        Assert.NotEmpty(renderer.areas!.currentArea.polygons.vertices);
        Assert.NotEmpty(renderer.areas.currentArea.nearBorders.vertices);
        Assert.NotEmpty(renderer.paths!.vertices);
        Assert.False(renderer.hasPreviousAreas);

        var decor = visual.decorSprites;
        Assert.NotEmpty(decor);
        // The expected ground of each castle in grid space: the template's place moved to the
        // node. For the root at (0, -250) its lower corner is (0, -250) plus OccupiedPlace.Min.
        var castles = island.topology.validNodes
            .Select(n => new Rect(n.position + MapCastleTemplates.OccupiedPlace.Min, MapCastleTemplates.OccupiedPlace.Size)).ToList();
        // The castles' ground, brought from world space into the grid's, lies round their nodes.
        var occupied = visual.castles.GetWorldOccupiedPlaces().Select(renderer.decor!.ToGridSpace).ToList();
        // Zip stops at the shorter list, so unequal counts would slip through without this check.
        // The pairs also rely on the nodes and the castles coming in the same order.
        Assert.Equal(castles.Count, occupied.Count);
        Assert.All(castles.Zip(occupied), pair =>
        {
            Assert.Equal(pair.First.X, pair.Second.X, 2);
            Assert.Equal(pair.First.Y, pair.Second.Y, 2);
            Assert.Equal(pair.First.Width, pair.Second.Width, 2);
            Assert.Equal(pair.First.Height, pair.Second.Height, 2);
        });
        var surface = m_visual.GetSurfaceMask(m_visual.GetPreset("Preset1")!);
        // Decor is judged by its foot, the point in d.position, and not by the whole sprite: a
        // tall sprite may still rise in front of a castle or past the shore.
        Assert.All(decor, d =>
        {
            Assert.True(surface.Contains(d.position), $"decor foot {d.position} off the island");
            Assert.DoesNotContain(castles, c => c.Contains(d.position));
        });

        // A fresh placement from the same seed, with nothing cached, puts the same sprites in the same places.
        m_visual.ClearCaches();
        var again = DrawWithCastles(island).decorSprites;
        Assert.Equal(decor.Select(d => (d.sprite.name, d.position, d.flipped)), again.Select(d => (d.sprite.name, d.position, d.flipped)));

        m_visual.ClearCaches();
        var otherSeed = DrawWithCastles(Island(decorSeed: 12)).decorSprites;
        Assert.NotEqual(decor.Select(d => d.position), otherSeed.Select(d => d.position));
    }

    /// <summary>
    /// Builds the same island twice, once in a single call and once through InitOverFrames, and
    /// compares castles, vertex counts and decor. The caches are emptied in between, so the spread
    /// build has to make its own pieces instead of picking up those of the first.
    /// </summary>
    [Fact]
    public void Made_a_piece_a_frame_the_island_ends_as_made_at_once_and_shows_nothing_meanwhile()
    {
        var island = Island(decorSeed: 11);
        var atOnce = DrawWithCastles(island);
        m_visual.ClearCaches();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var spread = IslandController.Create(canvas.Transform);
        spread.renderer.m_visual = m_visual;
        var task = spread.InitOverFrames(island, null);
        int frames = 0;
        // The cap of 20 frames keeps a build that never completes from hanging the test; it then
        // fails on the completion check below. The alpha is read before each frame is run, so the
        // state left by the first synchronous part of InitOverFrames is covered too.
        while (!task.IsCompleted && frames < 20)
        {
            // The ground stays faded out while its pieces come.
            Assert.Equal(0f, spread.renderer.alpha);
            m_world.Managers.Loop.Frame(1f / 60f);
            frames++;
        }
        Assert.True(task.IsCompletedSuccessfully);
        // A build that finished in one or two frames would mean the work is no longer spread out,
        // even if its result were right.
        Assert.True(frames >= 3, $"made in {frames} frames");
        Assert.Equal(0f, spread.renderer.alpha);
        Assert.Equal(atOnce.castles.castles.Count, spread.castles.castles.Count);
        Assert.Equal(atOnce.renderer.areas!.currentArea.polygons.vertices.Count, spread.renderer.areas!.currentArea.polygons.vertices.Count);
        Assert.Equal(atOnce.renderer.paths!.vertices.Count, spread.renderer.paths!.vertices.Count);
        Assert.Equal(atOnce.decorSprites.Select(d => (d.sprite.name, d.position, d.flipped)), spread.decorSprites.Select(d => (d.sprite.name, d.position, d.flipped)));
    }

    [Fact]
    public void A_new_island_s_ground_waits_invisible_for_its_fade_while_its_castles_pop_in_on_their_own()
    {
        var visual = DrawWithCastles(Island(decorSeed: 2));
        var fade = visual.renderer.m_canvasGroup!;
        Assert.Equal(0f, visual.renderer.alpha);
        // Walks up the parents starting from the transform itself, so an object counts as being
        // under itself. Reaching the top without a match gives false.
        static bool Under(Transform t, Transform ancestor)
        {
            for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
            return false;
        }
        // The castles outside the fade: else they would pop in unseen and appear all at once with the ground.
        Assert.All(visual.castles.castles, c => Assert.False(Under(c.Transform, fade.Transform), c.GameObject.Name + " fades with the ground"));
        Assert.True(Under(visual.renderer.islandPreset!.Transform, fade.Transform));
        Assert.True(Under(visual.m_nameText!.Transform, fade.Transform));
    }

    /// <summary>
    /// Two presets made from the same data start on one shared material, and Init must give each
    /// surface a copy of its own. Writing the texture values into the shared one would make the
    /// island set up last decide the look of both.
    /// </summary>
    [Fact]
    public void Islands_sharing_a_preset_texture_their_ground_each_on_a_copy_of_its_material()
    {
        var looks = new VisualIslandsManager();
        // The with expression makes a changed copy of the surface, so the manager's own Style1
        // keeps its look.
        var textured = looks.GetStyle("Style1")!.surface with { texturing = new IslandStyle.Texturing("DecorRock", new Vector2(3, 2), 0.4f) };
        var plain = looks.GetStyle("Style2")!.surface;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var first = IslandPreset.Create(looks.GetPreset("Preset1")!, canvas.Transform);
        var second = IslandPreset.Create(looks.GetPreset("Preset1")!, canvas.Transform);
        Assert.Same(first.material, second.material);
        first.Init(textured);
        second.Init(plain);

        var a = first.surfaceUI!.Material!;
        var b = second.surfaceUI!.Material!;
        Assert.NotSame(a, b);
        Assert.NotSame(first.material, a);
        Assert.Equal(IslandPreset.SurfaceShader, a.ShaderName);
        // The two-part scale (3, 2) travels in the first two components of the vector, with the
        // rest zero.
        Assert.Equal(new Vector4(3, 2, 0, 0), a.GetVector(IslandPreset.TextureScaleProperty));
        Assert.Equal(0.4f, a.GetFloat(IslandPreset.TextureForceProperty));
        Assert.True(b.HasProperty(IslandPreset.TextureForceProperty));
        // The untextured surface still has the force written, as an explicit 0, while the shared
        // material must not have gained the property at all.
        Assert.Equal(0f, b.GetFloat(IslandPreset.TextureForceProperty));
        Assert.False(first.material.HasProperty(IslandPreset.TextureForceProperty));
        Assert.Equal("DecorRock", first.surfaceUI.sprite?.Name);
        Assert.Null(second.surfaceUI.sprite);
        Assert.Equal(textured.mainColor, first.surfaceUI.color);
        Assert.Equal(plain.sideColor, second.border!.color);
    }

    [Fact]
    public void Each_look_dresses_its_islands_with_its_own_decor_and_clearing_the_manager_forgets_the_drawn_island()
    {
        var looks = new VisualIslandsManager();
        // Each style's decor groups are flattened into one string of name:min-max entries, so two
        // styles with the same groups and counts give equal strings. Three distinct strings out of
        // three mean that no two styles share their decor.
        var counts = new[] { "Style1", "Style2", "Style3" }
            .Select(id => string.Join(",", looks.GetStyle(id)!.decor.groups.Select(g => $"{g.name}:{g.minCount}-{g.maxCount}"))).ToList();
        Assert.Equal(3, counts.Distinct().Count());

        var island = Island(decorSeed: 5);
        Draw(island);
        Assert.True(m_visual.areaCache.key.isValid);
        Assert.True(m_visual.decorCache.key.isValid);
        m_visual.ClearCaches();
        Assert.False(m_visual.areaCache.key.isValid);
        Assert.False(m_visual.decorCache.key.isValid);
    }

    /// <summary>
    /// The first drawing fills the cache with the territories as they were. A second one without
    /// any change finds nothing to fade from; the one after the win has a different key and keeps
    /// the old areas underneath.
    /// </summary>
    [Fact]
    public void After_a_win_the_new_territories_fade_in_over_the_ones_seen_before()
    {
        var island = Island(decorSeed: 3);
        Draw(island);
        var cachedBefore = m_visual.areaCache.key;
        Assert.False(Draw(island).hasPreviousAreas);

        island.GetOpponentById("a")!.Сonquer();
        var renderer = Draw(island);
        Assert.True(renderer.hasPreviousAreas);
        Assert.NotEqual(cachedBefore, m_visual.areaCache.key);
        // The transition value is the new areas' alpha. At 1 the old areas are done with: the flag
        // drops and their mesh is emptied.
        renderer.SetPreviousAreaTransition(0.5f);
        Assert.Equal(0.5f, renderer.areas!.currentArea.alpha, 3);
        renderer.SetPreviousAreaTransition(1);
        Assert.False(renderer.hasPreviousAreas);
        Assert.Empty(renderer.areas.previousArea.polygons.vertices);
    }

    /// <summary>
    /// Here the cache is empty at the first drawing, so the earlier territories cannot come from
    /// it. They have to be worked out from the win that is still marked as not shown, which is why
    /// marking it as shown ends the fade.
    /// </summary>
    [Fact]
    public void A_win_not_shown_yet_fades_in_even_with_nothing_cached_from_before_it()
    {
        var island = Island(decorSeed: 3);
        island.GetOpponentById("a")!.Сonquer();
        var renderer = Draw(island);
        Assert.True(renderer.hasPreviousAreas);
        Assert.NotEmpty(renderer.areas!.previousArea.polygons.vertices);

        // Once the win is shown, a fresh start draws the territories as they are.
        island.GetOpponentById("a")!.SetСonqueringAsShown();
        m_visual.ClearCaches();
        Assert.False(Draw(island).hasPreviousAreas);
    }

    /// <summary>A castle's picture and, for an opponent, its name plate, in the castles' space.</summary>
    private static (Rect picture, Rect? plate) Footprint(BaseMapCastle castle)
    {
        Rect Local(RectTransform rect)
        {
            var world = rect.WorldRect;
            var parent = castle.Transform.Parent!;
            var min = parent.InverseTransformPoint(world.Min);
            var max = parent.InverseTransformPoint(world.Max);
            // Taking the smaller and larger of each coordinate keeps the rectangle valid when the
            // conversion swaps the corners, as a negative scale would.
            return Rect.MinMaxRect(Vector2.Min(min, max), Vector2.Max(min, max));
        }
        // Pending layout is settled first, since the rectangles read below depend on it.
        RectTransform.UpdateDirty();
        var body = castle.Transform.Find("Body")!;
        // The castle as it stands once shown, whatever its animator has done to it so far.
        body.LocalScale = Vector2.One;
        var picture = body.Find("Picture")!.GameObject.RectTransform();
        var plate = body.Find("NamePlate")?.GameObject.RectTransform();
        return (Local(picture), plate != null ? Local(plate) : null);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: spans 0 to 10
    /// and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// Draws each island of the storage on one canvas, in the storage's order, so index 0 is its
    /// first island. The islands may lie on top of each other there; that does no harm, because
    /// footprints are taken in each island's own castles' space and compared within one island.
    /// </summary>
    private List<IslandController> ShippedIslands()
    {
        var storage = new IslandsStorage(m_world.managers, m_services, m_world.config, new IslandTopologiesCache(m_world.config));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var visual = new VisualIslandsManager();
        return storage.list.Select(island =>
        {
            var controller = IslandController.Create(canvas.Transform);
            controller.renderer.m_visual = visual;
            controller.Init(island, null);
            return controller;
        }).ToList();
    }

    [Fact]
    public void On_every_shipped_island_no_name_plate_covers_another_castle_or_plate_and_every_name_fits_on_one_line()
    {
        foreach (var visual in ShippedIslands())
        {
            var castles = visual.castles.castles.Select(c => (castle: c, footprint: Footprint(c))).ToList();
            Assert.Equal(visual.island!.opponentsCount + 1, castles.Count);
            foreach (var (castle, (_, plate)) in castles)
            {
                // The player's castle has no plate and is skipped here, which also makes the cast
                // to MapCastleOpponent below hold.
                if (plate is not { } own) continue;
                foreach (var (other, (picture, otherPlate)) in castles)
                {
                    if (other == castle) continue;
                    Assert.False(Overlap(own, picture), $"{visual.island.id}: the plate of {castle.GameObject.Name} covers {other.GameObject.Name}");
                    if (otherPlate is { } p) Assert.False(Overlap(own, p), $"{visual.island.id}: the plates of {castle.GameObject.Name} and {other.GameObject.Name} overlap");
                }
                var name = ((MapCastleOpponent)castle).m_playerName!;
                // The line count, font size and bounds come from the text's mesh, so it is rebuilt
                // before they are read.
                name.ForceMeshUpdate();
                Assert.Equal(1, name.LineCount);
                Assert.True(name.FontSizeUsed >= MapCastleTemplates.MinNameFontSize, $"{name.Text} is set below the smallest size");
                // Half a unit of slack absorbs rounding in the measured text width.
                Assert.True(name.TextBounds.X <= name.RectTransform.Rect.Width + 0.5f, $"{name.Text} runs past its plate");
            }
        }
    }

    [Fact]
    public void The_first_island_hints_keep_clear_of_every_castle_and_name_but_their_own_castle()
    {
        var visual = ShippedIslands()[0];
        var castles = visual.castles.castles.Select(c => (castle: c, footprint: Footprint(c))).ToList();
        var first = visual.island!.GetOpponentByIndex(0)!;
        var hints = new[]
        {
            (anchor: visual.castles.playerCastle!, plate: MapSceneLayout.BuildPointerPlate),
            (anchor: castles.Single(c => c.castle is MapCastleOpponent { opponent: var o } && o == first).castle, plate: MapSceneLayout.AttackPointerPlate),
        };
        foreach (var (anchor, plateRect) in hints)
        {
            // A castle's local position is relative to the same parent that Footprint converts
            // into, so the hint and the footprints can be compared directly.
            var hint = new Rect(anchor.Transform.LocalPosition + plateRect.Min, plateRect.Size);
            foreach (var (castle, (picture, plate)) in castles)
            {
                if (castle != anchor) Assert.False(Overlap(hint, picture), $"the hint under {anchor.GameObject.Name} covers {castle.GameObject.Name}");
                // Not even the own castle's name: "Tap here to attack" once hid the name it pointed at.
                if (plate is { } p) Assert.False(Overlap(hint, p), $"the hint under {anchor.GameObject.Name} covers the name of {castle.GameObject.Name}");
            }
        }
    }
}
