namespace Vortana.Tools.SkinPictures;

/// <summary>The 2D finish of the pictures: the cards behind the icons, the locked look, the avatar's shadow.</summary>
static class Art
{
    // card colours per shop tab: top and bottom of the gradient, and the rim
    static readonly Dictionary<SKIN_TYPE, (string Top, string Bottom, string Rim)> Cards = new()
    {
        [SKIN_TYPE.NORMAL] = ("#EAF1FC", "#A9BFE0", "#7B93BC"),
        [SKIN_TYPE.RARE] = ("#F1E8FF", "#B49AF3", "#8465D4"),
        [SKIN_TYPE.EPIC] = ("#FFF2C9", "#F6BA4F", "#CF8A1B"),
    };
    static readonly (string Top, string Bottom, string Rim) LockedCard = ("#5C6479", "#2F3545", "#1E222C");
    const string Silhouette = "#141821";
    const string LockFill = "#F2F4F8", LockLine = "#181C25", Keyhole = "#3A4152";

    const float Inset = 0.03f, Corner = 0.2f, RimWidth = 0.018f;

    public static Picture Icon(Picture bust, SKIN_TYPE type)
    {
        var (top, bottom, rim) = Cards[type];
        var p = Card(bust.Size, top, bottom, rim);
        // a soft light behind the head, so dark suits stand out from the card
        float n = bust.Size;
        p.Fill((x, y) => Inside(n, x, y, Inset + RimWidth) * Glow(x / n - 0.5f, y / n - 0.4f, 0.36f), (_, _) => (1f, 1f, 1f, 0.55f));
        p.Over(bust, (x, y) => Inside(n, x, y, Inset + RimWidth));
        return p;
    }

    public static Picture LockedIcon(Picture bust, SKIN_TYPE type)
    {
        float n = bust.Size;
        var p = Card(bust.Size, LockedCard.Top, LockedCard.Bottom, LockedCard.Rim);
        // the skin's shape only, in one dark tone
        var shade = new Picture(bust.Size);
        var (sr, sg, sb) = Rgb(Silhouette);
        for (int i = 0; i < bust.Px.Length; i += 4)
        {
            float a = bust.Px[i + 3] * 0.96f;
            shade.Px[i] = sr * a; shade.Px[i + 1] = sg * a; shade.Px[i + 2] = sb * a; shade.Px[i + 3] = a;
        }
        p.Over(shade, (x, y) => Inside(n, x, y, Inset + RimWidth));
        Padlock(p, 0.73f * n, 0.74f * n, n);
        return p;
    }

    public static Picture Avatar(Picture body, float feetY)
    {
        float n = body.Size;
        var p = new Picture(body.Size);
        // a soft shadow under the feet, then the model
        p.Fill((x, y) => Glow((x / n - 0.5f) / 0.22f, (y / n - feetY) / 0.035f, 1f), (_, _) => (0.05f, 0.06f, 0.1f, 0.4f));
        p.Over(body);
        return p;
    }

