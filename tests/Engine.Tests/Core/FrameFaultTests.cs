namespace Vortana.Engine.Tests.Core;

/// <summary>Handlers on the runtime's own frame events are game code too: what they throw costs a log line, not the run.</summary>
public class FrameFaultTests
{
    [Theory]
    [InlineData("input dispatch")]
    [InlineData("drawing")]
    [InlineData("end of frame")]
    public void A_throwing_frame_handler_is_logged_and_the_frames_go_on(string where)
    {
        using var host = new HeadlessHost(seed: 1);
        using var log = new LogCapture(where + " threw");
        int calls = 0;
        Action handler = () => { calls++; throw new InvalidOperationException("boom"); };
        switch (where)
        {
            case "input dispatch": host.Runtime.AfterInput += handler; break;
            case "drawing": host.Runtime.Render += handler; break;
            default: host.Runtime.FrameEnded += handler; break;
        }
        host.Run(2000);

        Assert.Equal(2000, calls);                       // every frame ran it, and every frame went on
        Assert.Equal(2000, host.Frame);
        // the first few whole, then one line a thousand faults
        Assert.Equal(7, log.Lines.Length);
        Assert.Contains("InvalidOperationException (fault 1): boom", log.Lines[0]);
        Assert.Contains("(fault 2000)", log.Lines[^1]);
    }
}
