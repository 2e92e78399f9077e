namespace PondHop.Tests.Shared;

/// <summary>
/// The answer codes as the game reads them off the wire, named once for the tests. Written out here rather than
/// taken from the server's <c>Refusals</c>, so that a code changed there fails the tests instead of following along.
/// </summary>
public static class AnswerCodes
{
    public const int Success = 1;
    public const int BadEnvelope = 10000;
    public const int BadMembers = 10001;
    public const int LoginExpired = 10002;
    public const int Replayed = 10003;
    public const int AccountBlocked = 10004;
    public const int SdkUserRefused = 10008;
    public const int UnknownConfig = 10009;
    public const int TokenInvalid = 10010;
    public const int VideoNotFinished = 10011;
    public const int DailyLimit = 10012;
    public const int UnknownReward = 10013;
    public const int UnknownTier = 10020;
    public const int NeedPreviousTier = 10021;
    public const int TierUsedUp = 10022;
    public const int ScoreTooLow = 10023;
    public const int NotEnoughCoins = 10024;
    public const int WeChatNotBound = 10025;
    public const int WeChatCodeInvalid = 10030;
    public const int WeChatBoundElsewhere = 10031;
    public const int NoRebindPending = 10032;
    public const int TooLarge = 10040;
    public const int Internal = 10050;
    public const int TooManyRequests = 10060;
}
