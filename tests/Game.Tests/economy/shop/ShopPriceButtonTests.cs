/*
 * Puts a ShopPriceButton through its discounted, free, plain and unavailable states and reads back
 * the texts it shows. Each test gets its own PopupsWorld, which is disposed after it, and builds a
 * button under a new root object.
 */
using Currencies;
using Engine.Objects;
using Game.Tests.UI.Popups;
using Shop;

namespace Game.Tests.Economy.Shop;

public sealed class ShopPriceButtonTests : IDisposable
{
    private readonly PopupsWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static ShopPriceButton Button()
    {
        var root = new GameObject("Plate");
        root.AddComponent<Engine.UI.RectTransform>();
        return ShopPriceButton.Create(root.Transform, 300);
    }

    private static Rewards.Price Soft(int amount)
    {
        var price = new Rewards.Price();
        price.AddCurrency(Currency.Soft, amount);
        return price;
    }

    [Fact]
    public void A_discount_shows_the_price_the_old_price_and_the_percentage()
    {
        var button = Button();
        // The price passed in is the reduced one: 80 is what remains of 100 after 20% off, so the
        // old price reads 100.
        button.SetPrice(Soft(80), 20);
        Assert.True(button.isDiscountShown);
        Assert.EndsWith("80", button.discountText);
        Assert.EndsWith("100", button.oldPriceText);
        Assert.Equal("20% off", button.description);
    }

    [Fact]
    public void No_price_reads_free_and_a_plain_price_has_no_discount()
    {
        var button = Button();
        // With no price the 30% is ignored. The same button is then reused, so each call must
        // replace the state left by the one before.
        button.SetPrice((Rewards.Price?)null, 30);
        Assert.False(button.isDiscountShown);
        Assert.Equal("Free", button.mainText);
        button.SetPrice(Soft(45));
        Assert.False(button.isDiscountShown);
        Assert.EndsWith("45", button.mainText);
        Assert.True(button.interactable);
        button.SetUnavailable();
        Assert.Equal("Not sold here", button.mainText);
        Assert.False(button.interactable);
    }
}
