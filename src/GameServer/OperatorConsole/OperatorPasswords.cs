using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Identity;

namespace GameServer.OperatorConsole;

/// <summary>Passwords hashed with ASP.NET Core Identity's hasher (PBKDF2 with a salt of its own per hash).</summary>
public static class OperatorPasswords
{
    private static readonly PasswordHasher<string> Hasher = new();

    // Checked against when the name is unknown, so that a wrong name costs as long as a wrong password.
    private static readonly Lazy<string> UnknownNameHash = new(() => Hasher.HashPassword("", Guid.NewGuid().ToString("N")));

    public static string Hash(string name, string password) => Hasher.HashPassword(name, password);

    public static bool Verify(OperatorRecord? op, string password)
    {
        if (op is null)
        {
            Hasher.VerifyHashedPassword("", UnknownNameHash.Value, password);
            return false;
        }
        return Hasher.VerifyHashedPassword(op.Name, op.PasswordHash, password) != PasswordVerificationResult.Failed;
    }
}
