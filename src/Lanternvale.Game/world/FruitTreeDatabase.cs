using Lanternvale.Engine;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.World;

/// <summary>
/// Every tree kind of the game: each sleep grows them all, loaded scene or not. Owns the run markers
/// ("isLoaded…"): cleared when the application quits, and again at the start of every run, so that every
/// run loads the stored counts.
/// </summary>
public sealed class FruitTreeDatabase : Component
{
    public TreeSO[] trees = Array.Empty<TreeSO>();

    // once per run: a later database (a copy a scene brings) must not clear what this run has loaded
    sealed class StaleMarkersClearedKey { }

    protected override void OnCreate()
    {
        if (PerRuntime.GetValue<StaleMarkersClearedKey, bool>()) return;
        PerRuntime.SetValue<StaleMarkersClearedKey, bool>(true);
        // Markers found now were left by a run whose quit never reached them: a killed run, or an older
        // build's quit through the menu (its file says the run ended). They would skip the stored counts,
        // and the next sleep would write lower ones over them.
        ClearMarkers();
    }

    /// <summary>One more fruit on every kind, up to its maximum, stored.</summary>
    public void Addfruit()
    {
        for (int i = 0; i < trees.Length; i++)
        {
            if (trees[i] == null) continue;
            // a kind not seen yet this run starts from its stored count, not from nothing
            trees[i].EnsureLoaded(Runtime);
            trees[i].InstantiateFruit(null, Runtime);
        }
    }

    public void Save()
    {
        for (int i = 0; i < trees.Length; i++) trees[i]?.Save(Runtime);
    }

    protected override void OnApplicationQuit() => ClearMarkers();

    void ClearMarkers()
    {
        for (int i = 0; i < trees.Length; i++)
            if (trees[i] != null) Runtime.Prefs.DeleteKey(PrefKeys.TreeLoaded(trees[i].Name));
    }
}
