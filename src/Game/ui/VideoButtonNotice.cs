using Engine;

namespace UIFramework;

/// <summary>What the "ads_01" video buttons tell the player afterwards: they grant nothing, so a notice says the video counted, or that it did not.</summary>
public static class VideoButtonNotice
{
    public const string Watched = "感谢观看，支持已收到！";
    public const string NotWatched = "视频未能看完";

    public const float Seconds = 1.5f;

    /// <summary>The buttons' result listener.</summary>
    public static void Tell(bool watched) =>
        uiFrame_NotifyCenter.show(watched ? Watched : NotWatched, "", watched ? Color.white : Color.FromHex("#FFB4A8"), Seconds, null);
}
