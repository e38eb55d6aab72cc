using System.Globalization;
using Lanternvale.Engine.Data;

namespace Lanternvale.Sound;

/// <summary>
/// The statements of a tune or effects file: a line that starts at the margin opens one, indented
/// lines carry it on, a word starting with <c>#</c> starts a comment. Every word keeps its line, so a fault names it.
/// </summary>
sealed class SoundFile
{
    public readonly record struct Word(string Text, int Line);

    /// <summary>One statement: its keyword, the rest of its first line, its words after the keyword, and its pattern after a colon.</summary>
    public sealed class Statement(SoundFile file, int line, string keyword, string rest, List<Word> words, List<Word>? pattern)
    {
        public SoundFile File { get; } = file;
        public int Line { get; } = line;
        public string Keyword { get; } = keyword;
        /// <summary>The first line after the keyword (before any colon), trimmed: a name that may hold spaces.</summary>
        public string Rest { get; } = rest;
        public List<Word> Words { get; } = words;
        public List<Word>? Pattern { get; } = pattern;

        public ContentException Fault(string problem) => File.Fault(Line, problem);
        public ContentException Fault(Word at, string problem) => File.Fault(at.Line, problem);
    }

    SoundFile(string path) => Path = path;

    public string Path { get; }

    public ContentException Fault(int line, string problem) => new(Path, "line " + line, problem);

    /// <param name="what">What the file is, for the message of a missing one.</param>
    public static List<Statement> Read(string path, string what)
    {
        var file = new SoundFile(path);
        var text = ContentFile.ReadAllText(path, what);
        var statements = new List<Statement>();
        Statement? open = null;
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            line = WithoutComment(line);
            if (line.Trim().Length == 0) continue;
            if (char.IsWhiteSpace(line[0]))
            {
                if (open == null) throw file.Fault(number, "an indented line carries on a statement, but none comes before it.");
                (open.Pattern ?? open.Words).AddRange(Split(line, number));
                continue;
            }
            var head = line.Trim();
            int end = head.IndexOfAny([' ', '\t', ':']);
            var keyword = end < 0 ? head : head[..end];
            var after = end < 0 ? "" : head[end..];
            int colon = after.IndexOf(':');
            var rest = (colon < 0 ? after : after[..colon]).Trim();
            open = new Statement(file, number, keyword, rest, Split(rest, number), colon < 0 ? null : Split(after[(colon + 1)..], number));
            statements.Add(open);
        }
        return statements;
    }

    // A comment is a word that starts with "#": the sharp of a note ("F#3") is not one.
    static string WithoutComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    static List<Word> Split(string text, int line)
    {
        var words = new List<Word>();
        foreach (var w in text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries)) words.Add(new Word(w, line));
        return words;
    }

    /// <summary>
    /// A statement's settings, written as name and value pairs (a list setting takes every number that
    /// follows it). Each is asked for once; a name nobody asked for is a fault naming it.
    /// </summary>
    public sealed class Settings
    {
        readonly Statement _at;
        readonly Dictionary<string, (Word Name, List<Word> Values)> _given = new(StringComparer.Ordinal);
        readonly List<string> _known = new();

        public Settings(Statement at, IReadOnlyList<Word> words, params string[] lists)
        {
            _at = at;
            for (int i = 0; i < words.Count;)
            {
                var name = words[i++];
                var values = new List<Word>();
                if (Array.IndexOf(lists, name.Text) >= 0)
                    while (i < words.Count && IsNumber(words[i].Text)) values.Add(words[i++]);
                else if (i < words.Count) values.Add(words[i++]);
                if (values.Count == 0) throw at.Fault(name, $"'{name.Text}' has no value.");
                if (!_given.TryAdd(name.Text, (name, values))) throw at.Fault(name, $"'{name.Text}' is given twice.");
            }
        }

        static bool IsNumber(string text) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

        Word? Take(string name, bool required)
        {
            _known.Add(name);
            if (_given.TryGetValue(name, out var given)) return given.Values[0];
            if (required) throw _at.Fault($"'{name}' is missing.");
            return null;
        }

        public double Double(string name, double min, double max) => Number(_at, Take(name, true)!.Value, name, min, max);

        public float Float(string name, float min, float max) => Single(_at, Take(name, true)!.Value, name, min, max);

        public float Float(string name, float min, float max, float otherwise) =>
            Take(name, false) is { } word ? Single(_at, word, name, min, max) : otherwise;

        public int Int(string name, int min, int max) => Whole(_at, Take(name, true)!.Value, name, min, max);

        public int Int(string name, int min, int max, int otherwise) =>
            Take(name, false) is { } word ? Whole(_at, word, name, min, max) : otherwise;

        public Word? Text(string name) => Take(name, false);

        public double[] Doubles(string name, double min, double max)
        {
            Take(name, true);
            var values = _given[name].Values;
            var numbers = new double[values.Count];
            for (int i = 0; i < numbers.Length; i++) numbers[i] = Number(_at, values[i], name, min, max);
            return numbers;
        }

        /// <summary>Every setting was asked for: one more is a fault naming it and the settings there are.</summary>
        public void Done()
        {
            foreach (var (name, (word, _)) in _given)
                if (!_known.Contains(name))
                    throw _at.Fault(word, $"there is no setting '{name}' here (the settings are: {string.Join(", ", _known)}).");
        }
    }

    /// <summary>A number within its range; anything else is a fault naming the word.</summary>
    public static double Number(Statement at, Word word, string name, double min, double max)
    {
        if (!double.TryParse(word.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw at.Fault(word, $"{name} '{word.Text}' is not a number.");
        if (value < min || value > max) throw at.Fault(word, $"{name} {word.Text} is outside {Show(min)} to {Show(max)}.");
        return value;
    }

    // Settings the synthesis keeps as floats are read as floats: read as doubles first, a few would round twice.
    public static float Single(Statement at, Word word, string name, float min, float max, string? text = null)
    {
        text ??= word.Text;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw at.Fault(word, $"{name} '{text}' is not a number.");
        if (value < min || value > max) throw at.Fault(word, $"{name} {text} is outside {Show(min)} to {Show(max)}.");
        return value;
    }

    /// <summary>A whole number within its range.</summary>
    public static int Whole(Statement at, Word word, string name, int min, int max, string? text = null)
    {
        text ??= word.Text;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw at.Fault(word, $"{name} '{text}' is not a whole number.");
        if (value < min || value > max) throw at.Fault(word, $"{name} {text} is outside {min} to {max}.");
        return value;
    }

    static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}
