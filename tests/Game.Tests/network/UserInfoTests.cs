using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.network;

public class UserInfoTests : RecordTestBase
{
    public static TheoryData<string, (int id, int count)[]> CashTimesCases => new()
    {
        { "[]", [] },
        { "[[2,1]]", [] },
        { "{}", [] },
        { """{"2":1,"3":4}""", [(2, 1), (3, 4)] },
        { """{"3":4,"2":1}""", [(3, 4), (2, 1)] },
    };

    [Theory]
    [MemberData(nameof(CashTimesCases))]
    public void LoginAnswer_CashTimes_GivesRecordsInMemberOrder(string cashTimes, (int id, int count)[] expected)
    {
        var user = new ncUserInfo(NetworkFixtures.With("login", "cashTimes", cashTimes));

        Assert.Equal(expected, user.CashRecords.Select(r => (r.id, r.cashCount)));
    }

    [Theory]
    [InlineData("1234", "1234")]
    [InlineData("\"u-77\"", "u-77")]
    [InlineData("9007199254740993", "9007199254740993")]
    public void LoginAnswer_Uid_IsStoredAsText(string rawUid, string stored)
    {
        _ = new ncUserInfo(NetworkFixtures.With("login", "uid", rawUid));

        Assert.Equal(stored, netConfigBase.uid);
    }

    [Fact]
    public void LoginAnswer_FillsAccountAndStoresTheThreeIds()
    {
        var user = new ncUserInfo(NetworkFixtures.With("login", "wxOpenId", "\"wx-1\""));

        Assert.Equal((4200, 120, 3, 0), (user.UserCoinsCount, user.UserMaxScore, user.AdTimes, user.EcpmSum));
        Assert.Equal(("100234", "fixture-login-token", "wx-1"), (netConfigBase.uid, netConfigBase.loginToken, netConfigBase.wxOpenId));
    }

    [Fact]
    public void Reload_UidOfNoUsableType_KeepsTheUserIdAndDoesNotTellTheHostAgain()
    {
        var told = 0;
        BridgeHooks.SetServerUid = () => told++;
        var user = new ncUserInfo(NetworkFixtures.With("login", "uid", "\"first\""));

        user.loadJson(NetworkFixtures.Edit("login", o =>
        {
            o["uid"] = true;
            o["gold"] = 7;
        }));

        Assert.Equal(("first", 7, 1), (netConfigBase.uid, user.UserCoinsCount, told));
    }

    [Fact]
    public void Reload_MalformedAnswer_LeavesAccountAndStoredIdsAsTheyWere()
    {
        var user = new ncUserInfo(NetworkFixtures.Read("login"));

        var e = Assert.Throws<ServerDataException>(() => user.loadJson(NetworkFixtures.Edit("login", o =>
        {
            o["uid"] = "other";
            o["gold"] = 9;
            o["cashTimes"] = "none";
        })));

        Assert.Contains("\"cashTimes\"", e.Message);
        Assert.Equal(("100234", 4200, 1), (netConfigBase.uid, user.UserCoinsCount, user.CashRecords.Count));
    }

    [Fact]
    public void Creation_MalformedAnswer_StoresNothingAndTellsTheHostNothing()
    {
        var told = 0;
        BridgeHooks.SetServerUid = () => told++;

        Assert.Throws<ServerDataException>(() => new ncUserInfo(NetworkFixtures.Without("login", "ecpmSum")));

        Assert.Equal(("", 0), (netConfigBase.uid, told));
    }
}
