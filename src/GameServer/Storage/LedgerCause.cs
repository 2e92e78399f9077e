namespace GameServer.Storage;

/// <summary>Why an account's coins changed, as the coin ledger names it.</summary>
public static class LedgerCause
{
    /// <summary>A normal red bag or a pad gift: the game asks for both by a red-bag id, so the server cannot tell them apart.</summary>
    public const string RedBag = "red_bag";
    public const string VideoRedBag = "video_red_bag";
    public const string Turntable = "turntable";
    public const string Withdrawal = "withdrawal";
    public const string Refund = "refund";
    public const string Adjustment = "adjustment";

    /// <summary>The balance an account held when the ledger began.</summary>
    public const string Opening = "opening";

    public static readonly IReadOnlyList<string> All = [RedBag, VideoRedBag, Turntable, Withdrawal, Refund, Adjustment, Opening];
}
