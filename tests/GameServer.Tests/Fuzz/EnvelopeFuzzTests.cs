using GameServer.Envelope;
using Microsoft.Extensions.DependencyInjection;
using PondHop.Tests.Shared.Fuzz;
using Xunit.Abstractions;

namespace GameServer.Tests.Fuzz;

public sealed class EnvelopeFuzzTests(FuzzServerFactory server, ITestOutputHelper output) : IClassFixture<FuzzServerFactory>
{
    // Fixed, so that CI runs the same inputs every time; the long run under bench/ takes any seed.
    private const ulong Seed = 20260301;

    [Fact]
    public void GeneratedBodies_AreReadOrRefused_WithoutAnEscapingException()
    {
        var keys = server.Services.GetRequiredService<EnvelopeKeys>();
        using var bodies = new EnvelopeBodies(keys.PublicKeyPem);

        var report = new EnvelopeReaderFuzz(keys, bodies).Run(Seed, iterations: 20_000, threads: 4);

        output.WriteLine(report.Describe(60));
        Assert.True(report.FaultCount == 0, report.Describe(40));
        // Each kind of damage reaches the step that refuses it: the key's unwrapping, or the text's reading.
        string[] reached = ["Sound: read", "PercentEdges: read", "BadPair: refused, key", "BrokenMembers: refused, text", "WrongAes: refused, text"];
        Assert.All(reached, outcome => Assert.True(report.Outcomes.ContainsKey(outcome), outcome + " never came up"));
    }

    [Fact]
    public async Task GeneratedRequests_GetNo500_AndLeaveNoErrorInTheLog()
    {
        var player = server.NewClient();
        (await player.LoginAsync()).EnsureOk();
        using var bodies = new EnvelopeBodies(server.Services.GetRequiredService<EnvelopeKeys>().PublicKeyPem);
        var fuzz = new EnvelopePipelineFuzz(server.CreateClient(), bodies, server.Levels, player.Uid, player.LoginToken);

        var report = await Task.Run(() => fuzz.Run(Seed, iterations: 2_000, threads: 4));

        output.WriteLine(report.Describe(60));
        Assert.True(report.FaultCount == 0, report.Describe(40));
        // Past the envelope into the calls: some answered, some refusing their members.
        Assert.Contains($"player's call 200 code {AnswerCodes.Success}", report.Outcomes.Keys);
        Assert.Contains($"player's call 200 code {AnswerCodes.BadMembers}", report.Outcomes.Keys);
    }
}
