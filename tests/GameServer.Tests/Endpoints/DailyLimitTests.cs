namespace GameServer.Tests.Endpoints;

public sealed class DailyLimitTests(DailyLimitTests.Factory server) : IClassFixture<DailyLimitTests.Factory>
{
    public sealed class Factory : ServerFactory
    {
        protected override string? TablesJson => TestTables.FixedEconomy();

        protected override IEnumerable<KeyValuePair<string, string?>> Settings => [new("GameServer:NormalRewardDailyLimit", "2")];
    }

    [Fact]
    public async Task NormalRedBags_StopAtTheDailyLimit_AndResumeTheNextDay()
    {
        var client = server.NewClient();
        await client.LoginAsync();
        (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureRefused(AnswerCodes.DailyLimit);

        server.Clock.Advance(TimeSpan.FromDays(1));
        await client.LoginAsync(client.SdkUserId);
        Assert.Equal(3000, (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk().Gold);
    }
}
