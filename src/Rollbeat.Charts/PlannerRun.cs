namespace Rollbeat.Charts;

/// <summary>
/// One pass of the planner at one intensity (0 gentle to 1 demanding). It walks the song bar by
/// bar, phrase by phrase: each phrase takes a figure that suits its section (weaving tiles, lanes,
/// gates of another colour, a slalom, centre crossings, sliding tiles to chase or dodge) and a
/// rhythm that follows the section and the song's onsets; a drop opens with a colour change that
/// turns the tiles the ball was taking into obstacles. It keeps the line the ball is meant to take
/// and the places a ball can have stayed at, so that it knows which rows force a move, and it only
/// lays a row that the player it plans for can reach from that line in time.
/// </summary>
internal sealed class PlannerRun
{
    // Two rows closer than this in time would be a blur, whatever the tempo.
    private const double MinRowGap = 0.17;

    // A decision or a colour change is asked for this long before its rule's limit, so that a
    // phrase that cannot lay one at once still has room for it.
    private const double DueLead = 4.5;

    // A move counts as a decision when the ball has to go this far from every comfortable place it kept to.
    private const double DecisionUnits = TrackRow.ComfortMargin;

    // How far inside a row's safe places the line keeps, and how far a guide tile keeps from a tile of another colour.
    private const double Margin = 10;
    private const double GuideClearance = TrackRules.Tolerance + 22;

    // Room before a sliding tile to see where it goes, and quiet after it: the player does not know
    // where it will be met, nor where it leaves the ball.
    private const double SliderLeadIn = 0.35;
    private const double SliderQuiet = 0.55;

    private readonly SongMap map;
    private readonly int speed;
    private readonly double k;
    private readonly PlayerModel player;
    private readonly double reading;
    private readonly double? decisionGap;
    private readonly double? changeGap;
    private readonly bool everyMove;
    private readonly double offBeatFrom;
    private readonly double minMove;
    private readonly int moveSpread;
    private readonly ChartRandom random;
    private readonly double lastTime;
    private readonly List<ChartNote> notes = [];

    private NoteColour colour;
    private NoteColour previousColour = NoteColour.Second;
    private double line;
    private bool lineKnown = true;
    private PlaceSet stay = PlaceSet.Point(0);

    // The places a ball that moves as little as the notes allow can be at (as ChartDemand counts).
    private PlaceSet near = PlaceSet.Point(0);
    private double lastRowTime;
    private double quietUntil;
    private int barsSinceFlip = 99;
    private int motifStep;
    private int forcedStreak;

    // Rows after a colour change that still set the old colour's tiles where the ball was taking them.
    private int echoes;
    private bool held;
    private int sliders;
    private double lastDecision;
    private double lastFlip;
    private int skipped;

    public PlannerRun(SongMap map, ChartPlanOptions options, double intensity, long seed)
    {
        this.map = map;
        speed = options.Speed;
        k = intensity;
        player = options.Player;
        reading = options.ReadingSeconds;
        decisionGap = options.DecisionGap;
        changeGap = options.ColourChangeGap;
        everyMove = options.EveryMoveInReach;
        offBeatFrom = options.OffBeatMovesFrom;
        minMove = options.MinMoveSeconds;
        moveSpread = options.WiderMoves;
        random = new ChartRandom(seed);
        lastTime = ChartPlanner.LastNoteTime(map, speed);
    }

    private enum Figure
    {
        Weave,
        Lanes,
        Gates,
        Slalom,
        Crossings,
        Chase,
        Dodge,
    }

