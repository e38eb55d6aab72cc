using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A scripted play-through, one step per frame: a step yields null to let a frame pass, or a picture's
/// name at a moment worth a screenshot, so the same script runs headless and in the window. The steps
/// every journey takes are here; a journey writes its route with them and says, in <see cref="State"/>,
/// what its log lines and its failures report beside the step.
/// </summary>
public abstract class Journey
{
    readonly JourneyControls _controls;
    readonly float _wait;

    protected Journey(Runtime runtime, JourneyControls? controls = null, float waitSeconds = 8f)
    {
        Runtime = runtime;
        _controls = controls ?? JourneyControls.Keyboard;
        _wait = waitSeconds;
    }

    protected Runtime Runtime { get; }

    /// <summary>Where the journey's mouse comes from: the virtual mouse, unless the window hands it the display's own pointer.</summary>
    public JourneyPointer Pointer { get; set; } = JourneyPointer.Virtual;

    /// <summary>Whether every frame's view is checked; a route that sets the camera aside on purpose turns it off.</summary>
    public bool CheckView { get; init; } = true;
    public readonly List<string> Log = new();
    /// <summary>Every step marked on the way ("end" once the route is done).</summary>
    public readonly HashSet<string> Reached = new();

    public abstract IEnumerable<string?> Run();

    /// <summary>
    /// Plays the whole route headless, a frame per step, and prints its log. On every frame the view is
    /// checked (<see cref="ViewCheck"/>): the player always in the picture, clear of the interface.
    /// </summary>
    public void Play(TestHost host, Action? everyFrame = null)
    {
        foreach (var _ in Run())
        {
            host.Step();
            if (CheckView && ViewCheck.Problem(Runtime) is { } problem)
                throw new JourneyException($"frame {Runtime.Time.FrameCount} in '{Scene}': {problem};{State}\n" + string.Join("\n", Log));
            everyFrame?.Invoke();
        }
        foreach (var line in Log) Console.WriteLine(line);
    }

    // ---- what a journey reads ------------------------------------------------------------------

    public string Scene => Runtime.Scenes.ActiveScene.Name;
    /// <summary>The player's movement; null while no player is placed (the title, a load).</summary>
    public PlayerMovement? Movement => Runtime.FindFirst<PlayerMovement>();
    /// <summary>The player's movement where the route needs one.</summary>
    protected PlayerMovement Mover => Movement ?? throw Lost("found the player");
    /// <summary>Where the feet are.</summary>
    public Vector2 Feet => Movement is { } m ? m.Transform.Position2D - new Vector2(0, PlayerCharacter.FeetBelowCentre) : default;
    public bool Covering => Runtime.Find<TransitionManager>()?.IsCovering ?? false;
    public float CoverAlpha => Runtime.FindFirst<ScreenCover>()?.alpha ?? 0f;
    public bool Talking => Talk.Showing(Runtime);

    /// <summary>How many conversations the journey has read through, and the continue presses it made.</summary>
    public int Conversations { get; private set; }
    public int Presses { get; private set; }

    /// <summary>What a log line and a failure say beside the step: where the player is, what they hold.</summary>
    protected virtual string State => $" at feet ({Feet.X:0.00}, {Feet.Y:0.00})";

    protected void Mark(string what)
    {
        Reached.Add(what);
        Log.Add($"{Runtime.Time.FrameCount}: {what}{State}");
    }

    protected JourneyException Lost(string what) => new($"never {what};{State}\n" + string.Join("\n", Log));

    // ---- the steps -----------------------------------------------------------------------------

    /// <summary>A key by its keyboard name ("d", "space") on the journey's device, or any control by its path.</summary>
    protected void Press(string key) => _controls.Press(Runtime, key);
    protected void Release(string key) => _controls.Release(Runtime, key);
    protected void MouseTo(Vector2 p) => Pointer.MoveTo(Runtime, p);
    protected static Vector2 Centre(Component c) => c.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>Frames until the condition holds; the journey fails loudly when it never does.</summary>
    public IEnumerable<string?> Until(Func<bool> condition, string what, float? seconds = null)
    {
        int frames = (int)((seconds ?? _wait) * 60);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        throw Lost(what);
    }

