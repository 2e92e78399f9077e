using System.Globalization;
using Engine;

namespace UIFramework;

/// <summary>The notices the game shows on its own events: texts, colours and times in one place.</summary>
public static class GameNotices
{
    public const float CentreSeconds = 2f;
    public const float TopSeconds = 2f;

    public const string RecordTitle = "新纪录！";
    public const string RecordText = "已超过最高分，继续跳！";

    public static readonly Color Gold = Color.FromHex("#FFD25C");

    public const string WithdrawalTitle = "提现确认";

    /// <summary>
    /// Asks the player to agree to a withdrawal of <paramref name="yuan"/>: OK runs <paramref name="send"/>, cancel
    /// nothing. Without the popup (a scene built without it) the request goes at once, as before there was one.
    /// </summary>
    public static void ConfirmWithdrawal(float yuan, Action send)
    {
        if (uiFrame_CommonPopup.Instance == null)
        {
            send();
            return;
        }
        uiFrame_CommonPopup.showPopupDlg(WithdrawalTitle, "",
            string.Format(CultureInfo.InvariantCulture, "确定提现 {0:F2} 元到微信吗？", yuan), send, null, null);
    }

    /// <summary>The server took a withdrawal request: its amount; the log that opens next says how it stands.</summary>
    public static void WithdrawalSubmitted(float yuan) =>
        uiFrame_NotifyCenter.show(string.Format(CultureInfo.InvariantCulture, "提现申请已提交：{0:F2}元", yuan), "", Gold, CentreSeconds, null);

    /// <summary>A skin has been unlocked: its name, with its icon when the registry has one.</summary>
    public static void SkinUnlocked(AnimalInfo skin) =>
        uiFrame_NotifyCenter.show("解锁新皮肤：" + skin.name, skin.iconName, Gold, CentreSeconds, null);

    /// <summary>A run beats the best score; batched, so a second record within its time refreshes it instead of stacking.</summary>
    public static void NewRecord() =>
        uiFrame_NotifyTop.show(RecordTitle, "", RecordText, Gold, Color.white, TopSeconds, null, true);
}
