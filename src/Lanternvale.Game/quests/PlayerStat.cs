using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Quests;

/// <summary>
/// The player's level, the experience towards the next one (every 100 raise the level) and the name;
/// <see cref="Save"/> is the save point for the hotbar, the name and the level.
/// </summary>
public sealed class PlayerStat : Component
{
    public UiLabel? playerNameTag;
    public UiLabel? playerLevel;
    public string nameTag = "";
    public int Level = PrefKeys.DefaultLevel;
    public int Strength = 15;
    public int Experience = 100;
    public int currentExperience;
    public int currentHealth;
    public int currentStamina;
    public StatSliderDisplay? expSlider;
    public StatSliderDisplay? healthSlider;
    public StatSliderDisplay? staminaSlider;
    public Found<InventoryManager> inventoryManager;

    protected override void OnCreate()
    {
        Level = Runtime.Prefs.GetInt(PrefKeys.Level, PrefKeys.DefaultLevel);
        ShowLevel();
    }

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(nameTag)) nameTag = Runtime.Prefs.GetString(PrefKeys.Name, PrefKeys.DefaultName);
        if (playerNameTag != null) playerNameTag.Text = ShownName.Or(nameTag, PrefKeys.DefaultPlayerName0);
    }

    protected override void OnFrame()
    {
        if (expSlider != null)
        {
            expSlider.setMaxValue(Experience);
            expSlider.setCurrentValue(currentExperience);
        }
        if (currentExperience >= Experience)
        {
            if (Level < int.MaxValue) Level++;
            currentExperience -= Experience;
            ShowLevel();
        }
    }

    /// <summary>Stores the hotbar (with its flush), the name and the level, then flushes.</summary>
    public void Save()
    {
        inventoryManager.Get(Runtime)?.CheckInventorySlots();
        Runtime.Prefs.SetString(PrefKeys.Name, nameTag);
        Runtime.Prefs.SetInt(PrefKeys.Level, Level);
        Runtime.Prefs.Flush();
    }

    void ShowLevel()
    {
        if (playerLevel == null) return;
        playerLevel.Text = ": " + Level.ToString(CultureInfo.InvariantCulture);
    }
}
