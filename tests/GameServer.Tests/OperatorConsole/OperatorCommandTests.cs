/*
 * Runs the operator command inside the test process, with strings in place of the standard
 * streams, then opens the same store separately to see what was saved. Exit code 0 means added, 1
 * means the name is taken and 2 means unfit arguments or password. Each test works in its own data
 * folder, which Dispose removes.
 */
using GameServer.OperatorConsole;
using GameServer.Storage;

namespace GameServer.Tests.OperatorConsole;

/// <summary>"operator add NAME --role ROLE": the password from standard input, stored only as a hash.</summary>
public sealed class OperatorCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Add_StoresTheOperatorWithAHashedPassword_ThatSignsIn()
    {
        // The password is the input line without its line break, as the checks below show.
        var (code, _, error) = await RunAsync("correct horse battery\n", "add", "alice", "--role", "finance", "--data-dir", _dataDir);

        Assert.True(code == 0, error);
        using var store = new SqliteGameStore(SqliteGameStore.ConnectionStringFor(_dataDir));
        await store.InitializeAsync(default);
        var op = await store.FindOperatorAsync("alice", default);
        Assert.NotNull(op);
        Assert.Equal("finance", op.Role);
        Assert.DoesNotContain("correct horse", op.PasswordHash, StringComparison.Ordinal);
        Assert.True(OperatorPasswords.Verify(op, "correct horse battery"));
        // One trailing space must make the password wrong, so it may not be trimmed when verified.
        Assert.False(OperatorPasswords.Verify(op, "correct horse battery "));
        Assert.Contains(await store.ListAuditAsync(0, 10, default), e => e.Action == "operator added" && e.Target == "operator alice");
    }

    [Fact]
    public async Task Add_OnPostgres_StoresTheOperatorInTheDatabase_AndSaysWhere()
    {
        var database = await (await PostgresCluster.GetAsync()).CreateDatabaseAsync();

        // Both a data folder and a database are given, and the operator must be found in the
        // database.
        var (code, output, error) = await RunAsync("correct horse battery\n", "add", "dora", "--role", "admin", "--data-dir", _dataDir, "--postgres", database);

        Assert.True(code == 0, error);
        await using var store = new PostgresGameStore(database);
        await store.InitializeAsync(default);
        Assert.True(OperatorPasswords.Verify((await store.FindOperatorAsync("dora", default))!, "correct horse battery"));
        Assert.Contains("PostgreSQL database", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// In order: an unknown role, a name with a space, a password that is too short, no password at
    /// all, an unknown verb and a missing role.
    /// </summary>
    public static TheoryData<string, string[], int> Refused => new()
    {
        { "a-long-password\n", ["add", "bob", "--role", "root"], 2 },
        { "a-long-password\n", ["add", "bob smith", "--role", "viewer"], 2 },
        { "short\n", ["add", "bob", "--role", "viewer"], 2 },
        { "", ["add", "bob", "--role", "viewer"], 2 },
        { "a-long-password\n", ["remove", "bob"], 2 },
        { "a-long-password\n", ["add", "bob"], 2 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task UnfitArguments_AddNobody(string stdin, string[] args, int expected)
    {
        var (code, _, error) = await RunAsync(stdin, [.. args, "--data-dir", _dataDir]);

        Assert.Equal(expected, code);
        Assert.NotEmpty(error);
        // Removing the prefix from the connection string leaves the path of the database file.
        // That the file does not exist shows the arguments were refused before a store was
        // created.
        Assert.False(File.Exists(SqliteGameStore.ConnectionStringFor(_dataDir).Replace("Data Source=", "", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task SameNameTwice_IsRefused_AndKeepsTheFirst()
    {
        // Creates the operator that the second call collides with; the role check at the end would
        // fail if this had not worked.
        await RunAsync("first-password-1\n", "add", "carol", "--role", "admin", "--data-dir", _dataDir);

        var (code, _, error) = await RunAsync("second-password-2\n", "add", "carol", "--role", "viewer", "--data-dir", _dataDir);

        Assert.Equal(1, code);
        Assert.Contains("exists already", error, StringComparison.Ordinal);
        using var store = new SqliteGameStore(SqliteGameStore.ConnectionStringFor(_dataDir));
        await store.InitializeAsync(default);
        // The second call asked for the viewer role, so finding admin shows that the stored
        // operator was not overwritten.
        Assert.Equal("admin", (await store.FindOperatorAsync("carol", default))!.Role);
    }

    public void Dispose()
    {
        // Must come before the deletion, because pooled SQLite connections can still hold the
        // database file open.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The folder may not exist, as refused arguments create no database.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(string stdin, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await OperatorCommand.RunAsync(args, new StringReader(stdin), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
