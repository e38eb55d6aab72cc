/*
 * Builds small physics scenes and records what contacts report in them. Box and Circle create a
 * named object with a collider and, if asked, a body; Build runs such calls while a scene is being
 * loaded. A ContactJournal is attached to an object under test before stepping; its hooks append
 * to Lines, which Count and Folded then read.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

/// <summary>Small hand-built physics scenes for the tests.</summary>
public static class PhysicsScene
{
    /// <summary>
    /// A null body type leaves out the PhysicsBody, which makes the collider static. The size is
    /// the full width and height: (2, 2) at the origin spans -1..1 on both axes.
    /// </summary>
    public static SceneObject Box(Runtime runtime, string name, Vector2 position, Vector2 size, PhysicsBodyType? body = null,
        int layer = 0, bool trigger = false, string? tag = null)
    {
        var obj = runtime.CreateObject(name);
        obj.Layer = layer;
        if (tag != null) obj.Tag = tag;
        obj.Transform.Position = new Vector3(position, 0f);
        if (body != null) obj.AddComponent<PhysicsBody>().BodyType = body.Value;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public static SceneObject Circle(Runtime runtime, string name, Vector2 position, float radius, PhysicsBodyType? body = null,
        int layer = 0, bool trigger = false, string? tag = null)
    {
        var obj = runtime.CreateObject(name);
        obj.Layer = layer;
        if (tag != null) obj.Tag = tag;
        obj.Transform.Position = new Vector3(position, 0f);
        if (body != null) obj.AddComponent<PhysicsBody>().BodyType = body.Value;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return obj;
    }

    /// <summary>Loads an empty scene and lets the test build into it inside one batch.</summary>
    public static void Build(TestHost host, Action<Runtime> build)
    {
        host.LoadScene("Physics test", b =>
        {
            // The using closes the batch as soon as build returns or throws, before the load
            // callback ends.
            using (b.Runtime.Batch()) build(b.Runtime);
        });
    }
}

/// <summary>Writes every trigger and collision hook it receives, in order.</summary>
public sealed class ContactJournal : Component
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Overwritten by each collision begin, so they describe the latest one. LastOtherTag is also
    /// set by trigger enter and exit, but not by stay.
    /// </summary>
    public Vector2 LastNormal, LastRelativeVelocity;
    public string LastOtherTag = "";
    public PhysicsBody? LastOtherBody;

    protected override void OnTriggerEnter(Collider other) { Lines.Add("enter " + other.Owner.Name); LastOtherTag = other.Tag; }
    protected override void OnTriggerStay(Collider other) => Lines.Add("stay " + other.Owner.Name);
    protected override void OnTriggerExit(Collider other) { Lines.Add("exit " + other.Owner.Name); LastOtherTag = other.Tag; }

    protected override void OnCollisionBegin(Collision collision)
    {
        Lines.Add("collision " + collision.Collider.Owner.Name);
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        LastOtherTag = collision.Collider.Tag;
        LastOtherBody = collision.Body;
    }

    /// <summary>
    /// Matches whole raw lines, so ask for "stay Player" without the star that Folded adds.
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>The journal with consecutive repeats folded ("stay x" ×5 → "stay x*").</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var line in Lines)
        {
            // The first repeat adds the star and later ones match the starred form: three times
            // "stay x" goes "stay x", "stay x*", "stay x*". A line that occurs once gets no star.
            if (folded.Count > 0 && (folded[^1] == line || folded[^1] == line + "*")) { folded[^1] = line + "*"; continue; }
            folded.Add(line);
        }
        return folded;
    }
}
