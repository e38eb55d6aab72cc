using System.Numerics;

namespace Lanternvale.Levels;

/// <summary>A line of text in the world ("caption words…", "{Map/Action}" marks for controls), centred on its cell, behind the player.</summary>
public sealed class CaptionPlacer : ILevelPlacer
{
    public const int Order = 20;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind("caption", TileKind.Marker, args => args.Count > 0 ? null : "needs the words to show."),
    };

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf("caption"))
        {
            var words = string.Join(' ', e.Args);
            var text = WorldTexts.Create(level, "Caption", words, new Vector3(x + 0.5f, y + 0.5f, 0f), WorldTexts.PromptSize, GameLayers.Sorting.Default, Order);
            // "{Map/Action}" marks name the control the player really has for it
            if (words.Contains('{')) text.Owner.AddComponent<Lanternvale.Game.Input.BindingPrompt>().format = words;
        }
    }
}
