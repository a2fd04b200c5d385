using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvel.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Plays the engine mixer's output through a raylib audio stream (48 kHz, stereo, float) fed from a
/// queue of about 100 ms. Without an audio device it takes the samples and drops them: the mixer runs
/// on game time, so the game is the same with or without sound.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    // The device thread calls back into a static method; only one sink plays at a time.
    private static RaylibAudioSink? s_playing;

    private readonly SampleRing _ring = new(capacityFrames: SampleRate / 10, startFrames: SampleRate / 25, Channels);
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioSink(bool hasDevice, string status)
    {
        HasDevice = hasDevice;
        Status = status;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool HasDevice { get; private set; }

    /// <summary>One line saying where the sound goes, for the log.</summary>
    public string Status { get; }

    public int BufferedFrames => _ring.BufferedFrames;
    public long Underruns => _ring.Underruns;
    public long DroppedFrames => _ring.DroppedFrames;

    /// <summary>A sink that plays nothing.</summary>
    public static RaylibAudioSink Silent(string why) => new(false, why);

    /// <summary>Opens the audio device when the machine has one; a silent sink otherwise (never throws for a missing device).</summary>
    public static RaylibAudioSink Open()
    {
        if (s_playing is not null) return Silent("Audio: another sink already plays; this one is silent.");
        if (Environment.GetEnvironmentVariable("QUORVEL_NO_AUDIO") is { Length: > 0 } v && v != "0")
            return Silent("Audio: turned off (QUORVEL_NO_AUDIO); sound is mixed but not played.");
        if (!DeviceLikely())
            return Silent("Audio: no sound device found; sound is mixed but not played.");
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
            return Silent("Audio: the sound device could not be opened; sound is mixed but not played.");
        var sink = new RaylibAudioSink(true, "Audio: playing at 48 kHz stereo.");
        sink._stream = Rl.LoadAudioStream(SampleRate, 32, Channels);
        if (!Rl.IsAudioStreamValid(sink._stream))
        {
            Rl.CloseAudioDevice();
            return Silent("Audio: the sound device refused a 48 kHz stream; sound is mixed but not played.");
        }
        s_playing = sink;
        Rl.SetAudioStreamCallback(sink._stream, &FillFromRing);
        Rl.PlayAudioStream(sink._stream);
        return sink;
    }

    /// <summary>
    /// On Linux without a sound card or a sound server, opening the device only fills the console with
    /// ALSA complaints; skip it.
    /// </summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (!File.Exists("/proc/asound/cards")) return false;
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromRing(void* buffer, uint frames)
    {
        var dest = new Span<float>(buffer, (int)frames * Channels);
        var sink = s_playing;
        if (sink is null) { dest.Clear(); return; }
        try { sink._ring.Read(dest); }
        catch (Exception) { dest.Clear(); } // nothing may escape onto the device thread
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!HasDevice || _disposed) return;
        _ring.Write(stereo);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!HasDevice) return;
        Rl.StopAudioStream(_stream);
        Rl.UnloadAudioStream(_stream);
        s_playing = null;
        Rl.CloseAudioDevice();
        HasDevice = false;
    }
}
