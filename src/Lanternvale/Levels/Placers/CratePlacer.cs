using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Players;

namespace Lanternvale.Levels;

/// <summary>The two crates. The value is the crate's pull mode.</summary>
public enum CrateMode
{
    /// <summary>Iron-banded: it may fall, but slides sideways only while it is held.</summary>
    Heavy = 0,
    /// <summary>Wooden: heavy to shove while free, light while it is held.</summary>
    Light = 1,
}

/// <summary>Crates ("crate-heavy", "crate-light"): body, box, a fixed joint (off) and the pull that moves them.</summary>
public sealed class CratePlacer : ILevelPlacer
{
    public const float HeavyMass = 8f;
    public const float LightMass = 2f;
    /// <summary>The pull's masses: a crate is easy to move once held and too heavy to shove otherwise.</summary>
    public const float HeldMass = 2f, RestingMass = 60f;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        LegendKind.Plain("crate-heavy", TileKind.CrateHeavy),
        LegendKind.Plain("crate-light", TileKind.CrateLight),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var map = level.Map;
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var kind = map.KindAt(x, y);
                if (kind is not (TileKind.CrateHeavy or TileKind.CrateLight)) continue;
                var mode = kind == TileKind.CrateHeavy ? CrateMode.Heavy : CrateMode.Light;
                var crate = b.Create(mode == CrateMode.Heavy ? "Crate (heavy)" : "Crate (light)");
                crate.Tag = GameLayers.PushableTag;
                crate.Layer = GameLayers.Pushable;
                crate.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                var sr = crate.AddComponent<SpriteRenderer>();
                sr.Sprite = level.Content.Sprite(TerrainPlacer.TileSheet, mode == CrateMode.Heavy ? "crate_heavy" : "crate_light");
                sr.SortingOrder = GameLayers.Sorting.Crates;
                var body = crate.AddComponent<PhysicsBody>();
                body.Mass = mode == CrateMode.Heavy ? HeavyMass : LightMass;
                body.FreezeRotation = true;
                var box = crate.AddComponent<BoxCollider>();
                box.Size = new Vector2(0.98f, 0.98f);
                var joint = crate.AddComponent<FixedJoint>();
                joint.Enabled = false;
                var pull = crate.AddComponent<ObjectPull>();
                pull.mode = (int)mode;
                pull.defaultMass = HeldMass;
                pull.imovableMass = RestingMass;
                // Crates fall as briskly as the player does, and their weight on the ground stops them where
                // a shove ends instead of letting them glide out of the player's reach.
                body.GravityScale = PlayerCharacter.GravityScale;
                level.Crates.Add(crate);
            }
    }
}
