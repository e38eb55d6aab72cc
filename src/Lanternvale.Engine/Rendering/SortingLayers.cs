namespace Lanternvale.Engine.Rendering;

/// <summary>The named sorting layers, drawn back to front in table order.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    static readonly List<string> Names = new() { "Background", Default, "Foreground", "UI" };

    public static IReadOnlyList<string> All => Names;

    /// <summary>Replaces the table (authored content); "Default" is kept if missing.</summary>
    public static void Define(params string[] backToFront)
    {
        Names.Clear();
        Names.AddRange(backToFront);
        if (!Names.Contains(Default)) Names.Insert(0, Default);
    }

    /// <summary>Draw position of a layer; unknown names draw as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (name != null)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
        }
        return Names.IndexOf(Default);
    }
}

/// <summary>Anything drawn among the world's sprites, sorted by layer then order.</summary>
public interface IWorldDrawable
{
    string SortingLayerName { get; }
    int SortingOrder { get; }
}
