/*
 * Follows the uploads of small pictures across scene loads and explicit releases. Rig ties a
 * TextureResidency to a headless engine and a FakeDevice; Name puts a picture on a scene object in
 * one of several ways; Get asks for the upload on behalf of a holder, either a scene or a plain
 * object. The tests then load another scene or call Release, and read from the device's list and
 * counters what was uploaded, freed or kept. Follow has to come before the first Load, so that the
 * residency hears of the scene changes.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Rendering;

/// <summary>
/// Uploads are held by the scenes that name or draw their pictures and by overlays, freed when the
/// last holder lets go, and made again when a freed picture is asked for: checked against a device
/// that refuses a double free and counts what is left on it.
/// </summary>
public sealed class TextureResidencyTests
{
    public static TheoryData<string, bool> NextSceneHolds => new()
    {
        { "nothing", false },
        // A world sprite's frames come and go within a run: its device holds them while drawn.
        { "sprite renderer", false },
        { "mesh material", true },
        { "ui image", true },
        { "raw image", true },
        { "inactive panel", true },
    };

    /// <summary>
    /// The menu scene holds the picture and has it uploaded, then goes. If the next scene names it
    /// in a way that counts, the single upload stays; otherwise it is freed and the last Get has to
    /// make a second one.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextSceneHolds))]
    public void AnUploadOutlivesASceneChangeOnlyWhenTheNextSceneNamesItsPicture(string how, bool kept)
    {
        var (host, device, residency) = Rig();
        var picture = Picture("theme");
        host.Engine.RegisterScene("next", scene => Name(scene, picture, how));
        host.Load("menu", scene => Name(scene, picture, "ui image"));
        residency.Get(picture, host.Scene);

        host.Load("next");

        Assert.Equal(kept, residency.IsResident(picture));
        Assert.Equal(kept ? 1 : 0, device.Live.Count);
        residency.Get(picture, host.Scene);
        Assert.Equal(kept ? 1 : 2, device.Uploads);
    }

    [Fact]
    public void APictureTwoScenesHoldSurvivesTheFirstLeavingAndGoesWithTheSecond()
    {
        var (host, device, residency) = Rig();
        var shared = Picture("ball");
        var menuOnly = Picture("promotion");
        host.Engine.RegisterScene("run", scene => Name(scene, shared, "mesh material"));
        host.Engine.RegisterScene("results", _ => { });
        host.Load("menu", scene =>
        {
            Name(scene, shared, "ui image");
            Name(scene, menuOnly, "raw image");
        });
        var first = residency.Get(shared, host.Scene);
        residency.Get(menuOnly, host.Scene);

        host.Load("run");
        // The same handle shows that the upload was carried over and not freed and made again
        // during the change.
        Assert.Equal(first, residency.Get(shared, host.Scene));
        Assert.False(residency.IsResident(menuOnly));

        host.Load("results");
        Assert.Empty(device.Live);
        // One upload and one free for each of the two pictures, with none made again on the way.
        Assert.Equal((2, 2), (device.Uploads, device.Frees));
    }

    [Fact]
    public void APictureDrawnAfterItsSceneLoadedIsHeldUntilThatSceneGoes()
    {
        var (host, device, residency) = Rig();
        host.Engine.RegisterScene("run", _ => { });
        host.Load("menu", _ => { });

        // Set on an image once its download finished: no object named it at load.
        var downloaded = Picture("promotion");
        host.Scene.CreateObject("logo").AddComponent(new RawImage { Texture = downloaded });
        // Asking in several frames for the same holder must count as one hold. Each repeat would
        // otherwise leave a hold behind and keep the upload alive after the scene has gone.
        for (var frame = 0; frame < 3; frame++)
        {
            residency.Get(downloaded, host.Scene);
        }

        Assert.Equal(1, device.Uploads);
        host.Load("run");
        Assert.Empty(device.Live);
    }

    [Fact]
    public void AFreedPictureAskedForAgainComesBackAndChangedPixelsReplaceTheirUpload()
    {
        var (host, device, residency) = Rig();
        var picture = Picture("skin");
        host.Engine.RegisterScene("shop", scene => Name(scene, picture, "ui image"));
        host.Engine.RegisterScene("run", _ => { });
        host.Load("shop");
        var first = residency.Get(picture, host.Scene);
        host.Load("run");
        host.Load("shop");

        var again = residency.Get(picture, host.Scene);
        // The fake device does not reuse handles, so a different number means a new upload.
        Assert.NotEqual(first, again);
        Assert.Equal([again], device.Live);
        Assert.Equal(picture.Version, device.UploadedVersion[again]);

        picture.SetPixels([0, 0, 0, 255]);
        var changed = residency.Get(picture, host.Scene);
        // Only the new handle is left, so the upload with the old pixels was freed when the new
        // one was made.
        Assert.Equal([changed], device.Live);
        Assert.Equal(picture.Version, device.UploadedVersion[changed]);

        // The device says the window outgrew the upload: it is made again, the old one freed.
        device.Stale = true;
        var grown = residency.Get(picture, host.Scene);
        Assert.Equal([grown], device.Live);
        // One each for the first visit, the return to the shop, the changed pixels and the stale
        // upload.
        Assert.Equal(4, device.Uploads);
    }

    [Fact]
    public void AnOverlayHoldsWhatItDrawsUntilItLetsGoAndTheSceneKeepsItsOwn()
    {
        var (host, device, residency) = Rig();
        var creative = Picture("ad creative");
        var sharedIcon = Picture("icon");
        host.Load("menu", scene => Name(scene, sharedIcon, "ui image"));
        // A holder can be any object; it needs no scene behind it.
        var overlay = new object();
        residency.Get(creative, overlay);
        residency.Get(sharedIcon, overlay);
        residency.Get(sharedIcon, host.Scene);

        // The creative had only the overlay as holder and is freed. The icon stays because the
        // menu holds it as well.
        residency.Release(overlay);
        Assert.False(residency.IsResident(creative));
        Assert.True(residency.IsResident(sharedIcon));

        // Released twice (an overlay closing on two frames) changes nothing.
        residency.Release(overlay);
        // The second release must not use up the scene's hold, so the icon is still there until
        // Dispose frees it.
        Assert.Single(device.Live);
        residency.Dispose();
        Assert.Empty(device.Live);
    }

    [Fact]
    public void OneHolderLettingGoOfOnePictureFreesItOnlyWhenNoOneElseHoldsItAndCanHoldItAgain()
    {
        var (host, device, residency) = Rig();
        var frame = Picture("backdrop 3");
        var icon = Picture("icon");
        host.Load("run", scene => Name(scene, icon, "ui image"));
        var world = new object();
        residency.Get(frame, world);
        residency.Get(icon, world);
        residency.Get(icon, host.Scene);

        // Releases one picture and leaves the holder's others in place: the backdrop is freed
        // here, while the icon outlives the next call through the scene's hold.
        residency.Release(world, frame);
        residency.Release(world, icon);
        Assert.False(residency.IsResident(frame));
        Assert.True(residency.IsResident(icon));
        // A freed picture has no stamp left to report.
        Assert.Null(residency.LastStamp(frame));

        // Held again after letting go (the last-holder shortcut must not skip the count), then let go again.
        residency.Get(icon, world);
        // The scene's hold ends here, so the icon stays only if the world's new hold was counted.
        host.Load("results", _ => { });
        Assert.True(residency.IsResident(icon));
        residency.Release(world, icon);
        // A holder that has already let go may do so again; a second free would fail the assertion
        // in FakeDevice.Free.
        residency.Release(world, icon);
        Assert.Empty(device.Live);
        // The backdrop and the icon were each uploaded once and freed once, as the icon stayed
        // resident through the change of holders.
        Assert.Equal((2, 2), (device.Uploads, device.Frees));
    }

    private static (HeadlessHost Host, FakeDevice Device, TextureResidency<int> Residency) Rig()
    {
        var host = new HeadlessHost();
        var device = new FakeDevice();
        var residency = new TextureResidency<int>(device);
        residency.Follow(host.Engine);
        return (host, device, residency);
    }

    private static Texture Picture(string name) => Texture.FromPixels(name, 1, 1, [255, 255, 255, 255]);

    // Gives the scene an object that names the picture the way a game would.
    private static void Name(Scene scene, Texture picture, string how)
    {
        var sprite = new Sprite(picture.Name, picture);
        // A value without a case adds no object, which is what the "nothing" row relies on.
        switch (how)
        {
            case "sprite renderer":
                scene.CreateObject("back").AddComponent<SpriteRenderer>().Sprite = sprite;
                break;
            case "mesh material":
                scene.CreateObject("ball").AddComponent<MeshRenderer>().Material = new Material("m", Color.White, picture);
                break;
            case "ui image":
                scene.CreateObject("icon").AddComponent(new Image { Sprite = sprite });
                break;
            case "raw image":
                scene.CreateObject("logo").AddComponent(new RawImage { Texture = picture });
                break;
            case "inactive panel":
                // The image sits on a child of a switched-off parent, so this row passes only if
                // pictures inside inactive parts of the scene count as named.
                var panel = scene.CreateObject("shop", active: false);
                scene.CreateObject("preview", panel.Transform).AddComponent(new Image { Sprite = sprite });
                break;
        }
    }

    /// <summary>
    /// Stands in for a graphics device, with plain numbers as handles. It keeps count of uploads
    /// and frees, and a free of a handle that is not live fails the test on the spot.
    /// </summary>
    private sealed class FakeDevice : ITextureDevice<int>
    {
        /// <summary>
        /// Counts up and is not reset, so handles start at 1 and each upload gets its own.
        /// </summary>
        private int next;

        public List<int> Live { get; } = [];

        /// <summary>
        /// Entries stay after a free; they show which version of the pixels a handle was made from.
        /// </summary>
        public Dictionary<int, int> UploadedVersion { get; } = [];

        public int Uploads { get; private set; }

        public int Frees { get; private set; }

        public bool Stale { get; set; }

        public int Upload(Texture picture, out int stamp)
        {
            // The stamp carries nothing here, because IsStale answers from the flag alone.
            stamp = 0;
            Uploads++;
            var handle = ++next;
            Live.Add(handle);
            UploadedVersion[handle] = picture.Version;
            return handle;
        }

        public bool IsStale(Texture picture, int stamp)
        {
            var stale = Stale;
            // The flag works once: the first question uses it up, so the upload made in answer is
            // not called stale in turn.
            Stale = false;
            return stale;
        }

        public void Free(int handle)
        {
            Assert.True(Live.Remove(handle), $"upload {handle} freed twice or never made");
            Frees++;
        }
    }
}
