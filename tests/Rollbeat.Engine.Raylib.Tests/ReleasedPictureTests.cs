using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Text;
using Rollbeat.Engine.Raylib.Window;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Tests.Shared.Png;

namespace Rollbeat.Engine.Raylib.Tests;

/// <summary>
/// On the real device: a picture freed when its scene went is uploaded again and drawn right when a
/// later scene shows it, and a font size started with ASCII glyphs takes the others when a text needs them.
/// </summary>
public sealed class ReleasedPictureTests
{
    [Fact]
    public void APictureFreedWithItsSceneIsDrawnRightWhenALaterSceneShowsItAgain()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // Left half red, right half blue: a re-upload that lost or mixed up the pixels shows.
        var px = new byte[64 * 64 * 4];
        for (var i = 0; i < 64 * 64; i++)
        {
            var onRight = i % 64 >= 32;
            (px[i * 4], px[(i * 4) + 2], px[(i * 4) + 3]) = (onRight ? (byte)0 : (byte)255, onRight ? (byte)255 : (byte)0, 255);
        }

        var picture = Texture.FromPng("halves", TestPng.FromRgba(64, 64, px), 64, 64);
        var shot = Path.Combine(Directory.CreateTempSubdirectory("rollbeat-released-").FullName, "again.png");
        var engine = new GameEngine();
        var uploadsSeen = new List<(string Scene, int Count, int Resident)>();
        void Shows(Scene scene, string next)
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            var go = scene.CreateObject("picture", canvas.Transform);
            go.AddComponent<Widget>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
            go.AddComponent(new Image { Sprite = new Sprite("halves", picture), Color = Color.White });
            scene.CreateObject("next").AddComponent(new SceneAfterFrames { Next = next });
        }

        engine.RegisterScene("first", s => Shows(s, "between"));
        engine.RegisterScene("between", s => s.CreateObject("next").AddComponent(new SceneAfterFrames { Next = "again" }));
        engine.RegisterScene("again", s => Shows(s, "again"));
        using (var host = new WindowHost(new WindowOptions { Width = 270, Height = 480, MaxFrames = 9, ScreenshotPath = shot, FrameRate = 60 }))
        {
            host.Open(engine, withAudio: false);
            engine.SceneLoaded += s => uploadsSeen.Add((s.Name, host.Textures!.Uploads, host.Textures.Count));
            engine.LoadSceneNow("first");
            host.Run(engine);
            Assert.Equal(2, host.Textures!.Uploads);
        }

        // Leaving "first" freed the picture; "again" made it anew, and loading "again" once more kept it.
        Assert.Equal([("first", 0, 0), ("between", 1, 0), ("again", 1, 0), ("again", 2, 1)], uploadsSeen);
        var p = Picture.Load(shot);
        var (left, right) = (p.Mean(60, 240, 3), p.Mean(210, 240, 3));
        Assert.True(left.R > 200 && left.B < 50, $"left half rgb{left}");
        Assert.True(right.B > 200 && right.R < 50, $"right half rgb{right}");
    }

    [Fact]
    public void AFontSizeStartedWithAsciiGlyphsTakesTheOthersWhenATextNeedsThem()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        var engine = new GameEngine();
        using var host = new WindowHost(new WindowOptions { Width = 180, Height = 320, MaxFrames = 1 });
        host.Open(engine, withAudio: false);
        var fonts = host.Fonts!;

        var ascii = fonts.Get(FontFace.Body, 22, "PLAY 123");
        Assert.False(ascii.Whole);
        Assert.Equal('?', ascii.Map('é'));
        var widthOfPlain = fonts.Measure(FontFace.Body, 22, "Cafe");

        var whole = fonts.Get(FontFace.Body, 22, "Café");
        Assert.True(whole.Whole);
        Assert.Equal('é', whole.Map('é'));
        Assert.Same(whole, fonts.Get(FontFace.Body, 22, "PLAY"));

        // The same glyphs measure the same from the bigger atlas.
        Assert.Equal(widthOfPlain, fonts.Measure(FontFace.Body, 22, "Cafe"), 3);
    }

    private sealed class SceneAfterFrames : Component
    {
        private int frames;

        public string Next { get; set; } = "";

        protected override void Update()
        {
            if (++frames == 3)
            {
                Engine.LoadScene(Next);
            }
        }
    }
}
