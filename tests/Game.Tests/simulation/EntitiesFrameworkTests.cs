/*
 * Checks the lifetime rules of simulation entities: storage indices, destruction marks,
 * immortality, delayed destruction and links to pooled objects. Marking only flags an entity; it
 * leaves its storage when RemoveDestroyed runs or when DestroyByMask is told to act immediately.
 * Plain entities are constructed directly and put into a storage or a PlainSystem, while Pooled
 * ones come from ObjectPool through NewPooled. Tests that use a system or the pool create a
 * GameLoop first.
 */
using Engine.Loop;
using Engine.Objects;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using VModules.ObjectManager;

namespace Game.Tests.Simulation;

public class EntitiesFrameworkTests
{
    private sealed class Plain : SharpEntity
    {
        public string name = "";

        public Plain() { }

        public Plain(string name, Identificator id)
        {
            this.name = name;
            Init(new InitialEntityData { identificator = id });
        }
    }

    /// <summary>A pooled entity that shows its pending destruction.</summary>
    public sealed class Pooled : PhysicalEntity
    {
        /// <summary>
        /// Reads -1 when no destruction is pending.
        /// </summary>
        public float pendingDelay => m_destructionDelay;
    }

    private sealed class PlainSystem : SimulationEntitySystem<Plain>
    {
    }

    private const string PooledTemplate = "Tests/PooledEntity";

    private static Pooled NewPooled()
    {
        // Runs on every call, so one test may register the same template name several times.
        Templates.Register(PooledTemplate, parent => { var go = new GameObject("Pooled", parent); go.AddComponent<Pooled>(); return go; });
        var entity = ObjectPool.Get<Pooled>(PooledTemplate, null, true);
        // Init is needed after every Get, because a reused object may still carry state from its
        // last use, such as a pending delay.
        entity.Init(new InitialEntityData { identificator = new Identificator(PlayerId.Player) });
        return entity;
    }

    [Fact]
    public void Removal_keeps_the_order_of_the_survivors_and_dense_indices()
    {
        var storage = new EntityStorage<Plain>();
        var removed = new List<string>();
        storage.Init(e => removed.Add(e.name));
        var entities = "abcde".Select(c => new Plain(c.ToString(), new Identificator(PlayerId.Player))).ToArray();
        foreach (var e in entities) storage.Add(e);
        Assert.Equal([0, 1, 2, 3, 4], entities.Select(e => e.index));

        entities[1].MarkDestroyed();
        entities[3].MarkDestroyed();
        entities[4].MarkDestroyed();
        // The last entity is marked and then made immortal, which clears the mark, so the sweep
        // must keep it.
        entities[4].SetImmortal();
        storage.RemoveDestroyed();

        Assert.Equal(["b", "d"], removed);
        Assert.Equal(["a", "c", "e"], storage.ToList().Select(e => e.name));
        // Removed entities get index -1 and survivors close the gaps: "c" goes from 2 to 1 and "e"
        // from 4 to 2.
        Assert.Equal([0, -1, 1, -1, 2], entities.Select(e => e.index));

        // A second sweep finds nothing marked, so the removal callback must not run again.
        storage.RemoveDestroyed();
        Assert.Equal(3, storage.Count);
        Assert.Equal(["b", "d"], removed);
    }

    [Fact]
    public void Immortality_undoes_an_earlier_mark_and_refuses_later_ones()
    {
        var entity = new Plain("a", Identificator.None);
        Assert.True(entity.MarkDestroyed());
        // The result says whether the entity is now destroyed, not whether this call changed it,
        // so repeating the mark still gives true.
        Assert.True(entity.MarkDestroyed());
        Assert.True(entity.isDestroyed);

        entity.SetImmortal();
        Assert.False(entity.isDestroyed);
        Assert.False(entity.MarkDestroyed());
        Assert.False(entity.isDestroyed);
        Assert.True(entity.isImmortal);
    }

