using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.UI;

namespace UIFramework;

/// <summary>
/// The common popup: a modal dialog with a title, an optional icon, a text, OK and cancel, and a mark for a video
/// offer. One per scene, driven through its static operations; hidden until asked. OK runs the OK callback (or
/// the video callback when there is no OK callback), cancel runs the cancel callback; either clears all three.
/// </summary>
public class uiFrame_CommonPopup : SingletonComp<uiFrame_CommonPopup>
{
    public Text? _title;
    public Text? _content;
    public Button? _btn_ok;
    public Button? _btn_cancel;
    public Image? _icon_ads;
    public Image? _icon;

    public const float ContentAloneY = 40f;
    public const float ContentUnderIconY = -10f;

    private Action? _ok_callback;
    private Action? _cancel_callback;
    private Action? _ads_callback;
    private float _okPairX;

    public static bool IsShowing => _instance != null && _instance.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        if (_btn_ok != null)
        {
            EventTriggerListener.Get(_btn_ok.gameObject).onClick = onOkClick;
            _okPairX = ((RectTransform)_btn_ok.transform).anchoredPosition.X;
        }
        if (_btn_cancel != null)
            EventTriggerListener.Get(_btn_cancel.gameObject).onClick = onCancelClick;
        gameObject.SetActive(false);
    }

    /// <summary>Opens the popup with both buttons; the video mark shows only with <paramref name="adsCallback"/>.</summary>
    public static void showPopupDlg(string title, string icon, string content, Action? okCallback, Action? cancelCallback, Action? adsCallback)
    {
        var popup = _instance;
        if (popup == null)
            return;
        SoundManager.playPopupSound();
        popup.fill(title, icon, content, false);
        popup.showOk(popup._okPairX);
        popup._btn_cancel?.gameObject.SetActive(true);
        popup._icon_ads?.gameObject.SetActive(adsCallback != null);
        popup._ok_callback = okCallback;
        popup._cancel_callback = cancelCallback;
        popup._ads_callback = adsCallback;
        popup.gameObject.SetActive(true);
    }

    /// <summary>Opens the popup with OK only: the cancel button and the video mark are hidden.</summary>
    public static void showConfirmDlg(string title, string icon, string content, Action? okCallback)
    {
        var popup = _instance;
        if (popup == null)
            return;
        SoundManager.playPopupSound();
        popup.fill(title, icon, content, true);
        // Alone, OK stands in the middle.
        popup.showOk(0f);
        popup._btn_cancel?.gameObject.SetActive(false);
        popup._icon_ads?.gameObject.SetActive(false);
        popup._ok_callback = okCallback;
        popup._cancel_callback = null;
        popup._ads_callback = null;
        popup.gameObject.SetActive(true);
    }

    private void showOk(float x)
    {
        if (_btn_ok == null)
            return;
        var rt = (RectTransform)_btn_ok.transform;
        rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
        _btn_ok.gameObject.SetActive(true);
    }

    private void fill(string title, string icon, string content, bool nativeIconSize)
    {
        if (_title != null)
            _title.text = title;
        if (_content != null)
            _content.text = content;
        if (_icon == null)
            return;
        var sprite = string.IsNullOrEmpty(icon) ? null : SpriteContainer.GetSprite(icon);
        _icon.sprite = sprite;
        _icon.gameObject.SetActive(sprite != null);
        if (sprite != null && nativeIconSize)
            _icon.SetNativeSize();
        // Without an icon the text takes the middle of the panel.
        if (_content != null)
            _content.rectTransform.anchoredPosition = new Vector2(0f, sprite != null ? ContentUnderIconY : ContentAloneY);
    }

    private void onOkClick(GameObject go)
    {
        if (!gameObject.activeSelf)
            return;
        SoundManager.playClickSound();
        var run = _ok_callback ?? _ads_callback;
        end();
        run?.Invoke();
    }

    private void onCancelClick(GameObject go)
    {
        if (!gameObject.activeSelf)
            return;
        SoundManager.playClickSound();
        var run = _cancel_callback;
        end();
        run?.Invoke();
    }

    // Cleared and hidden before the callback runs, so a callback may open the popup again.
    private void end()
    {
        _ok_callback = null;
        _cancel_callback = null;
        _ads_callback = null;
        NoticeCounters.CountAnswer();
        gameObject.SetActive(false);
    }
}
