/*
 * Provides the animation data for a test player as JSON text and turns it into engine objects.
 * Parse reads the controller, and OverrideSet reads a set that replaces only the Idle clip and is
 * tied to that controller by name. A caller therefore needs the controller first and passes it to
 * OverrideSet.
 */
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Tests.Players;

/// <summary>
/// A small stand-in for the player's authored controller: every parameter the player components
/// set, and the ledge states whose climb clip calls FinishLedgeClimb on its last frame.
/// </summary>
static class PlayerAnimation
{
    /// <summary>
    /// Has to equal the length and event time of the Climb clip below. The JSON is plain text and
    /// doesn't read this constant, so change them together.
    /// </summary>
    public const float ClimbLength = 0.4f;

    const string Controller = """
    {
      "kind": "controller",
      "parameters": [
        { "name": "isGrounded", "type": "bool" },
        { "name": "isWallSliding", "type": "bool" },
        { "name": "yvelocity", "type": "float" },
        { "name": "isClimb", "type": "float" },
        { "name": "movementSpeed", "type": "float" },
        { "name": "DoubleJump", "type": "bool" },
        { "name": "Attack Jump", "type": "bool" },
        { "name": "canClimbLedge", "type": "bool" },
        { "name": "ClimbLedge", "type": "bool" },
        { "name": "Ability", "type": "bool" },
        { "name": "Die", "type": "bool" },
        { "name": "Push", "type": "float" },
        { "name": "Pull", "type": "float" }
      ],
      "clips": [
        { "name": "Idle", "length": 1, "loop": true },
        { "name": "Hang", "length": 1, "loop": true },
        { "name": "Climb", "length": 0.4, "events": [ { "time": 0.4, "function": "FinishLedgeClimb" } ] }
      ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "clip": "Idle" },
        { "name": "Hang", "clip": "Hang" },
        { "name": "Climb", "clip": "Climb" }
      ],
      "transitions": [
        { "from": "Idle", "to": "Hang", "conditions": [ { "parameter": "canClimbLedge", "mode": "if" } ] },
        { "from": "Hang", "to": "Climb", "conditions": [ { "parameter": "ClimbLedge", "mode": "if" } ] },
        { "from": "Climb", "to": "Idle", "exitTime": 1 }
      ]
    }
    """;

    /// <summary>
    /// With two dollar signs only the doubled braces are filled in, which leaves single braces as
    /// JSON. The suffix "Crouch" gives a clip "Idle Crouch" that stands in for Idle.
    /// </summary>
    static string Overrides(string suffix) => $$"""
    {
      "kind": "overrides",
      "controller": "Player",
      "clips": [ { "name": "Idle {{suffix}}", "length": 1, "loop": true } ],
      "overrides": { "Idle": "Idle {{suffix}}" }
    }
    """;

    public static AnimationController Parse() => AnimationController.Parse("Player", Controller, "animation/Player.json");

    /// <summary>
    /// The lookup answers only to the given controller's name and returns null for others, so the
    /// "Player" written in Overrides must match the name used in Parse.
    /// </summary>
    public static AnimationOverrideSet OverrideSet(AnimationController controller, string name) =>
        AnimationOverrideSet.Parse(name, Overrides(name), $"animation/{name}.json", n => n == controller.Name ? controller : null);
}
