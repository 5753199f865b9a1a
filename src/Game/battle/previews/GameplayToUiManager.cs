using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.App.Managers;
using Gameplay.Blueprints;
using Tokens;

namespace GameplayToUi;

/// <summary>
/// Owns the hidden preview world: seven simulation spaces (one per object type, mode and workshop
/// flag), the textures handler with its renderer, and the stepping of the spaces. Screens ask it for
/// rendering tokens through their preview objects.
/// </summary>
public sealed class GameplayToUiManager : DependentManager, ISimulationTokenSource
{
    public const string RenderingSceneName = "GameplayToUiRenderingScene";

    /// <summary>Far from any battle or screen, so no other camera sees the previews' objects.</summary>
    private Vector2 m_firstSpacePosition = new(20000f, 20000f);
    /// <summary>Between spaces; each space's slots run along x, so the spaces are stacked in y.</summary>
    private Vector2 m_spacePositionOffset = new(0f, 400f);
    private readonly Vector2 m_elementsPositionOffset = new(80f, 0f);

    private GameObject? m_renderingScene;
    // The seven spaces in creation order, which is their index (see SpaceIndex).
    private static readonly (string Name, SimulationMode Mode, bool WorkshopEditor)[] s_spaces =
    [
        ("StaticBlocksSimulationSpace", SimulationMode.Static, false),
        ("BlocksSimulationSpace", SimulationMode.Animated, false),
        ("PhysicalBlocksSimulationSpace", SimulationMode.Physical, false),
        ("StaticCastlesSimulationSpace", SimulationMode.Static, false),
        ("CastlesSimulationSpace", SimulationMode.Animated, false),
        ("CastlesWorkshopEditorSimulationSpace", SimulationMode.Animated, true),
        ("PhysicalCastlesSimulationSpace", SimulationMode.Physical, false),
    ];

    private PhysicsScene2D? m_physics;
    private TexturesHandler? m_texturesHandler;
    private int m_lastCreatedSpaceIndex = -1;
    private readonly List<SimulationSpace> m_activeSpaces = new();
    private LazyManagers? m_shared;
    private TemporaryTokensStorageConfig m_storage;

    /// <summary>
    /// Whether the next initialisation makes the spaces one a frame (the game's own start: the first
    /// one alone is a long frame), each still made at once when it is asked for before its turn.
    /// </summary>
    public static bool makeSpacesOverFrames { get; set; }

    public TexturesHandler? texturesHandler
    {
        get
        {
            MakeSpaces(s_spaces.Length);
            return m_texturesHandler;
        }
    }

    public IReadOnlyList<SimulationSpace> activeSpaces
    {
        get
        {
            MakeSpaces(s_spaces.Length);
            return m_activeSpaces;
        }
    }

    /// <summary>Which of the seven spaces a combination uses, as an index in creation order; −1 for none.</summary>
    public static int SpaceIndex(ObjectType objectType, SimulationMode simulationMode, bool isWorkshopEditor) => (objectType, simulationMode) switch
    {
        (ObjectType.Block, SimulationMode.Static) => 0,
        (ObjectType.Block, SimulationMode.Animated) => 1,
        (ObjectType.Block, SimulationMode.Physical) => 2,
        (ObjectType.Castle, SimulationMode.Static) => 3,
        (ObjectType.Castle, SimulationMode.Animated) => isWorkshopEditor ? 5 : 4,
        (ObjectType.Castle, SimulationMode.Physical) => 6,
        _ => -1,
    };

    public SimulationSpace? GetSimulationSpace(ObjectType objectType, SimulationMode simulationMode, bool isWorkshopEditor)
    {
        int index = SpaceIndex(objectType, simulationMode, isWorkshopEditor);
        if (index >= 0) MakeSpaces(index + 1);
        return index >= 0 && index < m_activeSpaces.Count ? m_activeSpaces[index] : null;
    }

    protected override void OnInitialize()
    {
        // Made once: the previews survive a new configuration.
        if (m_renderingScene != null) return;
        // The hidden world lives under the manager, in the persistent scene, so loading screens never unloads it.
        m_renderingScene = new GameObject(RenderingSceneName, Transform);
        m_physics = PhysicsScene2D.Of(m_renderingScene.Scene);
        m_shared = new LazyManagers();
        m_storage = new TemporaryTokensStorageConfig { shortExpiredDataCapacity = 16, shortTermTimer = 5f, longTermTimer = 60f };
        if (!makeSpacesOverFrames) MakeSpaces(s_spaces.Length);
    }

