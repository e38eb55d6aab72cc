using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// The player's money: copper, silver and gold. Every frame each full hundred of a coin becomes
/// one of the next; the total is counted in copper. Not saved: every run starts with an empty purse.
/// </summary>
public sealed class PlayerWallet : Component, ISaleWallet
{
    public int copper;
    public int silver;
    public int gold;
    /// <summary>The whole purse in copper; held at the 32-bit limits rather than wrapping round.</summary>
    public int totalCoint;
    public UiLabel? copperText;
    public UiLabel? silverText;
    public UiLabel? goldText;
    public UiLabel? totalGoldText;

    // What the labels show, so a text is built only when its count changes.
    int _shownCopper = int.MinValue, _shownSilver = int.MinValue, _shownGold = int.MinValue, _shownTotal = int.MinValue;

    protected override void OnStart()
    {
        copper = 0;
        silver = 0;
        gold = 0;
        totalCoint = 0;
        UpdateUI();
    }

    protected override void OnFrame() => Convert();

    /// <summary>
    /// Turns full hundreds into the next coin and recounts the total; amounts below 100, negative
    /// ones too, stay as they are. Counts never wrap: they stop at the 32-bit limits.
    /// </summary>
    public void Convert()
    {
        if (copper >= 100)
        {
            silver = Saturate((long)silver + copper / 100);
            copper %= 100;
        }
        if (silver >= 100)
        {
            gold = Saturate((long)gold + silver / 100);
            silver %= 100;
        }
        totalCoint = Saturate(TotalValue);
        UpdateUI();
    }

    /// <summary>The purse's value in copper, without the 32-bit limit of <see cref="totalCoint"/>.</summary>
    public long TotalValue => copper + 100L * silver + 10000L * gold;

    public void AddCopper(int amount) => copper = Saturate((long)copper + Math.Max(0, amount));

    public void UpdateUI()
    {
        Show(copperText, copper, ref _shownCopper);
        Show(silverText, silver, ref _shownSilver);
        Show(goldText, gold, ref _shownGold);
        Show(totalGoldText, totalCoint, ref _shownTotal);
    }

    static void Show(UiLabel? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    // ---- paying ------------------------------------------------------------------------------

    /// <summary>Whether the purse can pay a price in the item's coin, by the shop's rules.</summary>
    public bool CanPay(ItemSO.PaymentType payment, int price) => payment switch
    {
        ItemSO.PaymentType.copper => copper >= price,
        ItemSO.PaymentType.gold => gold >= price,
        // A silver price may be met from all three coins (whole hundreds of copper only).
        _ => silver + copper / 100 + 100L * gold >= price,
    };

    /// <summary>
    /// Takes a price from the purse; false, with nothing taken, when it cannot pay. A silver price
    /// takes silver first, then breaks as few gold as it needs, then whole hundreds of copper, so
    /// the purse falls by exactly the price.
    /// </summary>
    public bool Pay(ItemSO.PaymentType payment, int price)
    {
        if (price < 0 || !CanPay(payment, price)) return false;
        switch (payment)
        {
            case ItemSO.PaymentType.copper:
                copper -= price;
                break;
            case ItemSO.PaymentType.gold:
                gold -= price;
                break;
            default:
                if (price < 1) break;
                long owed = (long)silver - price;
                if (owed < 0 && gold > 0)
                {
                    long broken = Math.Min(gold, (-owed + 99) / 100);
                    gold -= (int)broken;
                    owed += broken * 100;
                }
                if (owed < 0)
                {
                    copper -= (int)(-owed * 100);
                    owed = 0;
                }
                silver = (int)owed;
                break;
        }
        totalCoint = Saturate(TotalValue);
        return true;
    }
}
