/*
 * Turns JSON text into plain objects in one left-to-right pass and reports bad input by returning
 * false. TryParse is the way in: it sets up a parser over the span, and TryValue picks a reader
 * from the first character, while objects and arrays call back into TryValue for their contents.
 * All readers share one cursor, _pos, and on success leave it just past what they consumed. On
 * failure the cursor and depth stay wherever they stood, so a false result has to end the whole
 * parse.
 */
using System.Globalization;
using System.Text;

namespace Korvath.Engine.Json;

/// <summary>
/// Strict recursive-descent JSON reader shared by <see cref="MiniJson"/> and <see cref="FieldJson"/>.
/// Objects become <see cref="OrderedDictionary{TKey,TValue}"/> (insertion order, ordinal keys, a repeated
/// key keeps its last value), arrays <see cref="List{T}"/>. Numbers become long/double, or
/// <see cref="RawNumber"/> when the caller wants the exact text (so floats parse straight to float).
/// </summary>
internal ref struct JsonParser
{
    /// <summary>
    /// Containers may nest 256 deep; opening the 257th fails the parse. Each level adds stack
    /// frames through TryValue, and .NET cannot catch a stack overflow, so the depth has to be
    /// bounded here.
    /// </summary>
    private const int MaxDepth = 256;
    private readonly ReadOnlySpan<char> _text;
    private readonly bool _rawNumbers;
    /// <summary>
    /// Index of the next unread character. It equals _text.Length at the end of input, so readers
    /// check the bound before indexing.
    /// </summary>
    private int _pos;
    private int _depth;

    private JsonParser(ReadOnlySpan<char> text, bool rawNumbers)
    {
        _text = text;
        _rawNumbers = rawNumbers;
        _pos = 0;
        _depth = 0;
    }

    /// <summary>Parses one complete JSON value; false on any syntax error or trailing text.</summary>
    internal static bool TryParse(ReadOnlySpan<char> text, bool rawNumbers, out object? value)
    {
        var parser = new JsonParser(text, rawNumbers);
        value = null;
        parser.SkipWhitespace();
        // The result goes into a separate local so that value stays null on failure, even for text
        // such as "1 2", where a good first value is read before the trailing text is rejected.
        if (!parser.TryValue(out object? parsed))
            return false;
        parser.SkipWhitespace();
        if (parser._pos != text.Length)
            return false;
        value = parsed;
        return true;
    }

    private void SkipWhitespace()
    {
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                return;
            _pos++;
        }
    }

    /// <summary>
    /// Expects whitespace to be skipped already, since a blank matches no case and fails. The out
    /// value counts only when the result is true: for "tru" it is already set to true although
    /// TryLiteral returns false. A null value with a true result is the JSON literal null.
    /// </summary>
    private bool TryValue(out object? value)
    {
        value = null;
        if (_pos >= _text.Length)
            return false;
        char c = _text[_pos];
        switch (c)
        {
            case '{':
                return TryObject(out value);
            case '[':
                return TryArray(out value);
            case '"':
                if (!TryString(out string? s))
                    return false;
                value = s;
                return true;
            case 't':
                value = true;
                return TryLiteral("true");
            case 'f':
                value = false;
                return TryLiteral("false");
            case 'n':
                value = null;
                return TryLiteral("null");
            default:
                return (c == '-' || (c >= '0' && c <= '9')) && TryNumber(out value);
        }
    }

    /// <summary>
    /// Matches case-sensitively, so "True" fails. What follows is left to the caller: in "truex" it
    /// finds x where a separator or the end must be, and fails.
    /// </summary>
    private bool TryLiteral(string literal)
    {
        if (!_text[_pos..].StartsWith(literal, StringComparison.Ordinal))
            return false;
        _pos += literal.Length;
        return true;
    }

    private bool TryObject(out object? value)
    {
        value = null;
        // Counts containers currently open, not the total seen. Both successful exits must
        // decrement it, or a long run of sibling objects would use up the limit.
        if (++_depth > MaxDepth)
            return false;
        _pos++; // '{'
        var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        SkipWhitespace();
        if (_pos < _text.Length && _text[_pos] == '}')
        {
            _pos++;
            _depth--;
            value = map;
            return true;
        }
        while (true)
        {
            SkipWhitespace();
            // A key is required on each pass, also after a comma, so {"a":1,} fails. That is why
            // the empty object is handled before the loop.
            if (_pos >= _text.Length || _text[_pos] != '"' || !TryString(out string? key))
                return false;
            SkipWhitespace();
            if (_pos >= _text.Length || _text[_pos] != ':')
                return false;
            _pos++;
            SkipWhitespace();
            if (!TryValue(out object? item))
                return false;
            // The indexer replaces the value of a repeated key, where Add would throw.
            // {"a":1,"b":2,"a":3} gives a = 3 and b = 2, with a still first.
            map[key!] = item;
            SkipWhitespace();
            if (_pos >= _text.Length)
                return false;
            char c = _text[_pos++];
            if (c == '}')
                break;
            if (c != ',')
                return false;
        }
        _depth--;
        value = map;
        return true;
    }

    private bool TryArray(out object? value)
    {
        value = null;
        if (++_depth > MaxDepth)
            return false;
        _pos++; // '['
        var list = new List<object?>();
        SkipWhitespace();
        if (_pos < _text.Length && _text[_pos] == ']')
        {
            _pos++;
            _depth--;
            value = list;
            return true;
        }
        while (true)
        {
            SkipWhitespace();
            // After a comma a closing bracket lands here and matches no case in TryValue, so [1,]
            // fails.
            if (!TryValue(out object? item))
                return false;
            list.Add(item);
            SkipWhitespace();
            if (_pos >= _text.Length)
                return false;
            char c = _text[_pos++];
            if (c == ']')
                break;
            if (c != ',')
                return false;
        }
        _depth--;
        value = list;
        return true;
    }

    /// <summary>
    /// Expects _pos on the opening quote. A string without escapes is copied straight from the
    /// span; the first backslash moves the work to a StringBuilder. Raw characters below 0x20 are
    /// refused on both paths.
    /// </summary>
    private bool TryString(out string? value)
    {
        value = null;
        _pos++; // opening quote
        int start = _pos;
        // Fast path: no escapes.
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            if (c == '"')
            {
                value = _text[start.._pos].ToString();
                _pos++;
                return true;
            }
            if (c == '\\')
                break;
            if (c < 0x20)
                return false;
            _pos++;
        }
        // Starts with the part already scanned, and _pos still points at the backslash. Text that
        // ended without a closing quote also gets here; the loop then does not run and the result
        // is false.
        var sb = new StringBuilder();
        sb.Append(_text[start.._pos]);
        while (_pos < _text.Length)
        {
            char c = _text[_pos++];
            if (c == '"')
            {
                value = sb.ToString();
                return true;
            }
            if (c < 0x20)
                return false;
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (_pos >= _text.Length)
                return false;
            char e = _text[_pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (_pos + 4 > _text.Length
                        || !ushort.TryParse(_text.Slice(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        return false;
                    sb.Append((char)code);
                    _pos += 4;
                    break;
                default:
                    return false;
            }
        }
        return false;
    }

    /// <summary>
    /// TryValue calls this only on a minus sign or a digit, so the first index is in range. The
    /// grammar is checked by hand because .NET number parsing accepts forms JSON forbids, such as
    /// "+1" or ".5".
    /// </summary>
    private bool TryNumber(out object? value)
    {
        value = null;
        int start = _pos;
        bool integral = true;
        if (_text[_pos] == '-')
            _pos++;
        if (_pos >= _text.Length)
            return false;
        // A leading zero stands alone: in "01" the number ends after the 0, and the caller then
        // rejects the 1.
        if (_text[_pos] == '0')
        {
            _pos++;
        }
        else if (_text[_pos] >= '1' && _text[_pos] <= '9')
        {
            while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
                _pos++;
        }
        else
        {
            return false;
        }
        if (_pos < _text.Length && _text[_pos] == '.')
        {
            integral = false;
            _pos++;
            int digits = _pos;
            while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
                _pos++;
            if (_pos == digits)
                return false;
        }
        if (_pos < _text.Length && (_text[_pos] == 'e' || _text[_pos] == 'E'))
        {
            integral = false;
            _pos++;
            if (_pos < _text.Length && (_text[_pos] == '+' || _text[_pos] == '-'))
                _pos++;
            int digits = _pos;
            while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
                _pos++;
            if (_pos == digits)
                return false;
        }

        ReadOnlySpan<char> number = _text[start.._pos];
        if (_rawNumbers)
        {
            value = new RawNumber(number.ToString(), integral);
            return true;
        }
        // A fraction or exponent clears integral, so 1.0 and 1e2 become double even though they
        // are whole.
        if (integral && long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
        {
            value = l;
            return true;
        }
        // Integers beyond the long range fall back to double, like any other number.
        value = double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        return true;
    }
}

/// <summary>A JSON number kept as its source text, so each target type parses it exactly.</summary>
internal sealed record RawNumber(string Text, bool Integral);
