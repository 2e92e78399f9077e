using Engine;
using Engine.Timing;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The common popup's buttons and callbacks, the centre and top notice pools, the top notice's refresh in place, and all of it while the game is frozen.</summary>
public sealed class NoticesTests : ScreensTest
{
    private static uiFrame_CommonPopup Popup => uiFrame_CommonPopup.Instance!;

    private static uiFrame_NotifyCenter Centre => uiFrame_NotifyCenter.Instance!;

    private static uiFrame_NotifyTop Top => uiFrame_NotifyTop.Instance!;

    // Enough real time for any notice of up to 2 s to rise, hold and fade.
    private const double NoticeGone = 3.5;

    public enum PopupKind
    {
        Confirm,
        Full,
        OkAndCancelOnly,
        VideoOnly,
    }

    public static TheoryData<PopupKind, bool, string[]> PopupAnswers => new()
    {
        { PopupKind.Confirm, true, ["ok"] },
        { PopupKind.Full, true, ["ok"] },
        { PopupKind.Full, false, ["cancel"] },
        { PopupKind.OkAndCancelOnly, false, ["cancel"] },
        { PopupKind.VideoOnly, true, ["ads"] },
        { PopupKind.VideoOnly, false, [] },
    };

    [Theory]
    [MemberData(nameof(PopupAnswers))]
    public void Popup_Pressed_RunsOnlyTheCallbackOfThatAnswerAndCloses(PopupKind kind, bool pressOk, string[] expected)
    {
        var ran = new List<string>();
        Action ok = () => ran.Add("ok"), cancel = () => ran.Add("cancel"), ads = () => ran.Add("ads");
        switch (kind)
        {
            case PopupKind.Confirm:
                uiFrame_CommonPopup.showConfirmDlg("提现确认", "", "确认提现 0.3 元？", ok);
                break;
            case PopupKind.Full:
                uiFrame_CommonPopup.showPopupDlg("提示", "", "看视频领取？", ok, cancel, ads);
                break;
            case PopupKind.OkAndCancelOnly:
                uiFrame_CommonPopup.showPopupDlg("提示", "", "确定吗？", ok, cancel, null);
                break;
            case PopupKind.VideoOnly:
                uiFrame_CommonPopup.showPopupDlg("提示", "", "看视频领取？", null, null, ads);
                break;
        }
        host.RunFrames(1);
        Assert.True(uiFrame_CommonPopup.IsShowing);
        var cancelShown = kind != PopupKind.Confirm;
        Assert.Equal(cancelShown, Popup._btn_cancel!.gameObject.activeSelf);
        Assert.Equal(kind is PopupKind.Full or PopupKind.VideoOnly, Popup._icon_ads!.gameObject.activeInHierarchy);

        Press(pressOk ? Popup._btn_ok! : Popup._btn_cancel!);

        Assert.Equal(expected, ran);
        Assert.False(uiFrame_CommonPopup.IsShowing);
        Assert.Equal(1, NoticeCounters.PopupsAnswered);
        // The callbacks are cleared: a stray second answer runs nothing.
        uiFrame_CommonPopup.showConfirmDlg("提示", "", "", null);
        host.RunFrames(1);
        Press(Popup._btn_ok!);
        Assert.Equal(expected, ran);
    }

    [Fact]
    public void Popup_ConfirmAfterAFullOne_ForgetsTheEarlierCallbacksAndCentresOk()
    {
        var ran = new List<string>();
        uiFrame_CommonPopup.showPopupDlg("提示", "", "一", () => ran.Add("first ok"), () => ran.Add("first cancel"), () => ran.Add("first ads"));
        var pairX = ((Engine.UI.RectTransform)Popup._btn_ok!.transform).anchoredPosition.X;
        uiFrame_CommonPopup.showConfirmDlg("提示", "", "二", () => ran.Add("second ok"));
        host.RunFrames(1);
        Assert.NotEqual(0f, pairX);
        Assert.Equal(0f, ((Engine.UI.RectTransform)Popup._btn_ok.transform).anchoredPosition.X);

        Press(Popup._btn_ok);

        Assert.Equal(["second ok"], ran);
    }

