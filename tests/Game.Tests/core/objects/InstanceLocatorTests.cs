/*
 * Checks how InstanceLocator creates and caches one instance per type: plain classes through their
 * constructor, components from a registered template. The locator keeps its state in statics, so
 * the tests that ask it for instances call Reset first. Those that build components also need a
 * GameLoop, whose end destroys them.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using VModules.ObjectManager;

namespace Game.Tests.Core.Objects;

public class InstanceLocatorTests
{
    private class PlainService : IUniqueInstance
    {
        /// <summary>
        /// Counts the OnCreated calls, so a value of 1 after several Get calls shows that the hook
        /// ran only on creation.
        /// </summary>
        public int created;
        public void OnCreated() => created++;
    }

    private sealed class DerivedService : PlainService { }

    private class ManagerLike : Component, IUniqueInstance
    {
        /// <summary>
        /// Filled in by the template's factory, it tells which template an instance was built from.
        /// </summary>
        public string madeFrom = "";
        public int created;
        public void OnCreated() => created++;
    }

    private sealed class Unregistered : Component, IUniqueInstance
    {
        public void OnCreated() { }
    }

    [Fact]
    public void Plain_types_are_made_once_per_exact_type_by_their_constructor()
    {
        InstanceLocator.Reset();
        Assert.True(InstanceLocator.Get<PlainService>(out var first));
        Assert.True(InstanceLocator.Get<PlainService>(out var again));
        // DerivedService could serve as a PlainService, but the cache goes by exact type, so it
        // gets an instance of its own.
        Assert.True(InstanceLocator.Get<DerivedService>(out var derived));
        Assert.Same(first, again);
        Assert.NotSame(first, derived);
        Assert.Equal(1, first!.created);
        Assert.Equal(1, derived!.created);
    }

    [Fact]
    public void Components_come_from_the_first_registered_template()
    {
        using var loop = new GameLoop();
        using var log = new LogCapture();
        InstanceLocator.Reset();
        Templates.Register("Locator/First", p => new GameObject("first", p).AddComponent<ManagerLike>().Tap(m => m.madeFrom = "first").GameObject);
        Templates.Register("Locator/Second", p => new GameObject("second", p).AddComponent<ManagerLike>().Tap(m => m.madeFrom = "second").GameObject);

        Assert.True(InstanceLocator.RegisterTemplate<ManagerLike>("Locator/First"));
        // The first registration wins: the second returns false, logs a warning and leaves the
        // first path in force, as madeFrom confirms below.
        Assert.False(InstanceLocator.RegisterTemplate<ManagerLike>("Locator/Second"));
        Assert.Contains(log.Of(LogType.Warning), e => e.Message == "<color=#BE8847>[Object Manager] </color>Type was already present! type: ManagerLike");

        Assert.True(InstanceLocator.Get<ManagerLike>(out var manager));
        Assert.True(InstanceLocator.Get<ManagerLike>(out var same));
        Assert.Same(manager, same);
        Assert.Equal("first", manager!.madeFrom);
        Assert.Equal(1, manager.created);
    }

    [Fact]
    public void A_component_type_without_a_template_is_refused_with_an_error()
    {
        using var log = new LogCapture();
        InstanceLocator.Reset();
        // Unregistered is a component, so it is not simply constructed; with no template the call
        // returns false and null and logs an error.
        Assert.False(InstanceLocator.Get<Unregistered>(out var none));
        Assert.Null(none);
        Assert.Contains(log.Of(LogType.Error), e => e.Message == "<color=#BE8847>[Object Manager] </color>No prefab was registered for type Unregistered");
    }

    [Fact]
    public void A_component_destroyed_with_its_world_is_made_again()
    {
        InstanceLocator.Reset();
        Templates.Register("Locator/Reborn", p => new GameObject("reborn", p).AddComponent<ManagerLike>().GameObject);
        InstanceLocator.RegisterTemplate<ManagerLike>("Locator/Reborn");
        ManagerLike? before;
        // The using statement disposes the loop as soon as the instance exists, which destroys the
        // component while the variable still refers to it. The next Get must notice that and build
        // a new one; the template registration is still valid, since Reset is not called again.
        using (new GameLoop()) InstanceLocator.Get(out before);
        using var loop = new GameLoop();
        Assert.True(before!.IsDestroyed);
        Assert.True(InstanceLocator.Get<ManagerLike>(out var after));
        Assert.NotSame(before, after);
        Assert.False(after!.IsDestroyed);
    }

    [Fact]
    public void IsSameOrSubclass_accepts_the_type_itself_and_descendants_only()
    {
        // The base type is the first argument and the candidate the second, so swapping them
        // changes the answer.
        Assert.True(InstanceLocator.IsSameOrSubclass(typeof(PlainService), typeof(PlainService)));
        Assert.True(InstanceLocator.IsSameOrSubclass(typeof(PlainService), typeof(DerivedService)));
        Assert.False(InstanceLocator.IsSameOrSubclass(typeof(DerivedService), typeof(PlainService)));
    }
}

internal static class TapExtensions
{
    /// <summary>
    /// Runs the action and hands the same value back, so a template factory can set a field and
    /// still go on to GameObject in one expression.
    /// </summary>
    public static T Tap<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
