using CoreFramework;
using Engine;
using PondHop.Host;
using PondHop.Network;
using PondHop.Scenes;
using PondHop.Ui;
using SubSystem.Network;
using UIFramework;

namespace PondHop.Core;

/// <summary>
/// The game's process-wide state in one place: the host bridge and its channel, the network's hooks, session,
/// key, pairs, records and running calls, the event bus and the pools, the singletons, the screens' statics and
/// the progress store. <see cref="Reset"/> puts all of it back as a new process has it; a static that it leaves
/// alone says why with <see cref="KeptAcrossResetAttribute"/>.
/// </summary>
public static class ProcessState
{
    /// <summary>
    /// Forgets every process-wide static of the game, as a new process would start. For tests and tools that run
    /// the game more than once in one process; call it with no server call on the wire and before making the
    /// next host's objects (objects still alive keep their own fields).
    /// </summary>
    public static void Reset()
    {
        ResetHostChannel();
        ResetNetwork();
        ResetCore();
        ResetScreens();
        _gameProgress.ResetStatics();
        _gameProgress.Settings = null;
        StartupScene.ResetSettings();
        // The host bridge silences the engine's log for the process.
        Debug.logEnabled = true;
    }

    private static void ResetHostChannel()
    {
        ChannelManager.resetStatics();
        HostChannel.CurrentActivity = null;
        ScreenFadeHook.ShowConst = null;
    }

    private static void ResetNetwork()
    {
        netConfigBase.resetRegistry();
        EncryptDecipherTool.resetPairs();
        ServerImplBase._dict_active_impl.Clear();
        RSAAlgorithm.ResetKey();
        webSession.webSite = "";
        webSession.runingTarget = null;
        ServerMessageHook.ShowErrorInfo = null;
        BridgeHooks.SetServerUid = null;
        BridgeHooks.ReportDmpActiveEvent = null;
        BridgeHooks.SdkLogin = null;
        BridgeHooks.ReqUUID = null;
        ServerCommuManager.resetNotifications();
        ServerCommuManager.resetInstance();
        ServerCommuManager.serverURL = "";
    }

    private static void ResetCore()
    {
        _eventManager.dictData.Clear();
        ObjectPoolManager._objectPool.Clear();
        SingletonSpwaner.ResetSpawnDone();
        // The process-wide managers; their objects die with their host, their registrations would not.
        Singleton<SoundManager>.ForgetInstance();
        Singleton<AudioClipContainer>.ForgetInstance();
        // The scene singletons clear themselves when destroyed; a host disposed mid-frame may not have destroyed them.
        SingletonComp<SoundContainer>.ForgetInstance();
        SingletonComp<SpriteContainer>.ForgetInstance();
        SingletonComp<SceneMoldPool>.ForgetInstance();
        SingletonComp<uiAnimConfigKinetic>.ForgetInstance();
        SingletonComp<IconGenerator>.ForgetInstance();
        SingletonComp<PadCreator>.ForgetInstance();
        SingletonComp<difficultSet>.ForgetInstance();
        SingletonComp<ScoreManager>.ForgetInstance();
        SingletonComp<AnimalCreator>.ForgetInstance();
        SingletonComp<virtualCurrencyManager>.ForgetInstance();
        SingletonComp<levelPropsManager>.ForgetInstance();
    }

    private static void ResetScreens()
    {
        uiManager.resetInstance();
        uiCanvas_Loading.resetStatics();
        SingletonComp<uiCanvas_Loading>.ForgetInstance();
        SingletonComp<uiFrame_BlackFade>.ForgetInstance();
        SingletonComp<uiFrameServError>.ForgetInstance();
        SingletonComp<uiInputPanel>.ForgetInstance();
        SingletonComp<uiCanvas_Withdrawal_Tutorial>.ForgetInstance();
        uiFrameServError.resetRunning();
        ScoreUpload.ResetCount();
    }
}
