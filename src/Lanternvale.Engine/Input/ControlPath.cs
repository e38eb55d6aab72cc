/*
 * Turns a binding path string into a device test plus a chain of segments, and finds the controls
 * that fit them. Parse is the way in, as the constructor is private; bad text yields an invalid
 * instance rather than an exception. Match filters devices first, then MatchLevel walks the
 * control tree one level per segment, comparing by usage or through Glob. Instances don't change
 * after parsing, and matches are appended to a list the caller owns.
 */
namespace Lanternvale.Engine.Input;

/// <summary>
/// A parsed binding path: "&lt;Keyboard&gt;/space", "&lt;Gamepad&gt;/leftStick/up", "*/{Submit}",
/// "&lt;Touchscreen&gt;/touch*/position", "/Gamepad2/buttonSouth". A path this system cannot
/// interpret matches nothing, so its binding stays inert.
/// </summary>
internal sealed class ControlPath
{
    /// <summary>
    /// None marks a path that failed to parse; IsValid and MatchesDevice both rest on it.
    /// </summary>
    private enum DeviceMatch { None, Layout, Name, Any }
    private enum SegmentKind { Name, Usage }

    private readonly DeviceMatch _device;
    private readonly string _deviceText;
    private readonly (SegmentKind Kind, string Text)[] _segments;

    private ControlPath(string text, DeviceMatch device, string deviceText, (SegmentKind, string)[] segments)
    {
        Text = text;
        _device = device;
        _deviceText = deviceText;
        _segments = segments;
    }

    public string Text { get; }

    /// <summary>Whether the path could be understood at all.</summary>
    public bool IsValid => _device != DeviceMatch.None;

    /// <summary>The device layout named in angle brackets, or null.</summary>
    public string? DeviceLayout => _device == DeviceMatch.Layout ? _deviceText : null;

    public static ControlPath Parse(string? text)
    {
        text ??= "";
        // Keeps the text as given, untrimmed, so Text and ToString still show what was rejected.
        var invalid = new ControlPath(text, DeviceMatch.None, "", Array.Empty<(SegmentKind, string)>());
        string s = text.Trim();
        if (s.Length == 0) return invalid;

        DeviceMatch device;
        string deviceText;
        int pos;
        if (s[0] == '<')
        {
            int close = s.IndexOf('>');
            // Rejects a missing '>' (-1) and an empty layout "<>" (1).
            if (close < 2) return invalid;
            device = DeviceMatch.Layout;
            deviceText = s[1..close];
            pos = close + 1;
            // Device usages ("<XRController>{LeftHand}") are not modelled: match nothing rather than too much.
            if (pos < s.Length && s[pos] == '{') return invalid;
        }
        else if (s[0] == '*')
        {
            device = DeviceMatch.Any;
            deviceText = "*";
            pos = 1;
        }
        else if (s[0] == '/')
        {
            int next = s.IndexOf('/', 1);
            if (next < 0) next = s.Length;
            deviceText = s[1..next];
            if (deviceText.Length == 0) return invalid;
            device = DeviceMatch.Name;
            pos = next;
        }
        else return invalid;

        var segments = new List<(SegmentKind, string)>();
        while (pos < s.Length)
        {
            // Catches text stuck to the device part, such as "*abc" or "<Keyboard>space".
            if (s[pos] != '/') return invalid;
            int next = s.IndexOf('/', pos + 1);
            if (next < 0) next = s.Length;
            string seg = s[(pos + 1)..next];
            // A trailing or doubled slash makes the whole path invalid.
            if (seg.Length == 0) return invalid;
            if (seg[0] == '{')
            {
                // Needs a closing brace and at least one character inside, so "{}" fails.
                if (seg[^1] != '}' || seg.Length < 3) return invalid;
                segments.Add((SegmentKind.Usage, seg[1..^1]));
            }
            else if (seg[0] == '#' || seg.IndexOfAny(new[] { '{', '}', '<', '>', '(', ')' }) >= 0)
            {
                return invalid; // display-name lookups and the like are not supported
            }
            else segments.Add((SegmentKind.Name, seg));
            pos = next;
        }
        return new ControlPath(text, device, deviceText, segments.ToArray());
    }

    public bool MatchesDevice(InputDevice device) => _device switch
    {
        DeviceMatch.Layout => device.IsLayout(_deviceText),
        DeviceMatch.Name => string.Equals(device.Name, _deviceText, StringComparison.OrdinalIgnoreCase),
        DeviceMatch.Any => true,
        _ => false,
    };

    /// <summary>Adds the matching controls of the given devices (all when <paramref name="only"/> is null).</summary>
    public void Match(IReadOnlyList<InputDevice> devices, IReadOnlyList<InputDevice>? only, List<InputControl> results)
    {
        // A device-only path such as "<Gamepad>" is valid but selects no controls; this check also
        // keeps index 0 in MatchLevel within range.
        if (!IsValid || _segments.Length == 0) return;
        foreach (var d in devices)
        {
            if (!d.IsConnected || !MatchesDevice(d)) continue;
            // An empty list excludes every device, whereas null sets no restriction.
            if (only is not null && !Contains(only, d)) continue;
            MatchLevel(d.Controls, 0, results);
        }
    }

    /// <summary>
    /// Each segment consumes exactly one tree level, so '*' never spans a '/'.
    /// </summary>
    private void MatchLevel(IReadOnlyList<InputControl> level, int index, List<InputControl> results)
    {
        var (kind, text) = _segments[index];
        foreach (var c in level)
        {
            bool ok = kind == SegmentKind.Usage ? c.HasUsage(text) : Glob(text, c.Name);
            if (!ok) continue;
            if (index == _segments.Length - 1)
            {
                // The list may already hold matches from an earlier device or call, so a control
                // is added once only.
                if (!results.Contains(c)) results.Add(c);
            }
            else MatchLevel(c.Children, index + 1, results);
        }
    }

    private static bool Contains(IReadOnlyList<InputDevice> list, InputDevice d)
    {
        foreach (var x in list) if (x == d) return true;
        return false;
    }

    /// <summary>Case-insensitive match where '*' stands for any run of characters.</summary>
    internal static bool Glob(string pattern, string name)
    {
        // On a mismatch the last '*' takes one more character and matching resumes after it. With
        // "*ab" against "aab", 'b' fails at the second 'a', mark moves to 1, and "ab" then fits.
        int p = 0, n = 0, star = -1, mark = 0;
        while (n < name.Length)
        {
            // '*' is excluded here so that it acts as a wildcard even when the name itself
            // contains one.
            if (p < pattern.Length && pattern[p] != '*' && char.ToLowerInvariant(pattern[p]) == char.ToLowerInvariant(name[n])) { p++; n++; }
            else if (p < pattern.Length && pattern[p] == '*') { star = p++; mark = n; }
            else if (star >= 0) { p = star + 1; n = ++mark; }
            else return false;
        }
        while (p < pattern.Length && pattern[p] == '*') p++;
        // Leftover pattern characters mean the name ended too early: "touch*" fits "touch", but
        // "touch*x" doesn't.
        return p == pattern.Length;
    }

    public override string ToString() => Text;
}
