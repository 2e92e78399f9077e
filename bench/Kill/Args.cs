using System.Globalization;

namespace Bench.Kill;

/// <summary>The "--name value" options of a kill run.</summary>
internal static class Args
{
    public static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0)
        {
            return fallback;
        }
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            throw new ArgumentException($"{name} needs a whole number");
        }
        return value;
    }

    /// <summary>The seed given, or a fresh one (printed by the run, so that it can be repeated).</summary>
    public static int Seed(string[] args) => Int(args, "--seed", Random.Shared.Next());
}
