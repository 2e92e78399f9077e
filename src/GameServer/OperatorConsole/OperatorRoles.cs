namespace GameServer.OperatorConsole;

/// <summary>
/// The roles of operators. Every role sees everything; only <see cref="Finance"/> pays, rejects and adjusts coins,
/// only <see cref="Admin"/> edits tables, blocks accounts and adds operators.
/// </summary>
public static class OperatorRoles
{
    public const string Viewer = "viewer";
    public const string Finance = "finance";
    public const string Admin = "admin";

    public static readonly IReadOnlyList<string> All = [Viewer, Finance, Admin];

    public static bool IsKnown(string role) => All.Contains(role, StringComparer.Ordinal);
}
