using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.network;

public class DynamicDataParseTests
{
    private const string Answer = """{"i":3,"f":2.5,"s":"12","t":"txt","b":true,"n":null}""";

    [Theory]
    [InlineData("i", 3)]
    [InlineData("s", 12)]
    [InlineData("missing", 0)]
    public void GetInt_ReadsIntegersAndDecimalTexts(string key, int expected) =>
        Assert.Equal(expected, new dynamicDataParse(Answer).getInt(key));

    [Theory]
    [InlineData("i", 3f)]
    [InlineData("f", 2.5f)]
    [InlineData("s", 0f)]
    [InlineData("b", 0f)]
    [InlineData("missing", 0f)]
    public void GetFloat_ReadsNumbersAndGivesZeroForAnythingElse(string key, float expected) =>
        Assert.Equal(expected, new dynamicDataParse(Answer).getFloat(key));

    [Theory]
    [InlineData("f", "int")]
    [InlineData("t", "int")]
    [InlineData("b", "int")]
    [InlineData("i", "string")]
    [InlineData("n", "string")]
    [InlineData("i", "bool")]
    public void Getters_PresentMemberOfTheWrongType_Throw(string key, string getter)
    {
        var rd = new dynamicDataParse(Answer);

        var e = Assert.Throws<ServerDataException>(() => getter switch
        {
            "int" => (object)rd.getInt(key),
            "string" => rd.getString(key),
            _ => rd.getBool(key),
        });

        Assert.Contains($"\"{key}\"", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    public void EmptyOrNonObjectData_HasNoMembers(string data)
    {
        var rd = new dynamicDataParse(data);

        Assert.Equal((0, "", false), (rd.getInt("gold"), rd.getString("token"), rd.getBool("repeat")));
    }

    [Fact]
    public void NotJson_ThrowsWithoutQuotingTheData()
    {
        var e = Assert.Throws<ServerDataException>(() => new dynamicDataParse("secret-token-xyz"));

        Assert.DoesNotContain("secret", e.Message);
        Assert.Contains("not JSON", e.Message);
    }
}
