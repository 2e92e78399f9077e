using System.Buffers;
using System.Text;
using System.Text.Json;

namespace PondHop.Host;

/// <summary>Writes the small command payloads: one object, no spaces, members in the order written.</summary>
internal static class CommandJson
{
    public static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
