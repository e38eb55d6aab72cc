/*
 * Brings a spawn group's enemies into the scene at load, going round the spawn points in order.
 * The count is kept in the shared SpawnerSO, so enemies removed from it stay gone on later loads
 * until the group is refilled.
 */
using Lanternvale.Engine;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Combat;

/// <summary>Fills its spawn points with its group's current count of enemies when its scene loads.</summary>
public sealed class Spawner : Component
{
    public SpawnerSO? enemy;
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public int maxSpawned;
    public int nextSpawnPointIndex;

    protected override void OnStart()
    {
        if (enemy == null) return;
        enemy.spawnedEnemies.Clear();
        // Without this key the group is refilled to maxEnemy and the key set; with it, the count
        // left over stands.
        var key = PrefKeys.SpawnerRefilled(enemy.Name);
        if (!Runtime.Prefs.HasKey(key))
        {
            enemy.Load();
            Runtime.Prefs.SetInt(key, PrefKeys.FlagTrue);
        }
        maxSpawned = enemy.currentEnemy;
        int making = Math.Min(maxSpawned, SpawnerSO.MaxEnemies);
        for (int i = 0; i < making; i++) InstantiateEnemy();
    }

    public void InstantiateEnemy()
    {
        if (enemy == null || enemy.maxEnemy < enemy.currentEnemy) return;
        if (nextSpawnPointIndex >= spawnPoints.Length) return;
        enemy.InstantiateEnemy(spawnPoints[nextSpawnPointIndex], nextSpawnPointIndex, enemy);
        // Wraps round: three points and five enemies give 0, 1, 2, 0, 1.
        nextSpawnPointIndex++;
        if (nextSpawnPointIndex >= spawnPoints.Length) nextSpawnPointIndex = 0;
    }
}
