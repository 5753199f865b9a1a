/*
 * Checks the life cycle of pooled objects: Get creates or reuses an object for a template path,
 * Recycle puts it back. The Pooled component records its hooks, which shows what the pool called
 * and in which order. Both templates carry this same component, so only the path tells them apart.
 * Every test runs in a GameLoop of its own.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using VModules.ObjectManager;

namespace Game.Tests.Core.Objects;

public class ObjectPoolTests
{
    private sealed class Pooled : PoolableComponent
    {
        /// <summary>
        /// The two recycle hooks also note whether the object was active, which shows that it is
        /// switched off between them.
        /// </summary>
        public readonly List<string> hooks = new();
        public override void OnCreated() => hooks.Add("created");
        public override void OnInstantiated() => hooks.Add("instantiated");
        public override void OnBeforeRecycle() => hooks.Add("before:" + GameObject.ActiveSelf);
        public override void OnAfterRecycle() => hooks.Add("after:" + GameObject.ActiveSelf);
    }

    /// <summary>
    /// xUnit runs the constructor before each test, so both templates are registered whichever test
    /// runs first.
    /// </summary>
    public ObjectPoolTests()
    {
        Templates.Register("Pool/A", p => new GameObject("a", p).AddComponent<Pooled>().GameObject);
        Templates.Register("Pool/B", p => new GameObject("b", p).AddComponent<Pooled>().GameObject);
    }

    [Fact]
    public void A_recycled_object_is_handed_out_again_without_being_made_again()
    {
        using var loop = new GameLoop();
        var parent = new GameObject("parent").Transform;
        var first = ObjectPool.Get<Pooled>("Pool/A", parent, false);
        Assert.Equal(new[] { "created", "instantiated" }, first.hooks);
        Assert.Same(parent, first.Transform.Parent);
        Assert.False(first.isInPool);

        ObjectPool.Recycle(first);
        Assert.True(first.isInPool);
        Assert.False(first.GameObject.ActiveSelf);
        // A free object is moved below a container named "ObjectPool", away from the parent it was
        // used under.
        Assert.Equal("ObjectPool", first.Transform.Parent!.GameObject.Name);

        var again = ObjectPool.Get<Pooled>("Pool/A", parent, false);
        Assert.Same(first, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        // Reuse adds only "instantiated"; "created" stays a one-time event, so setup that must be
        // repeated belongs in OnInstantiated.
        Assert.Equal(new[] { "created", "instantiated", "before:True", "after:False", "instantiated" }, again.hooks);
        Assert.Same(parent, again.Transform.Parent);
    }

    [Fact]
    public void Templates_never_mix_even_with_the_same_component_type()
    {
        using var loop = new GameLoop();
        var a = ObjectPool.Get<Pooled>("Pool/A", null, false);
        ObjectPool.Recycle(a);
        var b = ObjectPool.Get<Pooled>("Pool/B", null, false);
        // The object from Pool/A is free and has the right component type, but a request for
        // Pool/B must still create a new one.
        Assert.NotSame(a, b);
        Assert.Equal("b", b.GameObject.Name);
        Assert.Same(a, ObjectPool.Get<Pooled>("Pool/A", null, false));
    }

    [Fact]
    public void Keeping_the_world_position_is_honoured_for_new_and_reused_objects()
    {
        using var loop = new GameLoop();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector2(10, 0);
        var kept = ObjectPool.Get<Pooled>("Pool/A", parent, true);
        var local = ObjectPool.Get<Pooled>("Pool/A", parent, false);
        // Keeping the world position leaves the new object at (0, 0), which makes its local
        // position (-10, 0) under the parent at (10, 0). Without it the local position stays (0,
        // 0) and the world position becomes (10, 0).
        Assert.Equal(Vector2.Zero, kept.Transform.Position);
        Assert.Equal(new Vector2(10, 0), local.Transform.Position);

        // A reused object comes from the pool container at its last local position, (-10, 0).
        ObjectPool.Recycle(kept);
        var reused = ObjectPool.Get<Pooled>("Pool/A", parent, true);
        Assert.Same(kept, reused);
        Assert.Equal(new Vector2(-10, 0), reused.Transform.Position);
    }

    [Fact]
    public void A_second_recycle_is_refused_and_leaves_the_object_once_on_the_stack()
    {
        using var loop = new GameLoop();
        using var log = new LogCapture();
        var item = ObjectPool.Get<Pooled>("Pool/A", null, false);
        ObjectPool.Recycle(item);
        ObjectPool.Recycle(item);
        // Had the second call pushed the object again, the count would be 2 and two later users
        // would receive the same object.
        Assert.Equal(1, ObjectPool.FreeCount("Pool/A"));
        var error = Assert.Single(log.Of(LogType.Error));
        Assert.Equal("<color=#BE8847>[Object Manager] </color>[Click To Select] Trying to recycle an object that is not present on the InUse list. prefabId = " + item.templateId, error.Message);
        Assert.Same(item, error.Context);

        Assert.Same(item, ObjectPool.Get<Pooled>("Pool/A", null, false));
        // The only free object was just handed out, so this request has to create another.
        Assert.NotSame(item, ObjectPool.Get<Pooled>("Pool/A", null, false));
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        using var loop = new GameLoop();
        using var log = new LogCapture();
        ObjectPool.Recycle(null);
        Assert.Contains(log.Of(LogType.Warning), e => e.Message.EndsWith("Trying to recycle a null object", StringComparison.Ordinal));

        var stranger = new GameObject("stranger").AddComponent<Pooled>();
        // The component was added by hand, and the pool knows no template with this id.
        stranger.templateId = -42;
        ObjectPool.Recycle(stranger);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith("Trying to recycle an object that was not created using the Pool! :: id = -42", StringComparison.Ordinal));
        Assert.True(stranger.GameObject.ActiveSelf);
        // An empty list shows that the refused call ran no recycle hook, and that adding the
        // component directly does not trigger OnCreated either.
        Assert.Empty(stranger.hooks);
    }
}
