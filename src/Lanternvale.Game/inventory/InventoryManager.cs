using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Story;
using Lanternvale.Game.World;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Inventory;

/// <summary>What the hotbar asks of the player's attacks: start one with this stamina cost.</summary>
public interface IHotbarAttack
{
    void UpdateAnimation(int ReqStamina);
}

/// <summary>
/// The player's five-slot hotbar: adds items to stacks, keeps the selection (scroll wheel or a key
/// per slot), uses and wears the selected item, eats from the consumable slot, chooses the
/// player's animation set, shows a notification for every arrival, and saves and restores the
/// slots through the preference store.
/// </summary>
public sealed class InventoryManager : Component
{
    public const int DefaultMaxStackedItem = 10;
    /// <summary>The stamina an unarmed attack costs.</summary>
    public const int UnarmedStamina = 3;

    /// <summary>The hotbar created last in the running runtime; never cleared.</summary>
    public static InventoryManager? instance { get => PerRuntime.Get<InventoryManager>(); set => PerRuntime.Set(value); }

    public PlayerInputController player = null!;
    public ItemConsumsion? itemConsumsion;
    public ItemDatabase? itemDatabase;
    public Found<OverrideController> overrideController;
    public IHotbarAttack? attack;
    public InventorySlot? SlotItemConsumsion;
    public int maxStackedItem = DefaultMaxStackedItem;
    public InventorySlot[] inventorySlots = Array.Empty<InventorySlot>();
    public Template? inventoryItemPrefab;
    public int selectedSlot = -1;
    public UiImage? image;
    public Sprite? spriteTransparant;
    public DropBox? traderSlot;
    public Template? indicatorComplete;
    public Transform? prefabPosition;
    public Quests.QuestHolder? questHolder;

    ActionList _reads = null!;

    protected override void OnCreate()
    {
        instance = this;
        player = new PlayerInputController(Runtime.Input);
        var keys = player.Inventory;
        _reads = new ActionList(player.Controller.ScrollWheel, keys.SwitchRight, keys.SwitchLeft,
            keys.Slot1, keys.Slot2, keys.Slot3, keys.Slot4, keys.Slot5, keys.Item1, player.Controller.Use);
    }

    protected override void OnEnable() => _reads.Enable();

    protected override void OnDisable() => _reads.Disable();

    protected override void OnDestroy() => player.Dispose();

    protected override void OnStart()
    {
        itemConsumsion = GetComponent<ItemConsumsion>();
        itemDatabase = GetComponent<ItemDatabase>();
        questHolder = GetComponent<Quests.QuestHolder>();
        if (questHolder != null) questHolder.inventorySlots = inventorySlots;
        ChangeSelectedSlot(0);
        LoadInventoryFromPrefs();
    }

    protected override void OnFrame()
    {
        float y = player.Controller.ScrollWheel.ReadValue<Vector2>().Y;
        int count = inventorySlots.Length;
        // the pad steps the hotbar as the wheel does: left is up the wheel, right is down
        if (player.Inventory.SwitchLeft.Triggered) y = 1f;
        else if (player.Inventory.SwitchRight.Triggered) y = -1f;
        if (count > 0 && y > 0) ChangeSelectedSlot(selectedSlot <= 0 ? count - 1 : selectedSlot - 1);
        else if (count > 0 && y < 0) ChangeSelectedSlot(selectedSlot < 0 || selectedSlot >= count - 1 ? 0 : selectedSlot + 1);

        for (int i = 0; i < 5 && i < count; i++)
        {
            if (SlotAction(i).Triggered)
            {
                ChangeSelectedSlot(i);
                break;
            }
        }

        if (player.Inventory.Item1.Triggered) SelectedItemConsumsion(true);

        // Until the attacks are on the player, the hotbar answers the use action and keeps the
        // animation set itself; the attacks take both over when they arrive.
        if (attack == null)
        {
            if (player.Controller.Use.Triggered && PlayerCanAct()) GetSelectedItem(true);
            UpdateState();
        }

        SelectedItem();
    }

    NamedAction SlotAction(int i) => i switch
    {
        0 => player.Inventory.Slot1,
        1 => player.Inventory.Slot2,
        2 => player.Inventory.Slot3,
        3 => player.Inventory.Slot4,
        _ => player.Inventory.Slot5,
    };

    bool PlayerCanAct()
    {
        // No hub in the scene (an interface on its own) leaves nothing to freeze.
        var hub = Runtime.Find<PlayerHub>();
        if (hub == null) return true;
        return hub.playerMovement.Exists() && hub.playerMovement.Enabled;
    }

    // ---- adding ------------------------------------------------------------------------------

