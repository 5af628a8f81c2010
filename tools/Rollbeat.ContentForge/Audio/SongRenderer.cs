/*
 * Render drives one instance through a fixed order: the constructor checks the design and sizes
 * the buses, Arrange walks the sections, Mix sums the buses, Mastering sets the level and Grid
 * reports the timing. Positions are counted in sixteenth steps from the start of the song, and
 * StepSample turns them into samples. While Bar and its helpers add sound to the buses they also
 * fill kickStarts, which Mix needs for ducking, and hits, which Grid exports. Both must be
 * complete before those two run. The buses and lists are not cleared, so an instance serves one
 * song.
 */
using Rollbeat.Charts;
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>
/// Plays a song's arrangement bar by bar into separate buses (kick, percussion, bass, chords, lead, arpeggio,
/// effects), then mixes them with kick ducking, echo and room sends, fades the outro and masters the result.
/// </summary>
internal sealed class SongRenderer
{
    /// <summary>Every song's integrated loudness: where the songs sat on average when they were matched by RMS alone.</summary>
    public const double TargetLufs = -15.5;
    public const double CeilingDb = -1.8;
    /// <summary>
    /// Room after the last bar for releases, echo and reverb to ring out. FadeOutro reaches silence
    /// at its end, so changing it also changes the slope of the fade.
    /// </summary>
    private const double TailSeconds = 2.5;

    private readonly SongDesign design;
    /// <summary>
    /// The run's seed mixed with the song's id, so songs forged with one seed still differ. Notes
    /// mix it again with their step and a number for their part.
    /// </summary>
    private readonly ulong seed;
    /// <summary>
    /// Length of one sixteenth in seconds: at 120 BPM, 60 / 120 / 4 = 0.125.
    /// </summary>
    private readonly double stepSeconds;
    private readonly int musicSamples;
    private readonly StereoBuffer kick;
    private readonly StereoBuffer perc;
    private readonly StereoBuffer bass;
    private readonly StereoBuffer chords;
    private readonly StereoBuffer lead;
    private readonly StereoBuffer arp;
    private readonly StereoBuffer fx;
    /// <summary>
    /// Sample positions of the kicks, added by Kicks and read by Mix to duck the other buses.
    /// </summary>
    private readonly List<int> kickStarts = [];
    /// <summary>
    /// Sorted by beat, then part, so Grid can list it in time order without sorting. Keys are
    /// multiples of half a beat, which a double holds exactly, so equal positions do meet in one
    /// entry.
    /// </summary>
    private readonly SortedDictionary<(double Beat, HitPart Part), double> hits = [];
    private readonly IReadOnlyList<MelodyNote> melody;
    /// <summary>
    /// Factor on the filter cutoffs: Brightness 0 gives 0.4, 1 gives 1.6 and the default 0.6 gives
    /// 1.12.
    /// </summary>
    private readonly double bright;

    private SongRenderer(SongDesign design, int seed)
    {
        this.design = design;
        this.seed = Rng.Mix(seed, design.Id);
        // Bar picks its chord from the bar number counted over the whole song, so a section that
        // is not a whole number of progressions would shift the harmony of the sections after it.
        // With four chords, 8 bars pass and 6 throw.
        foreach (var s in design.Sections)
        {
            if (s.Bars % design.Progression.Length != 0 || s.Bars <= 0)
            {
                throw new InvalidOperationException($"song {design.Id}: a {s.Kind} of {s.Bars} bars breaks the {design.Progression.Length}-bar harmony");
            }
        }

        stepSeconds = 60.0 / design.Bpm / 4.0;
        musicSamples = Synth.Samples(design.TotalBars * 16 * stepSeconds);
        var n = musicSamples + Synth.Samples(TailSeconds);
        kick = new StereoBuffer(n);
        perc = new StereoBuffer(n);
        bass = new StereoBuffer(n);
        chords = new StereoBuffer(n);
        lead = new StereoBuffer(n);
        arp = new StereoBuffer(n);
        fx = new StereoBuffer(n);
        // Written once for the whole song, so verses, drops and breaks all quote the same phrase.
        melody = MelodyWriter.Write(design, Rng.Mix((long)this.seed, 1));
        bright = 0.4 + (1.2 * design.Brightness);
    }

    public static RenderedSong Render(SongDesign design, int seed)
    {
        var r = new SongRenderer(design, seed);
        r.Arrange();
        var audio = r.Mix();
        Mastering.Master(audio, TargetLufs, CeilingDb);
        return new RenderedSong(design, audio, r.Grid(audio.Seconds));
    }

