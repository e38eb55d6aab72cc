/*
 * Creates one hero for each combination of the listed flags and float values, all in one scene and
 * sharing one controller, and holds those values without change. After two seconds the state of
 * each hero is recorded, and thirty more frames must leave it as it was. The recorded states are
 * then compared with a chain of conditions that spells out which parameter outranks which.
 */
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Animation;

/// <summary>Every mix of the flags, held: the hero settles in one state and the states never fight.</summary>
public class PriorityTests
{
    static readonly string[] Bools = { "isGrounded", "isWallSliding", "DoubleJump", "canClimbLedge", "ClimbLedge", "Ability", "Die" };
    /// <summary>
    /// Each entry needs exactly two values, since a single bit of the mix number picks between
    /// them.
    /// </summary>
    static readonly (string Name, float[] Values)[] Floats =
    {
        ("yvelocity", new[] { -5f, 5f }), ("isClimb", new[] { 0f, 5f }), ("movementSpeed", new[] { 0f, 10f }),
        ("Push", new[] { 0f, 5f }), ("Pull", new[] { 0f, 5f }),
    };

    [Fact]
    public void Held_flags_settle_in_one_state_with_the_higher_flags_winning()
    {
        using var host = new TestHost();
        var anims = HeroAnimations.Load(host.Runtime, ContentLibrary.Default);
        int floatMixes = 1 << Floats.Length;
        // 7 flags and 5 floats give 128 * 32 = 4096 heroes.
        int count = (1 << Bools.Length) * floatMixes;
        var machines = new AnimationStateMachine[count];
        host.LoadScene("Every mix", b =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = b.Create("Hero " + i);
                o.AddComponent<SpriteRenderer>();
                var m = o.AddComponent<AnimationStateMachine>();
                m.Controller = anims.Controller;
                machines[i] = m;
            }
        });
        host.Step();
        for (int i = 0; i < count; i++)
        {
            // The low five bits of i choose the floats and the bits above them the flags. For i =
            // 37, bools is 1 and floats is 5 (binary 101): isGrounded is true, yvelocity is 5,
            // movementSpeed is 10 and the rest is false or 0, so Run is expected.
            int bools = i / floatMixes, floats = i % floatMixes;
            for (int k = 0; k < Bools.Length; k++) machines[i].SetBool(Bools[k], (bools >> k & 1) != 0);
            for (int k = 0; k < Floats.Length; k++) machines[i].SetFloat(Floats[k].Name, Floats[k].Values[floats >> k & 1]);
        }
        host.StepSeconds(2f);   // past every one-shot clip
        var settled = machines.Select(m => m.GetCurrentStateName()).ToArray();
        for (int f = 0; f < 30; f++)
        {
            host.Step();
            for (int i = 0; i < count; i++)
                Assert.True(settled[i] == machines[i].GetCurrentStateName(), $"{Describe(machines[i])}: {settled[i]} then {machines[i].GetCurrentStateName()}");
        }

        for (int i = 0; i < count; i++)
        {
            var m = machines[i];
            // The first condition that holds wins, so the order is the priority. Wall sliding wins
            // even with isGrounded set, while wall climbing needs the hero off the ground.
            string? expected =
                m.GetBool("Die") ? "Die"
                : m.GetBool("ClimbLedge") ? "LedgeClimb"
                : m.GetBool("canClimbLedge") ? "LedgeHang"
                : m.GetBool("Ability") ? "Slide"
                : m.GetBool("isWallSliding") ? "WallSlide"
                : !m.GetBool("isGrounded") && m.GetFloat("isClimb") > 0.1f ? "WallClimb"
                : m.GetBool("isGrounded") ? (m.GetFloat("Push") > 0.1f ? "Push" : m.GetFloat("Pull") > 0.1f ? "Pull" : m.GetFloat("movementSpeed") > 0.1f ? "Run" : "Idle")
                : m.GetBool("DoubleJump") ? (m.GetFloat("yvelocity") > 0 ? "AirJumpRise" : "AirJumpFall")
                : m.GetFloat("yvelocity") > 0 ? "Rise" : "Fall";
            Assert.True(expected == settled[i], $"{Describe(m)}: {settled[i]}, expected {expected}");
        }
    }

    static string Describe(AnimationStateMachine m) =>
        string.Join(", ", Bools.Where(m.GetBool)) + " | " + string.Join(", ", Floats.Select(f => $"{f.Name}={m.GetFloat(f.Name)}"));
}
