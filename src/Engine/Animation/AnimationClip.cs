using System.Numerics;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>
/// One animated channel of a clip: the object under the animated root (<see cref="Path"/>, "" for the
/// root itself), the kind of target on it (<see cref="TypeName"/>: a registered type's short or full
/// name, "Transform" or "GameObject") and the property with its channel ("LocalScale.x").
/// </summary>
public sealed record CurveBinding(string Path, string TypeName, string PropertyName, AnimationCurve Curve);

/// <summary>
/// A call a clip makes at a time: the named operation of the components on the animated object. The
/// operation takes no argument, or one float, int, string or <see cref="AnimationEvent"/>.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = string.Empty;
    public float FloatParameter;
    public int IntParameter;
    public string StringParameter = string.Empty;

    public override string ToString() => $"{FunctionName}@{Time}";
}

/// <summary>Keyframed property curves and timed events, played by an <see cref="AnimationPlayer"/> or an <see cref="Animator"/>.</summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> m_curves = new();
    private readonly List<AnimationEvent> m_events = new();
    private float? m_length;

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    public string Name { get; set; }
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Whether animators repeat this clip in its state.</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Seconds: as set, or the last key or event of the clip.</summary>
    public float Length
    {
        get
        {
            if (m_length is { } l) return l;
            float end = 0;
            foreach (var c in m_curves) end = Math.Max(end, c.Curve.EndTime);
            foreach (var e in m_events) end = Math.Max(end, e.Time);
            return end;
        }
        set => m_length = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public IReadOnlyList<CurveBinding> Curves => m_curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_events;

    /// <summary>Bumped by each change, so bound players rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>Animates a property of the target found at <paramref name="path"/>; a curve for the same channel replaces the old one.</summary>
    public void SetCurve(string path, string typeName, string propertyName, AnimationCurve? curve)
    {
        m_curves.RemoveAll(c => c.Path == path && c.TypeName == typeName && c.PropertyName == propertyName);
        if (curve != null) m_curves.Add(new CurveBinding(path ?? string.Empty, typeName, propertyName, curve));
        Version++;
    }

    public void SetCurve(string path, Type type, string propertyName, AnimationCurve? curve) => SetCurve(path, type.Name, propertyName, curve);

    public void ClearCurves() { m_curves.Clear(); Version++; }

    public void AddEvent(AnimationEvent e)
    {
        int i = m_events.FindLastIndex(x => x.Time <= e.Time);
        m_events.Insert(i + 1, e);
        Version++;
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent { Time = time, FunctionName = functionName });

    /// <summary>Writes the clip's pose at <paramref name="time"/> seconds onto <paramref name="root"/>, once, without events.</summary>
    public void SampleAnimation(GameObject root, float time) => new BoundClip(this, root).Sample(time);

    public override string ToString() => $"AnimationClip '{Name}'";
}

/// <summary>
/// A clip's bindings resolved against one animated root, grouped by target property so a vector is
/// read and written once per sample. Bindings that find nothing are reported once and skipped.
/// </summary>
internal sealed class BoundClip
{
    private static readonly HashSet<string> s_reported = new();

    private readonly Target[] m_targets;
    private readonly int m_version;

    private sealed class Target
    {
        public required object Object;
        public required AnimatableProperty Property;
        public readonly List<(int Channel, AnimationCurve Curve)> Channels = new();
    }

    public BoundClip(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Root = root;
        m_version = clip.Version;
        var targets = new List<Target>();
        foreach (var b in clip.Curves)
        {
            object? obj = AnimatableProperties.FindTarget(root, b.Path, b.TypeName);
            var resolved = obj == null ? null : AnimatableProperties.Resolve(obj.GetType(), b.PropertyName);
            if (obj == null || resolved is not { } r)
            {
                string key = $"{clip.Name}|{root.Name}|{b.Path}|{b.TypeName}|{b.PropertyName}";
                bool first;
                lock (s_reported) first = s_reported.Add(key);
                if (first)
                    Log.Warning(obj == null ? $"{clip}: '{root.Name}/{b.Path}' has no {b.TypeName}; its curve is skipped."
                        : $"{clip}: {b.TypeName} has no animatable property '{b.PropertyName}'; its curve is skipped.", root);
                continue;
            }
            var target = targets.Find(t => ReferenceEquals(t.Object, obj) && t.Property == r.Property);
            if (target == null) targets.Add(target = new Target { Object = obj, Property = r.Property });
            target.Channels.Add((r.Channel, b.Curve));
        }
        m_targets = targets.ToArray();
    }

    public AnimationClip Clip { get; }
    public GameObject Root { get; }
    public bool IsStale => m_version != Clip.Version;

    public void Sample(float time)
    {
        foreach (var t in m_targets)
        {
            if (t.Object is Component { IsDestroyed: true } or GameObject { IsDestroyed: true }) continue;
            var v = t.Channels.Count == t.Property.ChannelCount ? default : t.Property.Get(t.Object);
            foreach (var (channel, curve) in t.Channels)
                SetChannel(ref v, channel, curve.Evaluate(time));
            try { t.Property.Set(t.Object, v); }
            catch (Exception ex) { Log.Exception(ex, t.Object); }
        }
    }

    private static void SetChannel(ref Vector4 v, int channel, float value)
    {
        switch (channel)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
    }
}
