using System.Diagnostics;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class PointerWindowTests
{
    // xdotool runs to its end inside a frame, so the X server holds all of its button events before
    // the window's next poll: they reach the game within one frame, however fast the machine.
    [Fact]
    public void ClicksWhosePressAndReleaseFallWithinOneFramePressTheButtonEachTime()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        if (!XdoTool.Available)
        {
            Assert.Skip("xdotool is not installed: it sends the real pointer events");
        }

        var clicks = new List<long>();
        var frames = new List<(long Frame, string Events)>();
        var script = new Dictionary<int, string>
        {
            [5] = "mousemove --sync {0} {1}",
            [10] = "mousedown 1 mouseup 1",
            [20] = "mousedown 1 mouseup 1 mousedown 1 mouseup 1",
            [30] = "mousedown 1 mouseup 1 mousedown 1",
            [35] = "mouseup 1",
        };

        var engine = new GameEngine();
        engine.RegisterScene("button", scene =>
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            var go = scene.CreateObject("Button", canvas.Transform);
            go.AddComponent<Widget>().Stretch();
            go.AddComponent(new Image { Color = Color.White });
            go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(engine.Time.FrameCount));
            scene.CreateObject("Script").AddComponent(new Probe(engine, script, frames));
        });

        using (var host = new WindowHost(new WindowOptions { Width = 270, Height = 480, MaxFrames = 45, FrameRate = 30 }))
        {
            host.Open(engine, withAudio: false);
            engine.LoadSceneNow("button");
            host.Run(engine);
        }

        var seen = string.Join("; ", frames.Select(f => $"{f.Frame}: {f.Events}"));

        // One click; two clicks in one frame; a click and a press held to a later frame.
        Assert.Contains(frames, f => f.Events == "down up");
        Assert.Contains(frames, f => f.Events == "down up down up");
        Assert.Contains(frames, f => f.Events == "down up down");
        Assert.True(clicks.Count == 5, $"clicks at frames [{string.Join(", ", clicks)}]; pointer events: {seen}");
    }

    /// <summary>Runs the script's xdotool commands at their frames and notes each frame's pointer events.</summary>
    private sealed class Probe(GameEngine engine, Dictionary<int, string> script, List<(long Frame, string Events)> frames) : Component
    {
        private int frame;

        protected override void Update()
        {
            var events = engine.Input.PointerEvents;
            if (events.Count > 0)
            {
                frames.Add((engine.Time.FrameCount, string.Join(' ', events.Select(e => e.IsPress ? "down" : "up"))));
            }

            if (script.TryGetValue(++frame, out var command))
            {
                // Other test projects open windows on the same screen while this runs: the window is
                // raised first, in the same xdotool run, so the events land on it and not on theirs.
                var at = Raylib_cs.Raylib.GetWindowPosition() + new Vector2(135, 240);
                XdoTool.Run($"search --all --pid {Environment.ProcessId} --name . windowraise %@ " + string.Format(System.Globalization.CultureInfo.InvariantCulture, command, (int)at.X, (int)at.Y));
            }
        }
    }

    private static class XdoTool
    {
        public static bool Available => Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

        public static void Run(string arguments)
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false })!;
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                throw new TimeoutException("xdotool " + arguments + " did not finish");
            }
        }
    }
}
