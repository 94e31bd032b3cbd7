/*
 * Turns a WAV file on disk into interleaved 16-bit samples, or into a message saying why it
 * cannot. Both entry points open the file and let ParseHeader walk the chunks until it finds the
 * data chunk. ReadHeader stops there, so format and duration cost no sample reading, while Read
 * goes on to load the data bytes and passes them to Convert. ParseHeader accepts only the sample
 * layouts that Convert can handle, so a new format needs a change in both.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF WAV files into 16-bit PCM. Problems come back as a message, never as an exception.</summary>
internal static class WavFile
{
    internal sealed record Format(int AudioFormat, int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataLength)
    {
        public int BytesPerFrame => Channels * (BitsPerSample / 8);
        /// <summary>
        /// A frame is one sample for each channel: 176400 bytes of 16-bit stereo at 44100 Hz is 4
        /// bytes per frame, so 44100 frames or 1 second. Zero sizes or rates give 0 instead of a
        /// division by zero.
        /// </summary>
        public float Duration => BytesPerFrame <= 0 || SampleRate <= 0 ? 0f : DataLength / (float)BytesPerFrame / SampleRate;
    }

    public static (Format? Info, string? Error) ReadHeader(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return ParseHeader(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"'{path}' could not be read: {e.Message}");
        }
    }

    public static (PcmSamples? Samples, string? Error) Read(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var (info, error) = ParseHeader(stream);
            if (info == null) return (null, error);
            stream.Position = info.DataOffset;
            var bytes = new byte[info.DataLength];
            stream.ReadExactly(bytes);
            return (Convert(bytes, info), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return (null, $"'{path}' could not be read: {e.Message}");
        }
    }

    private static (Format?, string?) ParseHeader(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            return (null, "not a RIFF WAVE file");
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        Span<byte> sub = stackalloc byte[2];
        int audioFormat = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (s.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Chunks are padded to an even length that the size field leaves out, so a 5-byte
            // chunk moves the walk on by 6.
            long next = s.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) return (null, "the format chunk is too short");
                if (s.Read(fmt) != 16) return (null, "the format chunk is cut short");
                audioFormat = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // With 16 bytes read, skipping 8 lands on byte 24 of the chunk. The walk continues
                // from the computed next position, so these extra reads do not disturb it.
                if (audioFormat == 0xFFFE && size >= 40)
                {
                    // Extensible format: the real format code starts the sub-format GUID.
                    s.Position += 8;
                    if (s.Read(sub) == 2) audioFormat = BinaryPrimitives.ReadUInt16LittleEndian(sub);
                }
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) return (null, "the data comes before the format");
                bool pcm = audioFormat == 1 && bits is 8 or 16 or 24 or 32;
                bool ieee = audioFormat == 3 && bits == 32;
                if (!pcm && !ieee) return (null, $"unsupported sample format {audioFormat} with {bits} bits");
                if (channels <= 0 || rate <= 0) return (null, "bad channel count or sample rate");
                // A declared size beyond the end of the file is clipped to the bytes present, then
                // cut to whole frames: 1002 bytes of 4-byte frames become 1000.
                long length = Math.Min(size, s.Length - s.Position);
                var f = new Format(audioFormat, channels, rate, bits, s.Position, length - length % (channels * (bits / 8)));
                return (f, null);
            }
            if (next > s.Length) break;
            s.Position = next;
        }
        return (null, "no sound data found");
    }

    private static PcmSamples Convert(byte[] bytes, Format f)
    {
        int width = f.BitsPerSample / 8;
        var samples = new short[bytes.Length / width];
        for (int i = 0; i < samples.Length; i++)
        {
            var b = bytes.AsSpan(i * width, width);
            // 8-bit samples are unsigned around 128, so 128 becomes 0 and 0 becomes -32768. Wider
            // integers keep only their top 16 bits. The last arm gets 32-bit floats alone, as
            // ParseHeader rejects other pairs.
            samples[i] = (f.AudioFormat, f.BitsPerSample) switch
            {
                (1, 8) => (short)((b[0] - 128) << 8),
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(b),
                (1, 24) => (short)((b[1]) | (b[2] << 8)),
                (1, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(b) >> 16),
                _ => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(b)),
            };
        }
        return new PcmSamples(f.SampleRate, f.Channels, samples);
    }

    /// <summary>
    /// 1.0 maps to 32767, and louder values clamp instead of wrapping round. NaN and infinities
    /// become silence.
    /// </summary>
    private static short FromFloat(float v) =>
        float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue) : (short)0;
}
