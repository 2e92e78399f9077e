using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using CsCheck;

namespace PondHop.Tests.Shared.Fuzz;

/// <summary>A property that one generated input broke (as opposed to an exception of the code under test).</summary>
public sealed class FuzzViolationException(string message) : Exception(message);

/// <summary>
/// One kind of fault (<see cref="Signature"/>: the exception and where it came from) with its first input: the
/// CsCheck seed that makes it again, the input and what went wrong, and how often the kind came up.
/// </summary>
public sealed record FuzzFault(string Signature, long Count, string Seed, string Input, string Failure, string? Shrunk);

/// <summary>What one run of a target did: how many inputs, which outcomes how often, how long, which faults.</summary>
public sealed class FuzzReport
{
    public required string Target { get; init; }

    public required long Iterations { get; init; }

    public required TimeSpan Elapsed { get; init; }

    /// <summary>Outcome label to count; the labels are the targets' own ("failed", "ncGloabalCfg:success", ...).</summary>
    public required IReadOnlyDictionary<string, long> Outcomes { get; init; }

    /// <summary>Every input that broke the target, counted.</summary>
    public required long FaultCount { get; init; }

    /// <summary>The first few kinds of them, each with the seed of its first input.</summary>
    public required IReadOnlyList<FuzzFault> Faults { get; init; }

    public string Describe(int outcomesShown = 12)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"{Target}: {Iterations:N0} inputs, {Outcomes.Count} distinct outcomes, {Elapsed.TotalSeconds:F1} s, {FaultCount} faults");
        foreach (var (label, count) in Outcomes.OrderByDescending(o => o.Value).ThenBy(o => o.Key, StringComparer.Ordinal).Take(outcomesShown))
            text.Append(CultureInfo.InvariantCulture, $"\n    {count,12:N0}  {label}");
        if (Outcomes.Count > outcomesShown)
            text.Append(CultureInfo.InvariantCulture, $"\n    ... {Outcomes.Count - outcomesShown} more");
        foreach (var fault in Faults)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  FAULT x{fault.Count} {fault.Signature}, first seed {fault.Seed}: {fault.Failure}\n    input: {fault.Input}");
            if (fault.Shrunk != null)
                text.Append(CultureInfo.InvariantCulture, $"\n    shrunk: {fault.Shrunk}");
        }
        return text.ToString();
    }
}

