using System.Buffers;
using System.Text;
using System.Text.Json;

namespace DesktopHost;

internal static class Json
{
    /// <summary>One JSON object without spaces, members in the order written.</summary>
    public static string Object(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
