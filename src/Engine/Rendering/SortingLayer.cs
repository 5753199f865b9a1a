namespace Engine.Rendering;

/// <summary>
/// Named drawing layers in their draw order. Renderers keep a layer id, which stays valid while the
/// order of the layers changes; "Default" (id 0) always exists.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<(int Id, string Name)> s_layers = new() { (0, DefaultName) };
    private static int s_nextId = 1;

    /// <summary>Layer names in draw order (first drawn first).</summary>
    public static IReadOnlyList<string> Names => s_layers.Select(l => l.Name).ToList();

    /// <summary>
    /// Sets the draw order. Layers not yet known are added with new ids; "Default" keeps its place
    /// when listed, else it goes first. Layers left out are kept, after the listed ones.
    /// </summary>
    public static void SetOrder(params string[] names)
    {
        var ordered = new List<(int, string)>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(names));
            if (ordered.Any(l => l.Item2 == name)) throw new ArgumentException($"Sorting layer '{name}' is listed twice.", nameof(names));
            int id = NameToID(name);
            ordered.Add((id >= 0 ? id : s_nextId++, name));
        }
        if (!ordered.Any(l => l.Item1 == 0)) ordered.Insert(0, (0, DefaultName));
        foreach (var layer in s_layers)
            if (!ordered.Any(l => l.Item1 == layer.Id)) ordered.Add(layer);
        s_layers.Clear();
        s_layers.AddRange(ordered);
    }

    /// <summary>Adds a layer at the end of the order when it does not exist; returns its id.</summary>
    public static int Add(string name)
    {
        int id = NameToID(name);
        if (id >= 0) return id;
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        id = s_nextId++;
        s_layers.Add((id, name));
        return id;
    }

    /// <summary>Id of a layer by name, or -1 when there is none.</summary>
    public static int NameToID(string name)
    {
        foreach (var l in s_layers) if (l.Name == name) return l.Id;
        return -1;
    }

    public static string IDToName(int id)
    {
        foreach (var l in s_layers) if (l.Id == id) return l.Name;
        return string.Empty;
    }

    public static bool IsValid(int id) => s_layers.Any(l => l.Id == id);

    /// <summary>Position of a layer in the draw order; an unknown id sorts as "Default".</summary>
    public static int GetLayerValueFromID(int id)
    {
        for (int i = 0; i < s_layers.Count; i++) if (s_layers[i].Id == id) return i;
        return GetLayerValueFromID(0);
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));

    /// <summary>Back to the single "Default" layer (tests).</summary>
    public static void Reset()
    {
        s_layers.Clear();
        s_layers.Add((0, DefaultName));
        s_nextId = 1;
    }
}
