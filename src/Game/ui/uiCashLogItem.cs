/*
 * Fills one row of the withdrawal log from a single entry through SetData, with DateText turning
 * both time stamps into text.
 */
using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>One row of the withdrawal log: amount, review status, request time and, once paid, payment time.</summary>
public class uiCashLogItem : MonoBehaviour
{
    public Text? type;
    public Text? status;
    public Text? postTime;
    public Text? offerTime;
    public Text? cashNum;

    [NonSerialized]
    public netWithDrawalLogItem? _data;

    public void SetData(netWithDrawalLogItem data)
    {
        _data = data;
        if (cashNum != null)
            cashNum.text = string.Format(CultureInfo.InvariantCulture, "{0}元", data.cashNum);
        // A payTime of 0 or less means no payment time, and the line is hidden. The other branch
        // switches it on again, so a row can be given new data.
        if (data.payTime > 0)
        {
            offerTime?.gameObject.SetActive(true);
            Debug.Log("_data.payTime " + data.payTime.ToString(CultureInfo.InvariantCulture));
            if (offerTime != null)
                offerTime.text = DateText("到账时间:{0}年{1}月{2}日 {3}", data.payTime);
        }
        else
            offerTime?.gameObject.SetActive(false);
        if (status != null)
        {
            // 1 reads as paid out and 0 as under review; any other value, negative ones included,
            // reads as not passed. The payment time plays no part in this.
            if (data.staus == 1)
                status.text = "发放成功>";
            else if (data.staus == 0)
                status.text = "审核中>";
            else
                status.text = "未通过>";
        }
        if (postTime != null)
            postTime.text = DateText("申请时间:{0}年{1}月{2}日 {3}", data.postTime);
    }

    private static string DateText(string format, long stamp)
    {
        var t = _gFunction.TimeStampToDateTime(stamp);
        // Month and day come without a leading zero and the time with one: month 3, day 5 and
        // 8:07:09 give 3月5日 08:07:09.
        return string.Format(CultureInfo.InvariantCulture, format, t.Year, t.Month, t.Day, t.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
    }
}
