/*
 * Checks the rule module from two sides. The first class feeds CompositeCondition, a compare
 * condition and Rule with small hand-made conditions and actions, which write their calls to a
 * shared list so that order and omissions show. The second parses rules from JSON, then looks at
 * their validity errors, at triggering and at refused input. JSON carries no delegates, so a
 * parsed rule has its actions bound in code between parsing and triggering. Results are judged by
 * the returned bool, the log and timesTriggered.
 */
using VModules.RuleSystem;

namespace Game.Tests.Economy.Shop;

public sealed class RuleSystemTests
{
    private sealed class Fixed(bool value) : ICondition
    {
        public bool IsSatisfied() => value;
    }

    /// <summary>
    /// Supplies only the left-hand side of the comparison; the method, the target and IsSatisfied
    /// come from the base class.
    /// </summary>
    private sealed class Value(int current) : ACompareCondition<int>
    {
        public override int GetCurrentValue() => current;
    }

    private sealed class Step(List<string> log, string name) : IAction
    {
        public void Execute() => log.Add(name);
    }

    /// <summary>
    /// Implements both action interfaces, and each path logs different words, so the log tells
    /// which one the rule took. An async trigger that fell back to Execute would leave "B sync" in
    /// place of the start and end entries.
    /// </summary>
    private sealed class Delayed(List<string> log, string name) : IAction, IAsyncAction
    {
        public void Execute() => log.Add(name + " sync");

        public async Task ExecuteAsync()
        {
            log.Add(name + " start");
            // A real wait makes the task incomplete when it is first returned. A trigger that did
            // not await it would run the next action before the "end" entry is written.
            await Task.Delay(30);
            log.Add(name + " end");
        }
    }

    // Entries: 't' holds, 'f' does not, 'n' an empty entry.
    [Theory]
    [InlineData(ESatisfiedWhen.ALL, "", true)]
    [InlineData(ESatisfiedWhen.ANY, "", true)]
    [InlineData(ESatisfiedWhen.ANY, "nn", false)]
    [InlineData(ESatisfiedWhen.ALL, "nn", true)]
    [InlineData(ESatisfiedWhen.ALL, "tnt", true)]
    [InlineData(ESatisfiedWhen.ALL, "tf", false)]
    [InlineData(ESatisfiedWhen.ANY, "fnt", true)]
    [InlineData(ESatisfiedWhen.ANY, "ff", false)]
    [InlineData((ESatisfiedWhen)7, "t", false)]
    public void A_composite_walks_its_list_skipping_empty_entries(ESatisfiedWhen when, string entries, bool holds)
    {
        // An empty list is a case of its own: it holds under ANY, while a list of two empty
        // entries fails under ANY and holds under ALL. The undefined mode 7 fails even over a
        // condition that holds.
        var composite = new CompositeCondition { satisfiedWhen = when };
        // Each letter becomes one entry in order, so "fnt" gives a false condition, a null and a
        // true one; under ANY the walk must get past the first two to succeed.
        composite.conditions.AddRange(entries.Select(c => c == 'n' ? null : (ICondition)new Fixed(c == 't')));
        Assert.Equal(holds, composite.IsSatisfied());
    }

    /// <summary>
    /// The current value is 3 in each case and stands on the left: GREATER_THAN with target 2 asks
    /// 3 &gt; 2 and holds, with target 3 it fails. An undefined method yields false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(ECompareMethod.EQUAL_TO, 3, true)]
    [InlineData(ECompareMethod.EQUAL_TO, 4, false)]
    [InlineData(ECompareMethod.NOT_EQUAL_TO, 4, true)]
    [InlineData(ECompareMethod.GREATER_THAN, 2, true)]
    [InlineData(ECompareMethod.GREATER_THAN, 3, false)]
    [InlineData(ECompareMethod.LESS_THAN, 4, true)]
    [InlineData(ECompareMethod.GREATER_THAN_OR_EQUAL_TO, 3, true)]
    [InlineData(ECompareMethod.LESS_THAN_OR_EQUAL_TO, 2, false)]
    [InlineData((ECompareMethod)9, 3, false)]
    public void A_compare_condition_compares_the_current_value_with_the_target(ECompareMethod method, int target, bool holds) =>
        Assert.Equal(holds, new Value(3) { compareMethod = method, targetValue = target }.IsSatisfied());

    [Fact]
    public void A_rule_runs_and_counts_only_when_its_condition_holds()
    {
        var log = new List<string>();
        // The null between the two steps must be stepped over: "b" still runs after "a", and the
        // trigger still succeeds.
        var rule = new Rule { condition = new Fixed(false), actions = [new Step(log, "a"), null, new Step(log, "b")] };
        Assert.False(rule.TryTrigger());
        Assert.Equal(0, rule.timesTriggered);
        Assert.Empty(log);
        // The same rule gets a new condition, so the earlier refusal must leave nothing behind
        // that blocks it or adds to the count.
        rule.condition = new Fixed(true);
        Assert.True(rule.TryTrigger());
        Assert.Equal(["a", "b"], log);
        Assert.Equal(1, rule.timesTriggered);
    }

    [Fact]
    public async Task An_async_trigger_awaits_each_async_action_before_the_next()
    {
        var log = new List<string>();
        var rule = new Rule { condition = new Fixed(true), actions = [new Step(log, "A"), new Delayed(log, "B"), new Step(log, "C")] };
        Assert.True(await rule.TryTriggerAsync());
        // "B end" before "C" proves the await, and the plain actions on either side run in the
        // same sequence as the async one.
        Assert.Equal(["A", "B start", "B end", "C"], log);
        Assert.Equal(1, rule.timesTriggered);
    }

