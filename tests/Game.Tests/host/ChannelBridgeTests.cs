using CoreFramework;
using Engine;
using Engine.Timing;
using PondHop.Host;
using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.host;

public class ChannelBridgeTests : BridgeTestBase
{
    [Fact]
    public void Start_AnnouncesTheObjectAndEntryPoint_AndRegistersWhenNoIdIsStored()
    {
        CreateBridge();

        Assert.Equal([("cmd_Init", BridgeName), ("cmd_funName", "onJNICallabck"), ("registerEvent", "")], Activity.Commands);
        Assert.False(Debug.logEnabled);
        Assert.NotNull(BridgeHooks.SdkLogin);
        Assert.NotNull(BridgeHooks.ReqUUID);
        Assert.NotNull(BridgeHooks.SetServerUid);
        Assert.NotNull(BridgeHooks.ReportDmpActiveEvent);
    }

    [Fact]
    public void Start_WithAStoredId_DoesNotRegister()
    {
        _gameProgress.qpsdk_openid = "known-player";
        CreateBridge();

        Assert.Empty(Activity.ParamsOf("registerEvent"));
    }

    [Fact]
    public void StartInit_WithoutStoredId_SendsTheThreeEventsWithOneNewId_TwoTenthsApart()
    {
        CreateBridge();
        Activity.Calls.Clear();

        HostChannel.SendMessage(BridgeName, "startInit", "");
        Host.RunFrames(1);
        var id = _gameProgress.qpsdk_openid;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal([("registerEvent", id)], Activity.Commands);

        Host.RunFrames(11); // 0.183 s of game time
        Assert.Single(Activity.Commands);
        Host.RunFrames(2);
        Assert.Equal([("registerEvent", id), ("loginEvent", id)], Activity.Commands);
        Host.RunFrames(13);
        Assert.Equal([("registerEvent", id), ("loginEvent", id), ("init_payEvent", id)], Activity.Commands);
    }

    [Fact]
    public void StartInit_WithStoredId_SkipsRegistering()
    {
        _gameProgress.qpsdk_openid = "stored-id";
        CreateBridge();
        Activity.Calls.Clear();

        Answer("startInit", "");
        Host.RunFrames(30);

        Assert.Equal([("loginEvent", "stored-id"), ("init_payEvent", "stored-id")], Activity.Commands);
    }

    [Fact]
    public void DeviceInfo_WithOneMember_ChangesOnlyItsKey()
    {
        CreateBridge();
        Answer("OnJNISetDeviceInfo", """{"oaid":"o-1","imei":"i-1","androidId":"a-1","mac":"m-1"}""");

        Answer("OnJNISetDeviceInfo", """{"oaid":"o-2"}""");

        Assert.Equal(("o-2", "i-1", "a-1", "m-1"),
            (_gameProgress.qpsdk_oaid, _gameProgress.qpsdk_imei, _gameProgress.qpsdk_androidId, _gameProgress.qpsdk_mac));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[\"oaid\"]")]
    [InlineData("""{"oaid":7}""")]
    public void DeviceInfo_Malformed_StoresNothing(string json)
    {
        CreateBridge();
        _gameProgress.qpsdk_oaid = "kept";

        Answer("OnJNISetDeviceInfo", json);

        Assert.Equal("kept", _gameProgress.qpsdk_oaid);
    }

    [Fact]
    public void SdkLogin_StoresTheIdBeforeTheCallbackRuns_AndTheCallbackStaysSet()
    {
        CreateBridge();
        var seen = new List<string>();

        BridgeHooks.CallSdkLogin(() => seen.Add(_gameProgress.qpsdk_openid));
        Answer("onJNISetOpenID", "sdk-user-7");
        Answer("OnJNISetChannel", "desktop");
        Answer("onJNICallabck", "SDKLogin_End");
        Answer("onJNICallabck", "SDKLogin_End");

        Assert.Single(Activity.ParamsOf("sdklogin"));
        Assert.Equal(["sdk-user-7", "sdk-user-7"], seen);
        Assert.Equal("desktop", _gameProgress.qpsdk_channelid);
    }

    [Fact]
    public void WeChatLogin_HandsTheCodeOrTheEmptyText_ToTheKeptCallback()
    {
        CreateBridge();
        var codes = new List<string>();

        ChannelManager.callWXLogin(codes.Add);
        Answer("OnJINWxLoginRet", "wx1.code");
        Answer("OnJINWxLoginRet", "");

        Assert.Single(Activity.ParamsOf("wx_login"));
        Assert.Equal(["wx1.code", ""], codes);
    }

    [Theory]
    [InlineData("12", 42)]
    [InlineData("-2", 28)]
    [InlineData("1.5", 30)]
    [InlineData("", 30)]
    [InlineData("12a", 30)]
    public void Ecpm_AddsADecimalInteger_AndLeavesTheSumOtherwise(string text, int expected)
    {
        CreateBridge();
        var user = LogIn(ecpmSum: 30);

        Answer("OnJNIPostEcpm", text);

        Assert.Equal(expected, user.EcpmSum);
    }

    [Fact]
    public void Commands_CarryTheirPayloads()
    {
        CreateBridge();
        Activity.Calls.Clear();
        _gameProgress.qpsrv_uid = "1001";

        ChannelManager.showAdBanner(new adBannerJNIParam().setShow(false));
        ChannelManager.showAdNative(new adBannerJNIParam());
        BridgeHooks.CallSetServerUid();
        ChannelManager.callPreLoadRewardAds();
        BridgeHooks.CallReqUUID();
        BridgeHooks.CallReportDmpActiveEvent();

        Assert.Equal([
            ("ad_banner", """{"show":false,"posLeftTopX":0,"posLeftTopY":0,"width":0,"height":0}"""),
            ("ad_native", """{"show":true,"posLeftTopX":0,"posLeftTopY":0,"width":0,"height":0}"""),
            ("set_servuid", "1001"),
            ("preLoadRewardAds", ""),
            ("int_sdk_uuid", ""),
            ("dmp_active_report", ""),
        ], Activity.Commands);
    }

    [Fact]
    public void AdClick_PostsTheEvent_UnknownTextIsIgnored()
    {
        CreateBridge();
        var clicks = 0;
        _eventManager.attachEvent(this, eventType.ON_AD_CLICK, _ => clicks++);

        Answer("onJNICallabck", "on_ad_click");
        Answer("onJNICallabck", "something_else");

        Assert.Equal(1, clicks);
        Assert.False(ChannelManager._jni_ready);
    }

    [Fact]
    public void AnalyticsCounter_ThirdShopOpening_SendsThreeAndKeepsIt()
    {
        CreateBridge();
        Activity.Calls.Clear();

        for (var i = 0; i < 3; i++)
            tdAnalyze.setProgress("td_{0}", "open_shop_times", 1);

        Assert.Equal([
            ("recieveAnalysis", "td_open_shop_times", """{"anData":"1"}"""),
            ("recieveAnalysis", "td_open_shop_times", """{"anData":"2"}"""),
            ("recieveAnalysis", "td_open_shop_times", """{"anData":"3"}"""),
        ], Activity.Calls.Select(c => (c.method, c.args[0], c.args[1])));
        Assert.Equal(3, _gameProgress.GetInt("td_open_shop_times", 0));
    }

    [Fact]
    public void AnalyticsPayload_EscapesTheText()
    {
        CreateBridge();
        Activity.Calls.Clear();

        ChannelManager.postAnalysis("ev", "a\"b\\c");

        Assert.Equal("""{"anData":"a\u0022b\\c"}""", Activity.Calls.Single().args[1]);
    }
}
