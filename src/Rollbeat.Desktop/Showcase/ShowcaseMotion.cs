/*
 * Animates the showcase from Update, through references that ShowcaseScene assigns while building;
 * a null one is skipped. Ball and ring follow from game time alone, while bursts and score advance
 * on a clock kept here.
 */
using System.Globalization;
using System.Numerics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Desktop.Showcase;

/// <summary>Keeps the showcase alive: the ball weaves along the lanes, hits burst, the counter rolls.</summary>
internal sealed class ShowcaseMotion : Component
{
    private float burstClock;
    /// <summary>
    /// Matches the text the score label is built with, so the first burst shows 121.
    /// </summary>
    private int score = 120;

    public Transform? Ball { get; set; }

    public ParticleSystem? Burst { get; set; }

    public Label? Score { get; set; }

    public Image? Ring { get; set; }

    public AudioSource? Audio { get; set; }

    public AudioClip? Hit { get; set; }

    public Label? RingNumber { get; set; }

    protected override void Start() => Audio?.Play();

    protected override void Update()
    {
        var t = (float)Time.Now;
        if (Ball != null)
        {
            // Forward along the track, weaving between the lanes; the camera stays put.
            var y = 40f + ((t * 200f) % 320f);
            Ball.Position = new Vector3(MathF.Sin(t * 2.2f) * 120f, y, -32f);
        }

        burstClock += Time.DeltaTime;
        if (Burst != null && burstClock >= 0.7f)
        {
            // Starting again from zero drops any overshoot, so bursts are never less than 0.7 s
            // apart.
            burstClock = 0f;
            Burst.Play();
            Audio?.PlayOneShot(Hit, 0.8f);
            score++;
            if (Score != null)
            {
                Score.Text = score.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (Ring != null)
        {
            // Falls from 1 to 0 every 5 s: at t = 1.5 it is 0.7, the ring fills to 0.76 and the
            // number reads 4.
            var fill = 1f - ((t / 5f) % 1f);
            Ring.FillAmount = 0.2f + (0.8f * fill);
            if (RingNumber != null)
            {
                RingNumber.Text = ((int)MathF.Ceiling(fill * 5f)).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
