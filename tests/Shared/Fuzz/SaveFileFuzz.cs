using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using CsCheck;
using PondHop.Persistence;
using Engine;
using Engine.Hosting;

namespace PondHop.Tests.Shared.Fuzz;

/// <summary>What one of the three files of a store holds in a generated case.</summary>
public enum SaveFileKind
{
    Absent,

    /// <summary>A folder where the file would be.</summary>
    Folder,

    /// <summary>A file the store itself wrote from <see cref="SaveSlot.Entries"/>.</summary>
    Sound,

    RandomBytes,

    /// <summary>A right hash over bytes that are no ciphertext of the key.</summary>
    HashOverGarbage,

    /// <summary>A right hash over the right cipher of an edited document.</summary>
    CipherOverBrokenXml,

    /// <summary>A sound file cut short.</summary>
    Truncated,

    /// <summary>A sound file's ciphertext cut short, with the hash of what is left.</summary>
    TruncatedRehashed,

    /// <summary>A sound file's document cut short, then encrypted and hashed.</summary>
    TruncatedDocument,

    /// <summary>A sound file with some bits flipped.</summary>
    BitFlips,

    /// <summary>The document of a sound file without cipher and hash.</summary>
    PlainDocument,
}

/// <summary>One entry of a generated store: <see cref="Type"/> 0 int, 1 float, 2 bool, 3 string.</summary>
public sealed record SaveEntry(int Type, string Key, int Int, float Float, bool Bool, string Text)
{
    public object Value => Type switch
    {
        0 => Int,
        1 => Float,
        2 => Bool,
        _ => Text,
    };
}

public sealed record SaveSlot(SaveFileKind Kind, SaveEntry[] Entries, int Variant, byte[] Bytes);

/// <summary>The main file, ".bak" and ".bak2" of one generated case.</summary>
public sealed record SaveCase(SaveSlot Main, SaveSlot Bak, SaveSlot Bak2);

/// <summary>
/// The save-file loader under generated files. For every case: <see cref="DataSaveLoad.Load()"/> lets no
/// exception escape; it fills the store from the first of main, ".bak" and ".bak2" that loads on its own (a file
/// the store wrote gives back exactly its entries), or leaves the store as it was when none does; each file that
/// failed before that is logged once, as a warning (an error for ".bak2"), and one that fails alone throws only
/// what <see cref="DataSaveLoad.Load(string)"/> documents; no file on disk is touched; and the store is usable
/// afterwards: its next save reads back, with the replaced main file kept as ".bak".
/// Thread-safe across threads: each thread works in a folder and with a cipher of its own.
/// </summary>
public sealed class SaveFileFuzz : IDisposable
{
    private const string Passphrase = "Fuzz-passphrase-0020";
    private const string SaltHex = "00112233445566778899aabbcc";
    private const string MainName = "marl6104sav.dat";

    private static readonly string[] XmlTokens =
    [
        "<", ">", "/>", "</data>", "<data>", "&", "&amp;", "&#0;", "&#xD800;", "&#xDC00;", "&#x110000;", "&#65;", "&foo;",
        "<!DOCTYPE data [<!ENTITY x \"boom\">]>", "<![CDATA[x]]>", "<!-- c -->", "<?pi x?>", "\"", "'", "=",
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>", "<?xml version=\"1.0\" encoding=\"foo\"?>", " xmlns=\"urn:x\"",
        " xmlns:p=\"urn:p\"", " p:key=\"z\"", " key=\"dup\"", "<Int32 key=\"n\" value=\"99999999999\" />",
        "<Single key=\"f\" value=\"NaN\" />", "<Single key=\"g\" value=\"1e400\" />", "<Boolean key=\"b\" value=\" TRUE \" />",
        "<String key=\"s\" />", "<Int32 value=\"1\" />", "<Other key=\"o\" value=\"1\" />", "<String key=\"&#xD800;\" value=\"v\" />",
        "<String key=\"w\" value=\"&#xDBFF;\" />", "<String key=\"x\" value=\"&#xFFFE;&#x1;\" />",
        "<Int32 key=\"k\" value=\"1\"><Int32 key=\"c\" value=\"2\" /></Int32>", "\u0000", "\ufeff", "\ud800", "\u00ff",
    ];

