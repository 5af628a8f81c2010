/*
 * Checks how the timing of taps becomes an audio or visual offset, from the bare arithmetic to the
 * saved setting. The first tests hand numbers straight to TapOffsets. The others boot a game to
 * its menu, feed it taps or changes of output, and check the panel, the player settings, the store
 * and the audio clock. OpenTest reaches a calibration through the real buttons, so the game must
 * be at the menu with the settings closed. LateTaps supplies repeatable tap errors, which a hook
 * run before each frame turns into key presses and clicks, while TapOnTheBeat serves where only
 * steadiness matters.
 */
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Tests.Menus;

public class CalibrationTests
{
    /// <summary>
    /// In seconds; the cases below hold only for a beat of 0.6, as 0.61 must come out 0.01 late.
    /// </summary>
    private const double Beat = Metronome.Interval;

    /// <summary>
    /// The last two cases straddle the half beat at 0.9: 0.899 - 0.6 gives 0.299 late, while 0.901
    /// - 1.2 gives 0.299 early. A time before the first beat counts as early against beat zero.
    /// </summary>
    [Theory]
    [InlineData(0.61, 0.01)]
    [InlineData(0.59, -0.01)]
    [InlineData(6.04, 0.04)]
    [InlineData(-0.05, -0.05)]
    [InlineData(0.899, 0.299)]
    [InlineData(0.901, -0.299)]
    public void ATapCountsAgainstItsNearestBeat(double time, double offset) =>
        Assert.Equal(offset, TapOffsets.FromNearestBeat(time, 0, Beat), 9);

    [Fact]
    public void TapsFortyMillisecondsLateWithJitterGiveFortyAndAStrayTapDoesNotMoveIt()
    {
        // The scatter is symmetric about 40 ms, so its middle is 40 ms whatever order the seed
        // gives.
        var taps = LateTaps(24, 0.040, 0.010, seed: 5);
        var plain = TapOffsets.Estimate(taps);
        Assert.Equal(0.040, plain.Offset, 0.003);
        Assert.InRange(plain.Spread, 0.005, 0.015);
        Assert.Equal((24, 0), (plain.Used, plain.LeftOut));

        // Two double taps, a third of a beat after their beats: both left out, the result as it was.
        var stray = new List<double>(taps);
        // 0.24 is under half a beat, so the tap still belongs to beat 8 and enters the list as
        // 0.24 late, far outside the 20 to 60 ms of the others.
        stray.Insert(7, TapOffsets.FromNearestBeat((8 * Beat) + 0.24, 0, Beat));
        stray.Add(TapOffsets.FromNearestBeat((30 * Beat) + 0.25, 0, Beat));
        var robust = TapOffsets.Estimate(stray);
        // Compared to nine decimals: a stray must have no pull at all, not merely a small one. The
        // plain mean goes from 40 ms to (24 * 40 + 240 + 250) / 26, about 56 ms.
        Assert.Equal(plain.Offset, robust.Offset, 9);
        Assert.Equal((24, 2), (robust.Used, robust.LeftOut));

        // A mean would have moved by several milliseconds.
        Assert.True(Math.Abs(stray.Average() - taps.Average()) > 0.003);
        // No taps must give the None value rather than throw, as an average of an empty list
        // would.
        Assert.Equal(TapEstimate.None, TapOffsets.Estimate([]));
    }

    [Fact]
    public void TheMetronomeTestTakesTapsByKeyAndClickAndSavesTheOffsetForTheOutputInUse()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        // Frames of 1 ms let a scripted tap land within about a millisecond of its due time;
        // coarser frames would blur the 37 to 43 ms checked below.
        game.Host.FrameTime = 0.001;
        var (settings, calibration) = OpenTest(game, "AudioOffsetTest");
        Assert.False(calibration.isVisual);
        Assert.True(calibration.isRunning);
        var metronome = calibration.auMetronome!;
        Assert.True(metronome.IsPlaying);
        // The menu music is silenced while the metronome runs, and has to come back once the test
        // ends.
        Assert.Equal(0f, PlayerSettings.instance.MUSIC!.Gain);

        // Taps on the beats as heard, 40 ms late with 10 ms of jitter, from the third beat on; every
        // third one a click on the pad, the others the space bar; one stray double tap among them.
        var jitter = LateTaps(22, 0.040, 0.010, seed: 11);
        var due = new List<double>();
        for (var i = 0; i < jitter.Count; i++)
        {
            due.Add(((i + 2) * Beat) + jitter[i]);
        }

