using Rollbeat.Engine.Packs;

// Builds content packs the game downloads:
//   song IN.ogg OUT                  a song pack holding IN as the entry "<name of OUT>.ogg"
//   theme OBJECTNAME FOLDER OUT      a theme pack of every PNG in FOLDER, each named by its file name
// Packs are deterministic: the same inputs give the same bytes. Each pack is read back before the
// tool reports success, so a pack it writes is one the game can open.
const string Usage = "usage: Rollbeat.PackTool song IN.ogg OUT | theme OBJECTNAME FOLDER OUT";

try
{
    switch (args)
    {
        case ["song", var input, var output]:
            return Song(input, output);
        case ["theme", var objectName, var folder, var output]:
            return Theme(objectName, folder, output);
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or ContentPackException)
{
    Console.Error.WriteLine($"error: {ex.Message}");
    return 1;
}

static int Song(string input, string output)
{
    var entry = Path.GetFileName(Path.GetFullPath(output)) + ".ogg";
    var audio = File.ReadAllBytes(input);
    new ContentPackWriter().Add(entry, audio).WriteToFile(output);

    using var pack = ContentPack.Open(output);
    var back = pack.TakeEntryBytes(entry);
    Console.WriteLine($"{output}: song pack, entry {entry} ({back.Length} bytes)");
    return 0;
}

static int Theme(string objectName, string folder, string output)
{
    var files = Directory.GetFiles(folder, "*.png", SearchOption.TopDirectoryOnly);
    if (files.Length == 0)
    {
        Console.Error.WriteLine($"error: no PNG files in {folder}");
        return 1;
    }

    // Ordinal order keeps the manifest the same on every machine.
    Array.Sort(files, StringComparer.Ordinal);
    var sprites = files.Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f))).ToList();
    new ContentPackWriter().AddSpriteCollection(objectName, sprites).WriteToFile(output);

    using var pack = ContentPack.Open(output);
    var collection = pack.TakeSpriteCollection(objectName);
    Console.WriteLine($"{output}: theme pack {objectName}, sprites {string.Join(", ", collection.Sprites.Select(s => $"{s.Name} {s.Width}x{s.Height}"))}");
    return 0;
}
