namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    // Accounts that held coins before the ledger get one opening entry, so that in - out = balance holds for all.
    private const string ConsoleSchema = """
        ALTER TABLE accounts ADD COLUMN blocked INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE cash_log ADD COLUMN payout_ref TEXT NOT NULL DEFAULT '';
        ALTER TABLE cash_log ADD COLUMN reject_reason TEXT NOT NULL DEFAULT '';
        ALTER TABLE cash_log ADD COLUMN reviewed_by TEXT NOT NULL DEFAULT '';
        ALTER TABLE cash_log ADD COLUMN reviewed_at INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX cash_log_by_status ON cash_log (status, id);
        CREATE TABLE coin_ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            at INTEGER NOT NULL,
            cause TEXT NOT NULL,
            delta INTEGER NOT NULL,
            balance INTEGER NOT NULL,
            ref TEXT NOT NULL DEFAULT ''
        );
        CREATE INDEX coin_ledger_by_account ON coin_ledger (account_id, id);
        CREATE INDEX coin_ledger_by_time ON coin_ledger (at);
        INSERT INTO coin_ledger (account_id, at, cause, delta, balance, ref)
            SELECT id, last_login_at, 'opening', coins, coins, '' FROM accounts WHERE coins <> 0;
        CREATE TABLE operators (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL UNIQUE,
            role TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            failed_count INTEGER NOT NULL DEFAULT 0,
            locked_until INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE audit_log (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            at INTEGER NOT NULL,
            operator TEXT NOT NULL,
            action TEXT NOT NULL,
            target TEXT NOT NULL,
            before TEXT NOT NULL,
            after TEXT NOT NULL
        );
        CREATE TABLE table_versions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            at INTEGER NOT NULL,
            operator TEXT NOT NULL,
            note TEXT NOT NULL,
            json TEXT NOT NULL
        );
        CREATE TABLE call_stats (
            hour INTEGER NOT NULL,
            path TEXT NOT NULL,
            code INTEGER NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (hour, path, code)
        ) WITHOUT ROWID;
        """;
}
