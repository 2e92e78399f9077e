using Microsoft.Data.Sqlite;

namespace Bench.Kill;

/// <summary>
/// The game server's database as a kill left it, opened read-only (so the server's own start still finds and
/// recovers the journal as the kill left it): SQLite's integrity and foreign-key checks, then what the server's
/// rows must hold: no negative balance; every cash log entry of a known tier, for its cost and amount, with the
/// status its tier's audit gives; every account's cash counts equal to its log entries per tier, within the tier's
/// times, and along the chain (a tier is cashed only after the one before is used up).
/// </summary>
internal static class StoreCheck
{
    /// <summary>An account as the ledger compares it: coins, best score, WeChat open id, log entries per tier.</summary>
    public sealed record AccountRow(int Coins, int MaxScore, string WxOpenId, IReadOnlyDictionary<int, int> Cashed);

    public sealed record Result(List<string> Faults, Dictionary<string, AccountRow> Accounts, bool Unloadable);

    public static Result Run(string databasePath, KillTables tables)
    {
        var faults = new List<string>();
        var accounts = new Dictionary<string, AccountRow>();
        if (!File.Exists(databasePath))
        {
            return new Result(faults, accounts, false);
        }
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            db.Open();
            var integrity = Rows(db, "PRAGMA integrity_check", r => r.GetString(0));
            if (integrity is not ["ok"])
            {
                faults.Add("integrity_check: " + string.Join("; ", integrity));
                return new Result(faults, accounts, true);
            }
            if (Rows(db, "PRAGMA foreign_key_check", r => r.GetString(0)).Count is var orphans and > 0)
            {
                faults.Add($"foreign_key_check: {orphans} rows refer to no row");
            }
            // A kill during the first start may come before the schema's transaction commits.
            if (Rows(db, "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'accounts'", r => r.GetString(0)).Count == 0)
            {
                return new Result(faults, accounts, false);
            }
            CheckRows(db, tables, faults, accounts);
        }
        catch (SqliteException e)
        {
            faults.Add("the database does not open or read: " + e.Message);
            return new Result(faults, accounts, true);
        }
        return new Result(faults, accounts, false);
    }

    private static void CheckRows(SqliteConnection db, KillTables tables, List<string> faults, Dictionary<string, AccountRow> accounts)
    {
        var logged = new Dictionary<(long Account, int Tier), int>();
        foreach (var (account, tierId, money, coins, wx, created, status, paid) in Rows(db,
            "SELECT account_id, tier_id, money, coins, wx_open_id, created_at, status, paid_at FROM cash_log",
            r => (r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetString(4), r.GetInt64(5), r.GetInt32(6), r.GetInt64(7))))
        {
            logged[(account, tierId)] = logged.GetValueOrDefault((account, tierId)) + 1;
            var tier = tables.Tiers.FirstOrDefault(t => t.Id == tierId);
            if (tier is null || coins != tier.Cost || money != tier.Money || status != tier.LogStatus
                || paid != (status == 1 ? created : 0) || wx.Length == 0)
            {
                faults.Add($"cash_log of account {account}: tier {tierId}, money {money}, coins {coins}, status {status}, paid_at {paid}, wx '{wx}' is not an entry that tier writes");
            }
        }
        var counted = Rows(db, "SELECT account_id, tier_id, times FROM cash_counts", r => (r.GetInt64(0), r.GetInt32(1), r.GetInt32(2)))
            .ToDictionary(c => (c.Item1, c.Item2), c => c.Item3);
        foreach (var key in logged.Keys.Union(counted.Keys))
        {
            if (logged.GetValueOrDefault(key) != counted.GetValueOrDefault(key))
            {
                faults.Add($"account {key.Item1} tier {key.Item2}: cash_counts says {counted.GetValueOrDefault(key)}, cash_log holds {logged.GetValueOrDefault(key)}");
            }
        }

        foreach (var (id, sdkUserId, coins, maxScore, wx) in Rows(db,
            "SELECT id, sdk_user_id, coins, max_score, COALESCE(wx_open_id, '') FROM accounts",
            r => (r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), r.GetString(4))))
        {
            if (coins < 0 || coins > int.MaxValue)
            {
                faults.Add($"account {id}: coins {coins}");
            }
            var cashed = tables.Tiers.ToDictionary(t => t.Id, t => logged.GetValueOrDefault((id, t.Id)));
            for (var i = 0; i < tables.Tiers.Count; i++)
            {
                var tier = tables.Tiers[i];
                if (cashed[tier.Id] > tier.Times || (i > 0 && cashed[tier.Id] > 0 && cashed[tables.Tiers[i - 1].Id] < tables.Tiers[i - 1].Times))
                {
                    faults.Add($"account {id}: {cashed[tier.Id]} cashes of tier {tier.Id} break the chain");
                }
            }
            accounts[sdkUserId] = new AccountRow((int)coins, maxScore, wx, cashed);
        }
    }

    private static List<T> Rows<T>(SqliteConnection db, string sql, Func<SqliteDataReader, T> read)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }
        return rows;
    }
}
