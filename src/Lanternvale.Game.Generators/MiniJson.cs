/*
 * Turns a JSON text into plain .NET values by recursive descent: dictionaries with ordinal keys,
 * lists, strings, doubles, booleans and null. Parse runs one reader over the whole text; Value
 * looks at the next character to choose a method, and objects and arrays call back into Value for
 * what they hold. The methods share the cursor _pos, which only moves forward: a chosen method
 * starts on its value's first character and leaves the cursor just past the last.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Lanternvale.Game.Generators;

/// <summary>
/// Just enough JSON for the generator: objects, arrays, strings, numbers, true, false and null, with
/// // and /* */ comments allowed as the definition texts do. The runtime parser checks the rest.
/// </summary>
internal sealed class MiniJson
{
    private readonly string _text;
    private int _pos;

    private MiniJson(string text) => _text = text;

    public static object? Parse(string text)
    {
        var reader = new MiniJson(text);
        var value = reader.Value();
        // Blanks and comments may follow the value, nothing else: "1 2" stops here at position 2
        // and fails.
        reader.Skip();
        if (reader._pos != text.Length) throw reader.Fail("text after the end of the document");
        return value;
    }

    private FormatException Fail(string what) => new FormatException($"{what} at position {_pos}");

    private void Skip()
    {
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            if (char.IsWhiteSpace(c)) { _pos++; continue; }
            if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '/')
            {
                while (_pos < _text.Length && _text[_pos] != '\n') _pos++;
                continue;
            }
            if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '*')
            {
                int end = _text.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                _pos = end < 0 ? _text.Length : end + 2;
                continue;
            }
            break;
        }
    }

    private object? Value()
    {
        Skip();
        if (_pos >= _text.Length) throw Fail("the document ends early");
        char c = _text[_pos];
        switch (c)
        {
            case '{': return Object();
            case '[': return Array();
            case '"': return String();
            case 't': return Word("true", true);
            case 'f': return Word("false", false);
            case 'n': return Word("null", null);
            default: return Number();
        }
    }

    private object? Word(string word, object? value)
    {
        // Compares only the word's length, and a text that ends early counts as unequal. "truex"
        // passes here, and the caller then fails on the x.
        if (string.CompareOrdinal(_text, _pos, word, 0, word.Length) != 0) throw Fail("an unknown word");
        _pos += word.Length;
        return value;
    }

    private Dictionary<string, object?> Object()
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        _pos++;
        Skip();
        if (Peek('}')) { _pos++; return result; }
        while (true)
        {
            Skip();
            var key = String();
            Skip();
            Expect(':');
            // A repeated key replaces the earlier value.
            result[key] = Value();
            Skip();
            // A comma may be followed by the closing brace, so {"a":1,} holds one entry; {,} fails
            // because a key must open with a quote.
            if (Peek(',')) { _pos++; Skip(); if (Peek('}')) { _pos++; return result; } continue; }
            Expect('}');
            return result;
        }
    }

    private List<object?> Array()
    {
        var result = new List<object?>();
        _pos++;
        Skip();
        if (Peek(']')) { _pos++; return result; }
        while (true)
        {
            result.Add(Value());
            Skip();
            if (Peek(',')) { _pos++; Skip(); if (Peek(']')) { _pos++; return result; } continue; }
            Expect(']');
            return result;
        }
    }

    private string String()
    {
        Expect('"');
        var sb = new StringBuilder();
        while (_pos < _text.Length)
        {
            char c = _text[_pos++];
            if (c == '"') return sb.ToString();
            if (c != '\\') { sb.Append(c); continue; }
            // A backslash as the last character leads to the unclosed string failure below.
            if (_pos >= _text.Length) break;
            char e = _text[_pos++];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    if (_pos + 4 > _text.Length) throw Fail("a short \\u escape");
                    // Each escape adds one UTF-16 unit, so a surrogate pair written as two escapes
                    // joins up in the builder.
                    sb.Append((char)int.Parse(_text.Substring(_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    _pos += 4;
                    break;
                // Covers the quote, backslash and slash; any other letter stands for itself, so \q
                // gives q.
                default: sb.Append(e); break;
            }
        }
        throw Fail("an unclosed string");
    }

    private double Number()
    {
        // Gathers every character a number could contain and leaves the grammar to double.Parse:
        // "1-2" is taken whole and rejected there.
        int start = _pos;
        while (_pos < _text.Length && "+-0123456789.eE".IndexOf(_text[_pos]) >= 0) _pos++;
        if (_pos == start) throw Fail("an unexpected character");
        return double.Parse(_text.Substring(start, _pos - start), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// False at the end of the text, so callers need no bounds check of their own.
    /// </summary>
    private bool Peek(char c) => _pos < _text.Length && _text[_pos] == c;

    private void Expect(char c)
    {
        if (!Peek(c)) throw Fail($"'{c}' expected");
        _pos++;
    }
}
