using System.Diagnostics;

namespace PondHop.Tests.Shared;

/// <summary>
/// A program of ours built beside the tests (the game, the game server, the save crash child), started as
/// <c>dotnet exec</c> starts it, with the muxer the test host runs under, in the tests' folder.
/// </summary>
public static class DotnetProgram
{
    /// <summary>How long <see cref="RunAsync"/> lets a program run before it kills it: a guard against a hang, not a budget.</summary>
    public static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    /// <summary>The game's program, PondHop.dll.</summary>
    public static string Game => Beside("PondHop.dll");

    /// <summary>The game server's own program, GameServer.dll.</summary>
    public static string GameServer => Beside("GameServer.dll");

    /// <summary>A file built beside the tests.</summary>
    public static string Beside(string fileName) => Path.Combine(AppContext.BaseDirectory, fileName);

    /// <summary>Starts the program with its standard output and error redirected: the caller reads both, or the
    /// program blocks once a pipe is full.</summary>
    public static Process Start(string dll, params IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
    }

    /// <summary>Runs the program to its end and collects what it wrote; one that runs past <see cref="RunLimit"/>
    /// is killed, and the wait throws a <see cref="TimeoutException"/> with what it wrote.</summary>
    public static async Task<ProgramRun> RunAsync(string dll, params IEnumerable<string> args)
    {
        using var process = Start(dll, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RunLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} ran past {RunLimit}\n{await output}\n{await error}");
        }
        return new ProgramRun(process.ExitCode, await output, await error);
    }

    // The test host runs under the dotnet muxer; a program of ours starts with the same one.
    private static string DotnetHost()
    {
        var path = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
            return path;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

/// <summary>How a program ended, and all it wrote; as text, everything a failed assertion should show.</summary>
public sealed record ProgramRun(int ExitCode, string StandardOutput, string StandardError)
{
    public override string ToString() => $"exit {ExitCode}\n{StandardOutput}\n{StandardError}";
}
