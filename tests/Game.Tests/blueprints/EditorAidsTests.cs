/*
 * Checks two editor drawing aids: the icon names chosen for anchor gizmos, and the debug mesh that
 * previews a blueprint part. The preview tests change a part's shape and read the mesh's version
 * counter and bounds to see whether a rebuild happened. Colours come from the part's material when
 * a materials manager is passed, and are plain cyan when it is null.
 */
using Engine.Loop;
using Engine.Rendering;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Shapes;

namespace Game.Tests.Blueprints;

public class EditorAidsTests
{
    /// <summary>
    /// Rotations 0 to 3 pick right, bottom, left and top. Values outside that range do not wrap: 5
    /// gives the right icon, not the bottom one that 5 mod 4 would give.
    /// </summary>
    [Theory]
    [InlineData(0, "AnchorRight.png")]
    [InlineData(1, "AnchorBottom.png")]
    [InlineData(2, "AnchorLeft.png")]
    [InlineData(3, "AnchorTop.png")]
    [InlineData(5, "AnchorRight.png")]
    [InlineData(-1, "AnchorRight.png")]
    public void Anchor_marks_follow_the_quarter_turn(int rotation, string icon)
    {
        Assert.Equal(icon, GizmoIcons.GetAnchor(rotation).Get(false));
        Assert.Equal(icon.Replace(".png", "Selected.png"), GizmoIcons.GetAnchor(rotation).Get(true));
        // An icon built from a single name has no selected variant, so it returns the same file
        // either way.
        Assert.Equal("Point.png", new GizmoIcons.Icon("Point.png").Get(true));
        Color32 selected = GizmoIcons.SelectedColor;
        Assert.Equal((0, 199, 211, 255), (selected.r, selected.g, selected.b, selected.a));
    }

    private static Shape Square(float size) => Shape.CreateFromRect(new Rect(0, 0, size, size));

    [Fact]
    public void The_preview_follows_shape_changes_while_enabled_and_only_once_per_change()
    {
        using var loop = new GameLoop();
        var part = new BlueprintPart(Square(1), "Stone");
        var preview = BlueprintPartDebugRenderer.Create(part, null);
        var mesh = preview.mesh!;
        Assert.Equal(BlueprintPartDebugRenderer.ObjectName, preview.GameObject.Name);
        Assert.True(mesh.VertexCount >= 3);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color32(0, 255, 255, 255), c));

        int before = mesh.Version;
        part.shape = Square(2);
        // One rebuild may raise the version by more than one, so the step is measured here and
        // compared again after re-enabling. A handler subscribed twice would double it.
        int perRebuild = mesh.Version - before;
        Assert.True(perRebuild > 0);
        Assert.Equal(2f, mesh.Bounds.Size.X, 3);

        preview.Enabled = false;
        before = mesh.Version;
        part.shape = Square(3);
        Assert.Equal(before, mesh.Version);

        // Enabling must catch up with the size 3 shape that was set while the preview ignored
        // changes.
        preview.Enabled = true;
        Assert.Equal(3f, mesh.Bounds.Size.X, 3);
        before = mesh.Version;
        part.shape = Square(4);
        Assert.Equal(perRebuild, mesh.Version - before);
    }

    [Fact]
    public void A_part_without_a_material_is_drawn_in_the_invalid_materials_colour()
    {
        using var world = new BlocksWorld();
        var materials = world.managers.partMaterials;
        var preview = BlueprintPartDebugRenderer.Create(new BlueprintPart(Square(1), ""), materials);
        Color32 expected = materials.invalidMaterial.editorColor;
        Assert.All(preview.mesh!.Colors, c => Assert.Equal(expected, c));
        Assert.Same(materials.editorMaterial, preview.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
