using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Window;

namespace Rollbeat.Engine.Raylib.Tests;

/// <summary>Builds a scene in a real window in this process, draws a few frames and reads the screenshot.</summary>
internal static class WindowShot
{
    public static Picture Take(string name, int width, int height, Action<Scene> build)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("rollbeat-" + name + "-").FullName, name + ".png");
        var engine = new GameEngine();
        engine.RegisterScene(name, build);
        using (var host = new WindowHost(new WindowOptions { Width = width, Height = height, MaxFrames = 3, ScreenshotPath = shot, FrameRate = 60 }))
        {
            host.Open(engine, withAudio: false);
            engine.LoadSceneNow(name);
            host.Run(engine);
        }

        return Picture.Load(shot);
    }
}
