using System.Globalization;
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Animation;

/// <summary>Stands in for the movement's ledge-climb end: counts the calls and clears the flag as the movement does.</summary>
sealed class LedgeClimber : Component
{
    public int Calls;
    public bool ClearsFlag = true;

    public void FinishLedgeClimb()
    {
        Calls++;
        if (ClearsFlag) GetComponent<AnimationStateMachine>()!.SetBool("ClimbLedge", false);
    }
}

/// <summary>A headless runtime with the hero's animations loaded and one object playing the hero's controller.</summary>
sealed class HeroRig : IDisposable
{
    public readonly TestHost Host = new();
    public readonly HeroAnimations Anims;
    public SceneObject Hero = null!;
    public AnimationStateMachine Machine = null!;
    public SpriteRenderer Renderer = null!;
    public LedgeClimber Climber = null!;

    public static ContentLibrary Content => ContentLibrary.Default;

    public HeroRig()
    {
        Anims = HeroAnimations.Load(Host.Runtime, Content);
        Host.LoadScene("Hero animation", b =>
        {
            Hero = b.Create("Player");
            Renderer = Hero.AddComponent<SpriteRenderer>();
            Machine = Hero.AddComponent<AnimationStateMachine>();
            Machine.Controller = Anims.Controller;
            Climber = Hero.AddComponent<LedgeClimber>();
        });
        Host.Step();
    }

    public string State => Machine.GetCurrentStateName();

    /// <summary>
    /// Plays stages like "isGrounded=false, yvelocity=5 | DoubleJump=true | ~1": each stage sets
    /// parameters and lets a few frames pass; "~s" waits s seconds instead.
    /// </summary>
    public void Play(string stages)
    {
        foreach (var stage in stages.Split('|'))
        {
            float wait = 3 * TestHost.FrameDelta;
            foreach (var raw in stage.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (raw.StartsWith('~')) { wait = float.Parse(raw[1..], CultureInfo.InvariantCulture); continue; }
                var (name, value) = (raw[..raw.IndexOf('=')], raw[(raw.IndexOf('=') + 1)..]);
                Set(Machine, Anims.Controller, name, value);
            }
            Host.StepSeconds(wait);
        }
    }

    public static void Set(AnimationStateMachine machine, AnimationController controller, string name, string value)
    {
        var p = controller.FindParameter(name) ?? throw new ArgumentException($"no parameter {name}");
        if (p.Type == AnimationParameterType.Bool) machine.SetBool(name, bool.Parse(value));
        else machine.SetFloat(name, float.Parse(value, CultureInfo.InvariantCulture));
    }

    /// <summary>The sheet frames of a hero clip (idle_0, idle_1, …).</summary>
    public static IReadOnlyList<Sprite> Frames(string clip, string sheet = HeroArt.Sheet) => HeroArt.Frames(Content, clip, sheet);

    public void AssertShows(string clip)
    {
        var shown = Renderer.Sprite;
        Assert.NotNull(shown);
        Assert.True(Frames(clip).Contains(shown!), $"shows {shown!.Name}, not a frame of {clip} (state {State})");
    }

    public void Dispose() => Host.Dispose();
}
