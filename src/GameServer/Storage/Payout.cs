namespace GameServer.Storage;

/// <summary>Coins paid: what was added (less than asked at the coin cap) and the new balance.</summary>
public readonly record struct Payout(int Added, int Balance);
