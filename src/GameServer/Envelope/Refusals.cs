namespace GameServer.Envelope;

/// <summary>Every refusal the server answers with. Codes are stable; the texts are for the player.</summary>
public static class Refusals
{
    /// <summary>Answer code of a successful call.</summary>
    public const int Success = 1;

    public static readonly Refusal BadEnvelope = new(10000, "请求无效，请更新游戏后重试");
    public static readonly Refusal BadMembers = new(10001, "请求参数有误");
    public static readonly Refusal LoginExpired = new(10002, "登录已失效，请重新进入游戏");
    public static readonly Refusal Replayed = new(10003, "请求已处理，请勿重复提交");
    public static readonly Refusal AccountBlocked = new(10004, "账号已被停用，如有疑问请联系客服");
    public static readonly Refusal SdkUserRefused = new(10008, "账号信息无效，请重新登录");
    public static readonly Refusal UnknownConfig = new(10009, "配置不存在");
    public static readonly Refusal TokenInvalid = new(10010, "奖励已领取或已失效");
    public static readonly Refusal VideoNotFinished = new(10011, "请先看完视频再领取");
    public static readonly Refusal DailyLimit = new(10012, "今日红包已领完，明天再来吧");
    public static readonly Refusal UnknownReward = new(10013, "红包不存在");
    public static readonly Refusal UnknownTier = new(10020, "提现档位不存在");
    public static readonly Refusal NeedPreviousTier = new(10021, "请先完成上一档提现");
    public static readonly Refusal TierUsedUp = new(10022, "该档位提现次数已用完");
    public static readonly Refusal ScoreTooLow = new(10023, "最高分未达到提现要求");
    public static readonly Refusal NotEnoughCoins = new(10024, "红包币不足");
    public static readonly Refusal WeChatNotBound = new(10025, "请先绑定微信");
    public static readonly Refusal WeChatCodeInvalid = new(10030, "微信授权已失效，请重试");
    public static readonly Refusal WeChatBoundElsewhere = new(10031, "当前账号已绑定其他微信");
    public static readonly Refusal NoRebindPending = new(10032, "换绑已过期，请重新绑定微信");
    public static readonly Refusal TooLarge = new(10040, "请求过大");
    public static readonly Refusal Internal = new(10050, "服务器繁忙，请稍后再试");
    public static readonly Refusal TooManyRequests = new(10060, "操作过于频繁，请稍后再试");
}
