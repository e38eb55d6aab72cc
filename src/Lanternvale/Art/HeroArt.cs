using System.Numerics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Art;

/// <summary>
/// The hero's and the dust's frames by clip. A clip's frames are named clip_0, clip_1, … in the sheet;
/// the table gives each clip's frame rate and whether it loops, for the animation controllers and
/// the four override sets (normal, war, crouch, grab).
/// </summary>
public static class HeroArt
{
    public const string Sheet = "player";
    public const string DustSheet = "dust";

    public readonly record struct ClipInfo(string Name, float FramesPerSecond, bool Loops);

    public static readonly ClipInfo[] Clips =
    {
        new("idle", 5, true), new("run", 14, true), new("rise", 1, true), new("fall", 1, true),
        new("airjump", 16, false), new("wallslide", 1, true), new("wallclimb", 8, true),
        new("ledgehang", 1, true), new("ledgeclimb", 12, false), new("slide", 10, true),
        new("push", 6, true), new("pull", 6, true), new("crouch_idle", 3, true), new("crouch_walk", 8, true),
        new("die", 8, false),
        new("war_idle", 5, true), new("war_run", 14, true), new("war_rise", 1, true), new("war_fall", 1, true),
    };

    public static readonly ClipInfo[] DustClips =
    {
        new("land", 16, false), new("run", 14, false), new("jump", 16, false), new("slide", 14, false),
    };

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
