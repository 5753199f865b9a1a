using Game.App.Managers;
using Rewards;

namespace Boxes;

/// <summary>
/// The boxes quick-fight wins earn: at most a configured number held, each launched to run its
/// timer in real time, finished early for currency or by videos, and opened into its reward.
/// </summary>
public class BoxesManager : DependentManager
{
    private BoxesStorage? m_storage;

    /// <summary>The UTC clock; tests put a fake one in its place.</summary>
    public Func<DateTime> utcNow { get; set; } = () => Engine.Platform.WallClock.UtcNow;

    protected override void OnInitialize()
    {
        m_storage = new BoxesStorage(m_managers, this, config);
    }

    protected override void OnClearManager()
    {
        m_storage?.Stop();
        m_storage = null;
    }

    public Game.App.Config.Boxes config => m_managers.configs.config.boxes.FirstOrDefault() ?? new Game.App.Config.Boxes();

    private BoxesStorage storage => m_storage ??= new BoxesStorage(m_managers, this, config);

    /// <summary>Reads the boxes again from the profile, as a restart does.</summary>
    public void Rebuild()
    {
        m_storage?.Stop();
        m_storage = new BoxesStorage(m_managers, this, config);
    }

    public virtual bool TryAddBox(int boxIndex, out IBox? addedBox)
    {
        bool added = storage.TryAdd(boxIndex, out var box);
        addedBox = box;
        return added;
    }

    public virtual bool TryAddStarBadge(out IBox? badgedBox)
    {
        bool added = storage.TryAddStarBadge(out var box);
        badgedBox = box;
        return added;
    }

    public IReadOnlyList<IBox> boxes => storage.boxes;
    public int boxesCount => storage.boxes.Count;
    public int readyBoxesCount => storage.readyBoxesCount;
    public bool hasLaunchedBox => storage.boxes.Any(b => b.state.real == State.Launched);
    public virtual bool hasEmptySlot => storage.boxes.Count < config.maxBoxesCount;
    public virtual bool hasEmptyStarBadgeSlot => storage.boxes.Any(b => b.starBadges.real < config.maxStarBadgesCount);

    /// <summary>The container look of the box the index would give; the quick fight shows the next box with it.</summary>
    public virtual VisualRewardContainer? GetBoxVisualTemplate(int boxIndex) => storage.generator.GetBoxVisualTemplate(boxIndex);

    public BoxesGenerator generator => storage.generator;
    public BoxesStorage boxesStorage => storage;
}
