/*
 * Walks one string from start to end behind a single position: each read begins there and leaves
 * it just past what it took. PropertyList drives it, calling SkipProlog once, then ReadStartTag,
 * ReadTextContent and ReadEndTag in the order of the nesting, with ExpectNoText and AtEndTag
 * between values to tell another child from the end. No stack of open elements is kept, so the
 * caller must name the element it is closing. After a FormatException the position stays wherever
 * reading stopped, so the reader cannot be resumed.
 */
using System.Globalization;
using System.Text;

namespace Velmora.Brightloop;

/// <summary>
/// The XML that property lists are written in, read by hand: elements without namespaces,
/// attributes (skipped), text with the predefined and numeric character references, CDATA,
/// comments, processing instructions and a document type declaration (skipped, never resolved:
/// an entity it declares is unknown here). A general XML reader costs the start two megabytes of
/// code for the one list the SDK reads. Errors are a <see cref="FormatException"/>.
/// </summary>
internal sealed class PropertyListReader
{
    private readonly string _text;
    /// <summary>
    /// Index of the next unread character. It only grows and never passes _text.Length, so the
    /// searches below can start at _pos + 1 or just past a matched marker without a range error.
    /// </summary>
    private int _pos;

    public PropertyListReader(string text) => _text = text;

    public bool AtEnd => _pos >= _text.Length;

    /// <summary>True when the next thing (after whitespace, comments and instructions) is an end tag.</summary>
    public bool AtEndTag
    {
        get
        {
            // Reading this property moves the position past whitespace and comments, so it must
            // not be asked before text whose leading spaces matter. At the end of the input it
            // yields false, and the caller's next ReadStartTag reports the missing element.
            SkipMisc();
            return StartsWith("</");
        }
    }

    /// <summary>Skips the byte-order mark, the XML declaration, comments, instructions and the document type.</summary>
    public void SkipProlog()
    {
        // The mark counts as whitespace nowhere else, so left here it would be reported as text
        // before the root.
        if (_pos < _text.Length && _text[_pos] == '\uFEFF')
        {
            _pos++;
        }

        while (true)
        {
            SkipMisc();
            if (!StartsWith("<!DOCTYPE"))
            {
                return;
            }

            SkipDocumentType();
        }
    }

