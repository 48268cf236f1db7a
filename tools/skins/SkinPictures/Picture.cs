/*
 * Holds square pictures as float pixels, composites them and writes them out as PNG bytes. A
 * picture usually starts as a GPU read-back averaged down by Downsample, or as a blank one; Fill
 * and Over then change its pixels in place, so the order of calls is the order of the layers.
 * Colour stays premultiplied by alpha throughout, which lets averaging and blending work without
 * dividing. Only Png.Encode turns it back to straight alpha, then filters, compresses and wraps
 * the rows in chunks.
 */
using System.IO.Compression;

namespace Vortana.Tools.SkinPictures;

/// <summary>A square picture of premultiplied RGBA floats (0..1), row 0 at the top.</summary>
sealed class Picture
{
    public readonly int Size;
    public readonly float[] Px;   // r, g, b, a per pixel, colour premultiplied by alpha

    public Picture(int size) { Size = size; Px = new float[size * size * 4]; }

    /// <summary>
    /// Index of the pixel's red value; green, blue and alpha follow at +1 to +3. There is no range
    /// check, so an x past the edge lands in the next row.
    /// </summary>
    public int At(int x, int y) => (y * Size + x) * 4;

    /// <summary>
    /// Averages each samples × samples block of a drawing read back from the GPU (RGBA bytes over a clear
    /// background, so already premultiplied), which smooths the edges the off-screen target draws hard.
    /// </summary>
    public static Picture Downsample(byte[] rgba, int big, int samples, bool bottomUp)
    {
        // Integer division: if big is not a multiple of samples, the leftover columns and rows are
        // dropped.
        int size = big / samples;
        var p = new Picture(size);
        // Turns a sum of bytes into a 0..1 mean: with 4 samples a full block sums to 16 × 255 =
        // 4080, and 4080 × norm is 1.
        float norm = 1f / (255f * samples * samples);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    int row = y * samples + sy;
                    // Mirrors the source row so that row 0 ends up at the top: with big = 1024,
                    // row 0 reads row 1023.
                    if (bottomUp) row = big - 1 - row;
                    int i = (row * big + x * samples) * 4;
                    for (int sx = 0; sx < samples; sx++, i += 4)
                    {
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; a += rgba[i + 3];
                    }
                }
                int o = p.At(x, y);
                p.Px[o] = r * norm; p.Px[o + 1] = g * norm; p.Px[o + 2] = b * norm; p.Px[o + 3] = a * norm;
            }
        return p;
    }

    /// <summary>Paints a colour over the picture where coverage(x, y) (0..1, at pixel centres) says.</summary>
    public void Fill(Func<float, float, float> coverage, Func<float, float, (float R, float G, float B, float A)> colour)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float c = coverage(cx, cy);
                if (c <= 0f) continue;
                var (r, g, b, a) = colour(cx, cy);
                // The colour function returns straight alpha, so r, g and b are multiplied by a
                // below before they join the premultiplied pixels.
                a *= Math.Min(c, 1f);
                int o = At(x, y);
                float k = 1f - a;
                Px[o] = r * a + Px[o] * k;
                Px[o + 1] = g * a + Px[o + 1] * k;
                Px[o + 2] = b * a + Px[o + 2] * k;
                Px[o + 3] = a + Px[o + 3] * k;
            }
    }

    /// <summary>Lays another picture of the same size over this one, scaled by a mask (0..1 per pixel centre).</summary>
    public void Over(Picture top, Func<float, float, float>? mask = null)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int o = At(x, y);
                float m = mask == null ? 1f : Math.Clamp(mask(x + 0.5f, y + 0.5f), 0f, 1f);
                float a = top.Px[o + 3] * m;
                if (a <= 0f) continue;
                float k = 1f - a;
                // The top colour already carries its own alpha, so it is scaled by the mask alone;
                // multiplying by a would darken soft edges.
                Px[o] = top.Px[o] * m + Px[o] * k;
                Px[o + 1] = top.Px[o + 1] * m + Px[o + 1] * k;
                Px[o + 2] = top.Px[o + 2] * m + Px[o + 2] * k;
                Px[o + 3] = a + Px[o + 3] * k;
            }
    }
}

/// <summary>A plain PNG writer (8-bit RGBA, every row Paeth-filtered): the same picture gives the same bytes.</summary>
static class Png
{
    public static byte[] Encode(Picture p)
    {
        int n = p.Size;
        var raw = new byte[n * n * 4];
        for (int i = 0; i < n * n; i++)
        {
            float a = p.Px[i * 4 + 3];
            byte A = ToByte(a);
            raw[i * 4 + 3] = A;
            if (A == 0) continue;   // fully clear pixels are stored black, so nothing hidden varies
            // PNG stores straight alpha, so the premultiplying is undone: 0.25 at alpha 0.5
            // becomes 0.5, stored as 128.
            for (int c = 0; c < 3; c++) raw[i * 4 + c] = ToByte(p.Px[i * 4 + c] / a);
        }
        int stride = n * 4;
        // Each row gets one extra leading byte, which names its filter.
        var filtered = new byte[(stride + 1) * n];
        for (int y = 0; y < n; y++)
        {
            int o = y * (stride + 1);
            filtered[o] = 4;   // Paeth
            for (int x = 0; x < stride; x++)
            {
                int cur = raw[y * stride + x];
                int left = x >= 4 ? raw[y * stride + x - 4] : 0;
                int up = y > 0 ? raw[(y - 1) * stride + x] : 0;
                int upLeft = x >= 4 && y > 0 ? raw[(y - 1) * stride + x - 4] : 0;
                // Predicts from the unfiltered bytes, as a decoder will have them. The cast wraps
                // modulo 256: 10 - 250 is stored as 16, and 16 + 250 wraps back to 10.
                filtered[o + 1 + x] = (byte)(cur - Paeth(left, up, upLeft));
            }
        }
        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // The stream must be disposed before ms is read, since that writes out the last
            // compressed data and the checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(filtered);
            idat = ms.ToArray();
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, n); BE(ihdr, 4, n);
        ihdr[8] = 8; ihdr[9] = 6;   // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then up, then upper left; decoders rely on this exact order. For 100,
        // 50, 60 the estimate is 90, so 100 is nearest.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Most significant byte first, as PNG wants its integers.
    /// </summary>
    static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string kind, byte[] data)
    {
        var head = new byte[8];
        BE(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)kind[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the chunk's type and data but not its length.
        var crcIn = new byte[4 + data.Length];
        Array.Copy(head, 4, crcIn, 0, 4);
        Array.Copy(data, 0, crcIn, 4, data.Length);
        var crc = new byte[4];
        BE(crc, 0, (int)Crc32(crcIn));
        s.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
