using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;

namespace Lanternvale.Templates;

/// <summary>
/// The templates of the fight: the two creatures, the item a creature drops, the floating damage
/// number and the shot's hit spark. The data files name them (an enemy type's drop and number, a
/// spawn group's creature).
/// </summary>
public static class CombatTemplates
{
    public const string Sheet = "enemies";
    public const string Wolf = "Wolf", Slime = "Slime", DroppedItem = "Dropped Item", DamageNumber = "Damage Number", HitSpark = "Hit Spark";
    public const string WolfController = "Wolf", SlimeController = "Slime", SparkController = "HitSpark";
    public const float EnemyGravityScale = 10f;

    /// <summary>Every template by the name the data files use.</summary>
    public static IReadOnlyDictionary<string, Template> Create(ContentLibrary content, AnimationLibrary animations)
    {
        AnimationController Controller(string name) => animations.FindController(name)
            ?? throw new Engine.Data.ContentException(Path.Combine(Art.HeroAnimations.Folder(content), name + ".json"), "",
                "missing: the creatures of the fight need this file");
        var wolf = Controller(WolfController);
        var slime = Controller(SlimeController);
        var spark = Controller(SparkController);
        return new Dictionary<string, Template>(StringComparer.Ordinal)
        {
            [Wolf] = new(Wolf, r => Creature(r, content, Wolf, wolf, "wolf_idle_0", new Vector2(1.7f, 1.0f), hostile: true)),
            [Slime] = new(Slime, r => Creature(r, content, Slime, slime, "slime_idle_0", new Vector2(1.0f, 0.7f), hostile: false)),
            [DroppedItem] = new(DroppedItem, r => Drop(r)),
            [DamageNumber] = new(DamageNumber, r => Number(r)),
            [HitSpark] = new(HitSpark, r => Spark(r, content, spark)),
        };
    }

    // The object's position is the creature's feet; the sprite's pivot is at the feet too.
    static SceneObject Creature(Runtime r, ContentLibrary content, string name, AnimationController controller, string firstFrame,
        Vector2 size, bool hostile)
    {
        var obj = r.CreateObject(name);
        obj.Tag = GameLayers.EnemyTag;
        obj.Layer = GameLayers.Enemy;
        var body = obj.AddComponent<PhysicsBody>();
        body.GravityScale = EnemyGravityScale;
        body.FreezeRotation = true;
        body.Mass = 3f;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = new Vector2(0f, size.Y / 2f);
        box.Friction = 0.6f;

        var look = r.CreateObject("Sprite", obj.Transform);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = GameLayers.Sorting.Default;
        sprite.SortingOrder = GameLayers.Sorting.Crates + 1;
        sprite.Sprite = content.Sprite(Sheet, firstFrame);
        var machine = obj.AddComponent<AnimationStateMachine>();
        machine.Controller = controller;
        machine.Renderer = sprite;

        var enemy = obj.AddComponent<Enemy>();
        if (hostile)
        {
            var bite = obj.AddComponent<EnemyAttack>();
            bite.enemy = enemy;
            bite.animator = machine;
            bite.playerLayer = LayerMask.Of(GameLayers.Player);
            var point = r.CreateObject("Bite Point", obj.Transform);
            point.Transform.LocalPosition = new Vector3(size.X * 0.6f, size.Y * 0.5f, 0f);
            bite.hitPoint = point.Transform;
            bite.hitSize = new Vector2(1.1f, 1.0f);
            bite.reach = 1.9f;
            bite.damage = 6;
        }
        machine.CheckEventReceivers();
        // Far creatures are switched off with the rest of the level's far objects.
        Levels.Culling.MakeCullable(obj, isMap: false);
        return obj;
    }

    // Like an item lying in a level: a small body the player collects by touching it.
    static SceneObject Drop(Runtime r)
    {
        var obj = r.CreateObject(DroppedItem);
        var (sprite, body) = Levels.PickupPlacer.LyingItem(obj);
        body.GravityScale = 4f;
        // a little hop out of the creature, so the drop is seen
        body.Velocity = new Vector2(0f, 6f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.6f, 0.6f);
        var pickup = obj.AddComponent<Item>();
        pickup.sprite = sprite;
        pickup.rb = body;
        pickup.collider = box;
        return obj;
    }

    static SceneObject Number(Runtime r)
    {
        var obj = r.CreateObject(DamageNumber);
        obj.AddComponent<TextDamage>().DestroyTime = 0.9f;
        var textObj = r.CreateObject("Text", obj.Transform);
        textObj.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        // over the creatures and the player, among the sprites of the world
        var text = Levels.WorldTexts.Add(textObj, GameLayers.Sorting.Foreground, 5);
        text.FontSize = 0.75f;
        text.Color = Color.White;
        return obj;
    }

    static SceneObject Spark(Runtime r, ContentLibrary content, AnimationController controller)
    {
        var obj = r.CreateObject(HitSpark);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = GameLayers.Sorting.Foreground;
        sprite.Sprite = content.Sprite(Sheet, "spark_0");
        var machine = obj.AddComponent<AnimationStateMachine>();
        machine.Controller = controller;
        machine.Renderer = sprite;
        obj.AddComponent<timeVFX>();
        obj.AddComponent<Lanternvale.Game.Combat.GentleSpark>().sprite = sprite;
        machine.CheckEventReceivers();
        return obj;
    }
}