/// <summary>
/// Runs a target over generated inputs. Input i comes from its own PCG, seeded from the run's seed and i alone, so
/// a run is the same inputs whatever the thread count, and each fault names the CsCheck seed that makes its input
/// again (paste it into <c>Sample(seed: ...)</c>). A fault is then shrunk with CsCheck's own sampling from that seed.
/// </summary>
public static class FuzzRun
{
    /// <param name="check">Runs one input and names its outcome; throwing anything is a fault.</param>
    /// <param name="threads">1 for code that is main-thread only.</param>
    /// <param name="shrinkIterations">CsCheck iterations spent shrinking the first fault; 0 for none.</param>
    public static FuzzReport Run<T>(string target, Gen<T> gen, Func<T, string> check, ulong seed, long iterations,
        int threads = 1, Func<T, string>? print = null, int shrinkIterations = 2000, int faultsKept = 8)
    {
        print ??= value => Check.Print(value);
        var stream = StreamOf(target);
        var outcomes = new ConcurrentDictionary<string, long>(StringComparer.Ordinal);
        var faults = new ConcurrentDictionary<string, FuzzFault>(StringComparer.Ordinal);
        long faultCount = 0;
        var clock = Stopwatch.StartNew();

        void one(long i, Dictionary<string, long> local)
        {
            var pcg = new PCG(stream, Mix(seed + (ulong)i));
            var seedText = pcg.ToString();
            var value = gen.Generate(pcg, null, out _);
            string label;
            try
            {
                label = check(value);
            }
            catch (Exception e)
            {
                var signature = SignatureOf(e);
                label = "FAULT " + signature;
                Interlocked.Increment(ref faultCount);
                faults.AddOrUpdate(signature,
                    _ => new FuzzFault(signature, 1, seedText, Clip(print(value)), Clip(e.ToString()), null),
                    (_, old) => old with { Count = old.Count + 1 });
            }
            local[label] = local.GetValueOrDefault(label) + 1;
        }

        if (threads <= 1)
        {
            var local = new Dictionary<string, long>(StringComparer.Ordinal);
            for (long i = 0; i < iterations; i++)
                one(i, local);
            merge(local);
        }
        else
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                var local = new Dictionary<string, long>(StringComparer.Ordinal);
                for (long i = t; i < iterations; i += threads)
                    one(i, local);
                merge(local);
            });
        }
        clock.Stop();

        void merge(Dictionary<string, long> local)
        {
            foreach (var (label, count) in local)
                outcomes.AddOrUpdate(label, count, (_, old) => old + count);
        }

        var kept = faults.Values.OrderByDescending(f => f.Count).ThenBy(f => f.Signature, StringComparer.Ordinal).Take(faultsKept).ToList();
        if (shrinkIterations > 0)
        {
            for (var k = 0; k < kept.Count; k++)
                kept[k] = kept[k] with { Shrunk = Shrink(gen, check, kept[k], shrinkIterations, print) };
        }
        return new FuzzReport
        {
            Target = target,
            Iterations = iterations,
            Elapsed = clock.Elapsed,
            Outcomes = new Dictionary<string, long>(outcomes, StringComparer.Ordinal),
            FaultCount = faultCount,
            Faults = kept,
        };
    }

    /// <summary>Runs a target over a list of inputs, each once: the exhaustive counterpart of <see cref="Run{T}"/>.</summary>
    public static FuzzReport RunAll<T>(string target, IReadOnlyList<T> inputs, Func<T, string> check, int threads = 1,
        Func<T, string>? print = null, int faultsKept = 8)
    {
        print ??= value => Check.Print(value);
        var outcomes = new ConcurrentDictionary<string, long>(StringComparer.Ordinal);
        var faults = new ConcurrentDictionary<string, FuzzFault>(StringComparer.Ordinal);
        long faultCount = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, Math.Max(1, threads), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, t =>
        {
            for (var i = t; i < inputs.Count; i += Math.Max(1, threads))
            {
                string label;
                try
                {
                    label = check(inputs[i]);
                }
                catch (Exception e)
                {
                    var signature = SignatureOf(e);
                    label = "FAULT " + signature;
                    Interlocked.Increment(ref faultCount);
                    faults.AddOrUpdate(signature,
                        _ => new FuzzFault(signature, 1, "input " + i, Clip(print(inputs[i])), Clip(e.ToString()), null),
                        (_, old) => old with { Count = old.Count + 1 });
                }
                outcomes.AddOrUpdate(label, 1, (_, old) => old + 1);
            }
        });
        return new FuzzReport
        {
            Target = target,
            Iterations = inputs.Count,
            Elapsed = clock.Elapsed,
            Outcomes = new Dictionary<string, long>(outcomes, StringComparer.Ordinal),
            FaultCount = faultCount,
            Faults = faults.Values.OrderByDescending(f => f.Count).ThenBy(f => f.Signature, StringComparer.Ordinal).Take(faultsKept).ToList(),
        };
    }

    /// <summary>The same input as the run made it for <paramref name="seedText"/>.</summary>
    public static T Replay<T>(Gen<T> gen, string seedText) => gen.Generate(PCG.Parse(seedText), null, out _);

    // Only inputs that fail the same way count, so the shrink does not wander off to another fault. One thread:
    // the targets' code may be main-thread only, and the shrink is only for the report.
    private static string Shrink<T>(Gen<T> gen, Func<T, string> check, FuzzFault fault, int iterations, Func<T, string> print)
    {
        try
        {
            gen.Sample(value =>
            {
                try
                {
                    check(value);
                }
                catch (Exception e) when (SignatureOf(e) != fault.Signature)
                {
                }
            }, seed: fault.Seed, iter: iterations, threads: 1, print: print);
            return "(did not fail again when sampled from its seed)";
        }
        catch (Exception e)
        {
            return Clip(e.Message);
        }
    }

    // The exception and the first frame of ours it passed through: one line per fault, however many inputs hit it.
    private static string SignatureOf(Exception e)
    {
        if (e is FuzzViolationException)
            return "violation: " + e.Message.Split(':')[0];
        var frame = (e.StackTrace ?? "").Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at ", StringComparison.Ordinal)
            && !l.StartsWith("at System.", StringComparison.Ordinal) && !l.StartsWith("at Microsoft.", StringComparison.Ordinal));
        frame = frame?.Split(" in ")[0];
        return e.GetType().Name + (frame == null ? "" : " " + frame);
    }

    private static uint StreamOf(string target)
    {
        var hash = 2166136261u;
        foreach (var c in target)
            hash = (hash ^ c) * 16777619u;
        return hash;
    }

    // SplitMix64: neighbouring indexes give unrelated seeds.
    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private static string Clip(string text) => text.Length <= 1500 ? text : text[..1500] + $"... ({text.Length} characters)";
}
