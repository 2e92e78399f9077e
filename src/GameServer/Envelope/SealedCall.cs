namespace GameServer.Envelope;

/// <summary>
/// A request whose pair has been unwrapped but whose text is still encrypted: the pair, the SHA-256 of the wrapped
/// key's bytes (what the replay guard keeps), and the "encryptData" field as it came.
/// </summary>
public sealed record SealedCall(PayloadPair Pair, byte[] KeyHash, string EncryptData);
