/*
 * Checks item data from two sides: the authored files must load and offer the variety the game
 * relies on, and a damaged file must stop loading with an error naming file and field. For the
 * second, each case builds a small content folder from the real sprites and a copy of the Apple
 * file with one change, so that change is the only thing that can fail.
 */
using Lanternvale.Engine.Data;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Tests.Items;

public class ItemDataTests
{
    [Fact]
    public void The_authored_items_load_with_their_own_pictures_and_cover_every_kind()
    {
        var items = GameData.Load(ContentLibrary.Default).All<ItemSO>();
        Assert.True(items.Count >= 9);
        // HashSet.Add returns false for a sprite already present, which is how two items sharing a
        // picture are caught.
        var pictures = new HashSet<Lanternvale.Engine.Rendering.Sprite>();
        foreach (var item in items)
        {
            Assert.NotNull(item.sprite);
            Assert.True(pictures.Add(item.sprite!), $"{item.Name} shares its picture");
            Assert.Equal(new System.Numerics.Vector2(1f, 1f), item.sprite!.WorldSize);
        }
        Assert.Contains(items, i => i.type == ItemSO.ItemType.Weapon && i.weapon == ItemSO.Weapon.katana && !i.stackable && i.Name == "Katana");
        Assert.True(items.FindAll(i => i.type == ItemSO.ItemType.Weapon).Count >= 2);
        Assert.Contains(items, i => i.Name == "Apple" && i.type == ItemSO.ItemType.Consumsion && i.Health > 0 && i.Stamina > 0);
        Assert.Contains(items, i => i.type == ItemSO.ItemType.Consumsion && i.Stamina >= 30);
        Assert.Contains(items, i => i.Name == "HealingPotion" && i.Health >= 25);
        Assert.Contains(items, i => i.type == ItemSO.ItemType.Tool);
        Assert.Contains(items, i => i.Name == "Moonpetal" && i.type == ItemSO.ItemType.NonConsumsion);
        Assert.True(items.FindAll(i => i.SellingPrice > 0 && i.PurchasePrice == 0).Count >= 2, "loot for the enemies to drop");
    }

    /// <summary>
    /// Starts from the authored file, so the broken cases keep up with its fields as they change.
    /// </summary>
    static string GoodApple() => File.ReadAllText(Path.Combine(ContentLibrary.Default.Root, "data", "items", "Apple.json"));

    /// <summary>
    /// Three forms of change: "drop X" removes a field, "X=value" replaces one, and "extra X=value"
    /// adds one the item does not know. The value is raw JSON, so quotes make it a string:
    /// Health="lots" puts text where a number belongs.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // what is done to a good file, the field named, a piece of the problem
        { "drop Health", "Health", "missing" },
        { "drop sprite", "sprite", "missing" },
        { "Health=\"lots\"", "Health", "" },
        { "stackable=3", "stackable", "" },
        { "type=\"Potion\"", "type", "" },
        { "sprite=\"items/pear\"", "sprite", "no frame 'pear'" },
        { "sprite=\"fruit/apple\"", "sprite", "no sprite sheet 'fruit'" },
        { "sprite=\"apple\"", "sprite", "sheet/frame" },
        { "itemName=\"\"", "itemName", "empty" },
        { "extra Colour=1", "Colour", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_item_file_stops_start_up_naming_the_file_and_the_field(string change, string field, string problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "lanternvale-items-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The sprites come along so that the unchanged picture reference still resolves and
            // cannot be the cause of the error.
            CopyDir(Path.Combine(ContentLibrary.Default.Root, "sprites"), Path.Combine(root, "sprites"));
            Directory.CreateDirectory(Path.Combine(root, "data", "items"));
            var json = System.Text.Json.Nodes.JsonNode.Parse(GoodApple())!.AsObject();
            if (change.StartsWith("drop ")) json.Remove(change[5..]);
            else
            {
                // For "extra Colour=1" the name is cut from index 6 up to the equals sign, giving
                // Colour, and the 1 after it is parsed as a number. Without the prefix the name
                // starts at index 0.
                var name = change.StartsWith("extra ") ? change[6..change.IndexOf('=')] : change[..change.IndexOf('=')];
                json[name] = System.Text.Json.Nodes.JsonNode.Parse(change[(change.IndexOf('=') + 1)..]);
            }
            // Saved as Pear.json although the content is the Apple's, so the file named in the
            // error has to come from the path and not from the item inside.
            File.WriteAllText(Path.Combine(root, "data", "items", "Pear.json"), json.ToJsonString());

            var e = Assert.Throws<ContentException>(() => GameData.Load(new ContentLibrary(root)));
            Assert.Equal("items/Pear.json", e.File);
            Assert.Equal(field, e.Field);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Copies the files directly in the folder; subfolders are not followed.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
