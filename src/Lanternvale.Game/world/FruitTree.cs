using Lanternvale.Engine;
using Lanternvale.Game.Combat;

namespace Lanternvale.Game.World;

/// <summary>
/// A fruit tree in a scene: hangs as many fruit as its kind counts at its spawn points, one more on
/// each night's growing pulse, and lets one fall at each melee hit.
/// </summary>
public sealed class FruitTree : Component, IMeleeTarget
{
    public TreeSO? fruitTree;
    public Transform?[] spawnPoints = Array.Empty<Transform?>();
    public bool canInteract;
    public bool hasCheckedFruit;
    public int nextSpawnPointIndex;
    public Found<DateTimeSystem> dateTimeSystem;

    protected override void OnStart()
    {
        if (fruitTree == null) return;
        fruitTree.EnsureLoaded(Runtime);
        hasCheckedFruit = false;
        // the fruit of an earlier visit went with its scene
        fruitTree.spawnedFruits.Clear();
        int count = fruitTree.currentFruit;
        for (int i = 0; i < count; i++) InstantiateFruit();
    }

    protected override void OnFrame()
    {
        var clock = dateTimeSystem.Get(Runtime);
        if (clock == null) return;
        bool pulse = clock.hasPassed;
        if (pulse && !hasCheckedFruit)
        {
            hasCheckedFruit = true;
            InstantiateFruit();
        }
        if (hasCheckedFruit) hasCheckedFruit = pulse;
    }

    /// <summary>Hangs one fruit at the next spawn point, taking the points in turn.</summary>
    public void InstantiateFruit()
    {
        if (fruitTree == null || fruitTree.maxFruit < fruitTree.currentFruit) return;
        if (nextSpawnPointIndex >= spawnPoints.Length) return;
        fruitTree.InstantiateFruit(spawnPoints[nextSpawnPointIndex], Runtime);
        nextSpawnPointIndex++;
        if (nextSpawnPointIndex >= spawnPoints.Length) nextSpawnPointIndex = 0;
    }

    /// <summary>A strike shakes the newest fruit loose.</summary>
    public void OnMeleeHit() => fruitTree?.DestroyFruit();
}
