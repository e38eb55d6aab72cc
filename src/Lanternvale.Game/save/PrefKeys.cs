using System.Globalization;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Game.Save;

/// <summary>
/// The one catalogue of preference keys: every key name, prefix, value encoding and
/// catalogue default that the game uses. No key string is spelled anywhere else in the game.
/// </summary>
/// <remarks>
/// Composite keys are a fixed prefix followed directly by a name, with no separator. Where the name is an
/// asset name it is the data asset's own name (the name under which it is authored), except for the tree
/// count key, which takes the fruit item's <c>itemName</c> field. Flags are integers: 1 for true, 0 for
/// false, and only 1 reads as true.
/// </remarks>
public static class PrefKeys
{
    // ---- Plain keys -------------------------------------------------------------------------------------

    /// <summary>Integer: the player's level. Missing: <see cref="DefaultLevel"/>.</summary>
    public const string Level = "Level";
    /// <summary>String: the player's name. Missing: the empty string.</summary>
    public const string Name = "Name";
    /// <summary>String: asset name of the accepted quest. Missing or empty: no quest.</summary>
    public const string SavedQuest = "SavedQuest";
    /// <summary>Integer: base maximum health of the player. Missing: <see cref="DefaultHealth"/>.</summary>
    public const string Health = "Health";
    /// <summary>Integer: base maximum stamina of the player. Missing: <see cref="DefaultStamina"/>.</summary>
    public const string Stamina = "Stamina";
    /// <summary>String: the name put into dialogue text, stored beside "Name" when the player chooses it. Missing: <see cref="DefaultPlayerName0"/>.</summary>
    public const string PlayerName0 = "PlayerName0";
    /// <summary>Integer: jumps of the alternative controller. Missing: 0.</summary>
    public const string Jump = "Jump";
    /// <summary>Float: music volume, linear 0 to 1. Missing: <see cref="DefaultVolume"/>.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>Float: sound-effect volume, linear 0 to 1. Missing: <see cref="DefaultVolume"/>.</summary>
    public const string SFXVolume = "SFXVolume";
    /// <summary>Flag: the player chose gamepad controls.</summary>
    public const string Gamepad = "Gamepad";
    /// <summary>Flag: the player chose touch-screen controls.</summary>
    public const string Touchscreen = "Touchscreen";
    /// <summary>Flag: the player has made the control choice.</summary>
    public const string HasChosen = "HasChosen";
    /// <summary>
    /// String: the player's rebound controls, entries "Map/Action|original path|new path" joined by ";".
    /// Missing or empty: the default bindings.
    /// </summary>
    public const string BindingOverrides = "BindingOverrides";
    /// <summary>Integer: how strongly the pad rumbles, 0 off, 1 low, 2 full. Missing or another value: <see cref="DefaultRumble"/>.</summary>
    public const string Rumble = "Rumble";
    /// <summary>Flag: unplugging the pad in use opens the settings and stops the game. Missing: off.</summary>
    public const string PauseOnPadUnplug = "PauseOnPadUnplug";
    /// <summary>Integer: how fast play runs, in percent: 50 to 100 in steps of 10. Missing or another value: 100.</summary>
    public const string GameSpeed = "GameSpeed";
    /// <summary>Flag: slides and strikes cost no stamina. Missing: off.</summary>
    public const string InfiniteStamina = "InfiniteStamina";
    /// <summary>Flag: blows take no health. Missing: off.</summary>
    public const string NoDamage = "NoDamage";
    /// <summary>Flag: Jump still counts a moment after walking off a ledge and a moment before landing. Missing: off.</summary>
    public const string ForgivingJumps = "ForgivingJumps";
    /// <summary>Integer: the interface's size in percent: 100, 125 or 150. Missing or another value: 100.</summary>
    public const string InterfaceSize = "InterfaceSize";
    /// <summary>Flag: a dark plate behind every label in the world. Missing: off.</summary>
    public const string LabelBackdrop = "LabelBackdrop";
    /// <summary>Flag: the hurt and faint flashes and the hit sparks are gentle. Missing: off.</summary>
    public const string ReduceFlashing = "ReduceFlashing";

    // ---- Prefixes of composite keys ---------------------------------------------------------------------

