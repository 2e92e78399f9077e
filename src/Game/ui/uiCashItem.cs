using System.Globalization;
using Engine;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>One tier button of the withdrawal grid: its amount, and the mark of the selected tier.</summary>
public class uiCashItem : MonoBehaviour
{
    [NonSerialized]
    public netWithDrawalCfgItem? _data;
    public Image? chckImg;
    public Button? btn;
    public Text? number;
    [NonSerialized]
    public Action<uiCashItem>? clickCallback;
    public Color _oriColor = Color.white;

    public netWithDrawalCfgItem? Data => _data;

    protected override void Awake() => btn?.onClick.AddListener(() => clickCallback?.Invoke(this));

    /// <summary>Shows <paramref name="data"/>, or the tier already kept when it is none.</summary>
    public void Refresh(netWithDrawalCfgItem? data)
    {
        _data = data ?? _data;
        if (number != null && _data != null)
            number.text = string.Format(CultureInfo.InvariantCulture, "{0:F2}元", _data.cashNum);
    }

    public void SetChecked(bool check)
    {
        chckImg?.gameObject.SetActive(check);
        if (number != null)
            number.color = check ? Color.white : _oriColor;
    }
}
