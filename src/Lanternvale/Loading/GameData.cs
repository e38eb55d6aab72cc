using System.Text.Json;
using System.Text.Json.Serialization;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;

namespace Lanternvale;

/// <summary>The authored data assets under content/data, one shared instance each for the run.</summary>
public static class GameData
{
    public const string PlayerStat = "PlayerStat";

    /// <summary>
    /// Loads the assets. Without <paramref name="templates"/> and <paramref name="animations"/> only the
    /// statistics and the items are read (the creatures' files name templates and animations).
    /// </summary>
    public static DataAssetCatalog Load(ContentLibrary content, IReadOnlyDictionary<string, Template>? templates = null,
        AnimationLibrary? animations = null)
    {
        var catalog = new DataAssetCatalog()
            .Register<StatSO>("statistics")
            .Register<ItemSO>("items")
            .Register<ShopSO>("shops")
            .Register<TraderSO>("traders")
            .Register<Quest>("quests")
            .Register<Lanternvale.Game.Story.Character>("characters")
            .Register<Lanternvale.Game.Story.ConversationData>("conversations")
            .AddConverter(new SpriteNameConverter(content));
        if (templates != null && animations != null)
        {
            // enemy types name their animation controller like any other asset
            foreach (var controller in animations.Controllers) catalog.Add(controller);
            catalog.Register<EnemySO>("enemies")
                .Register<SpawnerSO>("spawners")
                .Register<Lanternvale.Game.World.TreeSO>("trees")
                .AddConverter(new TemplateNameConverter(templates));
        }
        var root = Path.Combine(content.Root, "data");
        catalog.LoadFolder(root);
        // Without it the player would silently lose its bonuses.
        if (!catalog.TryGet<StatSO>(PlayerStat, out _))
            throw new ContentException(Path.Combine(root, "statistics", PlayerStat + ".json"), "", "missing: the player's statistics are required.");
        CheckQuestGoals(catalog, root);
        return catalog;
    }

    // A quest must ask for something the world has, and no more than one slot holds: the hand-in
    // takes the whole target from a single stack, or the quest could never be done. Quests and fruit
    // counts tell items by their itemName, so two items of one name are the second file's fault.
    static void CheckQuestGoals(DataAssetCatalog catalog, string root)
    {
        var perSlot = new Dictionary<string, int>(StringComparer.Ordinal);
        var named = new Dictionary<string, ItemSO>(StringComparer.Ordinal);
        foreach (var item in catalog.All<ItemSO>())
        {
            if (!named.TryAdd(item.itemName, item))
                throw new ContentException(Path.Combine(root, "items", item.Name + ".json"), nameof(ItemSO.itemName),
                    $"'{item.itemName}' is the itemName of {named[item.itemName].Name}.json too: quests and fruit counts tell items by it.");
            perSlot[item.itemName] = item.stackable ? Hotbar.StackLimit : 1;
        }
        foreach (var quest in catalog.All<Quest>())
        {
            var file = Path.Combine(root, "quests", quest.AssetName + ".json");
            if (!perSlot.TryGetValue(quest.goalQuest, out int holds))
                throw new ContentException(file, nameof(Quest.goalQuest),
                    $"no item is called '{quest.goalQuest}' (the itemName of a file in content/data/items).");
            if (quest.targetQuantity > holds)
                throw new ContentException(file, nameof(Quest.targetQuantity),
                    $"{quest.targetQuantity} is more '{quest.goalQuest}' than one hotbar slot holds ({holds}); the hand-in takes the target from one stack.");
        }
    }

    /// <summary>A template named in a data file by its name, e.g. "Dropped Item".</summary>
    sealed class TemplateNameConverter(IReadOnlyDictionary<string, Template> templates) : JsonConverter<Template>
    {
        public override Template? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected the name of a template.");
            var name = reader.GetString()!;
            return templates.TryGetValue(name, out var t) ? t
                : throw new JsonException($"there is no template '{name}' ({string.Join(", ", templates.Keys)}).");
        }

        public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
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
            // a fault inside the sheet (a bad pixel, a bad ppu) is the sheet's, named with its own line
            var pictures = content.Sheet(sheet);
            var frame = name[(slash + 1)..];
            return pictures.Contains(frame) ? pictures[frame] : throw new JsonException($"the sheet '{sheet}' has no frame '{frame}'.");
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Name);
    }
}
