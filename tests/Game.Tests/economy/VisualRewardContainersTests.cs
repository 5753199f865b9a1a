using Engine.Loop;
using Engine.Serialization;
using Engine.UI;
using Rewards;

namespace Game.Tests.Economy;

public sealed class VisualRewardContainersTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    private static VisualRewardContainer Container(string json) => Json.Deserialize<VisualRewardContainer>(json)!;

    [Fact]
    public void A_container_without_a_shadow_reads_none_and_ignores_a_write()
    {
        var bare = Container("""{ "m_id": "Bare", "m_thumbnail": "WoodenBox", "m_hasShadow": false }""").Instantiate(null);
        Assert.False(bare.hasShadow);
        bare.hasShadow = true;
        Assert.False(bare.hasShadow);

        var shaded = Container("""{ "m_id": "Shaded", "m_thumbnail": "WoodenBox", "m_hasShadow": true }""").Instantiate(null);
        Assert.True(shaded.hasShadow);
        shaded.hasShadow = false;
        Assert.False(shaded.hasShadow);
    }

    [Theory]
    [InlineData("WoodenBoxOpen", "WoodenBoxOpen")]
    // A container that looks the same open keeps its picture.
    [InlineData("", "WoodenBox")]
    public void Opening_shows_the_open_picture_when_there_is_one(string openPicture, string shown)
    {
        var view = Container($$"""{ "m_id": "Box", "m_thumbnail": "WoodenBox", "m_openPicture": "{{openPicture}}" }""").Instantiate(UIObjects.Create("Place", null).Transform);
        Assert.Equal("WoodenBox", view.picture!.Sprite!.Name);

        view.opened = true;
        Assert.Equal(shown, view.picture.Sprite!.Name);
        view.opened = false;
        Assert.Equal("WoodenBox", view.picture.Sprite!.Name);
    }
}
