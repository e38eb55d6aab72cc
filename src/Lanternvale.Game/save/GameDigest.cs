using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Game.Combat;
using Lanternvale.Engine.Replays;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Save;

/// <summary>
/// The game's parts of a replay's digest: where the player is and how they fare, the hotbar, the
/// wallet, the clock and the creatures. A part with nothing to show (no player on the title screen) is still set,
/// so every digest of a run has the same parts.
/// </summary>
public sealed class GameDigest : IStateDigestSource
{
    public const string Player = "player", Hotbar = "hotbar", Wallet = "wallet", Clock = "clock", Creatures = "creatures";

    List<EnemySO>? _enemies;
    List<SpawnerSO>? _spawners;

    public void AddParts(Runtime runtime, StateDigest digest)
    {
        digest.Set(Player, PlayerPart(runtime));
        digest.Set(Hotbar, HotbarPart(runtime));
        digest.Set(Wallet, WalletPart(runtime));
        digest.Set(Clock, ClockPart(runtime));
        digest.Set(Creatures, CreaturesPart(runtime));
    }

    // every kind's health and shield and every group's count: a fight shows even before anything falls
    ulong CreaturesPart(Runtime runtime)
    {
        var h = new Hash64();
        if (runtime.Find<DataAssetCatalog>() is not { } data) return h.Value;
        _enemies ??= data.All<EnemySO>();
        _spawners ??= data.All<SpawnerSO>();
        foreach (var e in _enemies)
        {
            h.Add(e.HealthPref);
            h.Add(e.ShieldPref);
        }
        foreach (var s in _spawners) h.Add(s.currentEnemy);
        return h.Value;
    }

    static ulong PlayerPart(Runtime runtime)
    {
        var h = new Hash64();
        h.Add(runtime.Scenes.ActiveScene.Name);
        if (runtime.FindWithTag(GameLayers.PlayerTag) is { } player)
        {
            h.Add(player.Transform.Position);
            h.Add(player.Transform.LocalScale);
        }
        if (runtime.Find<PlayerHealth>() is { } health)
        {
            h.Add(health.currentHealth);
            h.Add(health.Health);
            h.Add(health.currentStamina);
            h.Add(health.Stamina);
        }
        if (runtime.Find<PlayerStat>() is { } stat)
        {
            h.Add(stat.Level);
            h.Add(stat.currentExperience);
        }
        return h.Value;
    }

    static ulong HotbarPart(Runtime runtime)
    {
        var h = new Hash64();
        if (runtime.Find<InventoryManager>() is not { } inventory) return h.Value;
        h.Add(inventory.selectedSlot);
        foreach (var slot in inventory.inventorySlots) AddSlot(ref h, slot);
        AddSlot(ref h, inventory.SlotItemConsumsion);
        return h.Value;
    }

    static void AddSlot(ref Hash64 h, InventorySlot? slot)
    {
        if (slot?.Item is not { Removed: false } stack) { h.Add(-1); return; }
        h.Add(stack.item?.Name);
        h.Add(stack.Count);
        h.Add(stack.durability);
    }

    static ulong WalletPart(Runtime runtime) => PartOf(runtime, static (PlayerWallet wallet, ref Hash64 h) =>
    {
        h.Add(wallet.copper);
        h.Add(wallet.silver);
        h.Add(wallet.gold);
    });

    static ulong ClockPart(Runtime runtime) => PartOf(runtime, static (DateTimeSystem clock, ref Hash64 h) =>
    {
        h.Add(clock.currentTime);
        h.Add(clock.currentDay);
        h.Add(clock.currentWeek);
        h.Add(clock.currentMonth);
        h.Add(clock.currentYear);
    });

    delegate void Fields<T>(T source, ref Hash64 h);

    // A part that one object holds: the empty hash while there is none, so the part is still set.
    static ulong PartOf<T>(Runtime runtime, Fields<T> add) where T : class
    {
        var h = new Hash64();
        if (runtime.Find<T>() is { } source) add(source, ref h);
        return h.Value;
    }
}
