/*
 * Tests the containers that rewards come in, read from JSON as the game's data is. Each is turned
 * into a view, whose single picture changes with its opened flag, and into the rewards screen's
 * box, which holds the closed and open pictures as two children. Both have to agree on which
 * pictures they show.
 */
using Engine.Loop;
using Engine.Serialization;
using Engine.UI;
using Rewards;

namespace Game.Tests.Economy;

public sealed class VisualRewardContainersTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// Builds the container through deserialization, so its private serialized fields can be set
    /// and an omitted field keeps its default.
    /// </summary>
    private static VisualRewardContainer Container(string json) => Json.Deserialize<VisualRewardContainer>(json)!;

    [Fact]
    public void A_container_without_a_shadow_reads_none_and_ignores_a_write()
    {
        var bare = Container("""{ "m_id": "Bare", "m_thumbnail": "WoodenBox", "m_hasShadow": false }""").Instantiate(null);
        Assert.False(bare.hasShadow);
        // Without a shadow object there is nothing to switch on, so the write is dropped and the
        // getter still reads false.
        bare.hasShadow = true;
        Assert.False(bare.hasShadow);

        var shaded = Container("""{ "m_id": "Shaded", "m_thumbnail": "WoodenBox", "m_hasShadow": true }""").Instantiate(null);
        Assert.True(shaded.hasShadow);
        shaded.hasShadow = false;
        Assert.False(shaded.hasShadow);
    }

    [Theory]
    [InlineData("WoodenBoxOpen", "WoodenBoxOpen")]
    // The data names the open picture; it need not be the closed one's name with "Open".
    [InlineData("GoldenBoxOpen", "GoldenBoxOpen")]
    // A container that looks the same open keeps its picture, whatever pictures the art has.
    [InlineData("", "WoodenBox")]
    public void Opening_shows_the_open_picture_the_data_names_on_the_view_and_on_the_rewards_screen_box(string openPicture, string shown)
    {
        // With two dollar signs only double braces insert a value, so the single braces remain
        // plain JSON.
        var container = Container($$"""{ "m_id": "Box", "m_thumbnail": "WoodenBox", "m_openPicture": "{{openPicture}}" }""");
        var view = container.Instantiate(UIObjects.Create("Place", null).Transform);
        Assert.Equal("WoodenBox", view.picture!.Sprite!.Name);

        view.opened = true;
        Assert.Equal(shown, view.picture.Sprite!.Name);
        // Closing again must restore the first picture, so opening may not overwrite the closed
        // one.
        view.opened = false;
        Assert.Equal("WoodenBox", view.picture.Sprite!.Name);

        // The box does not swap one picture: both children exist from the start, so each can be
        // checked without opening it.
        var box = RewardsScreenTemplates.BuildContainerVisual(container, UIObjects.Create("GachaBoxPlace", null).Transform);
        Assert.Equal("WoodenBox", box.Transform.Find("Closed")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(shown, box.Transform.Find("Opened")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_container_that_names_no_picture_shows_the_plain_chest_on_the_view_and_on_the_rewards_screen_box()
    {
        // Neither a thumbnail nor an open picture is given, so both states fall back to the same
        // plain chest.
        var container = Container("""{ "m_id": "Blank" }""");
        var view = container.Instantiate(UIObjects.Create("Place", null).Transform);
        Assert.Equal("Chest", view.picture!.Sprite!.Name);
        view.opened = true;
        Assert.Equal("Chest", view.picture.Sprite!.Name);

        var box = RewardsScreenTemplates.BuildContainerVisual(container, UIObjects.Create("GachaBoxPlace", null).Transform);
        Assert.Equal("Chest", box.Transform.Find("Closed")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Chest", box.Transform.Find("Opened")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        // A null argument gets the same fallback instead of throwing.
        Assert.Equal("Chest", VisualRewardContainer.ClosedPicture(null));
    }
}
