using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// Editing the chart with the mouse on a paused (or not yet started) track: a click on the road
/// places the brush's note at the snapped time and the snapped place across the track, a press on a
/// note selects it and a drag moves the selection, a drag on the road draws a box that selects what
/// it holds; copy, cut, paste, mirror, delete and the kind, colour and slide of the selection work on
/// the keys and the tool bar. Every change is one step of the recorder's history.
/// </summary>
public sealed class ChartEditor : Component
{
    /// <summary>Screen pixels a press must travel before it is a drag rather than a click.</summary>
    public const float DragPixels = 6f;

    /// <summary>Places across the track the x grid offers: the lanes, then finer steps, then free.</summary>
    public static readonly int[] XSteps = [120, 60, 40, 20, 10, 1];

    public PlayCreate? Recorder;
    public AuthoringDesk? Desk;

    /// <summary>Canvas rectangle the mouse edits in (the track's column below the tool bar).</summary>
    public Rect EditArea = new(50, 400, 560, 960);

    /// <summary>Shown under each selected note, one per note, in the scene.</summary>
    public List<MeshRenderer> lstMark = [];

    /// <summary>The note a click would place, where it would go.</summary>
    public MeshRenderer? Ghost;

    /// <summary>The box being drawn (a canvas image), hidden otherwise.</summary>
    public Image? imgBox;

    /// <summary>The tool bar: one button per brush kind, in <see cref="BrushKind"/> order; AUTO and the three colours.</summary>
    public List<Image> lstKindButton = [];
    public List<Image> lstColourButton = [];
    public Label? txtXStep;
    public Label? txtSelection;

    private static readonly Color Picked = new(1f, 0.82f, 0.36f);
    private static readonly Color Unpicked = new(1f, 1f, 1f, 0.55f);

    private readonly HashSet<int> selection = [];
    private readonly List<ChartNote> clipboard = [];
    private Gesture gesture;
    private Vector2 pressAt;
    private Vector2 pressWorld;
    private int anchorNumber = -1;
    private bool pressShift;
    private bool armed;

    private enum Gesture
    {
        None,
        Pressed,
        PressedNote,
        Moving,
        Boxing,
    }

    /// <summary>What a click places.</summary>
    public BrushKind Brush { get; set; } = BrushKind.Tile;

    /// <summary>The colour a click places in; -1 follows the ball's colour where the note goes.</summary>
    public int BrushColour { get; set; } = -1;

    /// <summary>Index into <see cref="XSteps"/>.</summary>
    public int XStepIndex { get; set; }

    public int XStep => XSteps[Math.Clamp(XStepIndex, 0, XSteps.Length - 1)];

    /// <summary>Numbers of the selected notes.</summary>
    public IReadOnlyCollection<int> Selection => selection;

    public int ClipboardCount => clipboard.Count;

    /// <summary>The mouse edits only while the recorder stands still: before the song starts, or paused.</summary>
    public bool CanEdit => Recorder is { Problem: null } r && (!r.isRun || r.isPause);

    /// <summary>The place across the track a colour tile takes: on the x grid, within the tiles' range.</summary>
    public float SnapX(double x)
    {
        var step = XStep;
        var snapped = Math.Round(x / step, MidpointRounding.AwayFromZero) * step;
        return (float)Math.Clamp(snapped, TrackRules.TileXMin, TrackRules.TileXMax);
    }

    /// <summary>The kind button: the brush, and with a selection what the selection becomes.</summary>
    public void PickKind(BrushKind kind)
    {
        Brush = kind;
        if (selection.Count > 0)
        {
            SetKind(kind);
        }
    }

    /// <summary>A colour button (-1 AUTO): the brush's colour, and the selection's colour.</summary>
    public void PickColour(int colour)
    {
        BrushColour = Math.Clamp(colour, -1, TrackRules.ColourCount - 1);
        if (colour >= 0 && selection.Count > 0)
        {
            SetColour(colour);
        }
    }

    /// <summary>The next grid across the track: lanes, 60, 40, 20, 10, free, then lanes again.</summary>
    public void NextXStep() => XStepIndex = (XStepIndex + 1) % XSteps.Length;

    /// <summary>Selects exactly these notes (by number); numbers not in the chart are left out.</summary>
    public void Select(IEnumerable<int> numbers)
    {
        selection.Clear();
        AddToSelection(numbers);
    }

