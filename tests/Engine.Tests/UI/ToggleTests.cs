using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class ToggleTests
{
    // The skin shop's tabs: three toggles in a group, each 300 px wide in a row at y 300.
    sealed class Tabs : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ToggleGroup Group;
        public readonly Toggle[] T = new Toggle[3];
        public readonly List<string> Log = new();

        public Tabs(bool allowSwitchOff, int initiallyOn)
        {
            var bar = UiFixture.Place(F.Root, "Tabs", 0, 300, 900, 100).Node;
            bar.SetActive(false);   // built inactive, switched on at once, as a template instance is
            Group = bar.AddComponent<ToggleGroup>();
            Group.AllowSwitchOff = allowSwitchOff;
            for (int i = 0; i < 3; i++)
            {
                var r = UiFixture.Place(bar, $"Tab{i}", i * 300, 0, 300, 100);
                r.Node.AddComponent<Image>();
                var check = UiFixture.Place(r.Node, "On", 0, 0, 300, 100).Node.AddComponent<Image>();
                var t = r.Node.AddComponent<Toggle>();
                t.Graphic = check;
                t.Group = Group;
                if (i == initiallyOn) t.SetIsOnWithoutNotify(true);
                int k = i;
                t.OnValueChanged += on => Log.Add($"{k}:{(on ? "on" : "off")}");
                T[i] = t;
            }
            bar.SetActive(true);
            F.Host.Step();          // the group's start step checks its state
        }

        public string States => string.Concat(T.Select(t => t.IsOn ? "1" : "0"));
        public void Click(int i) => F.Tap(i * 300 + 150, 350);
        public void Dispose() => F.Dispose();
    }

    [Theory]
    //          allow off, initially on, clicks,  states after each click,     events
    [InlineData(false, 0, "1,2,2", "010,001,001", "0:off 1:on,1:off 2:on,")]   // clicking the one that is on keeps it on
    [InlineData(true, 0, "1,1,0", "010,000,100", "0:off 1:on,1:off,0:on")]     // with switch-off, it turns off
    [InlineData(false, -1, "2", "001", "0:off 2:on")]                          // none on: the first is turned on at start
    [InlineData(true, -1, "2", "001", "2:on")]                                 // none on is allowed
    public void A_group_keeps_at_most_one_toggle_on(bool allowOff, int initiallyOn, string clicks, string states, string events)
    {
        using var tabs = new Tabs(allowOff, initiallyOn);
        if (initiallyOn < 0 && !allowOff) Assert.Equal("100", tabs.States);
        if (initiallyOn < 0 && allowOff) Assert.Equal("000", tabs.States);
        var expectedStates = states.Split(',');
        var expectedEvents = events.Split(',');
        int step = 0;
        foreach (var c in clicks.Split(','))
        {
            tabs.Log.Clear();
            tabs.Click(int.Parse(c));
            Assert.Equal(expectedStates[step], tabs.States);
            Assert.Equal(expectedEvents[step], string.Join(" ", tabs.Log));
            step++;
        }
        // the check mark follows the state
        for (int i = 0; i < 3; i++) Assert.Equal(tabs.T[i].IsOn, tabs.T[i].Graphic!.Node.ActiveSelf);   // a child check mark comes and goes with its node
    }

    [Fact]
    public void Code_can_set_a_toggle_quietly_or_loudly()
    {
        using var tabs = new Tabs(false, 0);
        tabs.Log.Clear();
        tabs.T[2].SetIsOnWithoutNotify(true);
        Assert.Equal("001", tabs.States);
        Assert.Empty(tabs.Log);
        tabs.T[0].IsOn = true;
        Assert.Equal("100", tabs.States);
        Assert.Equal(new[] { "2:off", "0:on" }, tabs.Log);   // the others turn off before the new one reports
        tabs.T[0].IsOn = false;                               // refused: one must stay on
        Assert.Equal("100", tabs.States);
        tabs.Group.SetAllTogglesOff(notify: false);
        Assert.Equal("000", tabs.States);
    }

    [Fact]
    public void A_lone_switch_flips_on_each_click_and_passes_its_state_to_bound_methods()
    {
        using var f = new UiFixture();
        var settings = f.Host.Spawn("Settings").AddComponent<SettingsPopup>();
        var r = f.Place("swSound", 700, 500, 200, 100);
        r.Node.AddComponent<Image>();
        var sw = r.Node.AddComponent<Toggle>();
        sw.ValueChangedBindings.Add(new UiBinding { Target = settings.Node, Component = "SettingsPopup", Method = "SetSound" });
        sw.Rebind();
        f.Tap(800, 550);
        f.Tap(800, 550);
        f.Tap(800, 550);
        Assert.Equal(new[] { true, false, true }, settings.Sound);
    }
}

/// <summary>A game-side component the bindings call.</summary>
public sealed class SettingsPopup : Component
{
    public readonly List<bool> Sound = new();
    public void SetSound(bool on) => Sound.Add(on);
}
