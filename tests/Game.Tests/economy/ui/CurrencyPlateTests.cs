/*
 * Checks that the amount label of a currency plate shows the same text as the shared number
 * formatter.
 */
using Currencies;
using Currencies.UI;
using Engine.Objects;
using Engine.UI;
using TextUtils;

namespace Game.Tests.Economy.UI;

public sealed class CurrencyPlateTests
{
    // A balance reads the same on every plate: whole digits, shortened past four of them.
    [Theory]
    [InlineData(2230, "2230")]
    [InlineData(9999, "9999")]
    [InlineData(12_500, "13K")]
    [InlineData(1_250_000, "1.25M")]
    public void A_plate_writes_its_balance_as_the_hud_does(int balance, string expected)
    {
        var root = new GameObject("root");
        try
        {
            var plate = CurrencyPlate.Create(root.Transform, Currency.Soft, balance);
            var amount = plate.GameObject.GetComponentsInChildren<TextLabel>().Single(t => t.GameObject.Name == "Amount");
            // The literal pins the text itself, the formatter call below pins agreement: 12,500 is
            // 12.5 thousand and reads "13K".
            Assert.Equal(expected, amount.Text);
            Assert.Equal(NumbersFormatter.ToKMB(balance), amount.Text);
        }
        finally
        {
            // Runs even when an assertion fails, so no root object outlives its case.
            GameObject.DestroyImmediate(root);
        }
    }
}
