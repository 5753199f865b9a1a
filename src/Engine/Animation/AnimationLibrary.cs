/*
 * Looks up shared animation clips and controllers by name through a single generic routine, which
 * tries the cache, then a registered builder, then a JSON text resource. Files pass through plain
 * data classes before the parsers turn them into runtime objects. A controller file pulls in its
 * clips through the same lookup, so loading one can fill both caches. The parsers report bad
 * content as FormatException, which the lookup logs and stores as a null result.
 */
using Engine.Assets;
using Engine.Platform;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// Clips and animator controllers by name: those built in code (registered once by name) and those
/// authored as JSON under assets/Animations/ (clips as "Animations/NAME.json", controllers as
/// "Animations/Controllers/NAME.json"). A name found nowhere, or a broken file, is logged once and gives null.
/// </summary>
public static class AnimationLibrary
{
    public const string ClipFolder = "Animations";
    public const string ControllerFolder = "Animations/Controllers";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive in all four dictionaries: "Run" and "run" are
    /// separate entries.
    /// </summary>
    private static readonly Dictionary<string, Func<AnimationClip>> s_clipBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AnimatorController>> s_controllerBuilders = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records a lookup that failed, which differs from a name that has not been asked
    /// for yet.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip?> s_clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimatorController?> s_controllers = new(StringComparer.Ordinal);

    public static void RegisterClip(string name, Func<AnimationClip> build)
    {
        s_clipBuilders[name] = build;
        // Without this, a clip cached earlier, or a null from an earlier failed lookup, would keep
        // hiding the new builder. Clips already handed out are not replaced.
        s_clips.Remove(name);
    }

    public static void RegisterController(string name, Func<AnimatorController> build)
    {
        s_controllerBuilders[name] = build;
        s_controllers.Remove(name);
    }

    /// <summary>The clip of that name, built or read once and shared afterwards.</summary>
    public static AnimationClip? GetClip(string name) =>
        Get(name, s_clips, s_clipBuilders, ClipFolder, ParseClip, "Animation clip");

    /// <summary>
    /// The controller is shared like a clip, so a change made to it through one caller is seen by
    /// the others.
    /// </summary>
    public static AnimatorController? GetController(string name) =>
        Get(name, s_controllers, s_controllerBuilders, ControllerFolder, ParseController, "Animator controller");

    private static T? Get<T>(string name, Dictionary<string, T?> cache, Dictionary<string, Func<T>> builders, string folder,
        Func<string, string, T> parse, string what) where T : class
    {
        // A cached null also counts as a hit, so a failed name returns here without a second file
        // read or log entry.
        if (cache.TryGetValue(name, out var cached)) return cached;
        T? result = null;
        // A builder takes precedence over a file of the same name. An exception it throws reaches
        // the caller and leaves nothing cached, so the next call runs it again.
        if (builders.TryGetValue(name, out var build)) result = build();
        else if (Resources.LoadText($"{folder}/{name}.json") is { } json)
        {
            // Only FormatException becomes a logged null, so the parsers convert the argument
            // errors they expect into that type.
            try { result = parse(json, name); }
            catch (FormatException ex) { Log.Error($"{what} '{name}' could not be read: {ex.Message}"); }
        }
        else Log.Error($"{what} '{name}' is neither built in code nor found under assets/{folder}.");
        cache[name] = result;
        return result;
    }

    /// <summary>Forgets what was built or read (registrations stay).</summary>
    public static void ClearCache()
    {
        // Both caches go together because cached controllers were given clips from the clip cache;
        // clearing clips alone would leave them on older instances than GetClip then returns.
        s_clips.Clear();
        s_controllers.Clear();
    }

    // ---- JSON ----

    public sealed class KeyData
    {
        public float time;
        public float value;
        public float inTangent;
        public float outTangent;
        /// <summary>
        /// When null or empty, the curve's own setting applies, and Hermite if that is missing too.
        /// </summary>
        public string? interpolation;
    }

    public sealed class CurveData
    {
        public string path = string.Empty;
        public string type = string.Empty;
        public string property = string.Empty;
        public string? interpolation;
        public List<KeyData> keys = new();
    }

    public sealed class EventData
    {
        public float time;
        public string function = string.Empty;
        public float floatParameter;
        public int intParameter;
        public string stringParameter = string.Empty;
    }

    public sealed class ClipData
    {
        public string? name;
        public string? wrapMode;
        /// <summary>
        /// Null leaves the clip to work out its length from its last key or event.
        /// </summary>
        public float? length;
        public List<CurveData> curves = new();
        public List<EventData> events = new();
    }

    public sealed class ParameterData
    {
        public string name = string.Empty;
        public string type = string.Empty;
        /// <summary>
        /// One number serves each parameter type: 2.7 gives float 2.7, int 2 and bool true.
        /// </summary>
        public float defaultValue;
    }

    public sealed class ConditionData
    {
        public string mode = string.Empty;
        public string parameter = string.Empty;
        public float threshold;
    }

    public sealed class TransitionData
    {
        public string to = string.Empty;
        /// <summary>
        /// Null leaves the transition's exit settings untouched, while 0 is a real exit time.
        /// </summary>
        public float? exitTime;
        public bool canTransitionToSelf = true;
        public List<ConditionData> conditions = new();
    }

    public sealed class StateData
    {
        public string name = string.Empty;
        public string? clip;
        public float speed = 1;
        public string? speedParameter;
        public List<TransitionData> transitions = new();
    }

    public sealed class ControllerData
    {
        public string? name;
        public string? defaultState;
        public List<ParameterData> parameters = new();
        public List<StateData> states = new();
        public List<TransitionData> anyState = new();
    }

