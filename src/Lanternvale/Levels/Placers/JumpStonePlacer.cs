using System.Globalization;
using System.Numerics;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// Jump stones of the practice course ("jump-stone N", N from 0 to 10): a rune stone with its
/// number above and a prompt, storing N jumps for the alternative controller on interact.
/// </summary>
public sealed class JumpStonePlacer : ILevelPlacer
{
    public const string Sprite = "jump_stone";
    public const string Prompt = "{UI/Interact}: store";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind("jump-stone", TileKind.Marker, args =>
            args.Count == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 10
                ? null
                : "takes the number of jumps it stores, 0 to 10."),
    };

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf("jump-stone"))
        {
            int n = int.Parse(e.Args[0], CultureInfo.InvariantCulture);
            var obj = level.Stand("Jump Stone " + e.Args[0], x, y, GameLayers.Interaction, level.Root.Transform);
            level.Picture(obj, PropPlacer.Sheet, Sprite, GameLayers.Sorting.BehindTiles, GameLayers.Sorting.Default);
            LevelContext.Area(obj, new Vector2(1f, 2f));

            var stone = obj.AddComponent<JumpStone>();
            stone.jumps = n;
            stone.label = WorldTexts.Create(level, "Count", n == 1 ? "1 jump" : n + " jumps", new Vector3(x + 0.5f, y + 1.8f, 0f), 0.5f,
                GameLayers.Sorting.Default, CaptionPlacer.Order, obj.Transform);
            // the prompt draws in front of the player standing at the stone
            stone.prompt = WorldTexts.Create(level, "Prompt", Prompt, new Vector3(x + 0.5f, y + 2.5f, 0f), WorldTexts.LabelSize,
                GameLayers.Sorting.Foreground, 0, obj.Transform).Owner;
            stone.prompt.AddComponent<Lanternvale.Game.Input.BindingPrompt>().format = Prompt;
            level.Props.Add(obj);
        }
    }
}
