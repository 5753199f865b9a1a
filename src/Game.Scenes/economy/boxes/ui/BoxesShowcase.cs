using System.Globalization;
using System.Numerics;
using Analytics;
using Currencies;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.Scenes;
using Missions.UI;
using Progress;
using UIComponents;
using VEventManager;
using static Currencies.UI.EconomyWidgets;

namespace Boxes.UI;

/// <summary>
/// The start screen's boxes on a developer screen: the row of slots, the crown hunt's entry and a
/// button that wins a quick fight (its box counter, its star-badge streak and its opponent's
/// kings). The player is first brought to the stage where boxes and the crown hunt are open.
/// </summary>
public sealed class BoxesShowcase : Component
{
    public const string SceneName = "BoxesShowcase";
    private const int LogLines = 3;
    private const int KingsPerWin = 2;

    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    private readonly List<string> m_log = new();
    private RectTransform m_root = null!;
    private TextLabel m_balance = null!;
    private TextLabel m_wins = null!;
    private TextLabel m_logText = null!;
    private QuickFightModeManager? m_quickFight;
    private bool m_built;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>The screen the boxes' popups open over.</summary>
    public RectTransform root => m_root;

    public static BoxesShowcase Build()
    {
        var root = UIComponents.ScreenKit.Create();
        // The rewards screen is a canvas of the game like any other and comes above this one.
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var showcase = root.GameObject.AddComponent<BoxesShowcase>();
        showcase.m_root = root;
        return showcase;
    }

    protected override void Update()
    {
        if (!m_built)
        {
            if (!m_managers.dependencies.isReady) return;
            m_built = true;
            OpenFeatures();
            BuildScreen();
        }
        m_balance.Text = string.Format(CultureInfo.InvariantCulture, "<sprite name=Rune> {0}", m_managers.currencies.GetCurrency(Currency.Hard));
    }

    protected override void OnDestroy() => m_events.Dispose();

    /// <summary>Wins map battles until boxes and the crown hunt are open, as a player reaching them would.</summary>
    private void OpenFeatures()
    {
        var progress = m_managers.progress;
        MapWins.WinUntil(m_managers, () => progress.IsFeatureAvailable(UnlockingFeature.Boxes) && progress.IsFeatureAvailable(UnlockingFeature.CrownHunt), 40, asPlayer: false);
        m_managers.missions.TryInitCrownHunt();
        // Enough Hard to open a box at once or skip its timer.
        if (m_managers.currencies.GetCurrency(Currency.Hard) < 40)
            m_managers.currencies.AddCurrency(Currency.Hard, 60, new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
    }

    private void BuildScreen()
    {
        var title = Label("BoxesTitle", m_root.Transform, 44, TextAnchorUI.MiddleLeft, Cream, bold: true);
        title.Text = "Boxes";
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -24), new Vector2(300, 60));
        var balancePlate = Plate("HardPlate", m_root.Transform);
        Place(balancePlate.RectTransform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -22), new Vector2(200, 70));
        m_balance = Label("HardBalance", balancePlate.Transform, 32, TextAnchorUI.MiddleCenter, Ink, bold: true);
        m_balance.RectTransform.Stretch();

        var crownHunt = CrownHuntButton.Build(m_root.Transform, new Vector2(0, -120));
        crownHunt.onPress = () => CrownHuntPopup.Show(m_root.Transform);

        var row = BoxesVisual.Build(m_root.Transform, box => BoxPopup.Show(m_root.Transform, box));
        Place(row.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(680, 200));

        m_wins = Label("Wins", m_root.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(m_wins.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(672, 40));
        var log = Box("EventLog", m_root.Transform, Ink.WithAlpha(0.35f));
        Place(log.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(672, 104));
        m_logText = Label("Lines", log.Transform, 20, TextAnchorUI.UpperLeft, Cream);
        m_logText.RectTransform.Stretch(20, 8, 20, 8);
        m_logText.Text = "Win quick fights to earn boxes; tap a box to open it";
        WoodenButton("WinFight", m_root.Transform, "Win a quick fight", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 4,
            WinFight, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24));

        m_events.Add<BoxAdded>(e => Write($"A box is earned into slot {e.index + 1}"))
            .Add<BoxStarGained>(_ => Write("A held box gains a star badge"))
            .Add<BoxTimerActivated>(e => Write($"A box timer of {e.durationInSeconds} s starts"))
            .Add<BoxTimerReady>(_ => Write("A box is ready to open"))
            .Add<BoxRemoved>(_ => Write("A box is opened"))
            .Add<Missions.CrownHuntStateChanged>(_ => ShowWins());
        ShowWins();
    }

    /// <summary>A quick-fight win as the battle's end reports it: the mode's counters, then the opponent's kings.</summary>
    public void WinFight()
    {
        m_quickFight ??= new QuickFightModeManager(m_managers, new BattleServices(m_managers));
        bool slot = m_managers.boxes.hasEmptySlot;
        m_quickFight.OnWin();
        EventManager.Instance.Raise(new OpponentKingsKilled(KingsPerWin));
        if (!slot) Write("Every slot is full: the win earns no box");
        ShowWins();
    }

    private void ShowWins()
    {
        if (m_wins == null) return;
        var quickFight = m_quickFight ?? new QuickFightModeManager(m_managers, new BattleServices(m_managers));
        m_wins.Text = string.Format(CultureInfo.InvariantCulture, "Wins toward the next box: {0}/{1}   \u00B7   streak {2}",
            quickFight.boxProgress, quickFight.winsForBox, quickFight.winStreak);
    }

    private void Write(string line)
    {
        m_log.Insert(0, line);
        if (m_log.Count > LogLines) m_log.RemoveAt(m_log.Count - 1);
        if (m_logText != null) m_logText.Text = string.Join("\n", m_log);
    }
}
