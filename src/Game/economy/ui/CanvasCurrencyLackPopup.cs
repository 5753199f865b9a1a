using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Currencies;

// Stand-in: the text popup of the popup system (with its HUD settings) replaces this canvas of its own.
/// <summary>
/// The not-enough-currency popup drawn on a canvas of its own above everything: a dimmed screen,
/// the currency plates the content asks for, a paper panel with the title, the message, the one
/// button and a close button.
/// </summary>
public sealed class CanvasCurrencyLackPopup : ICurrencyLackPopup
{
    private GameObject? m_open;
    private Button? m_button;
    private Button? m_close;

    /// <summary>Whether a popup is showing now.</summary>
    public bool isOpen => m_open != null && !m_open.IsDestroyed;

    /// <summary>The popup's root while it shows.</summary>
    public GameObject? root => isOpen ? m_open : null;

    public Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content)
    {
        var answer = new TaskCompletionSource<CurrencyLackChoice>();
        var canvasObject = new GameObject("CurrencyLackPopup") { Layer = 5 };
        m_open = canvasObject;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 500;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();

        void Answer(CurrencyLackChoice choice)
        {
            if (!answer.TrySetResult(choice)) return;
            GameObject.Destroy(canvasObject);
        }

        // The dimmed screen takes the presses behind the popup; it does not close it.
        var dim = Box("Dim", root.Transform, Ink.WithAlpha(0.55f));
        dim.RectTransform.Stretch();

        var currencies = ManagersLocator.Get<CurrencyManager>();
        foreach (var currency in content.shownCurrencies)
            Currencies.UI.CurrencyPlate.CreateInHud(root.Transform, currency, currencies.GetCurrency(currency));

        var panel = PopupPanel(root.Transform, new Vector2(620, 420), Localization.GetText(content.title), Format(content.message, content.messageArgument));
        var button = m_button = WoodenButton("Button", panel.Transform, Format(content.button, content.buttonArgument), Grass, () => Answer(CurrencyLackChoice.Button), 36);
        Place(button.RectTransform(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(380, 96));

        var close = m_close = WoodenButton("Close", panel.Transform, "X", Red, () => Answer(CurrencyLackChoice.Close), 40);
        Place(close.RectTransform(), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-18, -18), new Vector2(76, 76));
        return answer.Task;
    }

    /// <summary>Presses the popup's button or its close button, as the player would.</summary>
    public void Press(CurrencyLackChoice choice)
    {
        if (!isOpen) return;
        (choice == CurrencyLackChoice.Button ? m_button : m_close)?.OnClick.Invoke();
    }

    private static string Format(LocalizationKey key, string argument) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(key), argument.Trim());
}