    // Whole entries, put right after the root's start tag so that the document stays well-formed around them.
    private static readonly string[] XmlEntries =
    [
        "<String key=\"&#xD800;\" value=\"v\" />", "<String key=\"w\" value=\"a&#xDBFF;\" />", "<String key=\"x\" value=\"&#xFFFE;&#x1;&#0;\" />",
        "<String key=\"e\" value=\"&#x1F600;\" />", "<Int32 key=\"n\" value=\"99999999999\" />", "<Int32 key=\"n\" value=\" 12 \" />",
        "<Single key=\"f\" value=\"NaN\" />", "<Single key=\"g\" value=\"1e400\" />", "<Single key=\"h\" value=\"1,5\" />",
        "<Boolean key=\"b\" value=\" TRUE \" />", "<String key=\"s\" />", "<Int32 value=\"1\" />", "<Other key=\"o\" value=\"1\" />",
        "<p:String xmlns:p=\"urn:p\" key=\"p\" value=\"1\" />", "<String p:key=\"z\" xmlns:p=\"urn:p\" value=\"1\" />",
        "<String key=\"c\" value=\"1\"><Int32 key=\"inner\" value=\"2\" /></String>", "<![CDATA[<String key=\"cd\" value=\"1\" />]]>",
        "<String key=\"_enter_game_count\" value=\"again\" />", "<!-- <Int32 key=\"c\" value=\"1\" /> -->", "text between entries",
    ];

    private static readonly string[] Declarations =
    [
        "<?xml version=\"1.0=\" encoding=\"utf-8\"?>", "<?xml version=\"2.0\" encoding=\"utf-8\"?>", "<?xml version=\"1.0\" encoding=\"foo\"?>",
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>", "<?xml version=\"1.0\" encoding=\"utf-32\"?>", "<?xml version=\"1.0\" standalone=\"maybe\"?>",
        "<?xml encoding=\"utf-8\"?>", "<?xml version='1.0'?>", "<?XML version=\"1.0\"?>", "", " <?xml version=\"1.0\"?>",
        "<?xml version=\"1.0\" encoding=\"us-ascii\"?>", "<?xml version=\"1.1\" encoding=\"utf-8\"?>",
    ];

    private static readonly string[] Keys = ["GameData_initialized", "InstallVersion", "_enter_game_count", "qpsrv_uid", "current_animal", "td_open_shop_times"];

    private const string TextChars = "aZ09 -_.<>&\"'=/\\\t\r\n\u0001\u001f\u007f\u00e9\u4e2d\ufffe\uffff\u200b\ud83d\ude00]]>";

    [ThreadStatic]
    private static Worker? t_worker;

    private readonly ConcurrentBag<Worker> _workers = new();
    private int _workerCount;
    private readonly string _root;
    private readonly Action<LogType, string>? _previousSink;
    // The log belongs to the running host: with none running, the fuzz runs a headless one of its own meanwhile.
    private readonly HeadlessHost? _ownHost = GameHost.Current == null ? new HeadlessHost() : null;

    /// <param name="root">Where the threads' folders go; by default the RAM disk where there is one (thousands of
    /// small files a second), else the temporary folder.</param>
    public SaveFileFuzz(string? root = null)
    {
        root ??= Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _root = Directory.CreateDirectory(Path.Combine(root, "pondhop-fuzz-save-" + Guid.NewGuid().ToString("N"))).FullName;
        _previousSink = Debug.Sink;
        Debug.logEnabled = true;
        Debug.Sink = (type, text) => t_worker?.Log.Add((type, text));
        Cases = Gen.Select(Slot, Slot, Slot).Select(t => new SaveCase(t.Item1, t.Item2, t.Item3));
    }

    // Texts the store can write: an unpaired surrogate is refused by every save, as documented.
    public static Gen<SaveEntry> Entry { get; } =
        Gen.Select(Gen.Int[0, 3], Gen.OneOf(Gen.Int[0, Keys.Length - 1].Select(i => Keys[i]), Gen.Char[TextChars].Array[0, 12].Select(c => WithoutLoneSurrogates(new string(c)))),
                Gen.Int, Gen.Float, Gen.Bool, Gen.Char[TextChars].Array[0, 40].Select(c => new string(c)))
            .Select(t => new SaveEntry(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, WithoutLoneSurrogates(t.Item6)));

    public static Gen<SaveSlot> Slot { get; } =
        Gen.Select(Gen.Int[0, 10], Entry.Array[0, 10], Gen.Int[0, 1 << 20], Gen.Byte.Array[0, 200])
            .Select(t => new SaveSlot((SaveFileKind)t.Item1, t.Item2, t.Item3, t.Item4));

    public Gen<SaveCase> Cases { get; }

    public FuzzReport Run(ulong seed, long iterations, int threads = 1, int shrinkIterations = 500) =>
        FuzzRun.Run("save file loader", Cases, Check, seed, iterations, threads, Describe, shrinkIterations);

