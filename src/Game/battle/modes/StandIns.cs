using Game.App.Managers;
using Gameplay.Blueprints.Castles;

namespace Game.Battle.Modes;

// What the battle modes need of subsystems that are not built yet, each the least of its contract.
// Every member is virtual, so a test can watch what the modes ask of them.

/// <summary>Frame-rate bands of one battle.</summary>
/// <remarks>Stand-in: the analytics layer's FPS bar counter replaces this.</remarks>
public class FpsBarCounter
{
    public bool recording { get; set; }

    public virtual void Clear() { }

    public virtual string StopRecording()
    {
        recording = false;
        return "";
    }
}

/// <summary>The services the battle modes reach in other subsystems, one shared set per run.</summary>
/// <remarks>Stand-in: the FPS member moves to the real manager's getter as that subsystem lands.</remarks>
public sealed class BattleServices(LazyManagers managers)
{
    private Lives.LivesManager? m_lives;
    private Progress.ProgressManager? m_progress;
    private Boxes.BoxesManager? m_boxes;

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

    /// <summary>The game's boxes; a test may put a recording one in its place.</summary>
    public Boxes.BoxesManager boxes
    {
        get => m_boxes ?? managers.boxes;
        set => m_boxes = value;
    }
    public FpsBarCounter fps { get; set; } = new();

    /// <summary>The pre-saved castles of the configuration, shared with every other reader.</summary>
    public DynamicBlocks.Castles.CastlesCache castlesCache => managers.castles.cache;

    /// <summary>Makes a quick-fight opponent's castle (seed, player stage, difficulty raise).</summary>
    public Func<int, int, int, BlueprintDataCastle?> generateCastle { get; set; } =
        (seed, stage, raise) => new DynamicBlocks.Generation.CastleGenerator().Generate(seed, stage, raise);
}
