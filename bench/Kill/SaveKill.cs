using System.Diagnostics;
using PondHop.Persistence;
using SaveCrashChild;

namespace Bench.Kill;

/// <summary>
/// The game's save loop killed with SIGKILL again and again: each worker owns a store folder and runs the save
/// child (tests/SaveCrashChild, saving generation after generation) until it kills it at a random moment, then checks
/// that the store loads one whole generation, never a mix, never nothing, never an older one than before the kill,
/// and that it came from the main file (a kill must never spoil the main file and leave only a backup).
/// <code>dotnet run -c Release --project bench -- save-kill [--kills 1000] [--workers N] [--seed S]</code>
/// </summary>
internal static class SaveKill
{
    private const string Passphrase = "Kill-bench-phrase-20";
    private const string SaltHex = "0f1e2d3c4b5a69788796a5b4c3";

    private enum Moment
    {
        /// <summary>No save of this child had its temporary file open.</summary>
        BetweenSaves,

        /// <summary>A temporary file of this child's, not yet swapped in.</summary>
        MidWrite,

        /// <summary>Inside the swap: ".bak" unlinked, or hard-linked to the main file while the temporary file waits.</summary>
        MidSwap,
    }

    public static async Task<int> RunAsync(string[] args)
    {
        var kills = Args.Int(args, "--kills", 1000);
        var workers = Args.Int(args, "--workers", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var seed = Args.Seed(args);
        var crypto = SaveFileSettings.FromHex(Passphrase, SaltHex).CreateCrypto();
        var root = Directory.CreateTempSubdirectory("pondhop-save-kill-").FullName;
        Console.WriteLine($"save-kill: {kills} kills, {workers} workers, seed {seed}, folders in {root}");

        var clock = Stopwatch.StartNew();
        WorkerResult[] results;
        using (var children = new ChildProcesses())
        {
            results = await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(() =>
                WorkerAsync(children, crypto, Path.Combine(root, "w" + w), kills / workers + (w < kills % workers ? 1 : 0), new Random(HashCode.Combine(seed, w))))));
        }
        var elapsed = clock.Elapsed;

        var faults = results.SelectMany(r => r.Faults).ToList();
        int Count(Moment m) => results.Sum(r => r.Moments.Count(x => x == m));
        Console.WriteLine();
        Console.WriteLine("| kills | mid-write | mid-swap | between saves | generations saved | time s | unloadable stores | older generation | main file spoilt |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine($"| {results.Sum(r => r.Moments.Count)} | {Count(Moment.MidWrite)} | {Count(Moment.MidSwap)} | {Count(Moment.BetweenSaves)} | " +
            $"{results.Sum(r => r.Generations)} | {elapsed.TotalSeconds:F1} | {results.Sum(r => r.Unloadable)} | {results.Sum(r => r.WentBack)} | {results.Sum(r => r.MainSpoilt)} |");
        foreach (var fault in faults.Take(20))
        {
            Console.WriteLine("FAULT " + fault);
        }
        if (faults.Count == 0)
        {
            Directory.Delete(root, recursive: true);
        }
        Console.WriteLine(faults.Count == 0 ? "every kill left one whole generation, never older, in the main file" : $"{faults.Count} FAULTS; folders kept in {root}");
        return faults.Count == 0 ? 0 : 1;
    }

    private static async Task<WorkerResult> WorkerAsync(ChildProcesses children, CryptoUtility crypto, string folder, int kills, Random random)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "save.dat");
        var result = new WorkerResult();
        var first = new DataSaveLoad(file, true, crypto);
        SaveGeneration.Fill(first, 1);
        if (!first.Save())
        {
            result.Faults.Add($"{folder}: the first save failed");
            return result;
        }
        var last = 1;

        for (var kill = 0; kill < kills; kill++)
        {
            var leftover = ReadIfExists(file + ".tmp");
            var child = children.Start("SaveCrashChild.dll", [file, Passphrase, SaltHex]);
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line != "ready")
            {
                result.Faults.Add($"{folder}: the child did not start: {line} {await child.StandardError.ReadToEndAsync()}");
                await children.KillAsync(child);
                break;
            }
            // The delay counts from the child's first save, since its start-up time varies widely.
            WaitPrecisely(Delay(random));
            await children.KillAsync(child);
            result.Moments.Add(MomentOf(file, leftover));

            var store = new DataSaveLoad(file, true, crypto);
            store.Load();
            var generation = SaveGeneration.Read(store);
            if (generation is null)
            {
                result.Unloadable++;
                result.Faults.Add($"{folder} kill {kill}: no whole generation loads (the last was {last})");
                continue;
            }
            if (generation < last)
            {
                result.WentBack++;
                result.Faults.Add($"{folder} kill {kill}: back from generation {last} to {generation}");
            }
            if (MainFileGeneration(file, crypto) != generation)
            {
                result.MainSpoilt++;
                result.Faults.Add($"{folder} kill {kill}: the main file does not hold generation {generation}; a backup did");
            }
            last = Math.Max(last, generation.Value);
        }
        result.Generations = last - 1;
        return result;
    }

    /// <summary>A third of the kills each: in the first saves, within 30 ms, and after 30-300 ms of saving.</summary>
    private static TimeSpan Delay(Random random) => TimeSpan.FromMicroseconds(random.Next(3) switch
    {
        0 => random.Next(0, 2_000),
        1 => random.Next(0, 30_000),
        _ => random.Next(30_000, 300_000),
    });

    // Task.Delay and Thread.Sleep are good to a millisecond at best; spinning the last one lands within microseconds.
    private static void WaitPrecisely(TimeSpan delay)
    {
        var clock = Stopwatch.StartNew();
        if (delay > TimeSpan.FromMilliseconds(2))
        {
            Thread.Sleep(delay - TimeSpan.FromMilliseconds(2));
        }
        while (clock.Elapsed < delay)
        {
            Thread.SpinWait(20);
        }
    }

    /// <summary>
    /// Where the kill met the save, from the files it left. A save writes "save.dat.tmp", then swaps it in:
    /// unlink ".bak", hard-link the main file as ".bak", rename the temporary file over the main file (as traced).
    /// So a temporary file this child wrote, with ".bak" gone or equal to the main file, was caught in the swap.
    /// </summary>
    private static Moment MomentOf(string file, byte[]? leftover)
    {
        var temp = ReadIfExists(file + ".tmp");
        if (temp is null || (leftover is not null && temp.AsSpan().SequenceEqual(leftover)))
        {
            return Moment.BetweenSaves;
        }
        var backup = ReadIfExists(file + ".bak");
        return backup is null || backup.AsSpan().SequenceEqual(File.ReadAllBytes(file)) ? Moment.MidSwap : Moment.MidWrite;
    }

    private static int? MainFileGeneration(string file, CryptoUtility crypto)
    {
        try
        {
            var store = new DataSaveLoad(file, true, crypto);
            store.Load(file);
            return SaveGeneration.Read(store);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Security.Cryptography.CryptographicException or System.Xml.XmlException)
        {
            return null;
        }
    }

    private static byte[]? ReadIfExists(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private sealed class WorkerResult
    {
        public List<string> Faults { get; } = [];
        public List<Moment> Moments { get; } = [];
        public int Generations { get; set; }
        public int Unloadable { get; set; }
        public int WentBack { get; set; }
        public int MainSpoilt { get; set; }
    }
}
