using Game.Desktop;
using PondHop.Persistence;

namespace Game.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Load_ShippedFile_HoldsAValidPassphraseAndSalt()
    {
        var settings = DesktopSettings.Load(CommandLineOptions.Parse([]), environment: Env(("HOME", "/home/p")));

        Assert.Equal(SaveFileSettings.PassphraseLength, settings.Save.Passphrase.Length);
        Assert.Equal(SaveFileSettings.SaltLength, settings.Save.Salt.Length);
        Assert.Equal("/home/p/.local/share/PondHop", settings.DataFolder);
    }

    [Fact]
    public void Load_DataDirOnTheCommandLine_WinsOverTheFile()
    {
        string file = Write("""{ "Save": { "Passphrase": "abcdefghij0123456789", "SaltHex": "00112233445566778899aabbcc" }, "DataDir": "/from/file" }""");

        var fromFile = DesktopSettings.Load(CommandLineOptions.Parse([]), file);
        var fromArgs = DesktopSettings.Load(CommandLineOptions.Parse(["--data-dir", _folder + "/"]), file);

        Assert.Equal("/from/file", fromFile.DataFolder);
        Assert.Equal(_folder, fromArgs.DataFolder);
        Assert.Equal("abcdefghij0123456789", fromArgs.Save.Passphrase);
        Assert.Equal(Convert.FromHexString("00112233445566778899aabbcc"), fromArgs.Save.Salt.ToArray());
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 0f)]
    public void Load_FastStart_DropsTheSplashCountdownTheFileSets(bool fastStart, float splashSeconds)
    {
        string file = Write("""{ "Save": { "Passphrase": "abcdefghij0123456789", "SaltHex": "00112233445566778899aabbcc" }, "DesktopHost": { "SplashSeconds": 3 } }""");
        string[] args = fastStart ? ["--fast-start"] : [];

        var settings = DesktopSettings.Load(CommandLineOptions.Parse(args), file);

        Assert.Equal(splashSeconds, HostWiring.ReadSettings(settings.Configuration.GetSection(HostWiring.Section)).SplashSeconds);
    }

    [Theory]
    [InlineData("""{ "Save": { "SaltHex": "00112233445566778899aabbcc" } }""", "\"Save:Passphrase\" is missing")]
    [InlineData("""{ "Save": { "Passphrase": "abcdefghij0123456789" } }""", "\"Save:SaltHex\" is missing")]
    [InlineData("""{ "Save": { "Passphrase": "short-secret", "SaltHex": "00112233445566778899aabbcc" } }""", "20 printable ASCII")]
    [InlineData("""{ "Save": { "Passphrase": "abcdefghij012345678é", "SaltHex": "00112233445566778899aabbcc" } }""", "20 printable ASCII")]
    [InlineData("""{ "Save": { "Passphrase": "abcdefghij0123456789", "SaltHex": "00112233445566778899aabb" } }""", "26 hex digits")]
    [InlineData("""{ "Save": { "Passphrase": "abcdefghij0123456789", "SaltHex": "00112233445566778899aabbzz" } }""", "26 hex digits")]
    [InlineData("""{ "Save": """, "cannot read the settings file")]
    public void Load_BadSaveSettings_NameTheSettingButNotItsValue(string json, string messagePart)
    {
        string file = Write(json);

        var failure = Assert.Throws<SettingsException>(() => DesktopSettings.Load(CommandLineOptions.Parse([]), file));

        Assert.Contains(messagePart, failure.Message);
        Assert.DoesNotContain("short-secret", failure.Message);
        Assert.DoesNotContain("aabbzz", failure.Message);
    }

    [Fact]
    public void Load_MissingFile_IsASettingsError()
    {
        var failure = Assert.Throws<SettingsException>(() =>
            DesktopSettings.Load(CommandLineOptions.Parse([]), Path.Combine(_folder, "none.json")));

        Assert.Contains("none.json", failure.Message);
    }

    [Theory]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    [InlineData(null, "/xdg/data", "/home/p", "/xdg/data/PondHop")]
    [InlineData(null, "relative/data", "/home/p", "/home/p/.local/share/PondHop")] // a relative XDG path is ignored
    [InlineData(null, "", "/home/p", "/home/p/.local/share/PondHop")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/PondHop")]
    public void DataFolder_Resolve_FollowsTheXdgRules(string? dataDir, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(dataDir, Env(("XDG_DATA_HOME", xdg), ("HOME", home))));
    }

    [Fact]
    public void DataFolder_Ensure_CreatesAnOwnerOnlyFolder()
    {
        string folder = Path.Combine(_folder, "a", "PondHop");

        DataFolder.Ensure(folder);

        Assert.True(Directory.Exists(folder));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(folder));
    }

    private string Write(string json)
    {
        string file = Path.Combine(_folder, Guid.NewGuid() + ".json");
        File.WriteAllText(file, json);
        return file;
    }

    private static Func<string, string?> Env(params (string Name, string? Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;
}
