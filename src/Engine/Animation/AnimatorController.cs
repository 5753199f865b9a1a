namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: bools and triggers by If/IfNot, numbers against the threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// A way out of a state. It is taken at once, when all its conditions hold and, with an exit time,
/// once the state has played that far (a fraction of its clip; each loop for a looping clip).
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(string destination, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        Conditions = conditions;
    }

    public string Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>From the any-state: whether a transition may lead back into the state that is playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;
}

public sealed class AnimatorStateDefinition
{
    private readonly List<AnimatorStateTransition> m_transitions = new();

    public AnimatorStateDefinition(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by; null for none.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => m_transitions;

    public AnimatorStateTransition AddTransition(string destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition(destination, conditions);
        m_transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken when the state has played to <paramref name="exitTime"/> (and the conditions hold).</summary>
    public AnimatorStateTransition AddExitTransition(string destination, float exitTime = 1f, params AnimatorCondition[] conditions)
    {
        var t = AddTransition(destination, conditions);
        t.HasExitTime = true;
        t.ExitTime = exitTime;
        return t;
    }
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with their clips, the
/// transitions between them and from any state, and the state it starts in (the first added unless set).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> m_parameters = new();
    private readonly List<AnimatorStateDefinition> m_states = new();
    private readonly List<AnimatorStateTransition> m_anyState = new();
    private string? m_defaultState;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; set; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => m_parameters;
    public IReadOnlyList<AnimatorStateDefinition> States => m_states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => m_anyState;

    public string? DefaultState
    {
        get => m_defaultState ?? (m_states.Count > 0 ? m_states[0].Name : null);
        set => m_defaultState = value;
    }

    /// <summary>Bumped by each change, so animators rebuild their state.</summary>
    internal int Version { get; private set; }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (m_parameters.Any(p => p.Name == name)) throw new ArgumentException($"Parameter '{name}' is already defined.", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        m_parameters.Add(p);
        Version++;
        return p;
    }

    public AnimatorStateDefinition AddState(string name, AnimationClip? clip = null)
    {
        if (m_states.Any(s => s.Name == name)) throw new ArgumentException($"State '{name}' is already defined.", nameof(name));
        var s = new AnimatorStateDefinition(name, clip);
        m_states.Add(s);
        Version++;
        return s;
    }

    public AnimatorStateDefinition? FindState(string name) => m_states.Find(s => s.Name == name);
    public AnimatorStateDefinition? FindState(int nameHash) => m_states.Find(s => s.NameHash == nameHash);

    public AnimatorStateTransition AddAnyStateTransition(string destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition(destination, conditions);
        m_anyState.Add(t);
        Version++;
        return t;
    }

    /// <summary>Problems that would make the machine misbehave: transitions to unknown states, conditions on unknown or ill-typed parameters.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        void Check(string from, AnimatorStateTransition t)
        {
            if (FindState(t.Destination) == null) errors.Add($"{from} → '{t.Destination}': no such state.");
            foreach (var c in t.Conditions)
            {
                var p = m_parameters.Find(x => x.Name == c.Parameter);
                if (p == null) { errors.Add($"{from} → '{t.Destination}': no parameter '{c.Parameter}'."); continue; }
                bool boolish = p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
                bool boolMode = c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
                if (boolish != boolMode) errors.Add($"{from} → '{t.Destination}': {c.Mode} does not fit the {p.Type} '{c.Parameter}'.");
                if (p.Type == AnimatorControllerParameterType.Float && c.Mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
                    errors.Add($"{from} → '{t.Destination}': the float '{c.Parameter}' cannot be compared for equality.");
            }
        }
        foreach (var s in m_states)
        {
            foreach (var t in s.Transitions) Check($"'{s.Name}'", t);
            if (s.SpeedParameter is { } sp && m_parameters.Find(x => x.Name == sp) is not { Type: AnimatorControllerParameterType.Float })
                errors.Add($"'{s.Name}': speed parameter '{sp}' is no float parameter.");
        }
        foreach (var t in m_anyState) Check("any state", t);
        if (m_defaultState != null && FindState(m_defaultState) == null) errors.Add($"Default state '{m_defaultState}' does not exist.");
        return errors;
    }
}
