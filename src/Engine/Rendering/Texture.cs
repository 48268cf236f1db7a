using Vortana.Engine.Assets;

namespace Vortana.Engine.Rendering;

/// <summary>Something a material or an interface image can show: a picture file or a render target.</summary>
public abstract class Texture
{
    public string Name = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

/// <summary>
/// A picture loaded from a .png asset. The engine keeps the file path and the size read from the file's
/// header; the backend loads the pixels the first time the picture is drawn.
/// </summary>
public sealed class Texture2D : Texture
{
    readonly int _width, _height;

    public Texture2D(string path, int width, int height)
    {
        Path = path;
        _width = width;
        _height = height;
    }

    /// <summary>Full path of the image file.</summary>
    public string Path { get; }
    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Reads the size from a PNG file's header; throws <see cref="AssetFormatException"/> if it is not a PNG.</summary>
    public static Texture2D FromPng(string fullPath, string name)
    {
        Span<byte> head = stackalloc byte[24];
        int read;
        using (var f = File.OpenRead(fullPath)) read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (read < 24 || !head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new AssetFormatException($"{fullPath}: not a PNG image (bad header)");
        int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384)
            throw new AssetFormatException($"{fullPath}: PNG size {w}x{h} is out of range");
        return new Texture2D(fullPath, w, h) { Name = name };
    }
}

public enum RenderTextureFormat { Rgba8 }

/// <summary>
/// An off-screen picture a camera draws into (the tutorial's inset screen, skin icons) and that the interface
/// can show. Changing the size makes the backend rebuild the target before the next frame.
/// </summary>
public sealed class RenderTexture : Texture
{
    int _width, _height;

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8)
    {
        SetSize(width, height);
        Format = format;
        Name = "RenderTexture";
    }

    public RenderTextureFormat Format { get; }
    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Bumped when the size changes or the target is released.</summary>
    public int Version { get; private set; }

    /// <summary>True after <see cref="Release"/>: the backend frees the target and draws nothing into it.</summary>
    public bool Released { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is out of range (1..8192)");
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Released = false;
        Version++;
    }

    /// <summary>Frees the GPU side; setting a size again brings it back.</summary>
    public void Release()
    {
        if (Released) return;
        Released = true;
        Version++;
    }
}
