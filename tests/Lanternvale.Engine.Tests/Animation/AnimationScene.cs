/*
 * Supplies the animation tests with a shared controller, an override set for it, and components
 * that record what the state machine does to them. Character registers the sprites the clips name,
 * then loads a scene holding a hero with a renderer, a machine and an EventReceiver. Tests then
 * step the host and read the machine, the renderer or the receiver. FakeImage, Lamp and Fader are
 * added by the tests that need property tracks, and they take values by interface, property and
 * field.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Animation;

/// <summary>A small controller and a character object that plays it.</summary>
public static class AnimationScene
{
    /// <summary>
    /// Frame clips get their length from count over rate: Idle 2 / 4 = 0.5 s, Run 3 / 10 = 0.3 s,
    /// Attack 4 / 10 = 0.4 s. AttackDone therefore sits exactly at the end of its clip. Tests
    /// depend on these numbers, and ContentTests replaces exact pieces of this text, so its spacing
    /// matters too.
    /// </summary>
    public const string Controller = """
    {
      "kind": "controller",
      "parameters": [
        { "name": "isRunning", "type": "bool" },
        { "name": "movementSpeed", "type": "float" },
        { "name": "Attack 1", "type": "trigger" },
        { "name": "Speedy", "type": "float", "default": 2.5 }
      ],
      "clips": [
        { "name": "Idle", "frameRate": 4, "loop": true, "frames": [ "idle-0", "idle-1" ] },
        { "name": "Run", "frameRate": 10, "loop": true, "frames": [ "run-0", "run-1", "run-2" ],
          "events": [ { "time": 0.05, "function": "Footstep" } ] },
        { "name": "Attack", "frameRate": 10, "frames": [ "attack-0", "attack-1", "attack-2", "attack-3" ],
          "events": [ { "time": 0.15, "function": "Attack" }, { "time": 0.4, "function": "AttackDone", "argument": 3 } ] },
        { "name": "Cover", "length": 1, "tracks": [ { "property": "alpha", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } ] }
      ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "clip": "Idle" },
        { "name": "Run", "clip": "Run" },
        { "name": "Attack", "clip": "Attack" },
        { "name": "Cover", "clip": "Cover" },
        { "name": "Empty" }
      ],
      "transitions": [
        { "fromAnyState": true, "to": "Attack", "conditions": [ { "parameter": "Attack 1", "mode": "trigger" } ] },
        { "from": "Attack", "to": "Idle", "exitTime": 1 },
        { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "isRunning", "mode": "if" } ] },
        { "from": "Run", "to": "Idle", "conditions": [ { "parameter": "isRunning", "mode": "ifNot" } ] }
      ]
    }
    """;

    /// <summary>
    /// Covers both sources of a replacement: Idle gets a clip defined in this set, Run gets Attack
    /// from the base controller.
    /// </summary>
    public const string ArmedOverrides = """
    {
      "kind": "overrides",
      "controller": "Player",
      "clips": [ { "name": "Idle Armed", "frameRate": 4, "loop": true, "frames": [ "armed-0", "armed-1" ] } ],
      "overrides": { "Idle": "Idle Armed", "Run": "Attack" }
    }
    """;

    public static readonly string[] SpriteNames =
        { "idle-0", "idle-1", "run-0", "run-1", "run-2", "attack-0", "attack-1", "attack-2", "attack-3", "armed-0", "armed-1" };

    public static AnimationController Parse() => AnimationController.Parse("Player", Controller, "animation/Player.json");

    /// <summary>Loads a scene with one character: sprite renderer, state machine and a receiver of clip events.</summary>
    public static SceneObject Character(TestHost host, AnimationController? controller = null)
    {
        foreach (var name in SpriteNames)
            host.Runtime.Animation.Sprites.Add(new Sprite(name, Texture.WhitePixel, new RectInt(0, 0, 1, 1), new(0.5f, 0.5f), 16));
        controller ??= Parse();
        // The scene callback assigns hero, so LoadScene has to have run it before the return
        // below.
        SceneObject hero = null!;
        host.LoadScene("Animation test", b =>
        {
            hero = b.Create("Hero");
            hero.AddComponent<SpriteRenderer>();
            hero.AddComponent<AnimationStateMachine>().Controller = controller;
            hero.AddComponent<EventReceiver>();
        });
        return hero;
    }
}

/// <summary>Counts the clip events it receives by name.</summary>
public sealed class EventReceiver : Component
{
    public int Attacks, Footsteps, Done;
    public int LastArgument;
    public void Attack() => Attacks++;
    public void Footstep() => Footsteps++;
    /// <summary>
    /// Private, unlike the other two handlers, and still expected to be called: the tests check
    /// Done and the argument 3.
    /// </summary>
    void AttackDone(int argument) { Done++; LastArgument = argument; }
}

/// <summary>Stands in for a UI image: takes "alpha" through the animated-properties interface.</summary>
public sealed class FakeImage : Component, IAnimatedProperties
{
    /// <summary>
    /// Starts outside the 0 to 1 range of the tracks, so an untouched value can be told from a
    /// written 0.
    /// </summary>
    public float Alpha = -1f;
    public bool SetFloat(string propertyName, float value)
    {
        // False refuses the property and leaves Alpha as it was.
        if (propertyName != "alpha") return false;
        Alpha = value;
        return true;
    }
}

/// <summary>Takes "alpha" as a property, and "lit" and "level" as a bool and an int property.</summary>
public sealed class Lamp : Component
{
    public float alpha { get; set; } = -1f;
    public bool lit { get; set; }
    public int level { get; set; } = -1;
}

/// <summary>Takes "alpha" as a plain public field.</summary>
public sealed class Fader : Component
{
    public float alpha = -1f;
}
