namespace GameServer.OperatorConsole.Data;

/// <summary>A saved version of the tables: when (Unix milliseconds), by whom, why, and the whole tables JSON.</summary>
public sealed record TableVersion(long Id, long At, string Operator, string Note, string Json);
