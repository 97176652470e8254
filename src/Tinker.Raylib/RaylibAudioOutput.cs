using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tinker.Raylib;

/// <summary>
/// Streams the engine's mix to the sound device: a 44.1 kHz stereo float stream that is refilled on the
/// main thread after each frame, one buffer at a time, as the device uses them up. Without a device
/// (a machine with no sound card) it says so once and stays silent; the game runs the same.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms, so a slow frame does not run the device dry.</summary>
    public const int BufferFrames = 2048;

    public const string NoDeviceMessage = "Audio: no sound device could be opened; the game runs silent.";

    readonly float[] buffer = new float[BufferFrames * AudioEngine.Channels];
    AudioStream stream;
    bool disposed;

    RaylibAudioOutput() { }

    /// <summary>True while the mix goes to a device.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Opens the default device (<paramref name="openDevice"/> replaces the opening, for tests) and starts the stream.</summary>
    public static RaylibAudioOutput Open(Func<bool>? openDevice = null)
    {
        var output = new RaylibAudioOutput();
        bool ready;
        try
        {
            ready = (openDevice ?? OpenDefaultDevice)();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            ready = false;
        }
        if (!ready)
        {
            Log.Warning(NoDeviceMessage);
            return output;
        }
        output.StartStream();
        return output;
    }

    static bool OpenDefaultDevice()
    {
        // Raylib and ALSA both report a missing card at length; the one line above says it for us.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        using var quiet = AlsaQuiet.Begin();
        try
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Swaps ALSA's error printer for one that prints nothing, where ALSA is the sound system.</summary>
    readonly struct AlsaQuiet : IDisposable
    {
        readonly delegate* unmanaged[Cdecl]<IntPtr, int> setHandler;

        AlsaQuiet(delegate* unmanaged[Cdecl]<IntPtr, int> setHandler) => this.setHandler = setHandler;

        public static AlsaQuiet Begin()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa) ||
                !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
                return default;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
            set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
            return new AlsaQuiet(set);
        }

        // The printer takes a format and its arguments; ignoring them all is safe for the caller.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

        /// <summary>Puts ALSA's own printer back, so later trouble is still reported.</summary>
        public void Dispose()
        {
            if (setHandler != null) setHandler(IntPtr.Zero);
        }
    }

    void StartStream()
    {
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(AudioEngine.SampleRate, 32, AudioEngine.Channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            Log.Warning(NoDeviceMessage);
            return;
        }
        RL.PlayAudioStream(stream);
        IsActive = true;
        AudioEngine.ExternalOutput = true;
        AudioEngine.RealTimeDevice = true;
    }

    /// <summary>Refills every buffer the device has finished with. Call once per frame on the main thread.</summary>
    public void Update()
    {
        if (!IsActive || disposed || !RL.IsAudioStreamValid(stream)) return;
        // Two buffers at most: the stream holds no more.
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(stream); i++)
        {
            AudioEngine.Mix(buffer);
            fixed (float* samples = buffer) RL.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsActive) return;
        IsActive = false;
        AudioEngine.ExternalOutput = false;
        AudioEngine.RealTimeDevice = false;
        if (RL.IsAudioStreamValid(stream))
        {
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
        }
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