    /// <summary>"Health" + <c>EnemySO</c> asset name: an enemy definition's remaining health.</summary>
    public const string EnemyHealthPrefix = Health;
    /// <summary>"Shield" + <c>EnemySO</c> asset name: an enemy definition's remaining shield.</summary>
    public const string EnemyShieldPrefix = "Shield";
    /// <summary>"Tree" + fruit item's <c>itemName</c>: fruit count of a tree definition.</summary>
    public const string TreeFruitPrefix = "Tree";
    /// <summary>"isLoaded" + <c>TreeSO</c> asset name: run flag, this run loaded the tree's count.</summary>
    public const string TreeLoadedPrefix = "isLoaded";
    /// <summary>"totalSpawned" + <c>SpawnerSO</c> asset name: run flag, this run refilled the spawner.</summary>
    public const string SpawnerRefilledPrefix = "totalSpawned";
    /// <summary>"prologueHasShow" + part number 1 to 5: flag, the prologue part has been shown.</summary>
    public const string ProloguePrefix = "prologueHasShow";
    /// <summary>"PracticeBest" + a course's scene name: float, its best time in seconds of game time.</summary>
    public const string PracticeBestPrefix = "PracticeBest";
    /// <summary>"PracticeGhost" + a course's scene name: string, its best run as the ghost shows it (<c>GhostTrack</c>).</summary>
    public const string PracticeGhostPrefix = "PracticeGhost";
    /// <summary>Format of a hotbar slot key: "Slot_{0}" with the slot index in decimal.</summary>
    public const string SlotKeyFormat = "Slot_{0}";
    /// <summary>Format of a hotbar slot value: item asset name, one comma, stack count in decimal.</summary>
    public const string SlotValueFormat = "{0},{1}";
    /// <summary>The separator inside <see cref="SlotValueFormat"/>.</summary>
    public const char SlotValueSeparator = ',';

    /// <summary>The hotbar slots whose keys are Slot_0 to Slot_4.</summary>
    public const int HotbarSlotCount = 5;
    /// <summary>The prologue parts whose flags are prologueHasShow1 to prologueHasShow5.</summary>
    public const int ProloguePartCount = 5;

    // ---- Catalogue defaults -----------------------------------------------------------------------------

    public const int DefaultLevel = 1;
    public const string DefaultName = "";
    public const int DefaultHealth = 50;
    public const int DefaultStamina = 135;
    public const int DefaultJump = 0;
    public const float DefaultVolume = 1f;
    public const int DefaultRumble = 2;
    public const string DefaultPlayerName0 = "Player";
    /// <summary>A tree definition's fruit count when its key is missing.</summary>
    public const int DefaultTreeFruit = 0;

    // ---- Flag encoding ----------------------------------------------------------------------------------

    public const int FlagTrue = 1;
    public const int FlagFalse = 0;

    /// <summary>The stored integer for a flag: 1 for true, 0 for false.</summary>
    public static int FlagValue(bool value) => value ? FlagTrue : FlagFalse;

    /// <summary>A stored flag reads as true only when it equals 1; 0, 2, -1 and every other value read false.</summary>
    public static bool IsSet(int storedValue) => storedValue == FlagTrue;

    // ---- Composite key builders -------------------------------------------------------------------------
    // Slot and prologue keys are cached: owners build them in frame ticks. The asset-name keys are built at
    // start-up; a component that needs one every frame keeps the string it got.

    static readonly string[] SlotKeys = BuildSlotKeys();
    static readonly string[] PrologueKeys = BuildPrologueKeys();

    /// <summary>The key of the hotbar slot with this index in the inventory's slot list: "Slot_" + index.</summary>
    public static string Slot(int index) =>
        (uint)index < (uint)SlotKeys.Length
            ? SlotKeys[index]
            : string.Format(CultureInfo.InvariantCulture, SlotKeyFormat, index);

    /// <summary>"Health" + the <c>EnemySO</c> asset name, e.g. HealthWolf.</summary>
    public static string EnemyHealth(string enemyAssetName) => EnemyHealthPrefix + enemyAssetName;

    /// <summary>"Shield" + the <c>EnemySO</c> asset name, e.g. ShieldWolf.</summary>
    public static string EnemyShield(string enemyAssetName) => EnemyShieldPrefix + enemyAssetName;

