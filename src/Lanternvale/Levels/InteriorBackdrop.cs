using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>"backdrop house": wood-panelled walls behind the whole level, with a beam every few rows.</summary>
public static class InteriorBackdrop
{
    public static void Place(SceneBuilder b, ContentLibrary content, LevelMap map)
    {
        if (map.Backdrop != "house") return;
        var root = b.Create("Backdrop");
        var wall = b.Create("Wall", root.Transform);
        var sr = wall.AddComponent<SpriteRenderer>();
        sr.Sprite = content.Sprite(DoorPlacer.Sheet, "wall_panel");
        sr.Tiling = new Vector2(map.Width, map.Height);
        sr.SortingLayerName = "Background";
        // the sprite's pivot is at its foot: move the tiled block down by half its height
        wall.Transform.Position = new Vector3(map.Width * 0.5f, 0f, 0f);
        for (int y = 5; y < map.Height; y += 6)
        {
            var beam = b.Create("Beam", root.Transform);
            beam.Transform.Position = new Vector3(map.Width * 0.5f, y, 0f);
            var br = beam.AddComponent<SpriteRenderer>();
            br.Sprite = content.Sprite(DoorPlacer.Sheet, "beam");
            br.Tiling = new Vector2(map.Width, 1);
            br.SortingLayerName = "Far";
        }
    }
}
