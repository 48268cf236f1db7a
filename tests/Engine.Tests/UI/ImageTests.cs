/*
 * Checks the geometry an Image computes for partial fills and for pictures that keep their shape.
 * Filled builds an image on a prototype node without canvas or host, so the tests call the
 * geometry methods directly with rectangles of their own. Linear fills come back as a cut
 * rectangle with the matching texture part, radial ones as an angle pair or a polygon. Y runs
 * downwards in both the rectangles and the texture parts.
 */
using System.Numerics;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class ImageTests
{
    static Image Filled(FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        var n = Node.CreatePrototype("Bar");
        var img = n.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// The cut keeps the side named by the origin. Right at 0.25 keeps 0.25 × 400 = 100 px, so x is
    /// 100 + 400 - 100 = 400 and u is 1 - 0.25 = 0.75. An empty fill still returns true, with a
    /// part of zero width.
    /// </summary>
    [Theory]
    //          method                  origin            fill   drawn part (x, y, w, h)   texture part (u, v, w, h)
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 200, 100, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 400, 200, 100, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100, 250, 400, 50, 0, 0.5f, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100, 200, 400, 50, 0, 0, 1, 0.5f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 100, 200, 0, 100, 0, 0, 0, 1)]
    public void Linear_fills_cut_the_rectangle_and_the_picture_alike(FillMethod m, FillOrigin o, float fill,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var img = Filled(m, o, fill);
        Assert.True(img.GetLinearFill(new Rect(100, 200, 400, 100), out var part, out var uv));
        Assert.Equal(new Rect(x, y, w, h), part);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_ignored_by_simple_images()
    {
        var img = Filled(FillMethod.Horizontal, FillOrigin.Left, 1.5f);
        Assert.Equal(1f, img.FillAmount);
        // Math.Clamp hands NaN back, so the setter needs more than a plain clamp to end at 0.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = -2;
        Assert.Equal(0f, img.FillAmount);
        img.Type = ImageType.Simple;
        Assert.True(img.GetLinearFill(new Rect(0, 0, 10, 10), out var part, out _));
        Assert.Equal(new Rect(0, 0, 10, 10), part);
        Assert.False(img.IsPartial);
    }

    /// <summary>
    /// Angles are degrees clockwise on screen from the right: bottom 90, left 180, top 270. The
    /// lower angle comes first, so a counter-clockwise half from the bottom covers 90 - 180 = -90
    /// up to 90.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270, 360)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, -90, 90)]
    [InlineData(FillOrigin.Right, true, 1f, 0, 360)]
    [InlineData(FillOrigin.Left, true, 0f, 180, 180)]
    public void Radial_fills_sweep_from_their_origin(FillOrigin origin, bool clockwise, float fill, float from, float to)
    {
        var img = Filled(FillMethod.Radial360, origin, fill, clockwise);
        img.GetRadialAngles(out var a, out var b);
        Assert.Equal(from, a, 3);
        Assert.Equal(to, b, 3);
        Assert.False(img.GetLinearFill(new Rect(0, 0, 1, 1), out _, out _));
    }

    /// <summary>
    /// The polygon is a fan: centre, start point, each corner the sweep passes, end point. A
    /// quarter from the top gives the centre, (50, 0), the corner (100, 0) and (100, 50), so four
    /// points. An eighth ends right on the corner, which is not repeated, so three. A full turn
    /// comes back to (50, 0) and fills seven of the eight slots.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 3)]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(0.75f, 6)]
    [InlineData(1f, 7)]
    public void A_radial_fill_of_a_square_covers_its_share_of_the_area(float fill, int points)
    {
        var img = Filled(FillMethod.Radial360, FillOrigin.Top, fill);
        Span<Vector2> p = stackalloc Vector2[8];
        int n = img.GetRadialPolygon(new Rect(0, 0, 100, 100), p);
        Assert.Equal(points, n);
        Assert.Equal(new Vector2(50, 50), p[0]);
        Assert.Equal(new Vector2(50, 0), p[1]);       // starts at the top
        float area = 0;                              // shoelace over the fan; positive when clockwise on screen
        for (int i = 1; i < n - 1; i++)
        {
            var a = p[i] - p[0]; var b = p[i + 1] - p[0];
            area += (a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(fill * 10000, area, 0);
        Assert.Equal(0, Filled(FillMethod.Radial360, FillOrigin.Top, 0).GetRadialPolygon(new Rect(0, 0, 100, 100), p));
    }

    [Fact]
    public void Preserve_aspect_centres_the_picture_in_its_shape()
    {
        var img = Node.CreatePrototype("Icon").AddComponent<Image>();
        img.Sprite = new Texture2D("coin.png", 200, 100);
        Assert.Equal(new Rect(0, 0, 100, 100), img.FitPicture(new Rect(0, 0, 100, 100)));
        img.PreserveAspect = true;
        // The width limits the 2:1 picture here: 100 wide, 50 high, with (100 - 50) / 2 = 25 above
        // it. In the wider box the height limits it, leaving 50 on each side.
        Assert.Equal(new Rect(0, 25, 100, 50), img.FitPicture(new Rect(0, 0, 100, 100)));
        Assert.Equal(new Rect(50, 0, 200, 100), img.FitPicture(new Rect(0, 0, 300, 100)));
    }
}
