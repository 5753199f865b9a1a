using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Animation;

public enum AnimatablePropertyKind { Float, Bool, Vector2, Vector3, Vector4, Color }

/// <summary>
/// A named value of some kind of object that clips may write: a float, a bool or a vector of up to
/// four channels (x y z w, or r g b a for colours). Reads and writes go through the registered
/// getter and setter, so a component decides itself what an animated change means.
/// </summary>
public sealed class AnimatableProperty
{
    private readonly Func<object, Vector4> m_get;
    private readonly Action<object, Vector4> m_set;

    internal AnimatableProperty(Type targetType, string name, AnimatablePropertyKind kind, Func<object, Vector4> get, Action<object, Vector4> set)
    {
        TargetType = targetType; Name = name; Kind = kind; m_get = get; m_set = set;
    }

    public Type TargetType { get; }
    public string Name { get; }
    public AnimatablePropertyKind Kind { get; }

    public int ChannelCount => Kind switch
    {
        AnimatablePropertyKind.Vector2 => 2,
        AnimatablePropertyKind.Vector3 => 3,
        AnimatablePropertyKind.Vector4 or AnimatablePropertyKind.Color => 4,
        _ => 1,
    };

    /// <summary>Channel index of a suffix ("x", "g" …), or -1.</summary>
    public int ChannelOf(string suffix)
    {
        int i = suffix switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        return i < ChannelCount ? i : -1;
    }

    public Vector4 Get(object target) => m_get(target);
    public void Set(object target, Vector4 value) => m_set(target, value);
}

/// <summary>
/// What clips can animate. Engine types register their own properties here; any other component
/// registers its fields the same way, typically from its static constructor:
/// <code>AnimatableProperties.RegisterFloat&lt;Gauge&gt;("m_fill", g => g.m_fill, (g, v) => g.m_fill = v);</code>
/// A clip names a property by the target's type name and the property name, plus a channel suffix
/// for vectors and colours ("LocalScale.x", "Color.a"). Lookups walk up the target's base types, so a
/// property of a base class serves its subclasses. The transform and the game object themselves are
/// targets too ("Transform", "GameObject").
/// </summary>
public static class AnimatableProperties
{
    /// <summary>A renderer's property named "Material.X" writes the float X of its own material.</summary>
    public const string MaterialPrefix = "Material.";

    private static readonly object s_lock = new();
    private static readonly Dictionary<(Type, string), AnimatableProperty> s_properties = new();
    private static readonly Dictionary<string, Type> s_typesByName = new(StringComparer.Ordinal);

    static AnimatableProperties()
    {
        RegisterVector2<Transform>("LocalPosition", t => t.LocalPosition, (t, v) => t.LocalPosition = v);
        RegisterFloat<Transform>("LocalZ", t => t.LocalZ, (t, v) => t.LocalZ = v);
        RegisterFloat<Transform>("LocalRotation", t => t.LocalRotation, (t, v) => t.LocalRotation = v);
        RegisterVector2<Transform>("LocalScale", t => t.LocalScale, (t, v) => t.LocalScale = v);
        RegisterBool<GameObject>("IsActive", g => g.ActiveSelf, (g, v) => g.SetActive(v));
        RegisterBool<Component>("Enabled", c => c.Enabled, (c, v) => c.Enabled = v);
        RegisterColor<SpriteRenderer>("Color", r => r.Color, (r, v) => r.Color = v);
        RegisterBool<SpriteRenderer>("FlipX", r => r.FlipX, (r, v) => r.FlipX = v);
        RegisterBool<SpriteRenderer>("FlipY", r => r.FlipY, (r, v) => r.FlipY = v);
        RegisterColor<TextRenderer>("Color", r => r.Color, (r, v) => r.Color = v);
        RegisterFloat<TextRenderer>("FontSize", r => r.FontSize, (r, v) => r.FontSize = v);
        RegisterColor<LineRenderer>("StartColor", r => r.StartColor, (r, v) => r.StartColor = v);
        RegisterColor<LineRenderer>("EndColor", r => r.EndColor, (r, v) => r.EndColor = v);
        RegisterFloat<LineRenderer>("StartWidth", r => r.StartWidth, (r, v) => r.StartWidth = v);
        RegisterFloat<LineRenderer>("EndWidth", r => r.EndWidth, (r, v) => r.EndWidth = v);
        RegisterColor<Renderer>("MaterialColor", r => r.Material.Color, (r, v) => r.Material.Color = v);
        RegisterFloat<Camera>("OrthographicSize", c => c.OrthographicSize, (c, v) => c.OrthographicSize = v);
        UI.UIAnimatables.Register();
    }

    public static void RegisterFloat<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        Add<T>(name, AnimatablePropertyKind.Float, o => new Vector4(get(o), 0, 0, 0), (o, v) => set(o, v.X));

    /// <summary>A bool is animated as a float curve: above one half is true.</summary>
    public static void RegisterBool<T>(string name, Func<T, bool> get, Action<T, bool> set) where T : class =>
        Add<T>(name, AnimatablePropertyKind.Bool, o => new Vector4(get(o) ? 1 : 0, 0, 0, 0), (o, v) => set(o, v.X > 0.5f));

