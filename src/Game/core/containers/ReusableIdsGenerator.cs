/*
 * Hands out integer ids from a list of in-use flags, where Add searches upwards from a remembered
 * position and Remove moves that position back.
 */
namespace Containers;

/// <summary>Small integer ids handed out lowest-free-first; given-back ids are reused.</summary>
public class ReusableIdsGenerator
{
    private readonly List<bool> m_slots;
    /// <summary>
    /// Equals the length of the slot list and includes freed ids, since Remove does not lower it.
    /// </summary>
    private int m_count;
    // Every id below this one is in use.
    private int m_minCheckedId;

    public ReusableIdsGenerator() => m_slots = new List<bool>();

    public ReusableIdsGenerator(int capacity) => m_slots = new List<bool>(capacity);

    public int count => m_count;

    public int capacity => m_slots.Capacity;

    public int Add()
    {
        // After ids 0, 1 and 2, Remove(1) sets the start to 1 and the next Add returns 1; the one
        // after finds 1 and 2 taken and appends 3.
        for (int i = m_minCheckedId; i < m_count; i++)
        {
            m_minCheckedId = i;
            if (m_slots[i]) continue;
            m_slots[i] = true;
            return i;
        }
        int id = m_count;
        m_slots.Add(true);
        m_minCheckedId = id;
        m_count++;
        return id;
    }

    public void Remove(int id)
    {
        if (id < 0 || id >= m_count) return;
        m_slots[id] = false;
        m_minCheckedId = Math.Min(m_minCheckedId, id);
    }

    public void Clear()
    {
        m_slots.Clear();
        m_count = 0;
        m_minCheckedId = 0;
    }
}
