using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Scenes;
using UIShowcases;
using VLocalizationSystem;

namespace Rewards;

/// <summary>
/// The rewards screen: a box that shakes and opens (when a container was asked for), the single
/// rewards one after another, then the list of all of them appearing one by one. A tap skips the
/// step that runs; after the list a tap closes the screen.
/// </summary>
/// <remarks>Drawn with plain timed steps until animator clips with events exist for the box, the single plate and the list.</remarks>
public class RewardsScreenController : Component, IRewardsScreen
{
    private enum Phase { Idle, Box, Single, List, Done }

    private const float BoxSeconds = 1.8f, SingleSeconds = 0.9f, ListItemSeconds = 0.25f;

    private RectTransform m_root = null!;
    private RectTransform m_stage = null!;
    private TextLabel m_title = null!;
    private TextLabel m_caption = null!;
    private readonly List<RewardPlateSettings> m_plates = new();
    private readonly List<RectTransform> m_listPlates = new();
    private Phase m_phase;
    private RectTransform? m_current;
    private float m_time;
    private int m_index;
    private bool m_skipped;

    /// <summary>What closing does; the scene's own closing unless a showcase hosts the screen.</summary>
    public Action<RewardsScreenController>? onClose { get; set; }

    public bool isShowing => m_phase != Phase.Idle;

    /// <summary>The screen's own scene: a canvas above the others, the game dimmed behind it.</summary>
    public static void BuildScene(Engine.Scenes.Scene scene)
    {
        var canvasObject = new GameObject("RewardsScreenCanvas") { Layer = 5 };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();
        var screen = Create(root);
        screen.m_background = ShowcaseScreen.Box("Background", root.Transform, new Color(0.08f, 0.06f, 0.12f, 0.82f));
        screen.m_background.RectTransform.Stretch();
        screen.m_background.Transform.SetSiblingIndex(0);
    }

    private Image? m_background;

