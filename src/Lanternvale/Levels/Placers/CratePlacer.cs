/*
 * Scans the map cell by cell and builds one physics crate for each heavy or light crate tile. The
 * tile kind picks the mode, and the mode picks name, sprite and mass. Each crate is then passed to
 * the scene's optional set-up hook and added to the level's crate list.
 */
using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>Crates ("crate-heavy", "crate-light"): body, box, a fixed joint (off) and the scene's own set-up.</summary>
public sealed class CratePlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        LegendKind.Plain("crate-heavy", TileKind.CrateHeavy),
        LegendKind.Plain("crate-light", TileKind.CrateLight),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var o = level.Options;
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
                // Crates are placed by their centre, so cell (3, 2) puts one at (3.5, 2.5).
                crate.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                var sr = crate.AddComponent<SpriteRenderer>();
                sr.Sprite = level.Content.Sprite(TerrainPlacer.TileSheet, mode == CrateMode.Heavy ? "crate_heavy" : "crate_light");
                sr.SortingOrder = GameLayers.Sorting.Crates;
                var body = crate.AddComponent<PhysicsBody>();
                body.Mass = mode == CrateMode.Heavy ? o.HeavyCrateMass : o.LightCrateMass;
                body.FreezeRotation = true;
                var box = crate.AddComponent<BoxCollider>();
                // Slightly smaller than a cell, leaving 0.01 free on each side, so crates in
                // neighbouring cells do not start in contact.
                box.Size = new Vector2(0.98f, 0.98f);
                var joint = crate.AddComponent<FixedJoint>();
                // Switched off before the hook runs, so the crate starts unattached.
                joint.Enabled = false;
                // Runs after body, box and joint exist, so the hook can rely on all of them; the
                // crate is not yet in the level's list.
                o.SetUpCrate?.Invoke(crate, mode);
                level.Crates.Add(crate);
            }
    }
}
