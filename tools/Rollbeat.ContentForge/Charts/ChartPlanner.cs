/*
 * Builds a chart from a beat grid by working in half-beats: an index h stands for beat h / 2
 * counted from the grid's first beat. Plan makes a fresh planner per attempt, PlanBars walks the
 * bars, and PlanBar retries FillBar until the validator accepts the bar's notes. FillBar picks
 * slots, may add a colour change, then places notes by a pattern drawn by weight. The bars share
 * the note list, the current colour, the last tile position and the last lane, so they must be
 * planned in order. All draws come from one seeded generator, so adding or reordering a draw
 * changes the charts made from a seed.
 */
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>
/// Lays a song's chart out on its beat grid, one bar at a time: which beats and half-beats carry
/// notes follows the section (sparse intro, dense drop) and the hits; each bar gets a pattern
/// (colour tiles across the track, lanes, centre tiles, sliding tiles, mixes), sometimes after a
/// colour change. A bar whose notes the validator rejects is planned again with fresh draws.
/// </summary>
public sealed class ChartPlanner
{
    /// <summary>Seconds from the first tap before the first note, to settle the thumb.</summary>
    public const double LeadIn = 1.5;

    /// <summary>Track units from the last note to where the win marker comes to rest.</summary>
    public const double WinDistance = 1500;

    private const int BarAttempts = 12;
    private const int SongAttempts = 24;

    // Two notes closer than this in time would be a blur, whatever the tempo.
    private const double MinNoteGap = 0.17;

    private readonly BeatGrid grid;
    private readonly int speed;
    private readonly double difficulty;
    private readonly PlayerModel player;
    /// <summary>
    /// Strongest hit on each half-beat, indexed by h; 0 where the grid has no hit.
    /// </summary>
    private readonly double[] strength;
    private readonly ChartRandom random;
    private readonly List<ChartNote> notes = [];

    private NoteColour colour;
    /// <summary>
    /// Where the last drawn tile stands sideways; its sign tells which side the next crossing or
    /// zigzag starts towards.
    /// </summary>
    private int lastX;
    private int lastLane = 1;
    /// <summary>
    /// Counts bars since the last colour change. The bar with the change itself leaves it at 1,
    /// because PlanBar adds one after FillBar sets it to 0.
    /// </summary>
    private int barsSinceChange;

    private ChartPlanner(BeatGrid grid, int speed, double difficulty, long seed, PlayerModel player)
    {
        this.grid = grid;
        this.speed = speed;
        this.difficulty = difficulty;
        this.player = player;
        random = new ChartRandom(seed);
        // Two slots per beat plus four spare: 120 s at 0.5 s per beat gives 484.
        strength = new double[(int)Math.Ceiling(grid.LengthSeconds / grid.SecondsPerBeat * 2) + 4];
        foreach (var hit in grid.Hits)
        {
            // Hits snap to the nearest half-beat, so beat 2.3 lands in slot 5. Those outside the
            // table are dropped, and of two in one slot the stronger counts.
            var h = (int)Math.Round(hit.Beat * 2);
            if (h >= 0 && h < strength.Length)
            {
                strength[h] = Math.Max(strength[h], hit.Strength);
            }
        }
    }

    /// <summary>Difficulty 0 (first song) to 1 (last song).</summary>
    public static double DifficultyOf(int songId, int songCount) => songCount <= 1 ? 0 : Math.Clamp((songId - 1.0) / (songCount - 1.0), 0, 1);

    /// <summary>
    /// The chart of one song. Deterministic for a seed; every note kind appears and the result
    /// passes the validator at <paramref name="speed"/>.
    /// </summary>
    public static IReadOnlyList<ChartNote> Plan(BeatGrid grid, int speed, double difficulty, long seed, PlayerModel? player = null)
    {
        ArgumentNullException.ThrowIfNull(grid);
        player ??= PlayerModel.Quick;
        for (var attempt = 0; attempt < SongAttempts; attempt++)
        {
            // Each attempt gets its own seed, derived from the caller's, so retries differ from
            // each other yet repeat exactly on the next run.
            var planner = new ChartPlanner(grid, speed, difficulty, seed + (attempt * 7919L), player);
            planner.PlanBars();
            // The whole chart is checked again because PlanBar accepts a bar even when findings
            // remain on earlier notes.
            if (planner.UsesEveryKind() && ChartValidator.Check(planner.notes, speed, player).IsValid)
            {
                return planner.notes;
            }
        }

        throw new InvalidOperationException($"song {grid.Id}: no chart with every note kind in {SongAttempts} attempts");
    }

