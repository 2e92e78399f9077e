using Engine;

namespace UIFramework;

/// <summary>The notices the game shows on its own events: texts, colours and times in one place.</summary>
public static class GameNotices
{
    public const float CentreSeconds = 2f;
    public const float TopSeconds = 2f;

    public const string RecordTitle = "新纪录！";
    public const string RecordText = "已超过最高分，继续跳！";

    public static readonly Color Gold = Color.FromHex("#FFD25C");

    /// <summary>A skin has been unlocked: its name, with its icon when the registry has one.</summary>
    public static void SkinUnlocked(AnimalInfo skin) =>
        uiFrame_NotifyCenter.show("解锁新皮肤：" + skin.name, skin.iconName, Gold, CentreSeconds, null);

    /// <summary>A run beats the best score; batched, so a second record within its time refreshes it instead of stacking.</summary>
    public static void NewRecord() =>
        uiFrame_NotifyTop.show(RecordTitle, "", RecordText, Gold, Color.white, TopSeconds, null, true);
}
