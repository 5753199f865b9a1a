using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Rewards;

namespace Boxes;

/// <summary>Which box a quick fight's n-th box is: the initial sequence once, then the repetitive one round and round.</summary>
public sealed class BoxesGenerator
{
    private readonly LazyManagers m_managers;
    private readonly BoxesStorage m_storage;
    private readonly List<BoxesReward> m_initialBoxSequence;
    private readonly List<BoxesReward> m_repetitiveBoxSequence;

    public BoxesGenerator(LazyManagers managers, BoxesStorage storage, Game.App.Config.Boxes config)
    {
        m_managers = managers;
        m_storage = storage;
        m_initialBoxSequence = Resolve(config.initialBoxesSequence, "initialBoxesSequence");
        m_repetitiveBoxSequence = Resolve(config.repetitiveBoxesSequence, "repetitiveBoxesSequence");
    }

    // An id the configuration lost is left out of its sequence rather than handing out a box with no contents.
    private List<BoxesReward> Resolve(List<string>? ids, string name)
    {
        var resolved = new List<BoxesReward>();
        foreach (var id in ids ?? [])
        {
            var entry = m_managers.configs.config.GetBoxesReward(id);
            if (entry == null) Log.Warning($"boxes.{name} names '{id}', which no boxesReward row has; it is left out.");
            else resolved.Add(entry);
        }
        return resolved;
    }

    /// <summary>The entry for a box index; none only when both sequences are empty.</summary>
    public BoxesReward? GetBoxConfig(int index)
    {
        int i = Math.Max(0, index);
        if (i < m_initialBoxSequence.Count) return m_initialBoxSequence[i];
        if (m_repetitiveBoxSequence.Count == 0) return m_initialBoxSequence.Count == 0 ? null : m_initialBoxSequence[^1];
        return m_repetitiveBoxSequence[(i - m_initialBoxSequence.Count) % m_repetitiveBoxSequence.Count];
    }

    public Box? Generate(int index) => GetBoxConfig(index) is { } config ? new Box(m_managers, m_storage, config) : null;

    public VisualRewardContainer? GetBoxVisualTemplate(int index) =>
        GetBoxConfig(index) is { imageId: { Length: > 0 } imageId } ? m_managers.configs.visualRewardContainers.Get(imageId) : null;
}