    private void Arrange()
    {
        var bar = 0;
        // Counted ahead so the walk can tell when it has reached the last drop. The comparison
        // also holds for sections after that drop, but Bar reads the flag only for drops.
        var dropCount = design.Sections.Count(s => s.Kind == SectionRole.Drop);
        var drops = 0;
        foreach (var section in design.Sections)
        {
            if (section.Kind == SectionRole.Drop)
            {
                drops++;
            }

            if (section.Kind == SectionRole.Build && section.Lift == Lift.Riser)
            {
                var from = StepSample(bar * 16);
                // Taken as the difference of two rounded positions, so the riser ends on the very
                // sample where the next section starts.
                var length = StepSample((bar + section.Bars) * 16) - from;
                switch (design.Riser)
                {
                    case RiserSound.Pitch:
                        // Tunes the sweep to the key: tonic 0 gives 110 Hz, tonic 9 about 185 Hz.
                        Drums.PitchRiser(fx, from, length, 0.9, 110 * Math.Pow(2, design.Tonic / 12.0));
                        break;
                    case RiserSound.Pulses:
                        Drums.PulseRiser(fx, from, length, 0.9, Synth.Samples(stepSeconds));
                        break;
                    default:
                        Drums.Riser(fx, from, length, 0.9);
                        break;
                }
            }

            if (section.Kind == SectionRole.Build && section.Lift == Lift.Swell)
            {
                // The last two beats before the drop.
                var from = StepSample(((bar + section.Bars) * 16) - 8);
                Drums.Swell(fx, from, StepSample((bar + section.Bars) * 16) - from, 0.8, Rng.Mix((long)seed, bar, 17));
            }

            for (var j = 0; j < section.Bars; j++)
            {
                Bar(section, bar + j, j, drops == dropCount);
            }

            bar += section.Bars;
        }
    }