    public IEnumerable<string?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>Presses a key for <paramref name="held"/> frames, lets go and waits <paramref name="after"/>.</summary>
    public IEnumerable<string?> Tap(string key, int held = 1, int after = 1)
    {
        Press(key);
        foreach (var s in Frames(held)) yield return s;
        Release(key);
        foreach (var s in Frames(after)) yield return s;
    }

    /// <summary>Reads a conversation through to its end with Enter, as a player would.</summary>
    public IEnumerable<string?> TalkThrough()
    {
        if (Talking) Conversations++;
        return Talk.Through(Runtime, () => Presses++);
    }

    /// <summary>Holds a direction, jumping where the way is blocked and reading through whoever speaks, until the condition holds.</summary>
    public IEnumerable<string?> Walk(string key, Func<bool> until, string what, float seconds = 20f)
    {
        Press(key);
        int frames = 0;
        while (!until())
        {
            if (++frames > seconds * 60) throw Lost(what);
            if (Talking)
            {
                Release(key);
                foreach (var s in TalkThrough()) yield return s;
                Press(key);
                continue;
            }
            var m = Movement;
            if (m != null && m.Enabled && m.isGrounded && MathF.Abs(m.rb.Velocity.X) < 1f && frames > 5)
            {
                foreach (var s in Tap("space")) yield return s;
                continue;
            }
            yield return null;
        }
        Release(key);
    }

    /// <summary>Walks to a point along the level and stands there a moment.</summary>
    public IEnumerable<string?> WalkTo(float x)
    {
        string key = Mover.Transform.Position.X < x ? "d" : "a";
        Press(key);
        foreach (var s in Until(() => Math.Abs(Mover.Transform.Position.X - x) < 0.4f, $"walked to x {x:0.0}")) yield return s;
        Release(key);
        foreach (var s in Frames(20)) yield return s;
    }

    /// <summary>Waits for the change to a scene to finish: there, its greeting read, revealed, the player free to move.</summary>
    public IEnumerable<string?> Arrive(string scene)
    {
        foreach (var s in Until(() => Scene == scene, "reached " + scene)) yield return s;
        foreach (var s in Frames(2)) yield return s;
        foreach (var s in TalkThrough()) yield return s;
        foreach (var s in Until(() => !Covering && CoverAlpha == 0f && Movement is { Enabled: true, isGrounded: true },
                     "saw " + scene + " revealed")) yield return s;
        Arrived(scene);
        Mark("arrived");
    }

    /// <summary>What a journey notes of a scene it has just arrived in.</summary>
    protected virtual void Arrived(string scene) { }

    /// <summary>A mouse click on an interface element, as a player makes it.</summary>
    public IEnumerable<string?> Click(Component target)
    {
        MouseTo(Centre(target));
        foreach (var s in Frames(4)) yield return s;
        Pointer.Button(Runtime, down: true);
        yield return null;
        Pointer.Button(Runtime, down: false);
        foreach (var s in Frames(3)) yield return s;
    }

    /// <summary>
    /// Presses the mouse at one point, moves in steps slowly enough to be seen and lets go at the other;
    /// a picture, if named, is taken three fifths of the way.
    /// </summary>
    public IEnumerable<string?> Drag(Vector2 from, Vector2 to, int moves, int after, string? picture = null)
    {
        MouseTo(from);
        yield return null;
        Pointer.Button(Runtime, down: true);
        yield return null;
        for (int i = 1; i <= moves; i++)
        {
            MouseTo(Vector2.Lerp(from, to, i / (float)moves));
            yield return null;
            if (picture != null && i == moves * 3 / 5) yield return picture;
        }
        Pointer.Button(Runtime, down: false);
        foreach (var s in Frames(after)) yield return s;
    }
}

public sealed class JourneyException(string message) : Exception(message);
