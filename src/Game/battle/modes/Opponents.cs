using Game.IslandsMap;
using Engine.Platform;
using Game.App.Managers;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using VLocalizationSystem;

namespace Game.Battle.Modes;

/// <summary>A side's name and castle.</summary>
public interface IPlayer
{
    string name { get; }
    BlueprintDataCastle? castle { get; }
}

/// <summary>How hard an opponent fights: its weakness (0..1) and what its weapons may target.</summary>
public readonly record struct GameplaySettings(float weakness, TargetsMask targetMask);

/// <summary>The castle the player fights, on an island or made for a quick fight.</summary>
public interface IOpponent : IPlayer
{
    string id { get; }
    int sparsedIndex { get; }
    bool hasIsland { get; }
    Island? island { get; }
    bool isConquered { get; }
    bool isConqueringShown { get; }
    GameplaySettings gameplaySettings { get; }
    // The first letters below are the Cyrillic capital Es, as everywhere these names are used.
    void Сonquer();
    void SetСonqueringAsShown();
}

/// <summary>A castle made elsewhere (pre-saved or generated), on no island; it cannot be conquered.</summary>
public sealed class CustomOpponent : IOpponent
{
    private readonly GameplaySettings m_gameplaySettings;

    private CustomOpponent(string id, BlueprintDataCastle? castle, GameplaySettings settings)
    {
        this.id = id;
        this.castle = castle;
        m_gameplaySettings = settings;
    }

    public static CustomOpponent Create(BlueprintDataCastle? castle) =>
        new(Guid.NewGuid().ToString("D"), castle, new GameplaySettings(0f, TargetsMask.All));

    public string id { get; }
    public BlueprintDataCastle? castle { get; }
    public string name => Localization.GetText(LocalizationAlias.CUSTOM_OPPONENT_NAME);
    public int sparsedIndex => -1;
    public bool hasIsland => false;
    public Island? island => null;
    public bool isConquered => false;
    public bool isConqueringShown => false;
    public GameplaySettings gameplaySettings => m_gameplaySettings;

    public void Сonquer() { }

    public void SetСonqueringAsShown() { }
}

/// <summary>One of an island's fixed castles; a won battle conquers it.</summary>
public sealed class IslandOpponent : IOpponent
{
    private readonly LazyManagers m_managers;
    private readonly BattleServices m_services;
    private readonly Island m_island;
    private readonly string m_id;
    private readonly string m_name;
    private readonly string m_castleId;
    private readonly int m_sparsedIndex;
    private bool m_isConquered;
    private readonly GameplaySettings m_gameplaySettings;

    private IslandOpponent(LazyManagers managers, BattleServices services, Island island, App.Config.Opponents config, int index)
    {
        m_managers = managers;
        m_services = services;
        m_island = island;
        m_name = config.name;
        m_id = config.id;
        m_castleId = config.castleId;
        m_sparsedIndex = index;
        m_isConquered = managers.profile.islandsProgress.IsOpponentConquered(config.id);
        m_gameplaySettings = new GameplaySettings(Math.Clamp(config.weaknessPercent / 100f, 0f, 1f), GetTargetMask(config));
    }

    /// <summary>
    /// The opponent of an island's entry, or none: an entry without an id, or one whose castle the
    /// configuration does not hold (logged), gives no opponent and the island goes on without it.
    /// </summary>
    /// <param name="index">The entry's place in the island's list, counting entries that gave no opponent.</param>
    public static IslandOpponent? Create(LazyManagers managers, BattleServices services, Island island, App.Config.Opponents config, int index)
    {
        if (string.IsNullOrEmpty(config.id)) return null;
        if (!services.castlesCache.HasCastle(config.castleId))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Invalid castle id '{0}' for castle {1} in island {2}", config.castleId, config.id, island.id));
            return null;
        }
        return new IslandOpponent(managers, services, island, config, index);
    }

    public static TargetsMask GetTargetMask(App.Config.Opponents config) =>
        (config.ignoreParts ? 0 : TargetsMask.Parts)
        | (config.ignoreKings ? 0 : TargetsMask.Kings)
        | (config.ignoreGadgets ? 0 : TargetsMask.Gadgets)
        | (config.ignoreWeapons ? 0 : TargetsMask.Weapons);

    public string id => m_id;
    public string name => m_name;
    public int sparsedIndex => m_sparsedIndex;
    public bool hasIsland => true;
    public Island island => m_island;
    public bool isConquered => m_isConquered;
    public GameplaySettings gameplaySettings => m_gameplaySettings;
    public BlueprintDataCastle? castle => m_services.castlesCache.GetCastle(m_castleId);

    public bool isConqueringShown => m_isConquered && m_managers.profile.islandsProgress.lastUnshownDefeatedOpponentId != m_id;

    public void Сonquer()
    {
        if (m_isConquered) return;
        m_managers.profile.islandsProgress.ConquerOpponent(m_id);
        m_isConquered = true;
        m_island.TryAddWin(this);
        m_managers.profile.gameplayAnalytics.lastOpponentIdPlayed = m_id;
        m_services.progress.OnWin(m_island.index, m_island.winsCount);
        m_services.castlesCache.RemoveFromCache(m_castleId);
    }

    public void SetСonqueringAsShown()
    {
        if (m_isConquered && !isConqueringShown) m_managers.profile.islandsProgress.WinShown(m_id);
    }

    Island? IOpponent.island => m_island;
}
