using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Bench.Kill;

/// <summary>
/// One start of the game server's output: every line to a file (the pipes are always drained, so the server never
/// blocks on them), the address it listens on, and the lines no healthy run writes: anything on the error stream,
/// and every console log entry of level warning or worse ("warn:", "fail:", "crit:") with its message line.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The file closes itself when the server's pipes end (Drained).")]
internal sealed partial class ServerLog
{
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly StreamWriter _file;
    private readonly List<string> _unexpected = [];

    public ServerLog(Process server, string path)
    {
        _file = new StreamWriter(path);
        Drained = DrainAsync(server);
    }

    /// <summary>The server's address once it listens; fails when it ended before.</summary>
    public Task<Uri> Listening => _listening.Task;

    /// <summary>Both pipes read to their end (the server has exited) and the file closed.</summary>
    public Task Drained { get; }

    /// <summary>Read after <see cref="Drained"/>.</summary>
    public IReadOnlyList<string> Unexpected => _unexpected;

    /// <summary>The file's last lines, for a report of a start that failed.</summary>
    public static string Tail(string path, int lines) => string.Join("\n", File.ReadLines(path).TakeLast(lines));

    private async Task DrainAsync(Process server)
    {
        await Task.WhenAll(PumpAsync(server.StandardOutput, isError: false), PumpAsync(server.StandardError, isError: true));
        _listening.TrySetException(new InvalidOperationException("the server ended before it listened"));
        await _file.DisposeAsync();
    }

    private async Task PumpAsync(StreamReader reader, bool isError)
    {
        var messageOfUnexpected = false;
        while (await reader.ReadLineAsync() is { } line)
        {
            lock (_file)
            {
                _file.WriteLine(line);
                if (messageOfUnexpected)
                {
                    _unexpected[^1] += " | " + line.Trim();
                    messageOfUnexpected = false;
                }
                else if ((isError && line.Length > 0) || WarningOrWorse().IsMatch(line))
                {
                    _unexpected.Add(line);
                    messageOfUnexpected = !isError;
                }
            }
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                _listening.TrySetResult(new Uri(match.Groups[1].Value + "/"));
            }
        }
    }

    [GeneratedRegex(@"^(warn|fail|crit): ")]
    private static partial Regex WarningOrWorse();

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