    /// <summary>Puts one item into the hotbar; false when no slot could take it.</summary>
    public bool AddItem(ItemSO item)
    {
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var stack = StackIn(inventorySlots[i]);
            if (stack != null && stack.item == item && stack.Count < maxStackedItem && item.stackable)
            {
                stack.Count++;
                stack.RefreshCount();
                InitializeUI(item);
                questHolder?.ItemAdded(item);
                return true;
            }
        }
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var slot = inventorySlots[i];
            if (slot != null && StackIn(slot) == null)
            {
                SpawnNewItem(item, slot, 1);
                InitializeUI(item);
                questHolder?.ItemAdded(item);
                return true;
            }
        }
        // The toast still comes, but says plainly that the item did not go in.
        InitializeUI(item, added: false);
        return false;
    }

    /// <summary>Whether <see cref="AddItem"/> would find a place for one more of this item.</summary>
    public bool HasRoomFor(ItemSO item)
    {
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var slot = inventorySlots[i];
            if (!slot.Exists()) continue;
            var stack = StackIn(slot);
            if (stack == null) return true;
            if (stack.item == item && stack.Count < maxStackedItem && item.stackable) return true;
        }
        return false;
    }

    public void SpawnNewItem(ItemSO item, InventorySlot slot, int count)
    {
        if (inventoryItemPrefab == null) return;
        var obj = Runtime.Instantiate(inventoryItemPrefab, slot.Transform);
        var view = obj.GetComponent<InventoryItem>();
        if (view == null) return;
        view.inventorySlot = slot;
        slot.Arrange(view);
        view.InitializedItem(item);
        view.Count = count;
        view.RefreshCount();
    }

    static InventoryItem? StackIn(InventorySlot? slot) => slot.Exists() ? slot!.Item : null;

    InventoryItem? SelectedStack =>
        selectedSlot >= 0 && selectedSlot < inventorySlots.Length ? StackIn(inventorySlots[selectedSlot]) : null;

    /// <summary>The item in the selected slot, or null for an empty one (bare hands).</summary>
    public ItemSO? SelectedItemDefinition => SelectedStack?.item;

    // ---- selecting ---------------------------------------------------------------------------

    public void ChangeSelectedSlot(int newValue)
    {
        if (newValue < 0 || newValue >= inventorySlots.Length) return;
        if (selectedSlot >= 0 && selectedSlot < inventorySlots.Length) inventorySlots[selectedSlot]?.Deselect();
        inventorySlots[newValue]?.Select();
        selectedSlot = newValue;
    }

    public void SelectedItem()
    {
        if (image == null) return;
        var stack = SelectedStack;
        var want = stack?.item?.sprite ?? spriteTransparant;
        if (image.Sprite != want) image.Sprite = want;
    }

    // ---- using -------------------------------------------------------------------------------

    public ItemSO? GetSelectedItem(bool use)
    {
        var stack = SelectedStack;
        if (stack == null || stack.item == null)
        {
            attack?.UpdateAnimation(UnarmedStamina);
            return null;
        }
        var item = stack.item;
        if (!use) return item;
        if (item.type == ItemSO.ItemType.Consumsion) Eat(stack);
        else if (item.type == ItemSO.ItemType.Weapon) attack?.UpdateAnimation(item.ReqStamina);
        return item;
    }

    public ItemSO? SelectedItemConsumsion(bool use)
    {
        var stack = StackIn(SlotItemConsumsion);
        if (stack == null || stack.item == null) return null;
        if (use && stack.item.type == ItemSO.ItemType.Consumsion) Eat(stack);
        return stack.item;
    }

    void Eat(InventoryItem stack)
    {
        var item = stack.item!;
        stack.Count--;
        itemConsumsion?.UpdateStatPlayer(item);
        if (stack.Count <= 0) stack.Remove();
        else stack.RefreshCount();
    }

    /// <summary>Wears the selected weapon by one swing; a safe zone wears nothing.</summary>
    public ItemSO? UseWeapon(bool use)
    {
        var stack = SelectedStack;
        if (stack == null || stack.item == null) return null;
        var item = stack.item;
        if (!use || item.type != ItemSO.ItemType.Weapon || SaveZone.IsSafe(Runtime)) return item;
        stack.durability--;
        if (stack.durability <= 0) stack.Remove();
        else stack.setCurrentValue(stack.durability);
        return item;
    }

    /// <summary>Puts on the animation set that fits what is selected.</summary>
    public void UpdateState()
    {
        if (selectedSlot < 0 || selectedSlot >= inventorySlots.Length) return;
        var overrides = overrideController.Get(Runtime);
        if (overrides == null) return;
        bool safe = SaveZone.instance?.saveZone == true;
        var hub = PlayerHub.instance;
        bool busy = hub != null && (hub.isCrouch || hub.isGrab);
        var stack = SelectedStack;
        if (stack != null && stack.item != null)
        {
            var item = stack.item;
            if (item.type == ItemSO.ItemType.Weapon && item.weapon == ItemSO.Weapon.katana && !safe && !busy)
                overrides.OverrideAnimatorController(1);
            // Food and tools leave the crouch and grab sets alone too, or the player would stand up
            // under a low ceiling whenever an herb is in hand.
            else if ((item.type == ItemSO.ItemType.Consumsion || item.type == ItemSO.ItemType.Tool) && !safe && !busy)
                overrides.OverrideAnimatorController(0);
        }
        else if (!safe && !busy)
        {
            overrides.OverrideAnimatorController(0);
        }
        if (safe) overrides.NormalStateAnimation();
    }

    // ---- notifications -----------------------------------------------------------------------

    public void InitializeUI(ItemSO item) => InitializeUI(item, added: true);

    void InitializeUI(ItemSO item, bool added)
    {
        if (indicatorComplete == null || prefabPosition == null) return;
        var obj = Runtime.Instantiate(indicatorComplete, prefabPosition.Position, Quaternion.Identity, prefabPosition);
        var toast = obj.GetComponentInChildren<NotificationUI>(includeInactive: true);
        if (toast == null) return;
        if (toast.image != null) toast.image.Sprite = item.sprite;
        if (toast.textMeshPro != null) toast.textMeshPro.Text = added ? item.itemName : "No room for " + item.itemName;
    }

    // ---- saving ------------------------------------------------------------------------------

    public void CheckInventorySlots()
    {
        var prefs = Runtime.Prefs;
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var key = PrefKeys.Slot(i);
            var stack = StackIn(inventorySlots[i]);
            if (stack != null && stack.item != null)
            {
                if (itemDatabase != null && itemDatabase.items.Contains(stack.item))
                    prefs.SetSlot(i, stack.item.Name, stack.Count);
            }
            else if (prefs.HasKey(key))
            {
                prefs.DeleteKey(key);
                Log.Info($"{key} is empty: its earlier stored data was removed from the preference store.");
            }
        }
        prefs.Flush();
    }

    public void LoadInventoryFromPrefs()
    {
        var prefs = Runtime.Prefs;
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var key = PrefKeys.Slot(i);
            if (!prefs.HasKey(key) || inventorySlots[i] == null) continue;
            var value = prefs.GetString(key, WrongTypeMark);
            // The store has already warned about a key that holds a number.
            if (ReferenceEquals(value, WrongTypeMark)) continue;
            if (!ReadSlotValue(value, out var name, out var count, out var problem))
            {
                Log.Warning($"{key} holds \"{value}\": {problem}; the slot stays empty.");
                continue;
            }
            if (problem.Length > 0) Log.Warning($"{key} holds \"{value}\": {problem}.");
            var item = FindInDatabase(name);
            if (item == null)
            {
                Log.Warning($"{key} holds \"{value}\": no item named {name} in the item database; the slot stays empty.");
                continue;
            }
            if (StackIn(inventorySlots[i]) != null) continue;
            SpawnNewItem(item, inventorySlots[i], count);
        }
    }

    static readonly string WrongTypeMark = new('?', 1);

    ItemSO? FindInDatabase(string assetName)
    {
        if (itemDatabase == null) return null;
        foreach (var item in itemDatabase.items)
            if (item != null && item.Name == assetName) return item;
        return null;
    }

    /// <summary>
    /// Reads a stored slot value "{asset name},{count}" (further pieces ignored), the count as it
    /// stands. False, with the reason, for a value that cannot be a stack; a count too large for 32
    /// bits reads as the largest, true with the reason.
    /// </summary>
    public static bool ReadSlotValue(string? value, out string assetName, out int count, out string problem)
    {
        assetName = "";
        count = 0;
        problem = "";
        if (string.IsNullOrEmpty(value)) { problem = "the value is empty"; return false; }
        int comma = value.IndexOf(PrefKeys.SlotValueSeparator);
        if (comma < 0) { problem = "there is no comma between the item and the count"; return false; }
        assetName = value[..comma].Trim();
        if (assetName.Length == 0) { problem = "the item name is empty"; return false; }
        var rest = value.AsSpan(comma + 1);
        int next = rest.IndexOf(PrefKeys.SlotValueSeparator);
        var countText = (next < 0 ? rest : rest[..next]).Trim();
        if (!long.TryParse(countText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long wide))
        {
            // A run of digits too long even for 64 bits is still a (huge) count.
            if (!IsDigits(countText)) { problem = "the count is not a whole number"; return false; }
            wide = long.MaxValue;
        }
        if (wide <= 0) { problem = "the count is not above 0"; return false; }
        if (wide > int.MaxValue)
        {
            problem = $"the count is too large for a stack; it reads as {int.MaxValue}";
            wide = int.MaxValue;
        }
        count = (int)wide;
        return true;
    }

    static bool IsDigits(ReadOnlySpan<char> s)
    {
        if (s.Length > 0 && s[0] == '+') s = s[1..];
        if (s.Length == 0) return false;
        foreach (var c in s)
            if (c < '0' || c > '9') return false;
        return true;
    }

    // ---- the trader --------------------------------------------------------------------------

    public void ShowTrader()
    {
        if (traderSlot == null) return;
        if (traderSlot.IsActiveAndEnabled)
        {
            traderSlot.Owner.SetActive(false);
            player.Inventory.Item1.Enable();
        }
        else
        {
            traderSlot.Owner.SetActive(true);
            player.Inventory.Item1.Disable();
        }
    }
}
