using System.Numerics;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.UI;

public enum ImageType
{
    /// <summary>The whole picture (or shape) fills the rectangle.</summary>
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of it is drawn (progress bars, cooldown pies).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: all four.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A picture or, without one, a shape: a rectangle with rounded corners, an outline and a drop shadow, so
/// panels and buttons look like a game before there is art. The picture is a <see cref="Texture2D"/> from the
/// assets or a <see cref="RenderTexture"/> a camera draws (skin previews). Filled images show only
/// <see cref="FillAmount"/> of themselves: a bar along an edge or a pie around the centre.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws the shape.</summary>
    public Texture? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Left;
    /// <summary>Radial fills turn clockwise on screen (false: anticlockwise).</summary>
    public bool FillClockwise = true;
    [SerializeField] float _fillAmount = 1f;
    /// <summary>Pictures keep their width/height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    // The shape (drawn when there is no picture).
    /// <summary>Corner radius in reference pixels (half the shorter side or more gives a pill or a circle).</summary>
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>A copy of the shape drawn first, shifted by <see cref="ShadowOffset"/> (reference pixels, y down): the "lip" under a button.</summary>
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset;

    /// <summary>0..1, clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when only a part is drawn.</summary>
    public bool IsPartial => Type == ImageType.Filled && Math.Clamp(_fillAmount, 0f, 1f) < 1f;

    /// <summary>
    /// The rectangle the picture occupies inside <paramref name="area"/> (top-left origin): the whole area, or
    /// with <see cref="PreserveAspect"/> the largest centred rectangle of the picture's shape.
    /// </summary>
    public Rect FitPicture(Rect area)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0 || area.Width <= 0 || area.Height <= 0) return area;
        float pic = (float)Sprite.Width / Sprite.Height, box = area.Width / area.Height;
        if (pic > box)
        {
            float h = area.Width / pic;
            return new Rect(area.X, area.Y + (area.Height - h) * 0.5f, area.Width, h);
        }
        float w = area.Height * pic;
        return new Rect(area.X + (area.Width - w) * 0.5f, area.Y, w, area.Height);
    }

    /// <summary>
    /// For a horizontal or vertical fill: the drawn part of <paramref name="area"/> (top-left origin, y down) and
    /// the matching part of the picture in texture coordinates (0..1, v down). False for radial fills.
    /// </summary>
    public bool GetLinearFill(Rect area, out Rect filled, out Rect uv)
    {
        float f = Type == ImageType.Filled ? Math.Clamp(_fillAmount, 0f, 1f) : 1f;
        filled = area;
        uv = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360) return false;
        if (Type != ImageType.Filled) return true;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = area.Width * f;
            if (FillOrigin == FillOrigin.Right) { filled = new Rect(area.XMax - w, area.Y, w, area.Height); uv = new Rect(1 - f, 0, f, 1); }
            else { filled = new Rect(area.X, area.Y, w, area.Height); uv = new Rect(0, 0, f, 1); }
        }
        else
        {
            float h = area.Height * f;
            if (FillOrigin == FillOrigin.Top) { filled = new Rect(area.X, area.Y, area.Width, h); uv = new Rect(0, 0, 1, f); }
            else { filled = new Rect(area.X, area.YMax - h, area.Width, h); uv = new Rect(0, 1 - f, 1, f); }
        }
        return true;
    }

    /// <summary>
    /// For a radial fill: the swept angles in degrees, screen convention (0 = right, 90 = down, growing
    /// clockwise on screen); <paramref name="from"/> ≤ <paramref name="to"/>, <c>to - from</c> = 360 × fill.
    /// </summary>
    public void GetRadialAngles(out float from, out float to)
    {
        float start = FillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => 270f };
        float sweep = 360f * Math.Clamp(_fillAmount, 0f, 1f);
        if (FillClockwise) { from = start; to = start + sweep; }
        else { from = start - sweep; to = start; }
    }

    /// <summary>
    /// The filled part of a radial fill over the whole rectangle <paramref name="area"/> (top-left origin) as a
    /// convex fan: the centre first, then the boundary points in clockwise screen order. Returns the number of
    /// points written (0 when nothing is filled; <paramref name="points"/> needs room for 8).
    /// </summary>
    public int GetRadialPolygon(Rect area, Span<Vector2> points)
    {
        if (points.Length < 8) throw new ArgumentException("room for 8 points is needed", nameof(points));
        GetRadialAngles(out float from, out float to);
        if (to - from <= 1e-4f || area.Width <= 0 || area.Height <= 0) return 0;
        var c = area.Center;
        float hw = area.Width * 0.5f, hh = area.Height * 0.5f;
        int n = 0;
        points[n++] = c;
        points[n++] = Boundary(c, hw, hh, from);
        // corners at their angles, in order around the centre
        float a0 = Deg(MathF.Atan2(hh, hw));          // bottom-right
        Span<float> corners = stackalloc float[] { a0, 180f - a0, 180f + a0, 360f - a0 };
        for (int lap = 0; lap < 2; lap++)
            for (int k = 0; k < 4; k++)
            {
                float a = corners[k] + 360f * (MathF.Floor(from / 360f) + lap);
                if (a > from + 1e-4f && a < to - 1e-4f && n < 7) points[n++] = Boundary(c, hw, hh, a);
            }
        points[n++] = Boundary(c, hw, hh, to);
        return n;
    }

    static float Deg(float rad) => rad * (180f / MathF.PI);

    static Vector2 Boundary(Vector2 c, float hw, float hh, float deg)
    {
        float r = deg * (MathF.PI / 180f);
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