    /// <summary>
    /// Plays one bar. The bar argument counts from the start of the song and sets position and
    /// chord; j counts from the start of the section and sets how far its development has come.
    /// </summary>
    private void Bar(SectionPlan section, int bar, int j, bool lastDrop)
    {
        var nBars = section.Bars;
        // A bar's end value equals the next bar's start value, so filter sweeps join up across
        // bars. In an 8-bar section the third bar runs from 0.25 to 0.375.
        var progress = (double)j / nBars;
        var progressEnd = (double)(j + 1) / nBars;
        var chordDegree = design.Progression[bar % design.Progression.Length];
        var chord = ChordMidis(chordDegree);
        var root = BassMidi(chordDegree);
        var first = bar * 16;
        // Integer division: 8 bars turn at j = 4, 3 bars at j = 1, and a single bar counts as
        // second half at once.
        var secondHalf = j >= nBars / 2;
        var e = section.Energy;
        switch (section.Kind)
        {
            case SectionRole.Intro:
                Pad(first, chord, 0.45, 350, 1300, progress, progressEnd);
                Arpeggio(first, chord, 0.3, 500 + (900 * progress));
                if (j >= 1)
                {
                    Hats(first, 0.55, e, busy: false, cutFrom: 16);
                }

                if (secondHalf)
                {
                    Kicks(first, 0.75, e, cutFrom: 16);
                    BassBar(first, root, BassLine.Sustained, 0.6, e);
                }

                break;
            case SectionRole.Build:
                {
                    var last = j == nBars - 1;
                    var lift = section.Lift;

                    // Each lift clears the way for the drop its own way: a gap of one beat, of half a
                    // bar before a dead stop, or room for the fill.
                    var cut = !last ? 16 : lift switch
                    {
                        Lift.Filter or Lift.Toms => 8,
                        _ => 12,
                    };
                    // The filter lift opens further with each bar, reaching 2.4 times the usual
                    // cutoff in the last one. Other lifts keep the factor at 1.
                    var open = lift == Lift.Filter ? 1.0 + (1.4 * progressEnd) : 1.0;
                    Pad(first, chord, 0.5, 600 * open, 3600 * open, progress, progressEnd);
                    Arpeggio(first, chord, lift == Lift.Filter ? 0.45 : 0.35, (800 + (2500 * progress)) * open);
                    Kicks(first, 0.85, e, cutFrom: cut);
                    Hats(first, 0.7, e, busy: lift == Lift.Filter && j >= nBars / 2, cutFrom: cut);
                    BassBar(first, root, BassLine.Sustained, 0.7, e, cutFrom: cut);
                    // The pattern's "or" binds before the &&, so both lifts roll only in the last
                    // two bars and play the plain snare pattern until then. The roll ignores the
                    // cut and fills its whole bar.
                    if (lift is Lift.Riser or Lift.SnareRoll && j >= nBars - 2)
                    {
                        SnareRoll(first, last, e);
                    }
                    else if (lift == Lift.Swell && last)
                    {
                        // Passing false in the last bar is deliberate: it picks the roll's quieter
                        // eighths, which leave room for the swell on the effects bus.
                        SnareRoll(first, last: false, e);
                    }
                    else
                    {
                        Snares(first, 0.7, e, cutFrom: cut);
                    }

                    if (lift == Lift.Toms && last)
                    {
                        // Starts at step 8, where this lift's cut has just silenced kick, snare
                        // and hats.
                        TomFill(first + 8, e);
                    }

                    break;
                }

            case SectionRole.Verse:
                Kicks(first, 0.8, e, cutFrom: 16);
                Snares(first, 0.65, e, cutFrom: 16);
                Hats(first, 0.6, e, busy: false, cutFrom: 16);
                BassBar(first, root, design.BassLine, 0.75, e);
                Pad(first, chord, 0.45, 700, 1300 + (900 * progress), progress, progressEnd);
                LeadBar(bar, j, 0.55, e, soft: true, doubled: false);
                break;

            case SectionRole.Drop:
                if (j == 0)
                {
                    Drums.Impact(fx, StepSample(first), 0.9);
                }

                if (j % 8 == 0)
                {
                    Drums.Crash(perc, StepSample(first), 0.8);
                }

                Kicks(first, 1.0, e, cutFrom: 16);
                Snares(first, 1.0, e, cutFrom: 16);
                Hats(first, 1.0, e, busy: true, cutFrom: 16);
                BassBar(first, root, design.BassLine, 1.0, e);
                ChordsBar(first, chord, e);
                // The octave layer waits for the second half of the last drop, so the lead is at
                // its fullest there.
                LeadBar(bar, j, 1.0, e, soft: false, doubled: lastDrop && j >= nBars / 2);
                break;
            case SectionRole.Break:
                Pad(first, chord, 0.6, 900, 1700, progress, progressEnd);
                LeadBar(bar, j, 0.6, e, soft: true, doubled: false);
                BassBar(first, root, BassLine.Sustained, 0.45, e);
                if (secondHalf)
                {
                    Arpeggio(first, chord, 0.3, 700 + (1200 * progress));
                }

                if (j >= nBars - 2)
                {
                    Hats(first, 0.45, e, busy: false, cutFrom: 16);
                }

                break;
            case SectionRole.Outro:
                Pad(first, chord, 0.5, 1800, 500, progress, progressEnd);
                Arpeggio(first, chord, 0.3, 1500 - (900 * progress));
                if (!secondHalf)
                {
                    Kicks(first, 0.85, e, cutFrom: 16);
                    Hats(first, 0.7, e, busy: false, cutFrom: 16);
                    BassBar(first, root, design.BassLine, 0.8, e);
                }

                break;
        }
    }

    private DrumKit Kit => design.Kit;

    /// <summary>
    /// Odd steps come late by the swing share, even ones stay put, so bar and beat starts are never
    /// moved. At 120 BPM with a swing of 0.2, step 3 falls at 3.2 * 0.125 = 0.4 s.
    /// </summary>
    private int StepSample(int step)
    {
        var swing = step % 2 == 1 ? design.Swing : 0.0;
        return Synth.Samples((step + swing) * stepSeconds);
    }

    /// <summary>
    /// Notes a hit for the beat grid; it makes no sound. Odd sixteenths are dropped, so the grid
    /// holds eighths only and swing never makes its beats disagree with the audio.
    /// </summary>
    private void AddHit(int step, HitPart part, double vel, double energy)
    {
        if (step % 2 != 0)
        {
            return;
        }

        var key = (step / 4.0, part);
        // Energy moves the strength between 55 % and 100 % of the velocity, and the clamp keeps it
        // from 0.05 to 1. Velocity 0.8 at energy 0.5 gives 0.8 * 0.775 = 0.62.
        var strength = Math.Round(Math.Clamp(vel * (0.55 + (0.45 * energy)), 0.05, 1.0), 2);
        // One value is kept per beat and part, the strongest, so the order in which layers are
        // played does not matter. A pad and a stab on the same beat become one chord hit.
        hits[key] = hits.TryGetValue(key, out var old) ? Math.Max(old, strength) : strength;
    }

