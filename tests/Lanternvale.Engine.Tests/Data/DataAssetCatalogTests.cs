using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Tests.Data;

public class DataAssetCatalogTests : IDisposable
{
    public sealed class Fruit : DataAsset
    {
        public string itemName = "";
        public int price;
        public float weight;
    }

    public sealed class Tree : DataAsset
    {
        public Fruit? fruit;
        public int maxFruit;
        public List<Fruit?> alsoDrops = new();

        public override IEnumerable<(string Field, string Problem)> Validate()
        {
            if (maxFruit < 0) yield return (nameof(maxFruit), "must not be negative.");
        }
    }

    readonly string _root = Path.Combine(Path.GetTempPath(), "lv-data-" + Guid.NewGuid().ToString("N"));

    void Write(string kind, string name, string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, kind));
        File.WriteAllText(Path.Combine(_root, kind, name + ".json"), json);
    }

    static DataAssetCatalog Catalog() => new DataAssetCatalog().Register<Fruit>("items").Register<Tree>("trees");

    [Fact]
    public void Loads_assets_named_after_their_files_and_shares_referenced_instances()
    {
        Write("items", "Apple", """{ "itemName": "Apple", "price": 3, "weight": 0.25 }""");
        Write("items", "Pear", """{ "itemName": "Pear" }""");
        Write("trees", "AppleTree", """{ "fruit": "Apple", "maxFruit": 4, "alsoDrops": ["Pear", "Apple"] } // comments allowed""");
        Write("trees", "PearTree", """{ "fruit": "Pear", "maxFruit": 2 }""");
        var catalog = Catalog();
        catalog.LoadFolder(_root);

        var apple = catalog.Get<Fruit>("Apple");
        var tree = catalog.Get<Tree>("AppleTree");
        Assert.Equal("Apple", apple.Name);
        Assert.Equal(3, apple.price);
        Assert.Equal(0.25f, apple.weight);
        Assert.Same(apple, tree.fruit);
        Assert.Same(catalog.Get<Fruit>("Pear"), tree.alsoDrops[0]);
        Assert.Same(apple, tree.alsoDrops[1]);
        Assert.Equal(2, catalog.All<Tree>().Count);
        Assert.False(catalog.TryGet<Tree>("Apple", out _));
    }

    [Theory]
    [InlineData("""{ "price": "three" }""", "items/Apple.json", "price")]
    [InlineData("""{ "prize": 3 }""", "items/Apple.json", "prize")]
    [InlineData("""{ "price": 3 """, "items/Apple.json", "")]
    [InlineData("""[1, 2]""", "items/Apple.json", "")]
    public void A_bad_file_names_the_file_and_the_field(string json, string file, string field)
    {
        Write("items", "Apple", json);
        var e = Assert.Throws<ContentException>(() => Catalog().LoadFolder(_root));
        Assert.Equal(file, e.File);
        if (field.Length > 0) Assert.Contains(field, e.Message);
        Assert.StartsWith(file, e.Message);
    }

    [Fact]
    public void A_reference_to_a_missing_asset_and_a_failed_check_are_rejected()
    {
        Write("items", "Apple", """{ "itemName": "Apple" }""");
        Write("trees", "Bad", """{ "fruit": "Banana" }""");
        var e = Assert.Throws<ContentException>(() => Catalog().LoadFolder(_root));
        Assert.Equal("trees/Bad.json", e.File);
        Assert.Contains("fruit", e.Field);
        Assert.Contains("no Fruit asset named 'Banana'", e.Message);

        File.Delete(Path.Combine(_root, "trees", "Bad.json"));
        Write("trees", "Negative", """{ "fruit": "Apple", "maxFruit": -1 }""");
        e = Assert.Throws<ContentException>(() => Catalog().LoadFolder(_root));
        Assert.Equal("maxFruit", e.Field);
    }

    [Fact]
    public void A_missing_folder_holds_no_assets()
    {
        var catalog = Catalog();
        catalog.LoadFolder(_root);
        Assert.Equal(0, catalog.Count);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
