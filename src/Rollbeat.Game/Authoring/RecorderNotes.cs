using System.Globalization;
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The chart as the author sees it in the scene: one note under <c>MAP</c> per record, in the same
/// order, made from the recorder's templates; and the current colour, which the recorder's ball and
/// the lane templates follow.
/// </summary>
public sealed class RecorderNotes
{
    /// <summary>Lane tile templates per colour index: for lanes 0, 1, 2 the index into the four lane templates.</summary>
    public static readonly int[,] LaneTemplates = { { 0, 1, 2 }, { 1, 0, 3 }, { 3, 2, 1 } };

    /// <summary>A colour change stands turned this far about x.</summary>
    public const float ConvertTilt = -15f;

    private readonly PlayCreate templates;
    private readonly List<GameObject> placed = [];
    private List<GameObject> laneRow = [];

    /// <param name="templates">The recorder whose scene settings hold the templates, the preview ball and <c>MAP</c>.</param>
    public RecorderNotes(PlayCreate templates) => this.templates = templates;

    /// <summary>The placed notes, one per record, in the same order.</summary>
    public IReadOnlyList<GameObject> Placed => placed;

    /// <summary>The current colour index, 0 to 2.</summary>
    public int Colour { get; private set; }

    /// <summary>The three lane tile templates (lanes 0, 1, 2) of the current colour.</summary>
    public IReadOnlyList<GameObject> LaneRow => laneRow;

    /// <summary>The colour index after <paramref name="colour"/>: 0, 1, 2, then 0 again.</summary>
    public static int NextColour(int colour) => (colour + 1) % TrackRules.ColourCount;

    /// <summary>The current colour becomes <paramref name="colour"/>: the ball shows it, the lane templates are its row.</summary>
    public void SetColour(int colour)
    {
        Colour = colour;
        var t = templates;
        if (t.mrPlay != null && colour < t.lstMatPreview.Count)
        {
            t.mrPlay.Material = t.lstMatPreview[colour];
        }

        laneRow = [];
        if (t.lstBall3.Count > 3)
        {
            for (var lane = 0; lane < TrackRules.LaneCount; lane++)
            {
                laneRow.Add(t.lstBall3[LaneTemplates[colour, lane]]);
            }
        }
    }

    /// <summary>A new colour tile of <paramref name="colour"/> at (<paramref name="x"/>, <paramref name="y"/>), not yet placed.</summary>
    public GameObject Tile(int colour, bool isMove, float x, double y)
    {
        var copy = Copy(templates.lstBall1[colour], x, y, Vector3.Zero);
        var info = Info(copy);
        info.typeBall = (int)NoteKind.ColourTile;
        info.typeColorBall = colour;
        info.isMove = isMove;
        return copy;
    }

    /// <summary>A new centre tile of the current colour at <paramref name="y"/>, not yet placed.</summary>
    public GameObject Centre(double y)
    {
        var copy = Copy(templates.lstBall2[Colour], 0, y, Vector3.Zero);
        var info = Info(copy);
        info.typeBall = (int)NoteKind.CentreTile;
        info.typeColorBall = Colour;
        return copy;
    }

    /// <summary>A new lane tile opening <paramref name="lane"/>, from the current colour's row, at <paramref name="y"/>, not yet placed.</summary>
    public GameObject Lane(int lane, double y)
    {
        var copy = Copy(laneRow[lane], 0, y, Vector3.Zero);
        var info = Info(copy);
        info.typeBall = (int)NoteKind.LaneTile;
        info.indexBallOff = lane;
        info.xPosCheck = TrackRules.LaneX(lane);
        return copy;
    }

    /// <summary>A new colour change to the current colour at <paramref name="y"/>, not yet placed.</summary>
    public GameObject Change(double y)
    {
        var copy = Copy(templates.lstConvert[Colour], 0, y, new Vector3(ConvertTilt, 0, 0));
        var info = Info(copy);
        info.typeBall = (int)NoteKind.ColourChange;
        info.typeColorBall = Colour;
        return copy;
    }

    /// <summary>Names a copy by its number and puts it under <c>MAP</c>, keeping its world position, which it returns.</summary>
    public Vector3 Name(GameObject copy, int number)
    {
        copy.Name = number.ToString(CultureInfo.InvariantCulture);
        copy.Transform.SetParent(templates.MAP, true);
        return copy.Transform.Position;
    }

    /// <summary>A copy placed as the record at <paramref name="index"/> of the chart.</summary>
    public void Insert(int index, GameObject copy) => placed.Insert(index, copy);

    /// <summary>Makes the note of a record, as its key made it, as the one at <paramref name="index"/>.</summary>
    public void Spawn(int index, ChartNote n, int number)
    {
        var t = templates;
        var colour = Math.Clamp((int)n.Color, 0, TrackRules.ColourCount - 1);
        var lane = Math.Clamp(n.IndexOff, 0, TrackRules.LaneCount - 1);
        var (template, euler) = n.Kind switch
        {
            NoteKind.ColourChange => (t.lstConvert[colour], new Vector3(ConvertTilt, 0, 0)),
            NoteKind.CentreTile => (t.lstBall2[colour], Vector3.Zero),
            NoteKind.LaneTile => (t.lstBall3[LaneTemplates[colour, lane]], Vector3.Zero),
            _ => (t.lstBall1[colour], Vector3.Zero),
        };
        var copy = t.GameObject.Scene.Instantiate(template, new Vector3((float)n.X, (float)n.Y, (float)n.Z), euler);
        var info = Info(copy);
        info.typeBall = (int)n.Kind;
        info.typeColorBall = (int)n.Color;
        info.isMove = n.IsMove == 1;
        info.indexBallOff = n.IndexOff;
        info.xPosCheck = (float)n.XPosCheck;
        Name(copy, number);
        placed.Insert(index, copy);
    }

    /// <summary>Makes the notes of a whole chart, in place of any shown.</summary>
    public void SpawnAll(ChartDraft draft)
    {
        Clear();
        for (var i = 0; i < draft.Count; i++)
        {
            Spawn(i, draft.Notes[i], draft.Numbers[i]);
        }
    }

    /// <summary>Shows edits of the chart in the scene: each note added made from its record, each removed taken away.</summary>
    public void Follow(IReadOnlyList<ChartEdit> edits)
    {
        foreach (var e in edits)
        {
            if (e.Added)
            {
                Spawn(e.Index, e.Note, e.Number);
            }
            else
            {
                placed[e.Index].Destroy();
                placed.RemoveAt(e.Index);
            }
        }
    }

    private static InfoBall Info(GameObject copy) => copy.GetComponent<InfoBall>() ?? copy.AddComponent<InfoBall>();

    private GameObject Copy(GameObject template, float x, double y, Vector3 euler) =>
        templates.GameObject.Scene.Instantiate(template, new Vector3(x, (float)y, 0), euler);

    private void Clear()
    {
        foreach (var n in placed)
        {
            n.Destroy();
        }

        placed.Clear();
    }
}
