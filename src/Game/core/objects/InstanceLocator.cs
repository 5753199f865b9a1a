using Engine.Objects;

namespace VModules.ObjectManager;

/// <summary>Every type kept by the <see cref="InstanceLocator"/>; told once right after it is made.</summary>
public interface IUniqueInstance
{
    void OnCreated();
}

/// <summary>
/// One instance per exact type: component types are made from the template registered for them
/// (a name of <see cref="Templates"/>), plain types by their default constructor.
/// </summary>
public static class InstanceLocator
{
    private static readonly Type componentType = typeof(Component);
    private static readonly Dictionary<Type, string> uniqueInstancesTemplates = new();
    private static readonly Dictionary<Type, IUniqueInstance> uniqueInstances = new();

    public static bool Get<T>(out T? instance) where T : class, IUniqueInstance
    {
        var type = typeof(T);
        if (uniqueInstances.TryGetValue(type, out var existing))
        {
            // A component whose world was torn down (a new loop) is gone; it is made again.
            if (existing is not Component { IsDestroyed: true })
            {
                instance = (T)existing;
                return true;
            }
            uniqueInstances.Remove(type);
        }

        T made;
        if (IsSameOrSubclass(componentType, type))
        {
            if (!uniqueInstancesTemplates.TryGetValue(type, out var template))
            {
                ObjectManagerDebug.LogError("No prefab was registered for type " + type.Name);
                instance = null;
                return false;
            }
            made = Templates.Instantiate<T>(template);
        }
        else
        {
            made = Activator.CreateInstance<T>();
        }

        uniqueInstances[type] = made;
        made.OnCreated();
        instance = made;
        return true;
    }

    /// <summary>Registers the template that instances of <typeparamref name="T"/> are made from; the first one stays.</summary>
    public static bool RegisterTemplate<T>(string template) where T : Component, IUniqueInstance
    {
        var type = typeof(T);
        if (uniqueInstancesTemplates.ContainsKey(type))
        {
            ObjectManagerDebug.LogWarning("Type was already present! type: " + type.Name);
            return false;
        }
        uniqueInstancesTemplates[type] = template;
        return true;
    }

    public static bool IsSameOrSubclass(Type potentialBase, Type potentialDescendant) =>
        potentialDescendant == potentialBase || potentialDescendant.IsSubclassOf(potentialBase);

    /// <summary>Forgets every instance and template, for a fresh run inside one process (tests).</summary>
    internal static void Reset()
    {
        uniqueInstances.Clear();
        uniqueInstancesTemplates.Clear();
    }
}
