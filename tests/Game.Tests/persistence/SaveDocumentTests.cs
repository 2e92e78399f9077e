using System.Globalization;
using System.Text;
using System.Xml;
using CsCheck;
using PondHop.Tests.Shared;

namespace Game.Tests.persistence;

/// <summary>The save document: the bytes the framework's XML writer gave for any store, built without allocating once warm.</summary>
public sealed class SaveDocumentTests : IDisposable
{
    private readonly SaveTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The settings the store wrote its document with through the framework's writer.
    private static readonly XmlWriterSettings s_frameworkSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\r\n",
        CheckCharacters = false,
    };

    private static byte[] FrameworkDocument(DataSaveLoad store)
    {
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, s_frameworkSettings))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement("data");
            foreach (var (key, value) in store.Entries)
            {
                writer.WriteStartElement(value switch { int => "Int32", float => "Single", bool => "Boolean", _ => "String" });
                writer.WriteAttributeString("key", key);
                writer.WriteAttributeString("value", value switch
                {
                    int i => i.ToString(CultureInfo.InvariantCulture),
                    float f => f.ToString("G7", CultureInfo.InvariantCulture),
                    bool b => b ? "True" : "False",
                    _ => (string)value,
                });
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }
        return stream.ToArray();
    }

    // Markup, white space, control and non-characters, astral pairs, Chinese text: what a text of a peer may hold.
    private const string TextChars = "aZ09 <>&\"'\t\r\n\u0001\u001F\u007F\u0085\u00A0é提现红包\uFFFD\uFFFE\uFFFF\uD83D\uDE00";

    private static readonly Gen<(string key, object value)[]> s_entries =
        Gen.Select(Gen.Char[TextChars].Array[0, 10], Gen.OneOf(Gen.Int.Select(i => (object)i), Gen.Float.Select(f => (object)f),
                Gen.Bool.Select(b => (object)b), Gen.Char[TextChars].Array[0, 30].Select(c => (object)PairedOnly(new string(c)))))
            .Select((k, v) => (PairedOnly(new string(k)), v))
            .Array[0, 8];

    // A surrogate drawn alone is dropped: a lone one is refused by both writers (the store keeps its old files).
    private static string PairedOnly(string text)
    {
        var kept = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                kept.Append(text[i]).Append(text[++i]);
            else if (!char.IsSurrogate(text[i]))
                kept.Append(text[i]);
        }
        return kept.ToString();
    }

    [Fact]
    public void Document_OfAnyStore_IsTheFrameworkWritersDocument()
    {
        s_entries.Sample(entries =>
        {
            var store = _folder.NewStore(useEncryption: false);
            foreach (var (key, value) in entries)
            {
                switch (value)
                {
                    case int i:
                        store.SetInt(key, i);
                        break;
                    case float f:
                        store.SetFloat(key, f);
                        break;
                    case bool b:
                        store.SetBool(key, b);
                        break;
                    default:
                        store.SetString(key, (string)value);
                        break;
                }
            }
            Assert.Equal(FrameworkDocument(store), store.WriteDocument().ToArray());
        });
    }

    [Fact]
    public void Document_OfAStoreInPlay_IsBuiltWithoutAllocating()
    {
        var store = _folder.NewStore();
        store.SetString("qpsrv_login_token", "0123456789abcdef0123456789abcdef");
        store.SetString("InstallVersion", "1.0.1 ");
        store.SetBool("GameData_initialized", true);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "提现到微信 <红包> & \"¥0.3\"");
        store.SetInt("td_redbag_open_times", 12);
        store.WriteDocument();

        SteadyFrames.AssertARoundAllocatesNothing(() => store.WriteDocument());
    }
}
