using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanternvale.Engine.Physics;

/// <summary>
/// The 2D physics world of a runtime: bodies, colliders and joints over the native solver, the
/// layer table and its collision rules, the queries, and the trigger and collision notifications.
/// One world unit is one metre.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultQueryLayers = ~(1 << PhysicsLayers.IgnoreRaycast);

    /// <summary>How far a ray "of unlimited length" reaches, in metres.</summary>
    public const float UnlimitedRayLength = 10_000f;

    // The native solver moves a body at most this far in one of its steps (a constant compiled
    // into it); faster bodies are stepped in several smaller native steps instead.
    const float NativeTravelLimit = nkast.Aether.Physics2D.Settings.MaxTranslation * 0.9f;
    const int MaxSubsteps = 16;
    const float ShapeTolerance = 1e-5f;

    // A body moving less than this share of its own smallest size per step cannot pass through
    // anything unnoticed. Static and kinematic bodies are left out of the native sweep test (which
    // also allocates for every contact it looks at) except near a body moving faster than that.
    const float SweepShare = 0.25f;

    readonly AWorld _world;
    readonly List<PhysicsBody> _bodies = new();      // parents before children
    readonly List<Collider> _colliders = new();
    readonly uint[] _ignoredLayers = new uint[PhysicsLayers.Count];
    readonly HashSet<long> _ignoredPairs = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<ABody> _sweepObstacles = new();
    readonly List<Transform> _moved = new();         // placements changed from outside since the last sync
    bool _writingBack;
    float _maxFallSpeed = 60f;
    readonly List<PhysicsBody> _leftBounds = new();
    int _removedBodies;
    readonly QueryReportFixtureDelegate _sweepCallback;
    Vector2 _gravity = new(0f, -9.81f);
    int _nextColliderId = 1;
    int _stepIndex;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        Layers = new PhysicsLayers(runtime.Log);
        _world = new AWorld(ToNative(_gravity));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.PreSolve = SkipTriggerResponse;
        _queryCallback = OnQueryFixture;
        _sweepCallback = OnSweepFixture;
        _rayCallback = OnRayProxy;
    }

    public Runtime Runtime { get; }

    /// <summary>The 32 named layers.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>Gravity in metres per second squared; each body scales it by its own gravity scale.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _gravity = value;
            _world.Gravity = ToNative(value);
            foreach (var b in _bodies)
                if (b.Native != null) b.Native.Awake = true;
        }
    }

    /// <summary>Whether a query that starts inside a collider hits that collider (default true).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Whether queries hit trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// When true, every query first takes over transforms moved since the last physics step.
    /// Off by default: moved objects reach the physics world at the next step.
    /// </summary>
    public bool SyncBeforeQueries { get; set; }

    public int BodyCount => _bodies.Count - _removedBodies;

    /// <summary>
    /// The fastest a body falls under gravity, in metres per second (default 60: a player falling
    /// four screens still reads the drop, and no fall outruns the solver's own per-step limit).
    /// Infinity lifts the cap.
    /// </summary>
    public float MaxFallSpeed
    {
        get => _maxFallSpeed;
        set { if (!float.IsNaN(value) && value > 0f) _maxFallSpeed = value; }
    }

    /// <summary>Whether bodies that leave the level's bounds are taken out of the simulation.</summary>
    public bool HasLevelBounds { get; private set; }
    public Vector2 LevelBoundsMin { get; private set; }
    public Vector2 LevelBoundsMax { get; private set; }

    /// <summary>
    /// Bodies whose position leaves this rectangle stop being simulated (they would fall for ever)
    /// and are reported through <see cref="BodyLeftBounds"/>; moving one back inside brings it back.
    /// </summary>
    public void SetLevelBounds(Vector2 min, Vector2 max)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return;
        LevelBoundsMin = Vector2.Min(min, max);
        LevelBoundsMax = Vector2.Max(min, max);
        HasLevelBounds = true;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].OutOfBounds && Inside(_bodies[i].SyncedPosition)) BackInBounds(_bodies[i]);
    }

    public void ClearLevelBounds()
    {
        HasLevelBounds = false;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].OutOfBounds) BackInBounds(_bodies[i]);
    }

    /// <summary>Raised after the step in which a body left the level's bounds.</summary>
    public event Action<PhysicsBody>? BodyLeftBounds;

    bool Inside(Vector2 p) => !HasLevelBounds ||
        (p.X >= LevelBoundsMin.X && p.Y >= LevelBoundsMin.Y && p.X <= LevelBoundsMax.X && p.Y <= LevelBoundsMax.Y);

    void BackInBounds(PhysicsBody body)
    {
        body.OutOfBounds = false;
        body.RefreshEnabled();
    }

    internal void DeliverBoundsNotices()
    {
        if (_leftBounds.Count == 0) return;
        for (int i = 0; i < _leftBounds.Count; i++)
        {
            var body = _leftBounds[i];
            if (!body.IsDestroyed && body.OutOfBounds) BodyLeftBounds?.Invoke(body);
        }
        _leftBounds.Clear();
    }
    public int ColliderCount => _colliders.Count;

    // ---- layer and pair rules ----------------------------------------------------------------

    /// <summary>Stops (or, with false, restores) collisions between every collider on two layers.</summary>
    public void IgnoreLayerPair(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (IsLayerPairIgnored(layerA, layerB) == ignore) return;
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
        // Every affected contact has a fixture on each layer: re-checking one side is enough.
        int countA = 0, countB = 0;
        foreach (var c in _colliders)
        {
            if (c.CachedLayer == layerA) countA++;
            if (c.CachedLayer == layerB) countB++;
        }
        int side = countA <= countB ? layerA : layerB;
        foreach (var c in _colliders)
            if (c.CachedLayer == side) Refilter(c);
    }

    public bool IsLayerPairIgnored(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Stops (or restores) collisions between two given colliders, for as long as both exist.</summary>
    public void IgnoreColliderPair(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b || a.IsDestroyed || b.IsDestroyed) return;
        long key = PairKey(EnsureId(a), EnsureId(b));
        if (ignore)
        {
            if (!_ignoredPairs.Add(key)) return;
            a.IgnoredPartners.Add(b);
            b.IgnoredPartners.Add(a);
        }
        else
        {
            if (!_ignoredPairs.Remove(key)) return;
            a.IgnoredPartners.Remove(b);
            b.IgnoredPartners.Remove(a);
        }
        Refilter(a);
    }

    public bool IsColliderPairIgnored(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    bool ShouldCollide(AFixture fixtureA, AFixture fixtureB)
    {
        if (fixtureA.Tag is not Collider a || fixtureB.Tag is not Collider b) return true;
        if ((_ignoredLayers[a.CachedLayer] & (1u << b.CachedLayer)) != 0) return false;
        if (_ignoredPairs.Count != 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id))) return false;
        return true;
    }

    int EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = _nextColliderId++;
        return c.Id;
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    // Makes the native world look at the collider's pairs again (after a rule or layer change).
    void Refilter(Collider c)
    {
        var f = c.Fixture;
        if (f == null) return;
        short group = f.CollisionGroup;
        f.CollisionGroup = (short)(group == 1 ? 2 : 1);   // each change marks the contacts for re-filtering
        f.CollisionGroup = group;
        WakeTouching(c);
    }

    // ---- bodies ------------------------------------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        var t = body.Transform;
        var position = Placement.Position(t);
        float angle = Placement.Angle(t);
        var native = _world.CreateBody(ToNative(position), angle, ABodyType.Dynamic);
        body.ConfigureNative(native);
        body.SyncedPosition = position;
        body.SyncedAngle = angle;
        body.SyncedVersion = t.Version;
        t.PhysicsUsers++;
        body.Depth = DepthOf(t);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > body.Depth) at--;
        _bodies.Insert(at, body);
        RehomeBelow(body.Owner);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Native == null) return;
        for (int i = body.Joints.Count - 1; i >= 0; i--)
        {
            if (i >= body.Joints.Count) continue;
            body.Joints[i].Refresh();
        }
        var native = body.Native;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        foreach (var c in _scratchColliders) DetachFixture(c);
        _world.Remove(native);
        body.ReleaseNative();
        body.Transform.PhysicsUsers--;
        // dropped from the list at the next step, together with any others
        _removedBodies++;
        // colliders that outlive their body go to the next body up, or become static
        foreach (var c in _scratchColliders)
            if (c.InWorld) Attach(c);
        _scratchColliders.Clear();
    }

    /// <summary>The nearest live physics body on the object or an ancestor.</summary>
    internal PhysicsBody? FindBody(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody b && !b.IsDestroyed && b.Native != null) return b;
        }
        return null;
    }

    void RehomeBelow(SceneObject root)
    {
        _scratchColliders.Clear();
        root.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!c.InWorld || FindBody(c.Owner) == c.AttachedBody) continue;
            DetachFixture(c);
            Attach(c);
        }
        _scratchColliders.Clear();
    }

    static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>Teleports the native body when its object was moved since the last sync.</summary>
    internal void SyncBody(PhysicsBody body)
    {
        var native = body.Native;
        if (native == null) return;
        var t = body.Transform;
        if (t.Version == body.SyncedVersion) return;
        body.SyncedVersion = t.Version;
        var position = Placement.Position(t);
        float angle = Placement.Angle(t);
        if (position == body.SyncedPosition && angle == body.SyncedAngle) return;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(angle)) return;
        native.SetTransform(ToNative(position), angle);
        if (native.BodyType != ABodyType.Static) native.Awake = true;
        body.SyncedPosition = position;
        body.SyncedAngle = angle;
        if (body.OutOfBounds && Inside(position)) BackInBounds(body);
    }

    // ---- colliders ---------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        EnsureId(c);
        c.InWorld = true;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.CachedLayer = c.Owner.Layer;
        c.Owner.Transform.PhysicsUsers++;
        c.Owner.CollidersInWorld++;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        DetachFixture(c);
        c.Owner.CollidersInWorld--;
        c.Owner.Transform.PhysicsUsers--;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.WorldIndex] = moved;
        moved.WorldIndex = c.WorldIndex;
        _colliders.RemoveAt(last);
        c.WorldIndex = -1;
        c.InWorld = false;
    }

    /// <summary>Drops the pair rules of a destroyed collider.</summary>
    internal void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        foreach (var partner in c.IgnoredPartners)
        {
            _ignoredPairs.Remove(PairKey(c.Id, partner.Id));
            partner.IgnoredPartners.Remove(c);
        }
        c.IgnoredPartners.Clear();
    }

    // Told by the object itself rather than through a handler per collider: a level's holder of
    // hundreds of shapes would copy its list of handlers on every shape that comes or goes.
    internal void LayerChanged(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { InWorld: true } c) continue;
            c.CachedLayer = obj.Layer;
            Refilter(c);
        }
    }

    // Static colliders of one object share one native body: a level's hundreds of tiles on a few
    // holder objects cost the solver a few bodies, not hundreds.
    ABody TakeStaticHolder(SceneObject owner)
    {
        if (owner.StaticHolder != null)
        {
            owner.StaticHolderUsers++;
            MoveStaticHolder(owner.StaticHolder, owner.Transform);   // the new shape is laid in the holder's present frame
            return owner.StaticHolder;
        }
        var t = owner.Transform;
        var body = _world.CreateBody(ToNative(Placement.Position(t)), Placement.Angle(t), ABodyType.Static);
        body.IgnoreCCD = true;
        owner.StaticHolder = body;
        owner.StaticHolderUsers = 1;
        return body;
    }

    void ReleaseStaticHolder(SceneObject owner)
    {
        if (owner.StaticHolder == null || --owner.StaticHolderUsers > 0) return;
        _world.Remove(owner.StaticHolder);
        owner.StaticHolder = null;
    }

    // Moves a shared holder to its object's placement, waking whatever rests on any of its shapes.
    static void MoveStaticHolder(ABody holder, Transform t)
    {
        var position = Placement.Position(t);
        float angle = Placement.Angle(t);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(angle)) return;
        if (ToNumerics(holder.Position) == position && holder.Rotation == angle) return;
        for (var edge = holder.ContactList; edge != null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType != ABodyType.Static && other.Enabled) other.Awake = true;
        }
        holder.SetTransform(ToNative(position), angle);
    }

    // Puts the collider's fixture on its body, or on the static native body its object's static colliders share.
    void Attach(Collider c)
    {
        var body = FindBody(c.Owner);
        c.AttachedBody = body;
        Vector2 framePosition;
        float frameAngle;
        ABody holder;
        if (body != null)
        {
            SyncBody(body);
            holder = body.Native!;
            framePosition = ToNumerics(holder.Position);
            frameAngle = holder.Rotation;
            body.Colliders.Add(c);
        }
        else
        {
            holder = TakeStaticHolder(c.Owner);
            c.OwnStatic = holder;
            framePosition = ToNumerics(holder.Position);
            frameAngle = holder.Rotation;
        }
        c.Holder = holder;
        c.BuildGeometry(Placement.InFrame(c.Owner.Transform, framePosition, frameAngle), out c.Local);
        CreateFixture(c);
        c.SyncedVersion = c.Owner.Transform.Version;
        body?.UpdateMass();
    }

    void CreateFixture(Collider c)
    {
        c.Fixture = null;
        var g = c.Local;
        if (!g.IsCircle && g.Area < ShapeGeometry.MinExtent * ShapeGeometry.MinExtent * 0.01f) return;   // squashed flat: nothing to collide with
        // a trigger adds nothing to its body's mass or balance (static shapes keep a density too:
        // the solver's contact handling leans on the shape properties it works out from it)
        float density = c.IsTrigger ? 0f : 1f;
        Shape shape = g.IsCircle
            ? new CircleShape(g.Radius, density) { Position = ToNative(g.Center) }
            : new PolygonShape(PolygonVertices(g), density);
        var f = c.Holder!.CreateFixture(shape);
        f.Tag = c;
        // Triggers are solid to the native solver, with every contact switched off before it is
        // solved: its sensor overlap test allocates on every step, its shape collision does not.
        f.IsSensor = false;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.Fixture = f;
    }

    static Vertices PolygonVertices(in ShapeGeometry g) => new(4) { ToNative(g.P0), ToNative(g.P1), ToNative(g.P2), ToNative(g.P3) };

    // A box that changes size or turns is rewritten in place: the shape's own setter copies the corners
    // into new lists every time, garbage for every step a player's box changes. Counter-clockwise as
    // the solver wants them (a mirrored box comes the other way round), with the edges' normals and the
    // mass worked out again.
    static void SetCorners(PolygonShape polygon, in ShapeGeometry g)
    {
        var corners = polygon.Vertices;
        var normals = polygon.Normals;
        if (corners.Count != 4 || normals.Count != 4)
        {
            polygon.Vertices = PolygonVertices(g);
            return;
        }
        AVector2 p0 = ToNative(g.P0), p1 = ToNative(g.P1), p2 = ToNative(g.P2), p3 = ToNative(g.P3);
        if (Cross(p2 - p0, p3 - p1) < 0) (p1, p3) = (p3, p1);
        corners[0] = p0;
        corners[1] = p1;
        corners[2] = p2;
        corners[3] = p3;
        for (int i = 0; i < 4; i++)
        {
            var edge = corners[(i + 1) % 4] - corners[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        polygon.Density = polygon.Density;   // the setter works out the mass and centre again
    }

    static float Cross(AVector2 a, AVector2 b) => a.X * b.Y - a.Y * b.X;

    // Takes the fixture off its holder; contacts end (their exits are queued).
    void DetachFixture(Collider c)
    {
        if (c.Fixture != null && c.Holder != null)
        {
            WakeTouching(c);
            // an object going away takes its shared holder with its last shape, all shapes at once:
            // one by one, a level's ground of hundreds of shapes would unload in quadratic time
            if (c.OwnStatic != null && c.Owner.BeingDestroyed && c.Owner.StaticHolderUsers > 1) c.Fixture.Tag = null;
            else c.Holder.Remove(c.Fixture);
        }
        c.Fixture = null;
        if (c.AttachedBody != null)
        {
            c.AttachedBody.Colliders.Remove(c);
            if (!c.AttachedBody.IsDestroyed) c.AttachedBody.UpdateMass();
        }
        if (c.OwnStatic != null)
        {
            c.OwnStatic = null;
            ReleaseStaticHolder(c.Owner);
        }
        c.Holder = null;
        c.AttachedBody = null;
    }

    internal void RebuildFixture(Collider c)
    {
        if (!c.InWorld) return;
        DetachFixture(c);
        Attach(c);
    }

    internal void ShapeChanged(Collider c)
    {
        if (!c.InWorld || c.Holder == null) return;
        if (c.AttachedBody != null) SyncBody(c.AttachedBody);
        else SyncStaticHolder(c);
        UpdateShape(c);
    }

    internal void MaterialChanged(Collider c)
    {
        var f = c.Fixture;
        if (f == null || c.Holder == null) return;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        for (var edge = c.Holder.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA != f && contact.FixtureB != f) continue;
            contact.ResetFriction();
            contact.ResetRestitution();
        }
    }

    // Re-derives the shape in its holder's frame; changes it in place so its contacts carry on.
    void UpdateShape(Collider c)
    {
        var holder = c.Holder!;
        var frame = ToNumerics(holder.Position);
        c.BuildGeometry(Placement.InFrame(c.Owner.Transform, frame, holder.Rotation), out var g);
        if (g.ApproximatelyEquals(c.Local, ShapeTolerance)) return;
        c.Local = g;
        var f = c.Fixture;
        if (f == null || f.Shape is CircleShape != g.IsCircle)
        {
            if (f != null) { WakeTouching(c); holder.Remove(f); }
            CreateFixture(c);
        }
        else if (f.Shape is CircleShape circle)
        {
            circle.Position = ToNative(g.Center);
            circle.Radius = g.Radius;
        }
        else if (f.Shape is PolygonShape polygon)
        {
            if (g.Area < ShapeGeometry.MinExtent * ShapeGeometry.MinExtent * 0.01f)
            {
                WakeTouching(c);
                holder.Remove(f);
                c.Fixture = null;
            }
            else SetCorners(polygon, g);
        }
        c.AttachedBody?.UpdateMass();
        // refresh the broad-phase bounds
        var position = holder.Position;
        holder.SetTransform(ref position, holder.Rotation);
        if (holder.BodyType != ABodyType.Static) holder.Awake = true;
        WakeTouching(c);
    }

    void SyncStaticHolder(Collider c)
    {
        if (c.OwnStatic != null) MoveStaticHolder(c.OwnStatic, c.Owner.Transform);
    }

    void SyncCollider(Collider c)
    {
        var t = c.Owner.Transform;
        if (t.Version == c.SyncedVersion || c.Holder == null) return;
        c.SyncedVersion = t.Version;
        if (c.AttachedBody == null) SyncStaticHolder(c);
        UpdateShape(c);
    }

    // Bodies resting against a collider that moves or goes away must not stay asleep.
    static void WakeTouching(Collider c)
    {
        var holder = c.Holder;
        var f = c.Fixture;
        if (holder == null || f == null) return;
        if (holder.BodyType != ABodyType.Static && holder.Enabled) holder.Awake = true;
        for (var edge = holder.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA != f && contact.FixtureB != f) continue;
            var other = edge.Other;
            if (other.BodyType != ABodyType.Static && other.Enabled) other.Awake = true;
        }
    }

    internal void TransformMoved(Transform t)
    {
        if (_writingBack) return;   // the simulation's own moves are recorded as it makes them
        t.QueuedForPhysics = true;
        _moved.Add(t);
    }

    /// <summary>Takes over every transform moved since the last step (the step does this itself).</summary>
    public void SyncMovedObjects()
    {
        if (_moved.Count == 0) return;
        // bodies first, so colliders are placed in their body's new frame
        for (int i = 0; i < _moved.Count; i++)
        {
            var components = _moved[i].Owner.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is PhysicsBody b && b.Native != null) SyncBody(b);
        }
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.QueuedForPhysics = false;
            var components = t.Owner.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Collider c && c.InWorld) SyncCollider(c);
        }
        _moved.Clear();
    }

    // ---- joints ------------------------------------------------------------------------------

    internal void CreateJoint(FixedJoint joint, PhysicsBody own, PhysicsBody connected)
    {
        SyncBody(own);
        SyncBody(connected);
        var a = own.Native!;
        var b = connected.Native!;
        var anchor = a.Position;
        var weld = new AWeldJoint(a, b, anchor, anchor, true) { CollideConnected = false };
        _world.Add(weld);
        joint.SetNative(weld);
        own.Joints.Add(joint);
        connected.Joints.Add(joint);
        a.Awake = true;
        b.Awake = true;
    }

    internal void DestroyJoint(FixedJoint joint)
    {
        var native = joint.Native;
        joint.SetNative(null);
        if (native == null || native.World == null) return;
        native.BodyA.Awake = true;
        native.BodyB.Awake = true;
        _world.Remove(native);
    }

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>Advances the simulation one fixed step, after every component's physics tick.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        _stepIndex++;
        if (_removedBodies > 0)
        {
            _bodies.RemoveAll(static b => b.Native == null);
            _removedBodies = 0;
        }
        SyncMovedObjects();

        float maxTravel = 0f;
        bool extraForces = false;
        float gravity = _gravity.Length();
        bool capFall = FallCap(out var down);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var native = b.Native;
            if (native == null || !native.Enabled || native.BodyType == ABodyType.Static) continue;
            if (capFall && native.BodyType == ABodyType.Dynamic && b.GravityScale > 0f) CapFall(native, down);
            float speed = native.LinearVelocity.Length();
            if (native.BodyType == ABodyType.Dynamic)
            {
                speed += (gravity * MathF.Abs(b.GravityScale) + b.PendingForce.Length() / b.Mass) * dt;
                if (b.PendingForce != Vector2.Zero || (b.GravityScale != 1f && b.GravityScale != 0f)) extraForces = true;
                // What the body may travel this step: its velocity after one step of gravity and force,
                // so a runner held on the ground by gravity does not count as falling at full pull.
                var pull = (_gravity * b.GravityScale + b.PendingForce / b.Mass) * dt;
                float travel = (PhysicsWorld.ToNumerics(native.LinearVelocity) + pull).Length() * dt;
                if (travel > SweepShare * b.SmallestExtent) ArmSweep(b, speed, dt);
            }
            maxTravel = MathF.Max(maxTravel, speed * dt);
        }
        int substeps = maxTravel > NativeTravelLimit ? Math.Min(MaxSubsteps, (int)MathF.Ceiling(maxTravel / NativeTravelLimit)) : 1;
        float h = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            if (extraForces) ApplyForces();
            _world.Step(h);
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PendingForce = Vector2.Zero;
        for (int i = 0; i < _sweepObstacles.Count; i++) _sweepObstacles[i].IgnoreCCD = true;
        _sweepObstacles.Clear();
        WriteBack();
    }

    // Which way gravity pulls, and whether falling along it is capped at all.
    bool FallCap(out Vector2 down)
    {
        float gravity = _gravity.Length();
        down = gravity > 0f ? _gravity / gravity : Vector2.Zero;
        return gravity > 0f && float.IsFinite(_maxFallSpeed);
    }

    // Falling speed beyond the cap is taken off along gravity; sideways speed stays.
    void CapFall(ABody native, Vector2 down)
    {
        var v = ToNumerics(native.LinearVelocity);
        float falling = Vector2.Dot(v, down);
        if (falling <= _maxFallSpeed) return;
        native.LinearVelocity = ToNative(v - (falling - _maxFallSpeed) * down);
    }

    // Lets the sweep test guard a fast body against the static and kinematic shapes along its way.
    void ArmSweep(PhysicsBody body, float speed, float dt)
    {
        var native = body.Native!;
        bool any = false;
        Vector2 min = default, max = default;
        foreach (var c in body.Colliders)
        {
            if (c.Fixture == null) continue;
            var (lo, hi) = WorldShape(c).Bounds();
            min = any ? Vector2.Min(min, lo) : lo;
            max = any ? Vector2.Max(max, hi) : hi;
            any = true;
        }
        if (!any) return;
        var v = native.LinearVelocity;
        float extra = MathF.Max(0f, speed - v.Length()) * dt + 0.1f;
        var d = new AVector2(v.X * dt, v.Y * dt);
        var sweep = new AABB(
            new AVector2(MathF.Min(min.X, min.X + d.X) - extra, MathF.Min(min.Y, min.Y + d.Y) - extra),
            new AVector2(MathF.Max(max.X, max.X + d.X) + extra, MathF.Max(max.Y, max.Y + d.Y) + extra));
        _world.QueryAABB(_sweepCallback, ref sweep);
    }

    bool OnSweepFixture(AFixture fixture)
    {
        var holder = fixture.Body;
        if (holder.BodyType != ABodyType.Dynamic && holder.IgnoreCCD)
        {
            holder.IgnoreCCD = false;
            _sweepObstacles.Add(holder);
        }
        return true;
    }

    // Continuous forces and the part of gravity beyond the world's own (the native solver clears forces every step).
    void ApplyForces()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var native = b.Native;
            if (native == null || !native.Enabled || native.BodyType != ABodyType.Dynamic) continue;
            var force = b.PendingForce;
            float scale = b.GravityScale;
            if (scale != 1f && scale != 0f && native.Awake) force += (scale - 1f) * b.Mass * _gravity;
            if (force == Vector2.Zero) continue;
            var f = ToNative(force);
            native.ApplyForce(ref f);
        }
    }

    // The simulation moves the objects.
    void WriteBack()
    {
        _writingBack = true;
        try { WriteBackPlacements(); }
        finally { _writingBack = false; }
    }

    void WriteBackPlacements()
    {
        bool capFall = FallCap(out var down);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var native = b.Native;
            if (native == null) continue;
            if (capFall && native.BodyType == ABodyType.Dynamic && native.Enabled && b.GravityScale > 0f) CapFall(native, down);
            var t = b.Transform;
            var position = ToNumerics(native.Position);
            float angle = native.Rotation;
            if (position != b.SyncedPosition || angle != b.SyncedAngle)
            {
                if (position != b.SyncedPosition) t.Position = new Vector3(position.X, position.Y, t.Position.Z);
                if (angle != b.SyncedAngle)
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - b.SyncedAngle) * t.Rotation;
                b.SyncedPosition = position;
                b.SyncedAngle = angle;
                if (HasLevelBounds && !b.OutOfBounds && !Inside(position))
                {
                    b.OutOfBounds = true;
                    b.RefreshEnabled();
                    _leftBounds.Add(b);
                }
            }
        }
        // record the placements after every write, so only outside moves count as teleports
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.SyncedVersion = b.Transform.Version;
            var colliders = b.Colliders;
            for (int j = 0; j < colliders.Count; j++) colliders[j].SyncedVersion = colliders[j].Owner.Transform.Version;
        }
    }

    // ---- conversions -------------------------------------------------------------------------

    internal static AVector2 ToNative(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
