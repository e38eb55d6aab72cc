/*
 * Turns the native solver's contact callbacks into trigger and collision hooks on components.
 * OnBeginContact and OnEndContact run no hooks: they queue notices in _notices and keep touching
 * trigger pairs in _touching. DeliverNotifications later adds the stay notices and runs the hooks
 * through Deliver. Stay timing relies on _stepIndex, which Step raises before the solver runs.
 */
using nkast.Aether.Physics2D.Common;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternvale.Engine.Physics;

public sealed partial class PhysicsWorld
{
    enum NoticeKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionBegin }

    /// <summary>A trigger pair that is touching.</summary>
    sealed class TriggerContact
    {
        public AContact? Contact;
        public Collider A = null!, B = null!;
        public SceneObject? BodyObjectA, BodyObjectB;
        public int EnterStep;
        /// <summary>
        /// Cleared when the contact ends, so a stay notice already queued for this pair is dropped.
        /// </summary>
        public bool Alive;
    }

    struct Notice
    {
        public NoticeKind Kind;
        public Collider A, B;
        public SceneObject? BodyObjectA, BodyObjectB;   // body owners on other objects, as they were
        public TriggerContact? Pair;
        public Vector2 Normal, Point0, Point1, VelocityA, VelocityB;
        public int PointCount;
    }

    readonly List<TriggerContact> _touching = new();
    /// <summary>
    /// Ended pairs wait here until the queue is cleared. Reusing one sooner would set Alive again
    /// and revive a stay notice queued for its old contact.
    /// </summary>
    readonly List<TriggerContact> _retired = new();
    readonly Stack<TriggerContact> _pairPool = new();
    readonly List<Notice> _notices = new();
    readonly Collision _collision = new();
    bool _delivering;

    /// <summary>
    /// Null when the body sits on the collider's own object, so that object is not notified twice.
    /// </summary>
    static SceneObject? BodyObjectOf(Collider c)
    {
        var body = c.AttachedBody;
        return body != null && body.Owner != c.Owner ? body.Owner : null;
    }

    /// <summary>
    /// Trigger fixtures are not native sensors, so the solver would push bodies apart. Disabling a
    /// contact lasts for one solver update only, hence this runs before each solve.
    /// </summary>
    static void SkipTriggerResponse(AContact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider { IsTrigger: true } || contact.FixtureB.Tag is Collider { IsTrigger: true })
            contact.Enabled = false;
    }

    bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        if (a.IsTrigger || b.IsTrigger)
        {
            var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerContact();
            pair.Contact = contact;
            pair.A = a;
            pair.B = b;
            pair.BodyObjectA = BodyObjectOf(a);
            pair.BodyObjectB = BodyObjectOf(b);
            // A pair that enters in step 7 gets its first stay in step 8.
            pair.EnterStep = _stepIndex;
            pair.Alive = true;
            _touching.Add(pair);
            _notices.Add(new Notice { Kind = NoticeKind.TriggerEnter, A = a, B = b, BodyObjectA = pair.BodyObjectA, BodyObjectB = pair.BodyObjectB, Pair = pair });
            return true;
        }

        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        // Without a contact point, A's centre of mass stands in, but only for sampling the
        // velocities; the notice still reports zero points.
        AVector2 at = count > 0 ? points[0] : bodyA.WorldCenter;
        _notices.Add(new Notice
        {
            Kind = NoticeKind.CollisionBegin,
            A = a,
            B = b,
            BodyObjectA = BodyObjectOf(a),
            BodyObjectB = BodyObjectOf(b),
            Normal = ToNumerics(normal),
            Point0 = count > 0 ? ToNumerics(points[0]) : default,
            Point1 = count > 1 ? ToNumerics(points[1]) : default,
            PointCount = count,
            VelocityA = ToNumerics(bodyA.GetLinearVelocityFromWorldPoint(ref at)),
            VelocityB = ToNumerics(bodyB.GetLinearVelocityFromWorldPoint(ref at)),
        });
        return true;
    }

    void OnEndContact(AContact contact)
    {
        // Matches by contact, not by fixture tag, because DetachFixture may already have cleared
        // the tag. Contacts between two solid colliders are not listed here and end without a
        // notice.
        for (int i = 0; i < _touching.Count; i++)
        {
            var pair = _touching[i];
            if (pair.Contact != contact) continue;
            // The last pair fills the gap, so removal shifts nothing but the list keeps no order.
            _touching[i] = _touching[^1];
            _touching.RemoveAt(_touching.Count - 1);
            pair.Alive = false;
            pair.Contact = null;
            // Uses the body objects recorded on entry, so those told of the enter are told of the
            // exit even if a collider has since changed body.
            _notices.Add(new Notice { Kind = NoticeKind.TriggerExit, A = pair.A, B = pair.B, BodyObjectA = pair.BodyObjectA, BodyObjectB = pair.BodyObjectB });
            _retired.Add(pair);
            return;
        }
    }

    /// <summary>Delivers the trigger and collision notifications gathered since the last delivery.</summary>
    internal void DeliverNotifications()
    {
        // A hook that calls back in returns at once; the outer loop picks up whatever was queued
        // meanwhile.
        if (_delivering) return;
        _delivering = true;
        try
        {
            // Runs before stays are gathered, so a pair ended by a bounds handler gets no stay.
            DeliverBoundsNotices();
            for (int i = 0; i < _touching.Count; i++)
            {
                var pair = _touching[i];
                if (pair.EnterStep == _stepIndex) continue;
                _notices.Add(new Notice { Kind = NoticeKind.TriggerStay, A = pair.A, B = pair.B, Pair = pair });
            }
            // hooks may end contacts (switching colliders off): those exits are delivered in this pass too
            for (int i = 0; i < _notices.Count; i++) Deliver(_notices[i]);
        }
        finally
        {
            // Runs even when a hook throws; notices not yet delivered are then dropped.
            _notices.Clear();
            foreach (var pair in _retired)
            {
                // Pooled pairs must not keep colliders or scene objects reachable.
                pair.A = null!;
                pair.B = null!;
                pair.BodyObjectA = pair.BodyObjectB = null;
                _pairPool.Push(pair);
            }
            _retired.Clear();
            _delivering = false;
        }
    }

    /// <summary>
    /// The list indexer yields a copy, so hooks that queue more notices cannot change the one being
    /// delivered.
    /// </summary>
    void Deliver(in Notice n)
    {
        switch (n.Kind)
        {
            case NoticeKind.TriggerEnter:
            case NoticeKind.TriggerExit:
                SendTrigger(n.Kind, n.A.Owner, n.B);
                if (n.BodyObjectA != null) SendTrigger(n.Kind, n.BodyObjectA, n.B);
                SendTrigger(n.Kind, n.B.Owner, n.A);
                if (n.BodyObjectB != null) SendTrigger(n.Kind, n.BodyObjectB, n.A);
                break;
            case NoticeKind.TriggerStay:
                if (n.Pair == null || !n.Pair.Alive) return;
                SendTrigger(n.Kind, n.A.Owner, n.B);
                var bodyA = BodyObjectOf(n.A);
                if (bodyA != null) SendTrigger(n.Kind, bodyA, n.B);
                // Hooks on A's side may have ended the contact, so B's side is checked afresh.
                if (!n.Pair.Alive) return;
                SendTrigger(n.Kind, n.B.Owner, n.A);
                var bodyB = BodyObjectOf(n.B);
                if (bodyB != null) SendTrigger(n.Kind, bodyB, n.A);
                break;
            case NoticeKind.CollisionBegin:
                // Each side sees the other collider first and velocity relative to itself: if A
                // falls at (0, -5) onto a still B, A gets (0, 5) and B gets (0, -5). The same
                // _collision object is refilled for B, so a hook that keeps it will see its values
                // change.
                _collision.Set(n.B, n.A, -n.Normal, n.VelocityB - n.VelocityA, n.PointCount, n.Point0, n.Point1);
                SendCollision(n.A.Owner);
                if (n.BodyObjectA != null) SendCollision(n.BodyObjectA);
                _collision.Set(n.A, n.B, n.Normal, n.VelocityA - n.VelocityB, n.PointCount, n.Point0, n.Point1);
                SendCollision(n.B.Owner);
                if (n.BodyObjectB != null) SendCollision(n.BodyObjectB);
                break;
        }
    }

    /// <summary>
    /// An inactive or destroyed target hears nothing, not even the exit caused by switching it off,
    /// while the other side is still told.
    /// </summary>
    static void SendTrigger(NoticeKind kind, SceneObject target, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Tested per component, since an earlier hook in this loop may have disabled or
            // destroyed this one.
            if (!c.LiveEnabled || c.IsDestroyed) continue;
            switch (kind)
            {
                case NoticeKind.TriggerEnter: c.RunTriggerEnter(other); break;
                case NoticeKind.TriggerStay: c.RunTriggerStay(other); break;
                default: c.RunTriggerExit(other); break;
            }
        }
    }

    /// <summary>
    /// Passes on whatever _collision holds, so Deliver must call Set for this side first.
    /// </summary>
    void SendCollision(SceneObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.LiveEnabled && !c.IsDestroyed) c.RunCollisionBegin(_collision);
        }
    }
}
