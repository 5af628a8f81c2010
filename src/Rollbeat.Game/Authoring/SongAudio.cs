/*
 * Looks up a song's clip source by source and stops at the first that decodes. Load runs the
 * search: a source that is absent, or whose decoding gives null, hands over to the next. Decode
 * reads a loose file, and SameFolder tells whether the first source differs from the second. The
 * class keeps no state of its own between calls.
 */
using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Resources;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// Finds the audio of the song being charted: "Music/song_N" in the resources being written, then in
/// the game's own resources, then the song's pack in the project's content folder (for songs that
/// players download). Returns null, with where it looked, when there is none.
/// </summary>
public static class SongAudio
{
    /// <summary>
    /// On success the out text is a file path or a phrase, so it suits display, not reopening the
    /// audio.
    /// </summary>
    public static AudioClip? Load(GameEngine engine, AuthoringSettings settings, out string from)
    {
        // Id 12 gives "song_12", the name used for both the resource and the pack entry.
        var name = "song_" + settings.IdCreate.ToString(CultureInfo.InvariantCulture);
        var game = engine.RequireService<ResourceStore>();
        // With equal roots the game's own store, asked next, already covers this folder.
        if (!SameFolder(settings.ResourcesRoot, game.Root))
        {
            var own = new ResourceStore(settings.ResourcesRoot);
            if (own.TryResolve("Music/" + name, [".ogg", ".wav"], out var file) && Decode(engine, name, file) is { } clip)
            {
                from = file;
                return clip;
            }
        }

        if (game.Exists("Music/" + name, [".ogg", ".wav"]) && GameAssets.Of(engine).LoadClip("Music/" + name) is { } shipped)
        {
            from = "the game's resources";
            return shipped;
        }

        if (settings.ProjectRoot != null && File.Exists(AuthoringProject.SongPack(settings.ProjectRoot, settings.IdCreate)))
        {
            var pack = AuthoringProject.SongPack(settings.ProjectRoot, settings.IdCreate);
            try
            {
                using var opened = ContentPack.Open(pack);
                // Only an .ogg entry is asked for here, whereas the resource lookups also accept
                // .wav.
                if (AudioDecoder.Decode(name + ".ogg", opened.TakeEntryBytes(name + ".ogg"), engine.Log) is { } packed)
                {
                    from = pack;
                    return packed;
                }
            }
            catch (Exception e) when (e is ContentPackException or IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"the pack {pack} cannot be read: {e.Message}");
            }
        }

        from = "nowhere: no Music/" + name + " in the resources and no pack in the project's content folder";
        return null;
    }

    /// <summary>
    /// A failed read is logged and becomes null, so Load can still try the later sources.
    /// </summary>
    private static AudioClip? Decode(GameEngine engine, string name, string file)
    {
        try
        {
            return AudioDecoder.Decode(Path.GetFileName(file), File.ReadAllBytes(file), engine.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"the audio of {name} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Resolves relative paths and drops a trailing separator, so "res/" equals "res"; the
    /// comparison is case-sensitive.
    /// </summary>
    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
