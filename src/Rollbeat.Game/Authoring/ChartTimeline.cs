using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The song on one strip: time runs left to right, the track's width top to bottom, one mark per note
/// in its colour where it stands across the track, colour changes as lines, the song's loudness and
/// sections behind, tempo changes and bookmarks along the top, the checker's flagged notes, and the
/// playhead. Zoomed in (Control and the wheel over it), it shows a stretch of the song that follows the playhead.
/// </summary>
public sealed class ChartTimeline : Component
{
    public PlayCreate? Recorder;

    /// <summary>The editor whose selection the strip shows.</summary>
    public ChartEditor? Editor;

    /// <summary>The strip the marks are laid on (its size is the strip's).</summary>
    public Widget? Strip;

    public Sprite? Pixel;
    public List<Color> lstColour = [];
    public Widget? Playhead;
    public Label? txtEnd;
    public Label? txtStart;

    private static readonly Color Lane = new(0.9f, 0.93f, 1f, 0.85f);
    private static readonly Color FlagColour = new(1f, 0.35f, 0.45f);
    private static readonly Color BookmarkColour = new(0.45f, 1f, 0.7f);
    private static readonly Color Selected = new(1f, 0.82f, 0.36f);

    private readonly List<Image> marks = [];
    private readonly List<Image> flags = [];
    private readonly List<int> flagged = [];
    private readonly List<Image> bands = [];
    private readonly List<(Image Image, double From, double To)> spans = [];
    private readonly List<Image> wave = [];
    private readonly List<Image> bookmarks = [];
    private int drawnVersion = -1;
    private (double Start, double Length) drawnView = (-1, -1);
    private SongGrid? drawnGrid;
    private int drawnBookmarks = -1;
    private bool waveDrawn;
    private bool armed;
    private long drawnSelection = -1;

    /// <summary>Bars of the song's loudness along the strip.</summary>
    public const int WaveBars = 240;

    /// <summary>The zooms of the strip: the whole song, then a half, a quarter ... of it.</summary>
    public static readonly int[] Zooms = [1, 2, 4, 8, 16, 32];

    /// <summary>The shortest stretch of song the strip shows, in seconds.</summary>
    public const double MinView = 4;

    /// <summary>Index into <see cref="Zooms"/>.</summary>
    public int ZoomIndex { get; set; }

    /// <summary>The stretch of song the strip shows now: the whole song, or a part with the playhead a third of the way in.</summary>
    public (double Start, double Length) View
    {
        get
        {
            var span = Span;
            var length = Math.Min(span, Math.Max(MinView, span / Zooms[Math.Clamp(ZoomIndex, 0, Zooms.Length - 1)]));
            var t = Recorder?.SongTime ?? 0;
            var start = Math.Clamp(t - (length / 3), 0, Math.Max(0, span - length));
            return (start, length);
        }
    }

    /// <summary>Zooms the strip in (positive) or out.</summary>
    public void Zoom(int by) => ZoomIndex = Math.Clamp(ZoomIndex + by, 0, Zooms.Length - 1);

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

