/*
 * Loads the data assets into one catalog and stops with a content error when they don't fit
 * together. Load registers a type for each folder, reads them all, then requires the player's
 * statistics and checks the quests against the items. While the files are read,
 * SpriteNameConverter turns picture names into sprites from the same content library.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;

namespace Lanternvale;

/// <summary>The authored data assets under content/data, one shared instance each for the run.</summary>
public static class GameData
{
    public const string PlayerStat = "PlayerStat";

    public static DataAssetCatalog Load(ContentLibrary content)
    {
        var catalog = new DataAssetCatalog()
            .Register<StatSO>("statistics")
            .Register<ItemSO>("items")
            .Register<ShopSO>("shops")
            .Register<TraderSO>("traders")
            .Register<Quest>("quests")
            .AddConverter(new SpriteNameConverter(content));
        var root = Path.Combine(content.Root, "data");
        // Types and the sprite converter must be registered before this call, which uses them to
        // read the files.
        catalog.LoadFolder(root);
        // Without it the player would silently lose its bonuses.
        if (!catalog.TryGet<StatSO>(PlayerStat, out _))
            throw new ContentException(Path.Combine(root, "statistics", PlayerStat + ".json"), "", "missing: the player's statistics are required.");
        CheckQuestGoals(catalog, root);
        return catalog;
    }

    // A quest must ask for something the world has, or it could never be done.
    static void CheckQuestGoals(DataAssetCatalog catalog, string root)
    {
        // Holds the items' itemName values, not their asset names. Ordinal comparison means a goal
        // must match exactly, so "apple" does not satisfy "Apple".
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in catalog.All<ItemSO>()) names.Add(item.itemName);
        foreach (var quest in catalog.All<Quest>())
            if (!names.Contains(quest.goalQuest))
                throw new ContentException(Path.Combine(root, "quests", quest.AssetName + ".json"), nameof(Quest.goalQuest),
                    $"no item is called '{quest.goalQuest}' (the itemName of a file in content/data/items).");
    }

    /// <summary>A picture named in a data file as "sheet/frame", e.g. "items/apple".</summary>
    sealed class SpriteNameConverter(ContentLibrary content) : JsonConverter<Sprite>
    {
        public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected a picture named \"sheet/frame\".");
            var name = reader.GetString()!;
            int slash = name.IndexOf('/');
            // Both sides of the slash must be non-empty: "items/apple" has its slash at 5 and
            // passes, while "/apple" (0), "items/" (5, the last index) and "apple" (-1) are
            // refused. Only the first slash splits, so any later one stays in the frame name.
            if (slash <= 0 || slash == name.Length - 1) throw new JsonException($"'{name}' is not a picture name of the form \"sheet/frame\".");
            var sheet = name[..slash];
            // Refusing dots keeps names such as ".." out of the path. Testing for the file first
            // lets a missing sheet be reported apart from a missing frame.
            if (sheet.Contains('.') || !File.Exists(Path.Combine(content.Root, "sprites", sheet + ".txt")))
                throw new JsonException($"there is no sprite sheet '{sheet}'.");
            try
            {
                return content.Sprite(sheet, name[(slash + 1)..]);
            }
            catch (ContentException)
            {
                // Rethrown as JsonException, like the other refusals here, with the sheet and
                // frame as the data file wrote them.
                throw new JsonException($"the sheet '{sheet}' has no frame '{name[(slash + 1)..]}'.");
            }
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Name);
    }
}
