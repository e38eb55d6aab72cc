using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// "Forest" crossed on one device: the gap, the shelf, the overhang, the slide under the log, a crate
/// pushed and let go, the shaft climbed by wall jumps, the ledge and the plateau.
/// </summary>
public sealed class ForestJourney(Runtime runtime, JourneyControls? controls = null) : Journey(runtime, controls, waitSeconds: 6f)
{
    public PlayerAbility Ability => Runtime.FindFirst<PlayerAbility>()!;
    public PushAndPull Push => Runtime.FindFirst<PushAndPull>()!;
    public PhysicsBody Body => Mover.rb;
    public bool Grounded => Mover.isGrounded;

    protected override string State => $" at feet ({Feet.X:0.00}, {Feet.Y:0.00}), velocity {Movement?.rb.Velocity}";

    public override IEnumerable<string?> Run()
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
        foreach (var s in Until(() => Mover.isCrouch, "crouched under the overhang")) yield return s;
        Mark("crouched");
        foreach (var s in Until(() => !Mover.isCrouch && Feet.X > 53f, "came out from under the overhang")) yield return s;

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
        foreach (var s in Until(() => Mover.isWallSliding, "clung to the right wall")) yield return s;
        Release("d");
        foreach (var s in Frames(10)) yield return s;
        yield return "wall sliding";
        float clingY = Feet.Y;
        foreach (var s in Frames(20)) yield return s;
        ClingDrift = Feet.Y - clingY;
        for (int jump = 0; jump < 2; jump++)
        {
            foreach (var s in Tap("space")) yield return s;
            foreach (var s in Until(() => Mover.isWallJumping && !Mover.isTouchingWall, "wall-jumped off")) yield return s;
            foreach (var s in Until(() => Mover.isWallSliding, "reached the other wall")) yield return s;
            Mark("wall jump " + (jump + 1));
            foreach (var s in Frames(6)) yield return s;
        }

        // Climb the last stretch of the right wall to its ledge, hang, and climb up.
        Press("w");
        foreach (var s in Until(() => Mover.canClimbLedge, "found the ledge")) yield return s;
        Release("w");
        Mark("hanging");
        foreach (var s in Frames(20)) yield return s;
        yield return "hanging";
        foreach (var s in Tap("space")) yield return s;
        foreach (var s in Until(() => !Mover.canClimbLedge && !Mover.ledgeDetected, "climbed the ledge")) yield return s;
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
            if (++frames > 60 * 20) throw Lost($"got past x {targetX}");
            bool blocked = Body.Velocity.X < 1f;
            if (blocked && (Grounded || Body.Velocity.Y < 8f && Mover.amountofJumpLeft > 0 && !Mover.isTouchingWall))
            {
                foreach (var s in Tap("space")) yield return s;
                continue;
            }
            yield return null;
        }
        if (stop) Release("d");
    }
}
