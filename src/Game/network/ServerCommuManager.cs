using System.Diagnostics.CodeAnalysis;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Timing;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// Brings the game from nothing to a logged-in player with every table registered: the SDK login when no SDK user
/// id is stored, the login, the nine configuration calls one after another, then <see cref="eventType.SERVER_INIT_COMPLETE"/>.
/// Logs in afresh when the server refuses the stored identity (10008) and checks the network every 10 s of game time.
/// Set <see cref="serverURL"/> and <see cref="rsaPublicKey"/> before the object first becomes active.
/// </summary>
public class ServerCommuManager : Singleton<ServerCommuManager>
{
    /// <summary>The login answer code that makes the client forget its identity and log in again.</summary>
    public const int LoginIdentityInvalid = 10008;

    public static event onWebSeesionRet? onInitSessionFail;

    // Listeners may join and leave these two; nothing in the game raises them.
#pragma warning disable CS0414
    public static event onWebSeesionRet? onRuntimeSessionRet;

    public static event onWebSessionStart? onRuntimeSessionStart;
#pragma warning restore CS0414

    /// <summary>The server base URL, ending in a slash.</summary>
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: the server base URL; ProcessState.Reset puts it back.")]
    public static string serverURL = "";

    private readonly List<ServerImplBase> _init_queue = new();
    public int current_init_index;
    private WaitForSeconds? _check_wait;

    /// <summary>The server's public key as PEM; only <see cref="genPublicKey"/> reads it.</summary>
    public string pemPublicKey = "";

    /// <summary>The server's public key in the XML key form; the key the game uses.</summary>
    public string rsaPublicKey = "";

    protected override void Awake()
    {
        SetAsPersistant();
        webSession.runingTarget = this;
        webSession.webSite = serverURL;
        _check_wait = new WaitForSeconds(10f);
        RSAAlgorithm.publickey = rsaPublicKey;
    }

    protected override void OnEnable() => _eventManager.attachEvent(this, eventType.POST_SAVEDATA, onPostSaveData);

    protected override void OnDisable() => _eventManager.dettachEvent(this, eventType.POST_SAVEDATA);

    protected override void Start()
    {
        checkLogin();
        StartCoroutine(networkWatch());
    }

    /// <summary>Set-up only, never during play: derives <see cref="rsaPublicKey"/> from <see cref="pemPublicKey"/>.</summary>
    public void genPublicKey() => rsaPublicKey = RSAAlgorithm.importPemPublicKey(pemPublicKey);

    public void checkLogin()
    {
        if (string.IsNullOrEmpty(_gameProgress.qpsdk_openid))
            BridgeHooks.CallSdkLogin(startLogin);
        else
            startLogin();
    }

    /// <summary>The calls of the running start-up sequence, in order; empty outside it.</summary>
    public IReadOnlyList<ServerImplBase> initQueue => _init_queue;

    private void startLogin()
    {
        var login = new siLogin("User/login", "login", "登录接口");
        login.StartRun(onLoginRet);
    }

    private void onLoginRet(webRet ret, ServerImplBase? call)
    {
        if (ret == webRet.success)
        {
            current_init_index = 0;
            _init_queue.Clear();
            _init_queue.Add(new siConfigGlobal("User/getConfig", "global", "获取游戏全局配置"));
            _init_queue.Add(new siPadPropsRuleSet("User/getConfig", "function", "获得平台配置"));
            _init_queue.Add(new siDiffcultSet("User/getConfig", "diffcult", "获取难度配置"));
            _init_queue.Add(new siScoreSet("User/getConfig", "score", "获得积分配置"));
            _init_queue.Add(new siAnimalSkinSet("User/getConfig", "skin", "获得皮肤配置"));
            _init_queue.Add(new siTurnTableSet("User/getConfig", "turntable", "获得转盘配置"));
            _init_queue.Add(new siNormalRegBagSet("User/getConfig", "reward", "获得普通红包奖励配置"));
            _init_queue.Add(new siGetWithdrawalSet("User/getConfig", "cash", "获得提现配置"));
            _init_queue.Add(new siNetDMPSet("User/getConfig", "dmp", "获得运行商打点配置"));
            _init_queue[current_init_index].StartRun(onInitStepRet);
            return;
        }
        if (call?.Session?.RetCode == LoginIdentityInvalid)
        {
            StartCoroutine(newLogin());
            return;
        }
        onInitSessionFail?.Invoke(ret, call);
    }

    private void onInitStepRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success)
        {
            onInitSessionFail?.Invoke(ret, call);
            return;
        }
        current_init_index++;
        if (current_init_index < _init_queue.Count)
        {
            _init_queue[current_init_index].StartRun(onInitStepRet);
            return;
        }
        _init_queue.Clear();
        current_init_index = 0;
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        BridgeHooks.CallReqUUID();
    }

    private System.Collections.IEnumerator newLogin()
    {
        _gameProgress.qpsrv_uid = "";
        _gameProgress.qpsrv_login_token = "";
        _gameProgress.qpsdk_openid = "";
        yield return new WaitForSecondsRealtime(0.1f);
        checkLogin();
        yield return null;
    }

    private System.Collections.IEnumerator networkWatch()
    {
        while (true)
        {
            if (Application.internetReachability == NetworkReachability.NotReachable)
            {
                Debug.LogError("无网络连接");
                onInitSessionFail?.Invoke(webRet.failed, null);
            }
            yield return _check_wait;
        }
    }

    // Nothing in the game posts it; the save-data upload it would start is not part of the game.
    private void onPostSaveData(object? param)
    {
    }

    /// <summary>Forgets the listeners of the three notification lists: the state of a fresh process. For tests.</summary>
    internal static void resetNotifications()
    {
        onInitSessionFail = null;
        onRuntimeSessionRet = null;
        onRuntimeSessionStart = null;
    }

    internal static void resetInstance() => _instance = null;
}
