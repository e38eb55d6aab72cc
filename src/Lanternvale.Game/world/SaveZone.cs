using Lanternvale.Engine;

namespace Lanternvale.Game.World;

/// <summary>
/// One per scene: marks the scene as a safe zone (slower walk, normal animation set, no weapon wear).
/// </summary>
public sealed class SaveZone : Component
{
    /// <summary>The zone created last in the running runtime. Never cleared; a destroyed zone counts as missing.</summary>
    public static SaveZone? instance { get => PerRuntime.Get<SaveZone>(); set => PerRuntime.Set(value); }

    public bool saveZone = true;

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// Whether the scene the runtime is playing is a safe zone. A scene without a zone (or whose
    /// zone went with an earlier scene) is not.
    /// </summary>
    public static bool IsSafe(Runtime runtime) => runtime.Find<SaveZone>() is { saveZone: true };
}
