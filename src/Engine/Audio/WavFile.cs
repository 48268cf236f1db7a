/*
 * Turns a WAV file's leading chunks into a WavInfo, and builds small WAV files in memory.
 * ReadHeader(path) opens the file and hands it to the stream overload, which walks the chunks
 * until it meets the data chunk and returns where the samples lie without reading them. The format
 * chunk must come first, because its checked values go into the result. Encode goes the other way
 * and writes a fixed 44-byte header followed by the samples. No state is kept between calls.
 */
using System.Buffers.Binary;
using Vortana.Engine.Assets;

namespace Vortana.Engine.Audio;

/// <summary>What a WAV header says about its sound.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataBytes)
{
    /// <summary>
    /// Bytes per frame: 16-bit stereo gives 2 * 16 / 8 = 4. ReadHeader accepts only combinations
    /// that make this 1, 2 or 4, so Frames has a non-zero divisor; a WavInfo built by hand must
    /// keep to that.
    /// </summary>
    public int BlockAlign => Channels * BitsPerSample / 8;
    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames => DataBytes / BlockAlign;
    /// <summary>
    /// The cast comes before the division to keep the fraction: 22050 frames at 44100 Hz give 0.5,
    /// not 0.
    /// </summary>
    public double Seconds => (double)Frames / SampleRate;
}

/// <summary>
/// Reads and writes RIFF/WAVE headers: uncompressed PCM, 8 or 16 bits, mono or stereo, any rate. Our sounds
/// come from many tools, so unknown chunks (LIST, fact, cue…) are skipped; anything else is refused with a
/// message naming the file.
/// </summary>
public static class WavFile
{
    const ushort FormatPcm = 1, FormatExtensible = 0xFFFE;

    public static WavInfo ReadHeader(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            return ReadHeader(s, path);
        }
        catch (IOException e) { throw new AssetFormatException($"{path}: cannot be read ({e.Message})", e); }
    }

    /// <summary>Reads the header from a seekable stream positioned at the file's start; <paramref name="name"/> goes in messages.</summary>
    public static WavInfo ReadHeader(Stream s, string name)
    {
        long length = s.Length;
        Span<byte> head = stackalloc byte[12];
        if (ReadFull(s, head) < 12)
            throw Bad(name, $"truncated: {length} bytes, a WAV file starts with a 12-byte RIFF header");
        // The RIFF size in bytes 4 to 7 is not checked; the limits below come from the stream's
        // real length.
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw Bad(name, "not a WAV file (no RIFF/WAVE header)");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        // Holds the part of the fmt chunk that is parsed. A longer chunk is read only up to 40
        // bytes, and the seek at the loop's end skips the rest.
        Span<byte> fmt = stackalloc byte[40];
        while (true)
        {
            long at = s.Position;
            int got = ReadFull(s, chunk);
            // Zero bytes means the file ended exactly between chunks, so a needed chunk is
            // missing; 1 to 7 bytes means a header was cut off.
            if (got == 0) throw Bad(name, haveFormat ? "no data chunk" : "no fmt chunk");
            if (got < 8) throw Bad(name, $"truncated: chunk header at byte {at} is cut off");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Positions are long, so adding a chunk size near the uint maximum cannot wrap round
            // and slip past the length checks.
            long bodyAt = at + 8;
            long left = length - bodyAt;
            var id = chunk[..4];

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Bad(name, $"fmt chunk of {size} bytes is too short (16 needed)");
                int n = ReadFull(s, fmt[..(int)Math.Min(size, (uint)fmt.Length)]);
                if (n < 16) throw Bad(name, "truncated: the fmt chunk is cut off");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                uint rate32 = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The sub-format starts at byte 24, so 26 bytes must have been read. With fewer,
                // the extensible tag stays in place and is refused just below.
                if (format == FormatExtensible && n >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);   // first two bytes of the sub-format GUID
                if (format != FormatPcm)
                    throw Bad(name, $"format {format} is not supported (only uncompressed PCM)");
                if (channels is not (1 or 2)) throw Bad(name, $"{channels} channels are not supported (mono or stereo only)");
                if (bits is not (8 or 16)) throw Bad(name, $"{bits}-bit samples are not supported (8 or 16 bits only)");
                if (rate32 == 0 || rate32 > 384_000) throw Bad(name, $"sample rate {rate32} Hz is not valid");
                rate = (int)rate32;
                // Guarantees that WavInfo.BlockAlign, which is computed from channels and bits,
                // agrees with the file.
                if (blockAlign != channels * bits / 8)
                    throw Bad(name, $"block align {blockAlign} does not match {channels} channel(s) of {bits} bits");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Bad(name, "the data chunk comes before the fmt chunk");
                if (size > left) throw Bad(name, $"truncated: the data chunk holds {size} bytes but only {Math.Max(0, left)} follow");
                return new WavInfo(channels, rate, bits, bodyAt, size);
            }
            // Chunks are padded to an even size.
            long next = bodyAt + size + (size & 1);
            // An odd chunk takes one pad byte: size 5 moves on 6 bytes. Checking before the seek
            // matters because a stream may allow a position past its end.
            if (next > length) throw Bad(name, $"truncated: chunk '{Ascii(id)}' holds {size} bytes but only {Math.Max(0, left)} follow");
            s.Position = next;
        }
    }

    /// <summary>
    /// A PCM WAV file from interleaved 16-bit samples (<paramref name="bits"/> 8 keeps the top byte, as unsigned).
    /// Used for sounds made in code and by tests.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate, int bits = 16)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (bits is not (8 or 16)) throw new ArgumentOutOfRangeException(nameof(bits));
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));
        int bytesPer = bits / 8;
        int data = samples.Length * bytesPer;
        // The pad byte is counted in the RIFF size but not in the data size: three 8-bit mono
        // samples give 48 bytes in all, a RIFF size of 40 and a data size of 3.
        var b = new byte[44 + data + (data & 1)];
        var w = b.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteUInt32LittleEndian(w[4..], (uint)(b.Length - 8));
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(w[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(w[28..], (uint)(sampleRate * channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], (ushort)bits);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[40..], (uint)data);
        for (int i = 0; i < samples.Length; i++)
        {
            // 8-bit samples are unsigned with silence at 128, so -32768 becomes 0, 0 becomes 128
            // and 32767 becomes 255.
            if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(w[(44 + 2 * i)..], samples[i]);
            else b[44 + i] = (byte)((samples[i] >> 8) + 128);
        }
        return b;
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked before the end, so this loops. A result
    /// shorter than the buffer therefore means the stream has ended, which the truncation checks
    /// rely on.
    /// </summary>
    static int ReadFull(Stream s, Span<byte> buf)
    {
        int total = 0;
        while (total < buf.Length)
        {
            int n = s.Read(buf[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>
    /// Replaces unprintable bytes with '?', so a damaged chunk id cannot put control characters in
    /// the message.
    /// </summary>
    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    static AssetFormatException Bad(string name, string what) => new($"{name}: {what}");
}