    /// <summary>
    /// Stacks every second scale degree and folds each note into MIDI 53 to 64, so neighbouring
    /// chords stay close together. In C major, degree 0 gives 60, 64, 55, sorted to 55, 60, 64.
    /// Arpeggio relies on that rising order.
    /// </summary>
    private int[] ChordMidis(int degree)
    {
        var count = design.Sevenths ? 4 : 3;
        var notes = new int[count];
        for (var k = 0; k < count; k++)
        {
            var d = degree + (2 * k);
            var pc = (design.Tonic + design.Scale[d % 7]) % 12;
            notes[k] = Place(pc, 53);
        }

        Array.Sort(notes);
        return notes;
    }

    private int BassMidi(int degree) => Place((design.Tonic + design.Scale[degree % 7]) % 12, 28);

    /// <summary>
    /// Takes degrees below 0 and above 6. Floor, unlike integer division, rounds down for negatives
    /// and keeps d within 0 to 6: in C major with LeadOctave 0, degree -1 becomes octave -1, d = 6,
    /// so 60 + 11 - 12 = 59. Notes are not folded into one octave, so the melody keeps its shape.
    /// </summary>
    private int LeadMidi(int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        var d = degree - (7 * octave);
        return Place(design.Tonic, 60) + design.Scale[d] + (12 * (octave + design.LeadOctave));
    }

    private static int Place(int pitchClass, int low)
    {
        // Lowest note of the pitch class at or above low, so the result lies in low to low + 11.
        // The added 12 is needed because % keeps the sign in C#: for class 0 and low 53, -53 % 12
        // is -5, which becomes 7 and gives 60.
        var m = low + (((pitchClass - low) % 12) + 12) % 12;
        return m;
    }

    private static readonly double[] FourFloorKick = [1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0];

    /// <summary>
    /// One entry per sixteenth: 0 is silent, anything else scales the velocity. Entries on odd
    /// steps, such as 3 and 11 in the last pattern, sound and duck the mix but stay out of the
    /// grid.
    /// </summary>
    private double[] KickPattern() => design.Groove switch
    {
        Groove.FourFloor => FourFloorKick,
        Groove.HalfTime => [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.75, 0, 0, 0, 0, 0],
        Groove.Breakbeat => [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.9, 0, 0, 0, 0, 0],
        Groove.PopBeat => [1, 0, 0, 0, 0, 0, 0, 0, 0.9, 0, 0.6, 0, 0, 0, 0, 0],
        _ => [1, 0, 0, 0.6, 0, 0, 0, 0, 0.85, 0, 0, 0.5, 0, 0, 0.45, 0],
    };

    /// <summary>
    /// Values of 0.2 and 0.25 are ghost notes, which Snares plays without reporting a hit.
    /// </summary>
    private double[] SnarePattern() => design.Groove switch
    {
        Groove.HalfTime => [0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0.2],
        Groove.Breakbeat => [0, 0, 0, 0, 1, 0, 0, 0.25, 0, 0.2, 0, 0, 1, 0, 0, 0.2],
        Groove.Funky => [0, 0, 0, 0, 1, 0, 0, 0.25, 0, 0.2, 0, 0, 1, 0, 0, 0],
        _ => [0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0],
    };

    /// <summary>
    /// Plays the pattern up to, but not including, step cutFrom: 12 leaves the last beat free, 16
    /// plays the full bar.
    /// </summary>
    private void Kicks(int first, double vel, double energy, int cutFrom)
    {
        var pattern = KickPattern();
        for (var s = 0; s < Math.Min(16, cutFrom); s++)
        {
            if (pattern[s] > 0)
            {
                var at = StepSample(first + s);
                Drums.Kick(kick, at, vel * pattern[s], design.Kick.From, design.Kick.To, design.Kick.Decay, design.Kit.KickClick);
                kickStarts.Add(at);
                AddHit(first + s, HitPart.Kick, vel * pattern[s], energy);
            }
        }
    }

    private void Snares(int first, double vel, double energy, int cutFrom)
    {
        var pattern = SnarePattern();
        for (var s = 0; s < Math.Min(16, cutFrom); s++)
        {
            if (pattern[s] > 0)
            {
                Snare(first + s, vel * pattern[s]);
                if (pattern[s] >= 0.5)
                {
                    // The test uses the pattern's own value, not the scaled velocity, so a quiet
                    // section still reports its main strokes.
                    AddHit(first + s, HitPart.Snare, vel * pattern[s], energy);
                }
            }
        }
    }

