using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Platform;

namespace VModules.RuleSystem;

/// <summary>
/// A condition made as a settings asset: data under assets/ that builds its plain condition once
/// it is loaded (<see cref="OnAfterDeserialize"/>) and forwards to it.
/// </summary>
public abstract class AScriptableCondition : ICondition
{
    /// <summary>The asset's name, which its errors quote.</summary>
    public string name { get; set; } = "";

    public abstract bool IsSatisfied();

    public virtual bool IsValid(out List<string> errors)
    {
        errors = new List<string>();
        return true;
    }

    /// <summary>Called once the asset's stored fields are read.</summary>
    public virtual void OnAfterDeserialize()
    {
    }
}

/// <summary>A comparing condition as an asset: the stored method and target go to the condition it creates.</summary>
public abstract class AScriptableCompareCondition<TCondition, TValue> : AScriptableCondition
    where TCondition : ACompareCondition<TValue>
    where TValue : IComparable<TValue>
{
    public ECompareMethod m_compareMethod;
    public TValue m_targetValue = default!;
    protected TCondition? condition;

    public virtual ECompareMethod compareMethod { get => Built.compareMethod; set => Built.compareMethod = value; }
    public virtual TValue targetValue { get => Built.targetValue; set => Built.targetValue = value; }

    protected abstract TCondition CreateCondition();

    public virtual TValue GetCurrentValue() => Built.GetCurrentValue();

    public override bool IsSatisfied() => Built.IsSatisfied();

    public override void OnAfterDeserialize()
    {
        condition = CreateCondition();
        condition.compareMethod = m_compareMethod;
        condition.targetValue = m_targetValue;
    }

    private TCondition Built => condition ?? throw new InvalidOperationException($"The condition asset '{name}' is used before it was loaded.");
}

/// <summary>A composite condition as an asset over conditions that are assets themselves.</summary>
public abstract class AScriptableCompositeCondition<TCondition> : AScriptableCondition where TCondition : AScriptableCondition
{
    public TCondition?[] m_conditions = [];
    public ESatisfiedWhen m_satisfiedWhen;
    protected CompositeCondition<TCondition> m_condition = new();

    public virtual List<TCondition?> conditions { get => m_condition.conditions; set => m_condition.conditions = value; }
    public virtual ESatisfiedWhen satisfiedWhen { get => m_condition.satisfiedWhen; set => m_condition.satisfiedWhen = value; }

    public override bool IsSatisfied() => m_condition.IsSatisfied();

    public override void OnAfterDeserialize() =>
        m_condition = new CompositeCondition<TCondition> { conditions = new List<TCondition?>(m_conditions), satisfiedWhen = m_satisfiedWhen };

    public override bool IsValid(out List<string> errors)
    {
        errors = new List<string>();
        for (int i = 0; i < m_conditions.Length; i++)
        {
            if (m_conditions[i] is not { } entry) errors.Add(string.Format(CultureInfo.InvariantCulture, "Condition at index {0} is null", i));
            else if (!entry.IsValid(out _)) errors.Add(string.Format(CultureInfo.InvariantCulture, "Condition at index {0} has some errors", i));
        }
        return errors.Count == 0;
    }
}

public class ScriptableCompositeCondition : AScriptableCompositeCondition<AScriptableCondition>
{
}

/// <summary>A condition that holds or not as its asset says.</summary>
public class ScriptableSimpleCondition : AScriptableCondition
{
    public bool m_isSatisfied;

    public bool isSatisfied { get; set; }

    public override bool IsSatisfied() => isSatisfied;

    public override void OnAfterDeserialize() => isSatisfied = m_isSatisfied;
}

/// <summary>An action made as a settings asset.</summary>
public abstract class AScriptableAction : IAction
{
    public string name { get; set; } = "";

    public abstract void Execute();

    public virtual bool IsValid(out List<string> errors)
    {
        errors = new List<string>();
        return true;
    }
}

/// <summary>An asset action that runs asynchronously; executed plainly it starts and is not waited for.</summary>
public abstract class AScriptableAsyncAction : AScriptableAction, IAsyncAction
{
    public override void Execute() => _ = ExecuteAsync();

    public abstract Task ExecuteAsync();
}

/// <summary>An asset action whose work the code binds after loading: data cannot carry a callback.</summary>
public class ScriptableSimpleAction : AScriptableAction
{
    public Action? action { get; set; }

    public override void Execute()
    {
        if (action == null)
        {
            Log.Error("ScriptableSimpleAction '" + name + "' has a null action!");
            return;
        }
        action();
    }
}

public class ScriptableSimpleAsyncAction : AScriptableAsyncAction
{
    public Func<Task>? action { get; set; }

    public override async Task ExecuteAsync()
    {
        if (action == null)
        {
            Log.Error("ScriptableSimpleAsyncAction '" + name + "' has a null action!");
            return;
        }
        await action();
    }
}

