/*
 * Checks that the asset loader turns files, folders and theme packs into engine assets, and that a
 * bad or missing one gives null and a log line instead of an exception. Tests write their files
 * into a temporary folder first and then call Loader, which ties a new loader to that folder and
 * to the log field. The log is part of the result: it must be empty after a clean load and hold
 * one line per failure.
 */
using System.Text;
using Rollbeat.Engine.Assets;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tests.Audio;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Rendering;

public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and log start out
    /// empty, and Dispose runs after each case.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly EngineLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AMaterialReadsItsColourAndTextureAndIsLoadedOnce()
    {
        folder.Write("Balls/m_1_1.json", """{"name":"m_1_1","color":"#FF000080","texture":"Balls/Textures/1_1","emission":0.5}""");
        folder.Write("Balls/Textures/1_1.png", TestPictures.Png(64, 32));
        var loader = Loader();

        var m = loader.LoadMaterial("Balls/m_1_1");
        Assert.NotNull(m);
        // The colour is written as red, green, blue and alpha in hex. Alpha 80 is 128, so 128/255.
        Assert.Equal(("m_1_1", new Color(1, 0, 0, 128 / 255f), 0.5f), (m.Name, m.Color, m.Emission));
        Assert.Equal((64, 32), (m.Texture!.Width, m.Texture.Height));
        // The same object comes back, so whoever changes a loaded material changes it for other
        // users of that loader as well.
        Assert.Same(m, loader.LoadMaterial("Balls/m_1_1"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a file name and its bytes. The files are
    /// named "m" because the test asks for "m", and the extension picks the load method.
    /// </summary>
    public static TheoryData<string, string, byte[]> BrokenAssets => new()
    {
        { "material not JSON", "m.json", Encoding.UTF8.GetBytes("{\"color\":") },
        { "material without colour", "m.json", Encoding.UTF8.GetBytes("{\"name\":\"x\",\"color\":\"red\"}") },
        { "material of a list", "m.json", Encoding.UTF8.GetBytes("[1,2]") },
        { "picture not a PNG", "m.png", Encoding.UTF8.GetBytes("GIF89a.....") },
        { "picture too wide", "m.png", TestPictures.Png(5000, 1) },
        { "audio cut short", "m.ogg", TestSounds.ToneOgg()[..40] },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void ABrokenFileIsAbsentWithOneLogLine(string what, string file, byte[] bytes)
    {
        folder.Write(file, bytes);
        var loader = Loader();
        object? asset = Path.GetExtension(file) switch
        {
            ".json" => loader.LoadMaterial("m"),
            ".png" => loader.LoadTexture("m"),
            _ => loader.LoadAudioClip("m"),
        };

        Assert.Null(asset);
        // Exactly one line is expected, so a failure must not be reported twice on its way through
        // the loader.
        Assert.True(log.Entries.Count == 1, $"{what}: {string.Join(" | ", log.Entries.Select(e => e.Message))}");
    }

    [Fact]
    public void MissingAndEscapingPathsAreAbsent()
    {
        var loader = Loader();
        Assert.Null(loader.LoadTexture("nothing/here"));
        // This path and the next climb out of the resource folder. They are treated like a missing
        // file: null and one log line each.
        Assert.Null(loader.LoadMaterial("../outside"));
        Assert.Null(loader.LoadSpriteCollection("../.."));
        Assert.Equal(3, log.Entries.Count);
    }

    [Fact]
    public void AClipLoadsFromTheMusicFolder()
    {
        folder.Write("Music/song_1.ogg", TestSounds.ToneOgg());
        folder.Write("Sfx/click.wav", TestSounds.SilentWav(0.1));
        var loader = Loader();
        // Paths are given without an extension, and the loader finds both .ogg and .wav. The
        // clip's name is the file name alone, without its folder.
        Assert.Equal("song_1", loader.LoadAudioClip("Music/song_1")!.Name);
        Assert.Equal(0.1, loader.LoadAudioClip("Sfx/click")!.Length, 3);
    }

    [Fact]
    public void ACollectionComesFromAFolderOfPicturesOrItsManifest()
    {
        // Picture 2 is written before picture 1, yet the collection must list them by name. Their
        // widths differ, 8 and 4, so the check on Get can tell them apart, and the text file must
        // be left out.
        folder.Write("Themes/bg_1/2.png", TestPictures.Png(8, 4));
        folder.Write("Themes/bg_1/1.png", TestPictures.Png(4, 8));
        folder.Write("Themes/bg_1/notes.txt", "not a picture");
        folder.Write("Themes/bg_2/a.png", TestPictures.Png(2, 2));
        // With a manifest the sprite takes its name from there, so a.png is listed as raceloop_1.
        folder.Write("Themes/bg_2/manifest.json", """{"object":"bg_2","sprites":[{"name":"raceloop_1","file":"a.png"}]}""");
        var loader = Loader();

        var plain = loader.LoadSpriteCollection("Themes/bg_1")!;
        Assert.Equal(["1", "2"], plain.Sprites.Select(s => s.Name));
        Assert.Equal(8, plain.Get("2")!.Texture.Width);
        var listed = loader.LoadSpriteCollection("Themes/bg_2")!;
        Assert.Equal(["raceloop_1"], listed.Sprites.Select(s => s.Name));
    }

    [Fact]
    public void ACollectionComesFromAThemePackOrIsAbsent()
    {
        var path = folder.Write("bg_3.zip", ContentPackWriter.BuildThemePack("bg_3", [("1", TestPictures.Png(3, 3)), ("raceloop_1", TestPictures.Png(6, 2))]));
        var loader = Loader();
        using (var pack = ContentPack.Open(path))
        {
            var theme = loader.LoadSpriteCollection(pack, "bg_3")!;
            Assert.Equal(["1", "raceloop_1"], theme.Sprites.Select(s => s.Name));
            Assert.Equal(6, theme.Get("raceloop_1")!.Texture.Width);

            // The pack holds bg_3, so asking it for bg_4 gives null.
            Assert.Null(loader.LoadSpriteCollection(pack, "bg_4"));
        }

        // The single entry comes from the failed request, which also shows that loading bg_3
        // logged nothing.
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// Each call makes a loader with nothing loaded yet, but they share the test's log.
    /// </summary>
    private AssetLoader Loader() => new(new ResourceStore(folder.Path), log);
}
