using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.UI;

/// <summary>
/// Pictures that stand in a text among its letters, such as the button a prompt names: each picture is
/// given a character of its own from the private-use block, and the text holds that character where the
/// picture goes. Labels and world texts keep plain strings; the renderer draws the picture in its place,
/// as tall as the line allows in whole pixels of the art.
/// </summary>
public sealed class InlinePictures
{
    /// <summary>The first character given to a picture, and one past the last.</summary>
    public const char First = '\uE000', End = '\uF8FF';

    readonly List<Sprite> _sprites = new();
    readonly List<string> _words = new();
    readonly Dictionary<Sprite, char> _chars = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether a character stands for a picture (of some table).</summary>
    public static bool IsPicture(char c) => c >= First && c < End;

    /// <summary>
    /// The character that stands for <paramref name="sprite"/> in a text, the same one each time;
    /// <paramref name="words"/> say what it shows, where words are wanted instead (<see cref="Words"/>).
    /// </summary>
    public char Of(Sprite sprite, string words)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_chars.TryGetValue(sprite, out var c)) return c;
        if (First + _sprites.Count >= End) throw new InvalidOperationException("No more characters for inline pictures.");
        c = (char)(First + _sprites.Count);
        _sprites.Add(sprite);
        _words.Add(words);
        _chars[sprite] = c;
        return c;
    }

    /// <summary>A text with each picture put in words: what it says to someone who cannot see the pictures.</summary>
    public string Words(string text)
    {
        bool any = false;
        foreach (char ch in text)
            if (Get(ch) != null) { any = true; break; }
        if (!any) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (char ch in text)
        {
            int i = ch - First;
            if (i >= 0 && i < _sprites.Count) sb.Append(_words[i]);
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>The picture a character stands for, or null.</summary>
    public Sprite? Get(char c)
    {
        int i = c - First;
        return i >= 0 && i < _sprites.Count ? _sprites[i] : null;
    }

    /// <summary>How many pictures have characters.</summary>
    public int Count => _sprites.Count;
}
