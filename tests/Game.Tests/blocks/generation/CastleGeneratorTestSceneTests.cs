/*
 * Tests the drawing of a 10 by 10 field as a mesh and the scene that shows castle generation step
 * by step. FieldRenderer is checked directly through its vertex, triangle and colour arrays. The
 * scene tests build CastleGeneratorTest in an InventoryWorld, drive the world's loop frame by
 * frame, and watch the runs counter to learn when a generation has happened. Switches and keys
 * take effect only as frames pass, so each change is followed by frames before its result is read.
 */
using System.Numerics;
using DynamicBlocks.Generation;
using Engine.Loop;
using Engine.Rendering;

namespace Game.Tests.Blocks.Generation;

public class FieldRendererTests
{
    [Fact]
    public void Squares_are_laid_out_row_by_row_and_keep_their_colours_when_resized()
    {
        using var loop = new GameLoop();
        var field = new Engine.Objects.GameObject("Field").AddComponent<FieldRenderer>();
        field.size = new Vector2(2, 4);
        field.Fill((x, y) => new Color(x / 10f, y / 10f, 0f));

        // Each square owns four vertices and a row holds ten squares, so a row spans 40 vertices.
        // This is the first vertex of the square at column 3, row 6.
        int first = 6 * 40 + 3 * 4;
        // The field is centred on its origin. With size (2, 4) a square is 0.2 by 0.4, so the
        // corner lies at -1 + 3 * 0.2 = -0.4 and -2 + 6 * 0.4 = 0.4.
        Assert.Equal(new Vector3(-0.4f, 0.4f, 0f), field.vertices[first], new Vector3Comparer());
        Assert.Equal(new Vector3(-0.2f, 0.8f, 0f), field.vertices[first + 2], new Vector3Comparer());
        Assert.Equal([first, first + 1, first + 2, first, first + 2, first + 3], field.triangles.Skip((6 * 10 + 3) * 6).Take(6));
        Assert.Equal(new Color(0.3f, 0.6f, 0f, 1f), field.colors[first]);

        field.SetColor(0, 0, Color.Red);
        field.SetColor(1, 0, Color.Red);
        // Column 10 and row -1 lie outside the field; these calls must neither throw nor disturb
        // the colours checked below.
        field.SetColor(10, 0, Color.Green);
        field.SetColor(0, -1, Color.Green);
        // Squares whose column and row add up to an even number take alphaGrid as their alpha,
        // here (0, 0) and (1, 1). Odd ones such as (1, 0) and (3, 6) keep the alpha they were
        // given.
        Assert.Equal(Color.Red.WithAlpha(field.alphaGrid), field.colors[0]);
        Assert.Equal(Color.Red, field.colors[4]);
        Assert.Equal(field.alphaGrid, field.colors[1 * 40 + 1 * 4].a);

        // Resizing moves the vertices, here to -0.5 + 0.3 and -0.5 + 0.6, but must leave the
        // colours and the count of 100 * 4 vertices alone.
        field.size = new Vector2(1, 1);
        Assert.Equal(new Vector3(-0.2f, 0.1f, 0f), field.vertices[first], new Vector3Comparer());
        Assert.Equal(new Color(0.3f, 0.6f, 0f, 1f), field.colors[first]);
        Assert.Equal(400, field.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class CastleGeneratorTestSceneTests
{
    [Fact]
    public void Two_switches_in_one_frame_regenerate_once_and_every_placed_block_gets_a_row()
    {
        using var world = new InventoryWorld();
        var test = CastleGeneratorTest.Build();
        // The first run may take several frames to arrive. The limit of 120 turns a scene that
        // does not generate into a failed assertion instead of an endless loop.
        for (int i = 0; i < 120 && test.runs == 0; i++) world.loop.Frame(1f / 60f);
        Assert.Equal(1, test.runs);

        int stage = test.playerStage, seed = test.seed;
        // Both switches are set before the next frame, so the two changes must be served by one
        // run, and the switches must be cleared afterwards.
        test.nextPlayerStage = true;
        test.nextSeed = true;
        world.loop.Frame(1f / 60f);
        world.loop.Frame(1f / 60f);
        Assert.Equal(2, test.runs);
        Assert.Equal((stage + 1, seed + 1), (test.playerStage, test.seed));
        Assert.False(test.nextPlayerStage || test.nextSeed || test.update);

        var placer = test.placer!;
        Assert.True(placer.states.Count >= 2);
        Assert.Equal(placer.placedBlocks.Count, placer.states.Count);
        Assert.Equal(placer.states.Count + 1, test.processParent!.Children.Count);
        var last = placer.states[^1];
        Assert.Equal(placer.placedBlocks[^1].position, last.position);
        Assert.Equal(Gameplay.Blueprints.UnitTypeExtensions.GetUnits().Count, last.unitFields.Count);
        Assert.True(last.forbiddenMask.numberOfSetBits > 0);
    }

    [Fact]
    public void Keys_raise_the_stage_and_the_seeds_previews_picture_blocks_and_castles_and_a_late_stage_keeps_the_view_s_scale()
    {
        using var world = new InventoryWorld();
        var test = CastleGeneratorTest.Build();
        for (int i = 0; i < 120 && test.runs == 0; i++) world.loop.Frame(1f / 60f);
        var camera = Engine.Rendering.Camera.Main!;
        float size = camera.OrthographicSize;

        int stage = test.playerStage, blocksSeed = test.blocksSeed;
        foreach (var key in new[] { CastleGeneratorTest.StageKey, CastleGeneratorTest.BlocksSeedKey })
        {
            // SetKey is followed by BeginFrame so that the input state is current when the loop
            // runs. The key is released and another frame passed before the next key, so each
            // counts as one press and one run, taking the total from one to three.
            Engine.Input.Input.SetKey(key, true);
            Engine.Input.Input.BeginFrame();
            world.loop.Frame(1f / 60f);
            Engine.Input.Input.SetKey(key, false);
            Engine.Input.Input.BeginFrame();
            world.loop.Frame(1f / 60f);
        }
        Assert.Equal((stage + 1, blocksSeed + 1), (test.playerStage, test.blocksSeed));
        Assert.Equal(3, test.runs);

        test.playerStage = 9;
        test.update = true;
        world.loop.Frame(1f / 60f);
        world.loop.Frame(1f / 60f);
        // However many blocks a stage places, the view is as wide as a line of fields: nothing shrinks.
        Assert.Equal(size, camera.OrthographicSize, 3);
        // Blocks and castles are pictured by the preview world, units and all, one picture per placed block.
        var states = test.placer!.states;
        var blocks = test.processParent!.GameObject.GetComponentsInChildren<GameplayToUi.GameplayToUiBlock>();
        var castles = test.processParent.GameObject.GetComponentsInChildren<GameplayToUi.GameplayToUiCastle>();
        Assert.Equal(states.Count, blocks.Count);
        Assert.Equal(states.Count, castles.Count);
        Assert.All(blocks, b => Assert.NotNull(b.blueprint));
        // The last castle picture is inspected because it shows the most complete layout: it must
        // hold a king and at least one unit of another type.
        var units = castles[^1].blueprint!;
        Assert.NotEmpty(units.GetUnits(Gameplay.Blueprints.UnitType.King) ?? []);
        Assert.Contains(Gameplay.Blueprints.UnitTypeExtensions.GetUnits(), type => type != Gameplay.Blueprints.UnitType.King
            && (units.GetUnits(type)?.Any() ?? false));
        Assert.Empty(test.processParent.GameObject.GetComponentsInChildren<SpriteRenderer>());
    }
}
