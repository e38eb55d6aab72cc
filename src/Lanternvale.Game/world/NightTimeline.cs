using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Game.World;

/// <summary>
/// The night on one clock: the bed routine, the sleep it starts and the respawn that starts it too,
/// step by step with their waits side by side. Each routine runs on its own component, started by
/// <see cref="InteractFunction.Save"/>, <see cref="DateTimeSystem.NextDay"/> and
/// <see cref="PlayerHealth.Respawn"/>; what the bed and the respawn both save and renew is <see cref="SavePoint"/>.
/// </summary>
/// <remarks>
/// Seconds of game time, the bed's from the interact press, the respawn's from its start:
/// <code>
///          bed                                 respawn
/// 0        frozen (the handler, then the bed)  frozen, covered
/// 0.5      sleep (covers), save, new day, unfrozen behind the cover
/// 1                                            home, save, "House" if away, sleep (covers), new day, full bars
/// 1.5      05:00, a day on, pulse, revealed
/// 2                                            05:00, a day on, pulse, revealed, standing and unfrozen
/// 2.5      free, pulse over
/// 3                                            free, pulse over
/// </code>
/// </remarks>
public static class NightTimeline
{
    // The waits, in the order they come. Bed: from the press until the sleep starts and the day is saved.
    // Sleep: covered until 05:00 and the reveal, then until control comes back and the pulse ends.
    // Respawn: fallen and covered until home and saved, then until the cover lifts and the player stands.
    public const float BedSettling = 0.5f;
    public const float SleepCovered = 1f, SleepWaking = 1f;
    public const float RespawnCovered = 1f, RespawnHome = 1f;

    static readonly Wait ForBedSettling = Wait.Seconds(BedSettling);
    static readonly Wait ForSleepCovered = Wait.Seconds(SleepCovered);
    static readonly Wait ForSleepWaking = Wait.Seconds(SleepWaking);
    static readonly Wait ForRespawnCovered = Wait.Seconds(RespawnCovered);
    static readonly Wait ForRespawnHome = Wait.Seconds(RespawnHome);

    /// <summary>The bed routine, on the bed. At 0 the bed's handler has already frozen the player.</summary>
    internal static IEnumerator Bed(InteractFunction bed)
    {
        // 0
        var runtime = bed.Runtime;
        bed.player.Get(runtime)?.Disable();
        yield return ForBedSettling;

        // 0.5, in this order
        bed.dateTimeSystem.Get(runtime)?.StartSleep();  // covers at once
        bed.SavePoint.Save(runtime);
        runtime.Find<MorningNote>()?.Slept();            // the morning says the day was saved
        bed.SavePoint.NewDay(runtime);
        bed.player.Get(runtime)?.Enable();              // behind the cover; the sleep gives control back again
    }

    /// <summary>The sleep routine, on the clock: t counts from its start (the bed's 0.5, the respawn's 1).</summary>
    internal static IEnumerator Sleep(DateTimeSystem clock)
    {
        // +0
        var cover = clock.Cover;
        cover?.TransitionEnter();
        yield return ForSleepCovered;

        // +1
        clock.WakeNextMorning();           // 05:00, a day on, a day on the held quest
        clock.hasPassed = true;            // every tree in the scene hangs a new fruit
        cover?.TransitionOut();
        yield return ForSleepWaking;

        // +2
        clock.GiveControlBack();
        clock.hasPassed = false;
    }

    /// <summary>The respawn routine, on the player's health, once per death.</summary>
    internal static IEnumerator Respawn(PlayerHealth health)
    {
        // 0
        var runtime = health.Runtime;
        string from = runtime.Scenes.ActiveScene.Name;
        var hub = health.player.Exists() ? health.player : health.GetComponent<Player>();
        var body = health.GetComponent<PhysicsBody>();
        health.BeginRespawn();
        hub?.Disable();
        if (body != null) body.Simulated = false;
        TransitionManager.instance?.TransitionEnter();
        yield return ForRespawnCovered;

        // 1, in this order
        health.Transform.Position = health.respawnPoint;
        var saving = health.HeldSavePoint();
        saving.Save(runtime);
        runtime.Find<MorningNote>()?.Fainted(from);      // the morning says where and what was kept
        // a scene change that came after the start (or is on its way) leaves the player away all the same
        string there = runtime.Scenes.PendingLoad ?? runtime.Scenes.ActiveScene.Name;
        if (from != SceneNames.House || there != SceneNames.House)
        {
            // the shell is told the player stands where it should, so the load does not put it on the spawn
            PlayerContainer.MarkPlaced(runtime);
            LevelManager.Instance?.LoadScene(SceneNames.House);
        }
        var clock = DateTimeSystem.instance;
        if (clock.Exists()) clock!.StartSleep();   // covers again: 05:00 at 2, control at 3
        saving.NewDay(runtime);
        health.Refill();
        yield return ForRespawnHome;

        // 2
        health.StandUp();
        TransitionManager.instance?.TransitionOut();
        if (body != null) body.Simulated = true;
        hub?.Enable();
    }
}
