using Vortana.Engine.Rendering;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// The play area inside the window. The game is portrait (1080×1920): in a window wider than that, the play
/// area keeps the portrait shape at the window's full height, centred, and the sides get a calm fill, so a
/// landscape or square window shows neither the backs of the room nor buttons pushed out to the corners. A
/// window as narrow as the portrait or narrower is all play area, as a tall phone is. The engine's
/// <see cref="Screen"/> is the play area: the pointer, the cameras and the interface all work in its pixels,
/// so a point on the play area maps to the same reference pixel whatever the window around it.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The play area of a window of <paramref name="windowWidth"/>×<paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        // wider than portrait when w / h > 1080 / 1920, in whole numbers
        if ((long)w * Screen.ReferenceHeight <= (long)h * Screen.ReferenceWidth) return new Letterbox(0, 0, w, h);
        int pw = Math.Max(1, (int)((long)h * Screen.ReferenceWidth / Screen.ReferenceHeight));
        return new Letterbox((w - pw) / 2, 0, pw, h);
    }

    /// <summary>The play area of the open window.</summary>
    public static Letterbox OfWindow() => Fit(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());

    /// <summary>True when the play area leaves bars at the sides.</summary>
    public bool HasBars => X > 0;

    // The fill at the sides: the dusk blue of the rooms' backdrops, a little lighter towards the bottom.
    static readonly Rl.Color Top = new(30, 38, 56, 255), Bottom = new(52, 62, 84, 255);

    /// <summary>Paints the side bars (call after the frame's begin, before anything else is drawn).</summary>
    public void DrawBars(int windowWidth, int windowHeight)
    {
        if (!HasBars) return;
        Rl.Raylib.DrawRectangleGradientV(0, 0, X, windowHeight, Top, Bottom);
        int right = X + Width;
        Rl.Raylib.DrawRectangleGradientV(right, 0, windowWidth - right, windowHeight, Top, Bottom);
    }
}
