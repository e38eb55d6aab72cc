using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A scripted play-through of "Forest" with the keyboard, one step per frame. The steps yield
/// null to let a frame pass, or a picture's name at moments worth a screenshot. The same script
/// runs headless and in the window.
/// </summary>
public sealed class ForestJourney
{
    readonly Runtime _runtime;
    public readonly List<string> Log = new();
    public readonly HashSet<string> Reached = new();

    readonly JourneyControls _controls;

    public ForestJourney(Runtime runtime, JourneyControls? controls = null)
    {
        _runtime = runtime;
        _controls = controls ?? JourneyControls.Keyboard;
    }

    public PlayerMovement Movement => _runtime.FindFirst<PlayerMovement>()!;
    public PlayerAbility Ability => _runtime.FindFirst<PlayerAbility>()!;
    public PushAndPull Push => _runtime.FindFirst<PushAndPull>()!;
    public PhysicsBody Body => Movement.rb;
    /// <summary>Where the feet are.</summary>
    public Vector2 Feet => Movement.Transform.Position2D - new Vector2(0, PlayerShell.FeetBelowCentre);
    public bool Grounded => Movement.isGrounded;

    void Press(string key) => _controls.Press(_runtime, key);
    void Release(string key) => _controls.Release(_runtime, key);

    void Mark(string what)
    {
        Reached.Add(what);
        Log.Add($"{_runtime.Time.FrameCount}: {what} at feet ({Feet.X:0.00}, {Feet.Y:0.00})");
    }

    /// <summary>Frames until the condition holds; the journey fails loudly when it never does.</summary>
    IEnumerable<string?> Until(Func<bool> condition, string what, float seconds = 6f)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        throw new JourneyException($"never {what}; feet at ({Feet.X:0.00}, {Feet.Y:0.00}), velocity {Body.Velocity}\n" + string.Join("\n", Log));
    }

    IEnumerable<string?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    IEnumerable<string?> Tap(string key)
    {
        Press(key);
        yield return null;
        Release(key);
    }

    public IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => Grounded, "stood on the ground")) yield return s;
        Mark("start");

        // A flat run, then the gap.
        Press("d");
        foreach (var s in Until(() => Feet.X > 12f, "ran to the sign")) yield return s;
        yield return "running";
        foreach (var s in Until(() => Feet.X > 20.4f, "reached the gap")) yield return s;
        foreach (var s in Tap("space")) yield return s;
        foreach (var s in Until(() => Grounded && Feet.X > 24f, "landed past the gap")) yield return s;
        Mark("jumped the gap");

        // The shelf and its bump: jump where the way is blocked, air-jump when one jump is not enough.
        foreach (var s in TraverseRight(38f)) yield return s;
        Mark("crossed the shelf");

        // Under the overhang the player crouches on its own.
        foreach (var s in Until(() => Movement.isCrouch, "crouched under the overhang")) yield return s;
        Mark("crouched");
        foreach (var s in Until(() => !Movement.isCrouch && Feet.X > 53f, "came out from under the overhang")) yield return s;

        // The log: slide beneath it.
        foreach (var s in Until(() => Feet.X > 56.5f, "reached the log")) yield return s;
        foreach (var s in Tap("leftShift")) yield return s;
        foreach (var s in Until(() => Ability.isSliding, "started a slide")) yield return s;
        Mark("sliding");
        foreach (var s in Until(() => !Ability.isSliding, "finished the slide")) yield return s;
        foreach (var s in Until(() => Feet.X > 62.5f && Grounded, "came out past the log")) yield return s;
        Mark("slid under the log");

        // The light crate: grab it, push it along, let go.
        foreach (var s in Until(() => Push.boxCollider2D!.Enabled, "saw the crate ahead")) yield return s;
        Release("d");
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Until(() => Push.isTouchingObject, "grabbed the crate")) yield return s;
        var crate = Push.box!;
        float crateStart = crate.Transform.Position.X;
        Press("d");
        foreach (var s in Until(() => crate.Transform.Position.X > crateStart + 2f, "pushed the crate")) yield return s;
        Mark("pushed the crate");
        yield return "pushing";
        Release("d");
        foreach (var s in Tap("s")) yield return s;
        foreach (var s in Until(() => !Push.isTouchingObject, "let go of the crate")) yield return s;
        CrateMoved = crate.Transform.Position.X - crateStart;

        // Over the crates, through the planks, into the shaft.
        foreach (var s in TraverseRight(99.2f, stop: true)) yield return s;
        Mark("in the shaft");

        // Up the shaft: jump at the right wall, then wall-jump from side to side.
        Press("d");
        foreach (var s in Tap("space")) yield return s;
        foreach (var s in Until(() => Movement.isWallSliding, "clung to the right wall")) yield return s;
        Release("d");
        foreach (var s in Frames(10)) yield return s;
        yield return "wall sliding";
        float clingY = Feet.Y;
        foreach (var s in Frames(20)) yield return s;
        ClingDrift = Feet.Y - clingY;
        for (int jump = 0; jump < 2; jump++)
        {
            foreach (var s in Tap("space")) yield return s;
            foreach (var s in Until(() => Movement.isWallJumping && !Movement.isTouchingWall, "wall-jumped off")) yield return s;
            foreach (var s in Until(() => Movement.isWallSliding, "reached the other wall")) yield return s;
            Mark("wall jump " + (jump + 1));
            foreach (var s in Frames(6)) yield return s;
        }

        // Climb the last stretch of the right wall to its ledge, hang, and climb up.
        Press("w");
        foreach (var s in Until(() => Movement.canClimbLedge, "found the ledge")) yield return s;
        Release("w");
        Mark("hanging");
        foreach (var s in Frames(20)) yield return s;
        yield return "hanging";
        foreach (var s in Tap("space")) yield return s;
        foreach (var s in Until(() => !Movement.canClimbLedge && !Movement.ledgeDetected, "climbed the ledge")) yield return s;
        Mark("climbed the ledge");
        foreach (var s in Until(() => Grounded, "stood on the plateau")) yield return s;

        // Along the plateau.
        Press("d");
        foreach (var s in Until(() => Feet.X > 110f, "walked along the plateau")) yield return s;
        Release("d");
        foreach (var s in Until(() => MathF.Abs(Body.Velocity.X) < 0.01f && Grounded, "stopped")) yield return s;
        Mark("end");
    }

    /// <summary>How far the let-go crate travelled, and how far the player drifted while clinging.</summary>
    public float CrateMoved { get; private set; }
    public float ClingDrift { get; private set; }

    /// <summary>Holds right, jumping where the way is blocked and air-jumping when one jump is not enough.</summary>
    IEnumerable<string?> TraverseRight(float targetX, bool stop = false)
    {
        Press("d");
        int frames = 0;
        while (Feet.X < targetX)
        {
            if (++frames > 60 * 20)
                throw new JourneyException($"never got past x {targetX}; feet at ({Feet.X:0.00}, {Feet.Y:0.00})\n" + string.Join("\n", Log));
            bool blocked = Body.Velocity.X < 1f;
            if (blocked && (Grounded || Body.Velocity.Y < 8f && Movement.amountofJumpLeft > 0 && !Movement.isTouchingWall))
            {
                foreach (var s in Tap("space")) yield return s;
                continue;
            }
            yield return null;
        }
        if (stop) Release("d");
    }
}

