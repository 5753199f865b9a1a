using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Battle;

namespace Game.Tests.Battle.View;

public sealed class BattleCameraTests : IDisposable
{
    private readonly GameObject m_root = new("Rig");

    public void Dispose() => GameObject.DestroyImmediate(m_root);

    private (CameraAnchorsGroupOffset anchors, CameraTargetGroup group) Anchors(Vector2 min, Vector2 max)
    {
        var group = m_root.AddComponent<CameraTargetGroup>();
        var anchors = m_root.AddComponent<CameraAnchorsGroupOffset>();
        var a = new GameObject("Min", m_root.Transform);
        a.Transform.Position = min;
        var b = new GameObject("Max", m_root.Transform);
        b.Transform.Position = max;
        anchors.targetGroup = group;
        anchors.defaultRectMin = a.Transform;
        anchors.defaultRectMax = b.Transform;
        anchors.leftAnchorAdditionalOffset = 0.5f;
        anchors.rightAnchorAdditionalOffset = 0.25f;
        return (anchors, group);
    }

    [Theory]
    // A rectangle inside the set frame moves the anchors by the side offsets only.
    [InlineData(-2f, 0f, 2f, 5f, -6.5f, -5f, 6.25f, 15f)]
    // A wider, taller one widens them to its edges, then by the offsets.
    [InlineData(-20f, -8f, 18f, 25f, -20.5f, -8f, 18.25f, 25f)]
    // Wider on one side only.
    [InlineData(-3f, -1f, 9f, 10f, -6.5f, -5f, 9.25f, 15f)]
    public void The_default_rect_widens_the_anchors_and_never_shrinks_them(float x0, float y0, float x1, float y1,
        float minX, float minY, float maxX, float maxY)
    {
        var (anchors, group) = Anchors(new Vector2(-6, -5), new Vector2(6, 15));
        anchors.ApplyDefaultRect(Rect.MinMaxRect(x0, y0, x1, y1));
        Assert.Equal(new Vector2(minX, minY), anchors.defaultRectMin!.Position);
        Assert.Equal(new Vector2(maxX, maxY), anchors.defaultRectMax!.Position);
        Assert.Equal(2, group.Targets.Count);
        Assert.All(group.Targets, t => Assert.Equal(CameraAnchorsGroupOffset.AnchorRadius, t.Radius));
        Assert.False(group.IsEmpty);
    }

    [Fact]
    public void Members_join_with_the_radius_and_clearing_removes_every_one()
    {
        var (anchors, group) = Anchors(Vector2.Zero, Vector2.One);
        anchors.fixedRadius = 1.5f;
        anchors.animatedRadius = 0.5f;
        var a = new GameObject("A", m_root.Transform).Transform;
        var b = new GameObject("B", m_root.Transform).Transform;
        anchors.Add(a);
        anchors.Add(b);
        Assert.All(group.Targets, t => Assert.Equal(2f, t.Radius));
        anchors.Remove(a);
        Assert.Equal(b, Assert.Single(group.Targets).Object);
        anchors.Add(a);
        anchors.Clear();
        Assert.Empty(group.Targets);
    }

    [Fact]
    public void The_camera_follows_units_the_fight_makes_drops_the_lost_ones_even_without_a_shake_and_frames_from_its_anchors()
    {
        using var world = new ViewWorld();
        var camera = new GameObject("Camera", m_root.Transform).AddComponent<Engine.Rendering.Camera>();
        var controller = BattleCameraRig.Build(camera, m_root.Transform);
        controller.shakeByKingMurder = false;
        controller.Init(world.battle.data.gameplayEventBus, world.view);
        var group = controller.GameObject.GetComponent<CameraTargetGroup>()!;
        var king = Game.Tests.Simulation.UnitsTests.AddKing(world.battle, Gameplay.Blueprints.PlayerId.Player, new Vector2(0, 5));
        Assert.True(group.FindMember(king.Transform) >= 0);
        king.MarkDestroyed();
        world.battle.Step();
        Assert.True(group.FindMember(king.Transform) < 0);

        controller.ApplyDefaultRect();
        var anchors = group.Targets.Select(t => t.Object!.GameObject.Name).ToArray();
        Assert.Equal(new[] { "DefaultRectMin", "DefaultRectMax" }, anchors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(10f)]
    [InlineData(30f)]
    public void The_middle_offset_places_the_group_in_the_middle_whatever_its_height(float height) =>
        Assert.Equal(0.5f, CameraAnchorsGroupAlignment.ScreenPosition(height, 10f, 0f, -10f, 110f, 0.5f), 5);

    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(1f, 0.25f)]
    [InlineData(-1f, 0.75f)]
    [InlineData(2f, 0.25f)]
    public void The_offset_blends_from_the_empty_share_to_its_complement_and_is_clamped(float offset, float expected)
    {
        // With a 60 degree view from depth 10 the span is 4 x 10 x tan 30; a group a quarter of it leaves r = 0.75.
        float span = 40f * MathF.Tan(MathF.PI / 6f);
        Assert.Equal(expected, CameraAnchorsGroupAlignment.ScreenPosition(span * 0.25f, 10f, 0f, -10f, 60f, offset), 3);
    }