    /// <summary>Every picture drawn, a skin's three side by side, four skins a row, on a checker that shows what is clear.</summary>
    public static Picture Sheet(List<Picture> pics, int perSkin)
    {
        const int cell = 128, skinsPerRow = 4;
        int cols = perSkin * skinsPerRow;
        int rows = (pics.Count + cols - 1) / cols;
        int side = Math.Max(cols, rows) * cell;
        var s = new Picture(side);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float v = ((x / 16 + y / 16) & 1) == 0 ? 0.78f : 0.66f;
                int o = s.At(x, y);
                s.Px[o] = v; s.Px[o + 1] = v; s.Px[o + 2] = v; s.Px[o + 3] = 1f;
            }
        for (int k = 0; k < pics.Count; k++)
        {
            var pic = pics[k];
            int f = pic.Size / cell, ox = k % cols * cell, oy = k / cols * cell;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < f; sy++)
                        for (int sx = 0; sx < f; sx++)
                        {
                            int i = pic.At(x * f + sx, y * f + sy);
                            r += pic.Px[i]; g += pic.Px[i + 1]; b += pic.Px[i + 2]; a += pic.Px[i + 3];
                        }
                    float d = 1f / (f * f);
                    r *= d; g *= d; b *= d; a *= d;
                    int o = s.At(ox + x, oy + y);
                    s.Px[o] = r + s.Px[o] * (1 - a); s.Px[o + 1] = g + s.Px[o + 1] * (1 - a); s.Px[o + 2] = b + s.Px[o + 2] * (1 - a);
                }
        }
        return s;
    }

    // ---------------------------------------------------------------- shapes

    static Picture Card(int size, string top, string bottom, string rim)
    {
        float n = size;
        var p = new Picture(size);
        var (rr, rg, rb) = Rgb(rim);
        p.Fill((x, y) => Inside(n, x, y, Inset), (_, _) => (rr, rg, rb, 1f));
        var (tr, tg, tb) = Rgb(top);
        var (br, bg, bb) = Rgb(bottom);
        p.Fill((x, y) => Inside(n, x, y, Inset + RimWidth), (_, y) =>
        {
            float t = Math.Clamp(y / n, 0f, 1f);
            return (tr + (br - tr) * t, tg + (bg - tg) * t, tb + (bb - tb) * t, 1f);
        });
        return p;
    }

    /// <summary>Coverage of the card's rounded square, shrunk by inset (a share of the side), at a pixel centre.</summary>
    static float Inside(float n, float x, float y, float inset)
    {
        float half = n * (0.5f - inset), r = n * Corner - n * (inset - Inset);
        return Coverage(RoundedBox(x - n / 2, y - n / 2, half, half, r));
    }

    static float RoundedBox(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - (hx - r), qy = MathF.Abs(py) - (hy - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    static float Glow(float dx, float dy, float radius)
    {
        float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
        return d >= 1f ? 0f : (1f - d) * (1f - d);
    }

    /// <summary>A padlock: shackle and body, drawn with a dark outline so it reads on light and dark alike.</summary>
    static void Padlock(Picture p, float cx, float cy, float n)
    {
        float bw = 0.15f * n, bh = 0.115f * n, br = 0.03f * n;     // half width, half height, corner
        float ring = 0.085f * n, thick = 0.032f * n, line = 0.016f * n;
        float sy = cy - bh;   // the shackle stands on the body's top edge
        float Shackle(float x, float y, float grow)
        {
            float dx = x - cx, dy = y - sy;
            float d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - ring) - (thick / 2 + grow);
            if (dy > 0) return 0f;   // the body covers the lower half
            return Coverage(d);
        }
        float Body(float x, float y, float grow) => Coverage(RoundedBox(x - cx, y - cy, bw + grow, bh + grow, br + grow));
        var (lr, lg, lb) = Rgb(LockLine);
        var (fr, fg, fb) = Rgb(LockFill);
        var (kr, kg, kb) = Rgb(Keyhole);
        p.Fill((x, y) => MathF.Max(Shackle(x, y, line), Body(x, y, line)), (_, _) => (lr, lg, lb, 1f));
        p.Fill((x, y) => Shackle(x, y, 0f), (_, _) => (fr * 0.86f, fg * 0.86f, fb * 0.88f, 1f));
        p.Fill((x, y) => Body(x, y, 0f), (_, y) =>
        {
            float t = (y - (cy - bh)) / (2 * bh);
            float k = 1f - 0.12f * t;
            return (fr * k, fg * k, fb * k, 1f);
        });
        // keyhole: a round head and a short slot
        float kx = cx, ky = cy - 0.02f * n;
        p.Fill((x, y) =>
        {
            float dx = x - kx, dy = y - ky;
            float head = MathF.Sqrt(dx * dx + dy * dy) - 0.026f * n;
            float slot = RoundedBox(x - kx, y - (ky + 0.035f * n), 0.011f * n, 0.035f * n, 0.008f * n);
            return Coverage(MathF.Min(head, slot));
        }, (_, _) => (kr, kg, kb, 1f));
    }

    static (float R, float G, float B) Rgb(string hex)
    {
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return (((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }
}
