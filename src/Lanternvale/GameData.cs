using System.Text.Json;
using System.Text.Json.Serialization;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;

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
            .Register<Lanternvale.Game.Story.Character>("characters")
            .Register<Lanternvale.Game.Story.ConversationData>("conversations")
            .AddConverter(new SpriteNameConverter(content));
        var root = Path.Combine(content.Root, "data");
        catalog.LoadFolder(root);
        // Without it the player would silently lose its bonuses.
        if (!catalog.TryGet<StatSO>(PlayerStat, out _))
            throw new ContentException(Path.Combine(root, "statistics", PlayerStat + ".json"), "", "missing: the player's statistics are required.");
        return catalog;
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
            if (slash <= 0 || slash == name.Length - 1) throw new JsonException($"'{name}' is not a picture name of the form \"sheet/frame\".");
            var sheet = name[..slash];
            if (sheet.Contains('.') || !File.Exists(Path.Combine(content.Root, "sprites", sheet + ".txt")))
                throw new JsonException($"there is no sprite sheet '{sheet}'.");
            try
            {
                return content.Sprite(sheet, name[(slash + 1)..]);
            }
            catch (ContentException)
            {
                throw new JsonException($"the sheet '{sheet}' has no frame '{name[(slash + 1)..]}'.");
            }
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Name);
    }
}
