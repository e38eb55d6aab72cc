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

    // The hang and climb frames are drawn to the player's ledge hold and climb end (PlayerCharacter).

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
