using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Physics;
using Engine.Rendering;
using Engine.Serialization;
using Game.App.Config;
using VLocalizationSystem;

namespace Gameplay.Blueprints;

/// <summary>The id of a part material; made from its text.</summary>
[JsonConverter(typeof(CastlePartMaterialIdJsonConverter))]
public readonly struct CastlePartMaterialId : IEquatable<CastlePartMaterialId>
{
    private readonly string? m_innerId;

    public CastlePartMaterialId(string? innerId) => m_innerId = innerId;

    public static implicit operator CastlePartMaterialId(string? innerId) => new(innerId);

    public string? innerId => m_innerId;

    public bool isEmpty => string.IsNullOrEmpty(m_innerId);

    public bool Equals(CastlePartMaterialId other) => string.Equals(m_innerId, other.m_innerId, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is CastlePartMaterialId other && Equals(other);
    public override int GetHashCode() => m_innerId == null ? 0 : StringComparer.Ordinal.GetHashCode(m_innerId);
    public override string ToString() => m_innerId ?? "";
}

/// <summary>A material id is stored as its text.</summary>
public sealed class CastlePartMaterialIdJsonConverter : JsonConverter<CastlePartMaterialId>
{
    public override CastlePartMaterialId Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? default : new CastlePartMaterialId(reader.GetString());

    public override void Write(Utf8JsonWriter writer, CastlePartMaterialId value, JsonSerializerOptions options)
    {
        if (value.innerId == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.innerId);
    }
}

/// <summary>A rendering material of a settings asset is stored by its shader name; null for none.</summary>
public sealed class RenderMaterialJsonConverter : JsonConverter<Material?>
{
    public override Material? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : new Material(reader.GetString() ?? Material.DefaultShader);

    public override void Write(Utf8JsonWriter writer, Material? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.ShaderName);
    }
}

/// <summary>How parts of a material look on one side.</summary>
public struct PlayerStyle
{
    public Color color;
    [JsonConverter(typeof(RenderMaterialJsonConverter))]
    public Material? material;
}

/// <summary>The friction and bounce of a part body, as a settings asset stores them.</summary>
public sealed class PhysicsMaterialSettings
{
    public float friction = 0.4f;
    public float bounciness;
}

/// <summary>
/// A part material: its look per side, how its parts behave as bodies and how cuts scale on it.
/// Its strength and names come from the configuration record of the same id, bound by the manager.
/// </summary>
public sealed class CastlePartMaterial
{
    [SerializeField] private string m_id = "";
    [SerializeField] private Color m_editorColor = Color.White;
    [SerializeField] private PlayerStyle[] m_playerStyles = [];
    [SerializeField] private int m_outlineSortingOrder = -1;
    [SerializeField] private int m_sortingOrder = 0;
    [SerializeField] private PartLayer m_partLayer = PartLayer.Main;
    [SerializeField] private PhysicsMaterialSettings? m_physicsMaterial = null;
    [SerializeField] private float m_density = 1f;
    [SerializeField] private float m_linearDrag = 0f;
    [SerializeField] private float m_angularDrag = 0.05f;
    [SerializeField] private float m_gravityScale = 1f;
    [SerializeField] private float m_hitSlicesCountRatio = 1f;
    [SerializeField] private float m_hitRadiusRatio = 1f;
    [SerializeField] private float m_explosionRadiusRatio = 1f;
    [SerializeField] private float m_laserRadiusRatio = 1f;
    /// <summary>Name of the icon's sprite in the baked sprite index; empty for none.</summary>
    [SerializeField] private string m_icon = "";

    private Materials? m_configMaterial;
    private PhysicsMaterial2D? m_physicsMaterialInstance;
    private Sprite? m_iconSprite;
    private bool m_iconLoaded;

    public CastlePartMaterial() { }

    public CastlePartMaterial(string id, PartLayer partLayer = PartLayer.Main)
    {
        m_id = id;
        m_partLayer = partLayer;
    }

    public string id => m_id;
    public Color editorColor => m_editorColor;
    public IReadOnlyList<PlayerStyle> playerStyles => m_playerStyles;
    public int outlineSortingOrder => m_outlineSortingOrder;
    public int sortingOrder => m_sortingOrder;
    public PartLayer partLayer => m_partLayer;

    /// <summary>The shared body material, made once; none when the asset names none.</summary>
    public PhysicsMaterial2D? physicsMaterial =>
        m_physicsMaterial == null ? null : m_physicsMaterialInstance ??= new PhysicsMaterial2D(m_physicsMaterial.friction, m_physicsMaterial.bounciness);

    public float density => m_density;
    public float linearDrag => m_linearDrag;
    public float angularDrag => m_angularDrag;
    public float gravityScale => m_gravityScale;
    public float hitSlicesCountRatio => m_hitSlicesCountRatio;
    public float hitRadiusRatio => m_hitRadiusRatio;
    public float explosionRadiusRatio => m_explosionRadiusRatio;
    public float laserRadiusRatio => m_laserRadiusRatio;

    public Sprite? icon
    {
        get
        {
            if (!m_iconLoaded)
            {
                m_iconLoaded = true;
                if (!string.IsNullOrEmpty(m_icon)) m_iconSprite = SpriteLibrary.Get(m_icon);
            }
            return m_iconSprite;
        }
    }

    public Materials? configMaterial => m_configMaterial;

    /// <summary>Binds the configuration record; null unbinds it.</summary>
    public void Init(Materials? record) => m_configMaterial = record;

    /// <summary>The opponent's look for the opponent, the player's for every other side.</summary>
    public PlayerStyle GetPlayerStyle(PlayerId playerId)
    {
        int index = playerId.Equals(PlayerId.Opponent) ? 1 : 0;
        return index < m_playerStyles.Length ? m_playerStyles[index] : default;
    }

    public float baseDurability => m_configMaterial?.baseDurability ?? 1f;

    /// <summary>The record's name key; a material used for display must have its record.</summary>
    public LocalizationKey nameId => new(Record().nameId);

    public LocalizationKey descriptionId => new(Record().descriptionId);

    private Materials Record() =>
        m_configMaterial ?? throw new InvalidOperationException($"The part material '{m_id}' has no configuration record");

    public override string ToString() => $"CastlePartMaterial '{m_id}'";
}
