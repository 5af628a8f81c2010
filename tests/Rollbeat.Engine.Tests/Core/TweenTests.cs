/*
 * Checks tween values against a clock of 100 frames a second, so that a number of steps reads as
 * hundredths of a second. Make gives each test a fresh host and one target object; Paint adds
 * plain properties for colour, fill, volume and text where a transform has none. A test creates
 * its tween, sets options such as ease, delay and loops before the first step, then steps the host
 * and compares the value with one worked out by hand. Linear ease is set wherever a halfway value
 * should follow directly from the time.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Tests.Core;

public class TweenTests
{
    private const double Frame = 1.0 / 100.0;

    /// <summary>
    /// Each name picks a case in the switch below. "float" has no case of its own and runs through
    /// default, so a new name needs its own case or it would test the float tween again.
    /// </summary>
    public static TheoryData<string> Kinds => ["position", "positionY", "localPosition", "localZ", "scale", "rotation", "localRotation", "colour", "alpha", "fill", "volume", "float"];

    /// <summary>
    /// Every case runs from 10 to 110 in one second on the scale that read returns, so one set of
    /// numbers serves them all: 10 + 25 = 35 after 25 frames and 10 + 74 = 84 after 74. Values that
    /// run from 0.1 to 1.1 are multiplied by 100 to fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindMovesLinearlyOnTheClockAndLandsExactlyOnItsEnd(string kind)
    {
        var (host, go) = Make();
        var paint = go.AddComponent<Paint>();
        var t = go.Transform;
        t.LocalPosition = new Vector3(10, 20, 30);
        Func<float> read;
        Tween tween;
        switch (kind)
        {
            case "position": tween = t.TweenPosition(new Vector3(110, 20, 30), 1f); read = () => t.Position.X; break;
            // The start is moved to 10 on the axis under test, since Y stands at 20 from the setup
            // above.
            case "positionY": t.LocalPosition = new Vector3(0, 10, 0); tween = t.TweenPositionY(110, 1f); read = () => t.Position.Y; break;
            case "localPosition": tween = t.TweenLocalPosition(new Vector3(110, 20, 30), 1f); read = () => t.LocalPosition.X; break;
            case "localZ": t.LocalPosition = new Vector3(0, 0, 10); tween = t.TweenLocalPositionZ(110, 1f); read = () => t.LocalPosition.Z; break;
            case "scale": t.LocalScale = new Vector3(10); tween = t.TweenScale(110, 1f); read = () => t.LocalScale.Y; break;
            case "rotation": t.EulerAngles = new Vector3(0, 0, 10); tween = t.TweenRotation(new Vector3(0, 0, 110), 1f); read = () => t.EulerAngles.Z; break;
            case "localRotation": t.LocalEulerAngles = new Vector3(10, 0, 0); tween = t.TweenLocalRotation(new Vector3(110, 0, 0), 1f); read = () => t.LocalEulerAngles.X; break;
            case "colour": paint.Color = new Color(0.1f, 0, 0, 1); tween = paint.TweenColor(new Color(1.1f, 0, 0, 1), 1f); read = () => paint.Color.R * 100; break;
            case "alpha": paint.Color = new Color(0.5f, 0.5f, 0.5f, 0.1f); tween = paint.TweenAlpha(1.1f, 1f); read = () => paint.Color.A * 100; break;
            case "fill": paint.FillAmount = 0.1f; tween = paint.TweenFill(1.1f, 1f); read = () => paint.FillAmount * 100; break;
            case "volume": paint.Volume = 0.1f; tween = paint.TweenVolume(1.1f, 1f); read = () => paint.Volume * 100; break;
            default: var v = 10f; tween = host.Engine.Tweens.To(() => v, x => v = x, 110f, 1f); read = () => v; break;
        }

        tween.SetEase(Ease.Linear);
        host.Step(25);
        Assert.Equal(35f, read(), 2);
        host.Step(49);
        Assert.Equal(84f, read(), 2);
        // Runs far beyond the end, so the value must rest on 110 without overshooting.
        host.Step(100);
        Assert.Equal(110f, read(), 3);
        Assert.Equal(TweenState.Completed, tween.State);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        var (host, go) = Make();
        var tw = go.Transform.TweenLocalPositionX(100, 1f);
        Assert.Equal(Ease.OutQuad, tw.Ease);
        host.Step(50);
        // Halfway through, OutQuad gives 1 - (1 - 0.5)² = 0.75, where a linear tween would stand
        // at 50.
        Assert.Equal(75f, go.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void KillWithoutCompletingStopsWhereItStandsAndSkipsTheCallback()
    {
        var (host, go) = Make();
        var calls = 0;
        var tw = go.Transform.TweenLocalPositionX(100, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        host.Step(50);
        tw.Kill();
        host.Step(100);
        Assert.Equal(50f, go.Transform.LocalPosition.X, 2);
        Assert.Equal(0, calls);
        Assert.Equal(TweenState.Killed, tw.State);
    }

    [Fact]
    public void KillWithCompletingJumpsToTheEndAndRunsTheCallbackOnce()
    {
        var (host, go) = Make();
        var calls = 0;
        var tw = go.Transform.TweenLocalPositionX(100, 1f).OnComplete(() => calls++);
        host.Step(11);
        // Kills by target and not by handle. The end value and the callback are checked before
        // another frame runs, so both must happen inside this call.
        host.Engine.Tweens.Kill(go.Transform, complete: true);
        Assert.Equal(100f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(1, calls);
        host.Step(200);
        Assert.Equal(1, calls);
        // A tween killed with completion counts as Completed, not Killed.
        Assert.Equal(TweenState.Completed, tw.State);
    }

    [Fact]
    public void IncrementalLoopsKeepGoingAndBackAndForthLoopsReturn()
    {
        var (host, go) = Make();
        // Each round adds 10 to where the last one ended, so three rounds of half a second finish
        // at 30 after 1.5 seconds.
        var inc = go.Transform.TweenLocalPositionX(10, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        var child = host.Scene.CreateObject("yoyo");
        var yoyo = child.Transform.TweenLocalPositionY(10, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // At 0.75 seconds the incremental tween has one full round and half of the next, 10 + 5 =
        // 15. The other is halfway on its way back, at 5.
        host.Step(75);
        Assert.Equal(15f, go.Transform.LocalPosition.X, 2);
        Assert.Equal(5f, child.Transform.LocalPosition.Y, 2);
        host.Step(20);
        // At 0.95 seconds the way back is nine tenths done, which leaves 1. A tween that started
        // again from zero would read 9, so this is the check that tells the two kinds of loop
        // apart.
        Assert.Equal(1f, child.Transform.LocalPosition.Y, 2);
        host.Step(100);
        Assert.Equal(30f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(TweenState.Completed, inc.State);
        Assert.True(yoyo.IsPlaying);
    }

    [Fact]
    public void AnIncrementalShortestPathSpinTurnsOnAndOn()
    {
        var (host, go) = Make();
        go.Transform.TweenRotation(new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Step(250);
        // 2.5 rounds of 90 degrees make 225. Taking the shortest path to a fixed end would not get
        // past 90; each round has to aim 90 degrees further.
        Assert.Equal(225f, go.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void ShortestPathRotationGoesTheShortWay()
    {
        var (host, go) = Make();
        go.Transform.EulerAngles = new Vector3(0, 0, 350);
        go.Transform.TweenRotation(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        host.Step(50);
        // Halfway along the 20 degrees from 350 to 10 lies zero, which may read as just above 0 or
        // just below 360. The long way round would stand at 180.
        Assert.True(go.Transform.EulerAngles.Z is < 0.01f or > 359.99f, $"z = {go.Transform.EulerAngles.Z}");
    }

    [Fact]
    public void ASequenceWithDelaysAndACallbackThatLoopsFromTheStart()
    {
        var (host, go) = Make();
        var paint = go.AddComponent<Paint>();
        paint.Volume = 0f;
        var log = new List<string>();
        var seq = host.Engine.Tweens.Sequence();
        seq.Append(paint.TweenVolume(1f, 3f).SetEase(Ease.Linear));
        // The volume is 0 while the sequence is being built, yet this fade has to start from 1, so
        // its start value must come from where the first fade leaves it and not from this moment.
        seq.Append(paint.TweenVolume(0f, 3f).SetEase(Ease.Linear).SetDelay(10f).OnComplete(() => log.Add("out")));
        seq.SetLoops(-1, LoopType.Restart);
        // 3 seconds up, 10 of delay and 3 down: the delay counts towards the length.
        Assert.Equal(16f, seq.Duration);

        host.StepSeconds(1.5);
        Assert.Equal(0.5f, paint.Volume, 2);
        host.StepSeconds(5);
        // At 6.5 seconds the sequence is inside the delay and holds the value the first fade
        // reached.
        Assert.Equal(1f, paint.Volume, 3);
        host.StepSeconds(8);
        // The fade down begins at 13 seconds, so at 14.5 it is half done.
        Assert.Equal(0.5f, paint.Volume, 2);
        host.StepSeconds(3);
        Assert.Equal(["out"], log);
        // At 17.5 seconds the second round is 1.5 seconds old. The value is 0.5 again because the
        // first fade starts from 0 once more.
        Assert.Equal(0.5f, paint.Volume, 2);
        host.StepSeconds(16);
        Assert.Equal(["out", "out"], log);
    }

    [Fact]
    public void JoinedTweensRunTogetherAndInsertedCallbacksFireOnce()
    {
        var (host, go) = Make();
        var fired = 0;
        var seq = host.Engine.Tweens.Sequence();
        seq.Append(go.Transform.TweenLocalPositionX(100, 1f).SetEase(Ease.Linear));
        // Starts together with the tween appended before it. The scale goes from 1 to 3, so it
        // stands at 2 when the position is at 50.
        seq.Join(go.Transform.TweenScale(3f, 1f).SetEase(Ease.Linear));
        seq.InsertCallback(0.5, () => fired++);
        host.Step(50);
        Assert.Equal(50f, go.Transform.LocalPosition.X, 2);
        Assert.Equal(2f, go.Transform.LocalScale.X, 2);
        // Goes half a second beyond the end, so a callback that fired on every frame after its
        // time would be counted more than once.
        host.Step(100);
        Assert.Equal(1, fired);
        Assert.Equal(TweenState.Completed, seq.State);
    }

    [Fact]
    public void PauseAndRestartEveryTweenOfATargetWithDelays()
    {
        var (host, go) = Make();
        go.Transform.TweenLocalPositionX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(100);
        // One second less the half second of delay leaves half of the movement.
        Assert.Equal(50f, go.Transform.LocalPosition.X, 2);
        host.Engine.Tweens.Pause(go.Transform);
        host.Step(50);
        Assert.Equal(50f, go.Transform.LocalPosition.X, 2);
        host.Engine.Tweens.Play(go.Transform);
        host.Step(25);
        Assert.Equal(75f, go.Transform.LocalPosition.X, 2);
        host.Engine.Tweens.Restart(go.Transform);
        // Restart puts the start value back at once, before a frame runs.
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
        host.Step(75);
        // The delay is served again: 0.75 seconds less 0.5 leaves a quarter of the way.
        Assert.Equal(25f, go.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void ZeroLengthTweensLandAtTheNextTweenUpdate()
    {
        var (host, go) = Make();
        go.Transform.LocalPosition = new Vector3(0, 100, 0);
        go.Transform.TweenLocalPositionY(5100, 0f);
        // Creating the tween leaves the target alone even when the duration is zero; the change
        // comes with the next step.
        Assert.Equal(100f, go.Transform.LocalPosition.Y);
        host.Step();
        Assert.Equal(5100f, go.Transform.LocalPosition.Y);
    }

    [Fact]
    public void RelativeMovesAddToWhereTheTargetStandsWhenTheTweenBegins()
    {
        var (host, go) = Make();
        go.Transform.LocalPosition = new Vector3(0, 5300, 0);
        go.Transform.TweenLocalPositionY(-5000, 0.25f).SetRelative();
        host.Step(30);
        // 5300 - 5000 = 300. The 30 frames outlast the 25 the move needs.
        Assert.Equal(300f, go.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// A start text without a number, such as "" or "LOADING", counts from 0.
    /// </summary>
    public static TheoryData<string, string, string, long, long> Counts => new()
    {
        // from, to, the sign or unit kept, the values the count runs between
        { "0", "12345", "", 0, 12345 },
        { "87", "38", "", 38, 87 },
        { "", "+4", "+", 0, 4 },
        { "+40", "+80", "+", 40, 80 },
        { "LOADING", "7%", "", 0, 7 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ACounterCountsThroughTheValuesOnItsWayWithItsSignKept(string from, string to, string sign, long low, long high)
    {
        var (host, go) = Make();
        var paint = go.AddComponent<Paint>();
        paint.Text = from;
        paint.TweenText(to, 1f);
        var seen = new List<long>();
        // Stops short of the one-second end, so the loop sees only texts that are on their way.
        while (host.Engine.Time.Now < 0.98)
        {
            host.Step();
            var text = paint.Text;
            Assert.StartsWith(sign, text, StringComparison.Ordinal);
            var digits = text[sign.Length..].TrimEnd('%');
            Assert.True(long.TryParse(digits, System.Globalization.CultureInfo.InvariantCulture, out var value), $"'{text}' on the way from '{from}' to '{to}'");
            Assert.InRange(value, low, high);
            seen.Add(value);
        }

        // Always on towards the end, never back; and it ends on the text itself.
        var rising = long.Parse(to.Trim('+', '%'), System.Globalization.CultureInfo.InvariantCulture) >= seen[0];
        // A list equal to its own sorted copy never turned back; repeated values are allowed.
        Assert.Equal(rising ? seen.Order() : seen.OrderDescending(), seen);
        host.Step(5);
        Assert.Equal(to, paint.Text);
    }

    [Fact]
    public void AWordTypesInWithScrambledDigitsAndEndsOnTheWord()
    {
        var (host, go) = Make();
        var paint = go.AddComponent<Paint>();
        paint.Text = "0";
        paint.TweenText("READY", 1f).SetEase(Ease.Linear);
        // Two fifths of the time settle two of the five letters. The text already has its full
        // length, and the open places show digits.
        host.Step(40);
        Assert.Equal(5, paint.Text.Length);
        Assert.StartsWith("RE", paint.Text, StringComparison.Ordinal);
        Assert.All(paint.Text[2..], c => Assert.True(char.IsDigit(c)));
        host.Step(60);
        Assert.Equal("READY", paint.Text);
    }

    /// <summary>
    /// Switching the object off stops its routines but not its tweens.
    /// </summary>
    [Fact]
    public void TweensOnASwitchedOffObjectGoOn()
    {
        var (host, go) = Make();
        go.Transform.TweenLocalPositionX(100, 1f).SetEase(Ease.Linear);
        go.SetActive(false);
        host.Step(101);
        Assert.Equal(100f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void APreparedTweenRestartsByItsId()
    {
        var (host, go) = Make();
        // The Y move takes its end from the X part of EndValue. With AutoPlay off nothing moves
        // until a restart names the right id.
        var anim = go.AddComponent(new TweenAnimation { Id = "1", Kind = TweenAnimationKind.LocalMoveY, EndValue = new Vector3(200, 0, 0), Duration = 0.5f, Ease = Ease.Linear, AutoPlay = false });
        host.Step(10);
        Assert.Equal(0f, go.Transform.LocalPosition.Y);
        Assert.False(anim.RestartById("2"));
        Assert.True(anim.RestartById("1"));
        host.Step(60);
        Assert.Equal(200f, go.Transform.LocalPosition.Y, 3);
        // The tween has finished by now and must still restart, going back to 0 within the call.
        Assert.True(anim.RestartById("1"));
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
        host.Step(25);
        Assert.Equal(100f, go.Transform.LocalPosition.Y, 2);
    }

    private static (HeadlessHost Host, GameObject Go) Make()
    {
        var host = new HeadlessHost(frameTime: Frame);
        GameObject go = null!;
        host.Load("t", s => go = s.CreateObject("target"));
        return (host, go);
    }

    /// <summary>
    /// Stores what the tweens write without clamping, which lets the cases above run up to 1.1.
    /// </summary>
    private sealed class Paint : Component, IColorTarget, IFillTarget, IVolumeTarget, ITextTarget
    {
        public Color Color { get; set; } = Color.White;

        public float FillAmount { get; set; }

        public float Volume { get; set; }

        public string Text { get; set; } = string.Empty;
    }
}