    public void SelectAll() => Select(Recorder?.Draft.Numbers ?? []);

    public void ClearSelection() => selection.Clear();

    /// <summary>Places the brush's note at a point of the track (world units); returns its number, or -1.</summary>
    public int PlaceAt(double x, double y)
    {
        var r = Recorder;
        if (r == null)
        {
            return -1;
        }

        var ty = r.SnapY(y);
        var here = (int)r.Draft.ColourAt(ty - 0.5);
        var colour = BrushColour >= 0 ? BrushColour : Brush == BrushKind.ColourChange ? PlayCreate.NextColour(here) : here;
        var note = Make(Brush, SnapX(x), ty, colour);
        var number = r.TakeNumber();
        r.Edit([], [(note, number)]);
        return number;
    }

    /// <summary>Moves the selection by a time and a sideways distance, snapping the note <paramref name="anchor"/> lands on.</summary>
    public bool MoveSelection(double dy, double dx, int anchor = -1)
    {
        var r = Recorder;
        if (r == null || selection.Count == 0)
        {
            return false;
        }

        var (sy, sx) = SnappedDelta(dy, dx, anchor);
        return ChangeSelection(n => Moved(n, sy, sx));
    }

    /// <summary>Turns the selection across the track: left becomes right, lane 0 lane 2.</summary>
    public bool Mirror() => ChangeSelection(Mirrored);

    /// <summary>Makes the selection notes of a kind (a sliding tile for <see cref="BrushKind.SlidingTile"/>).</summary>
    public bool SetKind(BrushKind kind) => ChangeSelection(n => Make(kind, n.Kind == NoteKind.ColourTile ? n.X : n.Kind == NoteKind.LaneTile ? SnapX(n.XPosCheck) : 0, n.Y, (int)n.Color));

    /// <summary>Slides the selection's colour tiles, or stops them sliding when all of them slide already.</summary>
    public bool ToggleSlide()
    {
        var r = Recorder;
        if (r == null)
        {
            return false;
        }

        var tiles = Selected(r).Where(n => n.Note.Kind == NoteKind.ColourTile).ToList();
        var slide = tiles.Any(t => t.Note.IsMove != 1) ? 1 : 0;
        return ChangeSelection(n => n.Kind == NoteKind.ColourTile ? n with { IsMove = slide } : n);
    }

    public bool SetColour(int colour) => ChangeSelection(n => n with { Color = (NoteColour)Math.Clamp(colour, 0, TrackRules.ColourCount - 1) });

    public bool DeleteSelection()
    {
        var r = Recorder;
        if (r == null || selection.Count == 0)
        {
            return false;
        }

        var done = r.Edit([.. selection], []);
        selection.Clear();
        return done;
    }

    /// <summary>Keeps the selection to paste later, its first note's time as the origin.</summary>
    public int Copy()
    {
        var r = Recorder;
        if (r == null || selection.Count == 0)
        {
            return 0;
        }

        var notes = Selected(r).Select(s => s.Note).OrderBy(n => n.Y).ToList();
        clipboard.Clear();
        clipboard.AddRange(notes.Select(n => n with { Y = n.Y - notes[0].Y }));
        return clipboard.Count;
    }

    public int Cut()
    {
        var n = Copy();
        DeleteSelection();
        return n;
    }

    /// <summary>Puts the copied notes in with the first at the recorder's (snapped) time; they become the selection.</summary>
    public int Paste()
    {
        var r = Recorder;
        if (r == null || clipboard.Count == 0)
        {
            return 0;
        }

        var at = r.SnapY(r.Transform.Position.Y);
        var added = clipboard.Select(n => (n with { Y = Math.Round(at + n.Y) }, r.TakeNumber())).ToList();
        r.Edit([], added);
        Select(added.Select(a => a.Item2));
        return added.Count;
    }

    protected override void Update()
    {
        var r = Recorder;
        if (r == null || r.Problem != null)
        {
            return;
        }

        selection.RemoveWhere(n => r.Draft.IndexOfNumber(n) < 0);
        Keys(r);
        Pointer(r);
        ShowMarks(r);
        ShowBar();
    }

