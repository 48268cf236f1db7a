namespace Vortana.Engine.Rendering;

/// <summary>
/// Size of the window the game draws into, in pixels (origin top-left, like the pointer). The desktop
/// backend keeps it up to date on resizes; with no window it is the portrait reference, 1080×1920.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    static int _width = ReferenceWidth, _height = ReferenceHeight;

    public static int Width
    {
        get => _width;
        set => _width = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "screen width must be positive");
    }

    public static int Height
    {
        get => _height;
        set => _height = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "screen height must be positive");
    }

    /// <summary>Sets both sides at once (the backend on a resize).</summary>
    public static void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Back to the portrait reference size (tests).</summary>
    public static void ResetToReference() => SetSize(ReferenceWidth, ReferenceHeight);

    public static float Aspect => (float)_width / _height;
}
