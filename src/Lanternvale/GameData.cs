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
        catalog.LoadFolder(Path.Combine(content.Root, "data"));
        return catalog;
    }
}
