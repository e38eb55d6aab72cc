/*
 * Turns the shop, trader and quest board marks of a level map into objects the player can use.
 * Kinds sets how many names each mark takes, Check looks those names up in the content for the
 * whole world, and Place builds one level's stations from them. Every station begins as a standing
 * object with an area round it, then gets its pictures. Shops and boards also get a window built
 * for that cell and an InteractPanel that holds it, while a trader gets a TradingSystem and no
 * window.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Levels;

/// <summary>
/// The village's trade: "shop ShopAsset" (the stall and its keeper; X opens the shop's window),
/// "trader TraderAsset" (the trader's cart; standing there shows the hotbar's Sell slot) and
/// "questboard Quest Quest …" (the board with those quests; X opens it). The assets are in
/// content/data/shops, traders and quests.
/// </summary>
public sealed class TradePlacer : ILevelPlacer
{
    public const string ShopKind = "shop", TraderKind = "trader", BoardKind = "questboard";
    public const string ShopPrompt = "{UI/Interact}: shop";
    public const string BoardPrompt = "{UI/Interact}: quests";

    /// <summary>
    /// A null result accepts the entry, a string says what is missing. Check and Place index
    /// Args[0] for shops and traders without testing the count, so they lean on these rules; a
    /// board takes one name or more.
    /// </summary>
    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(ShopKind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the shop (content/data/shops)."),
        new LegendKind(TraderKind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the trader (content/data/traders)."),
        new LegendKind(BoardKind, TileKind.Marker, args => args.Count >= 1 ? null : "needs the asset names of the quests it offers (content/data/quests)."),
    };

    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(ShopKind)) world.Asset<ShopSO>(map, entry, entry.Args[0], "shop", "shops");
        foreach (var (map, entry) in world.Entries(TraderKind)) world.Asset<TraderSO>(map, entry, entry.Args[0], "trader", "traders");
        foreach (var (map, entry) in world.Entries(BoardKind))
            foreach (var quest in entry.Args) world.Asset<Quest>(map, entry, quest, "quest", "quests");
    }

    // start-up has checked every name, so only a level built without the game's data has nothing to trade
    public void Place(LevelContext level)
    {
        if (level.Data is not { } data) return;
        foreach (var (x, y, e) in level.Map.CellsOf(ShopKind)) Shop(level, x, y, data.Get<ShopSO>(e.Args[0]));
        foreach (var (x, y, e) in level.Map.CellsOf(TraderKind)) Trader(level, x, y, data.Get<TraderSO>(e.Args[0]));
        foreach (var (x, y, e) in level.Map.CellsOf(BoardKind))
        {
            // A new list for each cell, in the order of the legend's words, so two boards never
            // share one. A name written twice is added twice.
            var quests = new List<Quest>();
            foreach (var name in e.Args) quests.Add(data.Get<Quest>(name));
            Board(level, x, y, quests);
        }
    }

    /// <summary>
    /// The area goes on the returned object itself, the same one the callers then give their
    /// InteractPanel or TradingSystem.
    /// </summary>
    static SceneObject Station(LevelContext level, string name, int x, int y, Vector2 area)
    {
        var obj = level.Stand(name, x, y, GameLayers.Interaction);
        LevelContext.Area(obj, area);
        return obj;
    }

    /// <summary>
    /// The frame's name also names the child object. Only x is shifted, so the picture keeps the
    /// station's own ground height.
    /// </summary>
    static void Sprite(LevelContext level, Transform parent, string frame, float x, int order)
    {
        var o = level.Builder.Create(frame, parent);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        level.Picture(o, DoorPlacer.Sheet, frame, order);
    }

    static void Caption(LevelContext level, Transform parent, string text, float height)
    {
        var o = level.Builder.Create("Name Plate", parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var t = WorldTexts.Add(o, GameLayers.Sorting.Default, GameLayers.Sorting.Glows);
        t.Text = text;
        t.FontSize = WorldTexts.LabelSize;
        t.Color = DoorPlacer.PromptColor;
    }

    static void Shop(LevelContext level, int x, int y, ShopSO stock)
    {
        var obj = Station(level, "Shop", x, y, new Vector2(3f, 2.5f));
        // The keeper's order is one below the stall's, which puts the keeper behind the counter.
        Sprite(level, obj.Transform, "shopkeeper", 0.2f, GameLayers.Sorting.BehindTiles - 2);
        Sprite(level, obj.Transform, "shop_stall", 0f, GameLayers.Sorting.BehindTiles - 1);
        Caption(level, obj.Transform, stock.keeper, 2.35f);
        var point = obj.AddComponent<InteractPanel>();
        point.prompt = DoorPlacer.Prompt(level.Builder, obj.Transform, ShopPrompt, 3.0f);
        var shop = TradeWindows.BuildShop(level.Builder.Runtime, level.Content, obj.Transform, stock);
        point.panel = shop.Window.Canvas;
        // A shop with no entries has no first button to select, so the selection falls to the
        // window's close button; indexing Entries[0] there would throw.
        point.firstSelected = shop.Entries.Length > 0 ? shop.Entries[0].GetComponent<UiButton>() : shop.Window.Close;
    }

    static void Trader(LevelContext level, int x, int y, TraderSO trader)
    {
        var obj = Station(level, "Trader", x, y, new Vector2(3.5f, 2.5f));
        // the cart alone: its trader is the townsperson of that name who stands beside it
        Sprite(level, obj.Transform, "trader_cart", 0.4f, GameLayers.Sorting.BehindTiles - 1);
        Caption(level, obj.Transform, trader.keeper, 2.1f);
        var hint = DoorPlacer.Prompt(level.Builder, obj.Transform, TwoLines(trader.greeting), 3.0f);
        // Needs the WorldText on the very object that Prompt returns, not on a child. The size is
        // set to that of the caption below it.
        hint.GetComponent<WorldText>()!.FontSize = WorldTexts.LabelSize;
        obj.AddComponent<TradingSystem>().prompt = hint;
    }

    /// <summary>A long line broken at the space nearest its middle, so it stays over its own stall.</summary>
    public static string TwoLines(string text)
    {
        // Lines of up to 20 characters, and those that already hold a break, stay as they are.
        if (text.Length <= 20 || text.Contains('\n')) return text;
        int best = -1;
        // Keeps the space with the smallest distance to Length / 2; the strict comparison lets the
        // earlier one win a tie. "Fresh apples for the road" has 25 characters and its middle at
        // 12: the space at 5 is 7 away, the one at 12 is 0 away, and those at 16 and 20 are
        // farther, so the result is "Fresh apples" over "for the road".
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        // The chosen space is replaced by the break, so the length stays the same. A long text
        // without a space comes back whole.
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }

    static void Board(LevelContext level, int x, int y, List<Quest> quests)
    {
        var obj = Station(level, "Quest Board", x, y, new Vector2(2.2f, 2.5f));
        Sprite(level, obj.Transform, "quest_board", 0f, GameLayers.Sorting.BehindTiles - 1);
        var point = obj.AddComponent<InteractPanel>();
        point.prompt = DoorPlacer.Prompt(level.Builder, obj.Transform, BoardPrompt, 2.6f);
        var board = TradeWindows.BuildBoard(level.Builder.Runtime, level.Content, obj.Transform, quests);
        point.panel = board.Window.Canvas;
        // As with the shop, a board without entries selects the close button.
        point.firstSelected = board.Entries.Length > 0 ? board.Entries[0].GetComponent<UiButton>() : board.Window.Close;
    }
}
