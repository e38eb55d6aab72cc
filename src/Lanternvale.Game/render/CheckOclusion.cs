using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Render;

/// <summary>
/// Makes its object cullable: a map piece registers with the camera's culling system before its
/// first frame; anything else on the first frame a short ray straight down finds ground beneath it.
/// Registration is tried once: without a culling system on the main camera the object says so in
/// the log and stays unculled.
/// </summary>
public sealed class CheckOclusion : Component
{
    public const string MissingSystemWarning = "OcclusionCulling script is not found on the camera.";

    /// <summary>Length of the downward ground ray, world units.</summary>
    public float detections;
    public LayerMask layerMask;
    /// <summary>Half-extents registered for this object.</summary>
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public bool used;
    public bool detected;
    public bool isMap;

    static readonly Vector2 Down = new(0f, -1f);

    protected override void OnStart()
    {
        if (isMap) AddToOcclusionCulling();
    }

    protected override void OnFrame()
    {
        // Once registration has been tried a hit changes nothing, so the ray is spared from then on:
        // a large level's cullables would otherwise cast one each every frame.
        if (used) return;
        if (!Runtime.Physics.CastRay(Transform.Position2D, Down, detections, layerMask).Hit || isMap) return;
        detected = true;
        AddToOcclusionCulling();
    }

    public void AddToOcclusionCulling()
    {
        if (used) return;
        used = true;
        var system = FindSystem();
        if (system == null)
        {
            Log.Warning(MissingSystemWarning);
            return;
        }
        system.AddObjectToSettings(Owner, size, offset);
    }

    /// <summary>Takes the object out of the culling list; it does not register again.</summary>
    public void RemoveFromOcclusionCulling() => FindSystem()?.RemoveObjectFromSettings(Owner);

    OclusionCullingSystem? FindSystem() => Runtime.MainCamera?.GetComponent<OclusionCullingSystem>();
}
