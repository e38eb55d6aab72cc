using System.Collections;
using Lanternvale.Engine;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.World;

/// <summary>
/// What a bed does: <see cref="Save"/> puts the player to sleep and saves the day's state (level, name,
/// hotbar, the held quest), grows the fruit of every tree kind and refills every spawn group; the steps
/// and their times are <see cref="NightTimeline.Bed"/>.
/// </summary>
public sealed class InteractFunction : Component
{
    // the level, the quest, the trees and the spawn groups: what the night saves and renews
    internal readonly SavePoint SavePoint = new();
    // the shell's pieces, found again if the ones seen first have gone (a new game from the menu)
    internal Found<DateTimeSystem> dateTimeSystem;
    internal Found<PlayerHub> player;

    /// <summary>Starts the bed routine; bound to a bed's interaction.</summary>
    public void Save() => StartRoutine(enumerator());

    /// <summary>The bed routine: freeze, and half a second later sleep, save and bring the new day.</summary>
    public IEnumerator enumerator() => NightTimeline.Bed(this);
}