    private bool UsesEveryKind() =>
        notes.Exists(n => n.Kind == NoteKind.ColourChange)
        && notes.Exists(n => n.Kind == NoteKind.ColourTile && !n.Slides)
        && notes.Exists(n => n.Slides)
        && notes.Exists(n => n.Kind == NoteKind.CentreTile)
        && notes.Exists(n => n.Kind == NoteKind.LaneTile);

    private void PlanBars()
    {
        // The last note must leave time to travel WinDistance plus one second: at speed 500 that
        // is 3 + 1, so notes end 4 s before the song does.
        var lastTime = grid.LengthSeconds - (WinDistance / speed) - 1.0;
        var perBar = grid.BeatsPerBar * 2;
        // Index of the last half-beat that may carry a note. A song too short for any makes this
        // negative, no bar is planned, and Plan ends by throwing.
        var halfBeats = (int)Math.Floor((lastTime - grid.FirstBeat) / grid.SecondsPerBeat * 2);
        for (var bar = 0; bar * perBar <= halfBeats; bar++)
        {
            var from = bar * perBar;
            // The final bar is cut short at the last allowed half-beat.
            var to = Math.Min(from + perBar - 1, halfBeats);
            var section = SectionKind(from / 2.0);
            var energy = grid.SectionAt(from / 2.0)?.Energy ?? 0.3;
            // True only when a section starts within 0.01 beat of this bar's start; a section
            // starting mid-bar marks no bar.
            var first = grid.SectionAt(from / 2.0) is { } s && Math.Abs(s.StartBeat - (from / 2.0)) < 0.01;
            PlanBar(from, to, section, energy, first);
        }
    }

    private string SectionKind(double beat)
    {
        var s = grid.SectionAt(beat);
        if (s != null)
        {
            return s.Kind;
        }

        // Beats past the last section count as outro; any other uncovered beat, or a grid without
        // sections, counts as intro.
        return grid.Sections.Count > 0 && beat >= grid.Sections[^1].EndBeat ? "outro" : "intro";
    }

    private void PlanBar(int from, int to, string section, double energy, bool sectionStart)
    {
        var start = notes.Count;
        // Holds the state FillBar changes, so a rejected attempt can be undone completely. The
        // generator is left out on purpose: its position moves on, which gives the next attempt
        // new draws.
        var saved = (colour, lastX, lastLane, barsSinceChange);
        for (var attempt = 0; attempt < BarAttempts; attempt++)
        {
            // Later attempts ease off, so a hard spot falls back to something playable.
            var d = attempt < BarAttempts / 2 ? difficulty : difficulty * 0.3;
            // Attempts 0 to 5 use the full difficulty, 6 to 11 use 30 % of it, and the last of
            // these is also plain: centre tiles on every second beat, with no colour change.
            var plain = attempt == BarAttempts - 1;
            FillBar(from, to, section, energy, sectionStart, d, plain);
            var report = ChartValidator.Check(notes, speed, player);
            // The check covers all notes so far, so the move from the previous bar into this one
            // is judged too. Only findings on this bar's notes reject it: with start at 10, a
            // finding on note 9 passes and one on note 10 does not.
            if (report.Findings.All(f => f.Index < start))
            {
                barsSinceChange++;
                return;
            }

            notes.RemoveRange(start, notes.Count - start);
            (colour, lastX, lastLane, barsSinceChange) = saved;
        }

        // Every attempt failed, so the bar stays empty but still counts towards the next colour
        // change.
        barsSinceChange++;
    }