            var last = r.Draft.Count > 0 && r.speed > 0 ? r.Draft.Notes[^1].Y / r.speed : 0;
            return Math.Max(60, Math.Max(last, r.SongTime) + 10);
        }
    }

    /// <summary>Marks the notes the checker names.</summary>
    public void Flag(ChartVerdict verdict)
    {
        flagged.Clear();
        flagged.AddRange(verdict.FlaggedNotes);
        drawnVersion = -1;
    }

    protected override void Update()
    {
        var r = Recorder;
        if (r == null || Strip == null)
        {
            return;
        }

        Wheel();
        var view = View;

        // A view that moved by less than a pixel is drawn as it was.
        var moved = Math.Abs(view.Start - drawnView.Start) > view.Length / Strip.Size.X / 2 || Math.Abs(view.Length - drawnView.Length) > 1e-6;
        if (moved)
        {
            drawnView = view;
        }

        if (!ReferenceEquals(drawnGrid, r.grid) && r.SongLength > 0)
        {
            // A tempo change or a new offset moves the sections (they are in beats) and the change marks.
            drawnGrid = r.grid;
            foreach (var b in bands)
            {
                b.GameObject.Destroy();
            }

            bands.Clear();
            spans.Clear();
            if (r.grid != null)
            {
                DrawSections(r.grid);
            }

            moved = true;
        }

        if (!waveDrawn && r.SongLength > 0 && r.Session.Signal is { IsCompletedSuccessfully: true })
        {
            waveDrawn = true;
            for (var i = 0; i < WaveBars; i++)
            {
                var bar = Make("wave" + i, Strip.GameObject);
                bar.Color = new Color(0.55f, 0.62f, 1f, 0.32f);
                bar.Transform.SetAsFirstSibling();
                wave.Add(bar);
            }

            moved = true;
        }

        if (moved)
        {
            PlaceSpans();
            DrawWave(r);
            SetText(txtStart, ChartVerdict.Clock(drawnView.Start));
            SetText(txtEnd, ChartVerdict.Clock(drawnView.Start + drawnView.Length));
        }

        var selection = SelectionKey();
        if (moved || r.Draft.Version != drawnVersion || selection != drawnSelection)
        {
            drawnVersion = r.Draft.Version;
            drawnSelection = selection;
            DrawMarks(r);
        }

        if (moved || r.Session.Bookmarks.Count != drawnBookmarks)
        {
            drawnBookmarks = r.Session.Bookmarks.Count;
            DrawBookmarks(r);
        }

        if (Playhead != null)
        {
            Playhead.AnchoredPosition = new Vector2(X(r.SongTime), 0);
        }

        SeekOnClick(r);
    }

    /// <summary>Control and the wheel over the strip zoom it.</summary>
    private void Wheel()
    {
        var input = Engine.Input;
        if (input.Wheel == 0 || !AuthoringKeys.ControlHeld(input) || !Strip!.ScreenRect.Contains(Canvas(input.PointerPosition)))
        {
            return;
        }

        Zoom(Math.Sign(input.Wheel));
    }

    private Vector2 Canvas(Vector2 screen) => CanvasMapping.For(Engine.Input.ScreenSize, Engine.Settings.CanvasWidth, Engine.Settings.CanvasHeight).ToCanvas(screen);

    /// <summary>A press on the strip moves the recorder and the song to that time.</summary>
    private void SeekOnClick(PlayCreate r)
    {
        var input = Engine.Input;

        // A press left over from the scene before (autoplay's, in a test-play) is not the author's.
        armed |= !input.PointerHeld && input.PointerEvents.Count == 0;
        if (!armed || !input.PointerPressed)
        {
            return;
        }

        var rect = Strip!.ScreenRect;
        var at = Canvas(input.PointerPosition);
        if (rect.Contains(at) && rect.Width > 0)
        {
            r.SeekTo(drawnView.Start + ((at.X - rect.X) / rect.Width * drawnView.Length));
        }
    }

    /// <summary>Changes whenever the selection does (its size and the sum of its numbers).</summary>
    private long SelectionKey()
    {
        var set = Editor?.Selection;
        if (set == null || set.Count == 0)
        {
            return 0;
        }

        long sum = set.Count;
        foreach (var n in set)
        {
            sum = (sum * 31) + n;
        }

        return sum;
    }

    private bool InView(double time) => time >= drawnView.Start && time <= drawnView.Start + drawnView.Length;

    private float X(double time) => (float)(Math.Clamp((time - drawnView.Start) / Math.Max(1e-6, drawnView.Length), 0, 1) * Strip!.Size.X);

    /// <summary>Height on the strip of a place across the track: the left edge of the track at the bottom.</summary>
    private float Y(double x) => (float)((Math.Clamp(x, -TrackRules.BallClamp, TrackRules.BallClamp) / (2.0 * TrackRules.BallClamp)) * (Strip!.Size.Y - 16));

    private void DrawMarks(PlayCreate r)
    {
        var notes = r.Draft.Notes;
        var h = Strip!.Size.Y;
        var used = 0;
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var t = r.speed > 0 ? n.Y / r.speed : 0;
            if (!InView(t))
            {
                continue;
            }

            var mark = Mark(marks, used++, "mark");
            var selected = Editor != null && Editor.Selection.Count > 0 && Editor.Selection.Contains(r.Draft.Numbers[i]);
            var colour = selected ? Selected : Colour((int)n.Color);
            var (at, size, tint) = n.Kind switch
            {
                NoteKind.ColourChange => (0f, new Vector2(3, h), colour with { A = 0.9f }),
                NoteKind.CentreTile => (0f, new Vector2(6, 26), colour),
                NoteKind.LaneTile => (Y(n.XPosCheck), new Vector2(6, 14), Lane),
                _ => (Y(n.X), n.IsMove == 1 ? new Vector2(14, 6) : new Vector2(7, 12), colour),
            };
            Put(mark, new Vector2(X(t), at), selected ? size + new Vector2(4, 4) : size, selected ? Selected : tint);
        }

        Hide(marks, used);
        var f = 0;
        foreach (var index in flagged)
        {
            if (index < notes.Count && r.speed > 0 && InView(notes[index].Y / r.speed))
            {
                Put(Mark(flags, f++, "flag"), new Vector2(X(notes[index].Y / r.speed), (h / 2f) + 10f), new Vector2(8, 8), FlagColour);
            }
        }

        Hide(flags, f);
    }

    private void DrawBookmarks(PlayCreate r)
    {
        var used = 0;
        foreach (var t in r.Session.Bookmarks)
        {
            if (InView(t))
            {
                var m = Mark(bookmarks, used++, "bookmark");
                m.Widget!.Place(new Vector2(0, 0f), new Vector2(X(t), 6), new Vector2(5, 12));
                m.Color = BookmarkColour;
            }
        }

        Hide(bookmarks, used);
    }

    /// <summary>The song's loudness along the strip, behind the notes: the music the chart is laid on.</summary>
    private void DrawWave(PlayCreate r)
    {
        if (wave.Count == 0 || r.Session.Signal is not { IsCompletedSuccessfully: true } task)
        {
            return;
        }

        var signal = task.Result;
        var w = Strip!.Size.X / WaveBars;
        var h = Strip.Size.Y - 8;
        var (start, length) = drawnView;
        for (var i = 0; i < wave.Count; i++)
        {
            var peak = signal.Peak(start + (length * i / WaveBars), start + (length * (i + 1) / WaveBars));
            wave[i].Widget!.Place(new Vector2(0, 0.5f), new Vector2((i * w) + (w / 2), 0), new Vector2(MathF.Max(1, w - 1), MathF.Max(1, peak * h)));
        }
    }

    private void DrawSections(SongGrid grid)
    {
        var i = 0;
        foreach (var s in grid.Sections)
        {
            var band = Make("section" + i++, Strip!.GameObject);
            band.Color = s.Kind switch
            {
                "drop" => new Color(1f, 0.4f, 0.7f, 0.16f),
                "build" => new Color(1f, 0.8f, 0.35f, 0.12f),
                "break" => new Color(0.4f, 0.8f, 1f, 0.12f),
                _ => new Color(0.6f, 0.6f, 1f, 0.07f),
            };
            band.Transform.SetAsFirstSibling();
            bands.Add(band);
            spans.Add((band, grid.TimeOfBeat(s.StartBeat), grid.TimeOfBeat(s.EndBeat)));
        }

        foreach (var c in grid.Changes)
        {
            var mark = Make("tempo" + i++, Strip!.GameObject);
            mark.Color = new Color(1f, 0.82f, 0.36f);
            bands.Add(mark);
            spans.Add((mark, c.Time, double.NaN));
        }
    }

    /// <summary>Sections and tempo changes where the view puts them.</summary>
    private void PlaceSpans()
    {
        foreach (var (image, from, to) in spans)
        {
            if (double.IsNaN(to))
            {
                image.GameObject.SetActive(InView(from));
                image.Widget!.Place(new Vector2(0, 1f), new Vector2(X(from), -6), new Vector2(3, 12));
                continue;
            }

            var a = X(from);
            var b = X(to);
            image.Widget!.Place(new Vector2(0, 0.5f), new Vector2(a, 0), new Vector2(MathF.Max(1, b - a - 2), Strip!.Size.Y), new Vector2(0, 0.5f));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    private Image Mark(List<Image> pool, int index, string name)
    {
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
        go.AddComponent(new Widget());
        return go.AddComponent(new Image { Sprite = Pixel, RaycastTarget = false });
    }

    private Color Colour(int index) => index >= 0 && index < lstColour.Count ? lstColour[index] : Color.White;
}
