using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// What the author hears besides the song while the recorder travels: the metronome on every beat of
/// the chart's grid (its bars accented), and a tick as each note passes the recorder. Each has its
/// own switch; both are off until switched on, and stay as set through a test-play.
/// </summary>
public sealed class RecorderSounds : Component
{
    public PlayCreate? Recorder;
    public AudioSource? aSource;
    public AudioClip? sfxBar;
    public AudioClip? sfxBeat;
    public AudioClip? sfxHit;

    private double lastTime = double.NaN;

    /// <summary>Clicks played so far (beats and bars), and ticks: for the screen and tests.</summary>
    public int Clicks { get; private set; }

    public int Ticks { get; private set; }

    public bool IsMetronome
    {
        get => Recorder?.Session.IsMetronome ?? false;
        set
        {
            if (Recorder != null)
            {
                Recorder.Session.IsMetronome = value;
            }
        }
    }

    public bool IsHitSounds
    {
        get => Recorder?.Session.IsHitSounds ?? false;
        set
        {
            if (Recorder != null)
            {
                Recorder.Session.IsHitSounds = value;
            }
        }
    }

    protected override void Update()
    {
        var r = Recorder;
        if (r == null || r.Problem != null)
        {
            return;
        }

        var t = r.SongTime;
        var before = lastTime;
        lastTime = t;

        // Only forward travel sounds: a seek or a pause is silent.
        if (!r.isRun || r.isPause || double.IsNaN(before) || t <= before || t - before > 0.25)
        {
            return;
        }

        if (IsMetronome && r.grid is { } g)
        {
            var from = Math.Floor(g.BeatAt(before));
            var to = Math.Floor(g.BeatAt(t));
            if (to > from && to >= 0)
            {
                var bar = ((long)to % g.BeatsPerBar) == 0;
                aSource?.PlayOneShot(bar ? sfxBar : sfxBeat);
                Clicks++;
            }
        }

        if (IsHitSounds && r.speed > 0)
        {
            var notes = r.Draft.Notes;
            // One tick a frame however many notes passed in it: a chord of notes is one hit.
            var i = r.Draft.IndexFor(before * r.speed);
            if (i < notes.Count && notes[i].Y <= t * r.speed)
            {
                aSource?.PlayOneShot(sfxHit);
                Ticks++;
            }
        }
    }
}
