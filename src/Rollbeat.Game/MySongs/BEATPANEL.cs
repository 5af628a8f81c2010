using System.Globalization;
using System.Numerics;
using Rollbeat.Analysis;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Settings;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The BEAT panel of a player's song: plays the song with a click on every beat of its grid (a
/// higher one on each bar), and puts a wrong beat right: twice or half the tempo, three halves or
/// two thirds of it, half a beat later, or the beat the player taps along (eight taps or more). Each
/// choice lays the chart again at once, on a worker thread, and is kept in the song's folder; the
/// clicks follow the new grid as soon as it is laid. Esc or the close button leaves.
/// </summary>
public sealed class BEATPANEL : Component, IDisposable
{
    /// <summary>A pause longer than this between two taps starts the tapping over.</summary>
    public const double TapRestartSeconds = 2.5;

    public static BEATPANEL instance => Managers.Require<BEATPANEL>();

    public GameObject? BEAT;
    public Label? txtSong;
    public Label? txtTempo;
    public Label? txtState;
    public Label? txtTaps;
    public Image? Pad;
    public Button? ButtonUseTaps;
    public List<Button> lstChoices = [];
    public AudioSource? auSong;
    public AudioSource? auClick;

    private readonly List<double> taps = [];
    private AudioClip? clickBeat;
    private AudioClip? clickBar;
    private MySong? song;
    private BeatChoice choice = BeatChoice.Heard;
    private List<double> beats = [];
    private HashSet<int> bars = [];
    private int nextClick;
    private double lastPosition = -1;
    private Task<Outcome>? work;
    private CancellationTokenSource? cancel;

    public bool IsOpen => BEAT is { ActiveSelf: true };

    /// <summary>A grid is being laid or the song heard: the choices wait.</summary>
    public bool IsBusy => work != null;

    public MySong? Song => song;

    public BeatChoice Choice => choice;

    /// <summary>The beats the clicks follow now, in seconds of the song.</summary>
    public IReadOnlyList<double> Beats => beats;

    public IReadOnlyList<double> Taps => taps;

    /// <summary>What the taps so far set, or null: too few, or too uneven.</summary>
    public TapTempo.Fit? TapFit => TapTempo.Estimate(taps);

    /// <summary>Clicks played since the panel opened (one per beat passed).</summary>
    public int ClicksPlayed { get; private set; }

    /// <summary>Opens the panel on a row of MY SONGS: the song starts with its clicks once its grid is known.</summary>
    public void Open(InfoLevel row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var library = MYSONGS.Library;
        if (library?.Find(row.idLevel) is not { } found || BEAT == null)
        {
            return;
        }

        AUDIOMANAGER.ins.ClipClick();
        song = found;
        choice = MySongBeat.Choice(library, found.idLevel);
        taps.Clear();
        beats = [];
        bars = [];
        ClicksPlayed = 0;
        LabelText.Set(txtSong, found.nameLevel);

        // Over everything the menu holds, the bars and panels made after it included.
        BEAT.Transform.SetAsLastSibling();
        BEAT.SetActive(true);
        if (Managers.Find<PlayerSettings>() is { } settings)
        {
            // The menu music gives way to the song and its clicks.
            settings.IsCalibrating = true;
        }

        clickBeat ??= Click("beat_click", 1320);
        clickBar ??= Click("bar_click", 1760);
        if (auSong != null && MYSONGS.instance.Clip(found.idLevel) is { } clip)
        {
            auSong.Clip = clip;
            auSong.Loop = true;
            auSong.Gain = (PlayerSettings.instance.iMusicVolume) / 100f;
        }

        Start(l => (l.Find(found.idLevel) ?? found, MySongBeat.Heard(l, found)), "LISTENING...");
        ShowTaps();
    }

    public void ButtonClose()
    {
        if (!IsOpen)
        {
            return;
        }

        AUDIOMANAGER.ins.ClipClick();
        cancel?.Cancel();
        StopSong();
        BEAT?.SetActive(false);
        if (Managers.Find<PlayerSettings>() is { IsCalibrating: true } settings)
        {
            settings.IsCalibrating = false;
        }
    }

    public void ButtonTimes2() => Choose(choice.Times(2));

    public void ButtonHalf() => Choose(choice.Times(0.5));

    public void ButtonTimes3_2() => Choose(choice.Times(1.5));

    public void ButtonTimes2_3() => Choose(choice.Times(2.0 / 3.0));

    public void ButtonHalfBeatLater() => Choose(choice.HalfBeatLater());

