/*
 * Drives the game's store through its interface and checks both what a call returns and what the
 * tables then hold. A test creates a database of the given kind, opens one or more stores on it,
 * sets up state by store calls or directly by SQL, then acts. Race tests spread their calls over
 * the stores in turn and count the winners, so a guard that lives in one store's memory would not
 * pass. Times are arguments, which lets a test stand exactly on an expiry or one step before it.
 */
using System.Security.Cryptography;
using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>
/// What every store must do, one set of tests over SQLite and PostgreSQL: each operation's rules, and the
/// guarantees that hold when the same account's calls arrive at once, on one store or on several stores sharing
/// the database (as several server instances do).
/// </summary>
public sealed class GameStoreTests
{
    /// <summary>Calls at once in the races below: enough that an unguarded check-then-write loses.</summary>
    private const int AtOnce = 24;

    /// <summary>
    /// An account is found by its SDK user id. The second login gives an empty oaid, which must not
    /// wipe "oaid-1", while its token hash does replace the first one.
    /// </summary>
    [Theory, StoreKinds]
    public async Task Login_MakesTheAccountOnce_ReplacesTheToken_AndKeepsDeviceIdsTheClientLeftEmpty(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();

        var first = await store.LoginAsync(Login("sdk-a", token: 1, oaid: "oaid-1"), default);
        var second = await store.LoginAsync(Login("sdk-a", token: 2, oaid: ""), default);
        var other = await store.LoginAsync(Login("sdk-b", token: 3), default);

        Assert.Equal(first.Id, second.Id);
        Assert.NotEqual(first.Id, other.Id);
        Assert.Equal(Token(2), (await store.FindCredentialsAsync(first.Id, default))!.TokenHash);
        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE sdk_user_id = 'sdk-a' AND oaid = 'oaid-1'"));
        // An id that was never given out yields null, not an exception.
        Assert.Null(await store.FindCredentialsAsync(other.Id + 1000, default));
    }

    /// <summary>
    /// No account exists when the calls start, so there is no row to lock: a store that looks first
    /// and inserts afterwards would fail or make several accounts.
    /// </summary>
    [Theory, StoreKinds]
    public async Task FirstLogins_OfOneUserAtOnce_OnSeveralStores_MakeOneAccount(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);

