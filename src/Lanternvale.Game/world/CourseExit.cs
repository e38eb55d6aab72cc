using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Game.World;

/// <summary>
/// The end of the practice course: the runner walking into it leaves for another scene behind the
/// covering transition (straight away when the scene has no level manager).
/// </summary>
public sealed class CourseExit : Component
{
    public string targetScene = "";
    bool _leaving;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_leaving || string.IsNullOrEmpty(targetScene)) return;
        var obj = other.Owner;
        var runner = obj.GetComponent<PlayerController>() ?? obj.GetComponentInParent<PlayerController>();
        if (runner == null) return;
        _leaving = true;
        runner.Enabled = false;   // no running off while the cover comes down
        var levels = Runtime.Find<LevelManager>();
        if (levels != null) levels.LoadScene(targetScene);
        else Runtime.Scenes.Load(targetScene);
    }
}
