/*
 * Pairs conditions with actions so that game logic can be assembled from small parts. A rule asks
 * its condition whether it holds, runs its actions in list order and then raises its own trigger
 * count. Conditions nest, since a composite is itself a condition, and comparisons read their
 * value anew on each test. The synchronous and asynchronous paths share the condition, the action
 * list and the count.
 */
namespace VModules.RuleSystem;

public enum ECompareMethod
{
    EQUAL_TO = 0,
    NOT_EQUAL_TO = 1,
    GREATER_THAN = 2,
    LESS_THAN = 3,
    GREATER_THAN_OR_EQUAL_TO = 4,
    LESS_THAN_OR_EQUAL_TO = 5,
}

public enum ESatisfiedWhen
{
    /// <summary>
    /// The numbers matter: rule assets store this choice as an integer, and a missing one is read
    /// as 0.
    /// </summary>
    ANY = 0,
    ALL = 1,
}

public interface ICondition
{
    bool IsSatisfied();
}

public interface IAction
{
    void Execute();
}

public interface IAsyncAction
{
    Task ExecuteAsync();
}

/// <summary>A condition that compares a value read now with a target.</summary>
public abstract class ACompareCondition<TValue> : ICondition where TValue : IComparable<TValue>
{
    public virtual ECompareMethod compareMethod { get; set; }
    public virtual TValue targetValue { get; set; } = default!;

    public virtual bool IsSatisfied()
    {
        // The current value stands on the left: 5 against a target of 3 gives a positive result,
        // so GREATER_THAN holds.
        int c = GetCurrentValue().CompareTo(targetValue);
        return compareMethod switch
        {
            ECompareMethod.EQUAL_TO => c == 0,
            ECompareMethod.NOT_EQUAL_TO => c != 0,
            ECompareMethod.GREATER_THAN => c > 0,
            ECompareMethod.LESS_THAN => c < 0,
            ECompareMethod.GREATER_THAN_OR_EQUAL_TO => c >= 0,
            ECompareMethod.LESS_THAN_OR_EQUAL_TO => c <= 0,
            _ => false,
        };
    }

    public abstract TValue GetCurrentValue();
}

/// <summary>Holds when all, or any, of its conditions hold; empty entries are skipped.</summary>
public class CompositeCondition<TCondition> : ICondition where TCondition : ICondition
{
    public virtual List<TCondition?> conditions { get; set; } = new();
    public virtual ESatisfiedWhen satisfiedWhen { get; set; }

    public virtual bool IsSatisfied() => satisfiedWhen switch
    {
        ESatisfiedWhen.ANY => IsAnySatisfied(),
        ESatisfiedWhen.ALL => AreAllSatisfied(),
        _ => false,
    };

    private bool AreAllSatisfied()
    {
        foreach (var condition in conditions)
            if (condition != null && !condition.IsSatisfied()) return false;
        // An empty list, or one with only null entries, ends up here and holds.
        return true;
    }

    private bool IsAnySatisfied()
    {
        foreach (var condition in conditions)
            if (condition != null && condition.IsSatisfied()) return true;
        // Only a list with nothing in it holds; a list of empty entries does not.
        return conditions.Count == 0;
    }
}

public class CompositeCondition : CompositeCondition<ICondition>
{
}

/// <summary>Runs its actions when its condition holds and counts how often it did.</summary>
public class Rule<TCondition, TAction> where TCondition : ICondition where TAction : IAction
{
    private int m_timesTriggered;

    public virtual TCondition? condition { get; set; }
    public virtual List<TAction?> actions { get; set; } = new();
    /// <summary>
    /// A rule without a condition cannot be triggered through the Try methods.
    /// </summary>
    public virtual bool canBeTriggered => condition?.IsSatisfied() ?? false;
    public virtual int timesTriggered => m_timesTriggered;

    public virtual bool TryTrigger()
    {
        if (!canBeTriggered) return false;
        Trigger();
        // Reached only once the actions have returned, so an action that throws leaves the count
        // as it was.
        m_timesTriggered++;
        return true;
    }

    public virtual async Task<bool> TryTriggerAsync()
    {
        if (!canBeTriggered) return false;
        await TriggerAsync();
        m_timesTriggered++;
        return true;
    }

    /// <summary>
    /// Runs the actions without testing the condition or counting the run.
    /// </summary>
    public void Trigger()
    {
        // The copy lets an action change the list during the loop; an action added then first runs
        // at the next trigger.
        foreach (var action in actions.ToList())
            action?.Execute();
    }

    public async Task TriggerAsync()
    {
        // The count is read again before each step: an action may change the list.
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // The asynchronous form is tested first so that its work is awaited before the next
            // action starts; Execute on such an action may return earlier.
            if (action is IAsyncAction asyncAction) await asyncAction.ExecuteAsync();
            else action?.Execute();
        }
    }
}

public class Rule : Rule<ICondition, IAction>
{
}
