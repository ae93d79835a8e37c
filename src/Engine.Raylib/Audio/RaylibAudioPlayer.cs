using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;
using Fletch.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace Fletch.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine mixer's voices through raylib when an audio device exists: one audio stream (mono, 32-bit float,
/// at the mix rate) fed by our <see cref="MixBus"/>, which mixes every voice, wraps loops without a gap, fades loop
/// starts and stops and limits the sum. Without a device (as on these machines) it does nothing; the mixer keeps
/// states and times on its own. Call <see cref="Update"/> once per frame after the runtime's frame.
/// </summary>
public sealed class RaylibAudioPlayer : IDisposable
{
    /// <summary>Frames per stream buffer: about 21 ms at 48 kHz; raylib double-buffers it.</summary>
    private const int BufferFrames = 1024;

    /// <summary>Buffers filled at most per frame, so a long hitch does not make a frame render seconds of sound.</summary>
    private const int MaxBuffersPerUpdate = 4;

    private readonly MixBus _bus = new();
    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _openedDevice;

    /// <summary>Whether raylib has a working audio device.</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>The mix the stream plays.</summary>
    public MixBus Bus => _bus;

    /// <summary>Opens the audio device unless one is open; returns whether sound can play.</summary>
    public bool Initialize()
    {
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            AlsaErrorSilencer.Install();
            Raylib_cs.Raylib.InitAudioDevice();
            _openedDevice = true;
        }

        DeviceReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!DeviceReady)
        {
            Log.Info("No audio device: sound runs silently.");
            return false;
        }

        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib_cs.Raylib.LoadAudioStream((uint)_bus.SampleRate, 32, 1);
        NativeResourceCounts.Made(NativeResourceKind.AudioStream);
        _streamLoaded = true;
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        return true;
    }

    public unsafe void Update(EngineRuntime runtime)
    {
        if (!DeviceReady || !_streamLoaded || AudioMixer.For(runtime) is not { } mixer)
        {
            return;
        }

        _bus.Sync(mixer.Voices);
        for (var filled = 0; filled < MaxBuffersPerUpdate && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); filled++)
        {
            _bus.Render(_buffer);
            fixed (float* data = _buffer)
            {
                Raylib_cs.Raylib.UpdateAudioStream(_stream, data, _buffer.Length);
            }
        }
    }

    public void Dispose()
    {
        if (_streamLoaded)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            NativeResourceCounts.Freed(NativeResourceKind.AudioStream);
            _streamLoaded = false;
        }

        if (_openedDevice && Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }
}