    public List<ChartNote> Run()
    {
        var bars = Bars();
        var i = 0;
        var lastFigure = Figure.Weave;
        while (i < bars.Count)
        {
            // A phrase: up to four bars of one section.
            var section = bars[i].Section;
            var count = 1;
            while (i + count < bars.Count && count < 4 && bars[i + count].Section == section)
            {
                count++;
            }

            var role = RoleOf(section, bars[i].Start);
            var sectionStart = i == 0 || bars[i - 1].Section != section;
            var figure = ChooseFigure(role, lastFigure, section?.Energy ?? 0.5, bars[i].Start);
            var motif = ChooseMotif(figure);
            var nextRole = i + count < bars.Count ? RoleOf(bars[i + count].Section, bars[i + count].Start) : SectionRole.Outro;
            for (var b = 0; b < count; b++)
            {
                var bar = bars[i + b];
                var progress = SectionProgress(bars, i + b);
                var fill = b == count - 1 && nextRole == SectionRole.Drop && k > 0.3;
                PlanBar(bar, role, figure, motif, progress, b == 0 && sectionStart, b == 0, fill);
                barsSinceFlip++;
            }

            lastFigure = figure;
            i += count;
        }

        Finish();
        return notes;
    }

    private readonly record struct Bar(int FirstBeat, int EndBeat, double Start, SongSection? Section);

    private readonly record struct Slot(double Time, bool OnBeat, int Pos, double Strength);

    private List<Bar> Bars()
    {
        var beats = map.Beats;
        var starts = map.Downbeats.ToList();
        if (starts[0] > 0)
        {
            starts.Insert(0, 0);
        }

        var bars = new List<Bar>();
        for (var b = 0; b < starts.Count; b++)
        {
            var end = b + 1 < starts.Count ? starts[b + 1] : beats.Count;
            var at = beats[starts[b]];
            bars.Add(new Bar(starts[b], end, at, map.SectionAt(at + 1e-6) ?? Nearest(at)));
        }

        return bars;
    }

    private SongSection? Nearest(double time) =>
        map.Sections.Count == 0 ? null : map.Sections.MinBy(s => Math.Min(Math.Abs(s.Start - time), Math.Abs(s.End - time)));

    private double SectionProgress(List<Bar> bars, int index)
    {
        var s = bars[index].Section;
        var first = index;
        while (first > 0 && bars[first - 1].Section == s)
        {
            first--;
        }

        var last = index;
        while (last + 1 < bars.Count && bars[last + 1].Section == s)
        {
            last++;
        }

        return last == first ? 1 : (index - first) / (double)(last - first);
    }

    private SectionRole RoleOf(SongSection? section, double at)
    {
        if (section is null)
        {
            return at < map.LengthSeconds / 2 ? SectionRole.Intro : SectionRole.Outro;
        }

        if (section.Role != SectionRole.Unknown)
        {
            return section.Role;
        }

        // Only the energy is known: the loudest parts are drops, the quiet ones intro, break or outro by their place.
        var index = map.Sections.ToList().IndexOf(section);
        return section.Energy switch
        {
            >= 0.75 => SectionRole.Drop,
            >= 0.5 => index + 1 < map.Sections.Count && map.Sections[index + 1].Energy > section.Energy + 0.1 ? SectionRole.Build : SectionRole.Verse,
            _ when index == 0 => SectionRole.Intro,
            _ when index == map.Sections.Count - 1 => SectionRole.Outro,
            _ => SectionRole.Break,
        };
    }