    private void Snare(int step, double vel)
    {
        var at = StepSample(step);
        // Here the scaled velocity decides: strong strokes become a clap over a snare at 35 %,
        // while ghost notes stay a plain snare.
        if (design.Clap && vel >= 0.5)
        {
            Drums.Clap(perc, at, vel);
            Drums.Snare(perc, at, vel * 0.35, design.Brightness, Kit.SnareTune, Kit.SnareDecay, Kit.SnareNoise);
        }
        else
        {
            Drums.Snare(perc, at, vel, design.Brightness, Kit.SnareTune, Kit.SnareDecay, Kit.SnareNoise);
        }
    }

    /// <summary>The two bars before a drop: eighths, then sixteenths, growing louder.</summary>
    private void SnareRoll(int first, bool last, double energy)
    {
        var every = last ? 1 : 2;
        for (var s = 0; s < 16; s += every)
        {
            // One ramp across both bars: the first runs from 0.35 to about 0.61, the last from
            // 0.65 to about 0.93.
            var vel = 0.35 + (0.6 * (s + (last ? 16 : 0)) / 32.0);
            Drums.Snare(perc, StepSample(first + s), vel, design.Brightness, Kit.SnareTune, Math.Min(1, Kit.SnareDecay), Kit.SnareNoise);
            // The grid gets a thinner roll than the ear: quarters in the first bar, eighths in the
            // last.
            if (s % 4 == 0 || (last && s % 2 == 0))
            {
                AddHit(first + s, HitPart.Snare, vel, energy);
            }
        }
    }

    /// <summary>Falling toms on the sixteenths of half a bar, louder as they go.</summary>
    private void TomFill(int from, double energy)
    {
        double[] pitches = [220, 196, 175, 147, 131, 117, 98, 87];
        for (var s = 0; s < 8; s++)
        {
            var vel = 0.55 + (0.4 * s / 7.0);
            Drums.Tom(perc, StepSample(from + s), vel, pitches[s], s % 2 == 0 ? -0.3 : 0.3);
            // The fill starts on an even step, so four of its eight toms reach the grid.
            AddHit(from + s, HitPart.Tom, vel, energy);
        }
    }

    private void Hats(int first, double vel, double energy, bool busy, int cutFrom)
    {
        for (var s = 0; s < Math.Min(16, cutFrom); s++)
        {
            var offbeatOpen = design.Groove == Groove.FourFloor && s % 4 == 2;
            // The "or" patterns group before the &&, so a bar that is not busy has no sixteenths
            // in any groove.
            var sixteenths = busy && design.Groove is Groove.FourFloor or Groove.Funky or Groove.Breakbeat;
            double v;
            if (offbeatOpen)
            {
                v = 0.6;
            }
            else if (s % 2 == 0)
            {
                v = s % 4 == 0 ? 0.35 : 0.5;
            }
            else if (sixteenths)
            {
                v = 0.22;
            }
            else
            {
                continue;
            }

            // Four-on-the-floor opens the hat on each offbeat; other grooves open it once, on the
            // bar's last eighth, and only when busy.
            var open = offbeatOpen || (design.Groove != Groove.FourFloor && s == 14 && busy);
            Drums.Hat(perc, StepSample(first + s), v * vel, open, design.Brightness, s % 4 == 2 ? 0.2 : -0.15, Kit.HatDecay, Kit.HatTone);
            // Only the offbeat eighths count as hits, at most four a bar.
            if (s % 4 == 2)
            {
                AddHit(first + s, HitPart.Hat, v * vel, energy);
            }
        }
    }

    private void BassBar(int first, int root, BassLine line, double vel, double energy, int cutFrom = 16)
    {
        var sound = BassSound();
        foreach (var (step, len, up) in BassSteps(line))
        {
            // Only the start step is tested, so a note that began before the cut keeps its full
            // length.
            if (step >= cutFrom)
            {
                continue;
            }

            // Held for 92 % of its steps, which leaves a small gap before the next note.
            var gate = len * stepSeconds * 0.92;
            var v = vel * (step % 4 == 0 ? 1.0 : 0.85);
            Voices.Note(bass, StepSample(first + step), gate, root + (12 * up), v, 0, sound, Rng.Mix((long)seed, first + step, 3));
            AddHit(first + step, HitPart.Bass, v, energy);
        }
    }

    /// <summary>
    /// Start step, length in steps and octaves up. Rolling leaves out steps 0, 4, 8 and 12, where
    /// the four-on-the-floor kick lands. Octave raises every second eighth.
    /// </summary>
    private static (int Step, int Len, int Up)[] BassSteps(BassLine line) => line switch
    {
        BassLine.Offbeat => [(2, 2, 0), (6, 2, 0), (10, 2, 0), (14, 2, 0)],
        BassLine.Rolling => [.. Enumerable.Range(0, 16).Where(s => s % 4 != 0).Select(s => (s, 1, 0))],
        BassLine.Octave => [.. Enumerable.Range(0, 8).Select(k => (k * 2, 2, k % 2))],
        BassLine.Syncopated => [(0, 3, 0), (3, 3, 0), (6, 2, 0), (10, 2, 0), (12, 2, 1), (14, 2, 0)],
        _ => [(0, 15, 0)],
    };

