using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// Lines across the track at the beats of the song's grid near the recorder, brighter at each bar,
/// so the author sees where the beat falls; a small pool of lines moved each frame.
/// </summary>
public sealed class GridLines : Component
{
    public IRecorderView? Recorder;
    public List<MeshRenderer> lstLine = [];
    public Material? BeatMaterial;
    public Material? BarMaterial;

    /// <summary>Track distance either side of the recorder that is lined.</summary>
    public float Reach = 1400f;

    protected override void Update()
    {
        var r = Recorder;
        var g = r?.grid;
        var used = 0;
        if (r != null && g != null && r.speed > 0)
        {
            var y = r.Y;
            var first = (int)Math.Ceiling(g.BeatAt((y - Reach) / r.speed));
            for (var beat = Math.Max(0, first); used < lstLine.Count; beat++)
            {
                var at = (float)(g.TimeOfBeat(beat) * r.speed);
                if (at > y + Reach)
                {
                    break;
                }

                var bar = beat % g.BeatsPerBar == 0;
                var line = lstLine[used++];
                line.GameObject.SetActive(true);
                line.Material = bar ? BarMaterial : BeatMaterial;
                line.Transform.Position = new Vector3(0, at, 1f);
                line.Transform.LocalScale = new Vector3(340f, bar ? 5f : 2.5f, 1f);
            }
        }

        for (var i = used; i < lstLine.Count; i++)
        {
            if (lstLine[i].GameObject.ActiveSelf)
            {
                lstLine[i].GameObject.SetActive(false);
            }
        }
    }
}