    public static void RegisterVector2<T>(string name, Func<T, Vector2> get, Action<T, Vector2> set) where T : class =>
        Add<T>(name, AnimatablePropertyKind.Vector2, o => new Vector4(get(o), 0, 0), (o, v) => set(o, new Vector2(v.X, v.Y)));

    public static void RegisterVector3<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set) where T : class =>
        Add<T>(name, AnimatablePropertyKind.Vector3, o => new Vector4(get(o), 0), (o, v) => set(o, new Vector3(v.X, v.Y, v.Z)));

    public static void RegisterVector4<T>(string name, Func<T, Vector4> get, Action<T, Vector4> set) where T : class =>
        Add<T>(name, AnimatablePropertyKind.Vector4, o => get(o), (o, v) => set(o, v));

    public static void RegisterColor<T>(string name, Func<T, Color> get, Action<T, Color> set) where T : class =>
        Add<T>(name, AnimatablePropertyKind.Color, o => get(o).ToVector4(), (o, v) => set(o, new Color(v.X, v.Y, v.Z, v.W)));

    private static void Add<T>(string name, AnimatablePropertyKind kind, Func<T, Vector4> get, Action<T, Vector4> set) where T : class
    {
        if (string.IsNullOrEmpty(name) || name.Contains('.') && !name.StartsWith(MaterialPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is no property name: names are non-empty and have no '.'.", nameof(name));
        var p = new AnimatableProperty(typeof(T), name, kind, o => get((T)o), (o, v) => set((T)o, v));
        lock (s_lock)
        {
            s_properties[(typeof(T), name)] = p;
            s_typesByName[typeof(T).Name] = typeof(T);
            if (typeof(T).FullName is { } full) s_typesByName[full] = typeof(T);
        }
    }

    /// <summary>The registered type of that short or full name.</summary>
    public static Type? FindType(string typeName)
    {
        lock (s_lock) return s_typesByName.TryGetValue(typeName, out var t) ? t : null;
    }

    /// <summary>The property of that name on <paramref name="type"/> or its nearest base type that has one.</summary>
    public static AnimatableProperty? Find(Type type, string name)
    {
        lock (s_lock)
        {
            for (var t = type; t != null; t = t.BaseType)
                if (s_properties.TryGetValue((t, name), out var p)) return p;
        }
        if (name.StartsWith(MaterialPrefix, StringComparison.Ordinal) && typeof(Renderer).IsAssignableFrom(type))
        {
            string shaderProperty = name[MaterialPrefix.Length..];
            if (shaderProperty.Length == 0) return null;
            var p = new AnimatableProperty(type, name, AnimatablePropertyKind.Float,
                o => new Vector4(((Renderer)o).Material.GetFloat(shaderProperty), 0, 0, 0),
                (o, v) => ((Renderer)o).Material.SetFloat(shaderProperty, v.X));
            lock (s_lock) s_properties[(type, name)] = p;
            return p;
        }
        return null;
    }

    /// <summary>
    /// Splits "Name.x" into the property and its channel; a bare name is channel 0 of a
    /// one-channel property. Null when there is no such property or channel.
    /// </summary>
    public static (AnimatableProperty Property, int Channel)? Resolve(Type type, string propertyPath)
    {
        var direct = Find(type, propertyPath);
        if (direct != null) return direct.ChannelCount == 1 ? (direct, 0) : null;
        int dot = propertyPath.LastIndexOf('.');
        if (dot <= 0) return null;
        var p = Find(type, propertyPath[..dot]);
        if (p == null) return null;
        int channel = p.ChannelOf(propertyPath[(dot + 1)..]);
        return channel < 0 ? null : (p, channel);
    }

    /// <summary>
    /// The object a clip's binding writes by the name of its type: the transform, the game object, or
    /// the first component whose type or base type has that short or full name.
    /// </summary>
    public static object? FindTarget(GameObject root, string path, string typeName)
    {
        if (typeName == nameof(Transform)) return FindTarget(root, path, typeof(Transform));
        if (typeName == nameof(GameObject)) return FindTarget(root, path, typeof(GameObject));
        if (FindTarget(root, path, typeof(GameObject)) is not GameObject go) return null;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    /// <summary>The object a clip's binding writes, found under the root by path ("" the root, "Arm/Hand" a descendant).</summary>
    public static object? FindTarget(GameObject root, string path, Type type)
    {
        var t = root.Transform;
        if (!string.IsNullOrEmpty(path))
        {
            foreach (var part in path.Split('/'))
            {
                Transform? next = null;
                foreach (var child in t.Children) if (child.GameObject.Name == part) { next = child; break; }
                if (next == null) return null;
                t = next;
            }
        }
        if (type == typeof(Transform)) return t;
        if (type == typeof(GameObject)) return t.GameObject;
        foreach (var c in t.GameObject.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }
}
