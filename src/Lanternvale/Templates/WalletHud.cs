/*
 * Builds the purse's row on the HUD and hands its labels to the PlayerWallet placed on that row.
 * Build lays the parts out from left to right with a running x that Coin advances, then gives the
 * total whatever width is left.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Templates;

/// <summary>The purse on the HUD, under the bars: gold, silver and copper with their coins, and the whole in copper.</summary>
public static class WalletHud
{
    public const string ObjectName = "Wallet";
    public const string TotalCaption = "worth";
    /// <summary>
    /// The order matters: the shop indexes these frames by the number of an item's payment, lowest
    /// coin first.
    /// </summary>
    public static readonly string[] CoinFrames = { "coin_copper", "coin_silver", "coin_gold" };

    /// <summary>Canvas units of the purse's row: beside the clock, under the bars.</summary>
    public const float X = 48, Width = 150, Height = 11;
    public const float Right = X + Width;

    public static PlayerWallet Build(Runtime r, ContentLibrary content, SceneObject hudCanvas)
    {
        var style = Hud.Style(content);
        // Goes under the HUD's status object if there is one, else straight onto the canvas.
        var row = r.CreateObject(ObjectName, (hudCanvas.Transform.Find(Hud.StatusName) ?? hudCanvas.Transform));
        row.AddComponent<UiRect>().Place(UiKit.TopLeft, new Vector2(X, -(Hud.Top + 2 * Hud.RowHeight - 1)), new Vector2(Width, Height));
        UiKit.Image(row, content.Sprite("hud", "panel"), Hotbar.PanelColor, pointer: false);
        var wallet = row.AddComponent<PlayerWallet>();

        // Starts 3 units in and grows by 31 per coin: 3, 34, 65, then 96. The caption follows at
        // 97 and the total at 120, 150 - 96 - 26 = 28 wide, which ends 2 units short of the row's
        // edge.
        float x = 3;
        wallet.goldText = Coin(r, content, row.Transform, "Gold", CoinFrames[2], ref x, style);
        wallet.silverText = Coin(r, content, row.Transform, "Silver", CoinFrames[1], ref x, style);
        wallet.copperText = Coin(r, content, row.Transform, "Copper", CoinFrames[0], ref x, style);

        UiKit.Label(r, row.Transform, "Total Caption", Vector2.Zero, new Vector2(x + 1, 0), new Vector2(24, 11), TotalCaption, 7, TextAlign.Left, style).Color =
            Color.FromBytes(0xb8, 0xa4, 0xb0);
        wallet.totalGoldText = UiKit.Label(r, row.Transform, "Total", Vector2.Zero, new Vector2(x + 24, 0), new Vector2(Width - x - 26, 11), "0", 8, TextAlign.Left, style);
        return wallet;
    }

    /// <summary>
    /// Places one coin with its count and returns the label, which reads "0" until the wallet
    /// writes to it. The icon takes 8 units and the count runs from 10 to 30, so the step of 31
    /// leaves one unit between coins.
    /// </summary>
    static UiLabel Coin(Runtime r, ContentLibrary content, Transform row, string name, string frame, ref float x, UiKitStyle style)
    {
        var icon = UiKit.Placed(r, row, name + " Coin", Vector2.Zero, new Vector2(x, 1.5f), new Vector2(8, 8));
        UiKit.Image(icon, content.Sprite("hud", frame), Color.White, pointer: false);
        var label = UiKit.Label(r, row, name + " Count", Vector2.Zero, new Vector2(x + 10, 0), new Vector2(20, 11), "0", 8, TextAlign.Left, style);
        x += 31;
        return label;
    }
}
