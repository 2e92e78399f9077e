using System.Globalization;
using System.Text.Json.Nodes;
using Engine.UI;
using Game.Tests.network.support;
using GameServer.Accounts;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>
/// A server whose normal red bags pay 300 coins, and whose withdrawal tiers a red bag or two pays for: tier 11 (0.30 yuan, 300 coins, paid at once), tier 12
/// (1 yuan, 300 coins, reviewed; twice, the second at a best score of 100000) and tier 13 (100 yuan, 10 million coins).
/// </summary>
public sealed class CheapCashServer : ReferenceServer
{
    public const string Tiers = """
        {"item":[
          {"id":11,"cashNum":0.3,"cashNeed":300,"audit":0,"conditionType":[1],"condition":[0],"ad":0,"cashTimes":1},
          {"id":12,"cashNum":1,"cashNeed":300,"audit":1,"conditionType":[1,1],"condition":[0,100000],"ad":0,"cashTimes":2},
          {"id":13,"cashNum":100,"cashNeed":10000000,"audit":1,"conditionType":[1],"condition":[0],"ad":0,"cashTimes":1}],
         "freeCash":0}
        """;

    private static readonly Lazy<string> CheapTables = new(() =>
    {
        using var stream = typeof(CheapCashServer).Assembly.GetManifestResourceStream("PondHop.assets.tables.json")!;
        var tables = JsonNode.Parse(stream)!;
        tables["cash"] = JsonNode.Parse(Tiers);
        // Every normal red bag pays 300, a tier's price: a cash can spend every coin.
        foreach (var range in tables["reward"]!.AsArray())
            range!["coins"] = JsonNode.Parse("{\"min\":300,\"max\":300}");
        var path = Path.Combine(Directory.CreateTempSubdirectory("pondhop-cash-tables-").FullName, "tables.json");
        File.WriteAllText(path, tables.ToJsonString());
        return path;
    });

    protected override string? TablesFile => CheapTables.Value;
}

/// <summary>The game against <see cref="CheapCashServer"/>, with ways to earn coins, open the withdrawal screen and answer the host's WeChat login.</summary>
public abstract class WithdrawalFlowTest : RewardFlowTest
{
    protected WithdrawalFlowTest(ReferenceServer server) : base(server)
    {
    }

    protected static uiCanvas_Withdrawal Withdrawal => uiManager.Instance!.canvas_withdrawal!;

    protected static uiCanvas_WithDrawalLog Log => uiManager.Instance!.canvas_withdrawlog!;

    protected static uiCanvas_ReplaceWX Replace => Withdrawal.canvas_replace!;

    protected static uiCanvas_Withdrawal_Tutorial Tutorial => uiManager.Instance!._cash_tutorail!;

    protected static Button HudWithdrawal => virtualCurrencyManager.Instance!.btnWithdrawal!;

    protected static bool OverlayUp => uiFrame_BlackFade.Instance!.gameObject.activeSelf;

    /// <summary>Claims normal red bags on the server until the account holds at least <paramref name="coins"/>, taking each balance as a grant does.</summary>
    protected void Earn(int coins)
    {
        while (netConfigBase.CoinsCount < coins)
        {
            var id = netConfigBase.getConfig<ncNormalRegbagCfg>()!.getRewardID(0).ToString(CultureInfo.InvariantCulture);
            netConfigBase.checkRetCoinsValue(Call("User/reward", "reward", "普通红包", ("token", ""), ("id", id)));
        }
        Host.RunFrames(2);
    }

    /// <summary>A call made as the game makes it, which must succeed.</summary>
    protected dynamicDataParse Call(string folder, string name, string desc, params (string key, string value)[] members)
    {
        var impl = ServerImplBase.createImplement(folder, name, desc);
        foreach (var (key, value) in members)
            impl.appendData(key, value);
        webRet? result = null;
        impl.prepareSession(webContentType.Form).setRetCallabck((ret, _) => result = ret).runImplement();
        Assert.True(Pump(() => result != null), folder);
        Assert.True(result == webRet.success, $"{folder}: {impl.Session!.RetCode} {impl.Session.ErrorInfo}");
        return new dynamicDataParse(impl.Session!.getData);
    }

    /// <summary>Binds the logged-in account to the WeChat account of <paramref name="seed"/> behind the screens' back and stores its open id, as a later login would.</summary>
    protected void BindOnTheServer(string seed)
    {
        var bind = Call("User/wechatBind", "bindWX", "微信绑定", ("code", WeChatCode(seed)));
        Assert.False(bind.getBool("repeat"));
        _gameProgress.qpsrv_wxopen_id = bind.getString("wxOpenId");
    }

    protected static string WeChatCode(string seed) =>
        WeChatCodes.Create(ReferenceServer.WeChatSecret, seed, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), "nonce-" + Guid.NewGuid().ToString("N"));

    /// <summary>Presses the HUD's withdrawal button and runs until the screen has opened and its score upload has come back.</summary>
    protected void OpenWithdrawal()
    {
        Press(HudWithdrawal);
        Assert.True(Withdrawal.Showing);
        Host.Advance(1.0);
        Assert.True(Pump(() => !PondHop.Network.ServerCallTurns.IsRunning("postScore") && webSession.inFlight == 0), "score upload");
        Host.RunFrames(2);
    }

    protected static uiCashItem Tier(int index) => Withdrawal.gridView!.items[index];

    /// <summary>Runs until the host was asked for a WeChat login, then answers it with <paramref name="code"/>.</summary>
    protected void AnswerWeChat(string code)
    {
        var asked = Activity.ParamsOf("wx_login").Count;
        Assert.True(asked > _weChatAnswered, "no WeChat login asked");
        _weChatAnswered = asked;
        Bridge.OnJINWxLoginRet(code);
    }

    private int _weChatAnswered;

    /// <summary>Runs until no withdrawal call waits and the screens stand still.</summary>
    protected void SettleCash()
    {
        Assert.True(Pump(() => !Withdrawal.Busy && webSession.inFlight == 0 && !OverlayUp), "settle: " + AllLog);
        Host.Advance(1.0);
    }

    protected (long money, int status, long payTime)[] ServerLog()
    {
        using var connection = ServerDatabase.OpenReadOnly(Server.DataDir);
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT l.money, l.status, l.paid_at FROM cash_log l JOIN accounts a ON a.id = l.account_id
            WHERE a.sdk_user_id = $id ORDER BY l.id DESC
            """;
        command.Parameters.AddWithValue("$id", SdkId);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, int, long)>();
        while (reader.Read())
            rows.Add(((long)(decimal.Parse(reader.GetString(0), CultureInfo.InvariantCulture) * 100), reader.GetInt32(1), reader.GetInt64(2)));
        return [.. rows];
    }

    protected string ServerOpenId(string sdkId)
    {
        using var connection = ServerDatabase.OpenReadOnly(Server.DataDir);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(wx_open_id, '') FROM accounts WHERE sdk_user_id = $id";
        command.Parameters.AddWithValue("$id", sdkId);
        return (string)command.ExecuteScalar()!;
    }
}
