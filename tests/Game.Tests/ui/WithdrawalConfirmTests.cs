using Game.Tests.network.support;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The confirm of a withdrawal's amount before its request, and the notice once the server has taken it.</summary>
public sealed class WithdrawalConfirmTests : WithdrawalFlowTest, IClassFixture<CheapCashServer>
{
    public WithdrawalConfirmTests(CheapCashServer server) : base(server)
    {
    }

    private static uiFrame_CommonPopup Popup => uiFrame_CommonPopup.Instance!;

    private List<string> CashCalls() => Server.Snapshot().Select(r => r.Path).Where(p => p is "User/wechatBind" or "User/cash").ToList();

    [Fact]
    public void CashPress_Cancelled_SendsNothing_AndLeavesTheScreenAsItWas()
    {
        StartGame("sdk-confirm-cancel");
        BindOnTheServer("wx-" + Guid.NewGuid().ToString("N"));
        Earn(300);
        OpenWithdrawal();
        Server.Clear();

        Press(Withdrawal.btnCash!);
        Assert.True(uiFrame_CommonPopup.IsShowing);
        Assert.Equal((GameNotices.WithdrawalTitle, "确定提现 0.30 元到微信吗？"), (Popup._title!.text, Popup._content!.text));
        Host.RunFrames(1);
        Press(Popup._btn_cancel!);
        Host.Advance(1.0);

        Assert.False(uiFrame_CommonPopup.IsShowing);
        Assert.Empty(CashCalls());
        Assert.Empty(Activity.ParamsOf("wx_login"));
        Assert.True(Withdrawal.Showing && Withdrawal.btnCash!.interactable && !Withdrawal.Busy);
        Assert.Equal(0, Tier(0).Data!.CashedTimes);
    }

    [Fact]
    public void CashPress_Confirmed_SendsTheRequestOnce_AndAGrantIsToldInACentreNotice()
    {
        StartGame("sdk-confirm-ok");
        BindOnTheServer("wx-" + Guid.NewGuid().ToString("N"));
        Earn(300);
        OpenWithdrawal();
        Server.Clear();

        PressCash();
        Assert.True(Pump(() => Log.Showing), "log");
        SettleCash();

        Assert.Equal(["User/cash"], CashCalls());
        Assert.Equal(1, Withdrawal.withdrawals);
        Assert.Contains(uiFrame_NotifyCenter.Instance!._ls_items, n => n._title!.text == "提现申请已提交：0.30元");
    }
}
