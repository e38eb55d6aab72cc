using Lanternvale.Engine;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.World;

/// <summary>Every tree kind of the game: each sleep grows them all, loaded scene or not.</summary>
public sealed class FruitTreeDatabase : Component
{
    public TreeSO[] trees = Array.Empty<TreeSO>();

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

    protected override void OnApplicationQuit()
    {
        for (int i = 0; i < trees.Length; i++)
            if (trees[i] != null) Runtime.Prefs.DeleteKey(PrefKeys.TreeLoaded(trees[i].Name));
    }
}