    /// <summary>
    /// Every cut of one small sound file, in each of three forms (the file, its ciphertext re-hashed, its document
    /// re-encrypted), as the main file in front of a sound ".bak": the exhaustive part, no randomness.
    /// </summary>
    public FuzzReport EveryCut(int threads = 1)
    {
        SaveEntry[] entries = [new(0, "_enter_game_count", 3, 0, false, ""), new(3, "qpsrv_uid", 0, 0, false, "100234")];
        var worker = Worker.Current(this);
        var sound = worker.Sound(entries);
        var document = worker.Crypto.Decrypt(sound, CryptoUtility.HashSize);
        var backup = new SaveSlot(SaveFileKind.Sound, [new(0, "gen", 1, 0, false, "")], 0, []);
        var absent = new SaveSlot(SaveFileKind.Absent, [], 0, []);
        var cases = new List<SaveCase>();
        foreach (var (kind, length) in new[]
        {
            (SaveFileKind.Truncated, sound.Length),
            (SaveFileKind.TruncatedRehashed, sound.Length - CryptoUtility.HashSize),
            (SaveFileKind.TruncatedDocument, document.Length),
        })
        {
            for (var cut = 0; cut < length; cut++)
                cases.Add(new SaveCase(new SaveSlot(kind, entries, cut, []), backup, absent));
        }
        return FuzzRun.RunAll("save file loader, every cut", cases, Check, threads, Describe);
    }

    /// <summary>Runs one case and names its outcome; throws when a property does not hold.</summary>
    public string Check(SaveCase c)
    {
        var worker = Worker.Current(this);
        worker.Clear();
        SaveSlot[] slots = [c.Main, c.Bak, c.Bak2];
        string[] names = [worker.Main, worker.Main + ".bak", worker.Main + ".bak2"];
        var written = new byte[]?[3];
        for (var i = 0; i < 3; i++)
        {
            if (slots[i].Kind == SaveFileKind.Folder)
            {
                Directory.CreateDirectory(names[i]);
                continue;
            }
            written[i] = Materialize(slots[i], worker);
            if (written[i] != null)
                File.WriteAllBytes(names[i], written[i]!);
        }
        var listing = Listing(worker.Folder);

        // Each file alone: its entries, or one of the documented failures with the store left as it was.
        var alone = new List<KeyValuePair<string, object>>?[3];
        for (var i = 0; i < 3; i++)
        {
            if (written[i] == null)
                continue;
            var single = worker.NewStore(names[i]);
            single.SetInt("before", 1);
            try
            {
                single.Load(names[i]);
                alone[i] = Entries(single);
            }
            catch (Exception e) when (e is InvalidDataException or CryptographicException or XmlException)
            {
                if (!Entries(single).SequenceEqual([new KeyValuePair<string, object>("before", 1)]))
                    throw new FuzzViolation($"file {i} failed to load but changed the store");
            }
            if (slots[i].Kind == SaveFileKind.Sound && (alone[i] == null || !alone[i]!.SequenceEqual(Expected(slots[i].Entries))))
                throw new FuzzViolation($"a file the store wrote did not read back: {(alone[i] == null ? "it failed" : Describe(alone[i]!))}");
        }
        worker.Log.Clear();

        // The fall-back.
        var store = worker.NewStore(worker.Main);
        store.SetInt("before", 1);
        store.Load();
        var loaded = Array.FindIndex(alone, a => a != null);
        var expected = loaded >= 0 ? alone[loaded]! : [new KeyValuePair<string, object>("before", 1)];
        var got = Entries(store);
        if (!got.SequenceEqual(expected))
            throw new FuzzViolation($"loaded {Describe(got)} where file {loaded} gives {Describe(expected)}");
        var tried = loaded >= 0 ? loaded : 3;
        for (var i = 0; i < 3; i++)
        {
            var lines = worker.Log.Where(l => l.Text.Contains(names[i] + ":", StringComparison.Ordinal)).ToList();
            var failedHere = i < tried && written[i] != null;
            var level = i == 2 ? LogType.Error : LogType.Warning;
            if (lines.Count != (failedHere ? 1 : 0) || (failedHere && lines[0].Type != level))
                throw new FuzzViolation($"file {i} {(failedHere ? "failed" : "was not at fault")} but logged {lines.Count} lines");
        }
        if (worker.Log.Any(l => l.Type is LogType.Error or LogType.Exception && !l.Text.Contains(names[2] + ":", StringComparison.Ordinal)))
            throw new FuzzViolation("an error line that is not the last file's failure");
        for (var i = 0; i < 3; i++)
        {
            if (written[i] != null && !File.ReadAllBytes(names[i]).AsSpan().SequenceEqual(written[i]))
                throw new FuzzViolation($"loading changed file {i}");
        }
        if (!Listing(worker.Folder).SequenceEqual(listing))
            throw new FuzzViolation("loading added or removed a file");

        // Usable afterwards: the next save reads back and keeps the replaced main file as ".bak".
        if (slots[0].Kind != SaveFileKind.Folder && slots[1].Kind != SaveFileKind.Folder)
        {
            store.SetString("after", "saved");
            if (!store.Save())
                throw new FuzzViolation($"the loaded store cannot be saved: {string.Join(" | ", worker.Log.Select(l => l.Text))}");
            var again = worker.NewStore(worker.Main);
            again.Load(worker.Main);
            if (!Entries(again).SequenceEqual(Entries(store)))
                throw new FuzzViolation("the save after loading did not read back");
            var bak = File.Exists(names[1]) ? File.ReadAllBytes(names[1]) : null;
            var expectedBak = written[0] ?? written[1];
            if (!(bak == null ? expectedBak == null : expectedBak != null && bak.AsSpan().SequenceEqual(expectedBak)))
                throw new FuzzViolation("the save after loading did not keep the replaced main file as .bak");
        }
        return loaded switch
        {
            < 0 => written.Any(w => w != null) ? "none loads" : "no file",
            _ => $"{(loaded == 0 ? "main" : loaded == 1 ? ".bak" : ".bak2")} loads ({slots[loaded].Kind})",
        };
    }

