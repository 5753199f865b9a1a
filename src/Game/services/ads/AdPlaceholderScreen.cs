using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;
using VModules.Ads;
using static Currencies.UI.EconomyWidgets;

namespace Ads;

/// <summary>
/// The simulated ad drawn in our own window: the whole screen dimmed under a paper card that says
/// there is no ad network here, a countdown to the end of the "video", and a close button. The end
/// of the countdown counts as watched; the close button before it does not.
/// </summary>
public sealed class AdPlaceholderScreen : Component, ISimulatedAdScreen
{
    public const string ObjectName = "AdPlaceholder";

    private Action<bool>? m_finished;
    private float m_secondsLeft;
    private TextLabel m_countdown = null!;
    private TextLabel m_kind = null!;
    private GameObject m_root = null!;

    /// <summary>Builds a screen for each show, kept across scenes until the show ends.</summary>
    public sealed class Presenter : ISimulatedAdScreen
    {
        private AdPlaceholderScreen? m_screen;

        public void Show(string kind, float countdownSeconds, Action<bool> finished)
        {
            // A show over a show ends the first one as closed early.
            if (m_screen is { IsDestroyed: false } previous) previous.Finish(false);
            m_screen = Build();
            m_screen.Show(kind, countdownSeconds, finished);
        }
    }

    public bool isShowing => m_finished != null;
    public float secondsLeft => m_secondsLeft;

    public static AdPlaceholderScreen Build()
    {
        var go = new GameObject(ObjectName) { Layer = 5 };
        GameObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        // Above everything the game draws, the loading overlay included: the service's own ad covers the game.
        canvas.SortingOrder = short.MaxValue;
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var screen = go.AddComponent<AdPlaceholderScreen>();
        screen.Layout(go.RectTransform());
        return screen;
    }

    private void Layout(RectTransform root)
    {
        m_root = UIObjects.Create("Content", root.Transform).GameObject;
        m_root.RectTransform().Stretch();
        var dim = Box("Dim", m_root.Transform, new Color(Ink.r, Ink.g, Ink.b, 0.92f));
        dim.RectTransform.Stretch();

        var card = Plate("Card", m_root.Transform);
        Place(card.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 560));
        m_kind = Label("Kind", card.Transform, 46, TextAnchorUI.MiddleCenter, Ink, bold: true);
        Place(m_kind.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(520, 60));
        var message = Label("Message", card.Transform, 32, TextAnchorUI.MiddleCenter, Ink);
        message.Text = "no ad network on this platform";
        message.EnableWordWrapping = true;
        Place(message.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(520, 90));

        var dial = Box("Dial", card.Transform, Hex(0xFFCB3D));
        dial.Sprite = SpriteLibrary.Get("PaperPlate");
        dial.Type = Image.ImageType.Sliced;
        Place(dial.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(200, 200));
        m_countdown = Label("Countdown", dial.Transform, 96, TextAnchorUI.MiddleCenter, Ink, bold: true);
        m_countdown.RectTransform.Stretch();
        var hint = Label("Hint", card.Transform, 26, TextAnchorUI.MiddleCenter, Ink);
        hint.Text = "Watch to the end to earn the reward";
        Place(hint.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 40));

        WoodenButton("AdClose", m_root.Transform, "Close", WoodenButtonFillKey.Red, WoodenButtonSizeKey.Medium, 0,
            () => Finish(false), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200));
        m_root.SetActive(false);
    }

    public void Show(string kind, float countdownSeconds, Action<bool> finished)
    {
        m_finished = finished;
        m_secondsLeft = Math.Max(0, countdownSeconds);
        m_kind.Text = kind;
        Refresh();
        m_root.SetActive(true);
    }

    protected override void Update()
    {
        if (m_finished == null) return;
        // A long hitch (a first atlas load) must not eat the video: one frame counts a third of a second at most.
        m_secondsLeft -= Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        if (m_secondsLeft <= 0)
        {
            Finish(true);
            return;
        }
        Refresh();
    }

    private void Refresh() => m_countdown.Text = Math.Ceiling(m_secondsLeft).ToString(CultureInfo.InvariantCulture);

    /// <summary>Ends the show: watched to the end, or closed early.</summary>
    public void Finish(bool watched)
    {
        var finished = m_finished;
        if (finished == null) return;
        m_finished = null;
        // Gone with its canvas, so nothing of it stays among the screen's canvases; the next show builds it anew.
        GameObject.Destroy(GameObject);
        finished(watched);
    }
}
