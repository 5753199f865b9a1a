using System.Numerics;
using Cameras;
using DynamicBlocks.Serialization;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using GameplayToUi;
using VModules.SceneLoader;

namespace DynamicBlocks.Generation;

/// <summary>
/// A developer scene for tuning the castle generator: it invents an opponent's blocks for a stage
/// and a seed, places them with a placement seed, and shows row by row what the placer saw for
/// every block — its masks, each unit type's maps, the supports, the mixed weights — and the castle
/// as it stood after the block was placed. Raising a switch regenerates everything.
/// </summary>
public sealed class CastleGeneratorTest : Component
{
    public const string SceneName = "CastleGeneratorTest";

    private const float ColumnWidth = 1.25f;
    private const float LineHeight = 1.5f;
    private const float RowGap = 0.3f;
    private const float LabelSize = 0.15f;
    private const int PreviewTexture = 160;
    private const float MinCastleSpan = 3f;
    // Mask, two maps per unit type, supports, the two mixed maps and the castle.
    private static readonly int s_stateFields = 1 + 2 * UnitTypeExtensions.GetUnits().Count + 4;

    private Transform? m_processParent;
    private Camera? m_camera;
    [SerializeField] private List<SerializedBlock> m_blocks = new();
    [SerializeField] private int m_playerStage = 5;
    [SerializeField] private int m_blocksSeed = 1;
    [SerializeField] private int m_seed = 1;
    [SerializeField] private bool m_nextPlayerStage;
    [SerializeField] private bool m_nextBlocksSeed;
    [SerializeField] private bool m_nextSeed;
    [SerializeField] private bool m_update;
    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private TestBlocksPlacer? m_placer;
    private int m_columns = 1;
    private float m_nextLineY;
    private TextRenderer? m_status;
    private float m_top, m_bottom;

    public int playerStage { get => m_playerStage; set => m_playerStage = value; }
    public int blocksSeed { get => m_blocksSeed; set => m_blocksSeed = value; }
    public int seed { get => m_seed; set => m_seed = value; }
    public bool nextPlayerStage { get => m_nextPlayerStage; set => m_nextPlayerStage = value; }
    public bool nextBlocksSeed { get => m_nextBlocksSeed; set => m_nextBlocksSeed = value; }
    public bool nextSeed { get => m_nextSeed; set => m_nextSeed = value; }
    public bool update { get => m_update; set => m_update = value; }

