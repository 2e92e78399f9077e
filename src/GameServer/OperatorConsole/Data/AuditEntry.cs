namespace GameServer.OperatorConsole.Data;

/// <summary>One action in the audit log: who, when (Unix milliseconds), what, on what, and the state before and after.</summary>
public sealed record AuditEntry(long Id, long At, string Operator, string Action, string Target, string Before, string After)
{
    public static AuditEntry Of(string op, long at, string action, string target, string before, string after) =>
        new(0, at, op, action, target, before, after);
}
