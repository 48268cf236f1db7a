/*
 * Drives an input field the way a player would: a tap selects it, and the static UiInput calls
 * then type, delete and submit. DebugPanel builds the box with its labels and ties the field's
 * events to a LevelJumper, whose call list shows what was reported and in which order. A touch
 * surface records the presses that do not land on the box.
 */
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class InputFieldTests
{
    // The debug panel's level box: 600×120 at (100, 800), the text and the placeholder fill it.
    sealed class DebugPanel : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly InputField Field;
        public readonly Label Text, Hint;
        public readonly LevelJumper Jumper;
        public readonly SurfaceLog Surface;

        public DebugPanel()
        {
            Jumper = F.Host.Spawn("Debug").AddComponent<LevelJumper>();
            Surface = new SurfaceLog(F.Host.Spawn("Hero").AddComponent<TouchSurface>());
            var box = F.Place("inputLevel", 100, 800, 600, 120).Node;
            // The box is off while it is built, so it is switched on only with its labels, limit
            // and bindings in place.
            box.SetActive(false);
            box.AddComponent<Image>();
            Text = UiFixture.Place(box, "Text", 0, 0, 600, 120).Node.AddComponent<Label>();
            Text.Alignment = TextAlignment.MiddleLeft;
            Hint = UiFixture.Place(box, "Placeholder", 0, 0, 600, 120).Node.AddComponent<Label>();
            Hint.Text = "关卡";
            Field = box.AddComponent<InputField>();
            Field.TextComponent = Text;
            Field.Placeholder = Hint;
            Field.ContentType = InputContentType.IntegerNumber;
            Field.CharacterLimit = 4;
            var bindings = new[] { ("onEndEdit", "Jump"), ("onSelect", "Opened") };
            foreach (var (evt, method) in bindings)
            {
                // The bindings go into the private lists _onEndEdit and _onSelect by reflection.
                // Renaming either one makes GetField return null, which breaks the constructor and
                // with it each test here.
                var list = (List<UiBinding>)typeof(InputField).GetField("_" + evt, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Field)!;
                list.Add(new UiBinding { Target = Jumper.Node, Method = method });
            }
            box.SetActive(true);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Clicking_selects_typing_is_filtered_and_submitting_reports_the_text()
    {
        using var p = new DebugPanel();
        Assert.True(p.Hint.Enabled);
        p.F.Tap(400, 860);
        Assert.True(p.Field.IsFocused);
        Assert.True(UiInput.IsTyping);
        // The field is empty when selected, so nothing follows the space.
        Assert.Equal(new[] { "opened " }, p.Jumper.Calls);

        UiInput.TypeText("1a-2");            // letters and a minus after the first digit are dropped
        UiInput.TypeText("345");             // four characters at most
        Assert.Equal("1234", p.Field.Text);
        Assert.Equal("1234", p.Text.Text);
        Assert.False(p.Hint.Enabled);
        UiInput.Backspace();
        UiInput.Submit();
        Assert.False(p.Field.IsFocused);
        Assert.Equal(new[] { "opened ", "jump 123" }, p.Jumper.Calls);
        UiInput.TypeText("9");               // nothing is selected: typing goes nowhere
        Assert.Equal("123", p.Field.Text);
        Assert.Empty(p.Surface.Events);
    }

    [Fact]
    public void A_press_anywhere_else_ends_the_edit_and_still_reaches_what_it_hit()
    {
        using var p = new DebugPanel();
        p.F.Tap(400, 860);
        UiInput.TypeText("7");
        // This point lies below the box, which ends at y 920. The press ends the edit, which
        // reports the text just as submitting does, and the surface still gets its down and up.
        p.F.Tap(540, 1500);                  // the play area
        Assert.False(p.Field.IsFocused);
        Assert.Equal(new[] { "opened ", "jump 7" }, p.Jumper.Calls);
        Assert.Equal(2, p.Surface.Events.Count);
    }

    [Fact]
    public void The_caret_sits_after_the_text_and_blinks()
    {
        using var p = new DebugPanel();
        p.F.Tap(400, 860);
        UiInput.TypeText("12");              // 48 px digits: 24 wide each
        Assert.True(p.Field.GetCaretRect(out var caret));
        // The text ends at 100 + 48 = 148 and the caret starts 2 px before that. Its height is one
        // line, 57.6, centred in the 120 px box: 800 + 31.2 = 831.2.
        Assert.Equal(100 + 48 - 2, caret.X, 2);
        Assert.Equal(800 + (120 - 57.6f) / 2, caret.Y, 2);
        Assert.Equal(57.6f, caret.Height, 2);

        // Builds the draw list again on each call, so it counts carets as they stand after the
        // latest step.
        int CaretsDrawn()
        {
            var list = p.F.Ui.BuildDrawList();
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (list[i].Kind == UiDrawKind.Caret) n++;
            return n;
        }
        p.F.Host.Step();
        Assert.Equal(1, CaretsDrawn());
        p.F.Host.Run(30);                    // half a second later it is in its off phase
        Assert.Equal(0, CaretsDrawn());
        UiInput.Submit();
        // Without this wait, zero carets could still be the off phase seen just before.
        p.F.Host.Run(30);
        Assert.Equal(0, CaretsDrawn());
    }
}

/// <summary>
/// Records what the field's bindings call. They name Jump and Opened as strings, so a rename here
/// still compiles but leaves them without a matching method.
/// </summary>
public sealed class LevelJumper : Component
{
    public readonly List<string> Calls = new();
    public void Jump(string level) => Calls.Add($"jump {level}");
    public void Opened(string text) => Calls.Add($"opened {text}");
}
