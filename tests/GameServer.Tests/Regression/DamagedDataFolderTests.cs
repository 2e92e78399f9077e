using GameServer.Tests.Hosting;

namespace GameServer.Tests.Regression;

/// <summary>The server's own program on a data folder that holds a damaged file: it stops with one line and keeps the files.</summary>
public sealed class DamagedDataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Damages =>
    [
        DamagedFolders.NotADatabase, DamagedFolders.GarbledPages, DamagedFolders.Truncated, DamagedFolders.EmptyBesideKeys,
        DamagedFolders.TablesDropped, DamagedFolders.SchemaTooNew, DamagedFolders.PublicKeyAsPrivate,
        DamagedFolders.PrivateKeyMissing, DamagedFolders.MismatchedPair,
    ];

    /// <summary>Found 2026-12-25: a damaged database or key file stopped the server with a host failure and a stack trace, or was replaced (a new key pair, an empty database), locking out clients or losing the accounts.</summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public async Task DamagedDataFolder_EndsTheProgramWithOneLineNamingTheFile_AndLeavesTheFilesAsTheyWere(string damage)
    {
        var dataDir = Path.Combine(_dir, "data");
        var file = await DamagedFolders.MakeAsync(dataDir, damage);
        var before = DamagedFolders.Fingerprint(dataDir);

        // A server that starts on such a folder runs until the run's limit and fails the test there.
        var run = await StandaloneServerTests.RunServerAsync("--data-dir", dataDir);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game server did not start: ", line);
        Assert.Contains(file, line);
        Assert.DoesNotContain("   at ", run.StandardOutput);
        Assert.Equal(before, DamagedFolders.Fingerprint(dataDir));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
