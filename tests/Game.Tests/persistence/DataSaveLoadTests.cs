using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Engine;
using PondHop.Persistence;
using PondHop.Tests.Shared;

namespace Game.Tests.persistence;

public sealed class DataSaveLoadTests : IDisposable
{
    private readonly SaveTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SaveThenLoad_AllFourTypes_ReadBackEqualInOrder(bool useEncryption)
    {
        var store = _folder.NewStore(useEncryption);
        store.SetInt("int", -2147483648);
        store.SetInt("count", 42);
        store.SetFloat("float", 1234.567f);
        store.SetFloat("negative", -0.1f);
        store.SetBool("yes", true);
        store.SetBool("no", false);
        store.SetString("xml <&>\"' key", "<a href=\"x\">&amp;</a> 'q'");
        store.SetString("chinese", "提现到微信 红包 ¥0.3");
        store.SetString("lines", "one\r\ntwo\tthree\n  four  \u0001");
        store.SetString("empty", null);
        Assert.True(store.Save());

        var loaded = _folder.NewStore(useEncryption);
        loaded.Load();

        Assert.Equal(int.MinValue, loaded.GetInt("int", 0));
        Assert.Equal(42, loaded.GetInt("count", 0));
        Assert.Equal(1234.567f, loaded.GetFloat("float", 0));
        Assert.Equal(-0.1f, loaded.GetFloat("negative", 0));
        Assert.True(loaded.GetBool("yes", false));
        Assert.False(loaded.GetBool("no", true));
        Assert.Equal("<a href=\"x\">&amp;</a> 'q'", loaded.GetString("xml <&>\"' key", ""));
        Assert.Equal("提现到微信 红包 ¥0.3", loaded.GetString("chinese", ""));
        Assert.Equal("one\r\ntwo\tthree\n  four  \u0001", loaded.GetString("lines", ""));
        Assert.Equal("", loaded.GetString("empty", "default"));
        Assert.True(loaded.ChangedSinceLastSave);

        // A second save of the loaded store writes the same document: order and texts survive the trip.
        File.Copy(_folder.MainFile, _folder.MainFile + ".first");
        Assert.True(loaded.Save());
        Assert.Equal(File.ReadAllBytes(_folder.MainFile + ".first"), File.ReadAllBytes(_folder.MainFile));
    }

