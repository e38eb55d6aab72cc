using System.Text.Json.Serialization;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;

namespace Lanternvale.Game.Quests;

/// <summary>
/// A task on the board: bring <see cref="targetQuantity"/> items whose <c>itemName</c> is
/// <see cref="goalQuest"/> within <see cref="workingTime"/> days, for <see cref="Coin"/> copper.
/// Every field must be in the quest's file.
/// </summary>
public sealed class Quest : DataAsset
{
    public enum Rank { G = 0, F = 1, E = 2, D = 3, C = 4, B = 5, A = 6, S = 7, SS = 8, SSS = 9 }

    [JsonRequired] public string goalQuest = "";
    [JsonRequired] public Rank rank;
    /// <summary>The quest's title; the asset's own name is <see cref="AssetName"/>.</summary>
    [JsonRequired] public new string Name = "";
    [JsonRequired] public string Description = "";
    [JsonRequired] public int targetQuantity;
    [JsonRequired] public int Coin;
    [JsonRequired] public int Exp;
    [JsonRequired] public int workingTime;
    [JsonRequired] public bool complete;

    /// <summary>The name the quest is authored and saved under.</summary>
    [JsonIgnore] public string AssetName { get => base.Name; set => base.Name = value; }

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(goalQuest)) yield return (nameof(goalQuest), "is empty.");
        if (string.IsNullOrWhiteSpace(Name)) yield return (nameof(Name), "is empty.");
        if (!Enum.IsDefined(rank)) yield return (nameof(rank), "is not one of G, F, E, D, C, B, A, S, SS, SSS.");
        if (targetQuantity < 1) yield return (nameof(targetQuantity), "must be at least 1.");
        if (Coin < 0) yield return (nameof(Coin), "is below 0.");
        if (workingTime < 0) yield return (nameof(workingTime), "is below 0.");
    }

    public override string ToString() => AssetName;
}

/// <summary>The quests a saved quest's name is looked up in; sits beside the quest holder.</summary>
public sealed class QuestDatabase : Component
{
    public Quest?[] quests = Array.Empty<Quest?>();
    /// <summary>The board's entries, handed over by the board.</summary>
    public QuestSlot?[] questSlots = Array.Empty<QuestSlot?>();

    public Quest? Find(string assetName)
    {
        foreach (var q in quests)
            if (q != null && q.AssetName == assetName) return q;
        return null;
    }
}
