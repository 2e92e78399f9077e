using PondHop.Scenes;

namespace Game.Desktop;

/// <summary>
/// What the first scene needs that takes long to make and needs neither the window nor a scene: made on the thread
/// pool while the window opens and the server starts. Whoever needs one first waits for it, so a late warm-up only
/// costs what it would have cost anyway; a failure shows where the thing is first used, as without it.
/// </summary>
internal static class StartUpWarmUp
{
    /// <param name="window">The game opens a window: its native libraries are loaded ahead too.</param>
    public static void Begin(bool window)
    {
        // The window's native libraries, the GL driver foremost: a good part of opening the window.
        if (window)
            _ = Engine.Hosting.WindowLibraries.Preload();
        // The machine's font: fontconfig's answer and the font file read (the window and the text layout need it).
        _ = Task.Run(() => _ = Engine.Text.Font.Default);
        // The sound manager's clips, made in the first scene.
        _ = Task.Run(GameSounds.Prepare);
        // The animal icons, decoded for the game scene's build.
        PondHop.Scenes.Art.AnimalIconFiles.Prepare();
        // The physics' first step with a contact, compiled in a world of its own: else on the first landing's frame.
        _ = Task.Run(Engine.Physics.PhysicsWarmUp.Run);
        // The same for the tweens' value code and the effects' and rotations' framework code: else at the first
        // landing, burst, trail and jump.
        _ = Task.Run(Engine.Tweening.TweenWarmUp.Run);
        _ = Task.Run(Engine.Rendering.EffectsWarmUp.Run);
        _ = Task.Run(PondHop.Core.PlayCodeWarmUp.Run);
    }
}
