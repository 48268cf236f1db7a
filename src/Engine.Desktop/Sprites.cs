using Vortana.Engine.Rendering;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>The small white pictures particles and glowing lines are drawn with, generated at start-up.</summary>
internal sealed class Sprites : IDisposable
{
    const int Size = 64;
    readonly Rl.Texture2D[] _sprites = new Rl.Texture2D[5];

    /// <summary>Soft across its width, for the halo around the web line.</summary>
    public Rl.Texture2D SoftLine { get; }

    public Sprites()
    {
        _sprites[(int)ParticleSprite.SoftCircle] = Make(Size, Size, (x, y) => { float d = Dist(x, y); float a = Math.Clamp(1f - d, 0f, 1f); return a * a; });
        _sprites[(int)ParticleSprite.Circle] = Make(Size, Size, (x, y) => Edge(1f - Dist(x, y)));
        _sprites[(int)ParticleSprite.Square] = Make(4, 4, (_, _) => 1f);
        _sprites[(int)ParticleSprite.Star] = Make(Size, Size, Star);
        _sprites[(int)ParticleSprite.Ring] = Make(Size, Size, (x, y) => { float d = Dist(x, y); return Edge(1f - d) * Edge((d - 0.62f) * 1f); });
        SoftLine = Make(Size, 2, (x, _) => { float d = MathF.Abs(x * 2f - 1f); float a = 1f - d; return a * a; });
    }

    public Rl.Texture2D Get(ParticleSprite s) => _sprites[(int)s];

    // distance from the centre, 1 at the edge of the picture
    static float Dist(float x, float y) { float dx = x * 2f - 1f, dy = y * 2f - 1f; return MathF.Sqrt(dx * dx + dy * dy); }

    // a one-texel soft edge so shapes stay smooth when scaled
    static float Edge(float inside) => Math.Clamp(inside * Size * 0.5f, 0f, 1f);

    static float Star(float x, float y)
    {
        float dx = x * 2f - 1f, dy = y * 2f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        // five points: radius swings between the inner and outer tips
        float k = MathF.Abs(MathF.Cos(2.5f * a));
        float edge = 0.42f + 0.58f * MathF.Pow(k, 6f);
        return Edge(edge - r) * Math.Clamp(1.2f - r * 0.4f, 0f, 1f);
    }

    static unsafe Rl.Texture2D Make(int w, int h, Func<float, float, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = Math.Clamp(alpha((x + 0.5f) / w, (y + 0.5f) / h), 0f, 1f);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        fixed (byte* p = px)
        {
            var img = new Rl.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            var tex = Rl.Raylib.LoadTextureFromImage(img);
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _sprites) if (t.Id != 0) Rl.Raylib.UnloadTexture(t);
        if (SoftLine.Id != 0) Rl.Raylib.UnloadTexture(SoftLine);
    }
}
