namespace Lanternvale.Game.Story;

/// <summary>Leafing through pages that wrap around: after the last comes the first, before the first the last.</summary>
public static class PageTurn
{
    /// <summary>Turns <paramref name="index"/> one page on or back; false, and no turn, when there are no pages.</summary>
    public static bool Step(ref int index, int count, bool forward)
    {
        if (count == 0) return false;
        index = forward ? (index + 1) % count : (index + count - 1) % count;
        return true;
    }
}
