/*
 * Checks each committed beat grid twice over: its JSON against its own rules, and its times
 * against the decoded song from the shared fixture. Beats turn into seconds as firstBeat + beat *
 * 60 / bpm, so a wrong tempo or start shows up in the length test and in the kick test. Every
 * theory runs once per song id and reads the grid afresh, while the decoded songs are shared
 * through the class fixture.
 */
using System.Text.Json;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>Each committed beat grid, read as the chart step reads it, against the song it describes.</summary>
public sealed class BeatGridTests(ShippedSongsFixture songs) : IClassFixture<ShippedSongsFixture>
{
    private static readonly string[] Kinds = ["intro", "verse", "build", "drop", "break", "outro"];
    /// <summary>
    /// The order matters: hits on the same beat must follow it, as their index here is compared.
    /// </summary>
    private static readonly string[] Parts = ["kick", "snare", "tom", "hat", "bass", "chord", "lead"];

    [Theory]
    [MemberData(nameof(SongIds.All), MemberType = typeof(SongIds))]
    public void GridMatchesItsSongsLengthAndTempo(int id)
    {
        var grid = Read(id);
        var song = songs[id];
        Assert.Equal(id, grid.GetProperty("id").GetInt32());
        Assert.Equal(4, grid.GetProperty("beatsPerBar").GetInt32());
        Assert.Equal(song.Seconds, grid.GetProperty("lengthSeconds").GetDouble(), 0.05);

        var bpm = grid.GetProperty("bpm").GetDouble();
        var firstBeat = grid.GetProperty("firstBeat").GetDouble();
        var sections = grid.GetProperty("sections").EnumerateArray().ToList();

        // Sections tile the music from beat 0 in whole bars; only the decay tail lies past the last one.
        var at = 0.0;
        // Each section must start where the one before ended, which rules out gaps and overlaps;
        // at ends as the last beat of the music.
        foreach (var s in sections)
        {
            Assert.Contains(s.GetProperty("kind").GetString(), Kinds);
            Assert.Equal(at, s.GetProperty("startBeat").GetDouble());
            var end = s.GetProperty("endBeat").GetDouble();
            // The first half refuses an empty or backward section; the second demands whole bars
            // of four beats.
            Assert.True(end > at && end % 4 == 0, $"section ends at beat {end}");
            Assert.InRange(s.GetProperty("energy").GetDouble(), 0.0, 1.0);
            at = end;
        }

        // With firstBeat 0.25, 120 bpm and 64 beats, the music ends at 0.25 + 32 = 32.25 s.
        var musicEnd = firstBeat + (at * 60.0 / bpm);
        // A negative rest would mean that the grid runs on past the audio.
        Assert.InRange(song.Seconds - musicEnd, 0.0, 4.0);
        Assert.Contains(sections, s => s.GetProperty("kind").GetString() == "drop");
    }

    [Theory]
    [MemberData(nameof(SongIds.All), MemberType = typeof(SongIds))]
    public void HitsAreOnHalfBeatsInOrderAndInsideTheMusic(int id)
    {
        var grid = Read(id);
        var lastBeat = grid.GetProperty("sections").EnumerateArray().Last().GetProperty("endBeat").GetDouble();
        // Starts below any valid hit, so one on beat 0 passes the order check.
        var previous = (Beat: -1.0, Part: -1);
        foreach (var h in grid.GetProperty("hits").EnumerateArray())
        {
            var beat = h.GetProperty("beat").GetDouble();
            var part = Array.IndexOf(Parts, h.GetProperty("part").GetString());
            Assert.True(part >= 0, $"unknown part at beat {beat}");
            // Beat 1.5 gives 3 % 1 = 0 and passes; beat 1.25 gives 2.5 % 1 = 0.5 and fails.
            Assert.Equal(0.0, beat * 2 % 1);
            Assert.InRange(beat, 0.0, lastBeat - 0.5);
            Assert.InRange(h.GetProperty("strength").GetDouble(), 0.01, 1.0);
            // Strictly rising by beat, then by part, so the same part twice on one beat fails too.
            Assert.True(beat > previous.Beat || (beat == previous.Beat && part > previous.Part), $"hit at beat {beat} out of order or repeated");
            previous = (beat, part);
        }
    }

    /// <summary>The chart step puts notes on drops' kicks, snares and lead notes, so every drop must have them.</summary>
    [Theory]
    [MemberData(nameof(SongIds.All), MemberType = typeof(SongIds))]
    public void EveryDropHasKicksSnaresAndLeadNotes(int id)
    {
        var grid = Read(id);
        var hits = grid.GetProperty("hits").EnumerateArray()
            .Select(h => (Beat: h.GetProperty("beat").GetDouble(), Part: h.GetProperty("part").GetString()))
            .ToList();
        foreach (var drop in grid.GetProperty("sections").EnumerateArray().Where(s => s.GetProperty("kind").GetString() == "drop"))
        {
            var from = drop.GetProperty("startBeat").GetDouble();
            var to = drop.GetProperty("endBeat").GetDouble();
            // The end is left out, so a hit on the boundary belongs to the next section and is not
            // counted twice.
            var inside = hits.Where(h => h.Beat >= from && h.Beat < to).ToList();
            foreach (var part in new[] { "kick", "snare", "lead" })
            {
                // One hit per part for every two bars: a drop of 32 beats needs at least 4.
                Assert.True(inside.Count(h => h.Part == part) >= (to - from) / 8, $"drop at beat {from} has too few {part} hits");
            }
        }
    }

    /// <summary>A grid shifted against its audio (a wrong tempo, start or swing) would put kicks between the thumps.</summary>
    [Theory]
    [MemberData(nameof(SongIds.All), MemberType = typeof(SongIds))]
    public void KickHitsLineUpWithTheAudio(int id)
    {
        var grid = Read(id);
        var song = songs[id];
        var spb = 60.0 / grid.GetProperty("bpm").GetDouble();
        var firstBeat = grid.GetProperty("firstBeat").GetDouble();
        // Weak kicks are left out as they may not stand out in the audio, and so are those in the
        // first 0.1 s, which have little or no sound before them to compare with.
        var kicks = grid.GetProperty("hits").EnumerateArray()
            .Where(h => h.GetProperty("part").GetString() == "kick" && h.GetProperty("strength").GetDouble() >= 0.8)
            .Select(h => firstBeat + (h.GetProperty("beat").GetDouble() * spb))
            .Where(t => t > 0.1)
            .ToList();
        // Must come before the averages, which throw on an empty list.
        Assert.NotEmpty(kicks);
        // The window before ends just short of the hit, so even a shift of a few tens of milliseconds shows.
        var after = kicks.Average(t => song.Power(t + 0.002, t + 0.04));
        var before = kicks.Average(t => song.Power(t - 0.03, t - 0.003));
        // Compares averages over all the strong kicks, so a single one masked by other sounds does
        // not fail the song.
        Assert.True(after > before * 2.0, $"power after kicks {after:E2}, before {before:E2}");
    }

    /// <summary>
    /// The clone does not depend on the parsed document, so callers can keep using it after this
    /// method returns.
    /// </summary>
    private static JsonElement Read(int id) => JsonDocument.Parse(File.ReadAllText(ShippedSongsFixture.GridPath(id))).RootElement.Clone();
}