/// <summary>
/// What the journey's keyboard keys are on a device: the script names keys, a device maps each to its own
/// control (a stick direction is written as the whole stick).
/// </summary>
public class JourneyControls(string name, IReadOnlyDictionary<string, string> paths)
{
    public string Name { get; } = name;

    public static readonly JourneyControls Keyboard = new("keyboard", new Dictionary<string, string>());

    public static readonly JourneyControls Gamepad = new("gamepad", new Dictionary<string, string>
    {
        ["d"] = "<Gamepad>/leftStick",
        ["w"] = "<Gamepad>/dpad/up",
        ["s"] = "<Gamepad>/dpad/down",
        ["space"] = "<Gamepad>/buttonSouth",
        ["leftShift"] = "<Gamepad>/buttonEast",
        ["x"] = "<Gamepad>/buttonWest",
    });

    public string PathOf(string key) => paths.TryGetValue(key, out var p) ? p : "<Keyboard>/" + key;

    public static readonly JourneyControls Touch = new TouchJourneyControls();

    public virtual void Press(Runtime runtime, string key)
    {
        var devices = runtime.Input.Virtual;
        string path = PathOf(key);
        if (path.EndsWith("Stick", StringComparison.Ordinal)) devices.Set(path, new Vector2(1, 0));
        else devices.Press(path);
    }

    public virtual void Release(Runtime runtime, string key)
    {
        var devices = runtime.Input.Virtual;
        string path = PathOf(key);
        if (path.EndsWith("Stick", StringComparison.Ordinal)) devices.Set(path, Vector2.Zero);
        else devices.Release(path);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The journey on the on-screen controls: one finger on the pad (pushed right, up or down), one finger
/// per button, so running and jumping happen at once.
/// </summary>
sealed class TouchJourneyControls() : JourneyControls("touch", new Dictionary<string, string>())
{
    static readonly Dictionary<string, (int Finger, string Button)> Keys = new()
    {
        ["d"] = (0, "right"), ["w"] = (0, "up"), ["s"] = (0, "down"),
        ["space"] = (1, "Jump"), ["leftShift"] = (2, "Slide"), ["x"] = (3, "Act"),
    };

    public override void Press(Runtime runtime, string key)
    {
        var (finger, target) = Keys[key];
        var controls = runtime.FindFirst<Lanternvale.Game.Input.TouchControls>()!;
        runtime.Input.Virtual.Touch(finger, Where(controls, target));
    }

    public override void Release(Runtime runtime, string key) => runtime.Input.Virtual.Lift(Keys[key].Finger);

    static Vector2 Where(Lanternvale.Game.Input.TouchControls controls, string target)
    {
        var pad = controls.pad.ScreenRect;
        var centre = new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f);
        switch (target)
        {
            case "right": return centre + new Vector2(pad.Width / 2f - 1f, 0f);
            case "up": return centre - new Vector2(0f, pad.Height / 2f - 1f);
            case "down": return centre + new Vector2(0f, pad.Height / 2f - 1f);
        }
        foreach (var b in controls.buttons)
            if (b.Owner.Name == target)
                return new Vector2(b.ScreenRect.X + b.ScreenRect.Width / 2f, b.ScreenRect.Y + b.ScreenRect.Height / 2f);
        throw new ArgumentException("no on-screen button " + target);
    }
}

public sealed class JourneyException(string message) : Exception(message);
