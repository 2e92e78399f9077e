namespace GameServer.Tests.Endpoints;

public sealed class ScoreTests(ServerFactory server) : IClassFixture<ServerFactory>
{
    [Fact]
    public async Task LevelUp_KeepsTheBestScore()
    {
        var client = server.NewClient();
        await client.LoginAsync();
        foreach (var (score, best) in new[] { ("15", 15), ("10", 15), ("0", 15), ("30", 30) })
        {
            var data = (await client.CallAsync("User/levelUp", "postScore", ("score", score), ("relive", "1"), ("type", "1"))).EnsureOk().Data;
            JsonShape.Integer(data, "score_max");
            Assert.Equal(best, data.GetProperty("score_max").GetInt32());
        }
        Assert.Equal(30, (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("maxScore").GetInt32());
    }

    [Theory]
    [InlineData("-1", "0", "1")]
    [InlineData("abc", "0", "1")]
    [InlineData("1.5", "0", "1")]
    [InlineData(" 1", "0", "1")]
    [InlineData("+1", "0", "1")]
    [InlineData("01", "0", "1")]
    [InlineData("99999999999", "0", "1")]
    [InlineData("", "0", "1")]
    [InlineData("100", "-1", "1")]
    [InlineData("100", "0", "3")]
    [InlineData("100", "0", "")]
    public async Task LevelUp_WithUnfitMembers_IsRefused_AndKeepsTheBest(string score, string relive, string type)
    {
        var client = server.NewClient();
        await client.LoginAsync();
        (await client.CallAsync("User/levelUp", "postScore", ("score", score), ("relive", relive), ("type", type))).EnsureRefused(AnswerCodes.BadMembers);
        Assert.Equal(0, (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("maxScore").GetInt32());
    }
}
