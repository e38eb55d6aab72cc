using System.Numerics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Art;

/// <summary>
/// The hero's and the dust's sheets. A clip's frames are named clip_0, clip_1, … in the sheet; frame
/// rates and looping are the animation files' own (content/data/animation).
/// </summary>
public static class HeroArt
{
    public const string Sheet = "player";
    public const string DustSheet = "dust";

    /// <summary>
    /// Where the hang frames hold on: the wall's top corner sits this far from the feet (facing right).
    /// The level's ledge marker answers the ledge probe first at about this height when climbing up.
    /// </summary>
    public static readonly Vector2 LedgeHandHold = new(7f / 16f, 2.25f);

    /// <summary>Where the last climb frame stands, from the feet at the start of the hang: the place to move the player to when the climb ends.</summary>
    public static readonly Vector2 LedgeClimbEnd = new(1f, 2.25f);

    /// <summary>The frames of a clip in order; empty when the sheet has none of that name.</summary>
    public static IReadOnlyList<Sprite> Frames(ContentLibrary content, string clip, string sheet = Sheet)
    {
        var all = content.Sheet(sheet).Sprites;
        var frames = new List<Sprite>();
        for (int i = 0; ; i++)
        {
            string name = clip + "_" + i;
            Sprite? found = null;
            foreach (var s in all)
                if (s.Name == name) { found = s; break; }
            if (found == null) return frames;
            frames.Add(found);
        }
    }
}
