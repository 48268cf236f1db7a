using Vortana.Engine.Assets;

namespace Vortana.Engine.Audio;

/// <summary>
/// A sound asset: what its WAV header says (length, channels, rate). The samples stay in the file (or in
/// <see cref="WavBytes"/> for a clip made in code) until an audio device loads them.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, string? filePath, byte[]? wav, WavInfo info)
    {
        Name = name;
        FilePath = filePath;
        WavBytes = wav;
        Info = info;
    }

    /// <summary>The file name without its extension ("Win" for Sounds/Win.wav).</summary>
    public string Name { get; }
    /// <summary>The WAV file, or null for a clip made in code.</summary>
    public string? FilePath { get; }
    /// <summary>The whole WAV file of a clip made in code, else null.</summary>
    public byte[]? WavBytes { get; }
    public WavInfo Info { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Info.Seconds;
    public int Channels => Info.Channels;
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency => Info.SampleRate;
    /// <summary>Sample frames.</summary>
    public long Samples => Info.Frames;

    /// <summary>Reads the header of a WAV file; a malformed or truncated file throws <see cref="AssetFormatException"/>.</summary>
    public static AudioClip FromFile(string path) =>
        new(Path.GetFileNameWithoutExtension(path), path, null, WavFile.ReadHeader(path));

    /// <summary>A clip from a WAV file held in memory (sounds made in code, tests).</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        using var s = new MemoryStream(wav, writable: false);
        return new AudioClip(name, null, wav, WavFile.ReadHeader(s, name));
    }

    public override string ToString() => $"audio clip {Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}

/// <summary>The sound kinds of the asset database.</summary>
public static class AudioAssets
{
    /// <summary>Adds the ".wav" → <see cref="AudioClip"/> loader.</summary>
    public static void Register(AssetDatabase db) =>
        db.Register(".wav", typeof(AudioClip), static (_, fullPath, _) => AudioClip.FromFile(fullPath));
}
