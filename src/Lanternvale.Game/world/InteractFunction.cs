using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Quests;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.World;

/// <summary>
/// What a bed does: <see cref="Save"/> puts the player to sleep and saves the day's state (level, name,
/// hotbar, the held quest), grows the fruit of every tree kind and refills every spawn group.
/// </summary>
public sealed class InteractFunction : Component
{
    public const float SleepDelay = 0.5f;

    PlayerStat? playerStat;
    DateTimeSystem? dateTimeSystem;
    FruitTreeDatabase? fruitTreeDatabase;
    EnemyDatabase? enemyDatabase;
    PlayerHub? player;
    QuestHolder? questHolder;

    protected override void OnStart() => FindReferences();

    // The shell's pieces are found again if the ones seen at start have gone (a new game from the menu).
    void FindReferences()
    {
        if (!playerStat.Exists()) playerStat = FindFirst<PlayerStat>(true);
        if (!dateTimeSystem.Exists()) dateTimeSystem = FindFirst<DateTimeSystem>();
        if (!fruitTreeDatabase.Exists()) fruitTreeDatabase = FindFirst<FruitTreeDatabase>();
        if (!enemyDatabase.Exists()) enemyDatabase = FindFirst<EnemyDatabase>();
        if (!player.Exists()) player = FindFirst<PlayerHub>();
        if (!questHolder.Exists()) questHolder = FindFirst<QuestHolder>(true);
    }

    /// <summary>Starts the bed routine; bound to a bed's interaction.</summary>
    public void Save() => StartRoutine(enumerator());

    /// <summary>The bed routine: freeze, and half a second later sleep, save, grow and refill.</summary>
    public IEnumerator enumerator()
    {
        FindReferences();
        player?.Disable();
        yield return Wait.Seconds(SleepDelay);
        FindReferences();
        dateTimeSystem?.StartRoutine(dateTimeSystem.Sleep());
        playerStat?.Save();
        questHolder?.SaveQuest(questHolder.quest);
        fruitTreeDatabase?.Addfruit();
        enemyDatabase?.Load();
        player?.Enable();
    }
}
