using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>
/// Writes an eight-bar hook as A A' A B: a two-bar motif, a variation of it, the motif again and a cadence
/// that comes home to the tonic. Notes on the beat land on tones of the bar's chord, so the hook fits the harmony.
/// </summary>
internal static class MelodyWriter
{
    public const int PhraseBars = 8;
    private const int CellSteps = 32;
    private static readonly int[] Moves = [-2, -1, -1, -1, 0, 1, 1, 1, 2, 2, 3, -3];

    public static IReadOnlyList<MelodyNote> Write(SongDesign design, ulong seed)
    {
        var rng = new Rng(seed);
        var motif = Rhythm(ref rng, design.Density);
        var cadence = Rhythm(ref rng, design.Density * 0.55);
        var notes = new List<MelodyNote>();
        var degree = 4;

        var a = Pitches(design, ref rng, motif, 0, ref degree);
        Add(notes, motif, a, 0);

        // The variation moves the motif's first bar with the harmony and answers it differently in the second.
        var shift = design.Progression[2 % design.Progression.Length] - design.Progression[0];
        var varied = Pitches(design, ref rng, motif, CellSteps, ref degree);
        for (var k = 0; k < motif.Length && motif[k] < 16; k++)
        {
            var moved = a[k] + shift;
            varied[k] = moved > 9 ? moved - 7 : moved < -1 ? moved + 7 : moved;
        }

        Add(notes, motif, varied, CellSteps);
        Add(notes, motif, a, 2 * CellSteps);
        var b = Pitches(design, ref rng, cadence, 3 * CellSteps, ref degree);
        b[^1] = b[^1] >= 4 ? 7 : 0;
        Add(notes, cadence, b, 3 * CellSteps);

        // Whatever the shaping did, a note on the beat must sit on its bar's chord.
        for (var k = 0; k < notes.Count; k++)
        {
            var n = notes[k];
            if (n.Step % 4 == 0)
            {
                notes[k] = n with { Degree = Snap(n.Degree, design.Progression[(n.Step / 16) % design.Progression.Length]) };
            }
        }

        return notes;
    }

    /// <summary>Chord tones of a degree chord, as scale degrees 0 to 6.</summary>
    public static bool IsChordTone(int degree, int chordDegree)
    {
        var d = ((degree % 7) + 7) % 7;
        return d == chordDegree % 7 || d == (chordDegree + 2) % 7 || d == (chordDegree + 4) % 7;
    }

    private static int[] Rhythm(ref Rng rng, double density)
    {
        var onsets = new List<int> { 0 };
        for (var s = 1; s < CellSteps; s++)
        {
            var p = s % 8 == 0 ? 0.75 : s % 4 == 0 ? 0.5 : s % 2 == 0 ? 0.15 + (0.45 * density) : 0.03 + (0.2 * density);
            if (rng.Chance(p))
            {
                onsets.Add(s);
            }
        }

        for (var s = 4; onsets.Count < 5 && s < CellSteps; s += 4)
        {
            if (!onsets.Contains(s))
            {
                onsets.Add(s);
            }
        }

        onsets.Sort();
        while (onsets.Count > 14)
        {
            var odd = onsets.FindLastIndex(s => s % 2 == 1);
            onsets.RemoveAt(odd >= 0 ? odd : onsets.Count - 1);
        }

        return [.. onsets];
    }

    private static int[] Pitches(SongDesign design, ref Rng rng, int[] rhythm, int offset, ref int degree)
    {
        var result = new int[rhythm.Length];
        for (var k = 0; k < rhythm.Length; k++)
        {
            var step = offset + rhythm[k];
            var chord = design.Progression[(step / 16) % design.Progression.Length];
            degree += Moves[rng.Next(Moves.Length)];
            if (degree > 9)
            {
                degree = 18 - degree;
            }

            if (degree < -1)
            {
                degree = -2 - degree;
            }

            if (step % 4 == 0 || k == 0)
            {
                degree = Snap(degree, chord);
            }

            result[k] = degree;
        }

        return result;
    }

    private static int Snap(int degree, int chord)
    {
        for (var dist = 0; dist < 4; dist++)
        {
            if (IsChordTone(degree - dist, chord) && degree - dist >= -1)
            {
                return degree - dist;
            }

            if (IsChordTone(degree + dist, chord) && degree + dist <= 9)
            {
                return degree + dist;
            }
        }

        return degree;
    }

    private static void Add(List<MelodyNote> notes, int[] rhythm, int[] pitches, int offset)
    {
        for (var k = 0; k < rhythm.Length; k++)
        {
            var next = k + 1 < rhythm.Length ? rhythm[k + 1] : CellSteps;
            var length = Math.Min(next - rhythm[k], k + 1 < rhythm.Length ? 6 : 8);
            var velocity = rhythm[k] % 4 == 0 ? 0.95 : rhythm[k] % 2 == 0 ? 0.8 : 0.7;
            notes.Add(new MelodyNote(offset + rhythm[k], length, pitches[k], velocity));
        }
    }
}