    private void FillBar(int from, int to, string section, double energy, bool sectionStart, double d, bool plain)
    {
        var slots = ChooseSlots(from, to, section, d, plain);
        if (slots.Count == 0)
        {
            return;
        }

        if (!plain && WantsColourChange(section, sectionStart, d))
        {
            var y = YOf(slots[0]);
            // The new colour is stored while the note is made, so the tiles placed below already
            // carry it. After the last colour the cycle returns to the first.
            notes.Add(ChartNote.ColourChangeTo(y, colour = (NoteColour)(((int)colour + 1) % TrackRules.ColourCount)));
            barsSinceChange = 0;
            var landing = y + TrackRules.JumpLength + 1;
            // Slots under the jump are dropped, which can leave the bar with nothing but the
            // colour change.
            slots = slots.Where(h => YOf(h) >= landing).ToList();
        }

        // "centre" has no case of its own and is drawn by the default branch.
        var pattern = plain ? "centre" : ChoosePattern(section, energy, d);
        switch (pattern)
        {
            case "tiles":
                foreach (var h in slots)
                {
                    notes.Add(ChartNote.Tile(NextTileX(d), YOf(h), colour));
                }

                break;
            case "zigzag":
                var side = lastX >= 0 ? -1 : 1;
                foreach (var h in slots)
                {
                    // The swing widens with difficulty: the upper bound passed is 61 at d = 0 and
                    // 120 at d = 1. Clamping then keeps the tile within the track's limits.
                    lastX = side * random.Next(40, 60 + (int)(59 * d) + 1);
                    lastX = Math.Clamp(lastX, (int)TrackRules.TileXMin, (int)TrackRules.TileXMax);
                    notes.Add(ChartNote.Tile(lastX, YOf(h), colour));
                    side = -side;
                }

                break;
            case "lanes":
                foreach (var h in slots)
                {
                    notes.Add(ChartNote.Lane(YOf(h), colour, NextLane(d)));
                }

                break;
            case "mix":
                for (var k = 0; k < slots.Count; k++)
                {
                    notes.Add(k % 2 == 0
                        ? ChartNote.Tile(NextTileX(d), YOf(slots[k]), colour)
                        : ChartNote.Lane(YOf(slots[k]), colour, NextLane(d)));
                }

                break;
            case "slide":
                // One sliding tile on a beat, then the bar's second half as centre tiles:
                // the slide's place is unknown, so the next note sits a beat or more later.
                var onBeat = slots.Where(h => h % 2 == 0).ToList();
                // With no slot on a whole beat, the bar is filled with centre tiles instead.
                if (onBeat.Count == 0)
                {
                    goto default;
                }

                var slideAt = onBeat[0];
                notes.Add(ChartNote.Tile(random.Next((int)TrackRules.TileXMin, (int)TrackRules.TileXMax + 1), YOf(slideAt), colour, slides: true));
                // Notes resume at least four half-beats after the slide and only on whole beats: a
                // slide at slot 8 allows 12 and 14.
                foreach (var h in slots.Where(h => h >= slideAt + 4 && h % 2 == 0))
                {
                    notes.Add(random.Chance(0.5) ? ChartNote.Centre(YOf(h), colour) : ChartNote.Lane(YOf(h), colour, NextLane(d)));
                }

                break;
            default:
                foreach (var h in slots)
                {
                    notes.Add(ChartNote.Centre(YOf(h), colour));
                }

                break;
        }
    }