        // The stray falls 0.2 s after the ninth tap, near 6.24 s, and before the next one near
        // 6.64 s. The list must stay in ascending order, because the hook looks only at due[n].
        due.Insert(9, due[8] + 0.2);
        var pad = game.Host.ToScreen(calibration.Pad!.GetComponent<Widget>()!.ScreenRect.Center);
        var n = 0;
        var last = 0.0;
        var loops = 0.0;
        // Runs ahead of each frame, so whatever it feeds is input for the frame about to be
        // stepped.
        game.Host.BeforeFrame = h =>
        {
            // Key and pointer are let go first, so that a press fed later in the hook is a new
            // press and not one still held.
            h.Input.FeedKeyUp(Key.Space);
            h.Input.FeedPointerUp(pad);

            // The metronome loops its bar of clicks; the heard time runs on.
            loops += metronome.Time < last ? Metronome.Beats * Beat : 0;
            // Kept for the next frame: a metronome time smaller than this one means the bar has
            // wrapped, and a whole bar is added to loops.
            last = metronome.Time;
            // Fires in the frame that will reach the due time, at most one tap a frame.
            if (n < due.Count && loops + last + h.FrameTime >= due[n])
            {
                if (n % 3 == 2)
                {
                    h.Input.FeedPointerDown(pad);
                }
                else
                {
                    h.Input.FeedKeyDown(Key.Space);
                }

                n++;
            }
        };
        game.Host.StepUntil(() => n == due.Count, 30_000, "the scripted taps");
        // n goes up when a tap is fed, before the game has handled it, so a few more frames let
        // the last one arrive.
        game.Host.Step(5);
        // Left in place, the hook would go on releasing the pointer during the click on the save
        // button.
        game.Host.BeforeFrame = null;

        // The stray is recorded like the 22 others; only the estimate leaves it out.
        Assert.Equal(due.Count, calibration.Offsets.Count);
        var estimate = calibration.Estimate;
        Assert.Equal(1, estimate.LeftOut);
        Assert.InRange(calibration.ResultMs, 37, 43);
        Assert.Equal(SettingManager.FormatMs(calibration.ResultMs), calibration.txtResult!.Text);
        Assert.StartsWith("spread \u00b1", calibration.txtSpread!.Text, StringComparison.Ordinal);
        Assert.Contains("1 stray", calibration.txtSpread.Text, StringComparison.Ordinal);

        // Past the taps a result needs, the full row turns gold and the count runs to where the test stops.
        Assert.Equal("TAPS 23 / 48", calibration.txtTaps!.Text);
        Assert.All(calibration.lstDots, d => Assert.Equal(calibration.clDotDone, d.Color));

        Click(game, "MENUGAME/SETTINGS/CALIBRATE/ButtonSave");
        Assert.False(calibration.isRunning);
        Assert.False(metronome.IsPlaying);
        Assert.True(settings.SETTINGON!.ActiveSelf);
        // The saved value has to agree in three places: the settings in use, the store under this
        // output's name, and the label on the settings page.
        Assert.Equal(calibration.ResultMs, PlayerSettings.instance.iAudioOffset);
        Assert.Equal(calibration.ResultMs, DATAMANAGER.instance.GetSetting_AudioOffset(AudioOutputInfo.DefaultName));
        Assert.Equal(SettingManager.FormatMs(calibration.ResultMs), settings.txtAudioOffset!.Text);
        Assert.Equal(1f, PlayerSettings.instance.MUSIC!.Gain);

