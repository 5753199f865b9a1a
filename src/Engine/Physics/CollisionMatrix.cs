using Engine.Assets;
using Engine.Platform;

namespace Engine.Physics;

/// <summary>The stored form of the layer collision matrix: layer names and the pairs that collide.</summary>
public sealed class CollisionMatrixSettings
{
    /// <summary>Name per layer index 0–31; an empty name marks an unused layer.</summary>
    public string[] layerNames = [];

    /// <summary>Pairs of layer names that collide (either order; a layer may pair with itself).</summary>
    public LayerPair[] collisions = [];
}

public sealed class LayerPair
{
    public string a = "";
    public string b = "";
}

/// <summary>
/// Which of the 32 layers collide. Kept symmetric; layer n is category bit n, so layer 31 is an
/// ordinary bit here (the engine's "all categories" value leaves it out, which is why no mask is ever
/// built from it).
/// </summary>
public sealed class CollisionMatrix
{
    public const int LayerCount = 32;
    public const string AssetPath = "Physics/CollisionMatrix";

    private readonly uint[] m_rows = new uint[LayerCount];
    private readonly string[] m_names = new string[LayerCount];
    private static CollisionMatrix? s_default;

    public CollisionMatrix()
    {
        Array.Fill(m_names, "");
    }

    internal event Action? Changed;

    /// <summary>Every layer collides with every layer.</summary>
    public static CollisionMatrix AllCollide()
    {
        var m = new CollisionMatrix();
        Array.Fill(m.m_rows, uint.MaxValue);
        return m;
    }

    /// <summary>The project's matrix from the settings asset; every layer colliding when the asset is missing or broken.</summary>
    public static CollisionMatrix Default
    {
        get
        {
            if (s_default != null) return s_default;
            var settings = Resources.Load<CollisionMatrixSettings>(AssetPath);
            if (settings == null)
            {
                Log.Error($"Collision matrix '{AssetPath}' is missing; every layer collides.");
                return s_default = AllCollide();
            }
            try { s_default = FromSettings(settings); }
            catch (FormatException ex)
            {
                Log.Error($"Collision matrix '{AssetPath}' is invalid ({ex.Message}); every layer collides.");
                s_default = AllCollide();
            }
            return s_default;
        }
    }

    /// <summary>Builds the matrix from its stored form; a wrong name or table size is a <see cref="FormatException"/>.</summary>
    public static CollisionMatrix FromSettings(CollisionMatrixSettings settings)
    {
        if (settings.layerNames.Length != LayerCount)
            throw new FormatException($"expected {LayerCount} layer names, found {settings.layerNames.Length}");
        var m = new CollisionMatrix();
        for (int i = 0; i < LayerCount; i++)
        {
            var name = settings.layerNames[i] ?? "";
            if (name.Length > 0 && Array.IndexOf(m.m_names, name, 0, i) >= 0)
                throw new FormatException($"layer name '{name}' is used twice");
            m.m_names[i] = name;
        }
        foreach (var pair in settings.collisions)
        {
            int a = m.NameToLayer(pair.a), b = m.NameToLayer(pair.b);
            if (a < 0) throw new FormatException($"unknown layer '{pair.a}'");
            if (b < 0) throw new FormatException($"unknown layer '{pair.b}'");
            m.SetCollision(a, b, true);
        }
        return m;
    }

    public string LayerToName(int layer) => m_names[CheckLayer(layer)];

    /// <summary>Index of a named layer, or -1.</summary>
    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(m_names, name);

    public bool Collides(int a, int b) => (m_rows[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { m_rows[a] |= 1u << b; m_rows[b] |= 1u << a; }
        else { m_rows[a] &= ~(1u << b); m_rows[b] &= ~(1u << a); }
        Changed?.Invoke();
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public uint GetMask(int layer) => m_rows[CheckLayer(layer)];

    private static int CheckLayer(int layer) =>
        layer is >= 0 and < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
}
