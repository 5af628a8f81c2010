/*
 * Holds the fixed table of song designs that the melody and arrangement code works from, and looks
 * one up by id. The table is built once, when the class is first initialised; while each entry is
 * created, its list of section kinds and bar counts goes through a helper that fills in energies
 * and lifts. That helper keeps its counters in locals, so no song's arrangement depends on
 * another's or on the order of the entries. Callers afterwards receive the same shared design
 * objects on every request.
 */
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Audio;

/// <summary>The twelve songs. Each has its own tempo, key, groove and sounds; ids match the song catalogue.</summary>
internal static class SongCatalog
{
    /// <summary>
    /// Evaluated once by the static initialiser, so an exception in any entry, for example a
    /// division by zero in Arrangement, surfaces as a TypeInitializationException at first use of
    /// the class and makes every song unavailable, not just the faulty one. Entries stand in id
    /// order but ids start at 1 while list positions start at 0, so All[1] is song 2; go through
    /// Get when you hold an id.
    /// </summary>
    public static IReadOnlyList<SongDesign> All { get; } =
    [
        new SongDesign
        {
            // Tonic counts semitones up from C, so A is 9, and it must be changed together with
            // KeyName and Scale because nothing here derives one from another. Progression holds
            // zero-based scale degrees, one per bar and repeating: 0, 5, 2, 6 gives roots A, F, C,
            // G. It must not be empty, since MelodyWriter takes bar numbers modulo its length. Its
            // third entry minus its first also shifts the hook's variation, here by 2, so degree 4
            // becomes 6 and degree 8 becomes 10, folded down to 3. Density 0.5 gives off-beat
            // eighths a 0.375 chance of a note.
            Id = 1, Character = "driving", Bpm = 128, KeyName = "A minor", Tonic = 9, Scale = Scales.Minor,
            Progression = [0, 5, 2, 6],
            Sections = Arrangement([Lift.Riser, Lift.SnareRoll], (SectionRole.Intro, 4), (SectionRole.Drop, 16), (SectionRole.Break, 8), (SectionRole.Build, 8), (SectionRole.Drop, 16), (SectionRole.Outro, 4)),
            Groove = Groove.FourFloor, BassLine = BassLine.Offbeat, BassTone = Tone.Saw,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Saw, LeadTone = Tone.Saw, Clap = true,
            Brightness = 0.6, ReverbMix = 0.3, DelayMix = 0.25, Density = 0.5,
            Kit = DrumKit.Machine, Riser = RiserSound.Pitch,
        },
        new SongDesign
        {
            Id = 2, Character = "chill", Bpm = 100, KeyName = "F major", Tonic = 5, Scale = Scales.Major,
            Progression = [0, 5, 3, 4], Sevenths = true,
            Sections = Arrangement([Lift.Swell], (SectionRole.Intro, 4), (SectionRole.Verse, 8), (SectionRole.Build, 4), (SectionRole.Drop, 8), (SectionRole.Verse, 4), (SectionRole.Drop, 8), (SectionRole.Outro, 4)),
            Groove = Groove.PopBeat, BassLine = BassLine.Sustained, BassTone = Tone.Sine,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Triangle, LeadTone = Tone.Pluck, Swing = 0.12,
            Brightness = 0.45, ReverbMix = 0.45, DelayMix = 0.3, Density = 0.4, Kick = (120, 45, 0.3),
            Kit = DrumKit.Dusty,
        },
        new SongDesign
        {
            Id = 3, Character = "dark", Bpm = 140, KeyName = "E phrygian", Tonic = 4, Scale = Scales.Phrygian,
            Progression = [0, 1, 0, 6],
            Sections = Arrangement([Lift.Toms, Lift.Riser], (SectionRole.Drop, 8), (SectionRole.Break, 8), (SectionRole.Build, 8), (SectionRole.Drop, 16), (SectionRole.Break, 4), (SectionRole.Build, 4), (SectionRole.Drop, 8), (SectionRole.Outro, 4)),
            Groove = Groove.FourFloor, BassLine = BassLine.Rolling, BassTone = Tone.Saw,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Saw, LeadTone = Tone.Square,
            Brightness = 0.3, ReverbMix = 0.35, DelayMix = 0.2, Density = 0.45, Kick = (170, 44, 0.36),
            Kit = DrumKit.Room, Riser = RiserSound.Noise, LeadOctave = -1,
        },
        new SongDesign
        {
            Id = 4, Character = "bouncy", Bpm = 115, KeyName = "D dorian", Tonic = 2, Scale = Scales.Dorian,
            Progression = [0, 3, 0, 4],
            Sections = Arrangement([Lift.SnareRoll, Lift.Filter], (SectionRole.Intro, 4), (SectionRole.Verse, 8), (SectionRole.Build, 4), (SectionRole.Drop, 16), (SectionRole.Break, 4), (SectionRole.Verse, 8), (SectionRole.Outro, 4)),
            Groove = Groove.Funky, BassLine = BassLine.Octave, BassTone = Tone.Square,
            ChordStyle = ChordStyle.Stabs, PadTone = Tone.Square, LeadTone = Tone.Pluck, Clap = true, Swing = 0.18,
            Brightness = 0.65, ReverbMix = 0.25, DelayMix = 0.2, Density = 0.65,
            Kit = DrumKit.Tight, LeadOctave = 1,
        },
        new SongDesign
        {
            Id = 5, Character = "epic", Bpm = 150, KeyName = "C# minor", Tonic = 1, Scale = Scales.Minor,
            Progression = [0, 5, 6, 4],
            Sections = Arrangement([Lift.Riser, Lift.Swell], (SectionRole.Intro, 8), (SectionRole.Build, 8), (SectionRole.Verse, 8), (SectionRole.Build, 4), (SectionRole.Drop, 16), (SectionRole.Break, 8), (SectionRole.Drop, 12), (SectionRole.Outro, 8)),
            Groove = Groove.FourFloor, BassLine = BassLine.Offbeat, BassTone = Tone.Reese,
            ChordStyle = ChordStyle.PadAndStabs, PadTone = Tone.Saw, LeadTone = Tone.Saw, Clap = true,
            Brightness = 0.75, ReverbMix = 0.5, DelayMix = 0.25, Density = 0.4,
            Kit = DrumKit.Studio, Riser = RiserSound.Pulses, LeadOctave = 1,
        },
        new SongDesign
        {
            Id = 6, Character = "dreamy", Bpm = 95, KeyName = "G major", Tonic = 7, Scale = Scales.Major,
            Progression = [0, 4, 5, 3], Sevenths = true,
            Sections = Arrangement([Lift.Riser], (SectionRole.Intro, 4), (SectionRole.Verse, 8), (SectionRole.Break, 4), (SectionRole.Verse, 4), (SectionRole.Build, 4), (SectionRole.Drop, 12), (SectionRole.Outro, 4)),
            Groove = Groove.HalfTime, BassLine = BassLine.Sustained, BassTone = Tone.Sine,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Triangle, LeadTone = Tone.Bell, Swing = 0.1,
            Brightness = 0.4, ReverbMix = 0.55, DelayMix = 0.35, Density = 0.45, Kick = (110, 42, 0.34),
            Kit = DrumKit.Dusty, Riser = RiserSound.Pitch,
        },
        new SongDesign
        {
            Id = 7, Character = "frantic", Bpm = 160, KeyName = "B minor", Tonic = 11, Scale = Scales.Minor,
            Progression = [0, 5, 3, 4],
            Sections = Arrangement([Lift.Toms, Lift.Filter], (SectionRole.Intro, 4), (SectionRole.Build, 4), (SectionRole.Drop, 16), (SectionRole.Break, 4), (SectionRole.Drop, 8), (SectionRole.Break, 8), (SectionRole.Build, 8), (SectionRole.Drop, 16), (SectionRole.Outro, 4)),
            Groove = Groove.Breakbeat, BassLine = BassLine.Syncopated, BassTone = Tone.Reese,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Saw, LeadTone = Tone.Square,
            Brightness = 0.55, ReverbMix = 0.3, DelayMix = 0.2, Density = 0.55, Kick = (180, 50, 0.25),
            Kit = DrumKit.Tight,
        },
        new SongDesign
        {
            Id = 8, Character = "sunny", Bpm = 122, KeyName = "Bb mixolydian", Tonic = 10, Scale = Scales.Mixolydian,
            Progression = [0, 6, 3, 0],
            Sections = Arrangement([Lift.Swell, Lift.SnareRoll], (SectionRole.Intro, 4), (SectionRole.Verse, 8), (SectionRole.Drop, 8), (SectionRole.Verse, 8), (SectionRole.Build, 4), (SectionRole.Drop, 16), (SectionRole.Break, 4), (SectionRole.Drop, 4), (SectionRole.Outro, 4)),
            Groove = Groove.FourFloor, BassLine = BassLine.Syncopated, BassTone = Tone.Square,
            ChordStyle = ChordStyle.Stabs, PadTone = Tone.Bell, LeadTone = Tone.Triangle, Clap = true, Swing = 0.1,
            Brightness = 0.7, ReverbMix = 0.3, DelayMix = 0.25, Density = 0.55,
            Kit = DrumKit.Machine, LeadOctave = 1,
        },
        new SongDesign
        {
            Id = 9, Character = "mysterious", Bpm = 135, KeyName = "F# harmonic minor", Tonic = 6, Scale = Scales.HarmonicMinor,
            Progression = [0, 5, 3, 4],
            Sections = Arrangement([Lift.Filter, Lift.Toms], (SectionRole.Drop, 8), (SectionRole.Build, 4), (SectionRole.Drop, 8), (SectionRole.Break, 8), (SectionRole.Drop, 16), (SectionRole.Break, 8), (SectionRole.Outro, 4)),
            Groove = Groove.FourFloor, BassLine = BassLine.Rolling, BassTone = Tone.Saw,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Square, LeadTone = Tone.Bell,
            Brightness = 0.45, ReverbMix = 0.45, DelayMix = 0.3, Density = 0.5,
            Kit = DrumKit.Room, LeadOctave = -1,
        },
        new SongDesign
        {
            Id = 10, Character = "uplifting", Bpm = 108, KeyName = "Eb major", Tonic = 3, Scale = Scales.Major,
            Progression = [0, 4, 5, 3],
            Sections = Arrangement([Lift.Riser, Lift.Filter], (SectionRole.Intro, 4), (SectionRole.Drop, 8), (SectionRole.Verse, 4), (SectionRole.Build, 4), (SectionRole.Drop, 8), (SectionRole.Break, 8), (SectionRole.Build, 4), (SectionRole.Drop, 4), (SectionRole.Outro, 4)),
            Groove = Groove.PopBeat, BassLine = BassLine.Octave, BassTone = Tone.Saw,
            ChordStyle = ChordStyle.PadAndStabs, PadTone = Tone.Saw, LeadTone = Tone.Square,
            Brightness = 0.65, ReverbMix = 0.35, DelayMix = 0.2, Density = 0.5,
            Kit = DrumKit.Studio, Riser = RiserSound.Pulses, LeadOctave = 1,
        },
        new SongDesign
        {
            Id = 11, Character = "aggressive", Bpm = 145, KeyName = "G minor", Tonic = 7, Scale = Scales.Minor,
            Progression = [0, 6, 5, 6],
            Sections = Arrangement([Lift.SnareRoll, Lift.Toms], (SectionRole.Drop, 8), (SectionRole.Build, 8), (SectionRole.Drop, 16), (SectionRole.Break, 4), (SectionRole.Build, 4), (SectionRole.Drop, 16), (SectionRole.Outro, 4)),
            Groove = Groove.FourFloor, BassLine = BassLine.Rolling, BassTone = Tone.Square,
            ChordStyle = ChordStyle.Stabs, PadTone = Tone.Saw, LeadTone = Tone.Saw,
            Brightness = 0.8, ReverbMix = 0.25, DelayMix = 0.15, Density = 0.6, Kick = (190, 50, 0.3),
            Kit = DrumKit.Machine, LeadOctave = -1,
        },
        new SongDesign
        {
            Id = 12, Character = "floaty", Bpm = 118, KeyName = "C lydian", Tonic = 0, Scale = Scales.Lydian,
            Progression = [0, 1, 2, 1],
            Sections = Arrangement([Lift.Swell], (SectionRole.Intro, 8), (SectionRole.Verse, 8), (SectionRole.Build, 4), (SectionRole.Drop, 8), (SectionRole.Break, 8), (SectionRole.Drop, 8), (SectionRole.Verse, 4), (SectionRole.Outro, 4)),
            Groove = Groove.HalfTime, BassLine = BassLine.Sustained, BassTone = Tone.Triangle,
            ChordStyle = ChordStyle.Pad, PadTone = Tone.Triangle, LeadTone = Tone.Bell, Swing = 0.05,
            Brightness = 0.5, ReverbMix = 0.6, DelayMix = 0.4, Density = 0.4, Kick = (130, 46, 0.3),
            Kit = DrumKit.Room, LeadOctave = 1,
        },
    ];

