using System.Diagnostics;
using PondHop.Tests.Shared;
using SaveCrashChild;
using Xunit.Abstractions;

namespace Game.Tests.persistence;

/// <summary>
/// A child process saves generation after generation and is killed at random moments (mid-write, mid-rename,
/// between saves). After every kill the store must load one whole generation, never a mix and never nothing,
/// and never an older one than it held before.
/// </summary>
public sealed class SaveCrashTests(ITestOutputHelper output)
{
    private const int Workers = 4;
    private const int KillsPerWorker = 14;

    [Fact]
    public async Task KilledWhileSaving_StoreAlwaysLoadsOneWholeGeneration()
    {
        var results = await Task.WhenAll(Enumerable.Range(0, Workers).Select(seed => Task.Run(() => KillRepeatedly(seed))));

        Assert.All(results, r => Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures)));
        // The kills must have met children that were writing (a temporary file left behind), not only ones that
        // had not begun.
        output.WriteLine($"generations reached {results.Sum(r => r.GenerationsWritten)}, kills mid-save {results.Sum(r => r.KillsMidSave)}");
        Assert.True(results.Sum(r => r.KillsMidSave) >= Workers * KillsPerWorker / 4,
            "few kills met a save in progress: the test did not exercise interrupted saves");
    }

    private static async Task<WorkerResult> KillRepeatedly(int seed)
    {
        using var folder = new SaveTestFolder();
        var random = new System.Random(seed * 7919 + Environment.ProcessId);
        var failures = new List<string>();

        var first = folder.NewStore();
        SaveGeneration.Fill(first, 1);
        Assert.True(first.Save());
        int lastGeneration = 1;
        int interrupted = 0;

        for (int kill = 0; kill < KillsPerWorker; kill++)
        {
            using (Process child = StartChild(folder.MainFile))
            {
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (line != "ready")
                {
                    failures.Add($"child did not start: {line} {await child.StandardError.ReadToEndAsync()}");
                    break;
                }
                // Startup stalls are unpredictable, so the delay counts from the first save the child begins.
                await Task.Delay(random.Next(0, 25));
                child.Kill();
                await child.WaitForExitAsync();
            }
            if (File.Exists(folder.MainFile + ".tmp"))
                interrupted++;

            var store = folder.NewStore();
            store.Load();
            int? generation = SaveGeneration.Read(store);
            if (generation is null)
                failures.Add($"kill {kill}: no whole generation after generation {lastGeneration}");
            else if (generation < lastGeneration)
                failures.Add($"kill {kill}: went back from generation {lastGeneration} to {generation}");
            else
                lastGeneration = generation.Value;
        }
        return new WorkerResult(failures, lastGeneration, interrupted);
    }

    private static Process StartChild(string file) =>
        DotnetProgram.Start(DotnetProgram.Beside("SaveCrashChild.dll"), file, SaveTestFolder.Passphrase, SaveTestFolder.SaltHex);

    private sealed record WorkerResult(List<string> Failures, int GenerationsWritten, int KillsMidSave);
}
