/*
 * Checks the operator console's side of a store together with the game's side: tests make accounts
 * and withdrawals through the game interface, act on them through the console interface, and read
 * the result back through either. Both interfaces are served by one object, made before a test and
 * disposed after it, so tests share no rows. Times are passed in as plain numbers, so no test
 * waits on a clock. Audit entries and ledger rows are checked beside the returned values, because
 * a refused or repeated operation must leave no trace there.
 */
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;
using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>
/// What every store of the console's data must do, whatever database is under it: a subclass gives the store.
/// Each operation's checks and changes are one transaction, so the races here have one winner.
/// </summary>
public abstract class ConsoleStoreContract : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before a test's body runs; the null is never seen by a test.
    /// </summary>
    private IGameStore _game = null!;

    /// <summary>
    /// The cast is part of the contract: the store a subclass gives must implement the console's
    /// interface as well as the game's, or the first use of this property throws
    /// InvalidCastException.
    /// </summary>
    private IConsoleStore Store => (IConsoleStore)_game;

    /// <summary>A store on an empty database of its own, initialized.</summary>
    protected abstract Task<IGameStore> CreateStoreAsync();

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits this first, so a test
    /// starts with the empty database that the subclass made for it.
    /// </summary>
    public async Task InitializeAsync() => _game = await CreateStoreAsync();

    /// <summary>
    /// Runs after each test, and disposes the store only when its type can be disposed.
    /// </summary>
    public Task DisposeAsync()
    {
        (_game as IDisposable)?.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// A name can be taken once, and a refused second add changes neither role nor hash. Failures
    /// count up to the limit given with the call; the one that reaches it sets the lock.
    /// </summary>
    [Fact]
    public async Task Operators_AreAddedOnce_AndLockAfterTheirFailures()
    {
        Assert.True(await Store.AddOperatorAsync("ann", OperatorRoles.Finance, "hash", Audit("added"), default));
        Assert.False(await Store.AddOperatorAsync("ann", OperatorRoles.Admin, "other", Audit("added"), default));
        var ann = (await Store.FindOperatorAsync("ann", default))!;
        Assert.Equal((OperatorRoles.Finance, "hash"), (ann.Role, ann.PasswordHash));

        // The limit is 3 and the lock ends offered are 1000, 1001 and 1002. The first two failures
        // return 0, meaning not locked; the third reaches the limit, so its own lock end, 1002, is
        // stored and returned.
        var locks = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            locks.Add(await Store.RecordSignInFailureAsync(ann.Id, 3, 1000 + i, Audit("failed"), default));
        }

        Assert.Equal([0, 0, 1002], locks);
        // Locking sets the count back to 0, so failures are counted afresh after the lock.
        Assert.Equal((0, 1002L), ((await Store.FindOperatorAsync("ann", default))!.FailedCount, (await Store.FindOperatorAsync("ann", default))!.LockedUntil));
        Assert.True(await Store.UnlockOperatorAsync("ann", Audit("unlocked"), default));
        Assert.Equal(0, (await Store.FindOperatorAsync("ann", default))!.LockedUntil);
        Assert.Equal(1, await Store.CountOperatorsAsync(default));
        // Newest first. The failure that locks is booked as "sign-in locked" in place of the
        // action it was given, and the refused second add booked nothing, so "added" stands once.
        Assert.Equal(["unlocked", "sign-in locked", "failed", "failed", "added"], (await Store.ListAuditAsync(0, 10, default)).Select(e => e.Action));
    }

    /// <summary>
    /// The two ids differ only where one has an underscore, which SQL's LIKE would take for any
    /// character. An unescaped search for "alpha_" would also find "alphax1", and an unescaped "%"
    /// would find everyone.
    /// </summary>
    [Fact]
    public async Task Search_MatchesUidAndIdStarts_WithWildcardsTakenLiterally()
    {
        var a = await LoginAsync("alpha_1");
        var b = await LoginAsync("alphax1");

        Assert.Equal([a], (await Store.SearchPlayersAsync(a.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 10, default)).Select(p => p.Id));
        Assert.Equal([b, a], (await Store.SearchPlayersAsync("alpha", 0, 10, default)).Select(p => p.Id));
        Assert.Equal([a], (await Store.SearchPlayersAsync("alpha_", 0, 10, default)).Select(p => p.Id));
        Assert.Empty(await Store.SearchPlayersAsync("%", 0, 10, default));
        // An empty search matches all players, newest first. The two numbers are how many to skip
        // and how many to take: (0, 1) gives the newer player, (1, 1) the older one.
        Assert.Equal([b], (await Store.SearchPlayersAsync("", 0, 1, default)).Select(p => p.Id));
        Assert.Equal([a], (await Store.SearchPlayersAsync("", 1, 1, default)).Select(p => p.Id));
    }

    /// <summary>
    /// The balance may not leave 0 to int.MaxValue. An adjustment that would is refused whole,
    /// unlike a red bag, which is cut down to what still fits.
    /// </summary>
    [Fact]
    public async Task Adjust_StaysWithinTheCoinRange_AndBooksTheReason()
    {
        var id = await LoginAsync("adjusted");

        Assert.Equal(100, (await Store.AdjustCoinsAsync(id, 100, "seed", Audit("adjust"), default)).Balance);
        // From 100 coins, -101 would leave -1, and adding int.MaxValue would pass the top of the
        // range. Both give a null balance, while an unknown account is told apart by Found being
        // false.
        Assert.Null((await Store.AdjustCoinsAsync(id, -101, "too much", Audit("adjust"), default)).Balance);
        Assert.Null((await Store.AdjustCoinsAsync(id, int.MaxValue, "too much", Audit("adjust"), default)).Balance);
        Assert.False((await Store.AdjustCoinsAsync(999_999, 1, "nobody", Audit("adjust"), default)).Found);

        var ledger = await Store.GetLedgerAsync(id, 0, 10, default);
        Assert.Equal(("adjustment", 100, 100, "seed"), (ledger.Single().Cause, ledger.Single().Delta, ledger.Single().Balance, ledger.Single().Reference));
        // The newest audit entry is still the successful adjustment, so the refused ones were not
        // audited. The store itself fills in the balances before and after, 0 and 100; the entry
        // handed to it holds neither.
        Assert.Equal(("100", "0"), ((await Store.ListAuditAsync(0, 1, default))[0].After, (await Store.ListAuditAsync(0, 1, default))[0].Before));
    }

    /// <summary>
    /// Blocking a blocked account still returns true, since the account exists, but writes no
    /// second audit entry. False is kept for an unknown account.
    /// </summary>
    [Fact]
    public async Task Block_IsAuditedOnlyWhenItChanges_AndReachesTheCredentials()
    {
        var id = await LoginAsync("blocked");

        Assert.True(await Store.SetBlockedAsync(id, true, Audit("block"), default));
        Assert.True(await Store.SetBlockedAsync(id, true, Audit("block again"), default));
        Assert.False(await Store.SetBlockedAsync(999_999, true, Audit("nobody"), default));

        Assert.True((await _game.FindCredentialsAsync(id, default))!.Blocked);
        // A blocked account's login is not refused by the store: it returns the account with
        // Blocked set, and the caller has to act on it.
        Assert.True((await _game.LoginAsync(Login("blocked"), default)).Blocked);
        Assert.Equal(["block"], (await Store.ListAuditAsync(0, 10, default)).Select(e => e.Action));
    }

    /// <summary>
    /// A withdrawal leaves review once, by payment or by rejection. Rejection gives back the coins
    /// and the tier's count; payment leaves both as the withdrawal booked them.
    /// </summary>
    [Fact]
    public async Task PayAndReject_ActOnceOnAWithdrawalUnderReview()
    {
        var id = await LoginAsync("cashing");
        await Store.AdjustCoinsAsync(id, 5000, "seed", Audit("seed"), default);
        var paid = await WithdrawAsync(id, 2000);
        var rejected = await WithdrawAsync(id, 2000);

        // Five payments and five rejections of the same withdrawal start together. Which one wins
        // is left open, so the checks below follow from the winner's stored status.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => i % 2 == 0
            ? Store.PayWithdrawalAsync(paid, "P" + i, "fin", 5000, Audit("pay"), default)
            : Store.RejectWithdrawalAsync(paid, "R" + i, "fin", 5000, Audit("reject"), default)));
        Assert.Single(outcomes, o => o.Status == ReviewStatus.Done);
        var winner = (await Store.GetWithdrawalAsync(paid, default))!;
        // A loser is told what the winner did, not what it tried itself: a late payment of a
        // rejected withdrawal gets AlreadyRejected.
        Assert.All(outcomes.Where(o => o.Status != ReviewStatus.Done),
            o => Assert.Equal(winner.Status == WithdrawalRow.Paid ? ReviewStatus.AlreadyPaid : ReviewStatus.AlreadyRejected, o.Status));

        Assert.Equal(ReviewStatus.Done, (await Store.RejectWithdrawalAsync(rejected, "no", "fin", 6000, Audit("reject"), default)).Status);
        Assert.Equal(ReviewStatus.NotFound, (await Store.PayWithdrawalAsync(999_999, "x", "fin", 6000, Audit("pay"), default)).Status);

        // The second withdrawal is always rejected, so there is one refund, or two if the race was
        // won by a rejection. Of 5000 coins 4000 were taken, leaving 1000 plus 2000 for each
        // refund: 3000 or 5000.
        var refunds = winner.Status == WithdrawalRow.Rejected ? 2 : 1;
        var account = (await Store.GetPlayerAsync(id, default))!;
        Assert.Equal(5000 - 4000 + refunds * 2000, account.Row.Coins);
        Assert.Equal(account.Row.Coins, account.CoinsIn - account.CoinsOut);
        // Both withdrawals were of the same tier and each refund takes one off its count, so one
        // remains after a payment and none after two rejections.
        Assert.Equal(2 - refunds, account.CashCounts.Sum(c => c.Times));
        // A null status counts withdrawals in any state.
        Assert.Equal(2, await Store.CountWithdrawalsAsync(null, id, default));
        Assert.Equal(0, await Store.CountWithdrawalsAsync(WithdrawalRow.UnderReview, id, default));
        // Both withdrawals were made at time 1000, so the time alone cannot order them; the one
        // made later must still come first.
        var byMoney = await Store.ListWithdrawalsAsync(new WithdrawalQuery(null, id, WithdrawalSort.Time, true, 0, 10), default);
        Assert.Equal([rejected, paid], byMoney.Select(w => w.Id));
    }

    /// <summary>
    /// With no version saved the latest id is 0. Counts with the same first number, path and code
    /// are added into one row: 2 and then 3 give 5, and Single would throw if they stayed two rows.
    /// </summary>
    [Fact]
    public async Task TableVersions_NewestFirst_AndCallCountsAddUp()
    {
        Assert.Equal(0, await Store.LatestTableVersionIdAsync(default));
        var first = await Store.SaveTableVersionAsync("{\"a\":1}", "one", Audit("save"), default);
        var second = await Store.SaveTableVersionAsync("{\"a\":2}", "two", Audit("save"), default);

        Assert.Equal(second, await Store.LatestTableVersionIdAsync(default));
        Assert.Equal([second, first], (await Store.ListTableVersionsAsync(default)).Select(v => v.Id));
        Assert.Equal("{\"a\":1}", (await Store.GetTableVersionAsync(first, default))!.Json);

        await Store.AddCallCountsAsync([new CallCount(3_600_000, "/User/login", 1, 2)], default);
        await Store.AddCallCountsAsync([new CallCount(3_600_000, "/User/login", 1, 3), new CallCount(3_600_000, "/User/cash", 10024, 1)], default);
        var calls = (await Store.GetDashboardAsync(3_600_000, 3_600_000, default)).Calls;
        Assert.Equal(5, calls.Single(c => c.Path == "/User/login").Count);
        Assert.Equal(1, calls.Single(c => c.Code == 10024).Count);
    }

    /// <summary>
    /// Runs each kind of coin change on one account and checks the ledger against the balance: 300,
    /// 2300, 300 after the withdrawal, 2300 after its refund, 1800, and then int.MaxValue after the
    /// top-up.
    /// </summary>
    [Fact]
    public async Task Ledger_OfEveryKindOfCoinChange_AddsUpToTheBalance()
    {
        var id = await LoginAsync("mixed");
        Assert.NotNull(await _game.GrantNormalRewardAsync(id, 300, 1, 5, default));
        await _game.SaveVideoTokenAsync(id, VideoTokenKind.Turntable, [7], 0, 10_000, default);
        Assert.Equal(RedeemStatus.Paid, (await _game.RedeemVideoTokenAsync(id, VideoTokenKind.Turntable, [7], 2000, 100, 0, default)).Status);
        var cashed = await WithdrawAsync(id, 2000);
        await Store.RejectWithdrawalAsync(cashed, "no", "fin", 5000, Audit("reject"), default);
        await WithdrawAsync(id, 500);
        await Store.AdjustCoinsAsync(id, int.MaxValue - 1800, "top up", Audit("adjust"), default);
        // At the cap a red bag adds nothing and books nothing.
        Assert.Equal(0, (await _game.GrantNormalRewardAsync(id, 300, 1, 5, default))!.Value.Added);

        var ledger = await Store.GetLedgerAsync(id, 0, 100, default);
        var balance = (await _game.FindCredentialsAsync(id, default))!.Coins;
        Assert.Equal(int.MaxValue, balance);
        Assert.Equal(["red_bag", "turntable", "withdrawal", "refund", "withdrawal", "adjustment"], ledger.Reverse().Select(e => e.Cause));
        // The top-up is int.MaxValue - 1800, so single deltas come near the int limit; summing as
        // long keeps the total from overflowing on the way.
        Assert.Equal(balance, ledger.Sum(e => (long)e.Delta));
        Assert.Equal(balance, ledger[0].Balance);
        var detail = (await Store.GetPlayerAsync(id, default))!;
        // The coins gained exceed what an int holds, since 300 + 2000 + (int.MaxValue - 1800) is
        // already int.MaxValue + 500, yet the difference must come out exact.
        Assert.Equal(balance, detail.CoinsIn - detail.CoinsOut);
    }

    /// <summary>
    /// The empty texts let a test see what the store adds to an entry by itself.
    /// </summary>
    private static AuditEntry Audit(string action) => AuditEntry.Of("test", 1, action, "t", "", "");

    /// <summary>
    /// The token hash is one fixed byte and its expiry is long.MaxValue, so a login never runs out
    /// during a test.
    /// </summary>
    private static LoginRequest Login(string sdk) => new(sdk, "", "", "", "", "", "", [1], long.MaxValue, 1);

    private async Task<long> LoginAsync(string sdk) => (await _game.LoginAsync(Login(sdk), default)).Id;

    /// <summary>
    /// Makes a withdrawal under review and returns its id. The plan ignores the account's state, so
    /// the account must hold the cost. The id is read as the newest cash log entry, so withdrawals
    /// of one account have to be made one after the other.
    /// </summary>
    private async Task<long> WithdrawAsync(long account, int cost)
    {
        Assert.NotNull(await _game.WithdrawAsync(account, _ => new WithdrawalPlan(2, cost, "1.50", WithdrawalPlan.UnderReview, "wx"), 1000, default));
        return (await _game.GetCashLogAsync(account, 1, default))[0].Id;
    }
}
