using System.Numerics;
using System.Text.Json.Serialization;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Game.Combat;

/// <summary>
/// One spawn group: the enemy template, the enemy type per spawn point, the drop table and the
/// number of enemies a scene load brings; the count lives for the whole run.
/// </summary>
public sealed class SpawnerSO : DataAsset
{
    public string EnemyName = "";
    [JsonRequired] public EnemySO[] enemySO = Array.Empty<EnemySO>();
    [JsonRequired] public ItemSO[] items = Array.Empty<ItemSO>();
    [JsonRequired] public Template? enemyPrefab;
    [JsonRequired] public int maxEnemy;
    [JsonRequired] public int currentEnemy;
    [JsonIgnore] public List<SceneObject> spawnedEnemies = new();

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (enemyPrefab == null) yield return (nameof(enemyPrefab), "names no template.");
        if (enemySO.Length == 0) yield return (nameof(enemySO), "needs an enemy type for every spawn point.");
        for (int i = 0; i < enemySO.Length; i++)
            if (enemySO[i] == null) yield return ($"{nameof(enemySO)}[{i}]", "names no enemy type.");
        // A dying enemy drops one of these: an empty table would leave it nothing to drop.
        if (items.Length == 0) yield return (nameof(items), "needs at least one item to drop.");
        for (int i = 0; i < items.Length; i++)
            if (items[i] == null) yield return ($"{nameof(items)}[{i}]", "names no item.");
        if (maxEnemy < 0) yield return (nameof(maxEnemy), "cannot be below 0.");
        if (currentEnemy < 0) yield return (nameof(currentEnemy), "cannot be below 0.");
        if (maxEnemy > MaxEnemies) yield return (nameof(maxEnemy), $"is {maxEnemy}, more than the {MaxEnemies} a group may hold.");
        if (currentEnemy > MaxEnemies) yield return (nameof(currentEnemy), $"is {currentEnemy}, more than the {MaxEnemies} a group may hold.");
    }

    /// <summary>
    /// The most enemies a group may count, authored or at run time: a scene load makes them all at once,
    /// and a count far past what a scene can hold would stall the load for minutes.
    /// </summary>
    public const int MaxEnemies = 64;

    public void Load() => currentEnemy = maxEnemy;

    /// <summary>Makes one enemy at the spawn point, of the type for that point's index.</summary>
    public void InstantiateEnemy(Transform? spawnPoint, int index, SpawnerSO spawner)
    {
        if (currentEnemy > maxEnemy || spawnPoint == null || spawnPoint.Owner.IsDestroyed || enemyPrefab == null) return;
        var runtime = spawnPoint.Owner.Runtime;
        var obj = runtime.Instantiate(enemyPrefab, spawnPoint.Position, spawnPoint.Rotation);
        obj.Transform.SetParent(spawnPoint, keepWorldPosition: true);
        spawnedEnemies.Add(obj);
        var enemy = obj.GetComponent<Enemy>();
        if (enemy == null) return;
        // More spawn points than types: the last type fills the rest rather than leaving a blank enemy.
        enemy.enemySO = enemySO.Length == 0 ? null : enemySO[Math.Min(index, enemySO.Length - 1)];
        enemy.spawnerSO = spawner;
    }

    public void DestroyEnemy()
    {
        if (spawnedEnemies.Count == 0 || currentEnemy <= 0) return;
        spawnedEnemies.RemoveAt(spawnedEnemies.Count - 1);
        currentEnemy = Math.Max(0, currentEnemy - 1);
    }
}