        // Heard late, so the run's clock waits for the sound by as much; the metronome no longer leads it.
        Assert.Equal(-calibration.ResultMs / 1000.0, game.Engine.AudioClock.Offset, 9);
        Assert.Null(game.Engine.AudioClock.Source);
    }

    [Fact]
    public void TheFlashTestMeasuresTapsAgainstTheFlashesSeenAndNeedsSixteenBeforeItSaves()
    {
        // Works like the metronome test, but the taps are timed from what the pad shows instead of
        // from the metronome's clock.
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        game.Host.FrameTime = 0.001;
        var (_, calibration) = OpenTest(game, "VisualOffsetTest");
        Assert.True(calibration.isVisual);
        Assert.False(calibration.auMetronome!.IsPlaying);
        var flash = calibration.PadFlash!;
        var jitter = LateTaps(20, 0.030, 0.008, seed: 3);
        var flashes = 0;
        var taps = 0;
        double? next = null;
        var lastAlpha = 0f;
        game.Host.BeforeFrame = h =>
        {
            h.Input.FeedKeyUp(Key.Enter);

            // A player sees the flash come on and taps a moment later.
            if (flash.Color.A > lastAlpha + 0.5f)
            {
                flashes++;
                // Flashes in the warm-up get no tap. A tap already waiting counts towards the
                // total, so no more are planned than jitter has entries.
                if (flashes > OffsetCalibration.WarmUpBeats && taps + (next == null ? 0 : 1) < jitter.Count)
                {
                    // The flash came on somewhere within the last frame, so the middle of that
                    // frame is taken as its moment; at 1 ms frames this is half a millisecond
                    // back.
                    next = h.Now - (h.FrameTime / 2) + jitter[taps];
                }
            }

            lastAlpha = flash.Color.A;
            if (next is { } at && h.Now + h.FrameTime >= at)
            {
                h.Input.FeedKeyDown(Key.Enter);
                taps++;
                next = null;
            }

            // Holds in each frame between the fifteenth tap and the sixteenth. The refused save
            // must also leave the test running, or the remaining five taps would not be counted.
            if (taps == 15)
            {
                Assert.False(calibration.ButtonSave!.Interactable);
                Assert.False(calibration.Save());
            }
        };
        game.Host.StepUntil(() => taps == jitter.Count, 60_000, "the scripted taps");
        game.Host.Step(5);
        game.Host.BeforeFrame = null;

        Assert.Equal(jitter.Count, calibration.Offsets.Count);
        Assert.InRange(calibration.ResultMs, 27, 33);
        Assert.True(calibration.ButtonSave!.Interactable);
        Click(game, "MENUGAME/SETTINGS/CALIBRATE/ButtonSave");
        Assert.Equal(calibration.ResultMs, DATAMANAGER.instance.GetSetting_VisualOffset());
        // A result of the flash test goes to the visual offset only.
        Assert.Equal(0, DATAMANAGER.instance.GetSetting_AudioOffset(AudioOutputInfo.DefaultName));
    }

    [Fact]
    public void EscStepsBackOutOfATestThenOutOfThePanelAndSavesNothing()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var (settings, calibration) = OpenTest(game, "AudioOffsetTest");
        TapOnTheBeat(game, 20);

        // There must be a result to lose, or the checks that nothing was saved would prove little.
        Assert.True(calibration.HasResult);
        game.Host.PressKey(Key.Escape);
        Assert.False(calibration.isRunning);
        Assert.False(calibration.auMetronome!.IsPlaying);
        Assert.True(settings.SETTINGON!.ActiveSelf);
        Assert.Equal(0, PlayerSettings.instance.iAudioOffset);
        Assert.Equal(1f, PlayerSettings.instance.MUSIC!.Gain);
        game.Host.PressKey(Key.Escape);
        Assert.False(game.Engine.Scene.Find("MENUGAME/SETTINGS")!.ActiveSelf);
        // Asks for the key itself, since a saved 0 would read the same as no offset at all.
        Assert.False(game.Store.HasKey(DATAMANAGER.AudioOffsetKey(AudioOutputInfo.DefaultName)));
    }

    [Fact]
    public void TapsThatDoNotKeepWithTheBeatOrLoseItHalfwayGiveNothingToSaveUntilATestIsTappedAgain()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var (_, calibration) = OpenTest(game, "AudioOffsetTest");

        // Taps anywhere in the beat, as from someone not listening: the median means nothing.
        game.Host.StepSeconds(OffsetCalibration.WarmUpBeats * Beat);
        for (var i = 0; i < 24; i++)
        {
            // Waits run from half a beat to one and a half, in a fixed sequence: i = 1 gives 1.118
            // beats, i = 2 gives 0.736. The taps drift all over the beat, yet alike on each run.
            game.Host.StepSeconds(Beat * (0.5 + ((i * 0.618) % 1.0)));
            game.Host.PressKey(Key.Space);
        }

        // Enough taps were counted, so it is the spread alone that denies a result here.
        Assert.True(calibration.Offsets.Count >= OffsetCalibration.MinTaps);
        Assert.True(calibration.Estimate.Spread > OffsetCalibration.MaxSpread);
        Assert.False(calibration.HasResult);
        Assert.False(calibration.ButtonSave!.Interactable);
        Assert.Equal("--", calibration.txtResult!.Text);
        Assert.Contains("too uneven", calibration.txtSpread!.Text, StringComparison.Ordinal);
        Assert.All(calibration.lstDots, d => Assert.Equal(calibration.clDotOn, d.Color));
        Assert.False(calibration.Save());

        // Steady, but the beat lost and found a third of a beat later: two tight groups, the larger no sure answer.
        Click(game, "MENUGAME/SETTINGS/CALIBRATE/ButtonAgain");
        Assert.Empty(calibration.Offsets);
        TapOnTheBeat(game, 13); // the first in the warm-up, not counted
        // Moves the later taps 0.2 s against the beat: 12 counted taps stand in one group and the
        // next 8 in another.
        game.Host.StepSeconds(Beat / 3);
        TapOnTheBeat(game, 8);
        Assert.Equal(20, calibration.Offsets.Count);
        // The spread passes, being taken without the 8 left out, so the refusal has to come from
        // how many were left out.
        Assert.True(calibration.Estimate.Spread < OffsetCalibration.MaxSpread);
        Assert.Equal(8, calibration.Estimate.LeftOut);
        Assert.False(calibration.HasResult);
        Assert.Contains("8 stray: too uneven", calibration.txtSpread.Text, StringComparison.Ordinal);

        // Again, with the beat all along this time.
        Click(game, "MENUGAME/SETTINGS/CALIBRATE/ButtonAgain");
        // With the first tap lost to the warm-up, twenty still leave more than the sixteen needed.
        TapOnTheBeat(game, 20);

        Assert.True(calibration.HasResult);
        Assert.True(calibration.ButtonSave.Interactable);
        Click(game, "MENUGAME/SETTINGS/CALIBRATE/ButtonSave");
        Assert.False(game.Engine.Scene.Find("MENUGAME/SETTINGS/CALIBRATE")!.ActiveSelf);
        Assert.Equal(calibration.ResultMs, PlayerSettings.instance.iAudioOffset);
    }

    [Fact]
    public void EachOutputKeepsItsOwnAudioOffsetAndTheOffsetsStayWithinThreeHundred()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var settings = PlayerSettings.instance;
        var output = AudioOutputInfo.Of(game.Engine);
        // Stored for the default output, the one in use at this point, and expected back when that
        // output returns.
        settings.SetAudioOffset(40);
        Click(game, "MENUGAME/ButtonSettings");
        var panel = SettingManager.instance;

        // The sound moves to headphones while the panel is open: their own offset, under their own name.
        output.Set("alsa_output.pci / analog-output-headphones", "Built-in Audio / Headphones");
        // The change of output is picked up as frames run, not inside Set.
        game.Host.Step(2);
        Assert.Equal(("alsa_output.pci / analog-output-headphones", 0), (settings.deviceName, settings.iAudioOffset));
        Assert.Equal(("for Built-in Audio / Headphones", "0 ms"), (panel.txtDevice!.Text, panel.txtAudioOffset!.Text));
        for (var i = 0; i < 5; i++)
        {
            panel.ButtonAudioOffset(SettingManager.OffsetStep);
        }

        // Five presses of the step make 25, counted from the headphones' own 0 and not from the 40
        // of the default output.
        Assert.Equal(25, settings.iAudioOffset);
        output.Set("default");
        game.Host.Step(2);
        Assert.Equal(40, settings.iAudioOffset);
        Assert.Equal(("for default", "+40 ms"), (panel.txtDevice.Text, panel.txtAudioOffset.Text));
        Assert.Equal(25, DATAMANAGER.instance.GetSetting_AudioOffset("alsa_output.pci / analog-output-headphones"));

        settings.SetAudioOffset(1000);
        settings.SetVisualOffset(-1000);
        Assert.Equal((300, -300), (settings.iAudioOffset, settings.iVisualOffset));
        // The clock gets the visual offset minus the audio one: -300 - 300 = -600 ms.
        Assert.Equal(-0.6, settings.ClockOffsetSeconds, 9);
        // Written past the setter, to show that reading limits the value too.
        game.Store.SetInt(DATAMANAGER.KEY_SETTING_VISUAL_OFFSET, 5000);
        Assert.Equal(300, DATAMANAGER.instance.GetSetting_VisualOffset());
    }

    /// <summary>
    /// Offsets late by <paramref name="mean"/> seconds with jitter of <paramref name="sigma"/>: the
    /// normal scatter's own quantiles in a shuffled order, so the taps are as scattered as a steady
    /// player's and any shift of the result comes from the game, not from the luck of a draw.
    /// </summary>
    private static List<double> LateTaps(int count, double mean, double sigma, int seed)
    {
        var list = new List<double>();
        for (var i = 0; i < count; i++)
        {
            // The half step keeps p off 0 and 1, where the quantile is infinite. For 22 taps p
            // runs from 0.0227 to 0.9773, about two sigmas either way, so 40 ms with 10 ms of
            // jitter spans 20 to 60 ms.
            list.Add(mean + (sigma * NormalQuantile((i + 0.5) / count)));
        }

        // A fixed seed gives the same order on each run; the loop swaps each place with a random
        // one at or below it.
        var random = new Random(seed);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }

    // Acklam's rational approximation, good to about 1e-9 over (0, 1).
    private static double NormalQuantile(double p)
    {
        double[] a = [-39.69683028665376, 220.9460984245205, -275.9285104469687, 138.3577518672690, -30.66479806614716, 2.506628277459239];
        double[] b = [-54.47609879822406, 161.5858368580409, -155.6989798598866, 66.80131188771972, -13.28068155288572];
        double[] c = [-0.007784894002430293, -0.3223964580411365, -2.400758277161838, -2.549732539343734, 4.374664141464968, 2.938163982698783];
        double[] d = [0.007784695709041462, 0.3224671290700398, 2.445134137142996, 3.754408661907416];
        // p must lie strictly between 0 and 1. The low tail uses c and d, the middle a and b.
        if (p < 0.02425)
        {
            var q = Math.Sqrt(-2 * Math.Log(p));
            return (((((((((c[0] * q) + c[1]) * q) + c[2]) * q) + c[3]) * q) + c[4]) * q + c[5]) / ((((((((d[0] * q) + d[1]) * q) + d[2]) * q) + d[3]) * q) + 1);
        }

        // The curve is symmetric, so the high tail is the low one negated: 0.98 gives minus the
        // quantile of 0.02, about 2.05.
        if (p > 1 - 0.02425)
        {
            return -NormalQuantile(1 - p);
        }

        var r = p - 0.5;
        var s = r * r;
        return (((((((((a[0] * s) + a[1]) * s) + a[2]) * s) + a[3]) * s) + a[4]) * s + a[5]) * r / (((((((((b[0] * s) + b[1]) * s) + b[2]) * s) + b[3]) * s) + b[4]) * s + 1);
    }

    /// <summary>
    /// Checks each page on the way, so that a button that leads nowhere fails here and not later in
    /// the taps.
    /// </summary>
    private static (SettingManager Settings, OffsetCalibration Calibration) OpenTest(GameFixture game, string button)
    {
        Click(game, "MENUGAME/ButtonSettings");
        Assert.True(game.Engine.Scene.Find("MENUGAME/SETTINGS")!.ActiveSelf);
        Click(game, "MENUGAME/SETTINGS/SETTINGON/" + button);
        var settings = SettingManager.instance;
        Assert.True(settings.CALIBRATE!.ActiveSelf);
        Assert.False(settings.SETTINGON!.ActiveSelf);
        return (settings, settings.calibration!);
    }

    // Steady taps, one a beat (the key press takes a frame of its own).
    private static void TapOnTheBeat(GameFixture game, int taps)
    {
        for (var i = 0; i < taps; i++)
        {
            // Without taking the frame off, each tap would slip one frame further, the twentieth
            // by twenty.
            game.Host.StepSeconds(Beat - game.Host.FrameTime);
            game.Host.PressKey(Key.Space);
        }
    }

    /// <summary>
    /// Goes through the pointer at the widget's centre, so a covered or hidden button is not
    /// pressed as a direct call would press it. The path must exist and carry a Widget.
    /// </summary>
    private static void Click(GameFixture game, string path)
    {
        var widget = game.Engine.Scene.Find(path)!.GetComponent<Widget>()!;
        game.Host.ClickCanvas(widget.ScreenRect.Center);
    }
}
