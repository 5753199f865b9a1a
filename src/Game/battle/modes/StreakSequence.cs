namespace Game.Battle.Modes;

/// <summary>
/// The streak lengths that earn a star badge: the running sums of the configured gaps, then on by
/// the last gap for ever.
/// </summary>
public sealed class StreakSequence
{
    private readonly int[] m_summarySequence;
    private readonly int m_firstValue;
    private readonly int m_lastValue;
    private readonly int m_lastDelta;

    /// <exception cref="ArgumentException">Fewer than two gaps: the repeating gap would be unknown.</exception>
    public StreakSequence(IReadOnlyList<int> gaps)
    {
        ArgumentNullException.ThrowIfNull(gaps);
        if (gaps.Count < 2) throw new ArgumentException($"A streak sequence needs at least 2 gaps, got {gaps.Count}.", nameof(gaps));
        m_summarySequence = new int[gaps.Count];
        int sum = 0;
        for (int i = 0; i < gaps.Count; i++) m_summarySequence[i] = sum += gaps[i];
        m_firstValue = m_summarySequence[0];
        m_lastValue = m_summarySequence[^1];
        // A zero or negative last gap would never move on; one streak per badge is the least.
        m_lastDelta = Math.Max(1, m_lastValue - m_summarySequence[^2]);
    }

    public bool Contains(int streak)
    {
        if (streak < m_firstValue) return false;
        if (streak <= m_lastValue) return Array.IndexOf(m_summarySequence, streak) >= 0;
        return (streak - m_lastValue) % m_lastDelta == 0;
    }

    /// <summary>The smallest badge length above the streak.</summary>
    public int Next(int streak)
    {
        if (streak < m_firstValue) return m_firstValue;
        if (streak < m_lastValue)
        {
            foreach (int value in m_summarySequence)
                if (value > streak) return value;
        }
        int r = (streak - m_lastValue + 1) % m_lastDelta;
        return r == 0 ? streak + 1 : streak + 1 - r + m_lastDelta;
    }
}
