/*
 * Races the same player's calls against several server instances and checks that the shared
 * database lets exactly the right number through. Most tests run twice, once naming the instance
 * for each request and once sending all of them through the balancer. The usual pattern is to log
 * in, fire copies at once with Task.WhenAll, count successes and check the code of the refusals,
 * then read the balance or log back from the server. The instances are shared by the whole class,
 * so each test logs in players of its own.
 */
using GameServer.Accounts;

namespace GameServer.Tests.Hosting;

/// <summary>
/// Three of the server's own programs on one PostgreSQL database, called directly (each request on the instance
/// the test names) or through nginx as shipped: the guarantees of one server hold across them.
/// </summary>
public sealed class SeveralInstancesTests(ServerInstances instances) : IClassFixture<ServerInstances>
{
    /// <summary>
    /// Stands in the place of an instance index; CodeOfCopyAsync takes any negative index as the
    /// balancer.
    /// </summary>
    private const int Balancer = -1;

    /// <summary>The instance of the i-th request: 0, 1, 2, … directly, or always the balancer.</summary>
    private static int Route(bool viaBalancer, int i) => viaBalancer ? Balancer : i % 3;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task RedBagToken_MintedOnOne_AndSpentOnTheOthersAtOnce_PaysOnce(bool viaBalancer)
    {
        var player = instances.Client(viaBalancer ? Balancer : 0);
        (await player.LoginAsync()).EnsureOk();
        const int Rounds = 6;
        // Each round mints a fresh token and races it anew, giving a double payment several
        // chances to show.
        for (var round = 0; round < Rounds; round++)
        {
            var token = (await player.CallAsync("User/getToken", "getToken")).EnsureOk().Data.GetProperty("token").GetString()!;
            // Two copies on each of the other instances (or four through the balancer), each its own request.
            var spends = await Task.WhenAll(Enumerable.Range(0, 4).Select(i =>
                instances.SamePlayer(player, viaBalancer ? Balancer : 1 + i % 2).CallAsync("User/reward", "reward", ("token", token), ("id", "0"))));

            // Of the four spends one must win, and the other three must be refused for the token
            // itself, not for some other reason.
            Assert.Single(spends, a => a.Code == AnswerCodes.Success);
            Assert.All(spends.Where(a => a.Code != AnswerCodes.Success), a => a.EnsureRefused(AnswerCodes.TokenInvalid));
        }
        // Six rounds at 2000 each make 12000. A token paid twice would show here as 14000, even if
        // the answers had looked right. Logging in again reads the balance from the server.
        Assert.Equal(Rounds * 2000, (await player.LoginAsync(player.SdkUserId)).EnsureOk().Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task LastCoins_WithdrawnOnThreeInstancesAtOnce_SucceedOnce(bool viaBalancer)
    {
        var player = instances.Client(Route(viaBalancer, 0));
        (await player.LoginAsync()).EnsureOk();
        (await player.CallAsync("User/wechatBind", "wechatBind", ("code", instances.WeChatCode("seed-" + Guid.NewGuid().ToString("N")[..12])))).EnsureOk();
        // A best score that the tier's second cash asks for: the coins alone decide.
        (await player.CallAsync("User/levelUp", "levelUp", ("score", "10"), ("relive", "0"), ("type", "1"))).EnsureOk();
        // Exactly the price of one withdrawal. It is set after the bind and the level-up, so
        // nothing done in the preparation can change the amount the race starts from.
        await instances.SetCoinsAsync(player, 1000);

        var cashes = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            instances.SamePlayer(player, Route(viaBalancer, i)).CallAsync("User/cash", "cash", ("id", "1"))));

        // The winner's answer must show 0 coins left, and the log below must hold one entry, so
        // neither the balance nor the record counts a second withdrawal.
        Assert.Equal(0, Assert.Single(cashes, a => a.Code == AnswerCodes.Success).Gold);
        Assert.All(cashes.Where(a => a.Code != AnswerCodes.Success), a => a.EnsureRefused(AnswerCodes.NotEnoughCoins));
        Assert.Single((await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data.EnumerateArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task DailyLimit_IsCountedAcrossInstances(bool viaBalancer)
    {
        var player = instances.Client(Route(viaBalancer, 0));
        (await player.LoginAsync()).EnsureOk();

        // Fifteen calls, five per instance when sent directly, against a daily limit of five. If
        // each instance kept its own count, all fifteen would pass.
        var bags = await Task.WhenAll(Enumerable.Range(0, 15).Select(i =>
            instances.SamePlayer(player, Route(viaBalancer, i)).CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))));

        Assert.Equal(5, bags.Count(a => a.Code == AnswerCodes.Success));
        Assert.All(bags.Where(a => a.Code != AnswerCodes.Success), a => a.EnsureRefused(AnswerCodes.DailyLimit));
        Assert.Equal(5000, (await player.LoginAsync(player.SdkUserId)).EnsureOk().Gold);
    }

    [Fact]
    public async Task Bind_OnOneInstance_IsTakenOver_ByARebindOnAnother()
    {
        // The open id follows from the seed, so two codes made from one seed stand for the same
        // WeChat identity, and a fresh seed keeps it unbound at the start.
        var seed = "seed-" + Guid.NewGuid().ToString("N")[..12];
        var openId = WeChatCodes.OpenIdFor(seed);
        var holder = instances.Client(0);
        var taker = instances.Client(1);
        (await holder.LoginAsync()).EnsureOk();
        (await taker.LoginAsync()).EnsureOk();

        // The first bind finds the identity free and answers repeat = false. The second player's
        // bind, on another instance, must see the first one and answer true; the identity then
        // moves only by the replaceOpenId call.
        Assert.False((await holder.CallAsync("User/wechatBind", "wechatBind", ("code", instances.WeChatCode(seed)))).EnsureOk().Data.GetProperty("repeat").GetBoolean());
        Assert.True((await taker.CallAsync("User/wechatBind", "wechatBind", ("code", instances.WeChatCode(seed)))).EnsureOk().Data.GetProperty("repeat").GetBoolean());
        (await instances.SamePlayer(taker, 2).CallAsync("User/replaceOpenId", "replaceOpenId", ("wxOpenId", openId))).EnsureOk();

        // The holder logs in again on instance 0, where the bind was made, and must find it gone
        // although the change was made on instance 2.
        Assert.Equal("", (await holder.LoginAsync(holder.SdkUserId)).EnsureOk().Data.GetProperty("wxOpenId").GetString());
        Assert.Equal(openId, (await instances.Client(2).LoginAsync(taker.SdkUserId)).EnsureOk().Data.GetProperty("wxOpenId").GetString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Request_SentAgainToOtherInstances_IsServedOnce(bool viaBalancer)
    {
        var player = instances.Client(Route(viaBalancer, 0));
        (await player.LoginAsync()).EnsureOk();
        // Sealed once, so all six copies carry the same key and data and are one request repeated,
        // not six requests.
        var text = EnvelopeClient.RequestText([("uid", player.Uid), ("loginToken", player.LoginToken), ("token", ""), ("id", "1")]);
        var (key, data) = player.Seal("reward", text);

        // Each copy on a connection of its own, which the instance or the balancer sees as another client.
        var copies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => CodeOfCopyAsync(Route(viaBalancer, i), key, data)));

        Assert.Single(copies, code => code == AnswerCodes.Success);
        Assert.All(copies.Where(code => code != AnswerCodes.Success), code => Assert.Equal(AnswerCodes.Replayed, code));
        // One red bag of 1000, whatever the six answers said: a replay that was refused but still
        // paid would show here.
        Assert.Equal(1000, (await player.LoginAsync(player.SdkUserId)).EnsureOk().Gold);
    }

    /// <summary>
    /// Posts the sealed fields as they are, without an EnvelopeClient, which would be tied to one
    /// player's connection. The code stands in the outer JSON, so it is read without opening any
    /// envelope.
    /// </summary>
    private async Task<int> CodeOfCopyAsync(int instance, string key, string data)
    {
        using var http = new HttpClient { BaseAddress = instance < 0 ? instances.Balancer!.Url : instances.Servers[instance].Url };
        using var response = await http.PostAsync("User/reward", new FormUrlEncodedContent([new("key", key), new("encryptData", data)]));
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("code").GetInt32();
    }
}
