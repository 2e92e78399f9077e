using PondHop.Tests.Shared.Fuzz;
using Xunit.Abstractions;

namespace Game.Tests.Fuzz;

public sealed class ClientAnswerFuzzTests(ITestOutputHelper output)
{
    // Fixed, so that CI runs the same answers every time; the long run under bench/ takes any seed.
    private const ulong Seed = 20260301;

    private static readonly string[] Records =
        ["global", "function", "difficulty", "score", "animal", "turntable", "reward", "cash", "dmp", "login", "relogin", "cashLog", "dynamic"];

    [Fact]
    public void GeneratedAnswers_EndInOneResult_WithoutAnEscapingException()
    {
        using var fuzz = new ClientAnswerFuzz(Path.Combine(AppContext.BaseDirectory, "network", "fixtures"));

        var report = fuzz.Run(Seed, iterations: 30_000);

        output.WriteLine(report.Describe(60));
        Assert.True(report.FaultCount == 0, report.Describe(60));
        // The answers reach both ends of every record, and every end of the envelope.
        string[] reached = [.. Records.SelectMany(r => new[] { r + ":built", r + ":refused" }), "envelope:failed", "code:success", "code:refusal", "decipher:text"];
        Assert.All(reached, outcome => Assert.True(report.Outcomes.ContainsKey(outcome), outcome + " never came up"));
    }
}
