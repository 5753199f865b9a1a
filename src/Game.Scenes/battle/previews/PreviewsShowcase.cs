/*
 * Builds the preview screen in one pass and fills it later, when the managers are available. Build
 * makes the cameras and canvas through CreateScreen, adds the component to the canvas object, then
 * lays out the header, the castle plates and the unit strip with no game data in the castles.
 * Start requests the managers scene, and Update polls until that scene has loaded and its
 * dependencies are ready. It then fills the plates once and activates the unit icons, which were
 * created inactive for that purpose.
 */
using System.Numerics;
using Cameras;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using UIComponents;
using UIShowcases;
using VModules.SceneLoader;

namespace GameplayToUi;

/// <summary>
/// A developer scene: shipped castles pictured on paper plates and a strip of unit icons, every
/// picture drawn from the hidden preview world into pooled textures.
/// </summary>
public sealed class PreviewsShowcase : Component
{
    public const string SceneName = "PreviewsShowcase";
    private const int UiLayer = 5;
    private const int Columns = 2, Rows = 3;

    private static readonly Color s_ink = ScreenKit.Ink;
    private static readonly Color s_cream = ScreenKit.Cream;

    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Parallel to m_names: BuildPlates adds one entry to both lists per plate, so an index names
    /// the same plate in each. Update relies on this when it pairs a title with a castle.
    /// </summary>
    private readonly List<GameplayToUiCastle> m_castles = new();
    private readonly List<TextLabel> m_names = new();
    /// <summary>
    /// m_managersLoaded is raised by the scene load callback; m_filled makes the filling in Update
    /// a one-time step.
    /// </summary>
    private bool m_managersLoaded, m_filled;

    public IReadOnlyList<GameplayToUiCastle> castles => m_castles;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static PreviewsShowcase Build()
    {
        var root = CreateScreen();
        var showcase = root.GameObject.AddComponent<PreviewsShowcase>();
        showcase.BuildHeader(root);
        showcase.BuildPlates(root);
        showcase.BuildUnits(root);
        return showcase;
    }

    /// <summary>
    /// A portrait canvas over the sea, drawn by a UI camera after a gameplay camera, as on every game
    /// screen that shows previews; returns the canvas's rectangle.
    /// </summary>
    internal static RectTransform CreateScreen()
    {
        var cameras = new GameObject("Cameras");
        // Mask 0 means this camera draws no layer itself, yet it has to exist because the previews
        // depend on its frames. The UI camera takes only bit 5 (1 << 5 = 32) and has the higher
        // depth, so it draws after.
        var gameplay = MakeCamera("GameplayCamera", cameras.Transform, 0, 0);
        var brain = gameplay.GameObject.AddComponent<CameraBrain>();
        var ui = MakeCamera("UICamera", cameras.Transform, 1 << UiLayer, 10);
        // The previews are drawn in frames that draw the gameplay camera, as on every game screen.
        cameras.AddComponent<CamerasManager>().Setup(gameplay, brain, ui);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas") { Layer = UiLayer };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ui;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();
        var sea = ScreenKit.Box("Sea", root.Transform, Color.White);
        sea.RectTransform.Stretch();
        var gradient = sea.GameObject.AddComponent<GradientEffect>();
        gradient.From = ScreenKit.Hex(0x1F78B0);
        gradient.To = ScreenKit.Hex(0x7FDCEB);
        return root;
    }

