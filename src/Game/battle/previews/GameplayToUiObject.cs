/*
 * Gets a rendered picture through a token and holds that token only while the picture is wanted.
 * UpdateToken releases the old token, requests a new one with the current settings, and either
 * hands the texture to the image at once or leaves that to LateUpdate. The image calls UpdateToken
 * and ClearToken itself as it enters and leaves the canvas. The base class's setters only store
 * values, so a change takes effect at the next UpdateToken. The derived classes supply the
 * blueprint and its type, and add their own moments for asking.
 */
using System.Numerics;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace GameplayToUi;

/// <summary>
/// Where a screen pictures a castle, a block or a unit: asks the preview manager for a picture with its
/// settings, shows a loading indicator until it is drawn, and hands it to its image.
/// </summary>
public abstract class GameplayToUiObject : Component
{
    protected GameplayToUiImage? m_image;
    private SimulationMode m_simulationMode = SimulationMode.Static;
    private bool m_isWorkshopEditor;
    private Direction m_direction;
    private bool m_isPlayer = true;
    private Rotation m_rotation;
    private Vector2Int m_preferredTextureSize = new(100, 100);
    private Margins m_renderingMarginInUnits = Margins.All(0.3f);
    private Vector2 m_minUnitsSize;
    private bool m_fixedAabb;
    private GameObject? m_loadingObject;
    protected RenderingToken? m_token;
    /// <summary>
    /// True only while a token is held whose picture has not been handed over yet.
    /// </summary>
    private bool m_loading;
    protected readonly LazyManagers m_managers = new();

    public SimulationMode simulationMode { get => m_simulationMode; set => m_simulationMode = value; }
    public bool isWorkshopEditor { get => m_isWorkshopEditor; set => m_isWorkshopEditor = value; }
    public Direction direction { get => m_direction; set => m_direction = value; }
    public bool isPlayer { get => m_isPlayer; set => m_isPlayer = value; }
    public Rotation rotation { get => m_rotation; set => m_rotation = value; }
    /// <summary>
    /// Clamped to at least 1 on both axes, so (0, 64) becomes (1, 64).
    /// </summary>
    public Vector2Int preferredTextureSize
    {
        get => new(Math.Max(1, m_preferredTextureSize.x), Math.Max(1, m_preferredTextureSize.y));
        set => m_preferredTextureSize = new(Math.Max(1, value.x), Math.Max(1, value.y));
    }
    public Margins renderingMarginInUnits { get => m_renderingMarginInUnits; set => m_renderingMarginInUnits = value; }
    public Vector2 minUnitsSize { get => m_minUnitsSize; set => m_minUnitsSize = value; }
    public bool fixedAabb { get => m_fixedAabb; set => m_fixedAabb = value; }
    public GameObject? loadingObject { get => m_loadingObject; set => m_loadingObject = value; }
    public GameplayToUiImage image => m_image ??= GameObject.GetOrAddComponent<GameplayToUiImage>();
    public RenderingToken? token => m_token;

    public abstract IBlueprintBuilding? blueprint { get; }
    public abstract ObjectType blueprintType { get; }

    protected override void Awake() => image.Init(UpdateToken, ClearToken);

    protected override void OnDisable() => ClearToken();

    public void UpdateToken()
    {
        GameplayToUiManager manager;
        // Resolved before anything is released: if the manager is not available yet, the method
        // leaves the current token and picture as they are.
        try { manager = m_managers.gameplayToUi; }
        catch (Exception e) when (e is InvalidOperationException or DependentManager.NotResolvedDependencyException) { return; }
        ClearToken();
        var img = image;
        if (!img.IsActiveAndEnabled || img.isHiddenOutOfCanvas) return;
        // Reading blueprint can do work here, as the unit class builds its block in that getter.
        // The result is null when there is no blueprint, and the image then stays empty after the
        // ClearToken above.
        m_token = manager.RequestRenderingToken(preferredTextureSize, m_renderingMarginInUnits, blueprint,
            m_isPlayer ? PlayerId.Player : PlayerId.Opponent, m_rotation, m_direction, m_simulationMode, m_isWorkshopEditor, m_fixedAabb, blueprintType);
        if (m_token == null) return;
        if (m_token.loaded) SetTexture();
        else
        {
            m_loading = true;
            m_loadingObject?.SetActive(true);
        }
    }

