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
        Assert.True(loop.RunUntil(() => (card = LoadedScenes.Find<HudShowcase>()?
            .GameObject.Scene?.FindAll<RectTransform>().FirstOrDefault(r => r.GameObject.Name == "BlockCard")?.Transform) != null, 2000));
        loop.RunFrames(30);
        var rect = card!.GameObject.RectTransform().Rect;
        // The paper plate's own border is drawn this far in from its edge.
        const float border = 16f;
        foreach (var child in card.Children)
        {
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.RectTransform() is not { } rt) continue;
            var world = rt.WorldRect;
            var min = card.InverseTransformPoint(world.Min);
            var max = card.InverseTransformPoint(world.Max);
            string name = child.GameObject.Name;
            Assert.True(min.X >= rect.XMin + border && max.X <= rect.XMax - border, $"{name} runs over the card's side: {min.X}..{max.X} in {rect.XMin}..{rect.XMax}");
            Assert.True(min.Y >= rect.YMin + border && max.Y <= rect.YMax - border, $"{name} runs over the card's top or bottom: {min.Y}..{max.Y} in {rect.YMin}..{rect.YMax}");
        }
    }
}