    [Fact]
    public void CentrePool_TwelveNotices_TheEleventhHasItsOwnItemAndTheTwelfthReusesTheFirst()
    {
        var ended = new List<int>();
        Assert.Equal(10, Centre.PoolCount);
        Assert.Equal(11, Centre._ls_items.Count);
        Assert.All(Centre._ls_items, i => Assert.False(i.gameObject.activeSelf));

        for (var n = 1; n <= 11; n++)
        {
            var k = n;
            uiFrame_NotifyCenter.show("通知" + n, "", Color.white, 2f, () => ended.Add(k));
        }
        host.RunFrames(1);
        Assert.All(Centre._ls_items, i => Assert.True(i.gameObject.activeSelf));
        Assert.Equal(11, Centre._ls_items.Select(i => i._title!.text).Distinct().Count());
        Assert.Equal("通知11", Centre._ls_items[10]._title!.text);
        Assert.Equal(0, Centre._cur_show_index);

        uiFrame_NotifyCenter.show("通知12", "", Color.white, 2f, () => ended.Add(12));
        host.RunFrames(1);
        Assert.Equal("通知12", Centre._ls_items[0]._title!.text);
        Assert.Equal(NoticeStage.Entering, Centre._ls_items[0].Stage);
        Assert.Equal(1, Centre._cur_show_index);
        // The first notice was cut short: its callback has run, once.
        Assert.Equal([1], ended);

        host.Advance(NoticeGone);
        Assert.All(Centre._ls_items, i => Assert.False(i.gameObject.activeSelf));
        Assert.Equal(Enumerable.Range(1, 12).ToList(), ended.Order().ToList());
        Assert.Equal(12, NoticeCounters.NoticesShown);
    }

    [Fact]
    public void CentreNotice_RisesHoldsAndFades_ThenIsParkedOffScreen()
    {
        uiFrame_NotifyCenter.show("提现申请已提交", "", Color.white, 1f, null);
        var item = Centre._ls_items[0];
        var rt = (Engine.UI.RectTransform)item.transform;
        host.RunFrames(1);
        var low = rt.anchoredPosition.Y;
        host.Advance(0.5);
        Assert.Equal(NoticeStage.Holding, item.Stage);
        Assert.Equal(0.5f, item.Group!.alpha, 3);
        Assert.True(rt.anchoredPosition.Y > low);
        var held = rt.anchoredPosition.Y;
        host.Advance(1.2);
        Assert.Equal(NoticeStage.Leaving, item.Stage);
        Assert.True(rt.anchoredPosition.Y > held);
        host.Advance(1);
        Assert.False(item.gameObject.activeSelf);
        Assert.Equal(0f, item.Group.alpha);
        Assert.Equal(NoticeItem.ParkedX, rt.anchoredPosition.X);
        Assert.Equal(held, rt.anchoredPosition.Y, 3);
    }

    [Fact]
    public void TopNotice_BatchedWithTheTitleOnScreen_RefreshesThatItemWithTheNewTextAndTime()
    {
        var ended = new List<string>();
        uiFrame_NotifyTop.show("新纪录", "", "最高分 11", Color.white, Color.white, 2f, () => ended.Add("first"), true);
        host.Advance(1.8);
        var item = Top._ls_items[0];
        Assert.True(item._start_wait);

        uiFrame_NotifyTop.show("新纪录", "", "最高分 12", Color.white, Color.white, 2f, () => ended.Add("second"), true);
        host.RunFrames(1);
        Assert.Equal(1, Top._ls_items.Count(i => i.gameObject.activeSelf));
        Assert.Same(item, uiNotifyTopItem.queryTitle("新纪录"));
        Assert.Equal("最高分 12", item._content!.text);

        // The first notice would have begun to leave by now; the refreshed one holds its new 2 s.
        host.Advance(1.5);
        Assert.True(item._start_wait);
        host.Advance(NoticeGone);
        Assert.False(item.gameObject.activeSelf);
        Assert.Equal(["second"], ended);
        Assert.Null(uiNotifyTopItem.queryTitle("新纪录"));
        Assert.Equal("", item._title!.text);
    }

    [Fact]
    public void TopNotice_NotBatchedOrAnotherTitle_TakesAnItemOfItsOwn()
    {
        uiFrame_NotifyTop.show("新纪录", "", "一", Color.white, Color.white, 2f, null, true);
        uiFrame_NotifyTop.show("新纪录", "", "二", Color.white, Color.white, 2f, null, false);
        uiFrame_NotifyTop.show("红包到账", "", "三", Color.white, Color.white, 2f, null, true);
        host.RunFrames(1);
        Assert.Equal(51, Top._ls_items.Count);
        Assert.Equal(["一", "二", "三"], Top._ls_items.Take(3).Select(i => i._content!.text));
        Assert.Equal(2, Top._prev_show_index);
        Assert.Equal(3, Top._cur_show_index);
    }

    [Fact]
    public void LeavingTopNotice_RefreshedByABatchedOne_ComesBackAndHolds()
    {
        uiFrame_NotifyTop.show("新纪录", "", "一", Color.white, Color.white, 0.5f, null, true);
        var item = Top._ls_items[0];
        host.RunUntil(() => item.Stage == NoticeStage.Leaving, 200);

        uiFrame_NotifyTop.show("新纪录", "", "二", Color.white, Color.white, 2f, null, true);
        host.Advance(1);

        Assert.True(item._start_wait);
        Assert.Equal("二", item._content!.text);
    }

