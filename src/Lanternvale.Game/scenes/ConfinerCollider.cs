using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// A camera zone: while the player is inside, the zone's own collider bounds every camera
/// confiner; when the player leaves, the zone takes its shape back from those that still hold it.
/// </summary>
public sealed class ConfinerCollider : Component
{
    public const string NoConfinerWarning = "Tidak ada objek dengan camera confiner di scene ini.";
    public const string NoColliderError = "Tidak ada collider yang ditemukan pada objek ini.";
    const string PlayerTag = GameLayers.PlayerTag;

    Collider? currentCollider;
    bool hasSet;
    readonly List<CameraConfiner> _confiners = new();

    /// <summary>True while the player is inside and the zone has handed its shape over.</summary>
    public bool HasSet => hasSet;

    protected override void OnTriggerEnter(Collider other) => Claim(other);

    protected override void OnTriggerStay(Collider other) => Claim(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag) || !hasSet) return;
        hasSet = false;
        ReleaseFromBoundingShape();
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
