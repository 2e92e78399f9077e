namespace PondHop.Persistence;

/// <summary>
/// The passphrase and key-derivation salt of the save file: settings of the build, fixed for the life of an
/// installation (other values cannot read the files already written). Never logged.
/// </summary>
public sealed class SaveFileSettings
{
    public const int PassphraseLength = 20;
    public const int SaltLength = 13;

    private readonly byte[] _salt;

    /// <exception cref="ArgumentException">The passphrase is not 20 printable ASCII characters, or the salt is
    /// not 13 bytes. The message names the rule, never the value.</exception>
    public SaveFileSettings(string passphrase, ReadOnlySpan<byte> salt)
    {
        ArgumentNullException.ThrowIfNull(passphrase);
        if (passphrase.Length != PassphraseLength || !passphrase.All(c => c is >= ' ' and <= '~'))
            throw new ArgumentException($"The save passphrase must be {PassphraseLength} printable ASCII characters.");
        if (salt.Length != SaltLength)
            throw new ArgumentException($"The save salt must be {SaltLength} bytes.");
        Passphrase = passphrase;
        _salt = salt.ToArray();
    }

    public string Passphrase { get; }

    public ReadOnlySpan<byte> Salt => _salt;

    /// <summary>Settings from the passphrase and the salt as 26 hex digits.</summary>
    /// <exception cref="ArgumentException">Either value is malformed.</exception>
    public static SaveFileSettings FromHex(string passphrase, string saltHex)
    {
        ArgumentNullException.ThrowIfNull(saltHex);
        if (saltHex.Length != SaltLength * 2 || !saltHex.All(char.IsAsciiHexDigit))
            throw new ArgumentException($"The save salt must be {SaltLength * 2} hex digits.");
        return new SaveFileSettings(passphrase, Convert.FromHexString(saltHex));
    }

    public CryptoUtility CreateCrypto() => new(Passphrase, Salt);

    public override string ToString() => nameof(SaveFileSettings) + " { Passphrase = (hidden), Salt = (hidden) }";
}