    /// <summary>Skips whitespace, comments and processing instructions.</summary>
    public void SkipMisc()
    {
        while (_pos < _text.Length)
        {
            if (IsSpace(_text[_pos]))
            {
                _pos++;
            }
            else if (StartsWith("<!--"))
            {
                SkipPast("<!--".Length, "-->", "comment");
            }
            else if (StartsWith("<?"))
            {
                SkipPast(2, "?>", "processing instruction");
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>Reads a start tag; <paramref name="empty"/> when it closes itself.</summary>
    public string ReadStartTag(out bool empty)
    {
        SkipMisc();
        if (_pos >= _text.Length)
        {
            throw Malformed("the text ends where an element was expected");
        }

        // SkipMisc has already taken comments and instructions, so "<!" here can only begin
        // something like CDATA or a misplaced document type.
        if (_text[_pos] != '<' || StartsWith("</") || StartsWith("<!"))
        {
            throw Malformed($"'{Preview()}' where an element was expected");
        }

        _pos++;
        var name = ReadName();
        while (true)
        {
            // An attribute must be set off by whitespace: in <a b="1"c="2"> the c follows the
            // closing quote directly and is refused, while <dict/> and <dict> need no space before
            // their ending.
            var hadSpace = SkipSpaces();
            if (_pos >= _text.Length)
            {
                throw Malformed($"the tag <{name}> is not closed");
            }

            var c = _text[_pos];
            if (c == '>')
            {
                _pos++;
                empty = false;
                return name;
            }

            if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '>')
            {
                _pos += 2;
                empty = true;
                return name;
            }

            if (!hadSpace)
            {
                throw Malformed($"'{c}' in the tag <{name}>");
            }

            SkipAttribute(name);
        }
    }

    /// <summary>Reads the end tag of <paramref name="name"/>.</summary>
    public void ReadEndTag(string name)
    {
        SkipMisc();
        if (!StartsWith("</"))
        {
            throw Malformed($"'{Preview()}' where </{name}> was expected");
        }

        _pos += 2;
        // The whole name is read before comparing, so </dictx> does not pass for </dict>; the
        // comparison is case-sensitive, and spaces before '>' are allowed.
        var found = ReadName();
        SkipSpaces();
        if (found != name || _pos >= _text.Length || _text[_pos] != '>')
        {
            throw Malformed($"</{found}> closes <{name}>");
        }

        _pos++;
    }

    /// <summary>The text inside <paramref name="name"/> up to its end tag (which is read); child elements are an error.</summary>
    public string ReadTextContent(string name, bool empty)
    {
        // A self-closed tag was consumed whole by ReadStartTag and has no end tag to look for.
        if (empty)
        {
            return string.Empty;
        }

        // SkipMisc is not used in this loop because it would drop whitespace that belongs to the
        // value. Pieces around a comment join up: "a<!-- x -->b" gives "ab".
        var text = new StringBuilder();
        while (true)
        {
            if (_pos >= _text.Length)
            {
                throw Malformed($"<{name}> is not closed");
            }

            var c = _text[_pos];
            if (c == '&')
            {
                ReadReference(text);
            }
            else if (c == '\r')
            {
                // Line ends read as one line feed, as XML asks.
                text.Append('\n');
                // Both "\r\n" and a lone "\r" give one "\n". A carriage return written as &#13;
                // goes through ReadReference instead and is kept.
                _pos += _pos + 1 < _text.Length && _text[_pos + 1] == '\n' ? 2 : 1;
            }
            else if (c != '<')
            {
                text.Append(c);
                _pos++;
            }
            else if (StartsWith("<![CDATA["))
            {
                var start = _pos + "<![CDATA[".Length;
                var end = _text.IndexOf("]]>", start, StringComparison.Ordinal);
                if (end < 0)
                {
                    throw Malformed("a CDATA section is not closed");
                }

                // References are not decoded inside CDATA: <![CDATA[a&lt;b]]> gives the text
                // a&lt;b.
                text.Append(_text, start, end - start);
                _pos = end + 3;
            }
            else if (StartsWith("<!--"))
            {
                SkipPast("<!--".Length, "-->", "comment");
            }
            else if (StartsWith("<?"))
            {
                SkipPast(2, "?>", "processing instruction");
            }
            else if (StartsWith("</"))
            {
                ReadEndTag(name);
                return text.ToString();
            }
            else
            {
                throw Malformed($"<{name}> holds an element where text belongs");
            }
        }
    }

    /// <summary>Text outside any element here would be a value that is not one; only whitespace may sit between elements.</summary>
    public void ExpectNoText()
    {
        SkipMisc();
        // The end of the input passes, as does CDATA, since it starts with '<'; the tag read that
        // follows rejects both.
        if (_pos < _text.Length && _text[_pos] != '<')
        {
            throw new FormatException($"a value was expected, found text '{Preview()}'");
        }
    }

    public string Preview()
    {
        var length = Math.Min(20, _text.Length - _pos);
        return length <= 0 ? string.Empty : _text.Substring(_pos, length);
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\r' or '\n';

    /// <summary>
    /// The colon is an ordinary name character, so a prefix stays in the name and x:dict is not
    /// dict.
    /// </summary>
    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or ':';

    private static FormatException Malformed(string what) => new($"not well-formed XML ({what})");

    /// <summary>
    /// Near the end of the text the compared piece is shorter than s and so unequal, which makes
    /// this false instead of an error.
    /// </summary>
    private bool StartsWith(string s) => string.CompareOrdinal(_text, _pos, s, 0, s.Length) == 0;

    private bool SkipSpaces()
    {
        var start = _pos;
        while (_pos < _text.Length && IsSpace(_text[_pos]))
        {
            _pos++;
        }

        return _pos > start;
    }

    private string ReadName()
    {
        var start = _pos;
        if (_pos >= _text.Length || !(char.IsLetter(_text[_pos]) || _text[_pos] is '_' or ':'))
        {
            throw Malformed($"'{Preview()}' is not a name");
        }

        while (_pos < _text.Length && IsNameChar(_text[_pos]))
        {
            _pos++;
        }

        return _text[start.._pos];
    }

    private void SkipAttribute(string element)
    {
        ReadName();
        SkipSpaces();
        if (_pos >= _text.Length || _text[_pos] != '=')
        {
            throw Malformed($"an attribute of <{element}> has no value");
        }

        _pos++;
        SkipSpaces();
        if (_pos >= _text.Length || _text[_pos] is not ('"' or '\''))
        {
            throw Malformed($"an attribute of <{element}> is not quoted");
        }

        var quote = _text[_pos];
        var end = _text.IndexOf(quote, _pos + 1);
        // A '>' is allowed in the value, but '<' is not; that also catches a missing closing quote
        // when the search runs on to a quote in a later tag.
        if (end < 0 || _text.AsSpan(_pos + 1, end - _pos - 1).Contains('<'))
        {
            throw Malformed($"an attribute of <{element}> is not closed");
        }

        _pos = end + 1;
    }

    private void SkipPast(int skip, string end, string what)
    {
        // The search starts after the opening marker so that the two cannot overlap: "<!-->" is
        // still an open comment, and "<?>" an open instruction.
        var at = _text.IndexOf(end, _pos + skip, StringComparison.Ordinal);
        if (at < 0)
        {
            throw Malformed($"a {what} is not closed");
        }

        _pos = at + end.Length;
    }

    // <!DOCTYPE name [PUBLIC|SYSTEM "..." ["..."]] [internal subset]>: quoted parts and the subset
    // may hold '>', so they are stepped over whole.
    private void SkipDocumentType()
    {
        _pos += "<!DOCTYPE".Length;
        var inSubset = false;
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            if (c is '"' or '\'')
            {
                var end = _text.IndexOf(c, _pos + 1);
                if (end < 0)
                {
                    break;
                }

                _pos = end + 1;
            }
            else if (inSubset && StartsWith("<!--"))
            {
                // Comments are stepped over whole because an apostrophe in one, as in "don't",
                // would otherwise be taken for an opening quote.
                SkipPast("<!--".Length, "-->", "comment");
            }
            else if (c == '[' && !inSubset)
            {
                inSubset = true;
                _pos++;
            }
            else if (c == ']' && inSubset)
            {
                inSubset = false;
                _pos++;
            }
            else if (c == '>' && !inSubset)
            {
                // Only a '>' outside the brackets ends the declaration: in <!DOCTYPE plist
                // [<!ENTITY a "x">]> the first one closes the entity, the second the whole.
                _pos++;
                return;
            }
            else
            {
                _pos++;
            }
        }

        throw Malformed("the document type declaration is not closed");
    }

    private void ReadReference(StringBuilder text)
    {
        var end = _text.IndexOf(';', _pos + 1);
        // At most 11 characters may stand between '&' and ';', so a stray '&' is not paired with a
        // distant semicolon. The longest code point, &#x10FFFF;, needs 8.
        if (end < 0 || end - _pos > 12)
        {
            throw Malformed($"'{Preview()}' is not a character reference");
        }

        var name = _text.AsSpan(_pos + 1, end - _pos - 1);
        _pos = end + 1;
        switch (name)
        {
            case "lt":
                text.Append('<');
                return;
            case "gt":
                text.Append('>');
                return;
            case "amp":
                text.Append('&');
                return;
            case "quot":
                text.Append('"');
                return;
            case "apos":
                text.Append('\'');
                return;
        }

        if (name.Length > 1 && name[0] == '#')
        {
            var hex = name[1] is 'x';
            var digits = hex ? name[2..] : name[1..];
            // &#x41; and &#65; both give 'A'. Eight hex digits can wrap to a negative number
            // (FFFFFFFF reads as -1), which the lower bound rejects. Surrogates, D800 to DFFF, are
            // excluded because ConvertFromUtf32 throws a different exception for them; codes above
            // FFFF append two chars.
            if (int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out var code)
                && code is > 0 and <= 0x10FFFF && (code < 0xD800 || code > 0xDFFF))
            {
                text.Append(char.ConvertFromUtf32(code));
                return;
            }
        }

        // Entities a document type declares are not read (nor expanded): the reference is unknown.
        throw Malformed($"the reference '&{name};' is not defined");
    }
}
