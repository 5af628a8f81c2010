/*
 * Lays a chart draft out on a strip, using pooled images placed by note time and track position.
 * Update reads the recorder each frame: section bands are built once, marks and flags are laid
 * again only when the draft version or the time span changes, and the playhead moves every frame.
 * Flag stores the checker's note indexes and forces the next Update to redraw. Everything
 * horizontal goes through X with the same span, so bands, marks and playhead line up.
 */
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The whole song on one strip: time runs left to right, the track's width top to bottom, one mark
/// per note in its colour where it stands across the track, colour changes as lines, the song's
/// sections behind, the checker's flagged notes above, and the playhead.
/// </summary>
public sealed class ChartTimeline : Component
{
    public PlayCreate? Recorder;

    /// <summary>The strip the marks are laid on (its size is the strip's).</summary>
    public Widget? Strip;

    public Sprite? Pixel;
    public List<Color> lstColour = [];
    public Widget? Playhead;
    public Label? txtEnd;

    private static readonly Color Lane = new(0.9f, 0.93f, 1f, 0.85f);
    private static readonly Color FlagColour = new(1f, 0.35f, 0.45f);

    private readonly List<Image> marks = [];
    private readonly List<Image> flags = [];
    private readonly List<int> flagged = [];
    /// <summary>
    /// Draft version and span of the last layout; -1 matches no real span, so the first Update with
    /// a recorder and strip draws.
    /// </summary>
    private int drawnVersion = -1;
    private double drawnLength = -1;
    /// <summary>
    /// Bands are not moved once made, so they wait until both the grid and the real song length are
    /// known.
    /// </summary>
    private bool sectionsDrawn;

    /// <summary>The song time the strip spans: the song's length, or a little past the last note without audio.</summary>
    public double Span
    {
        get
        {
            var r = Recorder;
            if (r == null)
            {
                return 60;
            }

            if (r.SongLength > 0)
            {
                return r.SongLength;
            }

            // Takes the final list entry as the latest note, so it relies on the notes being in Y
            // order. With that note at 80 s and the song time at 20 s, the span is 90 s; an empty
            // draft at 0 s gives 60.
            var last = r.Draft.Count > 0 && r.speed > 0 ? r.Draft.Notes[^1].Y / r.speed : 0;
            return Math.Max(60, Math.Max(last, r.SongTime) + 10);
        }
    }

    /// <summary>Marks the notes the checker names.</summary>
    public void Flag(ChartVerdict verdict)
    {
        flagged.Clear();
        flagged.AddRange(verdict.FlaggedNotes);
        // The draft itself has not changed, so a version it does not hold is needed to make Update
        // redraw.
        drawnVersion = -1;
    }

    protected override void Update()
    {
        var r = Recorder;
        if (r == null || Strip == null)
        {
            return;
        }

        var span = Span;
        if (!sectionsDrawn && r.grid != null && r.SongLength > 0)
        {
            sectionsDrawn = true;
            DrawSections(r.grid, span);
        }

        // Without audio the span grows with the song time once that passes the other limits; the
        // half-second tolerance avoids a new layout every frame.
        if (r.Draft.Version != drawnVersion || Math.Abs(span - drawnLength) > 0.5)
        {
            drawnVersion = r.Draft.Version;
            drawnLength = span;
            DrawMarks(r, span);
            if (txtEnd != null)
            {
                txtEnd.Text = ChartVerdict.Clock(span);
            }
        }

        if (Playhead != null)
        {
            Playhead.AnchoredPosition = new Vector2(X(r.SongTime, span), 0);
        }
    }

    /// <summary>
    /// Times outside the span land on the strip's ends. Span is above zero in every branch, so the
    /// division holds.
    /// </summary>
    private float X(double time, double span) => (float)(Math.Clamp(time / span, 0, 1) * Strip!.Size.X);

    /// <summary>Height on the strip of a place across the track: the left edge of the track at the bottom.</summary>
    private float Y(double x) => (float)((Math.Clamp(x, -TrackRules.BallClamp, TrackRules.BallClamp) / (2.0 * TrackRules.BallClamp)) * (Strip!.Size.Y - 16));

