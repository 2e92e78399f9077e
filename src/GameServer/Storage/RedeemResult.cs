namespace GameServer.Storage;

/// <summary>The outcome of spending a video token; <see cref="Payout"/> tells the coins when paid.</summary>
public readonly record struct RedeemResult(RedeemStatus Status, Payout Payout);