    // The loading wait: tested once a frame after the frame's drawing has had its chance.
    protected override void LateUpdate()
    {
        if (!m_loading || m_token == null || !m_token.loaded) return;
        // Cleared before the handover, so each loaded token reaches the image once from here.
        m_loading = false;
        m_loadingObject?.SetActive(false);
        SetTexture();
    }

    private void SetTexture()
    {
        var t = m_token!;
        // A token without bounds passes an empty rectangle, which the image fits as a unit square
        // without margins.
        image.SetTexture(t.texture, m_renderingMarginInUnits, m_minUnitsSize, t.aabb ?? default);
    }

    public void ClearToken()
    {
        if (m_token == null) return;
        m_loading = false;
        m_loadingObject?.SetActive(false);
        m_token.Dispose();
        m_token = null;
        // Uses the field and not the image property, which would add a component just to clear it.
        m_image?.ResetTexture();
    }
}

public sealed class GameplayToUiCastle : GameplayToUiObject
{
    private IBlueprintCastle? m_blueprint;

    public override IBlueprintBuilding? blueprint => m_blueprint;
    public override ObjectType blueprintType => ObjectType.Castle;

    /// <summary>A new castle object refreshes the picture; the same object again does nothing.</summary>
    public void SetBlueprint(IBlueprintCastle? blueprint)
    {
        // Compared by reference, so a castle edited in place is pictured anew only by calling
        // UpdateToken directly.
        if (ReferenceEquals(blueprint, m_blueprint)) return;
        m_blueprint = blueprint;
        UpdateToken();
    }

    /// <summary>
    /// Null for static pictures and until the token has loaded, so both properties below give null
    /// in those cases.
    /// </summary>
    private RenderingCastleToken? loadedDynamic =>
        simulationMode != SimulationMode.Static && m_token is RenderingCastleToken { loaded: true } t ? t : null;

    public PhysicalCastle? physicalCastle => loadedDynamic?.castle;
    public SimulationSpace? simulationSpace => loadedDynamic?.space;
}

public sealed class GameplayToUiBlock : GameplayToUiObject
{
    private IBlueprintBlock? m_block;

    public override IBlueprintBuilding? blueprint => m_block;
    public override ObjectType blueprintType => ObjectType.Block;

    /// <summary>
    /// Unlike the castle's SetBlueprint, this makes a new request even for the same object.
    /// </summary>
    public void SetBlock(IBlueprintBlock? block)
    {
        m_block = block;
        UpdateToken();
    }

    public PhysicalCastle? physicalBlock => simulationMode != SimulationMode.Static ? (m_token as RenderingCastleToken)?.castle : null;

    /// <summary>
    /// The image reports "shown" only after having been hidden, so one that is on the canvas from
    /// the outset needs this first request.
    /// </summary>
    protected override void Start() => UpdateToken();
}

public sealed class GameplayToUiUnit : GameplayToUiObject
{
    private UnitType m_unitType;
    private UnitType m_createdUnitType = (UnitType)(-1);
    private DynamicBlock? m_block;

    public UnitType unitType
    {
        get => m_unitType;
        set
        {
            m_unitType = value;
            // A block already made for another type is made anew; the first one waits for the first picture.
            if (m_block != null) TryRecreateBlock();
        }
    }

    /// <summary>
    /// Reading this may create or replace the block, and gives null while its dependencies are not
    /// resolved.
    /// </summary>
    public override IBlueprintBuilding? blueprint
    {
        get
        {
            TryRecreateBlock();
            return m_block;
        }
    }

    public override ObjectType blueprintType => ObjectType.Block;

    protected override void Start() => UpdateToken();

    // Each unit image makes its own block, so two images never share a simulated object.
    private void TryRecreateBlock()
    {
        // A missing block is retried on each call, so a failed attempt heals at the next read of
        // blueprint once the managers can be resolved.
        if (m_block != null && m_unitType == m_createdUnitType) return;
        try
        {
            m_block = new DynamicBlock(DynamicBlockGenerator.GenerateUnitAsBlock(m_unitType), m_managers);
            m_createdUnitType = m_unitType;
        }
        catch (Exception e) when (e is InvalidOperationException or DependentManager.NotResolvedDependencyException)
        {
            // Drops the block of the previous type too, so a failure yields no picture instead of
            // the wrong unit.
            m_block = null;
        }
    }
}