    public string Describe(SaveCase c) => $"main {Describe(c.Main)}; .bak {Describe(c.Bak)}; .bak2 {Describe(c.Bak2)}";

    public void Dispose()
    {
        Debug.Sink = _previousSink;
        _ownHost?.Dispose();
        foreach (var worker in _workers)
            worker.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Describe(SaveSlot s) => s.Kind switch
    {
        SaveFileKind.Absent or SaveFileKind.Folder => s.Kind.ToString(),
        SaveFileKind.RandomBytes or SaveFileKind.HashOverGarbage => $"{s.Kind} {Convert.ToHexString(s.Bytes)}",
        _ => $"{s.Kind} ({s.Variant}) of [{string.Join(", ", s.Entries.Select(e => $"{e.Key}={e.Value}"))}]",
    };

    private static string Describe(List<KeyValuePair<string, object>> entries) =>
        "[" + string.Join(", ", entries.Select(e => $"{e.Key}={e.Value}")) + "]";

    // The entries as the file gives them back: the last value of a key, in the place of its first; floats in the
    // seven significant digits the file keeps.
    private static List<KeyValuePair<string, object>> Expected(SaveEntry[] entries)
    {
        var result = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var e in entries)
            result[e.Key] = e.Type == 1 ? float.Parse(e.Float.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : e.Value;
        return result.ToList();
    }

    private static List<KeyValuePair<string, object>> Entries(DataSaveLoad store) => store.Entries.ToList();

    private static string[] Listing(string folder) =>
        Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static string WithoutLoneSurrogates(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            var pairs = char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]);
            if (pairs)
                i++;
            else if (char.IsSurrogate(chars[i]))
                chars[i] = 'x';
        }
        return new string(chars);
    }

    private static byte[]? Materialize(SaveSlot slot, Worker worker)
    {
        if (slot.Kind == SaveFileKind.Absent)
            return null;
        if (slot.Kind == SaveFileKind.RandomBytes)
            return slot.Bytes;
        if (slot.Kind == SaveFileKind.HashOverGarbage)
        {
            var garbage = (slot.Variant & 1) == 0 ? slot.Bytes : slot.Bytes.Concat(new byte[(16 - slot.Bytes.Length % 16) % 16]).ToArray();
            return [.. SHA1.HashData(garbage), .. garbage];
        }
        var sound = worker.Sound(slot.Entries);
        var crypto = worker.Crypto;
        byte[] sealedDocument(byte[] document)
        {
            var cipher = crypto.Encrypt(document);
            return [.. crypto.ComputeHash(cipher), .. cipher];
        }
        var plain = crypto.Decrypt(sound, CryptoUtility.HashSize);
        switch (slot.Kind)
        {
            case SaveFileKind.Sound:
                return sound;
            case SaveFileKind.Truncated:
                return sound[..(slot.Variant % sound.Length)];
            case SaveFileKind.TruncatedRehashed:
                var cut = sound[CryptoUtility.HashSize..][..(slot.Variant % (sound.Length - CryptoUtility.HashSize))];
                return [.. SHA1.HashData(cut), .. cut];
            case SaveFileKind.TruncatedDocument:
                return sealedDocument(plain[..(slot.Variant % plain.Length)]);
            case SaveFileKind.BitFlips:
                var flipped = sound.ToArray();
                for (var i = 0; i < 1 + slot.Variant % 3 && i < slot.Bytes.Length; i++)
                    flipped[(slot.Bytes[i] * 251 + slot.Variant) % flipped.Length] ^= (byte)(1 << (slot.Bytes[i] & 7));
                return flipped;
            case SaveFileKind.PlainDocument:
                return plain;
            default:
                return sealedDocument(BrokenDocument(plain, slot));
        }
    }

    // Text edits of the document: XML's own tokens, character references that name no character, other
    // declarations and encodings, namespaces, entities, nesting; now and then bytes that are no UTF-8.
    private static byte[] BrokenDocument(byte[] plain, SaveSlot slot)
    {
        var text = Encoding.UTF8.GetString(plain);
        var edits = 1 + slot.Variant % 3;
        for (var i = 0; i + 1 < slot.Bytes.Length && i < 2 * edits; i += 2)
        {
            var at = (slot.Bytes[i] * 257 + slot.Variant) % (text.Length + 1);
            var what = slot.Bytes[i + 1];
            var root = text.IndexOf("<data>", StringComparison.Ordinal);
            var declarationEnd = text.IndexOf("?>", StringComparison.Ordinal);
            text = (what % 6) switch
            {
                0 => text[..at],
                1 => at < text.Length ? text.Remove(at, 1) : text,
                2 => text.Insert(at, XmlTokens[(what >> 2) % XmlTokens.Length]),
                3 when root >= 0 => text.Insert(root + 6, XmlEntries[(what >> 3) % XmlEntries.Length]),
                4 when declarationEnd >= 0 => Declarations[(what >> 3) % Declarations.Length] + text[(declarationEnd + 2)..],
                _ => text.Insert(at, (what & 4) == 0
                    ? "<Int32 key=\"d\" value=\"1\">" + string.Concat(Enumerable.Repeat("<a>", what * 40)) + string.Concat(Enumerable.Repeat("</a>", what * 40)) + "</Int32>"
                    : "<String key=\"long\" value=\"" + new string('v', what * 200) + "\" />"),
            };
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        if ((slot.Variant & 8) != 0 && bytes.Length > 0)
            bytes[slot.Variant % bytes.Length] = (byte)(0x80 | slot.Variant >> 4 & 0x7F);
        return bytes;
    }

    private sealed class Worker : IDisposable
    {
        private Worker(string folder)
        {
            Folder = folder;
            Main = Path.Combine(folder, MainName);
            Scratch = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-scratch", MainName);
            Directory.CreateDirectory(Path.GetDirectoryName(Scratch)!);
        }

        public string Folder { get; }

        public string Main { get; }

        private string Scratch { get; }

        public CryptoUtility Crypto { get; } = SaveFileSettings.FromHex(Passphrase, SaltHex).CreateCrypto();

        public List<(LogType Type, string Text)> Log { get; } = new();

        public static Worker Current(SaveFileFuzz fuzz)
        {
            if (t_worker != null && t_worker.Owner == fuzz)
                return t_worker;
            var folder = Directory.CreateDirectory(Path.Combine(fuzz._root, "t" + Interlocked.Increment(ref fuzz._workerCount))).FullName;
            var worker = new Worker(folder) { Owner = fuzz };
            fuzz._workers.Add(worker);
            t_worker = worker;
            return worker;
        }

        private SaveFileFuzz? Owner { get; init; }

        public DataSaveLoad NewStore(string file) => new(file, true, Crypto) { FlushToDisk = false };

        /// <summary>The file the store writes for <paramref name="entries"/>.</summary>
        public byte[] Sound(SaveEntry[] entries)
        {
            var store = NewStore(Scratch);
            foreach (var e in entries)
                store.SetValue(e.Key, e.Value);
            if (!store.Save())
                throw new FuzzViolation("the store could not write a file of its own entries");
            return File.ReadAllBytes(Scratch);
        }

        public void Clear()
        {
            Log.Clear();
            foreach (var entry in Directory.EnumerateFileSystemEntries(Folder))
            {
                if (Directory.Exists(entry))
                    Directory.Delete(entry, recursive: true);
                else
                    File.Delete(entry);
            }
        }

        public void Dispose()
        {
            if (t_worker == this)
                t_worker = null;
        }
    }
}
