using System.Diagnostics;
using Vortana.Engine;
using Vortana.Engine.Desktop;
using Vortana.Engine.Rendering;
using Vortana.RenderBench;

// Renders the representative scene in a real window, uncapped, and reports frames per second and the managed
// bytes the backend allocates per frame. Run under a virtual display:
//   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run -c Release --project bench/RenderBench -- [options]
// Options: --width W --height H (default 1080x1920), --frames N (default 600), --warmup N (default 60),
//          --rigs N (default 20), --no-shadows, --no-msaa, --shot PATH (a screenshot of the last frame).
int width = 1080, height = 1920, frames = 600, warmup = 60, rigs = 20;
bool shadows = true, msaa = true;
string? shot = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--width": width = int.Parse(Next()); break;
        case "--height": height = int.Parse(Next()); break;
        case "--frames": frames = int.Parse(Next()); break;
        case "--warmup": warmup = int.Parse(Next()); break;
        case "--no-shadows": shadows = false; break;
        case "--no-msaa": msaa = false; break;
        case "--rigs": rigs = int.Parse(Next()); break;
        case "--shot": shot = Next(); break;
        default: Console.Error.WriteLine($"unknown option {args[i]} (see the comment at the top of Program.cs)"); return 2;
    }
}
if (!DesktopWindow.DisplayAvailable(out var why)) { Console.Error.WriteLine(why); return 3; }

using var rt = new Runtime(seed: 7);
var scene = BenchScene.Build(rigs);
RenderSettings.Shadows = shadows;
using var window = new DesktopWindow(width, height, "Vortana render bench", msaa: msaa, targetFps: 0);
window.ReadMouse = false;
Console.WriteLine($"window {window.Width}x{window.Height}, shadows {(shadows ? "on" : "off")}, msaa {(msaa ? "4x" : "off")}, {frames} frames after {warmup} warm-up");

const float dt = 1f / 60f;
float t = 0f;
long drawBytes = 0, frameBytes = 0;
var sw = new Stopwatch();
var drawTime = new Stopwatch();
int gcBefore = 0;
for (int f = 0; f < warmup + frames; f++)
{
    if (f == warmup) { sw.Start(); gcBefore = GC.CollectionCount(0); }
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    window.BeginFrame(rt);
    t += dt;
    BenchScene.Animate(scene, t);
    rt.Step(dt);
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    if (f >= warmup) drawTime.Start();
    window.Draw(rt);
    if (f >= warmup) drawTime.Stop();
    long a2 = GC.GetAllocatedBytesForCurrentThread();
    if (f >= warmup) { drawBytes += a2 - a1; frameBytes += a2 - a0; }
}
sw.Stop();
var st = window.Renderer.Stats;
Console.WriteLine($"fps {frames / sw.Elapsed.TotalSeconds:F1} ({sw.Elapsed.TotalMilliseconds / frames:F2} ms/frame, draw {drawTime.Elapsed.TotalMilliseconds / frames:F2} ms)");
Console.WriteLine($"backend managed bytes/frame {drawBytes / (double)frames:F1}, whole frame (input+step+draw) {frameBytes / (double)frames:F1}, gen0 GCs {GC.CollectionCount(0) - gcBefore}");
Console.WriteLine($"last frame: {st.Cameras} cameras, {st.MeshDraws} mesh draws ({st.MeshInstances} meshes), {st.ShadowDraws} shadow draws, {st.Particles} particles, {st.RibbonSegments} ribbon segments; {window.Renderer.MeshUploads} mesh uploads in all");
if (shot != null) Console.WriteLine(window.SaveScreenshot(shot) ? $"screenshot {Path.GetFullPath(shot)}" : "screenshot failed");
return 0;