    private void ShowBar()
    {
        for (var i = 0; i < lstKindButton.Count; i++)
        {
            lstKindButton[i].Color = (int)Brush == i ? Picked : Unpicked;
        }

        for (var i = 0; i < lstColourButton.Count; i++)
        {
            var colour = i - 1;
            var tint = colour >= 0 && Desk != null ? Desk.ColourOf(colour) : Color.White;
            lstColourButton[i].Color = BrushColour == colour ? tint : tint with { A = 0.4f };
        }

        var x = XStep switch
        {
            120 => "X: LANES",
            1 => "X: FREE",
            var step => "X: " + step.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (txtXStep != null && !string.Equals(txtXStep.Text, x, StringComparison.Ordinal))
        {
            txtXStep.Text = x;
        }

        var sel = selection.Count == 0 ? (CanEdit ? "CLICK PLACES" : "P TO EDIT") : selection.Count + " SEL";
        if (txtSelection != null && !string.Equals(txtSelection.Text, sel, StringComparison.Ordinal))
        {
            txtSelection.Text = sel;
        }
    }

    private void Keys(PlayCreate r)
    {
        var input = Engine.Input;
        var ctrl = AuthoringKeys.ControlHeld(input);
        if (ctrl)
        {
            if (input.IsKeyPressed(Key.A))
            {
                SelectAll();
                Desk?.Say($"{selection.Count} NOTES SELECTED");
            }

            if (input.IsKeyPressed(Key.C))
            {
                Desk?.Say(Copy() is var c and > 0 ? $"COPIED {c} NOTES" : "SELECT NOTES TO COPY");
            }

            if (input.IsKeyPressed(Key.X))
            {
                Desk?.Say(Cut() is var c and > 0 ? $"CUT {c} NOTES" : "SELECT NOTES TO CUT");
            }

            if (input.IsKeyPressed(Key.V))
            {
                Desk?.Say(Paste() is var c and > 0 ? $"PASTED {c} NOTES" : "NOTHING COPIED YET");
            }

            if (input.IsKeyPressed(Key.Z))
            {
                Desk?.Say(r.Undo() ? "UNDONE" : "NOTHING TO UNDO");
            }

            if (input.IsKeyPressed(Key.Y))
            {
                Desk?.Say(r.Redo() ? "REDONE" : "NOTHING TO REDO");
            }

            if (input.IsKeyPressed(Key.S))
            {
                r.CreateJson();
            }

            return;
        }

        if (selection.Count == 0)
        {
            return;
        }

        if (input.IsKeyPressed(Key.Backspace))
        {
            var n = selection.Count;
            DeleteSelection();
            Desk?.Say($"DELETED {n} NOTES (U BRINGS THEM BACK)");
        }

        if (input.IsKeyPressed(Key.H))
        {
            Mirror();
            Desk?.Say("MIRRORED");
        }

        if (input.IsKeyPressed(Key.S))
        {
            ToggleSlide();
        }

        if (input.IsKeyPressed(Key.K))
        {
            var kinds = Enum.GetValues<BrushKind>();
            var first = Selected(r).First().Note;
            var now = Array.IndexOf(kinds, KindOf(first));
            SetKind(kinds[(now + 1) % kinds.Length]);
        }

        if (input.IsKeyPressed(Key.N))
        {
            var first = Selected(r).First().Note;
            SetColour(PlayCreate.NextColour((int)first.Color));
        }

        if ((input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.Down)) && !AuthoringKeys.ShiftHeld(input) && !AuthoringKeys.ControlHeld(input))
        {
            var step = r.grid != null && r.speed > 0 ? r.grid.SecondsPerBeatAt(r.SongTime) / r.snapDivision * r.speed : r.speed * 0.1;
            MoveSelection(input.IsKeyPressed(Key.Up) ? step : -step, 0);
        }

        if (input.IsKeyPressed(Key.Escape) && gesture == Gesture.None)
        {
            ClearSelection();
        }
    }

