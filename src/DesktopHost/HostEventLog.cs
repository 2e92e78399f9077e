using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DesktopHost;

/// <summary>
/// The analytics events and reports the game sends, one JSON object a line in <see cref="FileName"/> in the data
/// folder: "time" (UTC, ISO 8601), "kind", "name", and "data" (the payload as it stands when it is a JSON object or
/// array, else as a text).
/// Callable from any thread; each line is flushed as written.
/// </summary>
public sealed class HostEventLog : IDisposable
{
    public const string FileName = "desktop_host_events.jsonl";

    private readonly Lock _lock = new();
    private readonly TimeProvider _clock;
    private readonly FileStream _file;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;
    private byte[] _data = new byte[256];

    /// <exception cref="IOException">The file cannot be opened for appending.</exception>
    public HostEventLog(string folder, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        Path = System.IO.Path.Combine(folder, FileName);
        _file = OwnerOnlyFile.Open(Path, FileMode.Append, FileShare.ReadWrite);
        _writer = new Utf8JsonWriter(_line);
    }

    public string Path { get; }

    /// <param name="kind">"analytics", "report" or "ad".</param>
    /// <param name="data">A JSON object or array (kept as JSON), any other text (kept as a string), or null (no member).</param>
    public void Write(string kind, string name, string? data)
    {
        lock (_lock)
        {
            var writer = BeginLine(kind, name);
            if (data != null)
            {
                writer.WritePropertyName("data");
                if (data.Length > 0 && data[0] is '{' or '[' && IsJson(data, out var utf8))
                    writer.WriteRawValue(utf8, skipInputValidation: true);
                else
                    writer.WriteStringValue(data);
            }
            EndLine(writer);
        }
    }

    /// <summary>A line whose "data" is the object <paramref name="members"/> writes (the same line as its JSON text passed to the other overload).</summary>
    public void Write<TState>(string kind, string name, TState state, Action<Utf8JsonWriter, TState> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        lock (_lock)
        {
            var writer = BeginLine(kind, name);
            writer.WritePropertyName("data");
            writer.WriteStartObject();
            members(writer, state);
            writer.WriteEndObject();
            EndLine(writer);
        }
    }

    // The line is put together in buffers kept from line to line: a log line costs the game's frame no allocation.
    private Utf8JsonWriter BeginLine(string kind, string name)
    {
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        _writer.WriteStartObject();
        Span<char> time = stackalloc char[40];
        _clock.GetUtcNow().UtcDateTime.TryFormat(time, out var length, "O", CultureInfo.InvariantCulture);
        _writer.WriteString("time", time[..length]);
        _writer.WriteString("kind", kind);
        _writer.WriteString("name", name);
        return _writer;
    }

    private void EndLine(Utf8JsonWriter writer)
    {
        writer.WriteEndObject();
        writer.Flush();
        _line.Write("\n"u8);
        // Another game on the same folder may have appended since: each line goes after the file's end.
        _file.Seek(0, SeekOrigin.End);
        _file.Write(_line.WrittenSpan);
        _file.Flush();
    }

    /// <summary>Whether <paramref name="text"/> is one complete JSON value; its UTF-8 in <paramref name="utf8"/> (valid until the next call).</summary>
    private bool IsJson(string text, out ReadOnlySpan<byte> utf8)
    {
        var size = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_data.Length < size)
            _data = new byte[Math.Max(size, _data.Length * 2)];
        utf8 = _data.AsSpan(0, Encoding.UTF8.GetBytes(text, _data));
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read() || !reader.TrySkip())
                return false;
            // Nothing but white space may follow the value.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file.Dispose();
            _writer.Dispose();
        }
    }
}
