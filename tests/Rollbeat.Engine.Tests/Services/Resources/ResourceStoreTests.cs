/*
 * Checks how a resource store turns a path without extension into a file under its root, and which
 * paths it refuses. The constructor writes a small tree into a temporary folder and opens the
 * store on the resources subfolder. xUnit builds a new instance for each test case, so no case
 * sees files left by another.
 */
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ResourceStore store;

    public ResourceStoreTests()
    {
        folder.Write("resources/LevelMap/level_1.json", """{"lstNote":[]}""");
        folder.Write("resources/Music/song_1.ogg", [1, 2, 3]);
        folder.Write("resources/Both/item.txt", "from txt");
        folder.Write("resources/Both/item.json", "from json");
        folder.Write("resources/Bom.txt", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // The folder name begins with the root's own name, so a check on the bare string prefix
        // would let "../resources-private/secret" through.
        folder.Write("resources-private/secret.txt", "outside");
        // This file really exists one level above the root, so the null expected for "../secret"
        // has to come from a refusal and not from a missing file.
        folder.Write("secret.txt", "outside");
        store = new ResourceStore(folder.File("resources"));
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("LevelMap/level_1", "LevelMap/level_1.json")]
    [InlineData("Music/song_1", "Music/song_1.ogg")]
    [InlineData("Both/item", "Both/item.json")] // the first known extension wins
    [InlineData("LevelMap/level_2", null)]
    [InlineData("LevelMap/level_1.json", null)] // paths name no extension
    [InlineData("Music", null)] // a folder is not a resource
    [InlineData("../secret", null)]
    [InlineData("../resources-private/secret", null)]
    [InlineData("LevelMap/../LevelMap/level_1", null)]
    [InlineData("./LevelMap/level_1", null)]
    [InlineData("LevelMap//level_1", null)]
    [InlineData("LevelMap\\level_1", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:/Windows/win", null)]
    [InlineData("", null)]
    public void ResolvesByPathWithoutExtensionAndNeverLeavesTheRoot(string path, string? expected)
    {
        var found = store.TryResolve(path, out var full);
        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            Assert.Equal(Path.Combine(store.Root, expected), full);
        }
    }

    [Fact]
    public void LoadsTextAndBytesOrReportsAbsent()
    {
        Assert.Equal("""{"lstNote":[]}""", store.LoadText("LevelMap/level_1"));
        Assert.Equal("hi", store.LoadText("Bom"));
        // The caller names the extensions to try, and the file's .ogg is among them.
        Assert.Equal([1, 2, 3], store.LoadBytes("Music/song_1", [".ogg", ".wav"]));

        // A text load does not pick up an audio file of the same name, and vice versa.
        Assert.Null(store.LoadText("Music/song_1"));
        Assert.Null(store.LoadBytes("LevelMap/level_1", [".ogg"]));
        Assert.False(store.TryLoadText("../secret", out var text));
        Assert.Equal(string.Empty, text);
    }
}
