/*
 * Covers what graphics draw from: the runs that rich text splits into, the tweens that change fill
 * and alpha over time, and the fan of points behind a radial fill. The parsing and fan tests call
 * static functions on tables of input and expected output, while the tween test needs a rig whose
 * clock it can step.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Tests.Ui;

public class GraphicTests
{
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xCC, 0x00);

    /// <summary>
    /// An inner colour hides the outer one until it closes, so "d" gets the half-clear gold back. A
    /// tag left open runs to the end, while stray closing tags, unknown tags and bad values stay in
    /// the text as typed. An empty pair of tags still yields one empty run.
    /// </summary>
    public static TheoryData<string, TextRun[]> RichTexts => new()
    {
        { "plain", [new("plain")] },
        { "<color=#FFCC00>+46</color> diamonds", [new("+46", Gold), new(" diamonds")] },
        { "a<color=#FFCC0080>b<color=#000000>c</color>d</color>e", [new("a"), new("b", Gold.WithAlpha(128 / 255f)), new("c", Color.Black), new("d", Gold.WithAlpha(128 / 255f)), new("e")] },
        { "<b>9</b><size=30>k</size>", [new("9", Bold: true), new("k", Size: 30)] },
        { "<color=#FFCC00>left open", [new("left open", Gold)] },
        { "stray </color> and <i>unknown</i>", [new("stray </color> and <i>unknown</i>")] },
        { "<color=gold>x</color>", [new("<color=gold>x</color>")] },
        { "<size=-5>a</size> 3 < 4 > 2", [new("<size=-5>a</size> 3 < 4 > 2")] },
        { "<color=#FFCC00></color>", [new(string.Empty)] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void RichTextSplitsIntoRunsAndLeavesWhatItDoesNotKnowAsText(string text, TextRun[] expected)
    {
        Assert.Equal(expected, RichTextParser.Parse(text));
    }

    [Fact]
    public void ALabelParsesOnlyWithRichTextOnAndAgainWhenItsTextChanges()
    {
        var label = new Label { Text = "<color=#FFCC00>7</color>" };
        Assert.Equal("<color=#FFCC00>7</color>", label.PlainText);
        // The text was set before this switch, so turning it on must parse text that is already
        // there.
        label.RichText = true;
        Assert.Equal("7", label.PlainText);
        label.Text = "<b>8</b>";
        Assert.Equal([new TextRun("8", Bold: true)], label.Runs);
    }

    [Fact]
    public void AlphaAndFillTweensDriveImagesAndLabels()
    {
        var rig = new UiRig();
        var ring = rig.Widget("ring", 0, 0, 200, 200).GameObject.AddComponent<Image>();
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0f;
        var label = rig.Widget("count", 0, 0, 200, 200).GameObject.AddComponent<Label>();
        label.Color = Gold;

        ring.TweenFill(1f, 5f).SetEase(Ease.Linear);
        label.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        // Half a second is a tenth of the five-second fill and half of the one-second fade. The
        // fade may touch only alpha, hence the exact comparison of red.
        rig.Host.StepSeconds(0.5);
        Assert.Equal(0.1f, ring.FillAmount, 2);
        Assert.Equal(0.5f, label.Color.A, 2);
        Assert.Equal(Gold.R, label.Color.R);

        // The total of 5.5 seconds runs past both tweens, which must stop exactly on their end
        // values.
        rig.Host.StepSeconds(5);
        Assert.Equal(1f, ring.FillAmount);
        Assert.Equal(0f, label.Color.A);
    }

    /// <summary>
    /// Points lie in a unit square with y pointing down: the centre, the middle of the top edge,
    /// each corner passed, then the point where the sweep ends. At 0.125 the sweep of 45 degrees
    /// ends on the corner (1, 0), which is listed once. A full fill returns to the top, making
    /// seven points.
    /// </summary>
    public static TheoryData<float, Vector2[]> Fans => new()
    {
        { 0f, [] },
        { 0.125f, [new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f)] },
        { 0.25f, [new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f), new(1f, 0.5f)] },
        { 0.5f, [new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0.5f, 1f)] },
        { 0.75f, [new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0.5f)] },
        { 1f, [new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(0.5f, 0f)] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void ARadialFillSweepsClockwiseFromTheTop(float amount, Vector2[] expected)
    {
        // The buffer has to hold the longest fan, and only the first n entries are meaningful
        // afterwards.
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        var n = RadialFill.BuildFan(amount, points);
        Assert.Equal(expected.Length, n);
        for (var i = 0; i < n; i++)
        {
            Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-4f, $"point {i}: {points[i]} instead of {expected[i]}");
        }

        // Just clockwise of the top is filled as soon as anything is; just anticlockwise only when full.
        Assert.Equal(amount > 0f, RadialFill.IsFilled(amount, new Vector2(0.51f, 0.1f)));
        // The two probes sit 0.01 either side of the centre line, about 0.4% of a turn from the
        // top, so even the 0.75 fill stops well short of the left one.
        Assert.Equal(amount >= 1f, RadialFill.IsFilled(amount, new Vector2(0.49f, 0.1f)));
    }
}