    private NoteSound BassSound() => design.BassTone switch
    {
        Tone.Sine => new NoteSound(Tone.Sine, new Envelope(0.005, 0.3, 0.85, 0.05), 4000, 4000, DetuneCents: 0, Width: 0),
        Tone.Reese => new NoteSound(Tone.Reese, new Envelope(0.01, 0.3, 0.85, 0.06), 380 * bright, 520 * bright, 1.2, 0.2, 1.1, 10, 0.3, SubLevel: 0.7),
        Tone.Square => new NoteSound(Tone.Square, new Envelope(0.003, 0.2, 0.7, 0.04), 220 * bright, 220 * bright, 3, 0.07, 0.9, 4, 0.05, SubLevel: 0.45),
        Tone.Triangle => new NoteSound(Tone.Triangle, new Envelope(0.004, 0.25, 0.8, 0.05), 3000, 3000, DetuneCents: 2, Width: 0.05, SubLevel: 0.4),
        _ => new NoteSound(Tone.Saw, new Envelope(0.003, 0.2, 0.7, 0.04), 180 * bright, 180 * bright, 3.5, 0.07, 0.9, 4, 0.05, SubLevel: 0.45),
    };

    private void Pad(int first, int[] chord, double vel, double from, double to, double p0, double p1)
    {
        // A held pad swaps the bell for a triangle; the bell itself is used for the stabs in
        // ChordsBar.
        var tone = design.PadTone == Tone.Bell ? Tone.Triangle : design.PadTone;
        // p0 and p1 say which stretch of the sweep this bar covers. The first of 8 intro bars goes
        // from 350 to 350 + 950 / 8, about 469, before the brightness factor.
        var cut0 = (from + ((to - from) * p0)) * bright;
        var cut1 = (from + ((to - from) * p1)) * bright;
        var sound = new NoteSound(tone, new Envelope(0.25, 0.8, 0.8, 0.6), cut0, cut1, 0, 0.1, 0.7, 11, 0.45);
        var gate = 16 * stepSeconds * 0.97;
        var at = StepSample(first);
        Voices.Chord(chords, at, gate, chord, vel, sound, Rng.Mix((long)seed, first, 5));
        // Energy is fixed at 0.5, so a pad's hit has the same strength in any section that plays
        // it at the same velocity.
        AddHit(first, HitPart.Chord, vel, 0.5);
    }

    /// <summary>
    /// PadAndStabs enters both branches, with the pad lowered to 0.45 so the stabs stand out.
    /// </summary>
    private void ChordsBar(int first, int[] chord, double energy)
    {
        if (design.ChordStyle is ChordStyle.Pad or ChordStyle.PadAndStabs)
        {
            Pad(first, chord, design.ChordStyle == ChordStyle.Pad ? 0.75 : 0.45, 2400, 2600, 0, 1);
        }

        if (design.ChordStyle is ChordStyle.Stabs or ChordStyle.PadAndStabs)
        {
            var sound = design.PadTone == Tone.Bell
                ? new NoteSound(Tone.Bell, new Envelope(0.002, 0.6, 0.0, 0.3), 0, 0, DetuneCents: 5)
                : new NoteSound(Tone.Saw, new Envelope(0.002, 0.16, 0.0, 0.08), 650 * bright, 650 * bright, 4, 0.06, 1.1, 10, 0.4);
            (int Step, int Len)[] pattern = [(0, 2), (3, 2), (6, 3), (10, 2), (12, 2)];
            foreach (var (step, len) in pattern)
            {
                var v = step % 4 == 0 ? 0.8 : 0.65;
                Voices.Chord(chords, StepSample(first + step), len * stepSeconds * 0.8, chord, v, sound, Rng.Mix((long)seed, first + step, 7));
                AddHit(first + step, HitPart.Chord, v, energy);
            }
        }
    }