    [Fact]
    public void Notices_WhileTheGameIsFrozen_RiseHoldFadeAndEndOnRealTime()
    {
        var ended = new List<string>();
        Time.timeScale = 0f;
        uiFrame_NotifyCenter.show("中间", "", Color.white, 1f, () => ended.Add("centre"));
        uiFrame_NotifyTop.show("顶部", "", "内容", Color.white, Color.white, 1f, () => ended.Add("top"), true);
        host.Advance(0.5);
        Assert.True(Centre._ls_items[0].Stage is NoticeStage.Holding);
        Assert.True(Top._ls_items[0]._start_wait);

        host.Advance(NoticeGone);

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(["centre", "top"], ended.Order());
        Assert.False(Centre._ls_items[0].gameObject.activeSelf);
        Assert.False(Top._ls_items[0].gameObject.activeSelf);

        var answered = false;
        uiFrame_CommonPopup.showConfirmDlg("提示", "", "冻结时也能确认", () => answered = true);
        host.RunFrames(1);
        Press(Popup._btn_ok!);
        Assert.True(answered);
    }
    [Fact]
    public void NewSkin_ClosedFromItsScreen_IsToldInACentreNotice()
    {
        var skin = Spawner.Animals.Single(a => a.key == "Frog");
        CoreFramework._eventManager.postEvent(CoreFramework.eventType.GET_ANIMAL_SKIN, skin);
        SettleAnimation();

        Press(manager.canvas_rewardshow!.btnClose!);

        Assert.True(skin.unlocked);
        var notice = Centre._ls_items[0];
        Assert.True(notice.gameObject.activeSelf);
        Assert.Equal("解锁新皮肤：" + skin.name, notice._title!.text);
    }

    [Fact]
    public void RecordRun_ShowsTheTopNoticeOnceARun_AndANewRunMayShowItAgain()
    {
        for (var i = 0; i < 3; i++)
        {
            CoreFramework._eventManager.postEvent(CoreFramework.eventType.NEW_MAXSCORE_UPDATE);
            host.RunFrames(1);
        }
        var up = Top._ls_items.Where(n => n.gameObject.activeSelf).ToList();
        Assert.Single(up);
        Assert.Equal(GameNotices.RecordTitle, up[0]._title!.text);
        host.Advance(NoticeGone);
        CoreFramework._eventManager.postEvent(CoreFramework.eventType.NEW_MAXSCORE_UPDATE);
        host.RunFrames(1);
        Assert.DoesNotContain(Top._ls_items, n => n.gameObject.activeSelf);

        CoreFramework._eventManager.postEvent(CoreFramework.eventType.RESTART_GAME);
        CoreFramework._eventManager.postEvent(CoreFramework.eventType.NEW_MAXSCORE_UPDATE);
        host.RunFrames(1);

        Assert.Single(Top._ls_items, n => n.gameObject.activeSelf);
        Assert.Equal(2, NoticeCounters.NoticesShown);
    }

    [Fact]
    public void Summary_OfTheEconomyPlayer_WritesTheNoticesShownAndPopupsAnswered()
    {
        uiFrame_NotifyCenter.show("一", "", Color.white, 1f, null);
        uiFrame_NotifyTop.show("二", "", "", Color.white, Color.white, 1f, null, true);
        uiFrame_NotifyTop.show("二", "", "again", Color.white, Color.white, 1f, null, true);
        uiFrame_CommonPopup.showConfirmDlg("提示", "", "", null);
        host.RunFrames(1);
        Press(Popup._btn_ok!);
        var summary = new PondHop.Autoplay.AutoplaySummary { NoticesShown = NoticeCounters.NoticesShown, PopupsAnswered = NoticeCounters.PopupsAnswered };

        using var json = System.Text.Json.JsonDocument.Parse(summary.ToJson());

        // The refresh in place is still the one notice.
        Assert.Equal(2, json.RootElement.GetProperty("noticesShown").GetInt32());
        Assert.Equal(1, json.RootElement.GetProperty("popupsAnswered").GetInt32());
        Assert.False(System.Text.Json.JsonDocument.Parse(new PondHop.Autoplay.AutoplaySummary().ToJson()).RootElement.TryGetProperty("noticesShown", out _));
    }
    [Fact]
    public void EconomyPlayer_WithAPopupUp_AnswersItWithOkAsAPlayerTaps()
    {
        var agreed = 0;
        uiFrame_CommonPopup.showPopupDlg("提现确认", "", "确定提现 0.3 元吗？", () => agreed++, null, null);
        host.RunFrames(1);
        using var player = new PondHop.Autoplay.EconomyAutoplay(host, () => host.RunFrames(1), 1 / 60.0, economy: true);

        player.AnswerScreens();

        Assert.Equal(1, agreed);
        Assert.False(uiFrame_CommonPopup.IsShowing);
        Assert.Equal(1, NoticeCounters.PopupsAnswered);
    }
}
