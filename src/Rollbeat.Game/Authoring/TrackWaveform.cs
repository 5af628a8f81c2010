using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The song's loudness beside the track, around the recorder: one bar per short stretch of song, as
/// wide as it is loud, on the left of the road, so a beat can be seen coming before it is heard.
/// </summary>
public sealed class TrackWaveform : Component
{
    /// <summary>Track distance each bar stands for.</summary>
    public const float BarLength = 12f;

    /// <summary>Where the bars stand across the track (their middle) and the widest they get.</summary>
    public const float CentreX = -206f;
    public const float MaxWidth = 58f;

    public IRecorderView? Recorder;
    public List<MeshRenderer> lstBar = [];

    protected override void Update()
    {
        var r = Recorder;
        var used = 0;
        if (r is { speed: > 0 } && r.Session.Signal is { IsCompletedSuccessfully: true } task)
        {
            var signal = task.Result;
            var y = r.Y;
            var first = MathF.Floor((y / BarLength) - (lstBar.Count / 2f));
            for (var k = 0; k < lstBar.Count; k++)
            {
                var at = (first + k) * BarLength;
                if (at < 0)
                {
                    continue;
                }

                var peak = signal.Peak(at / r.speed, (at + BarLength) / r.speed);
                if (peak <= 0.01f)
                {
                    continue;
                }

                var bar = lstBar[used++];
                if (!bar.GameObject.ActiveSelf)
                {
                    bar.GameObject.SetActive(true);
                }

                bar.Transform.Position = new Vector3(CentreX, at + (BarLength / 2f), 3f);
                bar.Transform.LocalScale = new Vector3(MathF.Max(3f, MathF.Sqrt(peak) * MaxWidth), BarLength * 0.7f, 1f);
            }
        }

        for (var i = used; i < lstBar.Count; i++)
        {
            if (lstBar[i].GameObject.ActiveSelf)
            {
                lstBar[i].GameObject.SetActive(false);
            }
        }
    }
}
