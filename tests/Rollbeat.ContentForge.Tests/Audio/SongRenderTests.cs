/*
 * Renders songs and effects in memory and compares the results, without reading committed audio.
 * Repeatability is tested by running the same design and seed twice through AudioForge, and
 * harmony by checking the notes of MelodyWriter against each design's chord progression. Short
 * keeps the full renders quick by swapping a catalogue song's sections for three small ones.
 */
using Rollbeat.Charts;
using Rollbeat.ContentForge.Audio;
using Rollbeat.Engine.Packs;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>Rendering itself: repeatable bytes, and melodies and arrangements that fit the harmony.</summary>
public sealed class SongRenderTests
{
    private const int Seed = 20261222;

    /// <summary>A few bars of a song with every kind of section, fast to render.</summary>
    private static SongDesign Short(int id) => SongCatalog.Get(id) with
    {
        Sections = [new(SectionRole.Build, 4, 0.6), new(SectionRole.Drop, 4, 1.0), new(SectionRole.Outro, 4, 0.3)],
    };

    [Fact]
    public void RenderingTwiceGivesTheSameBytesAndADifferentSeedDoesNot()
    {
        var design = Short(4);
        var first = AudioForge.Make(design, Seed);
        var second = AudioForge.Make(design, Seed);
        Assert.Equal(first.Ogg, second.Ogg);
        Assert.Equal(first.Grid.ToJson(), second.Grid.ToJson());
        Assert.Equal(ContentPackWriter.BuildSongPack("song_4.ogg", first.Ogg), ContentPackWriter.BuildSongPack("song_4.ogg", second.Ogg));

        // Without this, a renderer that ignored its seed would pass the comparisons above.
        var other = AudioForge.Make(design, Seed + 1);
        Assert.NotEqual(first.Ogg, other.Ogg);
    }

    [Fact]
    public void EffectRenderingIsRepeatable()
    {
        foreach (var name in EffectRenderer.Names)
        {
            // The two arguments are separate renders, so state carried over from one call to the
            // next would show up as a difference.
            Assert.Equal(EffectRenderer.Render(name, Seed).L, EffectRenderer.Render(name, Seed).L);
        }
    }

    [Fact]
    public void OnBeatMelodyNotesAreTonesOfTheirBarsChord()
    {
        foreach (var design in SongCatalog.All)
        {
            foreach (var note in MelodyWriter.Write(design, 99).Where(n => n.Step % 4 == 0))
            {
                // Sixteen steps make a bar and the progression repeats: with four chords, step 36
                // is in bar 2 and takes chord 2, while step 68 is in bar 4 and takes chord 0
                // again.
                var chord = design.Progression[(note.Step / 16) % design.Progression.Length];
                Assert.True(MelodyWriter.IsChordTone(note.Degree, chord), $"song {design.Id}: degree {note.Degree} at step {note.Step} over chord {chord}");
            }
        }
    }

    [Fact]
    public void ArrangementThatBreaksTheHarmonyIsRefused()
    {
        // A section of 3 bars, where Short uses 4, is the only thing changed; the rest of song 1
        // stays as catalogued. Assert.Throws accepts exactly this exception type, not a derived
        // one.
        var design = SongCatalog.Get(1) with { Sections = [new(SectionRole.Drop, 3, 1.0)] };
        Assert.Throws<InvalidOperationException>(() => SongRenderer.Render(design, Seed));
    }
}
