using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Harvester.Desktop.Audio;

/// <summary>
/// The engine hum on the audio thread: a native stream whose callback synthesises each block as the device
/// asks for it, so the hum never starves when a frame runs long. The native callback carries no context,
/// so there is one hum per process; the frame loop only moves its pitch and volume targets.
/// </summary>
internal static unsafe class LoopVoice
{
    private static EngineHum hum = new();
    private static volatile float targetPitch = 1f;
    private static volatile float targetVolume;
    private static AudioStream stream;
    private static bool open;

    public static void Open()
    {
        if (open) return;
        hum = new EngineHum();
        targetPitch = 1f;
        targetVolume = 0f;
        stream = Raylib.LoadAudioStream(ClipSynthesis.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
    }

    /// <summary>Moves the hum toward a pitch and volume; it glides there on the audio thread.</summary>
    public static void Set(float pitch, float volume)
    {
        targetPitch = Math.Clamp(pitch, 0.1f, 4f);
        targetVolume = Math.Clamp(volume, 0f, 1f);
    }

    public static void Close()
    {
        if (!open) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        open = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        hum.TargetPitch = targetPitch;
        hum.TargetVolume = targetVolume;
        hum.Fill(new Span<float>(buffer, (int)frames), ClipSynthesis.SampleRate);
    }
}
