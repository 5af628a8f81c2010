/*
 * Checks where the data folder lies on each platform, which file names may join it, and how a file
 * is replaced on disk. Folder resolution gets its environment and platform as arguments, so every
 * case runs on any machine. The other two tests work on real files, each in its own temporary
 * folder.
 */
using System.Runtime.InteropServices;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Tests.Services.Fixtures;

namespace Rollbeat.Engine.Tests.Services.Storage;

public sealed class DataFolderTests
{
    public static TheoryData<string, string, string?, string> Cases => new()
    {
        // os, environment (NAME=value;...), override, expected
        { "linux", "HOME=/home/p;XDG_DATA_HOME=/data/xdg", null, "/data/xdg/Rollbeat" },
        { "linux", "HOME=/home/p", null, "/home/p/.local/share/Rollbeat" },
        { "linux", "HOME=/home/p;XDG_DATA_HOME=relative/dir", null, "/home/p/.local/share/Rollbeat" },
        { "windows", "HOME=/home/p;APPDATA=/users/p/roaming", null, "/users/p/roaming/Rollbeat" },
        { "osx", "HOME=/Users/p", null, "/Users/p/Library/Application Support/Rollbeat" },
        { "linux", "HOME=/home/p;XDG_DATA_HOME=/data/xdg", "/chosen/dir", "/chosen/dir" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesTheUsersFolderUnlessOneIsGiven(string os, string environment, string? overridePath, string expected)
    {
        // The limit of 2 splits only at the first equals sign, so "HOME=/home/p" gives HOME and
        // "/home/p", and a value could itself contain the sign.
        var vars = environment.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var platform = os switch
        {
            "windows" => OSPlatform.Windows,
            "osx" => OSPlatform.OSX,
            _ => OSPlatform.Linux,
        };

        // The lookup gives null for a name the case does not list, which stands for an unset
        // variable.
        var folder = DataFolder.Resolve(overridePath, name => vars.GetValueOrDefault(name), platform);
        // GetFullPath puts the expected path into the form of the machine running the test, such
        // as a drive and backslashes on Windows.
        Assert.Equal(Path.GetFullPath(expected), folder.Path);
    }

    [Fact]
    public void FolderIsCreatedOnDemandAndOnlyPlainNamesJoinIt()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(Path.Combine(temp.Path, "a", "b"));
        Assert.False(Directory.Exists(folder.Path));
        Assert.Equal(folder.Path, folder.EnsureExists());
        Assert.True(Directory.Exists(folder.Path));

        Assert.Equal(Path.Combine(folder.Path, "song_4"), folder.GetFilePath("song_4"));
        foreach (var bad in new[] { "", " ", ".", "..", "../song_4", "sub/song_4", "sub\\song_4", "/etc/passwd", "c:x" })
        {
            Assert.Throws<ArgumentException>(() => folder.GetFilePath(bad));
        }
    }

    [Fact]
    public void SafeFileReplacesWholeAndLeavesNothingBehind()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "cache", "song_4");
        SafeFile.WriteAllBytes(path, [1, 2, 3]);
        SafeFile.WriteAllBytes(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));

        // A target that cannot be replaced (a folder of that name) fails without leaving a temporary file.
        var blocked = Path.Combine(temp.Path, "cache", "bg_2");
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllBytes(blocked, [9]));
        // The list must match exactly, so a leftover from the two good writes would fail it as
        // well. Ordinal order puts "bg_2" before "song_4" whatever order the file system returns.
        Assert.Equal(["bg_2", "song_4"], Directory.GetFileSystemEntries(Path.Combine(temp.Path, "cache")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
