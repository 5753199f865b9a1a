/*
 * Loads the HUD showcase and checks that the contents of its plates keep clear of the drawn paper
 * border. Both tests wait for the scene, run some frames, then convert world corners into the
 * plate's local space and compare them with its rect less the border. The text test also compares
 * the rendered text with its label's box, since a box can fit the plate while its text spills out.
 */
using Components;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using UIShowcases;

namespace Game.Desktop.Tests.Showcases;

public sealed class HudShowcaseTests
{
    [Fact]
    public void Everything_on_the_block_card_stays_inside_its_paper_border()
    {
        using var loop = DesktopProgram.CreateLoop(HudShowcase.SceneName);
        Transform? card = null;
        // The chain gives null while the showcase, its scene or the card is missing, so the wait
        // ends once the card itself is found.
        Assert.True(loop.RunUntil(() => (card = LoadedScenes.Find<HudShowcase>()?
            .GameObject.Scene?.FindAll<RectTransform>().FirstOrDefault(r => r.GameObject.Name == "BlockCard")?.Transform) != null, 2000));
        loop.RunFrames(30);
        var rect = card!.GameObject.RectTransform().Rect;
        // The paper plate's own border is drawn this far in from its edge.
        const float border = 16f;
        foreach (var child in card.Children)
        {
            // Hidden children take no room on the card, and those without a RectTransform have no
            // rect to measure. Deeper descendants are not visited.
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.RectTransform() is not { } rt) continue;
            var world = rt.WorldRect;
            // Corners go from world to card space so that they share units with the card's rect,
            // whatever the card's position or scale.
            var min = card.InverseTransformPoint(world.Min);
            var max = card.InverseTransformPoint(world.Max);
            string name = child.GameObject.Name;
            // With a card from -150 to 150, a child may reach from -134 to 134.
            Assert.True(min.X >= rect.XMin + border && max.X <= rect.XMax - border, $"{name} runs over the card's side: {min.X}..{max.X} in {rect.XMin}..{rect.XMax}");
            Assert.True(min.Y >= rect.YMin + border && max.Y <= rect.YMax - border, $"{name} runs over the card's top or bottom: {min.Y}..{max.Y} in {rect.YMin}..{rect.YMax}");
        }
    }

    [Fact]
    public void The_lives_and_the_notification_texts_fit_inside_their_plates_border()
    {
        using var loop = DesktopProgram.CreateLoop(HudShowcase.SceneName);
        HudShowcase? showcase = null;
        Assert.True(loop.RunUntil(() => (showcase = LoadedScenes.Find<HudShowcase>()) != null, 2000));
        loop.RunFrames(60);
        var plates = showcase!.GameObject.Scene!.FindAll<RectTransform>();
        // GetComponent gives null for plates without a Warning, hence the filter; First throws if
        // none is left.
        var warning = plates.Select(r => r.GameObject.GetComponent<Warning>()).First(w => w != null)!;
        // The text is set before measuring, so the plate is checked with a sentence in it.
        warning.Show("A new block is waiting in the workshop!");
        loop.RunFrames(2);
        const float border = 16f;
        foreach (var name in new[] { "Lives", "Warning" })
        {
            var plate = plates.First(r => r.GameObject.Name == name);
            var rect = plate.Rect;
            foreach (var label in plate.GameObject.GetComponentsInChildren<TextLabel>())
            {
                // Rebuilds the text first, so that TextBounds describes the current text and not
                // an earlier layout.
                label.ForceMeshUpdate();
                var box = label.RectTransform;
                var min = plate.Transform.InverseTransformPoint(box.WorldRect.Min);
                var max = plate.Transform.InverseTransformPoint(box.WorldRect.Max);
                string what = $"'{label.Text}' on the {name} plate";
                // The text against its own box, in the label's units with half a unit of slack.
                // This applies to labels on icons as well, since it comes before they are skipped.
                Assert.True(label.TextBounds.X <= box.Rect.Width + 0.5f && label.TextBounds.Y <= box.Rect.Height + 0.5f,
                    $"{what} takes {label.TextBounds} in a box of {box.Rect.Size}");
                // A count written on an icon (the heart's lives) keeps to its icon, not to the plate's border.
                if (label.Transform.Parent != plate.Transform) continue;
                // The box against the plate's border; the 0.01 absorbs rounding from the trip
                // through world space.
                Assert.True(min.X >= rect.XMin + border - 0.01f && max.X <= rect.XMax - border + 0.01f, $"{what} runs over the side: {min.X}..{max.X} in {rect.XMin}..{rect.XMax}");
                Assert.True(min.Y >= rect.YMin + border - 0.01f && max.Y <= rect.YMax - border + 0.01f, $"{what} runs over the top or bottom: {min.Y}..{max.Y} in {rect.YMin}..{rect.YMax}");
            }
        }
    }
}
