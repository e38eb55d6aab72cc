/*
 * Tests interaction points: trigger areas that show a prompt, react to the interact key and freeze
 * the player. Build makes a DayRig with two overlapping points and, if asked, listeners that count
 * how often each one fires. StandAt moves the player and lets the physics notice, and Host.Tap
 * then presses the key. Firing a point freezes the player, and only what the event starts, or a
 * call to HiddenUI, gives control back.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.World;

public class InteractTests
{
    sealed class Room
    {
        public DayRig W = null!;
        public InteractHandler A = null!, B = null!;
        public int FiredA, FiredB;
    }

    // Two points overlapping at x 5 and 5.5; the player starts at 0, out of both.
    static Room Build(bool bind = true)
    {
        // Created before the rig, because the build callback and the listeners write into it while
        // the scene loads.
        var room = new Room();
        room.W = new DayRig((b, _) =>
        {
            room.A = Point(b, "A", 5f);
            room.B = Point(b, "B", 5.5f);
            if (bind)
            {
                room.A.eventInteract.AddListener(() => room.FiredA++);
                room.B.eventInteract.AddListener(() => room.FiredB++);
            }
        });
        room.W.Host.Step(2);
        return room;
    }

    /// <summary>
    /// The area is 2 wide and centred on x, so A covers 4 to 6 and B covers 4.5 to 6.5. The prompt
    /// is a child of the point, and the handler decides when it is active.
    /// </summary>
    static InteractHandler Point(SceneBuilder b, string name, float x)
    {
        var o = b.Create(name);
        o.Transform.Position = new Vector3(x, 1, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(2, 3);
        var h = o.AddComponent<InteractHandler>();
        h.InteractButton = b.Create("Prompt", o.Transform);
        return h;
    }

    static void StandAt(Room r, float x)
    {
        r.W.Hub.Transform.Position = new Vector3(x, 1, 0);
        // Setting the position does not by itself report a trigger contact; the frames let the
        // physics find the area entered or left.
        r.W.Host.Step(3);
    }

    [Fact]
    public void The_prompt_shows_only_while_the_player_stands_in_the_area()
    {
        var r = Build();
        using var _ = r.W;
        Assert.False(r.A.InteractButton!.ActiveSelf);
        // A body with a collider in the middle of A's area, but no player: the trigger must ignore
        // it.
        var crate = r.W.Runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(5, 1, 0);
        crate.AddComponent<PhysicsBody>().GravityScale = 0;
        crate.AddComponent<BoxCollider>();
        r.W.Host.Step(3);
        Assert.False(r.A.InteractButton.ActiveSelf);
        Assert.False(r.A.canInteract);
        StandAt(r, 5f);
        Assert.True(r.A.InteractButton.ActiveSelf);
        StandAt(r, -10f);
        Assert.False(r.A.InteractButton.ActiveSelf);
    }

    [Fact]
    public void Interact_outside_every_area_does_nothing()
    {
        var r = Build();
        using var _ = r.W;
        r.W.Host.Tap("<Keyboard>/x");
        r.W.Host.Step();
        Assert.Equal(0, r.FiredA + r.FiredB);
        Assert.True(r.W.Hub.rb.Simulated);
    }

    [Fact]
    public void One_press_in_two_overlapping_areas_fires_both_and_freezes_the_player()
    {
        var r = Build();
        using var _ = r.W;
        // Inside both areas, 4 to 6 and 4.5 to 6.5, so a single press reaches both handlers.
        StandAt(r, 5.25f);
        r.W.Host.Tap("<Keyboard>/x");
        Assert.Equal(1, r.FiredA);
        Assert.Equal(1, r.FiredB);
        Assert.False(r.W.Hub.rb.Simulated);
        Assert.False(r.W.Hub.playerMovement.Enabled);
    }

    [Fact]
    public void A_point_with_an_empty_event_leaves_the_player_frozen_until_something_gives_control_back()
    {
        var r = Build(bind: false);
        using var _ = r.W;
        StandAt(r, 5f);
        r.W.Host.Tap("<Keyboard>/x");
        // Longer than a whole sleep, to show that the freeze does not run out by itself when no
        // listener ends it.
        r.W.Host.StepSeconds(3f);
        Assert.False(r.W.Hub.rb.Simulated);
        r.A.HiddenUI();
        Assert.True(r.W.Hub.rb.Simulated);
    }

    [Fact]
    public void The_bed_twice_within_a_second_starts_two_sleeps_and_two_days()
    {
        var r = Build(bind: false);
        using var _ = r.W;
        // Point adds only the handler, so the InteractFunction found here comes along with it.
        var bed = r.A.GetComponent<InteractFunction>()!;
        r.A.eventInteract.AddListener(bed.Save);
        StandAt(r, 4f);
        r.W.Host.Tap("<Keyboard>/x");
        // The first sleep is still in its first second, and the player is frozen, when the second
        // press comes. The press still counts.
        r.W.Host.StepSeconds(0.4f);
        r.W.Host.Tap("<Keyboard>/x");
        // Enough for both sleeps, each about two seconds and started 0.4 s apart. They run side by
        // side, and each adds its own day.
        r.W.Host.StepSeconds(3.3f);
        Assert.Equal(2, r.W.Clock.currentDay);
        Assert.True(r.W.Hub.rb.Simulated);
        Assert.True(r.W.Hub.playerMovement.Enabled);
    }
}
