namespace GameServer.OperatorConsole;

/// <summary>What an operator's name and password must be.</summary>
public static class OperatorNames
{
    public const int MinPasswordLength = 10;
    public const int MaxPasswordLength = 256;

    /// <summary>1-32 of letters, digits, '.', '_' and '-'.</summary>
    public static bool IsAcceptable(string name) =>
        name.Length is > 0 and <= 32 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    public static bool IsAcceptablePassword(string password) =>
        password.Length is >= MinPasswordLength and <= MaxPasswordLength;
}
