/*
 * Drives the withdrawal screen and the log screen by posting events and pressing buttons, then
 * reads back their texts, bar sizes and rows. The constructor gives the player a best score of 5
 * and 12345 coins, and the expected balance and progress figures follow from these two numbers.
 * Each test opens a screen and lets its animation settle before reading. The log tests hand their
 * JSON to the withdrawal config first, since the screen takes its rows from there.
 */
using CoreFramework;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The withdrawal screen's numbers and progress line and the log screen's rows, on the shipped tables and no server.</summary>
public sealed class WithdrawalScreensOfflineTests : ScreensTest
{
    public WithdrawalScreensOfflineTests() : base(maxScore: 5, coins: 12_345)
    {
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        // The flag is static, so it outlives this instance and is set again for each test; it is
        // in place before the first frame runs.
        uiCanvas_Withdrawal_Tutorial._tutorail_complete = true;
        host.RunFrames(1);
    }

    private uiCanvas_Withdrawal Withdrawal => manager.canvas_withdrawal!;

    private uiCanvas_WithDrawalLog Log => manager.canvas_withdrawlog!;

    private void Open()
    {
        _eventManager.postEvent(eventType.SHOW_WITHDRAWAL);
        SettleAnimation();
    }

    private void Close()
    {
        Press(Withdrawal.btnClose!);
        SettleAnimation();
    }

    [Fact]
    public void Balance_OfTwelveThousandCoins_ReadsAboutOnePointTwoThreeYuan()
    {
        Open();

        // 12345 coins read as 1.23, which is 10000 coins to the yuan: 1.2345 held to two decimals.
        Assert.Equal(("12345", "约:1.23元"), (Withdrawal.curCoinsNum!.text, Withdrawal.curCashNum!.text));
    }

    [Fact]
    public void ProgressBar_KeepsItsFullWidthAcrossReopenings()
    {
        // Read before the first opening, so it is the untouched width. A bar that scaled its
        // current width instead of this one would shrink with every round and fail the checks
        // below.
        var full = Withdrawal.progressSize;
        var widths = new List<float>();
        // Each round ends on tier 3, yet the next must begin on tier 1's texts, so the loop also
        // proves that reopening resets the selection.
        for (var i = 0; i < 3; i++)
        {
            Open();
            // Tier 1 wants a best score of 10; the player has 5 and the coins.
            Assert.True(Withdrawal.stPanel_normal!.activeSelf);
            Assert.Equal(("最高分达到10", "当前高分记录5/10", "提      现"), (Withdrawal.sn_target!.text, Withdrawal.sn_current!.text, Withdrawal.CashBtnText!.text));
            widths.Add(Withdrawal.sn_progress!.rectTransform.sizeDelta.X);
            // Tier 3 costs 50000 coins: the coin line, a quarter of the bar.
            Press(Withdrawal.gridView!.items[2].btn!);
            Assert.Equal(("红包币达到50000", "当前红包币12345/50000"), (Withdrawal.sn_target.text, Withdrawal.sn_current.text));
            // 12345 / 50000 is 0.2469 of the full width; the height must stay as it was.
            Assert.Equal(full.X * 12_345 / 50_000f, Withdrawal.sn_progress.rectTransform.sizeDelta.X, 2);
            Assert.Equal(full.Y, Withdrawal.sn_progress.rectTransform.sizeDelta.Y);
            Close();
        }

        // A score of 5 out of 10 gives half the width, on the third opening as on the first.
        Assert.All(widths, w => Assert.Equal(full.X / 2, w, 2));
        // The tier items were made once, on the first opening.
        var tiers = netConfigBase.getConfig<nctWithDrawalCfg>()!.items.Count;
        // The list and the transform are both counted, so an item dropped from the list but left
        // in the scene would show.
        Assert.Equal((tiers, tiers), (Withdrawal.gridView!.items.Count, Withdrawal.gridView.transform.childCount));
    }

    [Fact]
    public void LogScreen_EmptyLog_ShowsOnlyTheNoRecordsPicture()
    {
        netConfigBase.getConfig<nctWithDrawalCfg>()!.parsLogData("[]");

        _eventManager.postEvent(eventType.SHOW_WITHDRAWAL_LOG);
        SettleAnimation();

        Assert.True(Log.NonData!.gameObject.activeSelf);
        Assert.False(Log.gridRoot!.activeSelf);
        Assert.Empty(Log.gridView!.Rows);
    }

    [Fact]
    public void LogScreen_ShownTwice_HasOneRowPerEntry_AndAnUnpaidOneHasNoPaymentLine()
    {
        // One entry for each status, with the ids descending. The rows must keep this order, and
        // only the paid entry has a payTime other than 0.
        netConfigBase.getConfig<nctWithDrawalCfg>()!.parsLogData("""
            [{"id":3,"money":"1.00","time":1767312000,"status":2,"payTime":0},
             {"id":2,"money":"5.00","time":1767225600,"status":0,"payTime":0},
             {"id":1,"money":"0.30","time":1767139200,"status":1,"payTime":1767139260}]
            """);

        for (var i = 0; i < 2; i++)
        {
            _eventManager.postEvent(eventType.SHOW_WITHDRAWAL_LOG);
            SettleAnimation();
            Assert.Equal(3, Log.gridView!.Rows.Count);
            // Passing true counts inactive children too, so rows merely hidden from an earlier
            // opening would push this above 3.
            Assert.Equal(3, Log.gridView.GetComponentsInChildren<uiCashLogItem>(true).Length);
            Press(Log.btnClose!);
            SettleAnimation();
        }

        _eventManager.postEvent(eventType.SHOW_WITHDRAWAL_LOG);
        SettleAnimation();
        var rows = Log.gridView!.Rows;
        // An operator's rejection (the coins given back) reads as such, not as the row template's text.
        Assert.Equal([("1.00元", "未通过>", false), ("5.00元", "审核中>", false), ("0.30元", "发放成功>", true)],
            rows.Select(r => (r.cashNum!.text, r.status!.text, r.offerTime!.gameObject.activeSelf)));
        // The expected date comes from the game's own converter, so the test need not assume a
        // time zone. Month and day are unpadded, the time is padded.
        var paid = _gFunction.TimeStampToDateTime(1767139260);
        Assert.Equal($"到账时间:{paid.Year}年{paid.Month}月{paid.Day}日 {paid:HH:mm:ss}", rows[2].offerTime!.text);
        Assert.False(Log.NonData!.gameObject.activeSelf);
    }

    [Fact]
    public void SupportGesture_FourTapsPauseFiveTaps_ShowsTheUidOnlyAtTheSixth()
    {
        netConfigBase.getConfig<nctWithDrawalCfg>()!.parsLogData("[]");
        _eventManager.postEvent(eventType.SHOW_WITHDRAWAL_LOG);
        SettleAnimation();
        var shown = new List<bool>();

        for (var i = 0; i < 4; i++)
            Press(Log.btnShowUid!);
        // The half-second pause must restart the count. If the first four taps still counted, the
        // panel would already show at the second tap of the next loop.
        host.Advance(0.5);
        for (var i = 0; i < 6; i++)
        {
            Press(Log.btnShowUid!);
            shown.Add(Log.debugPanel!.gameObject.activeSelf);
        }

        Assert.Equal([false, false, false, false, false, true], shown);
        Assert.Equal("42", Log.userid!.text);
        host.Advance(3.5);
        Assert.False(Log.debugPanel!.gameObject.activeSelf);
    }
}
