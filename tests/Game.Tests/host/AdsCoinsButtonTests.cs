using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace Game.Tests.host;

public class AdsCoinsButtonTests : BridgeTestBase
{
    private static (uiAdsCoinsButton widget, Button button, List<bool> outcomes) MakeButton()
    {
        var go = new GameObject("video button");
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var widget = go.AddComponent<uiAdsCoinsButton>();
        widget.adsButton = button;
        var outcomes = new List<bool>();
        widget.retCallback = outcomes.Add;
        go.SetActive(true);
        return (widget, button, outcomes);
    }

    [Fact]
    public void TwoQuickPresses_AskForOneVideo_AndALoadErrorGivesFalseAndReenables()
    {
        CreateBridge();
        Answer("onJNICallabck", "JNI_Ready");
        var (_, button, outcomes) = MakeButton();

        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.False(button.interactable);
        Assert.Single(Activity.Calls, c => c.method == "recieveRewardAds" && c.args.SequenceEqual(["ads_01"]));

        Answer("onJNICallabck", "rewardAds_loadErr");

        Assert.Equal([false], outcomes);
        Assert.True(button.interactable);
    }

    [Fact]
    public void HostNotReady_PressEndsAtOnce_WithTrue()
    {
        CreateBridge();
        var (_, button, outcomes) = MakeButton();

        button.onClick.Invoke();

        Assert.Equal([true], outcomes);
        Assert.True(button.interactable);
    }
}