    private void Arpeggio(int first, int[] chord, double vel, double cutoff)
    {
        // Sixteenths below 125 BPM, eighths from there on, so fast songs do not get a crowded
        // arpeggio.
        var every = design.Bpm < 125 ? 1 : 2;
        var sound = new NoteSound(Tone.Pluck, new Envelope(0.002, 0.12, 0.0, 0.1), cutoff * bright, cutoff * bright, 3, 0.05, 1.0, 6, 0.2);
        int[] order = [0, 1, 2, 3, 2, 1];
        for (var s = 0; s < 16; s += every)
        {
            var k = order[(s / every) % order.Length];
            // Index 3 has no note in a triad, so it wraps to the lowest one an octave higher: 55,
            // 60, 64 plays as 67, 72, 76, 79, 76, 72. With sevenths it is the fourth chord note.
            // The six-note cycle restarts with each bar.
            var midi = chord[k % chord.Length] + 12 + (k >= chord.Length ? 12 : 0);
            var pan = (s / every) % 2 == 0 ? -0.35 : 0.35;
            Voices.Note(arp, StepSample(first + s), stepSeconds * every * 0.7, midi, vel * (s % 4 == 0 ? 1.0 : 0.8), pan, sound, Rng.Mix((long)seed, first + s, 9));
        }
    }

    private NoteSound LeadSound(bool soft)
    {
        // Verses and breaks get a darker lead, at 60 % of the usual brightness.
        var b = soft ? bright * 0.6 : bright;
        return design.LeadTone switch
        {
            Tone.Square => new NoteSound(Tone.Square, new Envelope(0.005, 0.25, 0.7, 0.1), 2000 * b, 2000 * b, 1.0, 0.1, 0.8, 5, 0.2, 0.15),
            Tone.Pluck => new NoteSound(Tone.Pluck, new Envelope(0.002, 0.22, 0.1, 0.18), 900 * b, 900 * b, 5, 0.08, 1.0, 7, 0.25),
            Tone.Bell => new NoteSound(Tone.Bell, new Envelope(0.002, 0.5, 0.0, 0.45), 0, 0, DetuneCents: 4),
            Tone.Triangle or Tone.Sine => new NoteSound(Tone.Triangle, new Envelope(0.02, 0.3, 0.8, 0.15), 5000, 5000, DetuneCents: 4, Width: 0.15, Vibrato: 0.2),
            _ => new NoteSound(Tone.Saw, new Envelope(0.005, 0.3, 0.75, 0.12), 1700 * b, 2300 * b, 1.5, 0.12, 0.9, 9, 0.25, 0.18),
        };
    }

    private void LeadBar(int bar, int j, double vel, double energy, bool soft, bool doubled)
    {
        var sound = LeadSound(soft);
        // Counted from the start of the section, so each section opens with the phrase's first bar
        // and longer ones repeat it.
        var phraseBar = j % MelodyWriter.PhraseBars;
        var from = phraseBar * 16;
        foreach (var note in melody)
        {
            if (note.Step < from || note.Step >= from + 16)
            {
                continue;
            }

            // A soft lead keeps notes on the beat and those of at least four steps, which thins
            // the melody without changing its outline.
            if (soft && note.Step % 4 != 0 && note.Length < 4)
            {
                continue;
            }

            // Moves the note from the phrase to the song: phrase step 37 lies in phrase bar 2, and
            // played in bar 18 it lands on 18 * 16 + 5 = 293.
            var step = (bar * 16) + (note.Step - from);
            var gate = note.Length * stepSeconds * (soft ? 1.1 : 0.85);
            var midi = LeadMidi(note.Degree);
            var v = vel * note.Velocity;
            var at = StepSample(step);
            Voices.Note(lead, at, gate, midi, v, 0, sound, Rng.Mix((long)seed, step, 11));
            if (doubled)
            {
                Voices.Note(lead, at, gate, midi + 12, v * 0.35, 0, sound, Rng.Mix((long)seed, step, 13));
            }

            AddHit(step, HitPart.Lead, v, energy);
        }
    }

