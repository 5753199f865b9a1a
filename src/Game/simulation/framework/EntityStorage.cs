namespace Gameplay.Simulation;

/// <summary>
/// The entities of one system in their live order. Between operations every stored entity's index is
/// its position, and an entity that has left has index -1. Removal is one pass into a spare list, so
/// survivors keep their order and nothing is allocated per entity.
/// </summary>
public sealed class EntityStorage<T> : IEnumerable<T> where T : class, ISimulationEntity
{
    private List<T> m_entities = new();
    private List<T> m_temporaryEntities = new();
    private Action<T>? m_onObjectDestroyed;

    public void Init(Action<T> onObjectDestroyed) => m_onObjectDestroyed = onObjectDestroyed;

    public int Count => m_entities.Count;

    public T this[int index] => m_entities[index];

    public List<T>.Enumerator GetEnumerator() => m_entities.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_entities.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => m_entities.GetEnumerator();

    public void Add(T entity)
    {
        entity.index = m_entities.Count;
        m_entities.Add(entity);
    }

    public void CustomFixedUpdate(float dt)
    {
        foreach (var entity in m_entities) entity.CustomFixedUpdate(dt);
    }

    public void RemoveDestroyed()
    {
        int count = 0;
        foreach (var entity in m_entities)
        {
            if (entity.isDestroyed)
            {
                m_onObjectDestroyed?.Invoke(entity);
                entity.index = -1;
            }
            else
            {
                entity.index = count++;
                m_temporaryEntities.Add(entity);
            }
        }
        (m_entities, m_temporaryEntities) = (m_temporaryEntities, m_entities);
        m_temporaryEntities.Clear();
    }

    /// <summary>The owning system is going away: every entity still alive is handed to the callback.</summary>
    public void OnSystemDestroyed()
    {
        foreach (var entity in m_entities)
        {
            if (entity == null) continue;
            if (entity is PhysicalEntity physical && !PhysicalEntity.Exists(physical)) continue;
            m_onObjectDestroyed?.Invoke(entity);
            entity.index = -1;
        }
        m_entities.Clear();
        m_temporaryEntities.Clear();
    }
}