    [Fact]
    public void Save_WithoutEncryption_WritesTheExactDocument()
    {
        var store = _folder.NewStore(useEncryption: false);
        store.SetBool("GameData_initialized", true);
        store.SetString("InstallVersion", "1.0.1 ");
        store.SetInt("_enter_game_count", 3);
        store.SetFloat("f", 0.1f);
        store.SetFloat("big", 1e10f);
        store.SetInt("neg", -7);
        store.SetString("s", "a<b & \"c\"");
        Assert.True(store.Save());

        string expected = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n"
            + "<data>\r\n"
            + "  <Boolean key=\"GameData_initialized\" value=\"True\" />\r\n"
            + "  <String key=\"InstallVersion\" value=\"1.0.1 \" />\r\n"
            + "  <Int32 key=\"_enter_game_count\" value=\"3\" />\r\n"
            + "  <Single key=\"f\" value=\"0.1\" />\r\n"
            + "  <Single key=\"big\" value=\"1E+10\" />\r\n"
            + "  <Int32 key=\"neg\" value=\"-7\" />\r\n"
            + "  <String key=\"s\" value=\"a&lt;b &amp; &quot;c&quot;\" />\r\n"
            + "</data>";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(_folder.MainFile));
    }

    [Fact]
    public void Save_EmptyStore_WritesEmptyRootAndReadsBackEmpty()
    {
        var store = _folder.NewStore(useEncryption: false);
        Assert.True(store.Save());
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<data />"),
            File.ReadAllBytes(_folder.MainFile));

        var loaded = _folder.NewStore(useEncryption: false);
        loaded.SetInt("stale", 1);
        loaded.Load();
        Assert.False(loaded.HasKey("stale"));
    }

    // Key, IV and ciphertext computed independently (PBKDF2-HMAC-SHA1 and AES-256-CBC of a reference tool).
    [Fact]
    public void Save_Encrypted_IsHashThenCipherTextOfTheDocument()
    {
        const string expectedHex =
            "79cca6fdbfbf623e71984b369e52ecb49cfb90e3a1e20b53a85b87273bcbcd162d9acf25b88359ea4bd23b6a0132207b"
            + "f5cff52ffc938c750c5a8b71d75bc1ca1c44beabe5bdb80ae78fe751918a44a11db828b09c56259400b5032412fe2b26"
            + "dd9dd803e2077602fffe9a5bb85617f88d07363f2810e5f5db7fe5ccda855ae173d1f18c";
        var settings = SaveFileSettings.FromHex(SaveTestFolder.Passphrase, SaveTestFolder.SaltHex);
        var store = new DataSaveLoad(_folder.MainFile, true, settings.Passphrase, settings.Salt);
        store.SetInt("_enter_game_count", 3);

        Assert.True(store.Save());

        Assert.Equal(expectedHex, Convert.ToHexStringLower(File.ReadAllBytes(_folder.MainFile)));
    }

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "flip first hash byte", "Corrupted data file" },
        { "flip last hash byte", "Corrupted data file" },
        { "flip first cipher byte", "Corrupted data file" },
        { "flip last byte", "Corrupted data file" },
        { "19 bytes", "Corrupted data file: could not read hash" },
        { "empty", "Corrupted data file: could not read hash" },
        { "20 bytes of another hash", "Corrupted data file" },
        { "20 bytes: the hash of nothing", "Padding" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void LoadFile_Corrupted_FailsAndLeavesStoreAndFileAlone(string corruption, string messagePart)
    {
        var store = _folder.NewStore();
        store.SetString("k", "a value long enough for two cipher blocks of text");
        Assert.True(store.Save());
        string file = _folder.MainFile;
        switch (corruption)
        {
            case "flip first hash byte": SaveTestFolder.FlipByte(file, 0); break;
            case "flip last hash byte": SaveTestFolder.FlipByte(file, 19); break;
            case "flip first cipher byte": SaveTestFolder.FlipByte(file, 20); break;
            case "flip last byte": SaveTestFolder.FlipByte(file, -1); break;
            case "19 bytes": File.WriteAllBytes(file, File.ReadAllBytes(file)[..19]); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "20 bytes of another hash": File.WriteAllBytes(file, File.ReadAllBytes(file)[..20]); break;
            case "20 bytes: the hash of nothing": File.WriteAllBytes(file, SaveTestFolder.HashOfNothing()); break;
        }
        byte[] before = File.ReadAllBytes(file);
        var target = _folder.NewStore();
        target.SetInt("kept", 5);

        Exception failure = Record.Exception(() => target.Load(file));

        Assert.NotNull(failure);
        Assert.Contains(messagePart, failure.Message, StringComparison.OrdinalIgnoreCase);
        if (messagePart == "Padding")
            Assert.IsAssignableFrom<CryptographicException>(failure);
        Assert.Equal(5, target.GetInt("kept", 0));
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void Load_FallsBackToBakThenBak2_AndLaterSavesRebuildTwoGenerations()
    {
        string main = _folder.MainFile;
        var writer = _folder.NewStore();
        writer.SetInt("gen", 1);
        Assert.True(writer.Save());
        writer.BackupData(); // .bak2 = generation 1
        writer.SetInt("gen", 2);
        Assert.True(writer.Save()); // main = 2, .bak = 1
        writer.SetInt("gen", 3);
        Assert.True(writer.Save()); // main = 3, .bak = 2

        using (var log = new LogCapture())
        {
            SaveTestFolder.FlipByte(main, 30);
            Assert.Equal(2, Loaded().GetInt("gen", 0));
            Assert.Contains(log.Of(LogType.Warning), l => l.Contains(main + ":") && l.Contains("Corrupted data file"));

            SaveTestFolder.FlipByte(main + ".bak", 30);
            Assert.Equal(1, Loaded().GetInt("gen", 0));

            // Nothing readable: the store keeps what it had, and the last failure is an error.
            SaveTestFolder.FlipByte(main + ".bak2", 30);
            var untouched = _folder.NewStore();
            untouched.SetInt("gen", 99);
            untouched.Load();
            Assert.Equal(99, untouched.GetInt("gen", 0));
            Assert.Contains(log.Of(LogType.Error), l => l.Contains(main + ".bak2") && l.Contains("Corrupted data file"));
        }

        // The first save after a fall-back moves the unreadable main file into the ".bak" slot ...
        SaveTestFolder.FlipByte(main + ".bak", 30); // .bak sound again (generation 2)
        var store = Loaded();
        Assert.Equal(2, store.GetInt("gen", 0));
        byte[] unreadable = File.ReadAllBytes(main);
        store.SetInt("gen", 4);
        Assert.True(store.Save());
        Assert.Equal(unreadable, File.ReadAllBytes(main + ".bak"));
        Assert.Equal(4, SaveTestFolder.LoadOnly(main).GetInt("gen", 0));

        // ... and the next one leaves two sound generations.
        store.SetInt("gen", 5);
        Assert.True(store.Save());
        Assert.Equal(5, SaveTestFolder.LoadOnly(main).GetInt("gen", 0));
        Assert.Equal(4, SaveTestFolder.LoadOnly(main + ".bak").GetInt("gen", 0));
        Assert.False(File.Exists(main + ".tmp"));

        DataSaveLoad Loaded()
        {
            var s = _folder.NewStore();
            s.Load();
            return s;
        }
    }

    [Theory]
    [InlineData("parent is a file")]
    [InlineData("main file is a folder")]
    [InlineData("temporary file is a folder")]
    public void Save_CannotWrite_ReturnsFalseAndKeepsDataFlagAndFiles(string obstacle)
    {
        string file = _folder.MainFile;
        switch (obstacle)
        {
            case "parent is a file":
                File.WriteAllText(Path.Combine(_folder.Path, "blocker"), "x");
                file = Path.Combine(_folder.Path, "blocker", "marl6104sav.dat");
                break;
            case "main file is a folder":
                Directory.CreateDirectory(file);
                break;
            case "temporary file is a folder":
                new DataSaveLoad(file, true, SaveTestFolder.Crypto).Save();
                Directory.CreateDirectory(file + ".tmp");
                break;
        }
        byte[]? mainBefore = File.Exists(file) ? File.ReadAllBytes(file) : null;
        var store = new DataSaveLoad(file, true, SaveTestFolder.Crypto);
        store.SetString("uid", "12345");
        using var log = new LogCapture();

        Assert.False(store.Save());

        Assert.Equal(["Transactional file write of " + file + " failed!", "Exception: "],
            log.Of(LogType.Error).Select(l => l.StartsWith("Exception: ", StringComparison.Ordinal) ? "Exception: " : l));
        Assert.True(store.ChangedSinceLastSave);
        Assert.Equal("12345", store.GetString("uid", ""));
        if (mainBefore is not null)
            Assert.Equal(mainBefore, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + ".bak"));
    }

    [Fact]
    public void Save_StringWithLoneSurrogate_FailsWithoutTouchingTheFile()
    {
        var store = _folder.NewStore();
        store.SetString("ok", "fine");
        Assert.True(store.Save());
        byte[] before = File.ReadAllBytes(_folder.MainFile);
        store.SetString("bad", "\uD800");

        Assert.False(store.Save());

        Assert.True(store.ChangedSinceLastSave);
        Assert.Equal(before, File.ReadAllBytes(_folder.MainFile));
    }

    public static TheoryData<string, string> Documents => new()
    {
        // document body inside <data>, then the entries read back ("key=value;..." in order) or "fail"
        { "<Int32 key=\"a\" value=\"7\" /><Weapon key=\"w\" value=\"1\" /><Single key=\"f\" value=\"2.5\" />", "a=7;f=2.5" },
        { "<Int32 key=\"a\" value=\"seven\" /><Int32 key=\"b\" value=\"99999999999\" /><Int32 key=\"c\" value=\"-3\" />", "c=-3" },
        { "<Boolean key=\"t\" value=\"tRuE\" /><Boolean key=\"f\" value=\"FALSE\" /><Boolean key=\"x\" value=\"1\" />", "t=True;f=False" },
        { "<Single key=\"s\" value=\"1,5\" /><Single key=\"e\" value=\"-1.5E-3\" />", "e=-0.0015" },
        { "<String key=\"s\" value=\"  &#x4E2D;&lt;\" /><!-- a comment --><String key=\"s\" value=\"again\" />", "s=again" },
        { "<Int32 key=\"a\" value=\"1\" /><Int32 key=\"b\" />", "fail" },
        { "<Int32 key=\"a\" value=\"1\" /><Unknown value=\"1\" />", "fail" },
        { "<Int32 key=\"a\" value=\"1\">", "fail" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void LoadXml_Entries_ReadSkipOrFailAsAWhole(string body, string expected)
    {
        var store = _folder.NewStore(useEncryption: false);
        store.SetInt("before", 1);
        string document = "<?xml version=\"1.0\" encoding=\"utf-8\"?><data>" + body + "</data>";

        Exception? failure = Record.Exception(() => store.LoadXml(new MemoryStream(Encoding.UTF8.GetBytes(document))));

        if (expected == "fail")
        {
            Assert.NotNull(failure);
            Assert.Equal(1, store.GetInt("before", 0)); // a failing document changes nothing
            return;
        }
        Assert.Null(failure);
        Assert.Equal(expected, Describe(store, expected.Split(';').Select(e => e.Split('=')[0])));
    }

    [Theory]
    [InlineData("<!DOCTYPE data [<!ENTITY x \"boom\">]><data><String key=\"s\" value=\"&x;\" /></data>")]
    [InlineData("<other><Int32 key=\"a\" value=\"1\" /></other>")]
    [InlineData("")]
    public void LoadXml_NotAStoreDocument_Fails(string document) => NotAStoreDocumentFails(_folder, document);

    /// <summary>Loading <paramref name="document"/> fails as a file that is no store, and changes nothing.</summary>
    internal static void NotAStoreDocumentFails(SaveTestFolder folder, string document)
    {
        var store = folder.NewStore(useEncryption: false);
        store.SetInt("before", 1);

        Exception? failure = Record.Exception(() => store.LoadXml(new MemoryStream(Encoding.UTF8.GetBytes(document))));

        Assert.True(failure is XmlException or InvalidDataException, failure?.ToString());
        Assert.Equal(1, store.GetInt("before", 0));
    }

    [Fact]
    public void LoadXml_Utf16DocumentWithItsOwnMark_IsRead()
    {
        var store = _folder.NewStore(useEncryption: false);
        byte[] bytes = Encoding.Unicode.GetPreamble()
            .Concat(Encoding.Unicode.GetBytes("<?xml version=\"1.0\" encoding=\"utf-16\"?><data><String key=\"k\" value=\"红包\" /></data>"))
            .ToArray();

        store.LoadXml(new MemoryStream(bytes));

        Assert.Equal("红包", store.GetString("k", ""));
    }

    [Fact]
    public void ChangeFlag_SetByEveryMutationAndClearedOnlyBySave()
    {
        var store = _folder.NewStore();
        Assert.False(store.ChangedSinceLastSave);
        store.GetInt("missing", 0);
        store.HasKey("missing");
        Assert.False(store.ChangedSinceLastSave);
        Assert.False(store.HasKey("missing")); // getters never add

        Action<DataSaveLoad>[] mutations =
        [
            s => s.SetInt("i", 1), // the same value it already holds
            s => s.SetFloat("f", 0), s => s.SetBool("b", false), s => s.SetString("s", ""),
            s => s.SetValue("v", 3), s => s.AddToInt("i", 0, 0, 10), s => s.DeleteKey("nothing"),
            s => s.DeleteAll(), s => s.Change(() => { }),
        ];
        store.SetInt("i", 1);
        foreach (var mutate in mutations)
        {
            Assert.True(store.Save());
            Assert.False(store.ChangedSinceLastSave);
            mutate(store);
            Assert.True(store.ChangedSinceLastSave);
        }
    }

    [Theory]
    [InlineData(null, 5, 0, 10, 5)]      // a missing key starts from 0
    [InlineData(8, 5, 0, 10, 10)]        // clamped above before it is stored
    [InlineData(2, -5, 0, 10, 0)]        // and below
    [InlineData(int.MaxValue, 1, int.MinValue, int.MaxValue, int.MaxValue)] // no wrap-around
    public void AddToInt_StoresTheClampedSum(int? stored, int delta, int min, int max, int expected)
    {
        var store = _folder.NewStore();
        if (stored is int value)
            store.SetInt("n", value);

        Assert.Equal(expected, store.AddToInt("n", delta, min, max));
        Assert.Equal(expected, store.GetInt("n", -1));
    }

    [Fact]
    public void Get_KeyOfAnotherType_ReturnsTheDefault()
    {
        var store = _folder.NewStore();
        store.SetString("n", "12");
        store.SetValue("f", 1.5f);

        Assert.Equal(7, store.GetInt("n", 7));
        Assert.Equal("x", store.GetString("f", "x"));
        Assert.Equal(1.5f, store.Get("f", 0f));
        Assert.Throws<ArgumentException>(() => store.SetValue("d", 1.5d));
    }

    [Fact]
    public void Save_OnUnix_FileIsReadableByItsOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        var store = _folder.NewStore();
        store.SetString("qpsrv_login_token", "secret");
        Assert.True(store.Save());
        Assert.True(store.Save());

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.MainFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.MainFile + ".bak"));
    }

    private static string Describe(DataSaveLoad store, IEnumerable<string> keys) =>
        string.Join(";", keys.Select(k => k + "=" + (
            store.Get<object?>(k, null) is float f ? f.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : store.Get<object?>(k, null)?.ToString())));
}