    private List<int> ChooseSlots(int from, int to, string section, double d, bool plain)
    {
        // Notes between beats need half a beat of at least 0.17 s: 150 BPM gives 0.2 s and passes,
        // 180 BPM gives 0.167 s and does not.
        var halfOk = grid.SecondsPerBeat / 2 >= MinNoteGap;
        var slots = new List<int>();
        for (var h = from; h <= to; h++)
        {
            var time = grid.TimeOf(h / 2.0);
            if (time < LeadIn)
            {
                continue;
            }

            var onBeat = h % 2 == 0;
            var even = h % 4 == 0;
            var s = h < strength.Length ? strength[h] : 0;
            // Here even means every second beat, and h % 8 == 0 every fourth. A chance is drawn
            // only when the tests before it leave the choice open, so reordering the conditions
            // shifts all later draws.
            var take = plain
                ? even
                : section switch
                {
                    "intro" => even || (onBeat && s >= 0.5 && random.Chance(0.2 + (0.5 * d))),
                    "outro" => even && (h % 8 == 0 || random.Chance(0.5)),
                    "break" => even || (onBeat && s >= 0.6 && random.Chance(0.3 + (0.3 * d))),
                    "drop" => onBeat || (halfOk && s >= 0.3 && random.Chance(0.15 + (0.6 * d))),
                    _ => onBeat || (halfOk && s >= 0.5 && random.Chance(0.05 + (0.35 * d))),
                };
            if (take)
            {
                slots.Add(h);
            }
        }

        return slots;
    }

    private bool WantsColourChange(string section, bool sectionStart, double d)
    {
        // Keeps at least one full bar between changes, and keeps them out of the song's first two
        // bars.
        if (barsSinceChange < 2)
        {
            return false;
        }

        if (section == "drop" && sectionStart)
        {
            return true;
        }

        var p = section switch
        {
            "drop" => 0.25 + (0.25 * d),
            "build" => 0.25,
            "break" => 0.3,
            _ => 0.08,
        };
        return random.Chance(p);
    }

    private string ChoosePattern(string section, double energy, double d)
    {
        (string Name, double Weight)[] weights = section switch
        {
            "intro" => [("tiles", 3), ("centre", 2), ("lanes", d), ("slide", 0.4)],
            "build" => [("tiles", 3), ("lanes", 2), ("centre", 1), ("slide", 0.8), ("zigzag", d)],
            "drop" => [("tiles", 3), ("lanes", 2 + energy), ("mix", 1 + (2 * d)), ("zigzag", 1 + d), ("slide", 0.5 + d), ("centre", 0.3)],
            "break" => [("centre", 2), ("slide", 1.5), ("tiles", 2), ("lanes", 1)],
            _ => [("tiles", 2), ("centre", 2), ("lanes", 1)],
        };
        var total = weights.Sum(w => w.Weight);
        // A draw along the summed weights. Intro at d = 0.5 totals 5.9; a draw of 0.6 gives 3.54,
        // less 3 for tiles leaves 0.54, and less 2 for centre goes below zero, so centre is
        // chosen. A weight of 0 is never picked here.
        var r = random.NextDouble() * total;
        foreach (var (name, weight) in weights)
        {
            r -= weight;
            if (r < 0)
            {
                return name;
            }
        }

        // Reached only if rounding leaves r at or just above zero after the last weight.
        return weights[^1].Name;
    }

    private int NextTileX(double d)
    {
        int x;
        if (random.Chance(0.1 + (0.25 * d)))
        {
            // Across the track to the other side.
            var side = lastX >= 0 ? -1 : 1;
            x = side * random.Next(50, 120);
        }
        else
        {
            // A step relative to the last tile, from 40 units at d = 0 to 150 at d = 1.
            var step = 40 + (int)(110 * d);
            x = lastX + random.Next(-step, step + 1);
        }

        lastX = Math.Clamp(x, (int)TrackRules.TileXMin, (int)TrackRules.TileXMax);
        return lastX;
    }

    private int NextLane(double d)
    {
        if (random.Chance(0.65))
        {
            var far = random.Chance(0.15 + (0.45 * d));
            // From lane 1 the next is 0 or 2 with equal chance. From an outer lane, far crosses to
            // the opposite one (0 to 2, 2 to 0), otherwise it returns to 1. The far draw is made
            // even at lane 1, where it has no effect.
            lastLane = far && lastLane != 1
                ? 2 - lastLane
                : lastLane == 1 ? (random.Chance(0.5) ? 0 : 2) : 1;
        }

        return lastLane;
    }

    /// <summary>
    /// Distance is speed times time, rounded to single precision, so the landing test and the notes
    /// compare the same figures.
    /// </summary>
    private double YOf(int halfBeat) => (float)(speed * grid.TimeOf(halfBeat / 2.0));
}