    /// <summary>
    /// The exception reaches the caller unchanged, and the count is still 0 afterwards, so a
    /// trigger may count only once its actions have finished.
    /// </summary>
    [Fact]
    public void A_failing_action_ends_the_trigger_uncounted()
    {
        var rule = new Rule { condition = new Fixed(true), actions = [new Throwing()] };
        Assert.Throws<InvalidOperationException>(() => rule.TryTrigger());
        Assert.Equal(0, rule.timesTriggered);
    }

    private sealed class Throwing : IAction
    {
        public void Execute() => throw new InvalidOperationException("boom");
    }
}

/// <summary>The rule forms made as data: read from JSON, built after loading, checked with the module's own error texts.</summary>
public sealed class ScriptableRuleTests
{
    /// <summary>
    /// Turns a refused parse into an exception, so a typo in a test's JSON stops there and not at a
    /// later null.
    /// </summary>
    private static ScriptableRule Parse(string json) => ScriptableRuleAssets.ParseRule(json, "Test") ?? throw new InvalidOperationException("unreadable");

    [Theory]
    [InlineData("""{"m_condition": {"kind": "simple", "m_isSatisfied": true}, "m_actions": [{"kind": "simple"}]}""", "")]
    [InlineData("""{"m_actions": [{"kind": "simple"}]}""", "Condition is null")]
    [InlineData("""{"m_condition": {"kind": "composite", "m_conditions": [{"kind": "simple"}, null]}, "m_actions": [{"kind": "simple"}]}""", "Condition has errors")]
    [InlineData("""{"m_condition": {"kind": "simple"}, "m_actions": null}""", "Actions is null")]
    [InlineData("""{"m_condition": {"kind": "simple"}, "m_actions": []}""", "At least 1 action is required")]
    [InlineData("""{"m_condition": {"kind": "simple"}, "m_actions": [{"kind": "simple"}, null]}""", "Action at position 1 is null")]
    public void A_rule_asset_is_checked_with_the_module_s_errors(string json, string errors)
    {
        // A case expects a valid rule exactly when it lists no error. Joining all found messages
        // also proves that no second one is reported. The composite case shows that the rule gives
        // one summary, "Condition has errors", and leaves the details to the composite's own
        // IsValid.
        var rule = Parse(json);
        Assert.Equal(errors.Length == 0, rule.IsValid(out var found));
        Assert.Equal(errors, string.Join("; ", found));
    }

    [Fact]
    public void A_composite_asset_names_each_empty_entry_by_its_index()
    {
        // Positions count the empty entries too: the nulls are reported at 0 and 2, with the real
        // condition at 1. A failed validity check does not keep the rule from being triggered.
        var rule = Parse("""{"m_condition": {"kind": "composite", "m_satisfiedWhen": 1, "m_conditions": [null, {"kind": "simple", "m_isSatisfied": true}, null]}, "m_actions": [{"kind": "simple"}]}""");
        var composite = Assert.IsType<ScriptableCompositeCondition>(rule.condition);
        Assert.False(composite.IsValid(out var errors));
        Assert.Equal(["Condition at index 0 is null", "Condition at index 2 is null"], errors);
        // Empty entries are skipped at run time: ALL over the one real condition holds.
        Assert.True(rule.canBeTriggered);
    }

    [Fact]
    public async Task A_loaded_rule_runs_the_actions_the_code_binds_and_names_the_ones_it_did_not()
    {
        var rule = Parse("""{"m_condition": {"kind": "simple", "m_isSatisfied": true}, "m_actions": [{"kind": "simple", "name": "Bound"}, {"kind": "simple", "name": "Unbound"}, {"kind": "simpleAsync", "name": "Later"}]}""");
        var log = new List<string>();
        ((ScriptableSimpleAction)rule.actions[0]!).action = () => log.Add("bound");
        ((ScriptableSimpleAsyncAction)rule.actions[2]!).action = async () => { await Task.Yield(); log.Add("later"); };
        // Opened before the trigger, because the error is logged while the actions run.
        using var capture = new Game.Tests.Core.LogCapture(thisThreadOnly: true);

        Assert.True(await rule.TryTriggerAsync());

        // The unbound action at position 1 logs an error but does not stop the rule: the third
        // action still runs and the trigger is counted once.
        Assert.Equal(["bound", "later"], log);
        Assert.Equal(1, rule.timesTriggered);
        Assert.Contains(capture.Of(Engine.Platform.LogType.Error), m => m.Message == "ScriptableSimpleAction 'Unbound' has a null action!");
    }

    /// <summary>
    /// One case has a kind that is not a known form, the other is well-formed JSON with an array at
    /// its root. Both end alike, with null and an error naming the asset.
    /// </summary>
    [Theory]
    [InlineData("""{"m_condition": {"kind": "System.IO.File"}, "m_actions": []}""")]
    [InlineData("""[1, 2]""")]
    public void An_asset_of_an_unknown_kind_or_shape_is_refused_with_a_reason(string json)
    {
        using var capture = new Game.Tests.Core.LogCapture(thisThreadOnly: true);
        Assert.Null(ScriptableRuleAssets.ParseRule(json, "Broken"));
        Assert.Contains(capture.Of(Engine.Platform.LogType.Error), m => m.Message.StartsWith("The rule asset 'Broken' cannot be read"));
    }
}
