/*
 * Lays out a canvas in two steps, then redraws it from the state the managers hold. Build makes
 * the canvas, the camera and the sea, which need no game data; Update waits for the managers and
 * then adds the plates, the buttons and the event listeners once. ConquerNext and LoseBattle
 * change the game through the managers, and Refresh reads the result back, so the screen keeps no
 * progress of its own. Write gathers the buttons' messages and the listeners' lines in one short
 * log, and OnDestroy lets the listeners go.
 */
using System.Globalization;
using System.Numerics;
using Analytics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Lives;
using Progress;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Game.IslandsMap;

/// <summary>
/// The campaign on one developer screen: every island with its nodes coloured by kind (home and
/// conquered land, opponents in reach, opponents further away), its wins and what it unlocks; the
/// player's stage and the features open at it; the lives plate counting down. "Conquer next" beats
/// the next opponent in reach, or claims the island's final reward once all are beaten; "Lose a
/// battle" spends a life as a lost map battle does.
/// </summary>
public sealed class IslandsDebug : Component
{
    public const string SceneName = "IslandsDebug";
    private const int LogLines = 4;

    private static readonly Color s_player = Hex(0x7FCB4A);
    private static readonly Color s_near = Hex(0xF2B632);
    /// <summary>
    /// Also the colour of any node type that is neither Player nor NearOpponent, as the fallback in
    /// DrawNodes.
    /// </summary>
    private static readonly Color s_far = Hex(0x9A93A3);

    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    private readonly List<string> m_log = new();
    private RectTransform m_root = null!;
    /// <summary>
    /// Row i belongs to island i of the managers' list: BuildScreen adds the rows in that order and
    /// Refresh pairs the two by index.
    /// </summary>
    private readonly List<(TextLabel title, TextLabel unlocks, RectTransform nodes)> m_rows = new();
    private TextLabel m_stage = null!;
    private TextLabel m_features = null!;
    private TextLabel m_logText = null!;
    private bool m_built;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static IslandsDebug Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var debug = canvasObject.AddComponent<IslandsDebug>();
        debug.m_root = canvasObject.RectTransform();
        var cameraObject = new GameObject("SeaCamera");
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Hex(0x2FA6D6);
        // Every layer but 5, the layer the canvas is put on, so this camera leaves the canvas to
        // another one.
        camera.CullingMask = ~(1 << 5);
        camera.Depth = 5f;
        // Added before BuildScreen puts anything under the root, so the plates and buttons come
        // after it among the children and are not covered by it.
        var sea = Box("Sea", debug.m_root.Transform, Color.White);
        sea.RectTransform.Stretch();
        var gradient = sea.GameObject.AddComponent<GradientEffect>();
        gradient.From = Hex(0x1F78B0);
        gradient.To = Hex(0x7FDCEB);
        return debug;
    }

    public bool ready => m_built;

    protected override void Update()
    {
        // Until the managers are ready each frame ends here, and so does each frame after the
        // layout is done.
        if (m_built || !m_managers.dependencies.isReady) return;
        // Set before the layout, so a BuildScreen that throws is not run again next frame on top
        // of a half-built screen. It also means ready speaks of the layout having started, not of
        // its success.
        m_built = true;
        BuildScreen();
        m_events.Add<MapOpponentConquered>(_ => Write("MapOpponentConquered"));
        m_events.Add<PlayerStageChanged>(e => Write("PlayerStageChanged " + e.stage.ToString(CultureInfo.InvariantCulture)));
        m_events.Add<FeatureUnlocked>(e => Write("FeatureUnlocked " + e.feature));
        m_events.Add<GameMapFinished>(_ => Write("GameMapFinished"));
        m_events.Add<GameLivesFinished>(e => Write("GameLivesFinished " + e.livesFinishedCountInSession.ToString(CultureInfo.InvariantCulture)));
        // BuildScreen leaves the stage, the headings, the node rows and the feature list empty;
        // this first call fills them.
        Refresh();
    }

    protected override void OnDestroy() => m_events.Dispose();

    private void BuildScreen()
    {
        var title = Label("Title", m_root.Transform, 44, TextAnchorUI.MiddleLeft, Cream, bold: true);
        title.Text = "Islands";
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -20), new Vector2(300, 60));
        m_stage = Label("Stage", m_root.Transform, 28, TextAnchorUI.MiddleLeft, Cream, bold: true);
        Place(m_stage.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -78), new Vector2(420, 40));
        BuildLivesPlate();

        var islands = m_managers.islands.islands.list;
        for (int i = 0; i < islands.Count; i++)
        {
            var plate = Plate("Island" + (i + 1).ToString(CultureInfo.InvariantCulture), m_root.Transform);
            // Plates 142 high at a step of 150 leave gaps of 8. Five rows start at 132, 282, 432,
            // 582 and 732 and end 874 below the top. The feature plate reaches 236 + 150 = 386
            // above the bottom, which is 894 below the top at the reference height of 1280, so a
            // sixth row would run into it.
            Place(plate.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -132 - i * 150), new Vector2(672, 142));
            var heading = Label("Heading", plate.Transform, 28, TextAnchorUI.MiddleLeft, Ink, bold: true);
            Place(heading.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -12), new Vector2(616, 38));
            var nodes = UIObjects.Create("Nodes", plate.Transform);
            Place(nodes, new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -54), new Vector2(616, 40));
            var unlocks = Label("Unlocks", plate.Transform, 18, TextAnchorUI.MiddleLeft, Ink);
            Place(unlocks.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -98), new Vector2(616, 32));
            m_rows.Add((heading, unlocks, nodes));
        }

        var features = Plate("Features", m_root.Transform);
        Place(features.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 236), new Vector2(672, 150));
        m_features = Label("FeatureList", features.Transform, 21, TextAnchorUI.UpperLeft, Ink);
        m_features.RectTransform.Stretch(28, 16, 28, 16);
        m_features.EnableWordWrapping = true;

        var log = Box("EventLog", m_root.Transform, Ink.WithAlpha(0.35f));
        // Ends at 124 + 104 = 228 above the bottom, 8 under the feature plate; moving one of the
        // two means moving the other.
        Place(log.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(672, 104));
        m_logText = Label("Lines", log.Transform, 20, TextAnchorUI.UpperLeft, Cream);
        m_logText.RectTransform.Stretch(20, 8, 20, 8);
        m_logText.EnableWordWrapping = false;
        // Stays until the first Write, which replaces the whole text with the collected lines.
        m_logText.Text = "The events of each step appear here";

        // The two buttons share the bottom centre as anchor but have opposite pivots: this one
        // ends 12 left of the centre and the next starts 12 right of it, whatever their widths.
        WoodenButton("ConquerNext", m_root.Transform, "Conquer next", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 2,
            ConquerNext, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-12, 20));
        WoodenButton("LoseBattle", m_root.Transform, "Lose a battle", WoodenButtonFillKey.Red, WoodenButtonSizeKey.Medium, 2,
            LoseBattle, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(12, 20));
    }

    private LivesPlate? m_livesPlate;

    private void BuildLivesPlate()
    {
        var plate = Plate("LivesPlate", m_root.Transform);
        Place(plate.RectTransform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -22), new Vector2(250, 92));
        var heart = Icon("Heart", plate.Transform, "Life");
        Place(heart.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(62, 62));
        var count = Label("LivesCount", heart.Transform, 30, TextAnchorUI.MiddleCenter, Cream, bold: true);
        count.RectTransform.Stretch();
        var timer = Label("LivesTimer", plate.Transform, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
        // The left inset of 80 clears the heart, which ends at 12 + 62 = 74.
        timer.RectTransform.Stretch(80, 0, 12, 0);
        var lives = m_livesPlate = plate.GameObject.AddComponent<LivesPlate>();
        lives.count = count;
        lives.nextTimer = timer;
        lives.Refresh();
    }

    /// <summary>Beats the next opponent in reach on the current island, or claims its final reward once every opponent is beaten.</summary>
    public void ConquerNext()
    {
        // Null once no island is left to play. One call takes one step: an island with three
        // opponents needs three calls to beat them and a fourth to claim its final reward.
        var island = m_managers.islands.islands.current;
        if (island == null)
        {
            Write("Every island is conquered");
            return;
        }
        if (island.isAllOpponentsConquered)
        {
            // An island without a reward id skips the claim but is still conquered below.
            if (island.finalReward.rewards.rewardId is { } id)
                m_managers.rewards.Claim(m_managers.rewards.GenerateReward(id, new GainMetadata(RewardReason.IslandFinalReward, id, null, null, 0, BoxOpenMethod.Unknown)));
            island.Conquer();
            // Uses the island fetched at the start, so the line names the finished one even if
            // current has moved on by now.
            Write($"Island {island.humanReadableIndex} conquered");
        }
        else
        {
            // Takes the first near node in the topology's order. A missing node and a node without
            // an opponent both give null and end in the message below, with nothing changed and so
            // no redraw.
            var next = island.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent;
            if (next == null)
            {
                Write($"No opponent is in reach on island {island.humanReadableIndex}");
                return;
            }
            // Writes no line here, unlike the other branches; what the log shows of a win comes
            // from the listeners added in Update.
            next.Сonquer();
        }
        Refresh();
    }

    /// <summary>Spends a life as a lost map battle does; on the first island the loss is free.</summary>
    public void LoseBattle()
    {
        bool spent = m_managers.lives.TrySpendLife();
        Write(spent ? "A life is spent" : "No life is spent");
        // A free loss changes no lives, so the plate hears of it only when asked.
        if (!spent) m_livesPlate?.Refresh();
        Refresh();
    }

    private void Refresh()
    {
        var islands = m_managers.islands.islands;
        var progress = m_managers.progress;
        var current = islands.current;
        m_stage.Text = string.Format(CultureInfo.InvariantCulture, "Stage {0}  \u00B7  {1}", progress.playerStage,
            current == null ? "every island conquered" : "island " + current.humanReadableIndex.ToString(CultureInfo.InvariantCulture));
        // The rows are made once while the island list is read anew, so the loop stops at the
        // shorter of the two.
        for (int i = 0; i < m_rows.Count && i < islands.list.Count; i++)
        {
            var island = islands.list[i];
            var (title, unlocks, nodes) = m_rows[i];
            // The order of the tests matters: conquered wins over current, and "final reward
            // waits" marks the state in which the next ConquerNext claims instead of fighting.
            string state = island.isConquered ? "conquered" : island.isCurrent ? (island.isAllOpponentsConquered ? "final reward waits" : "current") : "ahead";
            title.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}   {2}/{3} wins   {4}", island.humanReadableIndex,
                Localization.GetText(new LocalizationKey(island.nameId)), island.winsCount, island.opponentsCount, state);
            unlocks.Text = UnlocksText(island);
            DrawNodes(island, nodes);
        }
        // Goes through the enum itself, so a feature added there shows up without a change here.
        var open = Enum.GetValues<UnlockingFeature>().Select(f => progress.IsFeatureAvailable(f) ? $"<color=#2E7D32><b>{f}</b></color>" : $"<color=#8A7F94>{f}</color>");
        m_features.Text = "<b>Features</b> (open in green)   " + string.Join("   ", open);
    }

    private static string UnlocksText(Island island)
    {
        var unlocks = island.finalReward.unlocks;
        var parts = new List<string>();
        if (unlocks.units.Count > 0) parts.Add(string.Join(", ", unlocks.units));
        if (unlocks.partsProgress is { } progress)
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} tier {1} star {2}", progress.materialId ?? "parts", progress.tier.tier + 1, progress.tier.star + 1));
        var rewards = island.rewards.list.Select(r => r.winsCount.ToString(CultureInfo.InvariantCulture));
        return "Unlocks " + (parts.Count == 0 ? "nothing new" : string.Join(" \u00B7 ", parts)) + "  |  rewards at " + string.Join(", ", rewards) + " wins";
    }

    private static void DrawNodes(Island island, RectTransform row)
    {
        // Refresh redraws the row from scratch. The loop runs over a copy of the children, so
        // destroying them cannot disturb the enumeration.
        foreach (var child in row.Transform.Children.ToList()) GameObject.Destroy(child.GameObject);
        int x = 0;
        foreach (var node in island.topology.validNodes)
        {
            // Home keeps the colour of its type; its wider chip and its caption set it apart.
            var color = node.type switch { AreaType.Player => s_player, AreaType.NearOpponent => s_near, _ => s_far };
            var chip = Box("Node" + node.id.ToString(CultureInfo.InvariantCulture), row.Transform, color);
            bool home = node.isPlayerRoot;
            float width = home ? 96 : 84;
            Place(chip.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 36));
            var text = Label("Kind", chip.Transform, 18, TextAnchorUI.MiddleCenter, Ink, bold: true);
            text.RectTransform.Stretch();
            text.Text = home ? "Home" : node.id.ToString(CultureInfo.InvariantCulture) + " " + Kind(node.type);
            // Steps by the chip's width plus a gap of 8. With home first, the chips start at 0,
            // 104, 196 and so on; home and five others end at 556 of the row's 616. Nothing wraps,
            // so a longer row needs narrower chips.
            x += (int)width + 8;
        }
    }

    /// <summary>
    /// Splits the types the same way as the colours in DrawNodes; a new case belongs in both, or
    /// word and colour will disagree.
    /// </summary>
    private static string Kind(AreaType type) => type switch { AreaType.Player => "won", AreaType.NearOpponent => "near", _ => "far" };

    private void Write(string line)
    {
        // Newest first: after A, B, C, D and E the list holds E, D, C, B, because the fifth line
        // pushes the oldest off the end.
        m_log.Insert(0, line);
        if (m_log.Count > LogLines) m_log.RemoveAt(m_log.Count - 1);
        if (m_logText != null) m_logText.Text = string.Join("\n", m_log);
    }
}
