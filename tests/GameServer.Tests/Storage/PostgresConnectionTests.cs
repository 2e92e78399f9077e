using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>How the PostgreSQL store connects: its own settings where the connection string leaves them out, the operator's where it gives them.</summary>
public sealed class PostgresConnectionTests
{
    public static TheoryData<string, int, bool, int> Settings => new()
    {
        // connection string after the host, statements kept prepared, no reset on return, pool size
        { "", 64, true, 100 },
        { ";Max Auto Prepare=0", 0, true, 100 },
        { ";MaxAutoPrepare=8;No Reset On Close=false", 8, false, 100 },
        { ";noresetonclose=false", 64, false, 100 },
        { ";Maximum Pool Size=24;Minimum Pool Size=2", 64, true, 24 },
        { ";MaxPoolSize=12", 64, true, 12 },
    };

    [Theory, MemberData(nameof(Settings))]
    public void ConnectionString_KeepsTheOperatorsSettings_AndFillsInTheStoresOwn(string given, int maxAutoPrepare, bool noReset, int maxPool)
    {
        var tuned = PostgresGameStore.Tuned("Host=127.0.0.1;Username=game" + given);

        Assert.Equal((maxAutoPrepare, noReset, maxPool), (tuned.MaxAutoPrepare, tuned.NoResetOnClose, tuned.MaxPoolSize));
    }

    [Theory]
    [InlineData("Max Pool Size=16", "Maximum Pool Size")]
    [InlineData("Min Pool Size=1", "Minimum Pool Size")]
    [InlineData("Bogus=1", "no such keyword")]
    public void UnknownKeyword_IsRefused_SayingHowNpgsqlSpellsIt(string keyword, string said)
    {
        var refused = Assert.Throws<InvalidOperationException>(() => PostgresGameStore.Tuned("Host=127.0.0.1;Password=hunter2-secret;" + keyword));

        Assert.Contains("cannot be read", refused.Message);
        Assert.Contains(said, refused.Message);
        Assert.DoesNotContain("hunter2-secret", refused.Message);
    }
}
