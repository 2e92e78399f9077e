using Engine.Timing;
using Game.Tests.gameplay;
using Game.Tests.ui;
using UIFramework;

namespace Game.Tests.Regression;

/// <summary>The loading screen's splash advertisement goes to returning players only.</summary>
public sealed class FirstTimeSplashTests : GameSceneTest
{
    private readonly uiCanvas_Loading _loading;

    public FirstTimeSplashTests() => _loading = LoadingScreenTests.Build(host);

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>Found 2026-12-23: a first-time player whose first login answered during the pages (storing their new id) was shown the splash.</summary>
    [Fact]
    public void Splash_FirstLoginAnsweredDuringThePages_IsNotShown() =>
        LoadingScreenTests.FirstTimePlayerGetsNoSplash(host, _loading, loggedInDuringThePages: true);
}