    /// <summary>
    /// Scans the list from the start and compares the Id property, so an entry's position doesn't
    /// matter, and if two entries shared an id the earlier one would be returned. An id that no
    /// entry carries makes First throw InvalidOperationException instead of returning null, so
    /// callers need no null check but must pass an id from the table.
    /// </summary>
    public static SongDesign Get(int id) => All.First(s => s.Id == id);

    /// <summary>
    /// Gives each section its usual energy (a later drop hits a little harder than the first) and
    /// each build, in turn, one of the song's ways of lifting into its drop.
    /// </summary>
    private static SectionPlan[] Arrangement(Lift[] lifts, params (SectionRole Kind, int Bars)[] parts)
    {
        // Counts the drops met so far in this one song. The post-increment compares the old value
        // with zero, so only the first drop gets 0.9 and each later one 1.0: song 3, with three
        // drops, gets 0.9, 1.0, 1.0. Being a local, it restarts for every song; a static counter
        // would leave only the first song in the table with a 0.9 drop.
        var drops = 0;
        // Advances only when the section is a build, because the conditional evaluates the index
        // on that branch alone; other sections don't use up a lift. The modulo wraps round the
        // list, so song 3's two builds take Toms and then Riser, and a third would return to Toms.
        // A song with a build needs at least one lift, or the modulo divides by zero.
        var builds = 0;
        // The selector changes both counters, so it has to run exactly once per section and in
        // playing order. Spreading into an array does that at once; handing back the lazy query
        // would let a second enumeration carry on counting, and the first drop would then come out
        // at 1.0. Sections other than builds carry Lift.Riser, the same value SectionPlan defaults
        // to. The discard arm gives the outro 0.3, and would give the same to any role not listed
        // above it.
        return [.. parts.Select(p => new SectionPlan(
            p.Kind,
            p.Bars,
            p.Kind switch
            {
                SectionRole.Intro => 0.3,
                SectionRole.Verse => 0.5,
                SectionRole.Build => 0.6,
                SectionRole.Drop => drops++ == 0 ? 0.9 : 1.0,
                SectionRole.Break => 0.4,
                _ => 0.3,
            },
            p.Kind == SectionRole.Build ? lifts[builds++ % lifts.Length] : Lift.Riser))];
    }
}
