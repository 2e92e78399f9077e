using System.Collections;
using CoreFramework;
using Engine.Timing;
using Engine.UI;
using PondHop.Network;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// Offered when the player's WeChat account is bound to another account: OK moves the binding here and logs in
/// again; closing declines and forgets the open id, so the next cash request starts with a WeChat login.
/// </summary>
public class uiCanvas_ReplaceWX : uiCanvasBase
{
    public const float ReloginDelaySeconds = 0.1f;

    public Button? btnOK;
    public Button? btnClose;

    private bool _bound;
    private readonly WaitForSecondsRealtime _reloginWait = new(ReloginDelaySeconds);

    /// <summary>Rebindings that ended with the new login.</summary>
    public int rebinds { get; private set; }

    // No advertisement parameters and no ad slot: the base's creation step does not run.
    protected override void onCreate()
    {
    }

    public override uiCanvasBase show(Action? callback)
    {
        if (!_bound)
        {
            _bound = true;
            btnOK?.onClick.AddListener(onRebindClick);
            btnClose?.onClick.AddListener(onCloseClick);
        }
        setInteractable(true);
        return base.show(callback);
    }

    public void onCloseClick()
    {
        if (!Showing)
            return;
        _gameProgress.qpsrv_wxopen_id = "";
        close(null);
    }

    public void onRebindClick()
    {
        if (!Showing || btnOK is { interactable: false })
            return;
        setInteractable(false);
        uiFrame_BlackFade.showConst(0.8f, true);
        StartCoroutine(ServerCallTurns.Run("User/replaceOpenId", "replaceOpenId", "重新绑定Wx", onReplaceRet,
            ("wxOpenId", _gameProgress.qpsrv_wxopen_id)));
    }

    private void onReplaceRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success)
        {
            setInteractable(true);
            uiFrame_BlackFade.showConst(0.8f, false);
            return;
        }
        StartCoroutine(relogin());
    }

    private IEnumerator relogin()
    {
        yield return _reloginWait;
        new siLogin("User/login", "login", "登录接口").StartRun(onLoginRet);
    }

    private void onLoginRet(webRet ret, ServerImplBase? call)
    {
        uiFrame_BlackFade.showConst(0.8f, false);
        if (ret != webRet.success)
        {
            setInteractable(true);
            return;
        }
        rebinds++;
        ServerMessageHook.Show("重新绑定成功!");
        setInteractable(true);
        virtualCurrencyManager.Instance?.Coins?.Sync();
        _eventManager.postEvent(eventType.MAXSCORE_UPDATE);
        close(null);
    }

    private void setInteractable(bool interactable)
    {
        if (btnOK != null)
            btnOK.interactable = interactable;
        if (btnClose != null)
            btnClose.interactable = interactable;
    }
}
