using Crowbot.Platform.Audio.Synthesis;
using Raylib_cs;

namespace Crowbot.Platform.Audio;

/// <summary>
/// Plays the mix on the sound device through one raylib audio stream (16-bit mono). The stream asks for a
/// block whenever one of its two buffers has played; each frame refills what has played. A block of
/// <see cref="BlockFrames"/> lasts 46 ms, so a frame may take that long before the sound stutters, at a
/// latency of one to two blocks.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int BlockFrames = 2048;

    // raylib has one audio device per process.
    private static RaylibAudioOutput? _open;

    private readonly float[] _mix = new float[BlockFrames];
    private readonly short[] _pcm = new short[BlockFrames];
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
    }

    public string Name => "raylib";

    public bool IsDevice => true;

    /// <summary>Blocks handed to the device so far.</summary>
    public long BlocksQueued { get; private set; }

    /// <summary>Opens the device and a stream; on failure says why and leaves nothing open.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate, out string failure)
    {
        failure = "";
        if (_open is not null)
        {
            failure = "the sound device is already in use by another world";
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                failure = "no sound device could be opened";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            AudioStream stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                failure = "the sound device refused an audio stream";
                return null;
            }
            _open = new RaylibAudioOutput(stream);
            return _open;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = "the raylib library could not be loaded (" + e.Message + ")";
            return null;
        }
    }

    public void Pump(VoiceMixer mixer, float unscaledDeltaTime)
    {
        if (_disposed)
        {
            return;
        }
        // Both buffers are free at the start and after a long stall; never mix more than that at once.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_mix);
            Pcm.ToInt16(_mix, _pcm);
            fixed (short* p = _pcm)
            {
                Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            }
            BlocksQueued++;
        }
        if (BlocksQueued > 0 && !Raylib.IsAudioStreamPlaying(_stream))
        {
            Raylib.PlayAudioStream(_stream);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
        if (_open == this)
        {
            _open = null;
        }
    }
}
