/*
 * Checks the WAV reader behind AudioClip.FromWav against files put together in memory. Wav writes
 * a file field by field, and its optional arguments bend single header values or the chunk order.
 * The Good rows compare the parsed header with known numbers, while the Bad rows expect an
 * AssetFormatException that names the asset and the reason. The last two tests go through
 * WavFile.Encode and through an AssetDatabase over a temporary directory, where a broken file
 * gives null and one log line instead of an exception.
 */
using System.Buffers.Binary;
using System.Text;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;

namespace Vortana.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>A WAV file built byte by byte (independent of <see cref="WavFile.Encode"/>).</summary>
    internal static byte[] Wav(int channels, int rate, int bits, int dataBytes, ushort format = 1, int? blockAlign = null,
        bool listChunkFirst = false, bool extensible = false, int? declaredData = null, bool dataFirst = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 here and filled in at the end, once the full length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        void Fmt()
        {
            w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
            // The extensible form puts the marker 0xFFFE in the format field; the real format code
            // then follows in the extension, so the reader has to look there before it accepts or
            // refuses the file.
            w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)channels); w.Write(rate);
            // With 2 channels of 16 bits at 48000 Hz the byte rate is 192000 and the block align
            // is 4. blockAlign replaces only the second value, which makes the two fields
            // disagree.
            w.Write(rate * channels * bits / 8); w.Write((ushort)(blockAlign ?? channels * bits / 8)); w.Write((ushort)bits);
            // These fields take 2 + 2 + 4 + 2 + 14 = 24 bytes, which with the 16 common ones gives
            // the 40 declared above. The chunk size and this list must change together.
            if (extensible) { w.Write((ushort)22); w.Write((ushort)bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        }
        // declaredData changes only the size field, never the bytes that follow, so 1000 can be
        // declared over a body of 10.
        void Data() { w.Write("data"u8); w.Write(declaredData ?? dataBytes); w.Write(new byte[dataBytes]); }
        // A reader that steps over the 5 declared bytes without the pad looks for the next chunk
        // id one byte too early and misses fmt.
        if (listChunkFirst) { w.Write("LIST"u8); w.Write(5); w.Write("INFOx"u8); w.Write((byte)0); }   // odd size: one pad byte
        if (dataFirst) { Data(); Fmt(); }
        else { Fmt(); Data(); }
        var b = ms.ToArray();
        // The RIFF size leaves out its own 8 leading bytes. Rows that slice the array do so
        // afterwards, so their size field still tells the uncut length.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    /// <summary>
    /// Frames are the data bytes divided by channels times bytes per sample: 22050 * 4 / 2 = 44100
    /// bytes of 16-bit stereo make 44100 / 4 = 11025 frames.
    /// </summary>
    public static TheoryData<string, byte[], int, int, int, long> Good => new()
    {
        { "16-bit mono 44.1 kHz", Wav(1, 44100, 16, 44100 * 2), 1, 44100, 16, 44100 },
        { "8-bit mono 8 kHz", Wav(1, 8000, 8, 4000), 1, 8000, 8, 4000 },
        { "16-bit stereo 22.05 kHz", Wav(2, 22050, 16, 22050 * 4 / 2), 2, 22050, 16, 11025 },
        { "8-bit stereo 11.025 kHz", Wav(2, 11025, 8, 11025 * 2 * 3), 2, 11025, 8, 33075 },
        { "odd LIST chunk before fmt", Wav(1, 48000, 16, 9600, listChunkFirst: true), 1, 48000, 16, 4800 },
        { "extensible PCM", Wav(2, 48000, 16, 48000 * 4, extensible: true), 2, 48000, 16, 48000 },
    };

    [Theory, MemberData(nameof(Good))]
    public void Reads_pcm_headers(string what, byte[] file, int channels, int rate, int bits, long frames)
    {
        var clip = AudioClip.FromWav(what, file);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(bits, clip.Info.BitsPerSample);
        Assert.Equal(frames, clip.Samples);
        // The cast keeps this from being an integer division, which would turn 11025 / 22050 into
        // 0 instead of 0.5 s.
        Assert.Equal((float)frames / rate, clip.Length, 5);
    }

    /// <summary>
    /// The slices count on a fixed layout: 12 bytes of RIFF header, 8 of chunk header and 16 of fmt
    /// body. Cutting at 30 therefore leaves 10 of the 16 fmt bytes, and cutting at 36 ends the file
    /// exactly where the data chunk would begin.
    /// </summary>
    public static TheoryData<string, byte[], string> Bad => new()
    {
        { "empty", [], "truncated: 0 bytes" },
        { "cut inside the RIFF header", Wav(1, 8000, 8, 100)[..7], "truncated: 7 bytes" },
        { "not RIFF", Encoding.ASCII.GetBytes("OggS this is not a wave file at all"), "not a WAV file" },
        { "float samples", Wav(1, 44100, 16, 100, format: 3), "format 3 is not supported" },
        { "24-bit", Wav(1, 44100, 24, 300), "24-bit samples are not supported" },
        { "three channels", Wav(3, 44100, 16, 600), "3 channels are not supported" },
        { "zero rate", Wav(1, 0, 16, 100), "sample rate 0 Hz" },
        { "block align lies", Wav(2, 44100, 16, 100, blockAlign: 2), "block align 2 does not match" },
        { "data cut off", Wav(1, 8000, 16, 10, declaredData: 1000), "the data chunk holds 1000 bytes but only 10 follow" },
        { "fmt chunk cut off", Wav(1, 8000, 16, 0)[..30], "the fmt chunk is cut off" },
        { "data before fmt", Wav(1, 8000, 16, 10, dataFirst: true), "data chunk comes before the fmt chunk" },
        { "no data chunk", Wav(1, 8000, 16, 0)[..36], "no data chunk" },
    };

    [Theory, MemberData(nameof(Bad))]
    public void Refuses_bad_files_with_a_message_naming_the_file(string what, byte[] file, string message)
    {
        var e = Assert.Throws<AssetFormatException>(() => AudioClip.FromWav("Sounds/Broken", file));
        Assert.StartsWith("Sounds/Broken: ", e.Message);
        Assert.Contains(message, e.Message);
        _ = what;
    }

    [Fact]
    public void Encode_writes_what_the_reader_and_a_byte_check_agree_on()
    {
        short[] samples = [0, 16384, -16384, 32767, -32768, 1];   // three stereo frames
        var b = WavFile.Encode(samples, channels: 2, sampleRate: 1000);
        var info = AudioClip.FromWav("x", b).Info;
        Assert.Equal((2, 1000, 16, 3L), (info.Channels, info.SampleRate, info.BitsPerSample, info.Frames));
        // Byte 4 of the data is the third 16-bit sample, the left one of the second frame, so this
        // also proves that DataOffset points at the first sample.
        Assert.Equal(-16384, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan((int)info.DataOffset + 4)));

        var b8 = WavFile.Encode(samples, channels: 1, sampleRate: 1000, bits: 8);
        var i8 = AudioClip.FromWav("y", b8).Info;
        Assert.Equal(6L, i8.Frames);
        // 8-bit samples are unsigned with silence at 128: 16384 / 256 + 128 = 192, and -16384
        // gives 64. The top value 32767 must end at 255 and not wrap round to 0.
        Assert.Equal(new byte[] { 128, 192, 64, 255, 0, 128 }, b8.AsSpan((int)i8.DataOffset, 6).ToArray());
    }

    [Fact]
    public void The_asset_database_loads_wav_clips_and_reports_broken_ones()
    {
        var root = Directory.CreateTempSubdirectory("vortana-wav-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            File.WriteAllBytes(Path.Combine(root, "Sounds", "Win.wav"), Wav(1, 22050, 16, 22050));   // 0.5 s
            File.WriteAllBytes(Path.Combine(root, "Sounds", "Cut.wav"), Wav(1, 22050, 16, 10, declaredData: 4000));
            var db = new AssetDatabase(root);
            AudioAssets.Register(db);

            var clip = db.Load<AudioClip>("Sounds/Win");
            Assert.NotNull(clip);
            Assert.Equal("Win", clip.Name);
            Assert.Equal(Path.Combine(root, "Sounds", "Win.wav"), clip.FilePath);
            Assert.Equal(0.5f, clip.Length, 5);

            var lines = new List<string>();
            // The log is shared by the whole process, so lines from tests running at the same time
            // are filtered out by file name, and the list is locked because they may come from
            // other threads.
            void OnLine(string l) { if (l.Contains("Cut.wav")) lock (lines) lines.Add(l); }
            Log.AddListener(OnLine);
            try { Assert.Null(db.Load<AudioClip>("Sounds/Cut")); }
            finally { Log.RemoveListener(OnLine); }
            var line = Assert.Single(lines);
            Assert.Contains("truncated", line);
        }
        finally { Directory.Delete(root, true); }
    }
}
