/*
 * Checks that a player's ledger entries add up to the coin balance, whichever way the coins moved.
 * Coins change through game calls and through direct store calls, and the tests then compare the
 * ledger with the balance that a new login reports. Separate tests cover the upper limit of a
 * balance, parallel calls, and databases written before the ledger existed, which get an opening
 * entry when the store is initialised. Ledger entries come newest first, and several assertions
 * rely on that order.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;

namespace GameServer.Tests.OperatorConsole;

/// <summary>The coin ledger is written with every coin change, so that coins in − coins out = balance for every account.</summary>
public sealed class LedgerTests(ConsoleFactory server) : IClassFixture<ConsoleFactory>
{
    [Fact]
    public async Task MixedHistory_LedgerEqualsTheBalance_WithEveryCause()
    {
        var player = await server.PlayerAsync(bound: true, score: 30);
        var uid = long.Parse(player.Uid, CultureInfo.InvariantCulture);
        // The income is 4 × 1000 here, 2000 for the token reward and 300 for the draw, 6300 in
        // all. The first four withdrawals take 3 × 1000 + 2000 = 5000, which leaves 1300 before
        // the rejection.
        for (var i = 0; i < 4; i++)
        {
            (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        }
        var bigToken = (await player.CallAsync("User/getToken", "redBagToken")).EnsureOk().Data.GetProperty("token").GetString()!;
        var drawToken = (await player.CallAsync("User/getLuckyDrawToken", "drawToken")).EnsureOk().Data.GetProperty("token").GetString()!;
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await player.CallAsync("User/reward", "reward", ("token", bigToken), ("id", "0"))).EnsureOk();
        (await player.CallAsync("User/luckyDraw", "luckyDraw", ("token", drawToken))).EnsureOk();
        for (var i = 0; i < 3; i++)
        {
            (await player.CallAsync("User/cash", "cash", ("id", "1"))).EnsureOk();
        }
        (await player.CallAsync("User/cash", "cash", ("id", "2"))).EnsureOk();
        // The newest withdrawal is first in the log, so this is the tier 2 one requested just
        // above.
        var reviewed = (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0].GetProperty("id").GetInt64();
        await server.Store.RejectWithdrawalAsync(reviewed, "test", "finance1", 1, Audit(), default);
        await server.Store.AdjustCoinsAsync(uid, 777, "goodwill", Audit(), default);
        await server.Store.AdjustCoinsAsync(uid, -77, "correction", Audit(), default);
        // Refused changes leave no entry: the store's refusals and an adjustment below 0.
        (await player.CallAsync("User/reward", "reward", ("token", bigToken), ("id", "0"))).EnsureRefused(AnswerCodes.TokenInvalid);
        // The rejected cash is asked again: the rejection gave the tier's count back.
        (await player.CallAsync("User/cash", "cash", ("id", "2"))).EnsureOk();
        // A null balance is how the store reports a refused adjustment.
        Assert.Null((await server.Store.AdjustCoinsAsync(uid, -1_000_000, "too much", Audit(), default)).Balance);

        var balance = (await player.LoginAsync(player.SdkUserId)).Gold;
        // The limit must stay above the number of entries, or the sum would miss the oldest ones
        // and differ from the balance.
        var ledger = await server.Store.GetLedgerAsync(uid, 0, 1000, default);

        Assert.Equal(balance, ledger.Sum(e => e.Delta));
        // Entry 0 is the latest, so its stored balance must be the current one.
        Assert.Equal(balance, ledger[0].Balance);
        // Sorted by name, so the list checks which causes occur and not when they were booked.
        Assert.Equal(["adjustment", "red_bag", "refund", "turntable", "video_red_bag", "withdrawal"], ledger.Select(e => e.Cause).Distinct().Order());
        Assert.Equal(4 * 1000, ledger.Where(e => e.Cause == "red_bag").Sum(e => e.Delta));
        // Single also proves that the second use of the same token booked nothing.
        Assert.Equal(2000, ledger.Single(e => e.Cause == "video_red_bag").Delta);
        Assert.Equal(300, ledger.Single(e => e.Cause == "turntable").Delta);
        // Both tier 2 requests count, as a rejection is booked as a separate refund and leaves the
        // withdrawal entry in place.
        Assert.Equal(-(3 * 1000 + 2000 + 2000), ledger.Where(e => e.Cause == "withdrawal").Sum(e => e.Delta));
        // Each entry's balance follows from the one before it.
        var ordered = ledger.Reverse().ToArray();
        for (var i = 1; i < ordered.Length; i++)
        {
            // With a balance of 1000 before it, an entry of +1000 must carry 2000. This finds a
            // wrong or misplaced entry that the total alone could hide.
            Assert.Equal(ordered[i - 1].Balance + ordered[i].Delta, ordered[i].Balance);
        }
        var detail = (await server.Store.GetPlayerAsync(uid, default))!;
        Assert.Equal(balance, detail.CoinsIn - detail.CoinsOut);
    }

    [Fact]
    public async Task PayoutAtTheCoinCap_BooksWhatWasAdded()
    {
        // Starts 500 below the largest int. The first reward of 1000 can add just 500, and the
        // second has no room left.
        var player = await server.PlayerAsync(coins: int.MaxValue - 500);
        var uid = long.Parse(player.Uid, CultureInfo.InvariantCulture);

        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();

        var ledger = await server.Store.GetLedgerAsync(uid, 0, 10, default);
        // Summed as long because Sum over int throws on overflow, which would hide the actual
        // figures if too much had been booked.
        Assert.Equal(int.MaxValue, ledger.Sum(e => (long)e.Delta));
        // Two entries, newest first: the 500 that fitted and the starting coins. The second reward
        // is answered as a success but leaves no entry, as it changed nothing.
        Assert.Equal([500, int.MaxValue - 500], ledger.Select(e => e.Delta));
    }

    [Fact]
    public async Task SimultaneousRedBagsAndWithdrawals_KeepTheLedgerEqualToTheBalance()
    {
        var player = await server.PlayerAsync(coins: 3000, bound: true, score: 30);
        var uid = long.Parse(player.Uid, CultureInfo.InvariantCulture);

        // Of the 24 parallel calls, 8 are withdrawals, 8 are reward 1 and 8 are reward 3. Their
        // answers are not checked, since the order decides which succeed; what counts is that
        // balance and ledger agree afterwards.
        await Task.WhenAll(Enumerable.Range(0, 24).Select(i => i % 3 == 0
            ? player.CallAsync("User/cash", "cash", ("id", "1"))
            : player.CallAsync("User/reward", "reward", ("token", ""), ("id", i % 2 == 0 ? "1" : "3"))));

        var balance = (await player.LoginAsync(player.SdkUserId)).Gold;
        Assert.Equal(balance, (await server.Store.GetLedgerAsync(uid, 0, 1000, default)).Sum(e => e.Delta));
    }

    [Fact]
    public async Task AccountsFromBeforeTheLedger_OpenWithTheirBalance()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Builds a database at schema version 1 by hand, with one account that has coins and
            // one that has none. The block closes the connection before the store opens the same
            // file.
            using (var db = new Microsoft.Data.Sqlite.SqliteConnection(GameServer.Storage.SqliteGameStore.ConnectionStringFor(dir)))
            {
                db.Open();
                using var command = db.CreateCommand();
                command.CommandText = Hosting.DataFolderStartTests.FirstSchema + """
                    INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at, coins) VALUES ('rich', 0, 5, zeroblob(32), 10, 4321);
                    INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at, coins) VALUES ('poor', 0, 5, zeroblob(32), 10, 0);
                    PRAGMA user_version = 1;
                    """;
                command.ExecuteNonQuery();
            }
            using var store = new GameServer.Storage.SqliteGameStore(GameServer.Storage.SqliteGameStore.ConnectionStringFor(dir));
            // Initialising brings the old schema up to date and writes the opening entries.
            await store.InitializeAsync(default);

            var rich = await store.GetLedgerAsync(1, 0, 10, default);
            // The accounts are numbered in the order of insertion, so 1 is the one with 4321
            // coins. Its single entry has equal delta and balance, as nothing came before it.
            Assert.Equal(("opening", 4321, 4321), (rich.Single().Cause, rich.Single().Delta, rich.Single().Balance));
            // An account with 0 coins gets no opening entry; an empty ledger already adds up to 0.
            Assert.Empty(await store.GetLedgerAsync(2, 0, 10, default));
        }
        finally
        {
            // Pooled connections can keep the file open, and Windows then refuses to delete it, so
            // the pools are cleared first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task AccountsFromBeforeTheLedger_OpenWithTheirBalance_OnPostgres()
    {
        var database = await (await PostgresCluster.GetAsync()).CreateDatabaseAsync();
        await using (var db = new Npgsql.NpgsqlConnection(database + ";Pooling=false"))
        {
            await db.OpenAsync();
            // Runs the first two schema steps and records them as versions 1 and 2, so that
            // initialising the store applies just the later ones to these accounts.
            await using var command = new Npgsql.NpgsqlCommand(string.Concat(
                GameServer.Storage.PostgresGameStore.SchemaStep(0), ";", GameServer.Storage.PostgresGameStore.SchemaStep(1), """
                ;
                CREATE TABLE schema_versions (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL);
                INSERT INTO schema_versions VALUES (1, 0), (2, 0);
                INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at, coins) VALUES ('rich', 0, 5, '\x00', 10, 4321);
                INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at, coins) VALUES ('poor', 0, 5, '\x00', 10, 0);
                """), db);
            await command.ExecuteNonQueryAsync();
        }
        await using var store = new GameServer.Storage.PostgresGameStore(database);
        await store.InitializeAsync(default);

        var rich = await store.GetLedgerAsync(1, 0, 10, default);
        // The time 5 is the account's last_login_at and not its created_at, which is 0: the
        // opening entry is dated by the last login.
        Assert.Equal(("opening", 4321, 4321, 5L), (rich.Single().Cause, rich.Single().Delta, rich.Single().Balance, rich.Single().At));
        Assert.Empty(await store.GetLedgerAsync(2, 0, 10, default));
        // Accounts older than the blocking feature must come out of the upgrade as not blocked.
        Assert.False((await store.FindCredentialsAsync(1, default))!.Blocked);
    }

    /// <summary>
    /// The store's changing calls require an audit entry; these tests do not look at its content.
    /// </summary>
    private static AuditEntry Audit() => AuditEntry.Of("finance1", 1, "test", "", "", "");
}
