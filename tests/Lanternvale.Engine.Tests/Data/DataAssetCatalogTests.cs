/*
 * Checks how a DataAssetCatalog turns JSON files into linked assets and how it reports bad ones.
 * The first tests write files into a temporary folder, one subfolder per asset type, and load the
 * whole folder. The later ones load Basket texts directly, to show that the catalog's quick reader
 * and the plain serializer agree; Outcome turns each result or failure into a string for that.
 * Each load starts from a fresh catalog, and Dispose removes the folder.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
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
        /// <summary>
        /// A file gives only the name of the fruit; the catalog puts the loaded instance here.
        /// </summary>
        public Fruit? fruit;
        public int maxFruit;
        public List<Fruit?> alsoDrops = new();

        /// <summary>
        /// Each pair names a field and what is wrong with it. A pair makes the load fail, with that
        /// field in the exception.
        /// </summary>
        public override IEnumerable<(string Field, string Problem)> Validate()
        {
            if (maxFruit < 0) yield return (nameof(maxFruit), "must not be negative.");
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder
    /// name. Nothing exists on disk until the first Write.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "lv-data-" + Guid.NewGuid().ToString("N"));

    void Write(string kind, string name, string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, kind));
        File.WriteAllText(Path.Combine(_root, kind, name + ".json"), json);
    }

    /// <summary>
    /// Ties each asset type to a subfolder of the root; these are the names that Write takes as
    /// kind.
    /// </summary>
    static DataAssetCatalog Catalog() => new DataAssetCatalog().Register<Fruit>("items").Register<Tree>("trees");

    [Fact]
    public void Loads_assets_named_after_their_files_and_shares_referenced_instances()
    {
        Write("items", "Apple", """{ "itemName": "Apple", "price": 3, "weight": 0.25 }""");
        Write("items", "Pear", """{ "itemName": "Pear" }""");
        // Uses both fruits, with Apple in a field and in the list, so the checks below can show
        // that one loaded instance is shared.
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
        // Names are looked up per type: Apple exists as a Fruit but not as a Tree.
        Assert.False(catalog.TryGet<Tree>("Apple", out _));
    }

    /// <summary>
    /// The rows are a wrong value type, an unknown field, a cut-off file and a root that is not an
    /// object. The last two concern no single field, so they pass an empty one and that check is
    /// skipped.
    /// </summary>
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

        // The bad file has to go first, or its missing fruit would fail the second load too.
        File.Delete(Path.Combine(_root, "trees", "Bad.json"));
        Write("trees", "Negative", """{ "fruit": "Apple", "maxFruit": -1 }""");
        e = Assert.Throws<ContentException>(() => Catalog().LoadFolder(_root));
        Assert.Equal("maxFruit", e.Field);
    }

    // The asset's own checks would meet no list at all and fail without naming the file.
    [Fact]
    public void A_list_of_assets_written_as_null_is_rejected()
    {
        Write("items", "Apple", """{ "itemName": "Apple" }""");
        Write("trees", "Bare", """{ "fruit": "Apple", "alsoDrops": null }""");
        var e = Assert.Throws<ContentException>(() => Catalog().LoadFolder(_root));
        Assert.Equal("trees/Bare.json", e.File);
        Assert.Equal("alsoDrops", e.Field);
        Assert.Contains("list of Fruit asset names", e.Message);
    }

    [Fact]
    public void A_missing_folder_holds_no_assets()
    {
        var catalog = Catalog();
        catalog.LoadFolder(_root);
        Assert.Equal(0, catalog.Count);
    }

    /// <summary>
    /// Gathers the kinds of member the two readers must treat alike: numbers, an enum, references
    /// alone and in arrays and lists, nested objects, a type with its own converter, and required,
    /// ignored and property members.
    /// </summary>
    public sealed class Basket : DataAsset
    {
        public enum Size { Small, Large }

        [JsonRequired] public string label = "";
        public int count;
        public long serial;
        public float weight;
        public double price;
        public bool open;
        public Size size;
        public Fruit? favourite;
        public Fruit?[] fruit = Array.Empty<Fruit?>();
        public List<Fruit?> spare = new();
        public Note?[] notes = Array.Empty<Note?>();
        public List<int> marks = new();
        public Stamp? stamp;
        /// <summary>
        /// FullBasket gives 99 for this, and the 7 must survive the load.
        /// </summary>
        [JsonIgnore] public int opened = 7;
        public string Title { get; set; } = "untitled";

        public override IEnumerable<(string Field, string Problem)> Validate()
        {
            if (count < 0) yield return (nameof(count), "must not be negative.");
        }
    }

    public sealed class Note
    {
        public string text = "";
        public Fruit? about;
        public int[] lines = Array.Empty<int>();
    }

    public sealed class Stamp
    {
        public string Code = "";
    }

    sealed class StampConverter : JsonConverter<Stamp>
    {
        public override Stamp? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Checked first because GetString on a number throws an InvalidOperationException, not
            // the JsonException that marks bad input.
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected a stamp code.");
            var code = reader.GetString()!;
            // The code forged exists to make a converter fail on a well-formed string, so that
            // this kind of error is compared too.
            return code == "forged" ? throw new JsonException($"no stamp '{code}'.") : new Stamp { Code = code };
        }

        public override void Write(Utf8JsonWriter writer, Stamp value, JsonSerializerOptions options) => writer.WriteStringValue(value.Code);
    }

    /// <summary>
    /// Packs unusual but accepted input into one file: a number beyond the int range (9000000000),
    /// nulls inside lists, a trailing comma, a closing comment and a value for an ignored field.
    /// </summary>
    const string FullBasket = """
        { "label": "full", "count": 3, "serial": 9000000000, "weight": 0.25, "price": 1.5, "open": true, "size": "Large",
          "favourite": "Apple", "fruit": ["Apple", null, ""], "spare": ["Pear"], "notes": [ { "text": "ripe", "about": "Pear", "lines": [1, 2] }, null ],
          "marks": [4, 5], "stamp": "A1", "Title": "Market", "opened": 99, } // the opened count is the game's own
        """;

    // Every basket file of this table reads the same, or fails with the same file, field and message,
    // whichever reader takes it: the quick one or the serializer alone.
    public static TheoryData<string> Baskets => new()
    {
        FullBasket,
        """{ "label": "bare" }""",
        """{ "label": "nulls", "favourite": null, "notes": null, "marks": null, "stamp": null, "label": "twice" }""",
        """{ "label": "number size", "size": 1 }""",
        """{ "label": "lower size", "size": "large" }""",
        """{ "label": "unknown size", "size": "Huge" }""",
        """{ "label": "text count", "count": "3" }""",
        """{ "label": "half count", "count": 2.5 }""",
        """{ "label": "huge count", "count": 3000000000 }""",
        """{ "label": "negative", "count": -1 }""",
        """{ "label": "bad fruit", "fruit": ["Apple", "Banana"] }""",
        """{ "label": "no fruit list", "fruit": null }""",
        """{ "label": "no spare list", "spare": null }""",
        """{ "label": "fruit by number", "favourite": 3 }""",
        """{ "label": "note of a missing fruit", "notes": [ { "about": "Banana" } ] }""",
        """{ "label": "note with a stray field", "notes": [ { "txt": "ripe" } ] }""",
        """{ "label": "forged", "stamp": "forged" }""",
        """{ "label": "stamp by number", "stamp": 5 }""",
        """{ "label": "stray", "colour": "red" }""",
        """{ "count": 1 }""",
        """{ "label": "open", "count": 1 """,
        """[ "label" ]""",
        """null""",
    };

    [Theory]
    [MemberData(nameof(Baskets))]
    public void The_quick_reader_and_the_serializer_read_a_file_alike(string json)
    {
        // The serializer's outcome serves as the expected one, whether it is a basket or an error.
        // Only agreement is tested, not which outcome is right.
        Assert.Equal(Outcome(json, serializerOnly: true), Outcome(json, serializerOnly: false));
    }

    [Fact]
    public void A_plain_file_needs_no_serializer()
    {
        var catalog = new DataAssetCatalog().Register<Fruit>("items").Register<Basket>("baskets").AddConverter(new StampConverter());
        // The fruits are loaded first, since the basket refers to them by name.
        catalog.LoadText<Fruit>("Apple", """{ "itemName": "Apple" }""");
        catalog.LoadText<Fruit>("Pear", """{ "itemName": "Pear" }""");
        var basket = catalog.LoadText<Basket>("Basket", FullBasket);
        // Gives the comparison test its meaning: if the quick reader passed each file on to the
        // serializer, the two outcomes would match without proving anything.
        Assert.Equal(0, catalog.SerializerReads);
        Assert.Equal(2, basket.notes[0]!.lines[1]);
        Assert.Equal(7, basket.opened);
    }

    /// <summary>
    /// Flattens a load into one string, either the basket's members or the file, field and message
    /// of the failure, so that one equality check covers both. A new Basket member must be added to
    /// the join below, or differences in it go unseen.
    /// </summary>
    static string Outcome(string json, bool serializerOnly)
    {
        var catalog = new DataAssetCatalog { SerializerOnly = serializerOnly }
            .Register<Fruit>("items").Register<Basket>("baskets").AddConverter(new StampConverter());
        catalog.LoadText<Fruit>("Apple", """{ "itemName": "Apple", "price": 3 }""");
        catalog.LoadText<Fruit>("Pear", """{ "itemName": "Pear" }""");
        try
        {
            var b = catalog.LoadText<Basket>("Basket", json, "baskets/Basket.json");
            // A null list reads none and a null entry a dash. Other entries say whether they are
            // the catalog's own instance, so the spare list of FullBasket becomes Pear@shared.
            string Names<T>(IEnumerable<T?>? list) where T : DataAsset =>
                list == null ? "none" : string.Join(",", list.Select(f => f == null ? "-" : f.Name + "@" + (ReferenceEquals(f, catalog.Get<Fruit>(f.Name)) ? "shared" : "copy")));
            var notes = b.notes == null ? "none" : string.Join(",", b.notes.Select(n => n == null ? "-" : $"{n.text}/{n.about?.Name}/{string.Join(".", n.lines)}"));
            // The R format with the invariant culture keeps full precision and a fixed decimal
            // point, so even a tiny difference between the readers shows.
            return string.Join(" | ", b.Name, b.label, b.count, b.serial, b.weight.ToString("R", CultureInfo.InvariantCulture),
                b.price.ToString("R", CultureInfo.InvariantCulture), b.open, b.size, b.favourite?.Name, Names(b.fruit), Names(b.spare), notes,
                b.marks == null ? "none" : string.Join(".", b.marks), b.stamp?.Code, b.opened, b.Title);
        }
        catch (ContentException e)
        {
            // Only ContentException becomes text. Another exception type escapes and fails the
            // test, even if both readers throw it.
            return $"{e.File} / {e.Field} / {e.Message}";
        }
    }

    public void Dispose()
    {
        // Tests that never call Write leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
