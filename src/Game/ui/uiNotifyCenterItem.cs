namespace UIFramework;

/// <summary>One centre notice: a title (and an optional icon) that rises in the middle of the screen and fades.</summary>
public class uiNotifyCenterItem : NoticeItem
{
    protected override float ShownAlpha => 0.5f;
}
