using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

/// <summary>
/// Contact bookkeeping per logical collider pair. The solver reports pieces (a concave collider is
/// several), so a pair counts its touching pieces: the first piece to touch is the enter, the last
/// to part is the exit. Events are queued while the world is locked and delivered after the step.
/// </summary>
public sealed partial class PhysicsScene2D
{
    private enum EventKind { CollisionEnter, TriggerEnter, TriggerExit, TriggerStay }

    private struct QueuedEvent
    {
        public EventKind Kind;
        public Collider2D A, B;
        public Collision2D? ForA, ForB;
    }

    private sealed class ContactPair
    {
        public Collider2D A = null!, B = null!;
        /// <summary>The pair's key when it was made: a collider that left this world since has another order.</summary>
        public (long, long) Key;
        public int Touching;
        public bool IsTrigger;
        public bool Suspended;
        public bool Dead;
        public long EnterStep;
        public long SuspendedAfter;
        public int PendingEnter = -1;
    }

    private readonly Dictionary<(long, long), ContactPair> m_pairs = new(256);
    private readonly List<ContactPair> m_triggerPairs = new();
    private readonly List<ContactPair> m_suspended = new();
    private readonly Stack<ContactPair> m_freePairs = new();
    private readonly List<QueuedEvent> m_queue = new();
    private readonly List<Collision2D> m_collisionPool = new();
    private int m_collisionsUsed;
    private bool m_dispatching;

