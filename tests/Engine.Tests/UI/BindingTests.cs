/*
 * Checks that button clicks written as data in a UI template reach the right script methods, and
 * that bindings which cannot be resolved are reported. The template text is parsed into a
 * template, which is instantiated in a UI fixture; taps or InvokeClick then fire the bound calls.
 * RatePopupScript receives them and keeps a list, which the tests compare in order. Binding takes
 * place when the popup is instantiated or on Rebind, so errors are expected before any click.
 */
using Vortana.Engine.Assets;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class BindingTests
{
    // The rating popup as a template writes it: five-star button, money button, a broken binding.
    const string Popup = """
        {
          "name": "RatePopup",
          "components": [ { "type": "Canvas", "fields": { "sortingOrder": 5 } }, { "type": "RatePopupScript" } ],
          "children": [
            { "name": "Star3", "components": [
                { "type": "UiRect", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                "anchoredPosition": [100, -100], "sizeDelta": [200, 200] } },
                { "type": "Image", "fields": { "color": "#FFD400", "cornerRadius": 40 } },
                { "type": "Button", "fields": { "onClick": [
                    { "target": { "ref": "." }, "component": "RatePopupScript", "method": "ClickRate(3)" } ] } } ] },
            { "name": "btnMoney", "components": [
                { "type": "UiRect", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                "anchoredPosition": [100, -400], "sizeDelta": [400, 150] } },
                { "type": "Image" },
                { "type": "Button", "fields": { "onClick": [
                    { "target": { "ref": "." }, "method": "ClickGetMoney", "argument": "Int", "int": 500 },
                    { "target": { "ref": "." }, "component": "RatePopupScript", "method": "Note(\"claimed\")" },
                    { "target": { "ref": "." }, "component": "Node", "method": "SetActive(false)" } ] } } ] },
            { "name": "btnBroken", "components": [
                { "type": "Image" },
                { "type": "Button", "fields": { "onClick": [
                    { "target": { "ref": "." }, "component": "RatePopupScript", "method": "ClickRaet(3)" },
                    { "target": { "ref": "." }, "component": "Shop", "method": "Open" },
                    { "target": { "ref": "." }, "component": "RatePopupScript", "method": "ClickRate(three)" } ] } } ] }
          ]
        }
        """;

    static Template Load()
    {
        // A new database for each call, so the tests share no template. The loader is registered
        // with it before the text is parsed.
        var db = new AssetDatabase();
        TemplateLoader.Register(db);
        return TemplateLoader.Parse(db, Popup, "RatePopup.prefab.json", "UI/RatePopup");
    }

    [Fact]
    public void Template_bindings_call_the_copy_they_were_instantiated_with()
    {
        var template = Load();
        using var f = new UiFixture();
        var first = f.Host.Runtime.Instantiate(template.Root);
        var second = f.Host.Runtime.Instantiate(template.Root);   // same sorting order, later root: on top

        // Star3 is 200 by 200 and hangs 100 in from the top left corner, so this tap hits its
        // middle. Both copies have a star there, and just the one on top may take the tap.
        f.Tap(200, 200);
        Assert.Empty(first.GetComponent<RatePopupScript>()!.Calls);
        Assert.Equal(new[] { "rate 3" }, second.GetComponent<RatePopupScript>()!.Calls);

        // The button spans 100 to 500 across and 400 to 550 down. SetActive(false) is its last
        // binding, and the calls run in the order written, so the money and the note are recorded
        // before the popup closes.
        f.Tap(300, 470);                                          // claim: money, a note, then the popup closes itself
        Assert.Equal(new[] { "rate 3", "money 500", "note claimed" }, second.GetComponent<RatePopupScript>()!.Calls);
        Assert.False(second.ActiveSelf);

        // The same spot as the first tap: with the second popup inactive, the tap must go through
        // to the first, whose list was still empty.
        f.Tap(200, 200);                                          // now the first popup is the top one
        Assert.Equal(new[] { "rate 3" }, first.GetComponent<RatePopupScript>()!.Calls);
    }

    [Fact]
    public void Bindings_that_cannot_be_called_are_reported_with_the_node_path_and_left_out()
    {
        var template = Load();
        using var f = new UiFixture();
        // Opened before Instantiate, because that is when the errors are logged; opened later it
        // would miss them.
        using var log = new LogCapture("btnBroken");
        var popup = f.Host.Runtime.Instantiate(template.Root);
        var broken = popup.Find("btnBroken")!.GetComponent<Button>()!;

        var lines = log.Lines;
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("error: Button 'RatePopup/btnBroken': onClick[", l));
        // The lines come in the order of the onClick entries, so the index tells which binding a
        // message belongs to.
        Assert.Contains("no method ClickRaet(Int32)", lines[0]);
        Assert.Contains("has no Shop component (it has Canvas, RatePopupScript, UiRect)", lines[1]);
        Assert.Contains("argument 'three'", lines[2]);
        // A failed binding is dropped, not kept as a call that would throw later, so a click on
        // this button does nothing.
        Assert.Equal(0, broken.BoundCallCount);
        broken.InvokeClick();                                     // nothing to call, nothing thrown
        Assert.Empty(popup.GetComponent<RatePopupScript>()!.Calls);
    }

    [Fact]
    public void A_method_with_another_signature_is_named_in_the_message()
    {
        using var f = new UiFixture();
        using var log = new LogCapture("btnOdd");
        var script = f.Host.Spawn("Popup").AddComponent<RatePopupScript>();
        var b = f.Button("btnOdd", 0, 0, 100, 100);
        // No component is named here, so the method is looked for on the target node. With no
        // argument given, ClickRate(int) does not match, and the message names it as the near
        // miss.
        b.ClickBindings.Add(new UiBinding { Target = script.Node, Method = "ClickRate" });   // needs an int
        b.ClickBindings.Add(new UiBinding { Target = script.Node, Method = "ClickClose" });
        // Bindings added by hand take effect once Rebind resolves them. One of the two succeeds,
        // which shows that a bad entry does not take a good one with it.
        b.Rebind();
        Assert.Equal(1, b.BoundCallCount);
        Assert.Contains("(there is RatePopupScript.ClickRate(Int32))", Assert.Single(log.Lines));
        b.InvokeClick();
        Assert.Equal(new[] { "close" }, script.Calls);
    }
}

/// <summary>
/// The target of the bindings. Templates and tests name this type and its methods in strings, so a
/// rename here is not caught by the compiler but turns up as a binding error at run time.
/// </summary>
public sealed class RatePopupScript : Component
{
    /// <summary>
    /// One entry for each call, with its argument, in call order; the tests compare the whole list,
    /// so an extra or repeated call fails them too.
    /// </summary>
    public readonly List<string> Calls = new();
    public void ClickRate(int stars) => Calls.Add($"rate {stars}");
    public void ClickGetMoney(int value) => Calls.Add($"money {value}");
    public void ClickClose() => Calls.Add("close");
    public void Note(string text) => Calls.Add($"note {text}");
}
