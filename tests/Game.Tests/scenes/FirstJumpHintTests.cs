using CoreFramework;
using Game.Tests.gameplay;
using PondHop.Autoplay;
using PondHop.Scenes;

namespace Game.Tests.scenes;

/// <summary>
/// The first-jump hint: on a first-time player's first pad while the animal stands ready, gone during a flight, back
/// after a failed first jump, gone for good after the first landing on a new pad, and never again once its progress
/// key is set (a new scene, a new run).
/// </summary>
public sealed class FirstJumpHintTests : GameSceneTest
{
    [Fact]
    public void FirstTimePlayer_SeesItUntilTheFirstGoodLanding_AndNeverAgain()
    {
        LoadGame();
        var hint = Engine.Scene.Object.FindObjectOfType<FirstJumpHint>()!;
        using var player = new AutoPlayer(host);
        Assert.True(player.WaitUntilReady());
        host.RunFrames(2);
        Assert.True(hint.Showing);

        // A miss is no landing: the hint comes back on the start pad.
        Assert.Equal(JumpOutcome.Failed, player.Jump(miss: true));
        player.Restart();
        Assert.True(player.WaitUntilReady());
        host.RunFrames(2);
        Assert.True(hint.Showing);
        Assert.False(_gameProgress.GetBool(FirstJumpHint.DoneKey));

        Assert.Equal(JumpOutcome.Landed, player.Jump(miss: false));
        Assert.True(player.WaitUntilReady());
        host.RunFrames(2);
        Assert.False(hint.Showing);
        Assert.True(_gameProgress.GetBool(FirstJumpHint.DoneKey));

        // A new scene (the next start of the game) keeps it away.
        Engine.Scene.SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(2);
        var again = Engine.Scene.Object.FindObjectOfType<FirstJumpHint>()!;
        using var next = new AutoPlayer(host);
        Assert.True(next.WaitUntilReady());
        host.RunFrames(2);
        Assert.False(again.Showing);
    }
}