    /// <summary>Reads a clip document; <see cref="FormatException"/> says what is wrong.</summary>
    public static AnimationClip ParseClip(string json, string fallbackName = "Clip")
    {
        if (!Json.TryDeserialize<ClipData>(json, out var data, out var error) || data == null) throw new FormatException(error);
        // A name inside the document wins over the requested one, yet the cache still uses the
        // requested name, so the two can differ.
        var clip = new AnimationClip(data.name ?? fallbackName) { WrapMode = ParseEnum<WrapMode>(data.wrapMode, WrapMode.Default, "wrap mode") };
        foreach (var c in data.curves)
        {
            if (c.type.Length == 0 || c.property.Length == 0) throw new FormatException($"A curve of '{clip.Name}' lacks its type or property.");
            if (c.keys.Count == 0) throw new FormatException($"The curve {c.type}.{c.property} of '{clip.Name}' has no keys.");
            var defaultInterpolation = ParseEnum(c.interpolation, KeyInterpolation.Hermite, "interpolation");
            var keys = c.keys.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent,
                ParseEnum(k.interpolation, defaultInterpolation, "interpolation"))).ToArray();
            // The curve sorts its keys and rejects a non-finite key time. A later curve with the
            // same path, type and property replaces the earlier one.
            try { clip.SetCurve(c.path, c.type, c.property, new AnimationCurve(keys)); }
            catch (ArgumentException ex) { throw new FormatException($"The curve {c.type}.{c.property} of '{clip.Name}': {ex.Message}"); }
        }
        foreach (var e in data.events)
        {
            if (e.function.Length == 0) throw new FormatException($"An event of '{clip.Name}' names no function.");
            clip.AddEvent(new AnimationEvent { Time = e.time, FunctionName = e.function, FloatParameter = e.floatParameter, IntParameter = e.intParameter, StringParameter = e.stringParameter });
        }
        if (data.length is { } length)
        {
            // Written as a negated comparison so that NaN fails as well; infinity passes the first
            // test and is caught by the second. The Length setter would throw an argument
            // exception instead, which Get does not catch.
            if (!(length >= 0) || !float.IsFinite(length)) throw new FormatException($"The length {length} of '{clip.Name}' is not a non-negative number.");
            clip.Length = length;
        }
        return clip;
    }

    /// <summary>Reads a controller document; states name their clips through <see cref="GetClip"/>.</summary>
    public static AnimatorController ParseController(string json, string fallbackName = "Controller")
    {
        if (!Json.TryDeserialize<ControllerData>(json, out var data, out var error) || data == null) throw new FormatException(error);
        var controller = new AnimatorController(data.name ?? fallbackName);
        // Argument errors from building the controller are rethrown as FormatException below;
        // FormatExceptions raised inside pass through unchanged.
        try
        {
            foreach (var p in data.parameters)
            {
                // The -1 fallback marks a missing type; unknown text has already thrown inside
                // ParseEnum.
                var type = ParseEnum<AnimatorControllerParameterType>(p.type, (AnimatorControllerParameterType)(-1), "parameter type");
                if ((int)type == -1) throw new FormatException($"Parameter '{p.name}' has no type (float, int, bool or trigger).");
                var def = controller.AddParameter(p.name, type);
                def.DefaultFloat = p.defaultValue;
                def.DefaultInt = (int)p.defaultValue;
                def.DefaultBool = p.defaultValue != 0;
            }
            foreach (var s in data.states)
            {
                // A clip that cannot be loaded is logged by GetClip and arrives here as null, just
                // like a state that names none.
                var state = controller.AddState(s.name, s.clip != null ? GetClip(s.clip) : null);
                state.Speed = s.speed;
                state.SpeedParameter = s.speedParameter;
                foreach (var t in s.transitions) AddTransition(t, conds => state.AddTransition(t.to, conds));
            }
            foreach (var t in data.anyState) AddTransition(t, conds => controller.AddAnyStateTransition(t.to, conds));
            if (data.defaultState != null) controller.DefaultState = data.defaultState;
        }
        catch (ArgumentException ex) { throw new FormatException(ex.Message); }
        // Checked once everything is added, so a single message can list all the problems found.
        var problems = controller.Validate();
        if (problems.Count > 0) throw new FormatException(string.Join(" ", problems));
        return controller;
    }

    /// <summary>
    /// The delegate decides whether the transition belongs to a state or to any state. Conditions
    /// are converted first, so a bad one throws before a transition is added.
    /// </summary>
    private static void AddTransition(TransitionData t, Func<AnimatorCondition[], AnimatorStateTransition> add)
    {
        var conditions = t.conditions.Select(c => new AnimatorCondition(
            ParseEnum<AnimatorConditionMode>(c.mode, (AnimatorConditionMode)(-1), "condition mode") is var m && (int)m == -1
                ? throw new FormatException($"Condition on '{c.parameter}' has no mode (if, ifNot, greater, less, equals, notEqual).")
                : m,
            c.parameter, c.threshold)).ToArray();
        var transition = add(conditions);
        transition.CanTransitionToSelf = t.canTransitionToSelf;
        if (t.exitTime is { } exit) { transition.HasExitTime = true; transition.ExitTime = exit; }
    }

    private static T ParseEnum<T>(string? text, T fallback, string what) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        // Enum.TryParse also accepts numbers, so "2" would become WrapMode.Loop; the int test
        // refuses it, while "loop" passes in any casing.
        if (Enum.TryParse<T>(text, ignoreCase: true, out var v) && Enum.IsDefined(v) && !int.TryParse(text, out _)) return v;
        throw new FormatException($"'{text}' is no {what} ({string.Join(", ", Enum.GetNames<T>())}).");
    }
}
