using Lanternvale.Engine;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Combat;

/// <summary>Every spawn group of the game: refilled at a sleep or a respawn, run markers cleared at quit.</summary>
public sealed class EnemyDatabase : Component
{
    public SpawnerSO[] enemies = Array.Empty<SpawnerSO>();

    public void Load()
    {
        for (int i = 0; i < enemies.Length; i++) enemies[i]?.Load();
    }

    protected override void OnApplicationQuit()
    {
        for (int i = 0; i < enemies.Length; i++)
            if (enemies[i] != null) Runtime.Prefs.DeleteKey(PrefKeys.SpawnerRefilled(enemies[i].Name));
    }
}
