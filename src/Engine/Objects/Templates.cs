namespace Engine.Objects;

/// <summary>
/// Object templates: C# builders registered by name. Each instantiation builds a fresh tree and stamps
/// it with the template's id, so instances can be told from one another's templates.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, (int Id, Func<Transform?, GameObject> Build)> s_templates = new(StringComparer.Ordinal);
    private static int s_nextId = 1;

    public static void Register(string name, Func<Transform?, GameObject> build)
    {
        int id = s_templates.TryGetValue(name, out var old) ? old.Id : s_nextId++;
        s_templates[name] = (id, build);
    }

    public static bool Exists(string name) => s_templates.ContainsKey(name);

    public static int IdOf(string name) => s_templates.TryGetValue(name, out var t) ? t.Id : 0;

    public static GameObject Instantiate(string name, Transform? parent = null)
    {
        if (!s_templates.TryGetValue(name, out var t)) throw new KeyNotFoundException($"No template named '{name}'.");
        var go = t.Build(parent);
        if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        go.TemplateId = t.Id;
        return go;
    }

    /// <summary>Instantiates and returns the template's component of type <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(string name, Transform? parent = null) where T : class =>
        Instantiate(name, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{name}' has no {typeof(T).Name}.");

    public static void Unregister(string name) => s_templates.Remove(name);
}
