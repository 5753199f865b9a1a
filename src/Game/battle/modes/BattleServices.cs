using Game.App.Managers;
using Gameplay.Blueprints.Castles;

namespace Game.Battle.Modes;

/// <summary>The services the battle modes reach in other subsystems, one shared set per run.</summary>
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
