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
/// is missing or gone (a new shell after the menu) is the first of its kind in the loaded scenes.
/// </remarks>
public sealed class SavePoint
{
    public PlayerStat? playerStat;
    public QuestHolder? questHolder;
    public FruitTreeDatabase? fruitTreeDatabase;
    public EnemyDatabase? enemyDatabase;

    /// <summary>Fills in what is missing or gone from the loaded scenes; answers itself.</summary>
    public SavePoint Find(Runtime runtime)
    {
        // the level and the quest live on the shell's panels, which may be closed
        if (!playerStat.Exists()) playerStat = runtime.FindFirst<PlayerStat>(true);
        if (!questHolder.Exists()) questHolder = runtime.FindFirst<QuestHolder>(true);
        if (!fruitTreeDatabase.Exists()) fruitTreeDatabase = runtime.FindFirst<FruitTreeDatabase>();
        if (!enemyDatabase.Exists()) enemyDatabase = runtime.FindFirst<EnemyDatabase>();
        return this;
    }

    /// <summary>Level, name and hotbar, flushed; then the held quest (or none), flushed.</summary>
    public void Save()
    {
        playerStat?.Save();
        questHolder?.SaveQuest(questHolder.quest);
    }

    /// <summary>Every tree kind grows a fruit, stored; every spawn group is full again.</summary>
    public void NewDay()
    {
        fruitTreeDatabase?.Addfruit();
        enemyDatabase?.Load();
    }
}
