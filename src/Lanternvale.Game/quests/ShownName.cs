using System.Globalization;
using System.Text;

namespace Lanternvale.Game.Quests;

/// <summary>
/// The player's name as every surface draws it (the setup field, the statistics page, the dialogue's
/// "{ player0 }", the menu's greeting): one cleaning for all of them, applied where the name is drawn
/// and never to the stored value.
/// </summary>
/// <remarks>
/// A name from the store can hold anything a hand edit or another build put there: control and format
/// characters (a direction override turns the rest of a line around), unpaired surrogates, unassigned
/// code points, or thousands of characters. What no font can draw is dropped, spaces at either end go,
/// and a name longer than <see cref="Limit"/> characters is clipped with <see cref="Ellipsis"/>, never
/// splitting a character that takes two text units (an emoji, a letter with its accent).
/// </remarks>
public static class ShownName
{
    /// <summary>Most characters a drawn name shows, the clip mark included.</summary>
    public const int Limit = 16;
    public const string Ellipsis = "…";

    /// <summary>The name fit to draw; empty when nothing in it can be drawn.</summary>
    public static string Of(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return "";
        var sb = new StringBuilder(Math.Min(stored.Length, Limit * 2));
        int shown = 0;
        bool clipped = false;
        var e = StringInfo.GetTextElementEnumerator(stored);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            if (!Drawable(element)) continue;
            if (shown == 0 && string.IsNullOrWhiteSpace(element)) continue;
            if (shown == Limit)
            {
                // only a printable character past the limit makes it a clip; trailing spaces do not
                if (!string.IsNullOrWhiteSpace(element)) { clipped = true; break; }
                continue;
            }
            sb.Append(element);
            shown++;
        }
        if (clipped)
        {
            // the last character gives way to the clip mark
            var cut = new StringInfo(sb.ToString().TrimEnd());
            int keep = Math.Min(cut.LengthInTextElements, Limit - 1);
            return cut.SubstringByTextElements(0, keep).TrimEnd() + Ellipsis;
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The name for a surface that must show one: <paramref name="fallback"/> when nothing of it can be drawn.</summary>
    public static string Or(string? stored, string fallback)
    {
        var shown = Of(stored);
        return shown.Length > 0 ? shown : fallback;
    }

    static bool Drawable(string element)
    {
        for (int i = 0; i < element.Length; i++)
        {
            char c = element[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < element.Length && char.IsLowSurrogate(element[i + 1])) { i++; continue; }
                return false;
            }
            if (char.IsControl(c)) return false;
            if (char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
                return false;
        }
        return true;
    }
}
