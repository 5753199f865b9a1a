using Game.App.Managers;
using Gameplay.Blueprints.Castles;

namespace Game.Battle.Modes;

// What the battle modes need of subsystems that are not built yet, each the least of its contract.
// Every member is virtual, so a test can watch what the modes ask of them.

/// <summary>One island of the campaign map, as its opponents and the map core controller see it.</summary>
/// <remarks>Stand-in: the islands model's own island replaces this.</remarks>
public class Island(int index, string id, string? arenaId)
{
    private readonly List<IslandOpponent> m_opponents = new();

    public int index { get; } = index;
    public string id { get; } = id;
    public string? arenaId { get; } = arenaId;
    public IReadOnlyList<IslandOpponent> opponents => m_opponents;
    public int winsCount { get; private set; }
    public bool isAllOpponentsConquered => m_opponents.Count > 0 && m_opponents.TrueForAll(o => o.isConquered);
    public Game.Battle.Result.IslandRewards rewards { get; set; } = Game.Battle.Result.IslandRewards.None;

    public void Add(IslandOpponent opponent) => m_opponents.Add(opponent);

    /// <summary>Counts the wins again after one of this island's opponents was conquered.</summary>
    public virtual void TryAddWin(IslandOpponent opponent)
    {
        if (opponent.island != this) return;
        winsCount = m_opponents.Count(o => o.isConquered);
    }
}

/// <summary>The player's lives, as a lost battle spends them.</summary>
/// <remarks>Stand-in: the economy's lives manager replaces this; until then a life costs nothing.</remarks>
public class LivesManager
{
    public virtual bool TrySpendLife() => false;

    /// <summary>The configured most lives the player holds without a purchase.</summary>
    public virtual int maxLives => 5;

    /// <summary>Fills the lives up to the maximum; false when they were full already.</summary>
    public virtual bool TryRestoreLivesToLimit() => false;

    /// <summary>Adds lives beyond any limit.</summary>
    public virtual void RestoreLives(int count) { }

    public virtual void AddInfinityLivesDuration(float seconds) { }
}

/// <summary>The player's stage and what a map win does to it.</summary>
/// <remarks>Stand-in: the economy's progress manager replaces this; the stage is the profile's.</remarks>
public class ProgressManager(LazyManagers managers)
{
    public virtual int playerStage => managers.profile.playerStats.stage;

    public virtual void OnWin(int islandIndex, int islandWinsCount) { }
}

/// <summary>The held reward boxes, as quick-fight wins fill them.</summary>
/// <remarks>Stand-in: the economy's boxes manager replaces this; until then boxes are counted, not held.</remarks>
public class BoxesManager
{
    public virtual bool hasEmptySlot => true;
    public virtual bool hasEmptyStarBadgeSlot => false;

    public virtual void TryAddBox(int boxIndex) { }

    public virtual void TryAddStarBadge() { }

    /// <summary>The name of the visual container that shows the box of that index.</summary>
    public virtual string? GetBoxVisualTemplate(int boxIndex) => null;
}

/// <summary>The services the battle modes reach in other subsystems, one shared set per run.</summary>
/// <remarks>Stand-in: each member moves to the real manager's getter as that subsystem lands.</remarks>
public sealed class BattleServices(LazyManagers managers)
{
    public LivesManager lives { get; set; } = new();
    public ProgressManager progress { get; set; } = new(managers);
    public BoxesManager boxes { get; set; } = new();
    private Fps.FpsBarCounter? m_fps;

    /// <summary>The frame-rate bands of the running fight: the frame-rate manager's counter unless set.</summary>
    public Fps.FpsBarCounter fps
    {
        get => m_fps ??= managers.fps.fpsBarCounter;
        set => m_fps = value;
    }

    /// <summary>The pre-saved castles of the configuration, shared with every other reader.</summary>
    public DynamicBlocks.Castles.CastlesCache castlesCache => managers.castles.cache;

    /// <summary>Makes a quick-fight opponent's castle (seed, player stage, difficulty raise).</summary>
    public Func<int, int, int, BlueprintDataCastle?> generateCastle { get; set; } =
        (seed, stage, raise) => new DynamicBlocks.Generation.CastleGenerator().Generate(seed, stage, raise);
}
