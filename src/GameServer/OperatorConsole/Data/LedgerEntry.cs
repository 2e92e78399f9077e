namespace GameServer.OperatorConsole.Data;

/// <summary>One coin change of an account: when (Unix milliseconds), why, by how much, the balance after, and what it refers to.</summary>
public sealed record LedgerEntry(long Id, long At, string Cause, int Delta, int Balance, string Reference);
