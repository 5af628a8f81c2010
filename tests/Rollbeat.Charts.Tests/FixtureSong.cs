namespace Rollbeat.Charts.Tests;

/// <summary>A small song as the planner sees it: every section role, kicks on the beats, snares on the backbeat, hats between.</summary>
internal static class FixtureSong
{
    public static readonly (SectionRole Role, int Bars, double Energy)[] Form =
    [
        (SectionRole.Intro, 4, 0.3), (SectionRole.Build, 4, 0.6), (SectionRole.Drop, 8, 1.0),
        (SectionRole.Break, 4, 0.4), (SectionRole.Drop, 8, 1.0), (SectionRole.Outro, 4, 0.3),
    ];

    /// <summary>
    /// The song at a tempo; <paramref name="drift"/> stretches each beat by that share of the one
    /// before (a song that slows down), and <paramref name="rolesKnown"/> false leaves only the energies.
    /// </summary>
    public static SongMap Map(double bpm = 120, double firstBeat = 0.25, double drift = 0, bool rolesKnown = true)
    {
        var beats = new List<double>();
        var downbeats = new List<int>();
        var sections = new List<SongSection>();
        var onsets = new List<Onset>();
        var t = firstBeat;
        var length = 60 / bpm;
        foreach (var (role, bars, energy) in Form)
        {
            var start = t;
            for (var b = 0; b < bars * 4; b++)
            {
                if (b % 4 == 0)
                {
                    downbeats.Add(beats.Count);
                }

                beats.Add(t);
                onsets.Add(new Onset(t, energy));
                if (b % 2 == 1)
                {
                    onsets.Add(new Onset(t, 0.7));
                }

                if (role is SectionRole.Drop or SectionRole.Build)
                {
                    onsets.Add(new Onset(t + (length / 2), 0.6));
                }

                t += length;
                length *= 1 + drift;
            }

            sections.Add(new SongSection(start, t, rolesKnown ? role : SectionRole.Unknown, energy));
        }

        return new SongMap(beats, downbeats, sections, onsets, t + 4);
    }
}