    /// <summary>Back to the beat as the import heard it.</summary>
    public void ButtonAsHeard() => Choose(BeatChoice.Heard);

    /// <summary>The taps set the beat: their tempo and phase become the grid.</summary>
    public void ButtonUseTaps_Click()
    {
        if (TapFit is { } fit)
        {
            taps.Clear();
            Choose(BeatChoice.Tapped(fit.Period, fit.Phase));
        }
    }

    /// <summary>One tap along with the song, at this frame's time.</summary>
    public void Tap()
    {
        if (!IsOpen || auSong is not { IsPlaying: true })
        {
            return;
        }

        Pulse();

        // Heard later than played by the output's latency, so tapped later by as much: the
        // calibrated audio offset takes it back out.
        var at = PlayedTime - (Time.DeltaTime / 2.0) - ((PlayerSettings.instance.iAudioOffset) / 1000.0);
        if (taps.Count > 0 && (at - taps[^1] > TapRestartSeconds || at < taps[^1]))
        {
            taps.Clear();
        }

        taps.Add(at);
        if (taps.Count > TapTempo.MaxTaps)
        {
            taps.RemoveAt(0);
        }

        ShowTaps();
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (work is { IsCompleted: true } done)
        {
            work = null;
            Finish(done);
        }

        PlayClicks();
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.Escape))
        {
            ButtonClose();
            return;
        }

        // The run's tap (its keys and pad button, as the player bound them) taps along, and T.
        if (PlayerControls.Current.IsPressed(input, ControlAction.Tap) || input.IsKeyPressed(Key.T))
        {
            Tap();
        }
    }

    /// <summary>Lets go of the laying's cancel source; the worker only reads its token.</summary>
    public void Dispose()
    {
        cancel?.Dispose();
        cancel = null;
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        Dispose();
    }

    private void Choose(BeatChoice next)
    {
        // One writer of a song's charts at a time: the row may still be laying a difficulty's.
        if (!IsOpen || IsBusy || song == null || Managers.Find<MYSONGS>() is { IsLayingLevel: true })
        {
            return;
        }

        AUDIOMANAGER.ins.ClipClick();
        var id = song.idLevel;
        Start(l =>
        {
            var changed = MySongBeat.Set(l, id, next);
            return (changed, MySongBeat.Heard(l, changed));
        }, "LAYING THE CHART...", next);
    }

    private void Start(Func<MySongLibrary, (MySong Song, HeardBeat Heard)> job, string busy, BeatChoice? next = null)
    {
        var library = MYSONGS.Library;
        if (library == null)
        {
            return;
        }

        cancel?.Cancel();
        cancel?.Dispose();
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        LabelText.Set(txtState, busy);
        ShowChoices(false);
        var target = next ?? choice;
        work = Task.Run(() =>
        {
            try
            {
                token.ThrowIfCancellationRequested();
                var (s, heard) = job(library);
                return new Outcome(s, target, heard.Grid(target), heard.BeatsPerBar, null);
            }
            catch (SongRefusedException e)
            {
                return new Outcome(null, target, default, 0, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Outcome(null, target, default, 0, "the song's folder cannot be written");
            }
            catch (Exception e) when (e is not OutOfMemoryException and not OperationCanceledException)
            {
                return new Outcome(null, target, default, 0, $"no chart fits that beat ({e.GetType().Name})");
            }
        }, token);
    }

    private void Finish(Task<Outcome> done)
    {
        ShowChoices(true);
        if (done.IsCanceled || done.IsFaulted)
        {
            return;
        }

        var o = done.Result;
        if (o.Error != null || o.Song == null)
        {
            Log.Warning($"my songs: the beat of {song?.idLevel} stays as it was: {o.Error}");
            LabelText.Set(txtState, "THAT BEAT CANNOT BE USED:\n" + o.Error);
            AUDIOMANAGER.ins.ClipDiamondFail();
            return;
        }

        var first = beats.Count == 0;
        song = o.Song;
        MYSONGS.instance.LevelLaidAgain(song.idLevel);
        choice = o.Choice;
        beats = o.Grid.Beats;
        bars = [.. o.Grid.Downbeats];
        var position = PlayedTime;
        nextClick = FirstAfter(position);
        LabelText.Set(txtTempo, string.Create(CultureInfo.InvariantCulture, $"{song.bpm:0.0} BPM"));
        LabelText.Set(txtState, first
            ? (choice.IsHeard ? "AS HEARD" : "AS YOU SET IT") + string.Create(CultureInfo.InvariantCulture, $" \u00b7 {song.notes} NOTES")
            : string.Create(CultureInfo.InvariantCulture, $"CHART LAID AGAIN \u00b7 {song.notes} NOTES"));
        if (!first)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"my songs: beat of {song.idLevel} set ({choice.Describe()}): {song.bpm:0.0} BPM, {song.notes} notes"));
        }

        if (auSong is { Clip: not null, IsPlaying: false })
        {
            auSong.Play();
            Engine.AudioClock.Follow(auSong);
            lastPosition = -1;
            nextClick = 0;
        }
    }

    // Each beat's click in the frame nearest it, from the clock the runs follow: the music and the
    // clicks go out through the same device, so its latency moves both alike.
    private void PlayClicks()
    {
        if (auSong is not { IsPlaying: true } || beats.Count == 0)
        {
            return;
        }

        var position = PlayedTime;
        if (position < lastPosition - 0.5)
        {
            // The song looped: the clicks start over with it.
            nextClick = 0;
        }

        lastPosition = position;
        var ahead = position + (Time.DeltaTime / 2.0);
        var played = false;
        while (nextClick < beats.Count && beats[nextClick] <= ahead)
        {
            // Only the latest beat passed sounds: a long frame does not pile up clicks.
            played = beats[nextClick] > position - 0.05 || played;
            nextClick++;
        }

        if (played)
        {
            ClicksPlayed++;
            var gain = (PlayerSettings.instance.iSfxVolume) / 100f;
            auClick?.PlayOneShot(bars.Contains(nextClick - 1) ? clickBar : clickBeat, gain);
        }
    }

    /// <summary>Where the song is, in seconds: the clock the runs follow, without the player's offsets.</summary>
    public double PlayedTime
    {
        get
        {
            var clock = Engine.AudioClock;
            return auSong != null && ReferenceEquals(clock.Source, auSong) ? clock.Position : auSong?.Time ?? 0;
        }
    }

    private int FirstAfter(double time)
    {
        var i = 0;
        while (i < beats.Count && beats[i] <= time)
        {
            i++;
        }

        return i;
    }

    private void StopSong()
    {
        if (auSong != null && ReferenceEquals(Engine.AudioClock.Source, auSong))
        {
            Engine.AudioClock.Release();
        }

        auSong?.Stop();
        if (auSong != null)
        {
            auSong.Clip = null;
        }

        work = null;
    }

    private void ShowChoices(bool on)
    {
        foreach (var b in lstChoices)
        {
            b.Interactable = on;
        }

        ShowTaps();
    }

    private void ShowTaps()
    {
        var fit = TapFit;
        var n = taps.Count;
        LabelText.Set(txtTaps, n == 0
            ? "TAP ALONG: " + TapTempo.MinTaps.ToString(CultureInfo.InvariantCulture) + " TAPS OR MORE"
            : fit is { } f
                ? string.Create(CultureInfo.InvariantCulture, $"{n} TAPS \u00b7 {f.Bpm:0.0} BPM")
                : n.ToString(CultureInfo.InvariantCulture) + (n < TapTempo.MinTaps ? " TAPS \u00b7 KEEP TAPPING" : " TAPS \u00b7 TOO UNEVEN, KEEP WITH THE BEAT"));
        if (ButtonUseTaps != null)
        {
            ButtonUseTaps.Interactable = fit != null && !IsBusy;
        }
    }

    private void Pulse()
    {
        if (Pad == null)
        {
            return;
        }

        Pad.Transform.KillTweens();
        Pad.Transform.LocalScale = new Vector3(0.92f);
        Pad.Transform.TweenScale(1f, 0.18f).SetEase(Ease.OutBack);
    }

    // A one-millisecond rise, then a quick fall: the click is heard at its onset, as the metronome's.
    private static AudioClip Click(string name, double pitch)
    {
        const int rate = 44100;
        var samples = new float[(int)(0.05 * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            samples[i] = (float)(0.8 * Math.Min(1.0, t / 0.001) * Math.Exp(-t / 0.008) * Math.Sin(2 * Math.PI * pitch * t));
        }

        var bytes = new byte[Pcm16Wav.HeaderSize + (samples.Length * 2)];
        Pcm16Wav.WriteHeader(bytes, 1, rate, samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            Pcm16Wav.WriteSample(bytes.AsSpan(Pcm16Wav.HeaderSize + (i * 2)), samples[i]);
        }

        return AudioClip.FromSamples(name, samples, 1, rate, bytes, ".wav");
    }

    private sealed record Outcome(MySong? Song, BeatChoice Choice, (List<double> Beats, List<int> Downbeats) Grid, int BeatsPerBar, string? Error);
}
