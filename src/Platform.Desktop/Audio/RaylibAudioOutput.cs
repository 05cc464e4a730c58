using Raylib_cs;
using Skirmish.Platform.Audio;

namespace Skirmish.Platform.Desktop.Audio;

/// <summary>
/// Feeds the mixed audio model to the sound device through one raylib stream. Pumped on the main thread once a
/// frame; each refill is a block of about 46 ms, so frames slower than that leave brief gaps rather than stalling.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private const int BlockFrames = 2048;

    private readonly AudioMixer _mixer;
    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioSystem system, AudioStream stream)
    {
        _mixer = new AudioMixer(system, AudioSettings.OutputSampleRate);
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the device; null (and silence) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(AudioSystem system)
    {
        if (!MayHaveOutput())
        {
            // Asking the sound library anyway makes the system's audio layer print a page of errors.
            return null;
        }

        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(AudioSettings.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return null;
            }

            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(system, stream);
        }
        catch (DllNotFoundException ex)
        {
            Log.Warning($"Audio is unavailable: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// False only when Linux plainly has nothing to play on: no sound card and no sound server socket. Elsewhere,
    /// and whenever in doubt, the device is tried.
    /// </summary>
    private static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any())
            {
                return true;
            }

            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            {
                return true;
            }

            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            return !string.IsNullOrEmpty(runtime)
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Pump()
    {
        if (!_open)
        {
            return;
        }

        for (var guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _mixer.Mix(_block);
            fixed (float* p = _block)
            {
                Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
