using System.Numerics;
using System.Reflection;
using Engine.Scene;
using Engine.UI;
using Game.Tests.gameplay;
using Game.Tests.network.support;
using PondHop.Scenes;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>
/// The game scene with the screen manager and its canvases built as the first scene makes them, a logged-in
/// account with a chosen best score, and the screens' statics as a fresh process has them.
/// </summary>
public abstract class ScreensTest : GameSceneTest
{
    protected uiManager manager { get; }

    protected ScreensTest(int maxScore = 10, int coins = 0)
    {
        RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem);
        var user = new ncUserInfo("{\"loginToken\":\"t\",\"uid\":\"42\",\"wxOpenId\":\"\",\"gold\":" + coins + ",\"maxScore\":" + maxScore
                                  + ",\"videoNum\":0,\"ecpmSum\":0,\"cashTimes\":{}}");
        var ui = ScreenTemplates.UiManagerObject();
        manager = ui.GetComponent<uiManager>()!;
        LoadGame();
        netConfigBase.rigisterConfig(user);
        host.RunFrames(2);
    }

    protected static ScoreManager Score => ScoreManager.Instance!;

    protected uiCanvas_Failed Failed => manager.canvas_failed!;

    protected uiCanvas_GameOver GameOver => manager.canvas_gameover!;

    protected uiCanvas_NewRecord NewRecord => manager.cavas_newrecord!;

    protected static void SetScore(int score) =>
        typeof(ScoreManager).GetField("_cur_score", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Score, score);

    protected static void SetRevivesUsed(int used) =>
        typeof(ScoreManager).GetField("_relive_count", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Score, used);

    /// <summary>Screen point of a widget's centre (bottom-left origin, y up).</summary>
    protected static Vector2 CentreOf(Component c) => CentreOfWidget(c);

    public static Vector2 CentreOfWidget(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>Clicks a button as a player would: a pointer press and release at its centre.</summary>
    protected void Press(Button button)
    {
        Assert.True(button.isActiveAndEnabled, button.name + " is not on screen");
        host.Click(CentreOf(button));
        host.RunFrames(2);
    }

    /// <summary>Frames for a screen's open or close animation to end (real time, so also while the game is frozen).</summary>
    protected void SettleAnimation() => host.Advance(1.0);
}
