namespace Gameplay.Simulation;

/// <summary>
/// A releasable reference to an entity. Holders keep links instead of entities: once the entity goes
/// back to the pool its link is released, so it reads as gone even after the pool hands the same
/// object out again (the new use gets a new link).
/// </summary>
public sealed class Link<T> where T : class
{
    private T? m_entity;

    public Link(T? entity) => m_entity = entity;

    /// <summary>One link to nothing serves every holder: releasing it changes nothing.</summary>
    public static Link<T> empty { get; } = new(null);

    public T? get => m_entity;

    public bool exists => m_entity != null;

    public U? Get<U>() where U : class => m_entity as U;

    public void Release() => m_entity = null;
}
