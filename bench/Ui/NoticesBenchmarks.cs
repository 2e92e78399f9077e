using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using PondHop.Core;
using PondHop.Scenes;
using UIFramework;

namespace Bench.Ui;

/// <summary>
/// The screens' notices in steady state, over the screen manager with every canvas: a frame with eleven centre
/// notices and three top notices moving, and a notice shown into a full pool (the oldest item reused) with its
/// frame. Goal: nothing allocated; the notices run in the frame update, not as tweens.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class NoticesBenchmarks
{
    private const string Title = "提现申请已提交";
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        ProcessState.Reset();
        ScreenTemplates.UiManagerObject();
        _host.RunFrames(1);
        // Every item has shown once; then the screen stays full of notices for the whole run.
        for (var i = 0; i < 11; i++)
            uiFrame_NotifyCenter.show(Title, "", Color.white, 1e6f, null);
        for (var i = 0; i < 3; i++)
            uiFrame_NotifyTop.show(Title + i, "", Title, Color.white, Color.white, 1e6f, null, false);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>One frame with fourteen notices on screen.</summary>
    [Benchmark]
    public void FrameWithNotices() => _host.RunFrames(1);

    /// <summary>A centre notice into the full pool, a batched top notice refreshed in place, and their frame.</summary>
    [Benchmark]
    public void ShowIntoAFullPool()
    {
        uiFrame_NotifyCenter.show(Title, "", Color.white, 1e6f, null);
        uiFrame_NotifyTop.show(Title + "0", "", Title, Color.white, Color.white, 1e6f, null, true);
        _host.RunFrames(1);
    }
}
