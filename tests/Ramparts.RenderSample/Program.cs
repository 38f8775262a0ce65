using System.Numerics;
using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Engine.Raylib;
using Ramparts.RenderSample;

// Usage: Ramparts.RenderSample --frames N --screenshot FILE --state-out FILE
// Draws SampleScene through the real window and writes, at frame 3 and at exit, where its
// markers and elements should appear and what presses it received.
// Or: Ramparts.RenderSample --compare-fonts FILE... (see FontComparison).
if (args.Length > 0 && args[0] == "--compare-fonts") return FontComparison.Run(args[1..]);

int frames = 300;
string? shot = null, stateOut = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1]); break;
        case "--screenshot": shot = args[i + 1]; break;
        case "--state-out": stateOut = args[i + 1]; break;
        case "--data-dir": break; // nothing is saved
        default: Console.Error.WriteLine("Unknown option " + args[i]); return 2;
    }
}
if (!RaylibHost.DisplayUsable(out var problem))
{
    Console.Error.WriteLine("No usable display: " + problem);
    return 1;
}

var engine = new GameEngine(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
engine.Scenes.Register(0, "Sample", SampleScene.Build);
using var host = new RaylibHost(engine, new RaylibHostOptions { Frames = frames, ScreenshotPath = shot, Title = "Ramparts" });
host.Open();
engine.Scenes.LoadScene(0);
SampleScene.OnFrame = () =>
{
    if (stateOut != null && engine.Clock.FrameCount == 3) Write(stateOut);
};
host.Run();
if (stateOut != null) Write(stateOut);
return host.ScreenshotWritten || shot == null ? 0 : 1;

void Write(string path)
{
    var state = SampleScene.Describe(engine);
    state["frames"] = host.FrameCount;
    state["meshDraws"] = host.MeshDraws;
    AtomicFile.WriteAllText(path, JsonSerializer.Serialize(state));
}
