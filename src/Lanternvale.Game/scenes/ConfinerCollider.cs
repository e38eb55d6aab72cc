using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// A camera zone: while the player is inside, the zone's own collider bounds every camera
/// confiner; when the player leaves, the zone takes its shape back from those that still hold it.
/// A player held still inside (a conversation, a panel: the body taken out of the simulation, which
/// ends its contacts) has not left: the zone keeps its shape until the body moves again, and takes it
/// back then only if the player is no longer inside.
/// </summary>
public sealed class ConfinerCollider : Component
{
    public const string NoConfinerWarning = "Tidak ada objek dengan camera confiner di scene ini.";
    public const string NoColliderError = "Tidak ada collider yang ditemukan pada objek ini.";
    const string PlayerTag = GameLayers.PlayerTag;

    Collider? currentCollider;
    bool hasSet;
    readonly List<CameraConfiner> _confiners = new();
    readonly List<Collider> _own = new();
    // the player's collider while it is held still inside, out of the simulation
    Collider? _heldInside;

    /// <summary>True while the player is inside and the zone has handed its shape over.</summary>
    public bool HasSet => hasSet;

    protected override void OnTriggerEnter(Collider other) => Claim(other);

    protected override void OnTriggerStay(Collider other) => Claim(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag) || !hasSet) return;
        if (other.AttachedBody is { Simulated: false } && Inside(other))
        {
            _heldInside = other;
            return;
        }
        Leave();
    }

    // the held player moves again: inside, the enter that follows finds the shape still handed over
    protected override void OnPhysicsTick()
    {
        var held = _heldInside;
        if (held == null) return;
        if (held.Exists() && held.AttachedBody is { Simulated: false }) return;
        _heldInside = null;
        if (!held.Exists() || !held.IsActiveAndEnabled || !Inside(held)) Leave();
    }

    void Leave()
    {
        _heldInside = null;
        if (!hasSet) return;
        hasSet = false;
        ReleaseFromBoundingShape();
    }

    // whether the collider's box meets one of the zone's switched-on trigger areas
    bool Inside(Collider other)
    {
        var (min, max) = other.Bounds;
        _own.Clear();
        Owner.GetComponents(_own);
        for (int i = 0; i < _own.Count; i++)
        {
            var c = _own[i];
            if (!c.Enabled || !c.IsTrigger) continue;
            var (a, b) = c.Bounds;
            if (min.X < b.X && a.X < max.X && min.Y < b.Y && a.Y < max.Y) return true;
        }
        return false;
    }

    void Claim(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag) || hasSet) return;
        hasSet = true;
        SetColliderAsBoundingShape();
    }

    public void SetColliderAsBoundingShape()
    {
        if (!FindConfiners()) return;
        var own = GetComponent<Collider>();
        if (own == null)
        {
            Log.Error(NoColliderError);
            return;
        }
        currentCollider = own;
        for (int i = 0; i < _confiners.Count; i++) _confiners[i].BoundingShape = own;
    }

    public void ReleaseFromBoundingShape()
    {
        if (!FindConfiners()) return;
        // every confiner that holds this zone's shape lets it go, not just the first
        var mine = currentCollider;
        for (int i = 0; i < _confiners.Count; i++)
        {
            var confiner = _confiners[i];
            if (confiner.BoundingShape != mine) continue;
            confiner.BoundingShape = null;
            currentCollider = null;
        }
    }

    bool FindConfiners()
    {
        _confiners.Clear();
        Runtime.FindAll(_confiners);
        if (_confiners.Count > 0) return true;
        Log.Warning(NoConfinerWarning);
        return false;
    }
}
