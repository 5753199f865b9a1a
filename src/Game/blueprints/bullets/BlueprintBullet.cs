namespace Gameplay.Blueprints;

/// <summary>The numbers one shot carries through its flight and impact.</summary>
public interface IBlueprintBullet : IBlueprint
{
    bool isUltimate { get; }
    bool hasExplosion { get; }
    float gravityScale { get; }
    float slicesCountRatio { get; }
    float radiusRatio { get; }
    float scale { get; }
    float initialDamage { get; }
    UnitType weaponType { get; }
    float minNormalizedInvertedDamageRatio { get; }
    float maxNormalizedDamageRatio { get; }
    bool isGhost { get; }
    float ghostCooldown { get; }
}

/// <summary>A bullet blueprint, made once per shot; only the ghost settings change after it is made.</summary>
public sealed class BlueprintBullet : IBlueprintBullet
{
    private readonly bool m_hasExplosion;
    private readonly float m_gravityScale;
    private readonly float m_initialDamage;
    private readonly float m_slicesCountRatio;
    private readonly float m_radiusRatio;
    private readonly float m_scale;
    private readonly bool m_isUltimate;
    private readonly UnitType m_weaponType;
    private readonly float m_minNormalizedInvertedDamageRatio;
    private readonly float m_maxNormalizedDamageRatio;

    private BlueprintBullet(bool hasExplosion, float gravityScale, float initialDamage, float slicesCountRatio, float radiusRatio,
        float scale, bool isUltimate, UnitType weaponType, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio)
    {
        m_hasExplosion = hasExplosion;
        m_gravityScale = gravityScale;
        m_initialDamage = initialDamage;
        m_slicesCountRatio = slicesCountRatio;
        m_radiusRatio = radiusRatio;
        m_scale = scale;
        m_isUltimate = isUltimate;
        m_weaponType = weaponType;
        m_minNormalizedInvertedDamageRatio = minNormalizedInvertedDamageRatio;
        m_maxNormalizedDamageRatio = maxNormalizedDamageRatio;
    }

    /// <summary>A bullet that cuts by its own hit.</summary>
    public static BlueprintBullet CannonBullet(UnitType weaponType, float initialDamage, bool isUltimate, float gravityScale,
        float slicesCountRatio, float radiusRatio, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio, float scale) =>
        new(false, gravityScale, initialDamage, slicesCountRatio, radiusRatio, scale, isUltimate, weaponType,
            minNormalizedInvertedDamageRatio, maxNormalizedDamageRatio);

    /// <summary>A bullet that explodes on impact; explosions cut no slices of their own.</summary>
    public static BlueprintBullet MortarBullet(UnitType weaponType, float initialDamage, bool isUltimate, float gravityScale,
        float radiusRatio, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio, float scale) =>
        new(true, gravityScale, initialDamage, 0f, radiusRatio, scale, isUltimate, weaponType,
            minNormalizedInvertedDamageRatio, maxNormalizedDamageRatio);

    public bool hasExplosion => m_hasExplosion;
    public float gravityScale => m_gravityScale;
    public float initialDamage => m_initialDamage;
    public float slicesCountRatio => m_slicesCountRatio;
    public float radiusRatio => m_radiusRatio;
    public float scale => m_scale;
    public bool isUltimate => m_isUltimate;
    public UnitType weaponType => m_weaponType;
    public float minNormalizedInvertedDamageRatio => m_minNormalizedInvertedDamageRatio;
    public float maxNormalizedDamageRatio => m_maxNormalizedDamageRatio;

    /// <summary>Set by the ghost cannon on the bullet it has just made.</summary>
    public bool isGhost { get; set; }

    /// <summary>Seconds of the ghost countdown, which starts when the ghost first senses an enemy.</summary>
    public float ghostCooldown { get; set; }
}