    private StereoBuffer Mix()
    {
        var n = kick.Length;
        var duck = new float[n];
        // A gain of 1 means no ducking; kicks can only lower it.
        Array.Fill(duck, 1f);
        var depth = design.Groove == Groove.FourFloor ? 0.55 : 0.35;
        var span = Synth.Samples(0.3);
        foreach (var k in kickStarts)
        {
            for (var i = 0; i < span && k + i < n; i++)
            {
                var t = (double)i / Synth.SampleRate;
                // Falls to full depth within 4 ms, then recovers with a time constant of 70 ms.
                // When the 0.3 s span ends about 1.5 % of the depth is left, so the jump back to 1
                // is tiny.
                var shape = t < 0.004 ? t / 0.004 : Math.Exp(-(t - 0.004) / 0.07);
                var d = (float)(1.0 - (depth * shape));
                // Where two kicks overlap the lower gain wins. Multiplying them instead would duck
                // fast patterns far deeper than the chosen depth.
                if (d < duck[k + i])
                {
                    duck[k + i] = d;
                }
            }
        }

        // Must come before the loop, which reads the chords for both the dry mix and the reverb
        // send.
        Chorus.Process(chords, 0.35, 3.0, 0.35);
        var outBuf = new StereoBuffer(n);
        var reverbSend = new float[n];
        var delaySend = new StereoBuffer(n);
        var rv = design.ReverbMix;
        for (var i = 0; i < n; i++)
        {
            var d = duck[i];
            // Bass, chords and arpeggio duck fully and the lead by half: a gain of 0.45 leaves the
            // lead at 0.725. Kick, percussion and effects are not ducked.
            var l = (kick.L[i] * 0.8) + (perc.L[i] * 0.5) + (((bass.L[i] * 0.36) + (chords.L[i] * 0.32) + (arp.L[i] * 0.22)) * d) + (lead.L[i] * 0.36 * (0.5 + (0.5 * d))) + (fx.L[i] * 0.3);
            var r = (kick.R[i] * 0.8) + (perc.R[i] * 0.5) + (((bass.R[i] * 0.36) + (chords.R[i] * 0.32) + (arp.R[i] * 0.22)) * d) + (lead.R[i] * 0.36 * (0.5 + (0.5 * d))) + (fx.R[i] * 0.3);
            outBuf.L[i] = (float)l;
            outBuf.R[i] = (float)r;
            // The sends read the buses before ducking, so the room does not pump with the kick.
            // Kick and bass are left out, which keeps the low end dry.
            var monoSend = (((chords.L[i] + chords.R[i]) * 0.3) + ((lead.L[i] + lead.R[i]) * 0.25) + ((arp.L[i] + arp.R[i]) * 0.3) + ((perc.L[i] + perc.R[i]) * 0.12) + ((fx.L[i] + fx.R[i]) * 0.2)) * rv;
            reverbSend[i] = (float)monoSend;
            delaySend.L[i] = (float)(((lead.L[i] * 0.3) + (arp.L[i] * 0.2)) * design.DelayMix);
            delaySend.R[i] = (float)(((lead.R[i] * 0.3) + (arp.R[i] * 0.2)) * design.DelayMix);
        }

        // Three sixteenths make a dotted eighth, so echoes follow the tempo: 0.375 s at 120 BPM.
        Delay.Process(delaySend, outBuf, 3 * stepSeconds, 0.38, 1.0);
        Reverb.Process(reverbSend, outBuf, 0.75, 0.3, 1.0);
        // Comes after echo and reverb so their tails fade with the rest.
        FadeOutro(outBuf);
        return outBuf;
    }

    /// <summary>From the middle of the outro the mix eases down to silence at the end of the tail.</summary>
    private void FadeOutro(StereoBuffer buf)
    {
        var outro = design.Sections[^1];
        if (outro.Kind != SectionRole.Outro)
        {
            return;
        }

        // Integer division: an 8-bar outro starts fading 4 bars before the end, a 1-bar outro only
        // when the tail begins.
        var fadeBar = design.TotalBars - (outro.Bars / 2);
        var from = StepSample(fadeBar * 16);
        var to = buf.Length;
        for (var i = from; i < to; i++)
        {
            var x = (double)(i - from) / (to - from);
            // Half a cosine, from 1 through 0.5 at the midpoint towards 0, flat at both ends so
            // the fade has no audible corner.
            var g = 0.5 * (1 + Math.Cos(Math.PI * x));
            buf.L[i] = (float)(buf.L[i] * g);
            buf.R[i] = (float)(buf.R[i] * g);
        }
    }

    private BeatGrid Grid(double lengthSeconds)
    {
        var sections = new List<GridSection>();
        var beat = 0;
        foreach (var s in design.Sections)
        {
            // Section borders are in beats with the end shared by the next start: two 8-bar
            // sections become 0 to 32 and 32 to 64.
            sections.Add(new GridSection(s.Kind, beat, beat + (s.Bars * design.BeatsPerBar), s.Energy));
            beat += s.Bars * design.BeatsPerBar;
        }

        var list = hits.Select(h => new Hit(h.Key.Beat, h.Key.Part, h.Value)).ToList();
        // The length includes the tail, so it runs past the end of the last section.
        return new BeatGrid(design.Id, design.Bpm, 0.0, Math.Round(lengthSeconds, 3), design.BeatsPerBar, sections, list);
    }
}
