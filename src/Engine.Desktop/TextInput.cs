using Vortana.Engine.UI;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// Feeds the keyboard and the mouse wheel to the interface: typed characters, Backspace (with key repeat)
/// and Enter go to the selected input field, the wheel scrolls the list under the pointer. Call once a frame
/// before stepping the runtime. Allocates only on frames where something was typed.
/// </summary>
public static class TextInput
{
    static readonly char[] Buffer = new char[64];

    public static void Poll(Runtime rt)
    {
        var ui = UiContext.Of(rt);
        float wheel = Rl.Raylib.GetMouseWheelMove();
        if (wheel != 0) ui.ScrollWheel(wheel);

        int n = 0;
        for (int cp = Rl.Raylib.GetCharPressed(); cp != 0; cp = Rl.Raylib.GetCharPressed())
        {
            if (ui.FocusedField == null || cp < 0x20 || !System.Text.Rune.IsValid(cp)) continue;
            if (n + 2 > Buffer.Length) break;
            n += new System.Text.Rune(cp).EncodeToUtf16(Buffer.AsSpan(n));
        }
        if (ui.FocusedField == null) return;
        if (n > 0) ui.TypeText(new string(Buffer, 0, n));
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Backspace) || Rl.Raylib.IsKeyPressedRepeat(Rl.KeyboardKey.Backspace)) ui.Backspace();
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Enter) || Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.KpEnter)) ui.Submit();
    }
}