    public IReadOnlyList<SerializedBlock> blocks => m_blocks;
    public TestBlocksPlacer? placer => m_placer;
    public Transform? processParent => m_processParent;
    /// <summary>How many times the generation has run.</summary>
    public int runs { get; private set; }

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>The scene's objects: a camera and the container of the rows under the test component.</summary>
    public static CastleGeneratorTest Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.22f, 0.24f, 0.3f);
        // Above the shared gameplay camera, which would otherwise clear over this view.
        camera.Depth = 20f;
        // The preview pictures are drawn in frames that draw a gameplay camera; this one sees nothing itself.
        var gameplayObject = new GameObject("GameplayCamera");
        var gameplay = gameplayObject.AddComponent<Camera>();
        gameplay.ClearFlags = CameraClearFlags.Nothing;
        gameplay.CullingMask = 0;
        var brain = gameplayObject.AddComponent<CameraBrain>();
        new GameObject("Cameras").AddComponent<CamerasManager>().Setup(gameplay, brain, camera);

        var root = new GameObject("CastleGeneratorTest");
        var parent = new GameObject("Process", root.Transform);
        var test = root.AddComponent<CastleGeneratorTest>();
        test.m_processParent = parent.Transform;
        test.m_camera = camera;
        var (stage, blocksSeed, seed) = startValues;
        test.m_playerStage = stage ?? test.m_playerStage;
        test.m_blocksSeed = blocksSeed ?? test.m_blocksSeed;
        test.m_seed = seed ?? test.m_seed;
        var status = new GameObject("Status", cameraObject.Transform).AddComponent<TextRenderer>();
        status.FontSize = 0.3f;
        status.Anchor = TextAnchor.UpperLeft;
        status.Alignment = TextAlignment.Left;
        status.Color = new Color(1f, 0.95f, 0.7f);
        status.SortingOrder = 10;
        test.m_status = status;
        return test;
    }

    protected override void Start()
    {
        // The managers live in their own scene; once it is there the generation can run.
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: true);
        m_update = true;
    }

    /// <summary>The keys in place of the editor's switches: each raises its value by one and regenerates; R regenerates.</summary>
    public const KeyCode StageKey = KeyCode.S, BlocksSeedKey = KeyCode.B, SeedKey = KeyCode.P, UpdateKey = KeyCode.R;

    /// <summary>What the command line asks for, taken by the next scene built (<c>--stage</c>, <c>--blocks-seed</c>, <c>--placement-seed</c>).</summary>
    public static (int? stage, int? blocksSeed, int? seed) startValues { get; set; }

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(StageKey)) m_nextPlayerStage = true;
        if (Engine.Input.Input.GetKeyDown(BlocksSeedKey)) m_nextBlocksSeed = true;
        if (Engine.Input.Input.GetKeyDown(SeedKey)) m_nextSeed = true;
        if (Engine.Input.Input.GetKeyDown(UpdateKey)) m_update = true;
        Scroll();
        bool raised = false;
        if (m_nextPlayerStage)
        {
            m_nextPlayerStage = false;
            m_playerStage++;
            raised = true;
        }
        if (m_nextBlocksSeed)
        {
            m_nextBlocksSeed = false;
            m_blocksSeed++;
            raised = true;
        }
        if (m_nextSeed)
        {
            m_nextSeed = false;
            m_seed++;
            raised = true;
        }
        if (!raised && !m_update) return;
        if (!m_managersLoaded || !m_managers.dependencies.isReady)
        {
            m_update = true;
            return;
        }
        m_update = false;
        Run();
    }

    /// <summary>Generates the blocks, places them and lays out what the placer saw.</summary>
    public void Run()
    {
        runs++;
        m_blocks.Clear();
        if (m_processParent != null)
            foreach (var child in m_processParent.Children.ToList()) GameObject.Destroy(child.GameObject);

        PrepareBlocks();
        var settings = new BlocksPlacerSettings(new WeightsGeneratorSettings(m_managers.configs.config));
        m_placer = new TestBlocksPlacer(m_managers, settings, m_blocks.Count, m_seed);
        foreach (var block in m_blocks) m_placer.PlaceBlock(block);
        AddVisual();
    }

    private void PrepareBlocks() =>
        m_blocks.AddRange(new BlocksGenerator(m_managers, m_playerStage, m_blocksSeed, 0).GenerateBlocks());

    private void AddVisual()
    {
        if (m_placer == null || m_processParent == null) return;
        var cache = m_managers.blocks.cache;

        var states = m_placer.states;
        m_columns = Columns;
        m_nextLineY = 0f;
        var blocksLine = AddProcessLine(0, states.Count * 2);
        int column = 0;
        foreach (var state in m_placer.states)
        {
            var block = cache.GetDynamic(state.fastBlock.block);
            var image = Preview<GameplayToUiBlock>(AddSlot(blocksLine, column++, state.fastBlock.unitType.ToString()));
            image.minUnitsSize = new Vector2(2f, 2f);
            image.SetBlock(block);
            var cells = state.fastBlock.field;
            AddField("block", blocksLine, column++).Fill((x, y) => cells[x, y] ? Color.White : Color.Black);
        }

        var castle = new BlueprintDataCastle(m_managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, 0), cache);
        int rowIndex = 1;
        foreach (var state in m_placer.states)
        {
            var row = AddProcessLine(rowIndex++, s_stateFields);
            column = 0;
            var obligatory = state.obligatoryMask;
            var forbidden = state.forbiddenMask;
            AddField("Mask", row, column++).Fill((x, y) => (obligatory[x, y], forbidden[x, y]) switch
            {
                (true, true) => new Color(1f, 0f, 1f),
                (true, false) => Color.Green,
                (false, true) => Color.Red,
                _ => Color.Black,
            });
            foreach (var (unit, blockField, unitField) in state.unitFields)
            {
                FillWeights(AddField(unit + " block", row, column++), blockField);
                FillWeights(AddField(unit + " unit", row, column++), unitField);
            }
            FillWeights(AddField("supports", row, column++), state.supports);
            FillWeights(AddField("current block", row, column++), state.currentBlockField);
            FillWeights(AddField("current unit", row, column++), state.currentUnitField);

            castle.PlaceBlock(cache.GetDynamic(state.fastBlock.block), state.position, 0);
            var shown = new BlueprintDataCastle(m_managers, castle.UpdateSerializableData(), cache);
            var slot = AddField("castle", row, column++);
            slot.Fill((_, _) => new Color(0.1f, 0.1f, 0.12f));
            var picture = Preview<GameplayToUiCastle>(slot.Transform);
            // As large as the slot allows, though a castle of a block or two is not blown up past three cells.
            picture.minUnitsSize = new Vector2(MinCastleSpan, MinCastleSpan);
            picture.image.contentAnchor = ContentAnchor.LowerCenter;
            picture.SetBlueprint(shown);
        }
        FitCamera();
    }

    private float aspect => m_camera is { } camera ? Math.Max(0.1f, camera.Aspect) : 1f;

    /// <summary>
    /// Fields per line: a row of a state wraps onto lines of this many, so every slot keeps one size
    /// whatever the number of blocks (a late stage places dozens); the view scrolls instead.
    /// </summary>
    private const int Columns = 6;
    private const float ScrollSpeed = 6f;

    /// <summary>The wheel, the arrow keys and Page Up and Down move the view along the rows; Home goes back to the top.</summary>
    private void Scroll()
    {
        if (m_camera == null) return;
        float step = Engine.Input.Input.MouseScrollDelta.Y * LineHeight;
        if (Engine.Input.Input.GetKey(KeyCode.DownArrow)) step -= ScrollSpeed * Engine.Loop.Time.UnscaledDeltaTime;
        if (Engine.Input.Input.GetKey(KeyCode.UpArrow)) step += ScrollSpeed * Engine.Loop.Time.UnscaledDeltaTime;
        if (Engine.Input.Input.GetKeyDown(KeyCode.PageDown)) step -= m_camera.OrthographicSize * 1.8f;
        if (Engine.Input.Input.GetKeyDown(KeyCode.PageUp)) step += m_camera.OrthographicSize * 1.8f;
        if (Engine.Input.Input.GetKeyDown(KeyCode.Home)) step = float.PositiveInfinity;
        if (step == 0f) return;
        var p = m_camera.Transform.LocalPosition;
        m_camera.Transform.LocalPosition = new Vector2(p.X, ClampView(p.Y + step));
    }

    private float ClampView(float y)
    {
        float half = m_camera?.OrthographicSize ?? 1f;
        float highest = m_top - half, lowest = Math.Min(highest, m_bottom + half);
        return Math.Clamp(y, lowest, highest);
    }

    private static int Lines(int fields, int columns) => Math.Max(1, (fields + columns - 1) / columns);

    /// <summary>A weight map rescaled into 0..1 and drawn from black to white.</summary>
    private static void FillWeights(FieldRenderer renderer, PreciseWeightsField field)
    {
        var copy = new PreciseWeightsField(field);
        copy.NormalizeWithRange(0f, 1f);
        renderer.Fill((x, y) => Color.Lerp(Color.Black, Color.White, copy[x, y]));
    }

    /// <summary>A row for <paramref name="fields"/> fields, wrapped onto as many lines as the columns need.</summary>
    private Transform AddProcessLine(int index, int fields)
    {
        var row = new GameObject("Line " + index, m_processParent);
        Reset(row.Transform);
        row.Transform.LocalPosition = new Vector2(0f, m_nextLineY);
        m_nextLineY -= Lines(fields, m_columns) * LineHeight + RowGap;
        return row.Transform;
    }

    private Transform AddSlot(Transform row, int column, string title)
    {
        var slot = new GameObject(title, row);
        Reset(slot.Transform);
        slot.Transform.LocalPosition = new Vector2(column % m_columns * ColumnWidth, -(column / m_columns) * LineHeight);
        var label = new GameObject("Label", slot.Transform).AddComponent<TextRenderer>();
        label.Transform.LocalPosition = new Vector2(0f, 0.52f);
        // Two words go on two lines so neighbouring titles do not run into each other.
        label.Text = title.Replace(' ', '\n');
        label.FontSize = LabelSize;
        label.Anchor = TextAnchor.LowerCenter;
        label.Color = new Color(0.9f, 0.9f, 0.75f);
        label.SortingOrder = 3;
        return slot.Transform;
    }

    /// <summary>
    /// A picture from the preview world filling a slot: a small world canvas of its own, so the
    /// picture sits among the fields and scrolls with them.
    /// </summary>
    private static T Preview<T>(Transform slot) where T : GameplayToUiObject, new()
    {
        var canvasObject = new GameObject("Preview", slot);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rect = canvasObject.RectTransform();
        rect.SizeDelta = Vector2.One;
        var preview = canvasObject.AddComponent<T>();
        preview.preferredTextureSize = new Vector2Int(PreviewTexture, PreviewTexture);
        preview.renderingMarginInUnits = Margins.All(0.1f);
        preview.image.RaycastTarget = false;
        return preview;
    }

    private FieldRenderer AddField(string title, Transform row, int column) =>
        AddSlot(row, column, title).GameObject.AddComponent<FieldRenderer>();

    private static void Reset(Transform transform) => transform.SetLocal(Vector2.Zero, 0f, Vector2.One);

    /// <summary>The camera as wide as a line of fields, at the top of the rows; the status in its top left corner.</summary>
    private void FitCamera()
    {
        if (m_camera == null) return;
        float width = m_columns * ColumnWidth;
        m_top = LineHeight / 2f + 0.8f;
        m_bottom = m_nextLineY + LineHeight / 2f;
        m_camera.OrthographicSize = width / 2f / aspect + 0.1f;
        m_camera.Transform.LocalPosition = new Vector2(width / 2f - ColumnWidth / 2f, ClampView(float.PositiveInfinity));
        if (m_status is { } status)
        {
            status.Text = $"stage {m_playerStage} (S)   blocks seed {m_blocksSeed} (B)   placement seed {m_seed} (P)\n"
                + $"{m_placer?.states.Count ?? 0} of {m_blocks.Count} blocks placed   R regenerates, wheel or arrows scroll";
            float half = m_camera.OrthographicSize;
            status.Transform.LocalPosition = new Vector2(-half * aspect + 0.1f, half - 0.1f);
        }
    }
}
