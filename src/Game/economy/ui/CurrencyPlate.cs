using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using TextUtils;
using VEventManager;
using static Currencies.UI.EconomyWidgets;

namespace Currencies.UI;

/// <summary>A HUD plate: a currency's icon and the player's balance, following every change.</summary>
public sealed class CurrencyPlate : Component
{
    private readonly EventListenerToken m_events = new();
    private TextLabel? m_amount;

    public Currency currency { get; private set; }

    /// <summary>The balance shown.</summary>
    public int shown { get; private set; }

    public static CurrencyPlate Create(Transform parent, Currency currency, int balance)
    {
        var plate = Plate("Plate " + currency, parent);
        var component = plate.GameObject.AddComponent<CurrencyPlate>();
        component.currency = currency;
        var icon = Icon("Icon", plate.Transform, IconOf(currency));
        Place(icon.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(58, 58));
        component.m_amount = Label("Amount", plate.Transform, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        component.m_amount.RectTransform.Stretch(66, 4, 12, 4);
        component.m_amount.EnableAutoSizing = true;
        component.m_amount.FontSizeMin = 18;
        component.m_amount.FontSizeMax = 34;
        component.Show(balance);
        component.m_events.Add<CurrencyChanged>(e =>
        {
            if (e.currency == component.currency) component.Show(e.value);
        });
        return component;
    }

    /// <summary>A plate in the currency's own place on the HUD bar at the top of a 720-wide canvas: coins, runes, hammers from left to right.</summary>
    public static CurrencyPlate CreateInHud(Transform canvasRoot, Currency currency, int balance)
    {
        var plate = Create(canvasRoot, currency, balance);
        Place(plate.RectTransform(), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(((int)currency - 1) * 224, -24), new Vector2(208, 80));
        return plate;
    }

    private void Show(int value)
    {
        shown = value;
        // The HUD's own rule, so a balance reads the same on every plate that shows it.
        if (m_amount != null) m_amount.Text = NumbersFormatter.ToKMB(value);
    }

    protected override void OnDestroy() => m_events.Dispose();
}
