using Lanternvale.Engine.Prefs;
using Lanternvale.Game.Save;

namespace Lanternvale.Tests.Trade;

/// <summary>
/// A save in which the prologue and every townsperson's greeting have been told already, so walking
/// through the village to the shop, the trader and the board is not stopped by a conversation.
/// </summary>
static class StoryTold
{
    static readonly string[] Greetings = { "metMarta", "metOsric", "metWren", "metTobin" };

    public static void Mark(PreferenceStore prefs)
    {
        for (int part = 1; part <= PrefKeys.ProloguePartCount; part++) prefs.SetFlag(PrefKeys.Prologue(part), true);
        foreach (var key in Greetings) prefs.SetFlag(key, true);
    }
}
