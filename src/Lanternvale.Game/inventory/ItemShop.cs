using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>One entry of the shop: a button with the picture of the item it sells.</summary>
public sealed class ItemShop : Component
{
    public ItemSO? item;
    public UiImage? image;
    public itemDescription? itemDescription;

    protected override void OnStart() => image ??= GetComponent<UiImage>();

    protected override void OnFrame()
    {
        if (item != null && image != null && image.Sprite != item.sprite) image.Sprite = item.sprite;
    }

    /// <summary>Fills the shop's description panel with this entry's item and shows it.</summary>
    public void InitializedItem()
    {
        if (item == null || itemDescription == null) return;
        itemDescription.Initialized(item.sprite, item.itemName, item.itemDescription, item.PurchasePrice, item);
        if (!itemDescription.IsActiveAndEnabled) itemDescription.Owner.SetActive(true);
    }
}

/// <summary>
/// The shop's description panel: the chosen item's picture, name, text and price, and the buy
/// button, which is enabled only while the wallet can pay.
/// </summary>
public sealed class itemDescription : Component
{
    public ItemSO? item;
    public UiLabel? Title;
    public UiLabel? Description;
    public UiLabel? Price;
    public UiImage? spriteImage;
    public UiButton? BoughtButton;
    public Found<PlayerWallet> playerWallet;
    /// <summary>Shows the coin the price is paid in; one picture per coin, copper, silver, gold.</summary>
    public UiImage? priceCoin;
    public Sprite?[] coinSprites = Array.Empty<Sprite?>();

    public void Initialized(Sprite? spriteItem, string titleItem, string descriptionItem, int price, ItemSO newItem)
    {
        if (spriteImage != null)
        {
            spriteImage.Enabled = true;
            spriteImage.Sprite = spriteItem;
        }
        if (Title != null) Title.Text = titleItem;
        if (Description != null) Description.Text = descriptionItem;
        if (Price != null) Price.Text = price.ToString(CultureInfo.InvariantCulture);
        int coin = (int)newItem.payment;
        if (priceCoin != null && coin >= 0 && coin < coinSprites.Length) priceCoin.Sprite = coinSprites[coin];
        item = newItem;
        RefreshButton();
    }

    protected override void OnFrame() => RefreshButton();

    void RefreshButton()
    {
        if (item == null || BoughtButton == null) return;
        bool can = playerWallet.Get(Runtime)?.CanPay(item.payment, item.PurchasePrice) == true;
        if (BoughtButton.Interactable != can) BoughtButton.Interactable = can;
    }

    /// <summary>
    /// Buys the shown item: nothing happens without an item, a wallet, an enabled button or room in
    /// the hotbar, so money is never taken for nothing; the hotbar's toast says when there is no room.
    /// </summary>
    public void AddItem()
    {
        var wallet = playerWallet.Get(Runtime);
        if (item == null || BoughtButton == null || !BoughtButton.Interactable || wallet == null) return;
        if (!wallet.CanPay(item.payment, item.PurchasePrice)) return;
        var hotbar = InventoryManager.instance;
        if (!hotbar.Exists()) return;
        if (!hotbar!.HasRoomFor(item))
        {
            hotbar.AddItem(item);   // answers false and shows "No room for …"
            return;
        }
        wallet.Pay(item.payment, item.PurchasePrice);
        hotbar.AddItem(item);
        Runtime.Find<Audio.SoundManager>()?.PlaySound2D(Audio.SoundNames.Coins);
        RefreshButton();
    }
}

/// <summary>A trader's area: while the player stands in it the hotbar's drop slot for selling is shown.</summary>
public sealed class TradingSystem : Component
{
    public Found<InventoryManager> inventoryManager;
    /// <summary>Shown while the player stands here.</summary>
    public SceneObject? prompt;

    // The player may touch with more than one collider: the slot follows whether any is inside.
    World.PlayerColliders _player;
    bool _shown;

    public bool PlayerInside => _player.Inside;

    protected override void OnStart() => prompt?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_player.Enter(other)) Follow();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_player.Exit(other)) Follow();
    }

    // The shell carries the slot into the next scene: a trader that goes while shown hides it.
    protected override void OnDisable() => Leave();
    protected override void OnDestroy() => Leave();

    void Leave()
    {
        _player.Clear();
        Follow();
    }

    void Follow()
    {
        bool want = _player.Inside;
        prompt?.SetActive(want);
        if (want == _shown) return;
        var manager = inventoryManager.Get(Runtime);
        if (manager == null || manager.traderSlot == null) return;
        // The manager's switch toggles; call it only when the slot is not already as wanted.
        if (manager.traderSlot.IsActiveAndEnabled != want) manager.ShowTrader();
        _shown = want;
    }
}