    private void DrawMarks(PlayCreate r, double span)
    {
        var notes = r.Draft.Notes;
        var h = Strip!.Size.Y;
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var mark = Mark(marks, i, "mark");
            var x = X(r.speed > 0 ? n.Y / r.speed : 0, span);
            var colour = Colour((int)n.Color);
            // A colour change fills the full height, a lane tile is placed by XPosCheck in one
            // fixed colour, and a moving note is drawn wide and flat.
            var (at, size, tint) = n.Kind switch
            {
                NoteKind.ColourChange => (0f, new Vector2(3, h), colour with { A = 0.9f }),
                NoteKind.CentreTile => (0f, new Vector2(6, 26), colour),
                NoteKind.LaneTile => (Y(n.XPosCheck), new Vector2(6, 14), Lane),
                _ => (Y(n.X), n.IsMove == 1 ? new Vector2(14, 6) : new Vector2(7, 12), colour),
            };
            Put(mark, new Vector2(x, at), size, tint);
        }

        Hide(marks, notes.Count);
        // Counts only the flags placed, since indexes past the end of a shortened draft are
        // skipped; the rest of the pool is then hidden.
        var f = 0;
        foreach (var index in flagged)
        {
            if (index < notes.Count)
            {
                var x = X(r.speed > 0 ? notes[index].Y / r.speed : 0, span);
                Put(Mark(flags, f++, "flag"), new Vector2(x, (h / 2f) + 10f), new Vector2(8, 8), FlagColour);
            }
        }

        Hide(flags, f);
    }

    private void DrawSections(SongGrid grid, double span)
    {
        var i = 0;
        foreach (var s in grid.Sections)
        {
            var from = X(grid.TimeOfBeat(s.StartBeat), span);
            var to = X(grid.TimeOfBeat(s.EndBeat), span);
            var band = Make("section" + i, Strip!.GameObject);
            var tint = s.Kind switch
            {
                "drop" => new Color(1f, 0.4f, 0.7f, 0.16f),
                "build" => new Color(1f, 0.8f, 0.35f, 0.12f),
                "break" => new Color(0.4f, 0.8f, 1f, 0.12f),
                _ => new Color(0.6f, 0.6f, 1f, 0.07f),
            };
            // Grows rightward from its start, less 2 units as a gap: 100 to 160 gives a width of
            // 58. Very short or fully clamped sections still get 1.
            band.Widget!.Place(new Vector2(0, 0.5f), new Vector2(from, 0), new Vector2(MathF.Max(1, to - from - 2), Strip.Size.Y), new Vector2(0, 0.5f));
            band.Color = tint;
            // Bands share the strip with the marks and must come first among its children to be
            // drawn behind them.
            band.Transform.SetAsFirstSibling();
            i++;
        }
    }

    private Image Mark(List<Image> pool, int index, string name)
    {
        // Grows the pool up to the index asked for, then reuses its images, waking any that Hide
        // switched off.
        while (pool.Count <= index)
        {
            pool.Add(Make(name + pool.Count, Strip!.GameObject));
        }

        var m = pool[index];
        if (!m.GameObject.ActiveSelf)
        {
            m.GameObject.SetActive(true);
        }

        return m;
    }

    private static void Put(Image mark, Vector2 at, Vector2 size, Color tint)
    {
        mark.Widget!.Place(new Vector2(0, 0.5f), at, size);
        mark.Color = tint;
    }

    private static void Hide(List<Image> pool, int from)
    {
        for (var i = from; i < pool.Count; i++)
        {
            if (pool[i].GameObject.ActiveSelf)
            {
                pool[i].GameObject.SetActive(false);
            }
        }
    }

    private Image Make(string name, GameObject parent)
    {
        var go = GameObject.Scene.CreateObject(name, parent.Transform);
        // Put and DrawSections use the image's Widget without a null check, so every image object
        // needs one.
        go.AddComponent(new Widget());
        return go.AddComponent(new Image { Sprite = Pixel, RaycastTarget = false });
    }

    /// <summary>
    /// A colour index outside the palette, or an empty palette, gives white.
    /// </summary>
    private Color Colour(int index) => index >= 0 && index < lstColour.Count ? lstColour[index] : Color.White;
}
