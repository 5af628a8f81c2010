using System.Globalization;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// A song the player added from a file of their own: its id (apart from the catalogue's), the hash
/// of the file it came from (one song per file), what shows in its row, and what its import found.
/// Kept as "song.json" in the song's own folder; made once and never changed.
/// </summary>
public sealed class MySong
{
    public readonly int idLevel;
    public readonly string hash;
    public readonly string nameLevel;
    public readonly string singer;
    public readonly int speed;
    public readonly double bpm;
    public readonly int notes;
    public readonly int sections;
    public readonly double difficulty;
    public readonly double seconds;

    /// <summary>The audio file in the song's folder ("audio.ogg", "audio.mp3" or "audio.wav").</summary>
    public readonly string audio;

    /// <summary>The name of the file the player added.</summary>
    public readonly string source;

    public MySong(int idLevel, string hash, string nameLevel, string singer, int speed, double bpm, int notes, int sections, double difficulty, double seconds, string audio, string source)
    {
        this.idLevel = idLevel;
        this.hash = hash;
        this.nameLevel = nameLevel;
        this.singer = singer;
        this.speed = speed;
        this.bpm = bpm;
        this.notes = notes;
        this.sections = sections;
        this.difficulty = difficulty;
        this.seconds = seconds;
        this.audio = audio;
        this.source = source;
    }

    /// <summary>The line scripts read: "imported ID: TITLE tempo BPM BPM, N notes, S sections, difficulty D".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"imported {idLevel}: {nameLevel} tempo {bpm:0.0} BPM, {notes} notes, {sections} sections, difficulty {difficulty:0.0}");

    /// <summary>The same song with a chart laid anew on another beat.</summary>
    public MySong WithChart(int speed, double bpm, int notes, double difficulty) => new(idLevel, hash, nameLevel, singer, speed, bpm, notes, sections, difficulty, seconds, audio, source);

    public MySong WithId(int id) => new(id, hash, nameLevel, singer, speed, bpm, notes, sections, difficulty, seconds, audio, source);

    public string ToJson() => JsonCompactWriter.Write(JsonValueNode.Object()
        .Set("id", idLevel)
        .Set("hash", hash)
        .Set("name", nameLevel)
        .Set("singer", singer)
        .Set("speed", speed)
        .Set("bpm", bpm)
        .Set("notes", notes)
        .Set("sections", sections)
        .Set("difficulty", difficulty)
        .Set("seconds", seconds)
        .Set("audio", audio)
        .Set("source", source));

    /// <summary>The song in a "song.json" text, or null when the text is not one.</summary>
    public static MySong? Parse(string json)
    {
        if (!JsonValueNode.TryParse(json, out var n, out _))
        {
            return null;
        }

        var audio = n["audio"].AsText;
        var hash = n["hash"].AsText;
        if (n["id"].AsInt < MySongLibrary.FirstId || n["speed"].AsInt <= 0 || hash.Length == 0 || audio is not ("audio.ogg" or "audio.mp3" or "audio.wav"))
        {
            return null;
        }

        return new MySong(n["id"].AsInt, hash, n["name"].AsText, n["singer"].AsText, n["speed"].AsInt, n["bpm"].AsDouble, n["notes"].AsInt, n["sections"].AsInt, n["difficulty"].AsDouble, n["seconds"].AsDouble, audio, n["source"].AsText);
    }
}
