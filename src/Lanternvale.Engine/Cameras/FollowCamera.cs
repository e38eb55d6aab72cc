using System.Numerics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.Cameras;

/// <summary>
/// Moves its object (the camera) after a target: the target may wander inside a dead zone before the
/// camera moves, the camera leads a little in the direction the target faces (the sign of its
/// horizontal scale), and it eases towards where it wants to be. A <see cref="CameraConfiner"/> on
/// the same object keeps the view inside its bounds.
///
/// The follow runs in the frame tick. Physics has moved the target earlier in the same frame, so the
/// camera sees this frame's position; moves made by routines or animation events later in the frame
/// are picked up on the next one. While the time scale is 0 the camera holds still.
/// </summary>
public sealed class FollowCamera : Component
{
    Vector2 _focus;          // the dead zone's centre, dragged along by the target
    float _lookAhead;        // the lead currently applied
    bool _placed;            // the camera has been put on its target once
    Transform? _target;
    CameraConfiner? _confiner;

    /// <summary>What the camera follows; when null, the first object tagged <see cref="TargetTag"/> is used.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            _placed = false;
        }
    }

    /// <summary>Tag looked up while no target is set (the player arrives after the level is built).</summary>
    public string? TargetTag { get; set; }

    /// <summary>Off: the camera stays where it is (or wherever something else puts it).</summary>
    public bool Following { get; set; } = true;

    /// <summary>The point aimed at, relative to the target's position (a little above the feet).</summary>
    public Vector2 Offset { get; set; } = new(0f, 1.5f);

    /// <summary>Width and height of the box the target may move in before the camera follows.</summary>
    public Vector2 DeadZone { get; set; } = new(1.5f, 3f);

    /// <summary>Seconds for the camera to close about two thirds of the gap; 0 snaps.</summary>
    public float Damping { get; set; } = 0.12f;

    /// <summary>How far the view leads in the facing direction.</summary>
    public float LookAhead { get; set; } = 2.5f;

    /// <summary>Seconds for the lead to swing about two thirds of the way after a turn.</summary>
    public float LookAheadDamping { get; set; } = 0.45f;

    /// <summary>
    /// The part of the picture the target must never leave, as insets from the picture's edges in
    /// view pixels (what the interface covers, plus a margin): however fast the target moves, the
    /// camera is pulled along at once so the target's box stays inside. All zero: no hard limit.
    /// </summary>
    public ViewInsets KeepInside { get; set; }

    /// <summary>The target's box around its position (the body, and the ground under the feet) that <see cref="KeepInside"/> holds.</summary>
    public Vector2 TargetBoxMin { get; set; } = new(-0.5f, -1f);
    public Vector2 TargetBoxMax { get; set; } = new(0.5f, 1f);

    /// <summary>The confiner consulted before each move; the one on this object when not set.</summary>
    public CameraConfiner? Confiner
    {
        get => _confiner.Exists() ? _confiner : GetComponent<CameraConfiner>();
        set => _confiner = value;
    }

    /// <summary>
    /// The camera's position in the plane. Setting it moves the camera there at once (depth kept)
    /// and the follow carries on from there without gliding back.
    /// </summary>
    public Vector2 Position
    {
        get => Transform.Position2D;
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            _focus = value - new Vector2(_lookAhead, 0f);
            if (_target == null && TargetTag == null) _placed = true;
        }
    }

    /// <summary>Puts the camera on its target at once, lead and bounds included.</summary>
    public void SnapToTarget()
    {
        var target = ResolveTarget();
        if (target == null) return;
        _focus = target.Position2D + Offset;
        _lookAhead = Facing(target) * LookAhead;
        Place(Confine(Keep(_focus + new Vector2(_lookAhead, 0f), target.Position2D)));
        _placed = true;
    }

    protected override void OnStart() => SnapToTarget();

    protected override void OnFrame()
    {
        if (!Following) return;
        var target = ResolveTarget();
        if (target == null) return;
        if (!_placed)
        {
            SnapToTarget();
            return;
        }
        float dt = Time.FrameDeltaTime;
        if (dt <= 0f) return;

        // drag the dead zone along with the aim point
        var aim = target.Position2D + Offset;
        var half = DeadZone * 0.5f;
        _focus.X = Math.Clamp(_focus.X, aim.X - half.X, aim.X + half.X);
        _focus.Y = Math.Clamp(_focus.Y, aim.Y - half.Y, aim.Y + half.Y);

        _lookAhead += (Facing(target) * LookAhead - _lookAhead) * Ease(dt, LookAheadDamping);

        var goal = Confine(_focus + new Vector2(_lookAhead, 0f));
        var now = Transform.Position2D;
        Place(Confine(Keep(now + (goal - now) * Ease(dt, Damping), target.Position2D)));
    }

    /// <summary>Moves a camera position the least that puts the target's box inside <see cref="KeepInside"/>.</summary>
    Vector2 Keep(Vector2 p, Vector2 target)
    {
        var k = KeepInside;
        if (k.IsNone) return p;
        var camera = GetComponent<Camera>();
        if (camera == null || camera.ViewPixels.Y <= 0) return p;
        var size = camera.ViewSize;
        float unitsPerPixel = size.Y / camera.ViewPixels.Y;
        var half = size * 0.5f;
        var min = target + TargetBoxMin;
        var max = target + TargetBoxMax;
        return new Vector2(
            Axis(p.X, max.X - half.X + k.Right * unitsPerPixel, min.X + half.X - k.Left * unitsPerPixel),
            Axis(p.Y, max.Y - half.Y + k.Top * unitsPerPixel, min.Y + half.Y - k.Bottom * unitsPerPixel));

        // lo..hi is where the centre may stand; a box too big for the frame is centred in it
        static float Axis(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : Math.Clamp(v, lo, hi);
    }

    Transform? ResolveTarget()
    {
        if (_target != null && _target.Owner.Exists()) return _target;
        if (_target != null)
        {
            _target = null;   // the old target is gone
            _placed = false;
        }
        if (TargetTag == null) return null;
        var found = FindWithTag(TargetTag);
        if (found == null) return null;
        _target = found.Transform;
        _placed = false;
        return _target;
    }

    Vector2 Confine(Vector2 p)
    {
        var confiner = Confiner;
        return confiner != null && confiner.IsActiveAndEnabled ? confiner.Confine(p) : p;
    }

    void Place(Vector2 p)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(p, z);
    }

    static float Facing(Transform t) => t.LossyScale.X < 0 ? -1f : 1f;

    // fraction of the gap closed this frame: independent of the frame rate
    static float Ease(float dt, float seconds) => seconds <= 0f ? 1f : 1f - MathF.Exp(-dt / seconds);
}