    [Fact]
    public void A_group_taller_than_the_span_sits_at_zero_and_depth_shrinks_its_height()
    {
        Assert.Equal(0f, CameraAnchorsGroupAlignment.ScreenPosition(100f, 10f, 0f, -10f, 60f, 0.3f));
        float span = 40f * MathF.Tan(MathF.PI / 6f);
        // Half the depth extent in front of the centre halves the measured height: r goes from 0.5 to 0.75.
        Assert.Equal(0.75f, CameraAnchorsGroupAlignment.ScreenPosition(span * 0.5f, 10f, 5f, -10f, 60f, 0f), 3);
    }
    [Theory]
    // Two castles of the starting size, and two wide ones that make the camera draw back.
    [InlineData(6f, 7f)]
    [InlineData(10f, 9f)]
    public void Upright_the_shipped_castles_fill_the_width_and_stand_low_clear_of_the_bottom_buttons(float width, float height)
    {
        var fight = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GameConfiguration", "GameConfig.json")))!["fight"]![0]!;
        float gap = fight["staticDistanceBetweenCastles"]!.GetValue<float>();
        Screen.SetResolution(Screen.DefaultWidth, Screen.DefaultHeight);
        using var loop = new Engine.Loop.GameLoop();
        // Made under this loop, so the brain finds the rig's virtual camera.
        var root = new GameObject("Battle");
        var camera = BattleSceneCamera.Create();
        camera.Transform.SetParent(root.Transform);
        var controller = BattleCameraRig.Build(camera, root.Transform);
        var castles = Rect.MinMaxRect(-width - gap / 2f, 0f, width + gap / 2f, height);
        controller.anchorsGroup!.ApplyDefaultRect(castles);
        for (int i = 0; i < 180; i++) loop.Frame(1f / 60f);

        var left = camera.WorldToViewportPoint(new Vector3(castles.XMin, 0f, 0f));
        var right = camera.WorldToViewportPoint(new Vector3(castles.XMax, castles.YMax, 0f));
        // Small margins at the sides: the castles take the width, not a strip in the middle of it.
        Assert.InRange(left.X, 0.005f, 0.06f);
        Assert.InRange(right.X, 0.94f, 0.995f);
        // And the field between them is short enough that a castle of the starting size is over a quarter of the width.
        float share = camera.WorldToViewportPoint(new Vector3(-gap / 2f, 0f, 0f)).X - left.X;
        Assert.True(share > 0.28f, $"a castle {share:0.00} of the width");
        // The ground low, in the bottom quarter, yet above the give-up button (its top 150 px up).
        Assert.InRange(left.Y, 150f / Screen.DefaultHeight, 0.25f);
        // The tops under the plates and the charge bar (190 px down).
        Assert.True(right.Y < 1f - 190f / Screen.DefaultHeight, $"the castles' tops at {right.Y}");
        GameObject.DestroyImmediate(root);
    }

    [Theory]
    // A piece of the player's castle slid far out to the left; one of the enemy's thrown high and wide.
    [InlineData(-17f, 1f)]
    [InlineData(14f, 16f)]
    public void Living_parts_far_from_where_the_castles_stood_stay_in_the_frame(float x, float y)
    {
        Screen.SetResolution(Screen.DefaultWidth, Screen.DefaultHeight);
        using var world = new ViewWorld();
        var loop = world.battle.loop;
        var root = new GameObject("Battle");
        var camera = BattleSceneCamera.Create();
        camera.Transform.SetParent(root.Transform);
        var controller = BattleCameraRig.Build(camera, root.Transform);
        controller.Init(world.battle.data.gameplayEventBus, world.view);
        var parts = new[] { world.AddPart(new Vector2(-7f, 1f), Gameplay.Blueprints.PlayerId.Player), world.AddPart(new Vector2(7f, 1f), Gameplay.Blueprints.PlayerId.Opponent) };
        world.Frame();
        controller.ApplyDefaultRect();
        parts[x < 0f ? 0 : 1].position = new Vector2(x, y);
        for (int i = 0; i < 180; i++)
        {
            world.Frame();
            loop.Frame(1f / 60f);
        }
        foreach (var part in parts)
        {
            var box = world.view.partsView!.boundEntities.Find(part)!.aabb!.Value;
            foreach (var corner in new[] { box.Min, box.Max })
            {
                var viewport = camera.WorldToViewportPoint(new Vector3(corner, 0f));
                Assert.InRange(viewport.X, 0f, 1f);
                Assert.InRange(viewport.Y, 0f, 1f);
            }
        }
        GameObject.DestroyImmediate(root);
    }
}