    private static Camera MakeCamera(string name, Transform parent, int mask, float depth)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalZ = -10f;
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.OrthographicSize = 6.4f;
        camera.CullingMask = mask;
        camera.Depth = depth;
        return camera;
    }

    private void BuildHeader(RectTransform root)
    {
        var bar = ScreenKit.Plate("Header", root.Transform);
        // Stretched across the top with 12 units free on each side. It covers 12 to 116 units
        // below the top edge, so the plates starting at 136 leave a gap of 20.
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 104));
        var title = ScreenKit.Label("Title", bar.Transform, 48, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        title.Text = "CASTLES";
        title.RectTransform.Stretch(24, 8, 24, 8);
    }

    private void BuildPlates(RectTransform root)
    {
        // Three rows start 136, 434 and 732 units below the top, and the last ends at 1012. At the
        // reference height of 1280 the units caption begins at 1022, so a taller plate or another
        // row would run into it.
        const float width = 332f, height = 280f, gapX = 20f, gapY = 18f, top = -136f;
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                var plate = ScreenKit.Plate($"Plate {row * Columns + column}", root.Transform);
                // Centres the columns around the middle of the canvas: with two columns and a step
                // of 352, x is -176 and then 176.
                float x = (column - (Columns - 1) / 2f) * (width + gapX);
                plate.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1),
                    new Vector2(x, top - row * (height + gapY)), new Vector2(width, height));

                var picture = UIObjects.Create("Castle", plate.Transform);
                // Clear of the paper's inner border line, so a tall castle does not touch it.
                picture.Stretch(18, 62, 18, 30);
                var castle = picture.GameObject.AddComponent<GameplayToUiCastle>();
                castle.preferredTextureSize = new Vector2Int(256, 256);
                castle.renderingMarginInUnits = Margins.All(0.4f);
                castle.minUnitsSize = new Vector2(6f, 6f);
                castle.image.contentAnchor = ContentAnchor.LowerCenter;
                castle.image.RaycastTarget = false;
                castle.loadingObject = Loading(picture.Transform);
                m_castles.Add(castle);

                var name = ScreenKit.Label("Name", plate.Transform, 30, TextAnchorUI.MiddleCenter, s_ink, bold: true);
                name.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-28, 44));
                m_names.Add(name);
            }
    }

    private static GameObject Loading(Transform parent)
    {
        var label = ScreenKit.Label("Loading", parent, 28, TextAnchorUI.MiddleCenter, ScreenKit.Hex(0x8A4F26), bold: true);
        label.Text = "…";
        label.RectTransform.Stretch();
        // Starts hidden; the castle preview is handed this object as its loadingObject.
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    private void BuildUnits(RectTransform root)
    {
        var caption = ScreenKit.Label("UnitsCaption", root.Transform, 32, TextAnchorUI.MiddleLeft, s_cream, bold: true);
        caption.Text = "UNITS";
        caption.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(36, 214), new Vector2(-72, 44));
        var strip = ScreenKit.Plate("UnitsStrip", root.Transform);
        strip.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-24, 168));
        var types = UnitTypeExtensions.GetUnits().ToArray();
        // The strip is 720 - 24 = 696 wide and keeps 20 free at each end, leaving 656 to share.
        // Eight types, for example, would get 82 each, with icons 74 wide after 4 units of space
        // on either side.
        float slot = (720f - 24f - 40f) / types.Length;
        for (int i = 0; i < types.Length; i++)
        {
            var icon = UIObjects.Create("Unit " + types[i], strip.Transform);
            icon.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20f + i * slot + 4f, 0), new Vector2(slot - 8f, 128));
            // Deactivated before the preview component is added, so the component does not start
            // until Update activates the icon.
            icon.GameObject.SetActive(false);
            var unit = icon.GameObject.AddComponent<GameplayToUiUnit>();
            unit.unitType = types[i];
            unit.preferredTextureSize = new Vector2Int(128, 128);
            unit.renderingMarginInUnits = Margins.All(0.1f);
            unit.minUnitsSize = new Vector2(1f, 1f);
            unit.image.RaycastTarget = false;
        }
    }

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: true);

    protected override void Update()
    {
        // The loaded flag is tested before the dependencies, so they are not queried until the
        // managers scene has reported in.
        if (m_filled || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        // Set before the work, so an exception escaping below does not make every later frame try
        // again.
        m_filled = true;
        var blocks = new BlocksCache(m_managers);
        int next = 0;
        foreach (var record in m_managers.configs.config.presavedCastles)
        {
            if (next >= m_castles.Count) break;
            BlueprintDataCastle castle;
            // A castle rejected with ArgumentException is skipped without advancing next, so the
            // following record takes the same plate and no gap appears. If records run out early,
            // the remaining plates get neither title nor blueprint.
            try { castle = BattleShowcase.LoadCastle(m_managers, blocks, record.id); }
            catch (ArgumentException) { continue; }
            m_names[next].Text = Title(record.id);
            m_castles[next].SetBlueprint(castle);
            next++;
        }
        // The units start once the preview world can build them.
        foreach (var unit in GameObject.GetComponentsInChildren<GameplayToUiUnit>(includeInactive: true)) unit.GameObject.SetActive(true);
    }

    /// <summary>
    /// Turns an id into a heading, for example "old_sea-fort" into "Old Sea Fort". Dropping empty
    /// entries matters, since doubled separators would otherwise yield an empty word and w[0] would
    /// throw.
    /// </summary>
    private static string Title(string id)
    {
        var words = id.Replace('_', ' ').Replace('-', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }
}
