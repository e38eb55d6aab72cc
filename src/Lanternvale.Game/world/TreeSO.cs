using System.Text.Json.Serialization;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.World;

/// <summary>
/// One kind of fruit tree: its fruit item, the fruit object's template, the most fruit it counts and
/// the count now. The count lives for the whole run and is stored under the fruit's item name.
/// </summary>
public sealed class TreeSO : DataAsset
{
    public string TreeName = "";
    [JsonRequired] public ItemSO? fruit;
    [JsonRequired] public Template? fruitPrefab;
    [JsonRequired] public int maxFruit;
    public int currentFruit;
    /// <summary>The fruit hanging in the loaded scene, oldest first.</summary>
    [JsonIgnore] public List<SceneObject> spawnedFruits = new();

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (fruit == null) yield return (nameof(fruit), "names no item.");
        if (fruitPrefab == null) yield return (nameof(fruitPrefab), "names no template.");
        if (maxFruit < 0) yield return (nameof(maxFruit), "cannot be below 0.");
        if (currentFruit < 0 || currentFruit > maxFruit) yield return (nameof(currentFruit), $"must lie between 0 and maxFruit ({maxFruit}).");
    }

    /// <summary>
    /// Loads the stored count the first time this run uses the kind, and marks it loaded; the mark is
    /// cleared at quit.
    /// </summary>
    public void EnsureLoaded(Runtime runtime)
    {
        var marker = PrefKeys.TreeLoaded(Name);
        if (runtime.Prefs.HasKey(marker)) return;
        Load(runtime);
        runtime.Prefs.SetInt(marker, PrefKeys.FlagTrue);
    }

    string CountKey => PrefKeys.TreeFruit(fruit?.itemName ?? "");

    public void Save(Runtime runtime) => runtime.Prefs.SetInt(CountKey, currentFruit);

    /// <summary>
    /// The stored count, at most <see cref="maxFruit"/>. A stored value that is no count (text, a float,
    /// below 0) keeps the asset's own count and says so once.
    /// </summary>
    public void Load(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        var key = CountKey;
        if (!prefs.HasKey(key))
        {
            currentFruit = Math.Min(maxFruit, PrefKeys.DefaultTreeFruit);
            return;
        }
        // Read with a default no count can take, to tell a wrong type from a stored value.
        int stored = prefs.GetInt(key, int.MinValue);
        if (stored == int.MinValue) return;   // the store has warned about the type
        if (stored < 0)
        {
            runtime.Log.Warning($"Stored {key} = {stored} is no fruit count; {Name} keeps {currentFruit}.");
            return;
        }
        currentFruit = Math.Min(maxFruit, stored);
    }

    /// <summary>
    /// Hangs a fruit at <paramref name="spawnPoint"/> (still, not to be picked up); with no spawn point
    /// the count rises by one instead, up to <see cref="maxFruit"/>. Stores the count either way.
    /// </summary>
    public void InstantiateFruit(Transform? spawnPoint, Runtime runtime)
    {
        if (currentFruit <= maxFruit && spawnPoint != null && !spawnPoint.Owner.IsDestroyed && fruitPrefab != null)
        {
            var obj = runtime.Instantiate(fruitPrefab, spawnPoint.Position, spawnPoint.Rotation);
            obj.Transform.SetParent(spawnPoint, keepWorldPosition: true);
            spawnedFruits.Add(obj);
            var item = obj.GetComponent<Item>();
            if (item != null)
            {
                item.item = fruit;
                var sprite = item.sprite ?? obj.GetComponent<SpriteRenderer>();
                if (sprite != null && fruit != null) sprite.Sprite = fruit.sprite;
            }
            var body = obj.GetComponent<PhysicsBody>();
            if (body != null) body.Simulated = false;
            var collider = obj.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
            Save(runtime);
            return;
        }
        currentFruit = Math.Min(maxFruit, currentFruit + 1);
        Save(runtime);
    }

    /// <summary>Lets the most recently hung fruit fall as a pickup; the count drops by one but is not stored yet.</summary>
    public void DestroyFruit()
    {
        if (spawnedFruits.Count == 0 || currentFruit <= 0) return;
        var obj = spawnedFruits[^1];
        spawnedFruits.RemoveAt(spawnedFruits.Count - 1);
        currentFruit = Math.Max(0, currentFruit - 1);
        if (!obj.Exists()) return;
        // it falls free of the tree, and stays behind if the player leaves the scene without it
        obj.Transform.SetParent(null, keepWorldPosition: true);
        var body = obj.GetComponent<PhysicsBody>();
        if (body != null) body.Simulated = true;
        var collider = obj.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
    }
}