    private void Pointer(PlayCreate r)
    {
        var input = Engine.Input;
        var cam = r.Cam;
        if (cam == null)
        {
            return;
        }

        // A press left over from the scene before (autoplay's, in a test-play) is not the author's.
        armed |= !input.PointerHeld && input.PointerEvents.Count == 0;
        if (!armed)
        {
            return;
        }

        var map = CanvasMapping.For(cam.ScreenSize, Engine.Settings.CanvasWidth, Engine.Settings.CanvasHeight);
        var canvas = map.ToCanvas(input.PointerPosition);
        var inside = CanEdit && EditArea.Contains(canvas);
        var world = WorldAt(cam, input.PointerPosition);
        foreach (var e in input.PointerEvents)
        {
            var at = map.ToCanvas(e.Position);
            if (e.IsPress)
            {
                if (!CanEdit || !EditArea.Contains(at))
                {
                    continue;
                }

                pressAt = e.Position;
                pressWorld = WorldAt(cam, e.Position);
                pressShift = AuthoringKeys.ShiftHeld(input);
                anchorNumber = NoteAt(r, pressWorld);
                gesture = anchorNumber >= 0 ? Gesture.PressedNote : Gesture.Pressed;
                if (anchorNumber >= 0)
                {
                    if (pressShift)
                    {
                        if (!selection.Remove(anchorNumber))
                        {
                            selection.Add(anchorNumber);
                        }
                    }
                    else if (!selection.Contains(anchorNumber))
                    {
                        Select([anchorNumber]);
                    }
                }
            }
            else
            {
                Release(r, cam, e.Position);
            }
        }

        if (gesture != Gesture.None && input.PointerHeld)
        {
            var far = Vector2.Distance(input.PointerPosition, pressAt) > DragPixels;
            if (gesture == Gesture.PressedNote && far && selection.Contains(anchorNumber))
            {
                gesture = Gesture.Moving;
            }
            else if (gesture == Gesture.Pressed && far)
            {
                gesture = Gesture.Boxing;
            }

            if (gesture == Gesture.Moving)
            {
                PreviewMove(r, world - pressWorld);
            }
        }

        ShowBox(map, input.PointerPosition);
        ShowGhost(r, inside && gesture == Gesture.None, world);

        if (inside && input.Wheel != 0 && AuthoringKeys.ControlHeld(input))
        {
            Desk?.ZoomTrack(Math.Sign(input.Wheel));
        }
        else if (inside && input.Wheel != 0)
        {
            // The wheel walks the paused song a snap step a notch.
            var step = r.grid != null ? r.grid.SecondsPerBeatAt(r.SongTime) / r.snapDivision : 0.1;
            r.SeekBy(Math.Sign(input.Wheel) * step);
        }
    }

    private void Release(PlayCreate r, Camera cam, Vector2 at)
    {
        var world = WorldAt(cam, at);
        switch (gesture)
        {
            case Gesture.Pressed:
                if (selection.Count > 0 && !pressShift)
                {
                    ClearSelection();
                }
                else
                {
                    PlaceAt(world.X, world.Y);
                }

                break;
            case Gesture.PressedNote:
                if (!pressShift && selection.Count > 1)
                {
                    Select([anchorNumber]);
                }

                break;
            case Gesture.Moving:
                var d = world - pressWorld;
                if (!MoveSelection(d.Y, d.X, anchorNumber))
                {
                    // Nothing moved: the notes go back to where their records are.
                    PreviewMove(r, Vector2.Zero);
                }

                break;
            case Gesture.Boxing:
                SelectBox(r, cam, pressAt, at);
                break;
        }

        gesture = Gesture.None;
    }

    private void SelectBox(PlayCreate r, Camera cam, Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (!pressShift)
        {
            selection.Clear();
        }

        var notes = r.Draft.Notes;
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var s = cam.WorldToScreenPoint(new Vector3((float)PlaceX(n), (float)n.Y, 0));
            if (s.Z > 0 && s.X >= min.X && s.X <= max.X && s.Y >= min.Y && s.Y <= max.Y)
            {
                selection.Add(r.Draft.Numbers[i]);
            }
        }

