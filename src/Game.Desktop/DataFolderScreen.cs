using CoreFramework;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Scenes;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// The network error screen on its own over the sky, for a start that stopped before the game could: the embedded
/// server's data folder holds a file it cannot start with. It names the folder; its button quits, as after a failed
/// login.
/// </summary>
public static class DataFolderScreen
{
    public const string Title = "数据异常";
    public const string Message = "游戏数据已损坏，无法启动\n已原样保留在以下文件夹：";

    /// <summary>Builds the screen and shows it naming <paramref name="folder"/>. Call on the main thread with the host running.</summary>
    public static uiCanvas_NetError Show(string folder)
    {
        var root = new GameObject("Data folder problem");
        // Built asleep: the screen wakes with its buttons and texts in place, as under the screen manager.
        root.SetActive(false);
        var sky = new GameObject("Sky");
        sky.transform.SetParent(root.transform, false);
        var camera = sky.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = LoadingTemplates.SkyTop;
        // The screen pops up as it does in the game; its sound lives in the game scene's registry, and an empty
        // one here keeps it silent.
        ScreenTemplates.AnimPreset(root.transform);
        var sounds = new GameObject(nameof(SoundContainer));
        sounds.transform.SetParent(root.transform, false);
        sounds.AddComponent<SoundContainer>();
        var screen = ScreenTemplates.NetErrorScreen(root.transform);
        root.SetActive(true);
        screen.ShowProblem(Title, Message, folder);
        return screen;
    }
}