    /// <summary>Makes the spaces up to the first <paramref name="count"/> that are not made yet, in order; with the last comes the textures handler.</summary>
    private void MakeSpaces(int count)
    {
        if (m_renderingScene == null) return;
        while (m_activeSpaces.Count < Math.Min(count, s_spaces.Length))
        {
            var (name, mode, workshopEditor) = s_spaces[m_activeSpaces.Count];
            CreateSpace(name, mode, workshopEditor, m_shared!, m_storage);
        }
        if (m_activeSpaces.Count == s_spaces.Length && m_texturesHandler == null) CreateTexturesHandler();
    }

    private void CreateTexturesHandler()
    {
        var handlerObject = new GameObject("TexturesHandler", m_renderingScene!.Transform);
        m_texturesHandler = handlerObject.AddComponent<TexturesHandler>();
        var cameraObject = new GameObject("PreviewCamera", handlerObject.Transform);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        // Drawn only on request, never in the frame's own camera pass.
        camera.Enabled = false;
        camera.BackgroundColor = new Engine.Rendering.Color(0f, 0f, 0f, 0f);
        // Everything but the UI layer: the previews' castles, blocks and units.
        camera.CullingMask = ~(1 << 5);
        var renderer = handlerObject.AddComponent<GameplayToUiRenderer>();
        renderer.previewCamera = camera;
        m_texturesHandler.Init(this, renderer);
    }

    private void CreateSpace(string name, SimulationMode mode, bool isWorkshopEditor, LazyManagers shared, TemporaryTokensStorageConfig storage)
    {
        m_lastCreatedSpaceIndex++;
        var go = new GameObject(name, m_renderingScene!.Transform);
        go.Transform.LocalPosition = m_firstSpacePosition + m_lastCreatedSpaceIndex * m_spacePositionOffset;
        var space = go.AddComponent<SimulationSpace>();
        space.Configure(mode, isWorkshopEditor, "", m_elementsPositionOffset, 1f, storage);
        space.Init(shared);
        m_activeSpaces.Add(space);
    }

    // The previews survive a new configuration: nothing to clear.
    protected override void OnClearManager() { }

    public RenderingToken? RequestRenderingToken(Vector2Int preferredTextureSize, Margins renderingMarginInUnits, IBlueprintBuilding? blueprintObject,
        PlayerId playerId, Rotation rotation, Direction direction, SimulationMode simulationMode, bool isWorkshopEditor, bool fixedAabb, ObjectType objectType)
    {
        var handler = texturesHandler;
        if (blueprintObject == null || GetSimulationSpace(objectType, simulationMode, isWorkshopEditor) == null || handler == null) return null;
        var textureKey = handler.GetSuitableTextureKey(preferredTextureSize, objectType);
        var key = new RenderingKey(textureKey, renderingMarginInUnits, simulationMode, isWorkshopEditor,
            new SimulationObjectKey(blueprintObject, playerId, rotation, direction, fixedAabb));
        return handler.RequestRenderingToken(key, objectType);
    }

    public SimulationSpace.SimulationObjectToken? RequestSimulationToken(SimulationObjectKey key, SimulationMode simulationMode, bool isWorkshopEditor, ObjectType objectType) =>
        GetSimulationSpace(objectType, simulationMode, isWorkshopEditor)?.RequestSimulationToken(key);

    protected override void Update()
    {
        if (!initialized) return;
        // Made one a frame, the next one not yet asked for comes now.
        if (m_texturesHandler == null && Game.App.Startup.StartFrames.TryClaim()) MakeSpaces(m_activeSpaces.Count + 1);
        float dt = Engine.Loop.Time.DeltaTime, unscaled = Engine.Loop.Time.UnscaledDeltaTime;
        foreach (var space in m_activeSpaces) space.CustomUpdate(dt, unscaled);
    }

    protected override void FixedUpdate()
    {
        if (!initialized) return;
        float dt = Engine.Loop.Time.FixedDeltaTime;
        bool step = false;
        foreach (var space in m_activeSpaces)
            if (space.simulationMode == SimulationMode.Physical && space.hasActiveEntities) step = true;
        // One physics shared by the spaces: stepped at most once, and only when something in it moves.
        if (step) m_physics?.Simulate(dt);
        foreach (var space in m_activeSpaces) space.CustomFixedUpdate(dt);
    }
}
