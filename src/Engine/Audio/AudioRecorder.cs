using System.Buffers.Binary;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// A backend that keeps what would be heard: each frame it mixes the frame's real time worth of output, as a device
/// would take it, and appends it (interleaved stereo at <see cref="AudioMixer.OutputRate"/>). For checking a game's
/// sound without a device; <see cref="WriteWav"/> saves it.
/// </summary>
public sealed class AudioRecorder : IAudioBackend
{
    private float[] _samples = new float[AudioMixer.OutputRate * 2];
    private int _count;
    private double _owed;

    public bool IsSilent => false;

    /// <summary>Stereo frames recorded so far.</summary>
    public int FrameCount => _count / 2;

    /// <summary>The recording, left and right interleaved.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>Makes a recorder the host's audio output. Call before anything plays (the host's first sound picks silence otherwise).</summary>
    /// <exception cref="InvalidOperationException">The host already has its audio output.</exception>
    public static AudioRecorder AttachTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var recorder = new AudioRecorder();
        host.AddModule(new AudioModule(recorder));
        return recorder;
    }

    public void Update(AudioMixer mixer, float unscaledDeltaTime)
    {
        _owed += unscaledDeltaTime * (double)AudioMixer.OutputRate;
        var frames = (int)_owed;
        _owed -= frames;
        if (frames <= 0)
            return;
        if (_count + frames * 2 > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + frames * 2));
        mixer.Mix(_samples.AsSpan(_count, frames * 2));
        _count += frames * 2;
    }

    /// <summary>Writes the recording as a 16-bit PCM stereo WAVE file.</summary>
    public void WriteWav(string path)
    {
        var data = _count * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioMixer.OutputRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioMixer.OutputRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < _count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f));
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
    }
}