    private Figure ChooseFigure(SectionRole role, Figure last, double energy, double at)
    {
        // Sliding tiles belong to the calmer sections; a chart that has had none by a third of the
        // way through asks for one at the next chance.
        var dodge = k > 0.3 ? 0.6 + (1.4 * k) : 0;
        var overdue = sliders == 0 && at > map.LengthSeconds / 3;
        var chase = overdue ? 8 : sliders == 0 ? 3 : 0.8;
        (Figure Figure, double Weight)[] weights = role switch
        {
            SectionRole.Intro => [(Figure.Weave, 3), (Figure.Crossings, 1 + k), (Figure.Lanes, 0.5 + k), (Figure.Chase, overdue ? 4 : 0)],
            SectionRole.Verse => [(Figure.Weave, 1.5), (Figure.Lanes, 2), (Figure.Crossings, 1), (Figure.Gates, 2 * k), (Figure.Slalom, k), (Figure.Chase, chase * 0.5), (Figure.Dodge, dodge * 0.4)],
            SectionRole.Build => [(Figure.Lanes, 2), (Figure.Gates, 1 + k), (Figure.Crossings, 1), (Figure.Weave, 1 - (0.5 * k)), (Figure.Slalom, k), (Figure.Dodge, dodge * 0.5), (Figure.Chase, overdue ? 3 : 0)],
            SectionRole.Drop => [(Figure.Gates, 2 + k), (Figure.Slalom, 1 + (2 * k)), (Figure.Lanes, 1.5 + energy), (Figure.Crossings, 1), (Figure.Weave, 0.6 * (1 - k)), (Figure.Dodge, overdue ? dodge + 1 : dodge * 0.2)],
            SectionRole.Break => [(Figure.Weave, 2), (Figure.Chase, sliders == 0 ? 6 : 1.2), (Figure.Dodge, dodge), (Figure.Crossings, 0.8)],
            _ => [(Figure.Weave, 3), (Figure.Crossings, 1.5), (Figure.Lanes, 1), (Figure.Chase, overdue ? 4 : 0.3)],
        };
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i].Figure == last)
            {
                weights[i].Weight *= 0.25;
            }
        }

        return Pick(weights);
    }

    /// <summary>The sides a phrase's forced moves go to, in turn: -1 left, 0 centre, 1 right.</summary>
    private int[] ChooseMotif(Figure figure)
    {
        motifStep = 0;
        int[][] motifs = figure switch
        {
            Figure.Lanes => [[-1, 1], [-1, 0, 1, 0], [1, -1, 0], [-1, 1, 1, -1], [0, -1, 0, 1]],
            Figure.Crossings => [[0, -1, 0, 1], [0, 1, 0, -1], [-1, 0, 1, 0]],
            Figure.Gates => [[-1, 1], [1, -1, 0], [-1, -1, 1, 1], [0, 1, 0, -1]],
            Figure.Slalom => [[-1, 1], [1, -1]],
            _ => [[-1, 1], [1, -1], [0, 1, 0, -1]],
        };
        var motif = motifs[random.Next(0, motifs.Length)];
        return random.Chance(0.5) ? motif : [.. motif.Select(s => -s)];
    }

    private void PlanBar(Bar bar, SectionRole role, Figure figure, int[] motif, double progress, bool sectionStart, bool phraseStart, bool fill)
    {
        var slots = Slots(bar);
        if (slots.Count == 0)
        {
            return;
        }

        var level = RhythmLevel(role, progress);
        var flip = WantsFlip(role, sectionStart, phraseStart) || (changeGap is { } cg && bar.Start - lastFlip > cg - (2 * DueLead));
        var forcedRate = ForcedRate(role, figure);
        var chaseDone = false;
        for (var s = 0; s < slots.Count; s++)
        {
            var slot = slots[s];
            var inFill = fill && slot.Pos >= slots[^1].Pos - 3;
            if (!Takes(slot, inFill ? 3 : level, role) || slot.Time < LeadInTime || slot.Time > lastTime || slot.Time < quietUntil)
            {
                continue;
            }

            if (slot.Time - lastRowTime < MinRowGap && notes.Count > 0)
            {
                continue;
            }

            if (flip && slot.OnBeat)
            {
                // A colour change that must come waits for a slot it fits; otherwise its chance has passed.
                var done = Flip(slot);
                if (done || changeGap is null)
                {
                    flip = false;
                    continue;
                }
            }

            if (role == SectionRole.Break)
            {
                // Breaks ask for no decision: the count starts again after them.
                lastDecision = slot.Time;
            }

            var due = decisionGap is { } dg && slot.Time - lastDecision > dg - DueLead;

            // A tile of the ball's colour to chase or one of another colour to dodge; past the
            // gentlest charts a phrase of them mixes both.
            var own = figure == Figure.Chase ? k < 0.3 || random.Chance(0.55) : k < 0.3;
            if (!due && !chaseDone && slot.OnBeat && figure is Figure.Chase or Figure.Dodge && slot.Pos % 4 == 0 && TrySlider(slot, own))
            {
                chaseDone = figure == Figure.Chase || random.Chance(0.5);
                continue;
            }

            var accent = slot.OnBeat ? 0.6 + (0.8 * slot.Strength) : (k > offBeatFrom ? 0.5 * slot.Strength : 0);
            // A run of forced moves gets a breath, except in the most demanding charts.
            var forced = due || (random.Chance(Math.Min(0.95, forcedRate * accent)) && forcedStreak < 3 + (int)(4 * k));
            if (forced && TryForced(slot, figure, motif))
            {
                skipped = 0;
                forcedStreak++;
                held = false;
                continue;
            }

            if (due && Narrow(slot))
            {
                // A decision is overdue and the ball may be anywhere in too wide a stretch to force
                // one: a lane tile around it first, so that the next row can.
                continue;
            }

            if (due && (skipped < 2 || (slot.Time - lastRowTime < minMove && skipped < 8)))
            {
                // Or this slot leaves no time for one: leave it empty, so that the next one has time.
                skipped++;
                continue;
            }

            skipped = 0;

            forcedStreak = 0;
            if (!held && figure is Figure.Lanes or Figure.Crossings or Figure.Gates && random.Chance(0.3) && TryHold(slot))
            {
                held = true;
                continue;
            }

            held = false;
            if (echoes > 0 && lineKnown && Echo(slot))
            {
                echoes--;
                continue;
            }

            Free(slot, figure);
        }
    }

    private double LeadInTime => ChartPlanner.LeadIn;

    private List<Slot> Slots(Bar bar)
    {
        var slots = new List<Slot>();
        var beats = map.Beats;
        for (var b = bar.FirstBeat; b < bar.EndBeat; b++)
        {
            var pos = 2 * (b - bar.FirstBeat);
            slots.Add(new Slot(beats[b], true, pos, map.StrengthAt(beats[b])));
            if (b + 1 < beats.Count)
            {
                var half = (beats[b] + beats[b + 1]) / 2;
                slots.Add(new Slot(half, false, pos + 1, map.StrengthAt(half)));
            }
        }

        return slots;
    }

    /// <summary>0: every other beat; 1: every beat; 2: beats and the strong half-beats; 3: every half-beat the music marks.</summary>
    private int RhythmLevel(SectionRole role, double progress)
    {
        double level = role switch
        {
            SectionRole.Intro => 0.4 + (1.2 * k),
            SectionRole.Verse => 1 + (1.2 * k),
            SectionRole.Build => 1 + (k * 0.8) + (progress * (0.6 + k)),
            SectionRole.Drop => 1.1 + (2.2 * k),
            SectionRole.Break => 0.2 + (1.0 * k),
            _ => 0.3 + (0.9 * k),
        };
        return (int)Math.Clamp(Math.Floor(level), 0, 3);
    }

    private bool Takes(Slot slot, int level, SectionRole role)
    {
        var halfGap = slot.OnBeat ? 1 : HalfBeatSeconds(slot);
        if (!slot.OnBeat && halfGap < MinRowGap)
        {
            return false;
        }

        return level switch
        {
            0 => slot.OnBeat && slot.Pos % 4 == 0,
            1 => slot.OnBeat,
            2 => slot.OnBeat || slot.Strength >= 0.45,
            _ => slot.OnBeat || slot.Strength >= (role == SectionRole.Drop ? 0.12 : 0.3),
        };
    }

    private double HalfBeatSeconds(Slot slot)
    {
        // Half the beat's length around this half-beat.
        var beats = map.Beats;
        var i = 0;
        while (i + 1 < beats.Count && beats[i + 1] < slot.Time)
        {
            i++;
        }

        return i + 1 < beats.Count ? (beats[i + 1] - beats[i]) / 2 : 1;
    }

    private double ForcedRate(SectionRole role, Figure figure)
    {
        var baseRate = role switch
        {
            SectionRole.Intro => 0.12,
            SectionRole.Verse => 0.3,
            SectionRole.Build => 0.35,
            SectionRole.Drop => 0.5,
            SectionRole.Break => 0.12,
            _ => 0.12,
        };
        var figureRate = figure switch
        {
            Figure.Weave => 0.35,
            Figure.Chase or Figure.Dodge => 0.5,
            _ => 1.0,
        };
        return baseRate * figureRate * (0.15 + (1.5 * k));
    }

    private bool WantsFlip(SectionRole role, bool sectionStart, bool phraseStart)
    {
        if (barsSinceFlip < 3 || !phraseStart)
        {
            return false;
        }

        if (role == SectionRole.Drop && sectionStart)
        {
            return true;
        }

        var p = role switch
        {
            SectionRole.Drop => 0.2 + (0.4 * k),
            SectionRole.Build or SectionRole.Verse => 0.1 + (0.3 * k),
            SectionRole.Break => 0.25,
            _ => 0.05,
        };
        return random.Chance(p);
    }

    private bool Flip(Slot slot)
    {
        if (!FitsReading(slot.Time, 1))
        {
            return false;
        }

        var next = (NoteColour)(((int)colour + 1 + random.Next(0, 2)) % TrackRules.ColourCount);
        var y = YOf(slot.Time);
        notes.Add(ChartNote.ColourChangeTo(y, next));
        previousColour = colour;
        colour = next;
        lastRowTime = slot.Time;
        barsSinceFlip = 0;
        lastFlip = slot.Time;
        echoes = 2 + (int)(2 * k);

        // The ball is in the air for the jump: nothing may be met until it lands.
        quietUntil = (y + TrackRules.JumpLength + 1) / speed;
        return true;
    }

    private bool TrySlider(Slot slot, bool own)
    {
        if (slot.Time - lastRowTime < SliderLeadIn || !FitsReading(slot.Time, 1) || !lineKnown)
        {
            return false;
        }

        var dt = Available(slot.Time, 1);
        if (dt < minMove)
        {
            return false;
        }

        var from = PlaceSet.Point(line);
        var gap = own
            ? Math.Max(PlaceSet.Window(-TrackRules.SlideRange).DistanceFromNearest(from), PlaceSet.Window(TrackRules.SlideRange).DistanceFromNearest(from))
            : ChartFairness.WorstSweep(from, anywhere: false, PlaceSet.Track).Gap;
        if (gap > Reach(dt))
        {
            return false;
        }

        var tile = own ? colour : OtherColour();
        var x = random.Next((int)TrackRules.TileXMin, (int)TrackRules.TileXMax + 1);
        Commit(slot.Time, [ChartNote.Tile(x, YOf(slot.Time), tile, slides: true)], PlaceSet.Track, own ? null : PlaceSet.Track);
        lineKnown = false;
        quietUntil = slot.Time + SliderQuiet;
        sliders++;
        return true;
    }

    private bool TryForced(Slot slot, Figure figure, int[] motif)
    {
        for (var attempt = 0; attempt < motif.Length + 2; attempt++)
        {
            var side = attempt < motif.Length ? motif[(motifStep + attempt) % motif.Length] : random.Next(-1, 2);
            if (TryShape(slot, figure, side, requireForced: true))
            {
                motifStep = (motifStep + attempt + 1) % motif.Length;
                return true;
            }
        }

        return false;
    }

    private bool TryHold(Slot slot)
    {
        if (!lineKnown)
        {
            return false;
        }

        // Where the ball already is: the centre tile there, or the lane.
        var y = YOf(slot.Time);
        if (Math.Abs(line) <= 12 && random.Chance(0.6))
        {
            return Place(slot, [ChartNote.Centre(y, colour)], 0, requireForced: false);
        }

        foreach (var lane in (ReadOnlySpan<int>)[0, 1, 2])
        {
            if (Math.Abs(line - TrackRules.LaneX(lane)) <= 12)
            {
                return Place(slot, [ChartNote.Lane(y, colour, lane)], TrackRules.LaneX(lane), requireForced: false);
            }
        }

        return false;
    }

    /// <summary>The lane tile of the lane nearest the ball's line, when the places it kept to are wider than one lane.</summary>
    private bool Narrow(Slot slot)
    {
        if (!lineKnown || stay.Spans[^1].Hi - stay.Spans[0].Lo <= (2 * TrackRules.Tolerance) - (2 * TrackRow.ComfortMargin))
        {
            return false;
        }

        var lane = (int)Math.Clamp(Math.Round((line / TrackRules.LaneSpacing) + 1), 0, TrackRules.LaneCount - 1);
        return Place(slot, [ChartNote.Lane(YOf(slot.Time), colour, lane)], TrackRules.LaneX(lane), requireForced: false);
    }

    /// <summary>A row at one side built the figure's way; with <paramref name="requireForced"/> only if no place the ball can have stayed at survives it.</summary>
    private bool TryShape(Slot slot, Figure figure, int side, bool requireForced)
    {
        var y = YOf(slot.Time);
        var other = OtherColour();
        switch (figure)
        {
            case Figure.Lanes:
                return Place(slot, [ChartNote.Lane(y, colour, side + 1)], TrackRules.LaneX(side + 1), requireForced);
            case Figure.Crossings:
                return side == 0
                    ? Place(slot, [ChartNote.Centre(y, colour)], 0, requireForced) || Gate(slot, other, requireForced)
                    : Place(slot, [ChartNote.Lane(y, colour, side + 1)], TrackRules.LaneX(side + 1), requireForced);
            case Figure.Gates:
                return (side == 0 && Gate(slot, other, requireForced)) || Pair(slot, side, other, requireForced);
            default:
                return Pair(slot, side, other, requireForced) || (side == 0 && Gate(slot, other, requireForced));
        }
    }

    /// <summary>Tiles of another colour at both edges that leave the middle of the track, with a tile of the ball's colour in it when the row has room for three notes.</summary>
    private bool Gate(Slot slot, NoteColour other, bool requireForced)
    {
        var y = YOf(slot.Time);
        ChartNote[] full = [ChartNote.Tile(TrackRules.TileXMin, y, other), ChartNote.Tile(0, y, colour), ChartNote.Tile(TrackRules.TileXMax, y, other)];
        return Place(slot, full, 0, requireForced) || Place(slot, [full[0], full[2]], 0, requireForced);
    }

    /// <summary>A tile of another colour where the ball can have stayed, and one of its own colour across from it.</summary>
    private bool Pair(Slot slot, int side, NoteColour other, bool requireForced)
    {
        var y = YOf(slot.Time);
        var (lo, hi) = (stay.Spans[0].Lo, stay.Spans[^1].Hi);
        var o = Math.Round((lo + hi) / 2);
        if (requireForced && hi - lo > (2 * TrackRules.Tolerance) - 1)
        {
            // Too wide to cover with one tile: push the ball out of the place it is most likely at.
            o = Math.Round(line);
        }

        o = Math.Clamp(o, TrackRules.TileXMin, TrackRules.TileXMax);
        var dir = side != 0 ? side : (o > 0 ? -1 : 1);
        var reach = 20 + random.Next(0, 1 + (int)(50 * k)) + moveSpread;
        var guide = Math.Clamp(o + (dir * (GuideClearance + reach)), TrackRules.TileXMin, TrackRules.TileXMax);
        if (Math.Abs(guide - o) < GuideClearance)
        {
            guide = Math.Clamp(o - (dir * (GuideClearance + reach)), TrackRules.TileXMin, TrackRules.TileXMax);
        }

        return Math.Abs(guide - o) >= GuideClearance
            && Place(slot, [ChartNote.Tile(o, y, other), ChartNote.Tile(guide, y, colour)], guide, requireForced);
    }

    /// <summary>
    /// After a colour change: a tile of the old colour where the ball is, the colour it was taking a
    /// moment ago and now must leave, with one of its new colour to one side.
    /// </summary>
    private bool Echo(Slot slot)
    {
        var y = YOf(slot.Time);
        var o = Math.Round(Math.Clamp(line, TrackRules.TileXMin, TrackRules.TileXMax));
        var reach = 20 + random.Next(0, 1 + (int)(40 * k));
        foreach (var dir in o > 0 ? (ReadOnlySpan<int>)[-1, 1] : [1, -1])
        {
            var guide = Math.Clamp(o + (dir * (GuideClearance + reach)), TrackRules.TileXMin, TrackRules.TileXMax);
            if (Math.Abs(guide - o) >= GuideClearance && Place(slot, [ChartNote.Tile(o, y, previousColour), ChartNote.Tile(guide, y, colour)], guide, requireForced: false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A tile of the ball's colour near its line, now and then with one of another colour well away from it.</summary>
    private void Free(Slot slot, Figure figure)
    {
        var y = YOf(slot.Time);
        var from = lineKnown ? line : 0;
        var wander = 25 + (70 * k) + (figure == Figure.Weave ? 25 : 0);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            // Wander, drifting back toward the middle of the track.
            var step = attempt < 3 ? ((random.NextDouble() * 2) - 1 - (from / 240)) * wander / (attempt + 1) : 0;
            var x = Math.Round(Math.Clamp(from + step, -110, 110));
            var row = new List<ChartNote> { ChartNote.Tile(x, y, colour) };
            // Tiles of another colour beside the ball's own: far off in a gentle chart, closer in a demanding one.
            if (random.Chance(0.12 + (0.55 * k)))
            {
                var dir = x > 0 ? -1 : 1;
                var o = Math.Round(Math.Clamp(x + (dir * (GuideClearance + 15 + (45 * (1 - k)) + random.Next(0, 60))), TrackRules.TileXMin, TrackRules.TileXMax));
                if (Math.Abs(o - x) >= GuideClearance)
                {
                    row.Add(ChartNote.Tile(o, y, OtherColour()));
                }
            }

            if (Place(slot, row, x, requireForced: false) || (row.Count > 1 && Place(slot, row.GetRange(0, 1), x, requireForced: false)))
            {
                return;
            }
        }
    }

    private void Finish()
    {
        // The run ends calmly in the centre, on the last beat that leaves room for the win marker.
        var beats = map.Beats;
        for (var b = beats.Count - 1; b >= 0; b--)
        {
            var t = beats[b];
            if (t <= lastTime && t - lastRowTime >= 0.5 && t >= quietUntil && t > LeadInTime)
            {
                Place(new Slot(t, true, 0, 1), [ChartNote.Centre(YOf(t), colour)], 0, requireForced: false);
                return;
            }

            if (t <= lastRowTime)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Lays a row whose line is <paramref name="x"/> when the notes keep it safe, the player can
    /// reach it in time and every note is in place before it is met.
    /// </summary>
    private bool Place(Slot slot, IReadOnlyList<ChartNote> row, double x, bool requireForced)
    {
        if (!FitsReading(slot.Time, row.Count))
        {
            return false;
        }

        var places = RowPlaces.Of(row, 0, row.Count, colour);
        if (places.BlockedAt >= 0 || places.DoubleLoss.First >= 0 || places.Own is { IsEmpty: true })
        {
            return false;
        }

        var safe = places.Own ?? places.Allowed;
        if (!InsideWithMargin(safe, x))
        {
            return false;
        }

        var comfort = places.Comfort.IsEmpty ? places.Allowed : places.Comfort;
        if (requireForced && (!stay.Intersect(comfort).IsEmpty || comfort.DistanceFromNearest(stay) < TrackRow.ComfortMargin))
        {
            return false;
        }

        var dt = Available(slot.Time, row.Count);
        var nearGap = RowPlaces.IsWholeTrack(comfort) || !near.Intersect(comfort).IsEmpty ? 0 : comfort.DistanceFromNearest(near);
        if (everyMove && nearGap > 0 && (player.SecondsFor(nearGap) > dt || (nearGap >= DecisionUnits && dt < minMove)))
        {
            // A ball that kept to other places than the line would have to move farther than it can.
            return false;
        }

        var from = lineKnown ? PlaceSet.Point(line) : PlaceSet.Track;
        var need = lineKnown ? Math.Abs(x - line) : safe.DistanceFromFarthest(from);
        if (need > Reach(dt))
        {
            return false;
        }

        Commit(slot.Time, row, comfort, null);
        line = x;
        lineKnown = true;
        return true;
    }

    private static bool InsideWithMargin(PlaceSet set, double x)
    {
        foreach (var (lo, hi) in set.Spans)
        {
            if (x >= lo && x <= hi)
            {
                return x - lo >= Math.Min(Margin, (hi - lo) / 2) && hi - x >= Math.Min(Margin, (hi - lo) / 2);
            }
        }

        return false;
    }

    private void Commit(double time, IReadOnlyList<ChartNote> row, PlaceSet comfort, PlaceSet? sweep)
    {
        notes.AddRange(row);
        lastRowTime = time;
        if (sweep != null)
        {
            // A sliding tile of another colour may stand anywhere: the ball is pushed wherever it is not.
            stay = PlaceSet.Track;
            near = PlaceSet.Track;
            lastDecision = time;
            return;
        }

        if (RowPlaces.IsWholeTrack(comfort))
        {
            return;
        }

        // The places a ball can have kept to since its last forced move, as the measure counts them.
        var keptNear = near.Intersect(comfort);
        var gap = keptNear.IsEmpty ? comfort.DistanceFromNearest(near) : 0;
        if (gap >= DecisionUnits)
        {
            lastDecision = time;
        }

        near = keptNear.IsEmpty ? comfort.Intersect(near.Expand(gap + 1e-6)) : keptNear;
        if (near.IsEmpty)
        {
            near = comfort;
        }

        var kept = stay.Intersect(comfort);

        stay = kept.IsEmpty ? comfort : kept;
    }

    /// <summary>Seconds the player has for a row met at <paramref name="time"/>: from the last row, or from when its notes are in place if later.</summary>
    private double Available(double time, int count)
    {
        var inPlace = 0.0;
        for (var q = 0; q < count; q++)
        {
            var j = notes.Count + q - TrackRules.NotesAhead;
            if (j >= 0)
            {
                inPlace = Math.Max(inPlace, (Math.Max(0, notes[j].TrackY) / (double)speed) + TrackRules.PoolShowSeconds);
            }
        }

        return time - Math.Max(lastRowTime, inPlace);
    }

    private double Reach(double dt) => player.ReachIn(dt);

    /// <summary>True when every note of a row of <paramref name="count"/> met at <paramref name="time"/> is shown in time to come into place.</summary>
    private bool FitsReading(double time, int count)
    {
        for (var q = 0; q < count; q++)
        {
            var j = notes.Count + q - TrackRules.NotesAhead;
            if (q >= TrackRules.NotesAhead)
            {
                return false;
            }

            if (j >= 0 && time - (Math.Max(0, notes[j].TrackY) / (double)speed) < TrackRules.PoolShowSeconds + reading)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A colour other than the ball's: mostly the one it had before its last change, whose tiles it was taking.</summary>
    private NoteColour OtherColour()
    {
        if (previousColour != colour && random.Chance(0.65))
        {
            return previousColour;
        }

        var c = (NoteColour)(((int)colour + 1 + random.Next(0, 2)) % TrackRules.ColourCount);
        return c;
    }

    private double YOf(double time) => (float)(speed * time);

    private T Pick<T>((T Item, double Weight)[] weights)
    {
        var total = weights.Sum(w => Math.Max(0, w.Weight));
        var r = random.NextDouble() * total;
        foreach (var (item, weight) in weights)
        {
            r -= Math.Max(0, weight);
            if (r < 0)
            {
                return item;
            }
        }

        return weights[^1].Item;
    }
}
