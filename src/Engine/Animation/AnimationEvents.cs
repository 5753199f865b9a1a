using System.Reflection;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>
/// Delivers clip events: each component of the animated object that has an operation of the
/// event's name is called. An event nobody receives is reported once per clip and name.
/// </summary>
public static class AnimationEvents
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    private static readonly HashSet<(string, string)> s_unreceived = new();

    public static void Send(GameObject target, AnimationEvent e, AnimationClip? clip = null)
    {
        bool received = false;
        // A receiver may add or remove components.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = MethodOf(component.GetType(), e.FunctionName);
            if (method == null) continue;
            received = true;
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : [ArgumentFor(parameters[0].ParameterType, e)];
            try { method.Invoke(component, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, component); }
        }
        if (!received)
        {
            bool first;
            lock (s_unreceived) first = s_unreceived.Add((clip?.Name ?? "", e.FunctionName));
            if (first) Log.Error($"Animation event '{e.FunctionName}' of {(object?)clip ?? "a clip"} has no receiver on '{target.Name}'.", target);
        }
    }

    private static object? ArgumentFor(Type type, AnimationEvent e) =>
        type == typeof(float) ? e.FloatParameter
        : type == typeof(int) ? e.IntParameter
        : type == typeof(string) ? e.StringParameter
        : e;

    private static MethodInfo? MethodOf(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || ps.Length == 1 && (ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)
                        || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent)))
                    {
                        // The form without an argument wins over overloads that take one.
                        if (found == null || ps.Length == 0) found = m;
                    }
                }
            }
            s_methods[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// Sends the events a clip passes while its play time moves from <paramref name="from"/> to
    /// <paramref name="to"/> seconds (play time keeps counting over loops). The end of the span is
    /// included, its start only when <paramref name="includeStart"/> (the first step of a play).
    /// </summary>
    internal static void Fire(AnimationClip clip, GameObject target, double from, double to, bool includeStart, WrapMode wrap)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        if (to < from) (from, to) = (to, from);
        double length = clip.Length;
        if (length <= 0 || wrap is not (WrapMode.Loop or WrapMode.PingPong))
        {
            foreach (var e in events)
                if (Inside(e.Time, from, to, includeStart)) Send(target, e, clip);
            return;
        }
        double period = wrap == WrapMode.PingPong ? 2 * length : length;
        long firstCycle = (long)Math.Floor(from / period), lastCycle = (long)Math.Floor(to / period);
        // Guard against a huge step firing an event millions of times.
        if (lastCycle - firstCycle > 64) firstCycle = lastCycle - 64;
        for (long k = firstCycle; k <= lastCycle; k++)
        {
            double cycleStart = k * period;
            foreach (var e in events)
            {
                if (Inside(cycleStart + e.Time, from, to, includeStart)) Send(target, e, clip);
            }
            if (wrap == WrapMode.PingPong)
            {
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    var e = events[i];
                    if (e.Time >= length || e.Time <= 0) continue; // the turning points already fired
                    if (Inside(cycleStart + 2 * length - e.Time, from, to, includeStart)) Send(target, e, clip);
                }
            }
        }
    }

    private static bool Inside(double t, double from, double to, bool includeStart) =>
        t <= to && (t > from || includeStart && t == from);
}