        // The calls go to the three stores in turn, eight to each. Task.Run matters: a store call
        // that does its work synchronously would otherwise finish before Select started the next,
        // and nothing would race.
        var views = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i =>
            Task.Run(() => stores[i % stores.Length].LoginAsync(Login("sdk-race", token: i), default))));

        Assert.Single(views.Select(v => v.Id).Distinct());
        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM accounts"));
    }

    /// <summary>
    /// The call returns the score that is kept, not the one sent: 10 after 30 returns 30.
    /// </summary>
    [Theory, StoreKinds]
    public async Task MaxScore_KeepsTheHigher(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-score"), default)).Id;

        Assert.Equal(30, await store.RaiseMaxScoreAsync(id, 30, default));
        Assert.Equal(30, await store.RaiseMaxScoreAsync(id, 10, default));
        Assert.Equal(45, await store.RaiseMaxScoreAsync(id, 45, default));
        Assert.Equal(45, (await store.FindCredentialsAsync(id, default))!.MaxScore);
    }

    /// <summary>
    /// The limit counts rewards, not coins. With a limit of 2 the third reward of day 7 is refused
    /// with null; the first of day 8 is paid on top of the old balance, 200 + 50 = 250.
    /// </summary>
    [Theory, StoreKinds]
    public async Task NormalReward_StopsAtTheDailyLimit_AndStartsAgainTheNextDay(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-daily"), default)).Id;

        Assert.Equal(new Payout(100, 100), await store.GrantNormalRewardAsync(id, 100, day: 7, dailyLimit: 2, default));
        Assert.Equal(new Payout(100, 200), await store.GrantNormalRewardAsync(id, 100, day: 7, dailyLimit: 2, default));
        Assert.Null(await store.GrantNormalRewardAsync(id, 100, day: 7, dailyLimit: 2, default));
        Assert.Equal(new Payout(50, 250), await store.GrantNormalRewardAsync(id, 50, day: 8, dailyLimit: 2, default));
    }

    /// <summary>
    /// A payout that does not fit is cut, not refused, and Added tells the part that was booked.
    /// </summary>
    [Theory, StoreKinds]
    public async Task Payouts_StopAtTheCoinCap_AndTellWhatWasAdded(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-cap"), default)).Id;
        // Set by SQL to leave room for 30 coins. The first reward of 100 adds 30 and the next adds
        // 0, but both are payouts rather than null, because the daily limit of 10 is not reached.
        await db.ScalarAsync("UPDATE accounts SET coins = @c WHERE id = @id", ("c", int.MaxValue - 30), ("id", id));

        Assert.Equal(new Payout(30, int.MaxValue), await store.GrantNormalRewardAsync(id, 100, 1, 10, default));
        Assert.Equal(new Payout(0, int.MaxValue), await store.GrantNormalRewardAsync(id, 100, 1, 10, default));
        await store.SaveVideoTokenAsync(id, VideoTokenKind.BigRedBag, Token(1), 0, 10_000, default);
        // At the cap a redeem still counts as Paid, with 0 added.
        Assert.Equal(new RedeemResult(RedeemStatus.Paid, new Payout(0, int.MaxValue)),
            await store.RedeemVideoTokenAsync(id, VideoTokenKind.BigRedBag, Token(1), 500, now: 1000, minAge: 500, default));
    }

    /// <summary>
    /// Of 24 rewards at once, five fit the limit. If the count were read and written in separate
    /// steps, more than five could see room, or two could write the same balance and lose coins.
    /// </summary>
    [Theory, StoreKinds]
    public async Task DailyLimit_HoldsForRewardsAtOnce_OnSeveralStores(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);
        var id = (await stores[0].LoginAsync(Login("sdk-daily-race"), default)).Id;

        var paid = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i =>
            Task.Run(() => stores[i % stores.Length].GrantNormalRewardAsync(id, 10, day: 3, dailyLimit: 5, default))));

        Assert.Equal(5, paid.Count(p => p is not null));
        Assert.Equal(50, await db.ScalarAsync("SELECT coins FROM accounts WHERE id = @id", ("id", id)));
        // Each payout tells the balance it made: one after the other, whatever the order they ran in.
        Assert.Equal([10, 20, 30, 40, 50], paid.OfType<Payout>().Select(p => p.Balance).Order());
        // With the balances 10 to 50 each seen once, this shows that no reward overwrote another.
        Assert.All(paid.OfType<Payout>(), p => Assert.Equal(10, p.Added));
    }

    /// <summary>
    /// Crosses the cases with each store kind. The times stand on the edges: 1500 is exactly 500
    /// after the issue and is old enough, 1499 is one short, and 5000, the expiry itself, is
    /// already too late.
    /// </summary>
    public static TheoryData<StoreKind, string, VideoTokenKind, int, long, RedeemStatus> Redeems()
    {
        // why, kind redeemed, token, now (issued at 1000, expires at 5000, least age 500), outcome
        (string, VideoTokenKind, int, long, RedeemStatus)[] cases =
        [
            ("the token, old enough", VideoTokenKind.BigRedBag, 1, 1500, RedeemStatus.Paid),
            ("the other kind", VideoTokenKind.Turntable, 1, 1500, RedeemStatus.Invalid),
            ("another token", VideoTokenKind.BigRedBag, 2, 1500, RedeemStatus.Invalid),
            ("too young", VideoTokenKind.BigRedBag, 1, 1499, RedeemStatus.TooEarly),
            ("expired", VideoTokenKind.BigRedBag, 1, 5000, RedeemStatus.Invalid),
        ];
        // The text in the first place of a case only names it in the failure message.
        var data = new TheoryData<StoreKind, string, VideoTokenKind, int, long, RedeemStatus>();
        foreach (var store in Enum.GetValues<StoreKind>())
        {
            foreach (var (why, kind, token, now, outcome) in cases)
            {
                data.Add(store, why, kind, token, now, outcome);
            }
        }
        return data;
    }

    /// <summary>
    /// The saved token is always a big red bag with Token(1); the case varies what is presented and
    /// when. TooEarly is kept apart from Invalid because the same token can still be redeemed
    /// later.
    /// </summary>
    [Theory, MemberData(nameof(Redeems))]
    public async Task VideoToken_PaysOnlyForItsKind_InItsTime(StoreKind storeKind, string why, VideoTokenKind kind, int token, long now, RedeemStatus expected)
    {
        await using var db = await TestDatabase.CreateAsync(storeKind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-redeem"), default)).Id;
        await store.SaveVideoTokenAsync(id, VideoTokenKind.BigRedBag, Token(1), issuedAt: 1000, expiresAt: 5000, default);

        var result = await store.RedeemVideoTokenAsync(id, kind, Token(token), 300, now, minAge: 500, default);

        Assert.True(expected == result.Status, $"{why}: {result.Status}");
        // A refused redeem pays nothing, whatever the reason for the refusal.
        Assert.Equal(expected == RedeemStatus.Paid ? 300 : 0, await db.ScalarAsync("SELECT coins FROM accounts WHERE id = @id", ("id", id)));
        // Only a paid token is spent; a too young one stays for the redeem after the video.
        var left = expected == RedeemStatus.Paid ? 0 : 1;
        Assert.Equal(left, await db.ScalarAsync("SELECT COUNT(*) FROM video_tokens WHERE account_id = @id", ("id", id)));
    }

    /// <summary>
    /// An account holds one unspent token of a kind: saving Token(2) makes Token(1) invalid even
    /// though it has not expired. Once paid, Token(2) is as invalid as an unknown one.
    /// </summary>
    [Theory, StoreKinds]
    public async Task VideoToken_IsSpentOnce_AndANewOneReplacesAnUnspentOne(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-token"), default)).Id;
        await store.SaveVideoTokenAsync(id, VideoTokenKind.Turntable, Token(1), 0, 10_000, default);
        await store.SaveVideoTokenAsync(id, VideoTokenKind.Turntable, Token(2), 0, 10_000, default);

        Assert.Equal(RedeemStatus.Invalid, (await store.RedeemVideoTokenAsync(id, VideoTokenKind.Turntable, Token(1), 7, 1000, 500, default)).Status);
        Assert.Equal(RedeemStatus.Paid, (await store.RedeemVideoTokenAsync(id, VideoTokenKind.Turntable, Token(2), 7, 1000, 500, default)).Status);
        Assert.Equal(RedeemStatus.Invalid, (await store.RedeemVideoTokenAsync(id, VideoTokenKind.Turntable, Token(2), 7, 1000, 500, default)).Status);
        // video_num goes up with a paid redeem only: three tries, one payment, so 1.
        Assert.Equal(1, await db.ScalarAsync("SELECT video_num FROM accounts WHERE id = @id", ("id", id)));
    }

    /// <summary>
    /// The check of the token, its removal and the payment must hold together. If two calls could
    /// both find the token before either removed it, the account would get 600 coins instead of
    /// 300.
    /// </summary>
    [Theory, StoreKinds]
    public async Task VideoToken_RedeemedAtOnce_OnSeveralStores_PaysOnce(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);
        var id = (await stores[0].LoginAsync(Login("sdk-token-race"), default)).Id;
        await stores[0].SaveVideoTokenAsync(id, VideoTokenKind.BigRedBag, Token(9), 0, 10_000, default);

        var results = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            stores[i % stores.Length].RedeemVideoTokenAsync(id, VideoTokenKind.BigRedBag, Token(9), 300, 1000, 500, default))));

        Assert.Single(results, r => r.Status == RedeemStatus.Paid);
        Assert.Equal(300, await db.ScalarAsync("SELECT coins FROM accounts WHERE id = @id", ("id", id)));
        Assert.Equal(1, await db.ScalarAsync("SELECT video_num FROM accounts WHERE id = @id", ("id", id)));
    }

    /// <summary>
    /// The store shows the account to a callback, which decides: a plan is booked and the new
    /// balance returned, while null refuses and books nothing.
    /// </summary>
    [Theory, StoreKinds]
    public async Task Withdrawal_SeesTheAccount_AndBooksTheCostTheCountAndTheLogTogether(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-cash"), default)).Id;
        await store.RaiseMaxScoreAsync(id, 12, default);
        await db.ScalarAsync("UPDATE accounts SET coins = 2500, wx_open_id = 'o-cash' WHERE id = @id", ("id", id));

        // Kept from inside the callback, so the test can check which state the decision was based
        // on.
        WithdrawalSnapshot? seen = null;
        var balance = await store.WithdrawAsync(id, s =>
        {
            seen = s;
            return new WithdrawalPlan(4, 1000, "0.10", WithdrawalPlan.Paid, s.WxOpenId);
        }, now: 5_000_000, default);
        // A plan of null stands for a refusal by the caller's rules. The single log entry checked
        // below shows that this call left none.
        var refused = await store.WithdrawAsync(id, _ => null, now: 6_000_000, default);

        Assert.Equal((2500, 12, "o-cash"), (seen!.Coins, seen.MaxScore, seen.WxOpenId));
        Assert.Empty(seen.CashCounts);
        Assert.Equal(1500, balance);
        Assert.Null(refused);
        // The log keeps times as now / 1000, so 5,000,000 becomes 5000, and a withdrawal paid at
        // once has the same pay time. The id is given by the database, so both sides are set to 0
        // before they are compared.
        Assert.Equal(new CashLogEntry(1, 4, "0.10", 5000, WithdrawalPlan.Paid, 5000) with { Id = 0 },
            Assert.Single(await store.GetCashLogAsync(id, 10, default)) with { Id = 0 });
        // A login returns the counts too: tier 4, cashed once.
        Assert.Equal([new CashCount(4, 1)], (await store.LoginAsync(Login("sdk-cash"), default)).CashCounts);
    }

    /// <summary>
    /// Three withdrawals are made and two asked for, so the oldest, tier 1, drops out.
    /// </summary>
    [Theory, StoreKinds]
    public async Task CashLog_IsNewestFirst_UpToItsLimit_AndKeepsAReviewedEntryUnpaid(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-log"), default)).Id;
        await db.ScalarAsync("UPDATE accounts SET coins = 100 WHERE id = @id", ("id", id));
        // Each call is awaited before the next round because the plan reads the loop's one tier
        // variable; started together, the plans could see a later tier.
        for (var tier = 1; tier <= 3; tier++)
        {
            var status = tier == 3 ? WithdrawalPlan.UnderReview : WithdrawalPlan.Paid;
            await store.WithdrawAsync(id, _ => new WithdrawalPlan(tier, 10, "0.01", status, "o"), now: tier * 1000L, default);
        }

        var log = await store.GetCashLogAsync(id, 2, default);

        Assert.Equal([3, 2], log.Select(e => e.TierId));
        // An entry under review has a pay time of 0, while tier 2, paid at 2000, has 2.
        Assert.Equal((WithdrawalPlan.UnderReview, 0L), (log[0].Status, log[0].PayTime));
        Assert.Equal((WithdrawalPlan.Paid, 2L), (log[1].Status, log[1].PayTime));
        Assert.True(log[0].Id > log[1].Id);
    }

    /// <summary>
    /// The decision is made in the callback, so the store must keep others from changing the
    /// account between showing the snapshot and booking the plan. The coins would pay for all 24
    /// withdrawals; only the count of 2 can stop them.
    /// </summary>
    [Theory, StoreKinds]
    public async Task Withdrawals_AtOnce_OnSeveralStores_SeeEachOthersCounts(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);
        var id = (await stores[0].LoginAsync(Login("sdk-cash-race"), default)).Id;
        await db.ScalarAsync("UPDATE accounts SET coins = 100000 WHERE id = @id", ("id", id));

        // A tier that may be cashed twice: the plan decides on the counts it is shown.
        var balances = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            stores[i % stores.Length].WithdrawAsync(id, s => s.CashCounts.GetValueOrDefault(1) < 2 && s.Coins >= 1000
                ? new WithdrawalPlan(1, 1000, "0.10", WithdrawalPlan.Paid, "o") : null, 1000, default))));

        // Balance, log and count must agree on two withdrawals: 100000 - 2 * 1000 leaves 98000.
        Assert.Equal(2, balances.Count(b => b is not null));
        Assert.Equal(98000, await db.ScalarAsync("SELECT coins FROM accounts WHERE id = @id", ("id", id)));
        Assert.Equal(2, await db.ScalarAsync("SELECT COUNT(*) FROM cash_log WHERE account_id = @id", ("id", id)));
        Assert.Equal(2, await db.ScalarAsync("SELECT times FROM cash_counts WHERE account_id = @id", ("id", id)));
    }

    /// <summary>
    /// Each call names a tier of its own, so no count stands in the way and the coins alone decide.
    /// With stale snapshots several calls would see 1000 coins and the balance would go below 0.
    /// </summary>
    [Theory, StoreKinds]
    public async Task LastCoins_WithdrawnAtOnce_OnSeveralStores_PayOnce(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);
        var id = (await stores[0].LoginAsync(Login("sdk-last-coins"), default)).Id;
        await db.ScalarAsync("UPDATE accounts SET coins = 1000 WHERE id = @id", ("id", id));

        var balances = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            stores[i % stores.Length].WithdrawAsync(id, s => s.Coins >= 1000
                ? new WithdrawalPlan(1 + i, 1000, "0.10", WithdrawalPlan.Paid, "o") : null, 1000, default))));

        // OfType drops the nulls of the refused calls; the one that was served leaves 0.
        Assert.Equal([0], balances.OfType<int>());
        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM cash_log WHERE account_id = @id", ("id", id)));
    }

    /// <summary>
    /// A nonce can be used once across the stores, so the record of its use has to be in the
    /// database.
    /// </summary>
    [Theory, StoreKinds]
    public async Task WeChatCode_IsUsedOnce_AndForgottenWhenExpired(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);

        var uses = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            stores[i % stores.Length].UseWeChatCodeAsync("nonce-1", expiresAt: 1000, now: 0, default))));
        Assert.Single(uses, used => used);

        // At 1000 the first nonce has reached its expiry, and using another nonce removes it. The
        // table is cleaned by use, without a separate job.
        Assert.True(await stores[0].UseWeChatCodeAsync("nonce-2", expiresAt: 5000, now: 1000, default));
        Assert.Equal(0, await db.ScalarAsync("SELECT COUNT(*) FROM wechat_codes WHERE nonce = 'nonce-1'"));
    }

    /// <summary>
    /// An open id belongs to one account. Binding one that another account holds is refused but
    /// opens a window for the asker, and within it ReplaceWeChatAsync may move the binding.
    /// </summary>
    [Theory, StoreKinds]
    public async Task WeChat_BindRepeatAndRebind_MoveTheBindingWithinTheWindowOnly(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 2);
        var holder = (await stores[0].LoginAsync(Login("sdk-holder"), default)).Id;
        var taker = (await stores[0].LoginAsync(Login("sdk-taker"), default)).Id;
        var late = (await stores[0].LoginAsync(Login("sdk-late"), default)).Id;

        Assert.Equal(BindOutcome.Bound, await stores[0].BindWeChatAsync(holder, "o-1", 0, now: 0, default));
        Assert.Equal(BindOutcome.AlreadyBound, await stores[1].BindWeChatAsync(holder, "o-1", 0, now: 0, default));
        Assert.Equal(BindOutcome.AccountHasOther, await stores[1].BindWeChatAsync(holder, "o-2", 0, now: 0, default));
        // No window is open for this account yet, so the binding cannot be taken over.
        Assert.False(await stores[1].ReplaceWeChatAsync(taker, "o-1", now: 0, default));

        // The "repeat" on one store opens the window that a rebind on the other uses.
        Assert.Equal(BindOutcome.OwnedByOther, await stores[0].BindWeChatAsync(taker, "o-1", rebindExpiresAt: 1000, now: 0, default));
        Assert.Equal(BindOutcome.OwnedByOther, await stores[0].BindWeChatAsync(late, "o-1", rebindExpiresAt: 1000, now: 0, default));
        // At 999 the window, which ends at 1000, is still open. The rebind uses it up, so the
        // repeat at the same moment fails. The late account has its own window, but at 1000 it is
        // over.
        Assert.True(await stores[1].ReplaceWeChatAsync(taker, "o-1", now: 999, default));
        Assert.False(await stores[1].ReplaceWeChatAsync(taker, "o-1", now: 999, default));
        Assert.False(await stores[1].ReplaceWeChatAsync(late, "o-1", now: 1000, default));

        // The move takes the open id from the old holder as it gives it to the new one, leaving
        // the holder with NULL.
        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE id = @id AND wx_open_id = 'o-1'", ("id", taker)));
        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE id = @id AND wx_open_id IS NULL", ("id", holder)));
    }

    /// <summary>
    /// Twelve accounts ask for an open id that nobody holds. A loser must not fail on the conflict:
    /// it gets OwnedByOther and its own rebind window, just as if the holder had been there first.
    /// </summary>
    [Theory, StoreKinds]
    public async Task FreeOpenId_BoundByTwoAccountsAtOnce_GoesToOne_AndTheOtherMayRebind(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);
        // Half of AtOnce, since each contender here is an account that has to log in first.
        var ids = new long[AtOnce / 2];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = (await stores[0].LoginAsync(Login($"sdk-bind-{i}"), default)).Id;
        }

        var outcomes = await Task.WhenAll(ids.Select((id, i) => Task.Run(() =>
            stores[i % stores.Length].BindWeChatAsync(id, "o-free", rebindExpiresAt: 1000, now: 0, default))));

        Assert.Single(outcomes, o => o == BindOutcome.Bound);
        Assert.Equal(ids.Length - 1, outcomes.Count(o => o == BindOutcome.OwnedByOther));
        Assert.Equal(ids.Length - 1, await db.ScalarAsync("SELECT COUNT(*) FROM wechat_rebinds"));
    }

    /// <summary>
    /// A mark holds while now is below its expiry: 999 is served, 1000 is free again.
    /// </summary>
    [Theory, StoreKinds]
    public async Task RequestKey_IsServedOnce_UntilItsMarkExpires(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var key = Token(1);

        Assert.False(await store.IsKeyServedAsync(key, 0, default));
        Assert.True(await store.MarkKeyServedAsync(key, expiresAt: 1000, now: 0, default));
        Assert.True(await store.IsKeyServedAsync(key, 999, default));
        // A refused mark must not lengthen the one that stands. Had this call moved the expiry to
        // 1999, the key would still count as served at 1000 below.
        Assert.False(await store.MarkKeyServedAsync(key, expiresAt: 1999, now: 999, default));

        Assert.False(await store.IsKeyServedAsync(key, 1000, default));
        // An expired mark must not block a new one, even if its row is still in the table.
        Assert.True(await store.MarkKeyServedAsync(key, expiresAt: 2000, now: 1000, default));
        Assert.True(await store.IsKeyServedAsync(key, 1500, default));
    }

    /// <summary>
    /// Taking a mark back needs both the key and the expiry it was made with, so a caller can
    /// remove its own mark only.
    /// </summary>
    [Theory, StoreKinds]
    public async Task RequestKey_UnmarkedAfterItsMark_CanBeServed_WhileAnotherMarkStays(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        Assert.True(await store.MarkKeyServedAsync(Token(1), expiresAt: 1000, now: 0, default));
        Assert.True(await store.MarkKeyServedAsync(Token(2), expiresAt: 1000, now: 0, default));

        await store.UnmarkKeyServedAsync(Token(1), expiresAt: 1000, default);
        // Not this mark's expiry: a later mark of the key, made after an earlier one expired, is not taken back.
        await store.UnmarkKeyServedAsync(Token(2), expiresAt: 900, default);

        // Token(1) is free at 500, well before its expiry, and can be marked again; Token(2) was
        // not taken back, so a new mark is refused.
        Assert.False(await store.IsKeyServedAsync(Token(1), 500, default));
        Assert.True(await store.MarkKeyServedAsync(Token(1), expiresAt: 1500, now: 500, default));
        Assert.False(await store.MarkKeyServedAsync(Token(2), expiresAt: 1500, now: 500, default));
    }

    /// <summary>
    /// The answer of the mark itself decides who may serve the request. Asking IsKeyServedAsync
    /// first would not do, since several callers could hear "not served" before any of them marked
    /// the key.
    /// </summary>
    [Theory, StoreKinds]
    public async Task RequestKey_MarkedAtOnce_OnSeveralStores_IsServedOnce(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = await StoresAsync(db, 3);

        var marks = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            stores[i % stores.Length].MarkKeyServedAsync(Token(42), expiresAt: 1000, now: 0, default))));

        Assert.Single(marks, marked => marked);
    }

    /// <summary>
    /// Keys are cleaned up by the inserts that follow. The 40 marks run out between 1000 and 1039,
    /// so at 5000 all are expired.
    /// </summary>
    [Theory, StoreKinds]
    public async Task ExpiredKeyMarks_AreRemovedByLaterInserts(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        for (var i = 0; i < 40; i++)
        {
            Assert.True(await store.MarkKeyServedAsync(Token(i), expiresAt: 1000 + i, now: 0, default));
        }

        // Ten inserts have to clear 40 old rows, so an insert must remove more than one: four on
        // average. One row per insert would let the table keep old marks.
        for (var i = 100; i < 110; i++)
        {
            Assert.True(await store.MarkKeyServedAsync(Token(i), expiresAt: 9000, now: 5000, default));
        }

        // Only the ten new marks, good until 9000, are left.
        Assert.Equal(10, await db.ScalarAsync("SELECT COUNT(*) FROM served_keys"));
    }

    [Theory, StoreKinds]
    public async Task DeviceId_IsKept(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        var id = (await store.LoginAsync(Login("sdk-uuid"), default)).Id;

        await store.SetDeviceIdAsync(id, "uuid-1", default);

        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE device_uuid = 'uuid-1'"));
    }

    /// <summary>
    /// NewStore gives a store that is not initialized, so six of them can make the schema at the
    /// same moment. None may fail because another was faster, and a later start must keep the
    /// tables and the account in them.
    /// </summary>
    [Theory, StoreKinds]
    public async Task Schema_MadeByStoresStartingAtOnce_IsMadeOnce_AndKeptByTheNextStart(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = Enumerable.Range(0, 6).Select(_ => db.NewStore()).ToArray();

        await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync(default))));
        var id = (await stores[0].LoginAsync(Login("sdk-kept"), default)).Id;
        var again = await db.OpenStoreAsync();

        Assert.Equal(id, (await again.LoginAsync(Login("sdk-kept"), default)).Id);
    }

    /// <summary>
    /// A schema version above the server's own must stop InitializeAsync before it changes
    /// anything: the account made earlier is still there afterwards.
    /// </summary>
    [Theory, StoreKinds]
    public async Task Database_OfANewerServer_StopsTheStart_AndIsKept(StoreKind kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var id = (await (await db.OpenStoreAsync()).LoginAsync(Login("sdk-newer"), default)).Id;
        await db.StampVersionAsync(99);

        var refused = await Assert.ThrowsAsync<DataFolderException>(() => db.NewStore().InitializeAsync(default));

        Assert.Contains("newer than this server's", refused.Message, StringComparison.Ordinal);
        Assert.Equal(1, await db.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE id = @id", ("id", id)));
    }

    /// <summary>
    /// Opens the stores one after the other, so the schema is ready before a race begins; starting
    /// at once has its own test.
    /// </summary>
    private static async Task<IGameStore[]> StoresAsync(TestDatabase db, int count)
    {
        var stores = new IGameStore[count];
        for (var i = 0; i < count; i++)
        {
            stores[i] = await db.OpenStoreAsync();
        }
        return stores;
    }

    /// <summary>
    /// The token hash expires a day after Now, in milliseconds, and Now is 0. Tests that do not
    /// look at the token leave its seed at 0, and an empty oaid means the client sent none.
    /// </summary>
    private static LoginRequest Login(string sdkUserId, int token = 0, string oaid = "") =>
        new(sdkUserId, "1.0.0", "desktop", oaid, "", "", "", Token(token), TokenExpiresAt: 86_400_000, Now: 0);

    /// <summary>
    /// Gives 32 bytes that are the same for the same seed and differ between the seeds used here,
    /// so a test can name a token or a request key by a small number and make it again for
    /// comparison.
    /// </summary>
    private static byte[] Token(int seed) => SHA256.HashData(BitConverter.GetBytes(seed));
}