/// <summary>A rule as a settings asset: its stored condition and actions build a plain rule once loaded.</summary>
public abstract class AScriptableRule<TCondition, TAction>
    where TCondition : AScriptableCondition
    where TAction : AScriptableAction
{
    public TCondition? m_condition;
    public TAction?[]? m_actions = [];
    protected Rule<TCondition, TAction> m_rule = new();

    public string name { get; set; } = "";

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize() =>
        m_rule = new Rule<TCondition, TAction> { condition = m_condition, actions = new List<TAction?>(m_actions ?? []) };

    public virtual TCondition? condition { get => m_condition; set => m_rule.condition = value; }
    public virtual List<TAction?> actions { get => m_rule.actions; set => m_rule.actions = value; }
    public virtual bool canBeTriggered => m_rule.canBeTriggered;
    public virtual int timesTriggered => m_rule.timesTriggered;
    public virtual bool TryTrigger() => m_rule.TryTrigger();
    public virtual Task<bool> TryTriggerAsync() => m_rule.TryTriggerAsync();

    public virtual bool IsValid(out List<string> errors)
    {
        errors = new List<string>();
        if (m_condition == null) errors.Add("Condition is null");
        else if (!m_condition.IsValid(out _)) errors.Add("Condition has errors");
        if (m_actions == null) errors.Add("Actions is null");
        else if (m_actions.Length == 0) errors.Add("At least 1 action is required");
        else
            for (int i = 0; i < m_actions.Length; i++)
            {
                if (m_actions[i] is not { } action) errors.Add(string.Format(CultureInfo.InvariantCulture, "Action at position {0} is null", i));
                else if (!action.IsValid(out _)) errors.Add(string.Format(CultureInfo.InvariantCulture, "Action at position {0} has some errors", i));
            }
        return errors.Count == 0;
    }
}

public class ScriptableRule : AScriptableRule<AScriptableCondition, AScriptableAction>
{
}

/// <summary>
/// Reads rule assets from JSON under assets/. The data names its parts by kind from a fixed list
/// ("simple", "composite" conditions; "simple", "simpleAsync" actions), never by a type of the
/// program; an entry left null stays null, which validation reports. A part's callback is bound by
/// the code that uses the asset, after loading.
/// </summary>
public static class ScriptableRuleAssets
{
    /// <summary>The rule asset at the path (as <see cref="Resources"/> finds it), built and ready; none when it is missing or unreadable, with the reason logged.</summary>
    public static ScriptableRule? LoadRule(string path)
    {
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"The rule asset '{path}' is missing.");
            return null;
        }
        return ParseRule(text, path[(path.LastIndexOf('/') + 1)..]);
    }

    public static ScriptableRule? ParseRule(string json, string name)
    {
        try
        {
            var root = JsonNode.Parse(json)?.AsObject() ?? throw new FormatException("not an object");
            var rule = new ScriptableRule
            {
                name = name,
                m_condition = root["m_condition"] is { } c ? Condition(c, name + ".condition") : null,
                m_actions = root.ContainsKey("m_actions") ? root["m_actions"]?.AsArray().Select((a, i) => a == null ? null : Action(a, $"{name}.action{i}")).ToArray() : [],
            };
            rule.OnAfterDeserialize();
            return rule;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error($"The rule asset '{name}' cannot be read: {ex.Message}");
            return null;
        }
    }

    private static AScriptableCondition Condition(JsonNode node, string fallbackName)
    {
        var o = node.AsObject();
        string name = (string?)o["name"] ?? fallbackName;
        AScriptableCondition condition = (string?)o["kind"] switch
        {
            "simple" => new ScriptableSimpleCondition { name = name, m_isSatisfied = (bool?)o["m_isSatisfied"] ?? false },
            "composite" => new ScriptableCompositeCondition
            {
                name = name,
                m_satisfiedWhen = (ESatisfiedWhen)((int?)o["m_satisfiedWhen"] ?? 0),
                m_conditions = o["m_conditions"]?.AsArray().Select((c, i) => c == null ? null : Condition(c, $"{name}.{i}")).ToArray() ?? [],
            },
            var kind => throw new FormatException($"'{name}' is a condition of the unknown kind '{kind}'"),
        };
        condition.OnAfterDeserialize();
        return condition;
    }

    private static AScriptableAction Action(JsonNode node, string fallbackName)
    {
        var o = node.AsObject();
        string name = (string?)o["name"] ?? fallbackName;
        return (string?)o["kind"] switch
        {
            "simple" => new ScriptableSimpleAction { name = name },
            "simpleAsync" => new ScriptableSimpleAsyncAction { name = name },
            var kind => throw new FormatException($"'{name}' is an action of the unknown kind '{kind}'"),
        };
    }
}
