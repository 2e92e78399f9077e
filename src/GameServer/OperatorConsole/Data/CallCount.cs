namespace GameServer.OperatorConsole.Data;

/// <summary>How many calls of a path answered a code in the hour starting at <paramref name="Hour"/> (Unix milliseconds).</summary>
public sealed record CallCount(long Hour, string Path, int Code, long Count);
