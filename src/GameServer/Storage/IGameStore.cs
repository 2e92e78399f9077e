namespace GameServer.Storage;

/// <summary>
/// Accounts and everything they own. Each operation is atomic on its own: the checks it makes and the changes it
/// applies happen in one transaction, so concurrent calls of one account cannot both spend the same coins or token.
/// Times are milliseconds since 1970-01-01 UTC. Implementations: SQLite (<see cref="SqliteGameStore"/>); a shared
/// database such as PostgreSQL implements the same operations with row locks.
/// </summary>
public interface IGameStore
{
    /// <summary>
    /// Checks the store, then creates or upgrades the schema. Called at start, before any other operation; a
    /// second call shares the first one's outcome.
    /// </summary>
    /// <exception cref="DataFolderException">The stored data cannot be used; it is left as it was.</exception>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Finds or creates the account of an SDK user id, gives it the new login token and returns it.</summary>
    Task<AccountView> LoginAsync(LoginRequest login, CancellationToken ct);

    /// <summary>What a call needs to check its credentials, or null for an unknown account.</summary>
    Task<AccountCredentials?> FindCredentialsAsync(long accountId, CancellationToken ct);

    /// <summary>Keeps the higher of the stored best score and <paramref name="score"/>; returns the best score.</summary>
    Task<int> RaiseMaxScoreAsync(long accountId, int score, CancellationToken ct);

    /// <summary>Adds the coins of a normal red bag (up to the coin cap) unless the account opened <paramref name="dailyLimit"/> on <paramref name="day"/>; what was added and the new balance, or null at the limit.</summary>
    Task<Payout?> GrantNormalRewardAsync(long accountId, int coins, long day, int dailyLimit, CancellationToken ct);

    /// <summary>Keeps the hash of a new video token; it replaces any unspent token of the same kind.</summary>
    Task SaveVideoTokenAsync(long accountId, VideoTokenKind kind, byte[] tokenHash, long issuedAt, long expiresAt, CancellationToken ct);

    /// <summary>Spends a video token and pays <paramref name="coins"/> for it (up to the coin cap), counting one watched video.</summary>
    Task<RedeemResult> RedeemVideoTokenAsync(long accountId, VideoTokenKind kind, byte[] tokenHash, int coins, long now, long minAge, CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="plan"/> on the account's current state; when it returns a plan, deducts its cost, counts the
    /// cash of its tier and writes the log entry. Returns the new balance, or null when the plan refused.
    /// </summary>
    Task<int?> WithdrawAsync(long accountId, Func<WithdrawalSnapshot, WithdrawalPlan?> plan, long now, CancellationToken ct);

    /// <summary>
    /// Marks a withdrawal that waits for review (<see cref="WithdrawalPlan.UnderReview"/>) as paid at
    /// <paramref name="now"/>; its log entry then shows the payment time. False when no log entry has that id or it
    /// is paid already, so a withdrawal is paid once however often an operator asks.
    /// </summary>
    Task<bool> MarkWithdrawalPaidAsync(long withdrawalId, long now, CancellationToken ct);

    /// <summary>The newest <paramref name="limit"/> log entries of the account, newest first.</summary>
    Task<IReadOnlyList<CashLogEntry>> GetCashLogAsync(long accountId, int limit, CancellationToken ct);

    /// <summary>Marks a WeChat code's nonce used until it expires; false when it was used before.</summary>
    Task<bool> UseWeChatCodeAsync(string nonce, long expiresAt, long now, CancellationToken ct);

    /// <summary>Binds a WeChat open id; when another account holds it, remembers until <paramref name="rebindExpiresAt"/> that this account may take it over.</summary>
    Task<BindOutcome> BindWeChatAsync(long accountId, string openId, long rebindExpiresAt, long now, CancellationToken ct);

    /// <summary>Moves the WeChat binding to this account, if a bind answered "repeat" for that open id and the window is open.</summary>
    Task<bool> ReplaceWeChatAsync(long accountId, string openId, long now, CancellationToken ct);

    /// <summary>Whether the wrapped request key of this SHA-256 was served and its mark has not expired.</summary>
    Task<bool> IsKeyServedAsync(byte[] keyHash, long now, CancellationToken ct);

    /// <summary>
    /// Marks a wrapped request key served until <paramref name="expiresAt"/>; false when it is marked already. One
    /// insert decides, so of two calls for one key at once exactly one gets true. Removes some expired marks.
    /// </summary>
    Task<bool> MarkKeyServedAsync(byte[] keyHash, long expiresAt, long now, CancellationToken ct);

    /// <summary>
    /// Takes back the mark that <see cref="MarkKeyServedAsync"/> made until <paramref name="expiresAt"/> for a key
    /// whose request was then not served after all, so that the key can be served later.
    /// </summary>
    Task UnmarkKeyServedAsync(byte[] keyHash, long expiresAt, CancellationToken ct);

    Task SetDeviceIdAsync(long accountId, string uuid, CancellationToken ct);
}
