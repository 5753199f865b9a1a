using Game.App.Managers;
using Gameplay.Blueprints.Castles;

namespace Game.Battle.Modes;

// What the battle modes need of subsystems that are not built yet, each the least of its contract.
// Every member is virtual, so a test can watch what the modes ask of them.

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
/// <remarks>Stand-in: the boxes and FPS members move to the real managers' getters as those subsystems land.</remarks>
public sealed class BattleServices(LazyManagers managers)
{
    private Lives.LivesManager? m_lives;
    private Progress.ProgressManager? m_progress;

    /// <summary>The game's lives; a test may put a recording one in its place.</summary>
    public Lives.LivesManager lives
    {
        get => m_lives ?? managers.lives;
        set => m_lives = value;
    }

    /// <summary>The game's progress; a test may put a recording one in its place.</summary>
    public Progress.ProgressManager progress
    {
        get => m_progress ?? managers.progress;
        set => m_progress = value;
    }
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
