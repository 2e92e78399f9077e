using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Game.Desktop;

/// <summary>
/// When each step of the start-up ended, in milliseconds from the process's own start (the runtime's start and the
/// first compilation of the code included, which a clock started in Main would miss). Steps are marked from any
/// thread; the first mark of a step counts. --report-startup prints them as one line once the start button shows.
/// </summary>
public sealed class StartUpTimeline
{
    public const string Main = "main";
    public const string Settings = "settings";
    public const string Window = "window";
    public const string Server = "server";
    public const string FirstScene = "first scene";
    public const string FirstFrame = "first frame";
    public const string LoggedIn = "logged in";
    public const string StartButton = "start button";

    private readonly double _originMs;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(string Step, double Ms)> _marks = [];
    private readonly Lock _lock = new();

    public StartUpTimeline()
        : this(MillisecondsSinceProcessStart())
    {
    }

    /// <param name="originMs">Milliseconds from the process's start to now.</param>
    public StartUpTimeline(double originMs) => _originMs = originMs;

    /// <summary>Marks <paramref name="step"/> as ended now, unless it was already.</summary>
    public void Mark(string step)
    {
        var ms = _originMs + _clock.Elapsed.TotalMilliseconds;
        lock (_lock)
        {
            foreach (var (s, _) in _marks)
            {
                if (s == step)
                    return;
            }
            _marks.Add((step, ms));
        }
    }

    /// <summary>Milliseconds from the process's start to the end of <paramref name="step"/>; null before it ended.</summary>
    public double? At(string step)
    {
        lock (_lock)
        {
            foreach (var (s, ms) in _marks)
            {
                if (s == step)
                    return ms;
            }
        }
        return null;
    }

    /// <summary>"PondHop: start-up, ms from the process start: main 48, settings 92, ...", in the order the steps ended.</summary>
    public string Line()
    {
        (string Step, double Ms)[] marks;
        lock (_lock)
            marks = [.. _marks];
        Array.Sort(marks, (a, b) => a.Ms.CompareTo(b.Ms));
        return "PondHop: start-up, ms from the process start: "
            + string.Join(", ", marks.Select(m => m.Step + " " + m.Ms.ToString("F0", CultureInfo.InvariantCulture)));
    }

    private static double MillisecondsSinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - process.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or Win32Exception)
        {
            // Without the process's start time the figures count from here.
            return 0;
        }
    }
}
