using Lanternvale.Engine;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Quests;

namespace Lanternvale.Game.World;

/// <summary>
/// What the bed and the respawn both do for a night: <see cref="Save"/> stores the day's state,
/// <see cref="NewDay"/> brings the next day's world. Each of them calls the two in its own order
/// around its own steps (<see cref="NightTimeline"/>).
/// </summary>
/// <remarks>
/// The four collaborators all ride on the player shell. A caller hands in the ones it holds; one that
/// is missing or gone (a new shell after the menu) is the runtime's live one.
/// </remarks>
public sealed class SavePoint
{
    public Found<PlayerStat> playerStat;
    public Found<QuestHolder> questHolder;
    public Found<FruitTreeDatabase> fruitTreeDatabase;
    public Found<EnemyDatabase> enemyDatabase;

    /// <summary>Level, name and hotbar, flushed; then the held quest (or none), flushed.</summary>
    public void Save(Runtime runtime)
    {
        playerStat.Get(runtime)?.Save();
        var quests = questHolder.Get(runtime);
        quests?.SaveQuest(quests.quest);
    }

    /// <summary>Every tree kind grows a fruit, stored; every spawn group is full again.</summary>
    public void NewDay(Runtime runtime)
    {
        fruitTreeDatabase.Get(runtime)?.Addfruit();
        enemyDatabase.Get(runtime)?.Load();
    }
}