    /// <summary>"Tree" + the fruit item's <c>itemName</c> (not its asset name): the tree kind's fruit count.</summary>
    public static string TreeFruit(string fruitItemName) => TreeFruitPrefix + fruitItemName;

    /// <summary>"isLoaded" + the <c>TreeSO</c> asset name: run flag.</summary>
    public static string TreeLoaded(string treeAssetName) => TreeLoadedPrefix + treeAssetName;

    /// <summary>"totalSpawned" + the <c>SpawnerSO</c> asset name: run flag.</summary>
    public static string SpawnerRefilled(string spawnerAssetName) => SpawnerRefilledPrefix + spawnerAssetName;

    /// <summary>"PracticeBest" + the course's scene name.</summary>
    public static string PracticeBest(string course) => PracticeBestPrefix + course;

    /// <summary>"PracticeGhost" + the course's scene name.</summary>
    public static string PracticeGhost(string course) => PracticeGhostPrefix + course;

    /// <summary>"prologueHasShow" + <paramref name="part"/> (1 to 5); the conversation with index k is part k + 1.</summary>
    public static string Prologue(int part) =>
        part >= 1 && part <= PrologueKeys.Length
            ? PrologueKeys[part - 1]
            : ProloguePrefix + part.ToString(CultureInfo.InvariantCulture);

    // ---- Hotbar slot values -----------------------------------------------------------------------------

    /// <summary>The slot value "{assetName},{count}", e.g. Herb,3 (the item definition's asset name).</summary>
    public static string FormatSlot(string itemAssetName, int count) =>
        string.Format(CultureInfo.InvariantCulture, SlotValueFormat, itemAssetName, count);

    /// <summary>
    /// Reads a slot value: split at every comma, the first piece is the asset name, the second a decimal
    /// integer count (optional sign and surrounding white space, as the integer parse of the original allows),
    /// further pieces are ignored. False for a value with no comma or a count that is not a 32-bit decimal
    /// integer: the restore then leaves the slot empty and the key untouched.
    /// </summary>
    public static bool TryParseSlot(string? value, out string assetName, out int count)
    {
        assetName = "";
        count = 0;
        if (value is null) return false;
        int first = value.IndexOf(SlotValueSeparator);
        if (first < 0) return false;
        var rest = value.AsSpan(first + 1);
        int second = rest.IndexOf(SlotValueSeparator);
        var countText = second < 0 ? rest : rest[..second];
        if (!int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out count))
        {
            count = 0;
            return false;
        }
        assetName = value[..first];
        return true;
    }

    static string[] BuildSlotKeys()
    {
        var keys = new string[HotbarSlotCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = string.Format(CultureInfo.InvariantCulture, SlotKeyFormat, i);
        return keys;
    }

    static string[] BuildPrologueKeys()
    {
        var keys = new string[ProloguePartCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = ProloguePrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}

/// <summary>Typed helpers for the catalogue's encodings over a <see cref="PreferenceStore"/>.</summary>
public static class PreferenceStoreSaveExtensions
{
    /// <summary>A flag: true only when the key holds the integer 1.</summary>
    public static bool GetFlag(this PreferenceStore store, string key) => PrefKeys.IsSet(store.GetInt(key));

    /// <summary>Stores a flag as 1 or 0.</summary>
    public static void SetFlag(this PreferenceStore store, string key, bool value) =>
        store.SetInt(key, PrefKeys.FlagValue(value));

    /// <summary>The stored contents of hotbar slot <paramref name="index"/>; false when the key is missing or malformed.</summary>
    public static bool TryGetSlot(this PreferenceStore store, int index, out string assetName, out int count)
    {
        var key = PrefKeys.Slot(index);
        if (store.HasKey(key)) return PrefKeys.TryParseSlot(store.GetString(key), out assetName, out count);
        assetName = "";
        count = 0;
        return false;
    }

    /// <summary>Stores hotbar slot <paramref name="index"/> as "{assetName},{count}".</summary>
    public static void SetSlot(this PreferenceStore store, int index, string itemAssetName, int count) =>
        store.SetString(PrefKeys.Slot(index), PrefKeys.FormatSlot(itemAssetName, count));
}