    public static RewardsScreenController Create(RectTransform root)
    {
        var screen = root.GameObject.AddComponent<RewardsScreenController>();
        screen.m_root = root;
        screen.m_stage = UIObjects.Create("Stage", root.Transform);
        screen.m_stage.Stretch();
        screen.m_title = ShowcaseScreen.Label("Title", root.Transform, 56, TextAnchorUI.MiddleCenter, ShowcaseScreen.Cream, bold: true);
        screen.m_title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(-80, 90));
        screen.m_caption = ShowcaseScreen.Label("SkipCaption", root.Transform, 34, TextAnchorUI.MiddleCenter, ShowcaseScreen.Cream);
        screen.m_caption.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(-80, 60));
        // The whole screen takes the tap that skips.
        var tap = ShowcaseScreen.Box("Tap", root.Transform, new Color(0, 0, 0, 0));
        tap.RectTransform.Stretch();
        return screen;
    }

    public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings)
    {
        Prepare(reward, settings);
        m_phase = Phase.Box;
        var box = ShowcaseScreen.Box("GachaBox", m_stage.Transform, Color.White);
        box.Sprite = SpriteLibrary.Get(settings.rewardContainer?.thumbnail is { Length: > 0 } thumbnail ? thumbnail : "Chest");
        float side = 320 * (settings.rewardContainer?.relativeScale ?? 1f);
        box.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        m_current = box.RectTransform;
        m_time = 0;
        m_title.Text = Localization.GetText(LocalizationAlias.REWARD_PLATE_YOU_GOT);
    }

    public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings)
    {
        Prepare(reward, settings);
        m_title.Text = Localization.GetText(LocalizationAlias.REWARD_PLATE_YOU_GOT);
        StartSingles();
    }

    private void Prepare(Reward reward, PreparedRewardsScreenVisualSettings settings)
    {
        m_background?.GameObject.SetActive(!settings.disableBackground);
        var singles = reward.Split();
        var managers = reward.managers;
        RewardsPresentation.SortRewardsAndBlocks(singles, r => managers == null ? null : managers.blocks.cache.GetDynamic(r.blocks.First()));
        m_plates.Clear();
        m_plates.AddRange(RewardsPresentation.RewardsToPlateSettings(singles, settings.starBadgesCount));
        m_caption.Text = Localization.GetText(LocalizationAlias.TAP_TO_CONTINUE);
    }

    private void StartSingles()
    {
        m_phase = Phase.Single;
        m_index = -1;
        NextSingle();
    }

    private void NextSingle()
    {
        ClearStage();
        m_time = 0;
        if (++m_index >= m_plates.Count)
        {
            StartList();
            return;
        }
        var plate = Plate(m_plates[m_index], m_stage.Transform, 1.6f);
        plate.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, plate.SizeDelta);
        m_current = plate;
    }

    private void StartList()
    {
        m_phase = Phase.List;
        m_time = 0;
        m_index = 0;
        m_listPlates.Clear();
        const int perRow = 3;
        var sizes = RewardsPresentation.SetSizes(m_plates.Select(_ => new Vector2(190, 190)).ToList());
        for (int i = 0; i < m_plates.Count; i++)
        {
            var plate = Plate(m_plates[i], m_stage.Transform, 1f);
            int row = i / perRow, column = i % perRow, inRow = Math.Min(perRow, m_plates.Count - row * perRow);
            float x = (column - (inRow - 1) / 2f) * (sizes[i].X + 24);
            plate.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 220 - row * (sizes[i].Y + 24)), sizes[i]);
            plate.GameObject.SetActive(false);
            m_listPlates.Add(plate);
        }
    }

    /// <summary>A paper plate with the reward's picture and amount.</summary>
    private static RectTransform Plate(RewardPlateSettings settings, Transform parent, float scale)
    {
        var plate = ShowcaseScreen.Plate("RewardPlate", parent);
        plate.RectTransform.SizeDelta = new Vector2(190, 190) * scale;
        var (type, count) = settings.reward.values.First();
        var icon = ShowcaseScreen.Box("Icon", plate.Transform, Color.White);
        icon.Sprite = SpriteLibrary.Get(IconOf(type));
        icon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18 * scale), new Vector2(100, 100) * scale);
        var amount = ShowcaseScreen.Label("Amount", plate.Transform, 34 * scale, TextAnchorUI.MiddleCenter, ShowcaseScreen.Ink, bold: true);
        amount.Text = ResourcesExtensions.GetHumanReadable(type, count, true);
        amount.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16 * scale), new Vector2(-20, 50 * scale));
        if (settings.rewardWithCurrentTypeIndex < settings.starBadgesCount)
        {
            var badge = ShowcaseScreen.Box("StarBadge", plate.Transform, Color.White);
            badge.Sprite = SpriteLibrary.Get("Star");
            badge.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-16, -16), new Vector2(48, 48) * scale);
        }
        return plate.RectTransform;
    }

    private static string IconOf(RewardType type) => type switch
    {
        RewardType.CurrencySoft => "Coin",
        RewardType.CurrencyHard => "Rune",
        RewardType.CurrencyXp => "Hammer",
        RewardType.Lives or RewardType.InfiniteLives or RewardType.RestoreAllLives => "Life",
        RewardType.KingsCapacity or RewardType.UnlockUnit => "King",
        RewardType.Castle or RewardType.Grid => "Castle",
        _ => "Block",
    };

    private void ClearStage()
    {
        m_current = null;
        foreach (var child in m_stage.Transform.Children.ToList()) GameObject.Destroy(child.GameObject);
    }

    /// <summary>A tap: ends the running step at once.</summary>
    public void Skip() => m_skipped = true;

    protected override void Update()
    {
        if (m_phase == Phase.Idle) return;
        // A loading hitch must not swallow a whole step.
        m_time += MathF.Min(Time.DeltaTime, 1f / 30f);
        if (Engine.Input.Input.GetMouseButtonDown(0)) m_skipped = true;
        bool skip = m_skipped;
        m_skipped = false;
        switch (m_phase)
        {
            case Phase.Box:
                // The box shakes harder until it bursts open.
                if (m_current != null) m_current.AnchoredPosition = new Vector2(MathF.Sin(m_time * 40f) * 6f * (m_time / BoxSeconds), 0);
                if (skip || m_time >= BoxSeconds) StartSingles();
                break;
            case Phase.Single:
                if (m_current != null) m_current.Transform.LocalScale = Vector2.One * MathF.Min(1f, 0.6f + m_time * 2f);
                if (skip || m_time >= SingleSeconds) NextSingle();
                break;
            case Phase.List:
                if (skip) m_index = m_listPlates.Count;
                else while (m_index < m_listPlates.Count && m_index * ListItemSeconds <= m_time) m_listPlates[m_index++].GameObject.SetActive(true);
                if (m_index >= m_listPlates.Count)
                {
                    foreach (var plate in m_listPlates) plate.GameObject.SetActive(true);
                    m_phase = Phase.Done;
                }
                break;
            case Phase.Done:
                if (skip) Close();
                break;
        }
    }

    private void Close()
    {
        m_phase = Phase.Idle;
        ClearStage();
        if (onClose != null) onClose(this);
        else ScenesManager.CloseCurrent(this);
    }
}
