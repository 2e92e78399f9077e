namespace GameServer.OperatorConsole.Data;

/// <summary>The ledger entries of one cause in one time bucket (its start in Unix milliseconds): their number and coin sum.</summary>
public sealed record LedgerBucket(long Start, string Cause, long Entries, long Coins);
