using System.Text.Json;
using GameServer.Tables;

namespace GameServer.Tests.Endpoints;

public sealed class ConfigTests(ServerFactory server) : IClassFixture<ServerFactory>
{
    public static TheoryData<string, string> Calls => new()
    {
        { "global", "global" }, { "function", "function" }, { "difficulty", "diffcult" }, { "score", "score" },
        { "animal", "skin" }, { "turntable", "turntable" }, { "reward", "reward" }, { "cash", "cash" }, { "dmp", "dmp" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task EachConfigName_AnswersItsTable_InTheShapeTheClientReads(string name, string method)
    {
        var client = server.NewClient();
        await client.LoginAsync();
        var data = (await client.GetConfigAsync(name, method)).EnsureOk().Data;
        Shapes[name](data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Global")]
    [InlineData("diffcult")]
    [InlineData("../tables")]
    public async Task UnknownConfigName_IsRefused(string name)
    {
        var client = server.NewClient();
        await client.LoginAsync();
        (await client.GetConfigAsync(name)).EnsureRefused(AnswerCodes.UnknownConfig);
    }

    [Fact]
    public void ConfigNames_AreTheNineTheGameFetches() =>
        Assert.Equal(Calls.Select(c => (string)c[0]), GameTables.ConfigNames);

    private static readonly Dictionary<string, Action<JsonElement>> Shapes = new()
    {
        ["global"] = data =>
        {
            var g = Single(data);
            JsonShape.NumberArray(g, "animal_zoom", 3);
            JsonShape.NumberArray(g, "maxforce_zoom", 3);
            foreach (var m in new[] { "min_force", "max_force", "press_speed_1sc", "ground_cartoontime", "fly_times", "angle", "roll_distance" })
            {
                JsonShape.Number(g, m);
            }
            JsonShape.Integer(g, "revive_limit");
        },
        ["function"] = data =>
        {
            var f = Single(data);
            JsonShape.Integer(f, "redbag_space");
            JsonShape.Integer(f, "redbagcoin_times");
            JsonShape.Integer(f, "animal_space");
        },
        ["difficulty"] = data => Assert.All(Items(data), d =>
        {
            JsonShape.Integer(d, "section");
            foreach (var m in new[] { "minLengthWidth", "minHeight", "maxLengthWidth", "maxHeight", "minSpace", "maxSpace", "heightDifference" })
            {
                JsonShape.Number(d, m);
            }
        }),
        ["score"] = data =>
        {
            var s = Single(data);
            JsonShape.Number(s, "point_range");
            foreach (var m in new[] { "hot_streak_limit", "basic_score", "point_ini", "promote" })
            {
                JsonShape.Integer(s, m);
            }
        },
        ["animal"] = data => Assert.All(Items(data), a =>
        {
            JsonShape.String(a, "name");
            JsonShape.String(a, "text");
            JsonShape.Integer(a, "unlock_type");
            JsonShape.Integer(a, "unlock_num");
            JsonShape.Integer(a, "shop");
        }),
        ["turntable"] = data =>
        {
            Assert.Equal(JsonValueKind.Object, data.ValueKind);
            Assert.NotEmpty(data.EnumerateObject());
            Assert.All(data.EnumerateObject(), p =>
            {
                var prize = p.Value;
                JsonShape.String(prize, "id");
                Assert.True(int.TryParse(prize.GetProperty("id").GetString(), out _));
                JsonShape.Number(prize, "random");
                JsonShape.Integer(prize, "rebate");
                JsonShape.String(prize, "res");
                JsonShape.String(prize, "title");
                JsonShape.Integer(prize, "reward_type");
            });
        },
        ["reward"] = data => Assert.All(Items(data), r =>
        {
            JsonShape.Integer(r, "id");
            JsonShape.Integer(r, "score_range");
            Assert.Equal(["id", "score_range"], r.EnumerateObject().Select(p => p.Name));
        }),
        ["cash"] = data =>
        {
            JsonShape.Integer(data, "freeCash");
            Assert.All(Items(data.GetProperty("item")), t =>
            {
                JsonShape.Integer(t, "id");
                JsonShape.Number(t, "cashNum");
                JsonShape.Integer(t, "cashNeed");
                JsonShape.Integer(t, "audit");
                JsonShape.IntegerArray(t, "conditionType");
                JsonShape.IntegerArray(t, "condition");
                Assert.True(t.TryGetProperty("ad", out _));
                JsonShape.Integer(t, "cashTimes");
                Assert.True(t.GetProperty("condition").GetArrayLength() >= t.GetProperty("cashTimes").GetInt32());
            });
        },
        ["dmp"] = data =>
        {
            var active = data.GetProperty("active");
            Assert.Equal(JsonValueKind.Object, active.ValueKind);
            Assert.All(active.EnumerateObject(), channel => Assert.All(Items(channel.Value), rule => JsonShape.Integer(rule, "adTimes")));
        },
    };

    private static JsonElement Single(JsonElement data)
    {
        Assert.Equal(JsonValueKind.Array, data.ValueKind);
        Assert.Equal(JsonValueKind.Object, data[0].ValueKind);
        return data[0];
    }

    private static JsonElement[] Items(JsonElement data)
    {
        Assert.Equal(JsonValueKind.Array, data.ValueKind);
        Assert.NotEqual(0, data.GetArrayLength());
        return [.. data.EnumerateArray()];
    }
}
