/*
 * Checks how position, rotation, scale and active state pass from an object to its children. Each
 * test builds a small hierarchy on a fresh TestHost, changes an object or its parent link, and
 * reads the results without stepping the host, so they have to be right on the very next read.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotation leaves small floating-point errors that exact equality would reject, so vectors
    /// less than 0.0001 apart count as equal.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Half_turn_about_the_vertical_axis_mirrors_right_and_children()
    {
        var host = new TestHost();
        var player = host.Runtime.CreateObject("player");
        var probe = host.Runtime.CreateObject("probe", player.Transform);
        probe.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        player.Transform.Position = new Vector3(10, 0, 0);

        player.Transform.Rotate(0, 180, 0);
        Near(new Vector3(-1, 0, 0), player.Transform.Right);
        Near(new Vector3(0, 1, 0), player.Transform.Up);
        // The half turn flips the child's X offset and leaves its height alone: 10 - 0.5 = 9.5.
        Near(new Vector3(9.5f, 1, 0), probe.Transform.Position);
        Assert.Equal(180f, player.Transform.EulerAngles.Y, 3);

        player.Transform.Rotate(0, 180, 0);
        Near(new Vector3(1, 0, 0), player.Transform.Right);
        Near(new Vector3(10.5f, 1, 0), probe.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise()
    {
        var host = new TestHost();
        var a = host.Runtime.CreateObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = host.Runtime.CreateObject("b");
        b.Transform.Position = new Vector3(7, 1, 0);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(7, 1, 0), b.Transform.Position);
        // The local position undoes the parent's offset and scale: (7 - 5) / 2 = 1 and (1 - 5) / 2
        // = -2.
        Near(new Vector3(1, -2, 0), b.Transform.LocalPosition);

        b.Transform.SetParent(null);
        Near(new Vector3(7, 1, 0), b.Transform.Position);

        b.Transform.SetParent(a.Transform, keepWorldPosition: false);
        // Here the local value (7, 1, 0) is kept and the world position changes, to 7 * 2 + 5 = 19
        // and 1 * 2 + 5 = 7. With b now under a, the reverse link below would close a loop and
        // must throw.
        Near(new Vector3(7, 1, 0) * new Vector3(2, 2, 1) + new Vector3(5, 5, 0), b.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Moving_a_parent_bumps_the_version_of_its_children()
    {
        var host = new TestHost();
        var a = host.Runtime.CreateObject("a");
        var b = host.Runtime.CreateObject("b", a.Transform);
        int before = b.Transform.Version;
        a.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(before, b.Transform.Version);
        Near(new Vector3(1, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes()
    {
        var host = new TestHost();
        var a = host.Runtime.CreateObject("a");
        a.Transform.Rotate(0, 180, 0);
        a.Transform.Translate(new Vector3(2, 0, 0));
        // After the half turn the object's own X axis points along world -X. The second move uses
        // the world axis and so cancels the first.
        Near(new Vector3(-2, 0, 0), a.Transform.Position);
        a.Transform.Translate(new Vector3(2, 0, 0), relativeToSelf: false);
        Near(new Vector3(0, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void Deactivating_a_parent_switches_the_hierarchy_flag_of_children()
    {
        var host = new TestHost();
        var a = host.Runtime.CreateObject("a");
        var b = host.Runtime.CreateObject("b", a.Transform);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        var c = host.Runtime.CreateObject("c");
        // c joins while a is already inactive and must take on that state. Neither b nor c is ever
        // switched off itself, so both come back with a.
        c.Transform.SetParent(a.Transform);
        Assert.False(c.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy && c.ActiveInHierarchy);
    }
}
