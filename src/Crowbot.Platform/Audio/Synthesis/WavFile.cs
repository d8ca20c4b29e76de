/*
 * Converts between float samples and 16-bit PCM WAV bytes. Encode builds the whole file in memory,
 * and Write puts it on disk, creating the folder first. TryDecode walks the chunks and remembers
 * the format until it meets the sample data, so the format chunk has to come first.
 */
using System.Buffers.Binary;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>16-bit PCM WAV files, to listen to a recipe outside the game and to check rendered sound in tests.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>The whole file: a RIFF header followed by 16-bit little-endian samples.</summary>
    public static byte[] Encode(float[] samples, int sampleRate = Synth.DefaultSampleRate, int channels = 1)
    {
        samples ??= Array.Empty<float>();
        sampleRate = sampleRate > 0 ? sampleRate : Synth.DefaultSampleRate;
        // The channel count only shapes the header. Samples are written in the order given, so
        // input for several channels must already be interleaved.
        channels = Math.Max(1, channels);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> h = bytes;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out the 8 bytes up to and including itself, hence 44 - 8 = 36 plus
        // the data. Three samples make 6 data bytes and a size of 42.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);             // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);              // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));     // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(h[(HeaderSize + i * 2)..], Pcm.ToInt16(samples[i]));
        }
        return bytes;
    }

    /// <summary>Writes a mono file; a failure to write is logged and reported as false.</summary>
    public static bool Write(string path, float[] samples, int sampleRate = Synth.DefaultSampleRate)
    {
        try
        {
            // Resolving the full path first gives a bare file name a folder too, the current
            // directory.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(path, Encode(samples, sampleRate));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"WavFile.Write: cannot write \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a 16-bit PCM file (as written by <see cref="Encode"/>); channels are averaged to mono.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float[] samples, out int sampleRate)
    {
        // Rely on the outputs only when the result is true: a file rejected after its format chunk
        // leaves sampleRate set.
        samples = Array.Empty<float>();
        sampleRate = 0;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            return false;
        }
        int channels = 0, bits = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                size = bytes.Length - body; // tolerate a truncated last chunk
            }
            // The fields read below end at byte 16 of the chunk, so a shorter one is skipped like
            // an unknown chunk.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]) != 1)
                {
                    return false;
                }
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels and bits are still 0 if no usable format chunk came earlier, so such
                // data is refused.
                if (channels <= 0 || bits != 16 || sampleRate <= 0)
                {
                    return false;
                }
                // Integer division drops an incomplete last frame: 10 bytes of stereo at 4 bytes
                // per frame give 2 frames.
                int frames = size / (2 * channels);
                samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++)
                    {
                        // Full scale 32767 maps to exactly 1, while -32768 lands just below -1. A
                        // stereo frame of 32767 and 0 averages to 0.5.
                        sum += BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + (f * channels + c) * 2)..]) / 32767f;
                    }
                    samples[f] = sum / channels;
                }
                return true;
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body advances 6.
            pos = body + size + (size & 1);
        }
        return false;
    }
}
