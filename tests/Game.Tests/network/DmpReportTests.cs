using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.network;

public class DmpReportTests : RecordTestBase
{
    private const string Rules = """{"active":{"other":[{"adTimes":1}],"desktop":[{"adTimes":5},{"adTimes":10}]}}""";

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 4 }, 0)]
    [InlineData(new[] { 5 }, 1)]
    [InlineData(new[] { 4, 5, 6, 10, 11 }, 1)]
    public void CheckDmpActive_ReportsOnceTheFirstThresholdIsReached(int[] videosAtEachCheck, int reports)
    {
        var user = RegisterUser(NetworkFixtures.With("login", "videoNum", "0"));
        _gameProgress.qpsdk_channelid = "desktop";
        var dmp = new netDMPCfg(Rules);
        var sent = 0;
        BridgeHooks.ReportDmpActiveEvent = () => sent++;

        foreach (var videos in videosAtEachCheck)
        {
            while (user.AdTimes < videos)
                user.plusAdTimes();
            dmp.checkDmpActive();
        }

        Assert.Equal(reports, sent);
    }

    [Theory]
    [InlineData("other_store")]
    [InlineData("")]
    public void CheckDmpActive_ChannelWithoutRule_NeverReports(string channel)
    {
        RegisterUser(NetworkFixtures.With("login", "videoNum", "50"));
        _gameProgress.qpsdk_channelid = channel;
        var sent = 0;
        BridgeHooks.ReportDmpActiveEvent = () => sent++;

        new netDMPCfg(Rules).checkDmpActive();

        Assert.Equal(0, sent);
    }

    // Checked after every watched video: a channel without a rule, or one below its threshold, costs nothing.
    [Theory]
    [InlineData("other_store")]
    [InlineData("desktop")]
    public void CheckDmpActive_NothingToReport_AllocatesNothing(string channel)
    {
        RegisterUser(NetworkFixtures.With("login", "videoNum", "0"));
        _gameProgress.qpsdk_channelid = channel;
        var dmp = new netDMPCfg(Rules);
        for (var i = 0; i < 20; i++)
            dmp.checkDmpActive();

        PondHop.Tests.Shared.SteadyFrames.AssertARoundAllocatesNothing(dmp.checkDmpActive);
    }

    [Fact]
    public void Rules_OneItemPerChannelInOrder_NonArrayRuleGivesNoThresholds()
    {
        var dmp = new netDMPCfg("""{"active":{"b":[{"adTimes":5},{"adTimes":10}],"a":{"adTimes":1},"c":[]}}""");

        Assert.Equal(["b:5,10", "a:", "c:"], dmp.Items.Select(i => i.channelID + ":" + string.Join(",", i.adTimes)));
        Assert.False(dmp.Items[1].willReport(100));
    }
}
