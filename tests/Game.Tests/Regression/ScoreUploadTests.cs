using Engine;
using Game.Tests.network.support;
using PondHop.Ui;
using SubSystem.Network;
using UIFramework;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.Regression;

/// <summary>The score upload's answer: a best score the game takes, or a failed upload, and never an exception in the frame.</summary>
public sealed class ScoreUploadTests : NetTestBase
{
    /// <summary>Found by the answer fuzz on 2026-12-25: a success whose data was no best score threw out of the upload's callback into the frame, and the upload never counted as failed.</summary>
    [Theory]
    [InlineData("{\"score_max\":20}", 20, 0)]
    [InlineData("{}", 7, 0)]
    [InlineData("not json", 7, 1)]
    [InlineData("{\"score_max\":\"20\"}", 20, 0)]
    [InlineData("{\"score_max\":\"high\"}", 7, 1)]
    [InlineData("{\"score_max\":2.5}", 7, 1)]
    [InlineData("[1,2]", 7, 0)]
    public void PostScore_Answer_RaisesTheBestScoreOrCountsAsAFailedUpload(string data, int best, int failed)
    {
        using var server = new LoopbackHttpServer(r => Response.Text(TestServerKey.Success(r.Body, data)));
        webSession.webSite = server.BaseUrl;
        LogIn();
        netConfigBase.UpdateMaxScore(7);
        ScoreUpload.ResetCount();

        ScoreUpload.PostScore();
        Assert.True(Pump(() => webSession.inFlight == 0));

        Assert.Equal((best, 1, failed), (netConfigBase.MaxScore, ScoreUpload.Uploads, ScoreUpload.FailedUploads));
        Assert.DoesNotContain(Logged, l => l.type == LogType.Exception);
    }

    public override void Dispose()
    {
        ScoreUpload.ResetCount();
        base.Dispose();
    }
}
