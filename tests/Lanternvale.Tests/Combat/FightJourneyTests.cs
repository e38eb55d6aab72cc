using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Combat;

/// <summary>
/// A fight on the real Forest, by keys: fists against the slime by the trail's start, the katana
/// against both wolves before the shaft, a drop picked up, a level gained, and the groups full again
/// after leaving for the Village and coming back.
/// </summary>
public class FightJourneyTests
{
    const string Use = "<Keyboard>/u";

    [Fact]
    public void Fists_and_the_katana_clear_both_kinds_a_drop_is_picked_up_the_level_rises_and_the_groups_come_back()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        var r = host.Runtime;
        var movement = r.FindFirst<PlayerMovement>()!;
        var inventory = r.FindFirst<InventoryManager>()!;
        var stat = r.FindFirst<PlayerStat>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        Assert.Equal(1, stat.Level);

        // Fists: an empty slot in hand, walk up to the moss slime and strike until it melts.
        host.Tap("<Keyboard>/5");
        var slime = r.FindAll<Enemy>(includeInactive: true).First(e => e.enemySO!.Name == "MossSlime");
        host.Press("<Keyboard>/d");
        Assert.True(host.StepUntil(() => movement.Transform.Position.X >= slime.Transform.Position.X - 1.1f, 4f), "never reached the slime");
        host.Release("<Keyboard>/d");
        host.Step(10);
        Assert.Null(inventory.GetSelectedItem(false));
        Assert.True(StrikeUntilDead(host, slime), "the slime outlived the fists");

        // The drop: walk over it.
        var drop = r.FindAll<Item>().Single(i => i.Owner.Name == CombatTemplates.DroppedItem);
        var dropped = drop.item!;
        host.Press("<Keyboard>/d");
        Assert.True(host.StepUntil(() => !drop.Owner.Exists(), 2f), "the drop was never picked up");
        host.Release("<Keyboard>/d");
        Assert.True(Holds(inventory, dropped), "the drop is not in the hotbar");

        // The katana, in hand, against the two wolves by the shaft (the trail between is the Forest journey's).
        var katana = r.Instances.Get<DataAssetCatalog>()!.Get<ItemSO>("Katana");
        Assert.True(inventory.AddItem(katana));
        SelectSlotHolding(host, inventory, katana);
        foreach (var name in new[] { "GreyWolf", "DuskWolf" })
        {
            var wolf = r.FindAll<Enemy>(includeInactive: true).First(e => e.enemySO!.Name == name);
            Assert.True(StrikeUntilDead(host, wolf, approach: true), name + " outlived the katana");
        }
        host.Step();
        Assert.True(stat.Level >= 2, $"level {stat.Level} with {stat.currentExperience} experience");

        // Leave for the Village and come back: both groups are full again.
        r.Find<LevelManager>()!.LoadScene("Village");
        Assert.True(host.StepUntil(() => r.Scenes.ActiveScene.Name == "Village", 5f));
        host.StepSeconds(1f);
        r.Find<LevelManager>()!.LoadScene(SceneNames.Forest);
        Assert.True(host.StepUntil(() => r.Scenes.ActiveScene.Name == SceneNames.Forest, 5f));
        host.Step(2);
        Assert.Equal(4, r.FindAll<Enemy>(includeInactive: true).Count);
    }

    static bool Holds(InventoryManager inventory, ItemSO item)
    {
        foreach (var slot in inventory.inventorySlots)
            if (slot.GetComponentInChildren<InventoryItem>()?.item == item) return true;
        return false;
    }

    static void SelectSlotHolding(TestHost host, InventoryManager inventory, ItemSO item)
    {
        for (int i = 0; i < inventory.inventorySlots.Length; i++)
            if (inventory.inventorySlots[i].GetComponentInChildren<InventoryItem>()?.item == item)
            {
                host.Tap("<Keyboard>/" + (i + 1));
                host.Step();
                Assert.Same(item, inventory.GetSelectedItem(false));
                return;
            }
        Assert.Fail("the item is in no slot");
    }

    /// <summary>Strikes (walking up to the creature first when asked) until its death animation ends.</summary>
    static bool StrikeUntilDead(TestHost host, Enemy enemy, bool approach = false)
    {
        var r = host.Runtime;
        var movement = r.FindFirst<PlayerMovement>()!;
        var health = r.FindFirst<PlayerHealth>()!;
        for (int i = 0; i < 40 && enemy.Exists() && !enemy.IsDying; i++)
        {
            float x = enemy.Transform.Position.X;
            float me = movement.Transform.Position.X;
            if (approach || MathF.Abs(x - me) > 1.6f)
            {
                // stand a step before it, facing it, as a player walking up would
                if (movement.isFacingRight != (x > me)) movement.Flip();
                movement.Transform.Position = new Vector3(x + (x > me ? -0.9f : 0.9f), movement.Transform.Position.Y, 0f);
                movement.rb.Velocity = Vector2.Zero;
                // a few frames for the culling to switch a far creature back on
                host.Step(12);
                approach = false;
            }
            // the wolves bite back: keep the player standing for the test of the blade
            health.currentHealth = health.Health;
            health.currentStamina = health.Stamina;
            host.Tap(Use);
            host.StepSeconds(0.35f);
        }
        return host.StepUntil(() => !enemy.Exists(), 2f);
    }
}
