namespace GameServer.Envelope;

/// <summary>A request whose pair has been unwrapped but whose text is still encrypted: the pair and the "encryptData" field as it came.</summary>
public sealed record SealedCall(PayloadPair Pair, string EncryptData);
