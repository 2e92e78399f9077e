using System.Globalization;
using System.Text;

namespace PondHop.Persistence;

/// <summary>
/// Writes the save document into a buffer kept from one save to the next, byte for byte as the framework's XML
/// writer does with the store's settings (UTF-8 with its mark, two-space indent, CR LF, control characters as
/// character references): a save in play then builds its document without allocating.
/// </summary>
internal sealed class SaveDocumentWriter
{
    private static readonly byte[] s_head = Encoding.UTF8.GetBytes("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<data");
    private static readonly byte[] s_emptyEnd = Encoding.UTF8.GetBytes(" />");
    private static readonly byte[] s_rootEnd = Encoding.UTF8.GetBytes(">");
    private static readonly byte[] s_entryStart = Encoding.UTF8.GetBytes("\r\n  <");
    private static readonly byte[] s_keyStart = Encoding.UTF8.GetBytes(" key=\"");
    private static readonly byte[] s_valueStart = Encoding.UTF8.GetBytes("\" value=\"");
    private static readonly byte[] s_entryEnd = Encoding.UTF8.GetBytes("\" />");
    private static readonly byte[] s_close = Encoding.UTF8.GetBytes("\r\n</data>");

    private byte[] _buffer = new byte[1024];
    private int _length;

    /// <summary>The document written last, valid until the next <see cref="Begin"/>.</summary>
    public ReadOnlySpan<byte> Document => _buffer.AsSpan(0, _length);

    public void Begin()
    {
        _length = 0;
        Append(s_head);
    }

    /// <summary>The root's end: <paramref name="empty"/> when no entry was written.</summary>
    public void End(bool empty)
    {
        if (empty)
        {
            Append(s_emptyEnd);
            return;
        }
        Append(s_close);
    }

    /// <summary>One entry: the root's start tag is closed before the first.</summary>
    /// <exception cref="ArgumentException">The key or the text holds an unpaired surrogate.</exception>
    public void Entry(bool first, string typeName, string key, object value)
    {
        if (first)
            Append(s_rootEnd);
        Append(s_entryStart);
        AppendAscii(typeName);
        Append(s_keyStart);
        AppendAttributeText(key);
        Append(s_valueStart);
        switch (value)
        {
            case int i:
                AppendFormatted(i, default);
                break;
            case float f:
                AppendFormatted(f, "G7");
                break;
            case bool b:
                AppendAscii(b ? "True" : "False");
                break;
            default:
                AppendAttributeText((string)value);
                break;
        }
        Append(s_entryEnd);
    }

    private void AppendFormatted<T>(T number, ReadOnlySpan<char> format)
        where T : IUtf8SpanFormattable
    {
        int written;
        while (!number.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
            Grow(_buffer.Length);
        _length += written;
    }

    private void AppendAscii(string text)
    {
        Reserve(text.Length);
        for (var i = 0; i < text.Length; i++)
            _buffer[_length++] = (byte)text[i];
    }

    // The framework writer's attribute escapes: markup characters and white space other than the blank as entities,
    // characters outside XML (with character checks off) as hexadecimal character references.
    private void AppendAttributeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '<':
                    AppendAscii("&lt;");
                    continue;
                case '>':
                    AppendAscii("&gt;");
                    continue;
                case '&':
                    AppendAscii("&amp;");
                    continue;
                case '"':
                    AppendAscii("&quot;");
                    continue;
                case '\t':
                    AppendAscii("&#x9;");
                    continue;
                case '\n':
                    AppendAscii("&#xA;");
                    continue;
                case '\r':
                    AppendAscii("&#xD;");
                    continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                Reserve(4);
                _length += new Rune(c, text[i + 1]).EncodeToUtf8(_buffer.AsSpan(_length));
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                throw new ArgumentException("The text holds an unpaired surrogate at " + i.ToString(CultureInfo.InvariantCulture) + ".");
            }
            else if (c < ' ' || c >= '\uFFFE')
            {
                AppendAscii("&#x");
                AppendFormatted((int)c, "X");
                AppendAscii(";");
            }
            else
            {
                Reserve(3);
                _length += new Rune(c).EncodeToUtf8(_buffer.AsSpan(_length));
            }
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void Reserve(int count)
    {
        if (_buffer.Length - _length < count)
            Grow(count);
    }

    private void Grow(int atLeast) => Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + atLeast));
}
