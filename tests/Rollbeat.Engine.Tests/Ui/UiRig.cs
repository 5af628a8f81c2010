using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

/// <summary>A headless host with a canvas on a 540 x 960 screen, and helpers that place widgets by their canvas rectangle (Y down).</summary>
public sealed class UiRig
{
    public UiRig(Vector2? screen = null)
    {
        Host = new HeadlessHost(frameTime: 1.0 / 60.0);
        Host.Input.ScreenSize = screen ?? new Vector2(540, 960);
        Host.Load("ui", _ => { });
        Canvas = Host.Scene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Scene Scene => Host.Scene;

    /// <summary>A widget whose top-left corner sits at (x, y) of its parent (Y down), of the given size.</summary>
    public Widget Widget(string name, float x, float y, float w, float h, Widget? parent = null)
    {
        var go = Scene.CreateObject(name, (parent ?? Canvas).Transform);
        var widget = go.AddComponent<Widget>();
        widget.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return widget;
    }

    public (Button Button, List<string> Clicks) Button(string name, float x, float y, float w, float h, List<string>? clicks = null, Widget? parent = null)
    {
        var widget = Widget(name, x, y, w, h, parent);
        widget.GameObject.AddComponent<Image>();
        var button = widget.GameObject.AddComponent<Button>();
        clicks ??= [];
        var log = clicks;
        button.OnClick.AddListener(() => log.Add(name));
        return (button, clicks);
    }
}
