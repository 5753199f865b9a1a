/*
 * Carries what the map shows of one opponent, and separately supplies the lists of opponent icons
 * and flags. OpponentInfo is an immutable value that its constructor fills in one go.
 * OpponentSignsStorage turns its stored paths into sprites when a list is first read and returns
 * that same array afterwards.
 */
using Engine.Rendering;
using Engine.Serialization;

namespace Game.App.Config;

/// <summary>What the map shows of one opponent. A default value is not valid.</summary>
public readonly struct OpponentInfo
{
    private readonly string m_id;
    private readonly string m_islandId;
    private readonly int m_islandIndex;
    private readonly string m_castleId;
    private readonly string m_name;
    private readonly Sprite? m_flag;
    private readonly Sprite? m_icon;
    private readonly bool m_isValid;
    private readonly int m_index;

    public OpponentInfo(string id, string islandId, int islandIndex, int index, string castleId, string name, Sprite? flag, Sprite? icon)
    {
        m_id = id;
        m_islandId = islandId;
        m_islandIndex = islandIndex;
        m_index = index;
        m_castleId = castleId;
        m_name = name;
        m_flag = flag;
        m_icon = icon;
        // Set only here, so default(OpponentInfo) reports false; its strings are then null despite
        // their non-nullable types.
        m_isValid = true;
    }

    public string id => m_id;
    public string islandId => m_islandId;
    public int islandIndex => m_islandIndex;
    public string castleId => m_castleId;
    public string name => m_name;
    public Sprite? flag => m_flag;
    public Sprite? icon => m_icon;
    public bool isValid => m_isValid;
    public int index => m_index;
}

/// <summary>The opponents' icons and flags, kept as sprite paths under the assets root and loaded on first use.</summary>
public sealed class OpponentSignsStorage
{
    [SerializeField] private string[] m_icons = [];
    [SerializeField] private string[] m_flags = [];

    private Sprite?[]? m_iconSprites;
    private Sprite?[]? m_flagSprites;

    /// <summary>
    /// Entry i belongs to path i. The first read loads the whole list, and a null entry keeps its
    /// place, so indices stay aligned.
    /// </summary>
    public IReadOnlyList<Sprite?> icons => m_iconSprites ??= m_icons.Select(path => Sprite.Load(path)).ToArray();
    public IReadOnlyList<Sprite?> flags => m_flagSprites ??= m_flags.Select(path => Sprite.Load(path)).ToArray();
}