    [Fact]
    public void Systems_select_and_destroy_by_mask_skipping_destroyed_and_sparing_immortals()
    {
        new GameLoop();
        var system = new GameObject("System").AddComponent<PlainSystem>();
        system.Init(new InitialSimulationData());
        Assert.Null(system.GetFirstSuitableEntity(new IdentificatorMask()));

        var a = new Plain("a", new Identificator(PlayerId.Player, 1));
        var b = new Plain("b", new Identificator(PlayerId.Player, 2));
        var c = new Plain("c", new Identificator(PlayerId.Opponent, 2));
        var d = new Plain("d", new Identificator(PlayerId.Opponent, 2));
        foreach (var e in new[] { a, b, c, d }) system.entities.Add(e);
        a.MarkDestroyed();
        d.SetImmortal();

        // The first entity also matches the player but is already marked, so the search passes
        // over it while it is still stored.
        Assert.Same(b, system.GetFirstSuitableEntity(new IdentificatorMask(PlayerId.Player)));
        Assert.Equal(3, system.GetEntitiesCount(new IdentificatorMask()));
        // Both fields must match: the second entity is in group 2 but belongs to the other player,
        // leaving two.
        Assert.Equal(2, system.GetEntitiesCount(new IdentificatorMask(groupId: 2, playerId: PlayerId.Opponent)));

        system.DestroyByMask(new IdentificatorMask(groupId: 2), immediately: false);
        // Without the immediate flag the entities are only marked, so all four are still stored.
        Assert.Equal(4, system.entities.Count);
        Assert.True(b.isDestroyed && c.isDestroyed);
        Assert.False(d.isDestroyed);

        system.DestroyByMask(new IdentificatorMask(PlayerId.Opponent), immediately: true);
        // The sweep removes every marked entity, including the player's two that this mask does
        // not match. Only the immortal one is left, and its index drops from 3 to 0.
        Assert.Equal([d], system.entities.ToList());
        Assert.Equal(0, d.index);
    }

    [Fact]
    public void A_pending_destruction_keeps_its_first_delay()
    {
        new GameLoop();
        var entity = NewPooled();
        entity.MarkDestroyedDeferred(2f);
        entity.MarkDestroyedDeferred(0.5f);
        // Three steps make 1.5, short of the first delay of 2; had the later 0.5 replaced it, the
        // first step would already have destroyed the entity.
        for (int i = 0; i < 3; i++) entity.CustomFixedUpdate(0.5f);
        Assert.False(entity.isDestroyed);
        entity.CustomFixedUpdate(0.5f);
        Assert.True(entity.isDestroyed);
        Assert.Equal(-1f, entity.pendingDelay);
        // Life time is the sum of the four steps of 0.5.
        Assert.Equal(2f, entity.lifeTime);
    }

    [Fact]
    public void A_zero_delay_marks_at_once_and_an_immortal_never_burns()
    {
        new GameLoop();
        var now = NewPooled();
        now.MarkDestroyedDeferred(0f);
        // The mark is set within the call, with no fixed update needed.
        Assert.True(now.isDestroyed);

        var immortal = NewPooled();
        immortal.SetImmortal();
        immortal.MarkDestroyedDeferred(0.1f);
        // The step is ten times the delay, so a countdown would have run out if the immortal had
        // accepted one.
        immortal.CustomFixedUpdate(1f);
        Assert.False(immortal.isDestroyed);
        Assert.Equal(-1f, immortal.pendingDelay);

        // A new use of a pooled object starts with nothing pending.
        var pending = NewPooled();
        pending.MarkDestroyedDeferred(5f);
        pending.Init(new InitialEntityData());
        Assert.Equal(-1f, pending.pendingDelay);
    }

    [Fact]
    public void A_link_reads_empty_after_recycling_even_when_the_object_is_handed_out_again()
    {
        new GameLoop();
        var entity = NewPooled();
        var link = entity.link!;
        Assert.Same(entity, link.get);
        Assert.Same(entity, link.Get<Pooled>());
        // Asking for a type the entity does not have gives null, not an exception.
        Assert.Null(link.Get<PhysicalArena>());
        Assert.True(PhysicalEntity.Exists(entity));

        ObjectPool.Recycle(entity);
        Assert.False(link.exists);
        Assert.Null(entity.link);
        Assert.False(PhysicalEntity.Exists(entity));

        var again = ObjectPool.Get<Pooled>(PooledTemplate, null, true);
        // The pool returns the very same object, so a plain reference cannot tell the two uses
        // apart. The old link stays empty and the new use gets a link of its own, so hold links
        // across frames instead of entities.
        Assert.Same(entity, again);
        Assert.False(link.exists);
        Assert.NotSame(link, again.link);
        Assert.True(again.link!.exists);
        Assert.False(Link<ISimulationEntity>.empty.exists);
    }
}
