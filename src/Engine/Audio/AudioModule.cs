using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// Audio's part of the frame loop, one per host: the mixer of every playing source and the backend it plays
/// through. Made on first use with the silent backend; the window host adds it first with a device backend when
/// one opens. The backend is updated once per frame, after drawing, with the frame's real time.
/// </summary>
internal sealed class AudioModule : EngineModule, IDisposable
{
    private IAudioBackend _backend;

    public AudioModule()
        : this(new SilentAudioBackend())
    {
    }

    public AudioModule(IAudioBackend backend) => _backend = backend;

    public AudioMixer Mixer { get; } = new();

    public IAudioBackend Backend => _backend;

    protected internal override void OnDraw()
    {
        try
        {
            _backend.Update(Mixer, Host!.Clock.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            // A device that fails mid-run must not take the game with it: carry on without sound.
            Debug.LogWarning($"Audio device failed, sound is off from now on: {e.Message}");
            _backend.Dispose();
            _backend = new SilentAudioBackend();
        }
    }

    protected internal override void OnHostStopped() => Dispose();

    /// <summary>Stops every source and closes the backend's device; silent from then on. The host's stop calls it.</summary>
    public void Dispose()
    {
        Mixer.StopAll();
        _backend.Dispose();
        _backend = new SilentAudioBackend();
    }
}