        Desk?.Say(selection.Count == 0 ? "NOTHING IN THE BOX" : $"{selection.Count} NOTES SELECTED · CTRL+C COPIES · H MIRRORS · BKSP DELETES");
    }

    /// <summary>The notes of the selection follow the pointer without a change to the chart until the release.</summary>
    private void PreviewMove(PlayCreate r, Vector2 delta)
    {
        var (sy, sx) = delta == Vector2.Zero ? (0, 0) : SnappedDelta(delta.Y, delta.X, anchorNumber);
        foreach (var (index, note) in Selected(r))
        {
            if (index < r.MapNotes.Count)
            {
                var moved = Moved(note, sy, sx);
                r.MapNotes[index].Transform.Position = new Vector3((float)moved.X, (float)moved.Y, (float)moved.Z);
            }
        }
    }

    /// <summary>The move of the whole selection: the anchor's time lands on the grid, its place on the x grid.</summary>
    private (double Y, double X) SnappedDelta(double dy, double dx, int anchor)
    {
        var r = Recorder!;
        var index = anchor >= 0 ? r.Draft.IndexOfNumber(anchor) : -1;
        var a = index >= 0 ? r.Draft.Notes[index] : Selected(r).First().Note;
        var y = r.SnapY(a.Y + dy) - a.Y;
        var first = Selected(r).Min(s => s.Note.Y);
        y = Math.Max(y, -first);
        var x = a.Kind == NoteKind.ColourTile ? SnapX(a.X + dx) - a.X : Math.Round(dx / XStep) * XStep;
        return (y, x);
    }

    private static ChartNote Moved(ChartNote n, double dy, double dx)
    {
        var y = Math.Max(0, Math.Round(n.Y + dy));
        return n.Kind switch
        {
            NoteKind.ColourTile => n with { Y = y, X = Math.Clamp(Math.Round(n.X + dx), TrackRules.TileXMin, TrackRules.TileXMax) },
            NoteKind.LaneTile when dx != 0 => Lane(y, n.Color, LaneNear(n.XPosCheck + dx)),
            _ => n with { Y = y },
        };
    }

    private static ChartNote Mirrored(ChartNote n) => n.Kind switch
    {
        NoteKind.ColourTile => n with
        {
            X = n.X >= TrackRules.TileXMax ? TrackRules.TileXMin : n.X <= TrackRules.TileXMin ? TrackRules.TileXMax : Math.Clamp(-n.X, TrackRules.TileXMin, TrackRules.TileXMax),
        },
        NoteKind.LaneTile => Lane(n.Y, n.Color, TrackRules.LaneCount - 1 - Math.Clamp(n.IndexOff, 0, TrackRules.LaneCount - 1)),
        _ => n,
    };

    private static ChartNote Make(BrushKind kind, double x, double y, int colour)
    {
        var c = (NoteColour)colour;
        return kind switch
        {
            BrushKind.Tile => ChartNote.Tile(x, y, c),
            BrushKind.SlidingTile => ChartNote.Tile(x, y, c, slides: true),
            BrushKind.Centre => ChartNote.Centre(y, c),
            BrushKind.Lane => Lane(y, c, LaneNear(x)),
            _ => ChartNote.ColourChangeTo(y, c),
        };
    }

    private static ChartNote Lane(double y, NoteColour c, int lane) => ChartNote.Lane(y, c, lane);

    private static int LaneNear(double x) => (int)Math.Clamp(Math.Round((x / TrackRules.LaneSpacing) + 1), 0, TrackRules.LaneCount - 1);

    public static BrushKind KindOf(ChartNote n) => n.Kind switch
    {
        NoteKind.ColourTile => n.IsMove == 1 ? BrushKind.SlidingTile : BrushKind.Tile,
        NoteKind.CentreTile => BrushKind.Centre,
        NoteKind.LaneTile => BrushKind.Lane,
        _ => BrushKind.ColourChange,
    };

    /// <summary>Where across the track a note is seen: a lane tile at its open lane, a row-wide note at the centre.</summary>
    private static double PlaceX(ChartNote n) => n.Kind switch
    {
        NoteKind.ColourTile => n.X,
        NoteKind.LaneTile => n.XPosCheck,
        _ => 0,
    };

    /// <summary>The selection's notes changed by <paramref name="change"/> as one step; false when nothing changed.</summary>
    private bool ChangeSelection(Func<ChartNote, ChartNote> change)
    {
        var r = Recorder;
        if (r == null || selection.Count == 0)
        {
            return false;
        }

        var picked = Selected(r).ToList();
        var changed = picked.Select(p => (Note: change(p.Note), Number: r.Draft.Numbers[p.Index])).ToList();
        return r.Edit(changed.Select(c => c.Number), changed);
    }

    private IEnumerable<(int Index, ChartNote Note)> Selected(PlayCreate r)
    {
        var notes = r.Draft.Notes;
        var numbers = r.Draft.Numbers;
        for (var i = 0; i < notes.Count; i++)
        {
            if (selection.Contains(numbers[i]))
            {
                yield return (i, notes[i]);
            }
        }
    }

    private void AddToSelection(IEnumerable<int> numbers)
    {
        var r = Recorder;
        foreach (var n in numbers)
        {
            if (r == null || r.Draft.IndexOfNumber(n) >= 0)
            {
                selection.Add(n);
            }
        }
    }

    /// <summary>The note under a point of the track (world units), the nearest if several; -1 when none.</summary>
    private static int NoteAt(PlayCreate r, Vector2 world)
    {
        var best = -1;
        var bestDistance = double.PositiveInfinity;
        var notes = r.Draft.Notes;
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var dy = Math.Abs(n.Y - world.Y);
            var (halfX, halfY) = n.Kind switch
            {
                NoteKind.ColourTile => (60.0, 30.0),
                NoteKind.LaneTile => (60.0, 26.0),
                NoteKind.CentreTile => (150.0, 26.0),
                _ => (175.0, 24.0),
            };
            var dx = Math.Abs(PlaceX(n) - world.X);
            if (dy <= halfY && dx <= halfX && dy + (dx * 0.1) < bestDistance)
            {
                (best, bestDistance) = (r.Draft.Numbers[i], dy + (dx * 0.1));
            }
        }

        return best;
    }

    /// <summary>Where a screen point meets the track's plane (z 0), in world x and y.</summary>
    private static Vector2 WorldAt(Camera cam, Vector2 screen)
    {
        var a = cam.ScreenToWorldPoint(new Vector3(screen, 100f));
        var b = cam.ScreenToWorldPoint(new Vector3(screen, 1000f));
        var dz = b.Z - a.Z;
        if (MathF.Abs(dz) < 1e-6f)
        {
            return new Vector2(a.X, a.Y);
        }

        var t = -a.Z / dz;
        var p = a + ((b - a) * t);
        return new Vector2(p.X, p.Y);
    }

    private void ShowMarks(PlayCreate r)
    {
        var used = 0;
        foreach (var (index, note) in Selected(r))
        {
            if (used >= lstMark.Count)
            {
                break;
            }

            var mark = lstMark[used++];
            var at = index < r.MapNotes.Count ? r.MapNotes[index].Transform.Position : new Vector3((float)note.X, (float)note.Y, 0);
            var width = note.Kind switch
            {
                NoteKind.ColourTile => 130f,
                NoteKind.LaneTile => 360f,
                _ => 350f,
            };
            if (!mark.GameObject.ActiveSelf)
            {
                mark.GameObject.SetActive(true);
            }

            mark.Transform.Position = new Vector3(note.Kind == NoteKind.ColourTile ? at.X : 0, at.Y, 2f);
            mark.Transform.LocalScale = new Vector3(width, 66f, 1f);
        }

        for (var i = used; i < lstMark.Count; i++)
        {
            if (lstMark[i].GameObject.ActiveSelf)
            {
                lstMark[i].GameObject.SetActive(false);
            }
        }
    }

    private void ShowGhost(PlayCreate r, bool show, Vector2 world)
    {
        if (Ghost == null)
        {
            return;
        }

        if (show && NoteAt(r, world) < 0)
        {
            var y = (float)r.SnapY(world.Y);
            var (x, width) = Brush switch
            {
                BrushKind.Tile or BrushKind.SlidingTile => (SnapX(world.X), 110f),
                BrushKind.Lane => (TrackRules.LaneX(LaneNear(world.X)), 100f),
                _ => (0f, 340f),
            };
            Ghost.GameObject.SetActive(true);
            Ghost.Transform.Position = new Vector3(x, y, -1f);
            Ghost.Transform.LocalScale = new Vector3(width, 40f, 2f);
        }
        else if (Ghost.GameObject.ActiveSelf)
        {
            Ghost.GameObject.SetActive(false);
        }
    }

    private void ShowBox(CanvasMapping map, Vector2 pointer)
    {
        if (imgBox == null)
        {
            return;
        }

        var boxing = gesture == Gesture.Boxing;
        if (imgBox.GameObject.ActiveSelf != boxing)
        {
            imgBox.GameObject.SetActive(boxing);
        }

        if (boxing)
        {
            var a = map.ToCanvas(pressAt);
            var b = map.ToCanvas(pointer);
            var min = Vector2.Min(a, b);
            var size = Vector2.Abs(b - a);
            imgBox.Widget!.Place(new Vector2(0, 1), new Vector2(min.X, -min.Y), size, new Vector2(0, 1));
        }
    }
}