    private static (long, long) Key(Collider2D a, Collider2D b) =>
        a.JoinOrder < b.JoinOrder ? (a.JoinOrder, b.JoinOrder) : (b.JoinOrder, a.JoinOrder);

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb || ca == cb) return true;
        var key = Key(ca, cb);
        if (!m_pairs.TryGetValue(key, out var pair))
        {
            pair = m_freePairs.Count > 0 ? m_freePairs.Pop() : new ContactPair();
            pair.A = ca.JoinOrder < cb.JoinOrder ? ca : cb;
            pair.B = ca.JoinOrder < cb.JoinOrder ? cb : ca;
            pair.Key = key;
            pair.Touching = 0;
            pair.Suspended = false;
            pair.Dead = false;
            pair.PendingEnter = -1;
            pair.IsTrigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            m_pairs.Add(key, pair);
        }
        pair.Touching++;
        if (pair.Touching == 1)
        {
            if (pair.Suspended)
            {
                // The pair was only rebuilt (new pieces for the same collider): it never stopped touching.
                pair.Suspended = false;
                return true;
            }
            pair.EnterStep = m_stepIndex;
            if (pair.IsTrigger)
            {
                m_triggerPairs.Add(pair);
                m_queue.Add(new QueuedEvent { Kind = EventKind.TriggerEnter, A = pair.A, B = pair.B });
            }
            else if (WantsCollisions(pair.A) || WantsCollisions(pair.B))
            {
                var forA = RentCollision();
                var forB = RentCollision();
                var va = contact.FixtureA.Body.LinearVelocity.ToNumerics();
                var vb = contact.FixtureB.Body.LinearVelocity.ToNumerics();
                if (pair.A != ca) (va, vb) = (vb, va);
                forA.Set(pair.A, pair.B, va - vb);
                forB.Set(pair.B, pair.A, vb - va);
                pair.PendingEnter = m_queue.Count;
                m_queue.Add(new QueuedEvent { Kind = EventKind.CollisionEnter, A = pair.A, B = pair.B, ForA = forA, ForB = forB });
                AddContactPoints(contact, pair);
            }
        }
        else if (!pair.IsTrigger && pair.EnterStep == m_stepIndex && pair.PendingEnter >= 0)
        {
            // Another piece of the same pair touched in the step of the enter: its points belong to it.
            AddContactPoints(contact, pair);
        }
        return true;
    }

    /// <summary>Whether any component on the collider's object or its body's object takes collision starts.</summary>
    private static bool WantsCollisions(Collider2D c)
    {
        if (HasCollisionHandler(c.GameObject)) return true;
        var body = c.AttachedRigidbody;
        return body != null && body.GameObject != c.GameObject && HasCollisionHandler(body.GameObject);
    }

    private static bool HasCollisionHandler(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is ICollisionEnter2DHandler) return true;
        return false;
    }

    private void AddContactPoints(Contact contact, ContactPair pair)
    {
        int count = contact.Manifold.PointCount;
        if (count == 0) return;
        contact.GetWorldManifold(out _, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        var e = m_queue[pair.PendingEnter];
        for (int i = 0; i < count; i++)
        {
            var p = points[i].ToNumerics();
            e.ForA!.AddPoint(p);
            e.ForB!.AddPoint(p);
        }
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return;
        if (!m_pairs.TryGetValue(Key(ca, cb), out var pair)) return;
        pair.Touching--;
        if (pair.Touching > 0) return;
        if (ca.Rebuilding || cb.Rebuilding)
        {
            if (!pair.Suspended) { pair.Suspended = true; pair.SuspendedAfter = m_stepIndex; m_suspended.Add(pair); }
            return;
        }
        EndPair(pair);
    }

    private void EndPair(ContactPair pair)
    {
        m_pairs.Remove(pair.Key);
        pair.Dead = true;
        pair.PendingEnter = -1;
        if (pair.IsTrigger) m_queue.Add(new QueuedEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B });
        else m_freePairs.Push(pair);
        // Trigger pairs go back to the pool when the stay list drops them.
    }

    /// <summary>
    /// A rebuilt collider's new pieces meet their neighbours in the next step, or in the one after when
    /// only the body changed (the solver finds those pairs at the end of a step); a pair still apart
    /// after that has really parted.
    /// </summary>
    private void ResolveSuspendedPairs()
    {
        int w = 0;
        for (int i = 0; i < m_suspended.Count; i++)
        {
            var pair = m_suspended[i];
            if (!pair.Suspended || pair.Dead) continue;
            if (pair.Touching > 0) { pair.Suspended = false; continue; }
            if (m_stepIndex - pair.SuspendedAfter < 2) { m_suspended[w++] = pair; continue; }
            pair.Suspended = false;
            EndPair(pair);
        }
        m_suspended.RemoveRange(w, m_suspended.Count - w);
    }

    private Collision2D RentCollision()
    {
        if (m_collisionsUsed == m_collisionPool.Count) m_collisionPool.Add(new Collision2D());
        return m_collisionPool[m_collisionsUsed++];
    }

    private void DispatchEvents()
    {
        if (m_dispatching) return;
        m_dispatching = true;
        try
        {
            DrainQueue();
            DispatchStays();
            DrainQueue();
        }
        finally
        {
            m_queue.Clear();
            m_collisionsUsed = 0;
            m_dispatching = false;
        }
    }

    private void DrainQueue()
    {
        // Handlers may disable colliders; the exits that queues are delivered in the same pass.
        for (int i = 0; i < m_queue.Count; i++)
        {
            var e = m_queue[i];
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                    SendCollision(e.ForA!);
                    SendCollision(e.ForB!);
                    break;
                case EventKind.TriggerEnter:
                    SendTrigger(EventKind.TriggerEnter, e.A, e.B);
                    SendTrigger(EventKind.TriggerEnter, e.B, e.A);
                    break;
                case EventKind.TriggerExit:
                    SendTrigger(EventKind.TriggerExit, e.A, e.B);
                    SendTrigger(EventKind.TriggerExit, e.B, e.A);
                    break;
            }
        }
        m_queue.Clear();
    }

    private void DispatchStays()
    {
        int count = m_triggerPairs.Count;
        for (int i = 0; i < count; i++)
        {
            var pair = m_triggerPairs[i];
            // A pair whose collider is being remade counts as touching until it is known to have parted.
            if (pair.Dead || (pair.Touching <= 0 && !pair.Suspended) || pair.EnterStep == m_stepIndex) continue;
            SendStay(pair.A, pair.B);
            SendStay(pair.B, pair.A);
        }
        int w = 0;
        for (int i = 0; i < m_triggerPairs.Count; i++)
        {
            var pair = m_triggerPairs[i];
            if (pair.Dead) { m_freePairs.Push(pair); continue; }
            m_triggerPairs[w++] = pair;
        }
        m_triggerPairs.RemoveRange(w, m_triggerPairs.Count - w);
    }

    private static void SendCollision(Collision2D collision)
    {
        var self = collision.Collider;
        if (self.IsDestroyed) return;
        var own = self.GameObject;
        Send(EventKind.CollisionEnter, own, collision, null);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != own) Send(EventKind.CollisionEnter, body.GameObject, collision, null);
    }

    /// <summary>Delivers a trigger event to the collider's object and, when it differs, to its body's object.</summary>
    private static void SendTrigger(EventKind kind, Collider2D self, Collider2D other)
    {
        if (self.IsDestroyed) return;
        var own = self.GameObject;
        Send(kind, own, null, other);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != own) Send(kind, body.GameObject, null, other);
    }

    private static void SendStay(Collider2D self, Collider2D other) => SendTrigger(EventKind.TriggerStay, self, other);

    private static void Send(EventKind kind, GameObject go, Collision2D? collision, Collider2D? other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter when c is ICollisionEnter2DHandler h: h.OnCollisionEnter2D(collision!); break;
                    case EventKind.TriggerEnter when c is ITriggerEnter2DHandler h: h.OnTriggerEnter2D(other!); break;
                    case EventKind.TriggerExit when c is ITriggerExit2DHandler h: h.OnTriggerExit2D(other!); break;
                    case EventKind.TriggerStay when c is ITriggerStay2DHandler h: h.OnTriggerStay2D(other!); break;
                }
            }
            catch (Exception ex) { Platform.Log.Exception(ex, c); }
        }
    }
}
