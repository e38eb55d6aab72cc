using Lanternvale.Engine.Data;
using Lanternvale.Game.Players;

namespace Lanternvale;

/// <summary>The authored data assets under content/data, one shared instance each for the run.</summary>
public static class GameData
{
    public const string PlayerStat = "PlayerStat";

    public static DataAssetCatalog Load(ContentLibrary content)
    {
        var catalog = new DataAssetCatalog()
            .Register<StatSO>("statistics");
        var root = Path.Combine(content.Root, "data");
        catalog.LoadFolder(root);
        // Without it the player would silently lose its bonuses.
        if (!catalog.TryGet<StatSO>(PlayerStat, out _))
            throw new ContentException(Path.Combine(root, "statistics", PlayerStat + ".json"), "", "missing: the player's statistics are required.");
        return catalog;
    }
}
