using System.Globalization;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Ads;

/// <summary>
/// A rewarded video of the house network on screen: the creative over the whole window, its title,
/// a countdown ring to the reward and a close button. The reward is earned when the countdown runs
/// out; the close button (or Escape) ends the video at any time, and before the end earns nothing.
/// It runs on its own clock, the real frame time, while the game it covers stands still.
/// </summary>
public sealed class RewardedAdOverlay : IScreenOverlay
{
    public const float FadeInSeconds = 0.2f;

    public const float FadeOutSeconds = 0.15f;

    /// <summary>Where the close button takes presses, in canvas units (a little larger than it looks).</summary>
    public static readonly Rect CloseHitArea = new(880, 10, 190, 190);

    /// <summary>The player's bar above the video: countdown, texts and the close button.</summary>
    public const float BarHeight = 210f;

    private static readonly Vector2 RingCentre = new(115, 105);
    private static readonly Rect CloseButton = new(920, 50, 110, 110);
    private static readonly Color Backdrop = Color.FromBytes(0x0B, 0x09, 0x18);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color Mint = Color.FromBytes(0x2E, 0xD4, 0x7A);

    private readonly GameEngine engine;
    private readonly Action onEarned;
    private readonly Action onClosed;
    private double elapsed;
    private double closingFor = -1;
    private bool pressedOnClose;

    internal RewardedAdOverlay(GameEngine engine, AdCreative creative, Texture picture, double countdownSeconds, Action onEarned, Action onClosed)
    {
        this.engine = engine;
        Creative = creative;
        Picture = picture;
        CountdownSeconds = Math.Max(0, countdownSeconds);
        this.onEarned = onEarned;
        this.onClosed = onClosed;
    }

    public AdCreative Creative { get; }

    public Texture Picture { get; }

    public double CountdownSeconds { get; }

    /// <summary>Seconds the video has been up.</summary>
    public double Elapsed => elapsed;

    /// <summary>Whole seconds left before the reward, as the ring shows them; 0 once earned.</summary>
    public int SecondsLeft => IsEarned ? 0 : (int)Math.Ceiling(CountdownSeconds - elapsed - 1e-9);

    public bool IsEarned { get; private set; }

    /// <summary>Closed, or fading out to close.</summary>
    public bool IsClosing => closingFor >= 0;

    /// <summary>The close button's action: the video fades out and closes, earned or not.</summary>
    public void Close()
    {
        if (!IsClosing)
        {
            closingFor = 0;
        }
    }

    public void Update(double frameTime)
    {
        if (IsClosing)
        {
            closingFor += frameTime;
            if (closingFor >= FadeOutSeconds)
            {
                engine.CloseOverlay(this);
                onClosed();
            }

            return;
        }

        elapsed += frameTime;
        if (!IsEarned && elapsed >= CountdownSeconds - 1e-9)
        {
            IsEarned = true;
            onEarned();
        }

        HandleInput(engine.Input);
    }

    public void Draw(IOverlayPainter painter)
    {
        var alpha = (float)(IsClosing ? 1 - Math.Clamp(closingFor / FadeOutSeconds, 0, 1) : Math.Clamp(elapsed / FadeInSeconds, 0, 1));
        Color Fade(Color c) => c with { A = c.A * alpha };

        // The bar sits above the creative, so the creative's own title is never covered.
        painter.FillScreen(Fade(Backdrop));
        painter.DrawPicture(Picture, new Rect(0, BarHeight, engine.Settings.CanvasWidth, engine.Settings.CanvasHeight - BarHeight), Fade(Color.White));

        // The ring fills as the reward comes closer and turns green once it is earned.
        var fill = CountdownSeconds <= 0 ? 1f : (float)Math.Clamp(elapsed / CountdownSeconds, 0, 1);
        painter.DrawRing(RingCentre, 66, 11, 1f, Fade(new Color(1f, 1f, 1f, 0.18f)));
        painter.DrawRing(RingCentre, 66, 11, fill, Fade(IsEarned ? Mint : Gold));
        var inRing = new Rect(RingCentre.X - 55, RingCentre.Y - 55, 110, 110);
        if (IsEarned)
        {
            // A tick: the reward is in.
            var knee = RingCentre + new Vector2(-8, 22);
            painter.DrawLine(RingCentre + new Vector2(-32, -2), knee, 12, Fade(Mint));
            painter.DrawLine(knee + new Vector2(-4, 4), RingCentre + new Vector2(34, -28), 12, Fade(Mint));
        }
        else
        {
            painter.DrawText(SecondsLeft.ToString(CultureInfo.InvariantCulture), inRing, 60, Fade(Color.White), FontKind.Display, TextAlignment.MiddleCenter);
        }

        painter.DrawText(Creative.Title, new Rect(215, 28, 680, 62), 50, Fade(Color.White), FontKind.Display, TextAlignment.MiddleLeft);
        painter.DrawText(Creative.Tagline, new Rect(215, 90, 680, 44), 30, Fade(new Color(0.80f, 0.78f, 0.92f)), FontKind.Body, TextAlignment.MiddleLeft);
        var status = IsEarned ? "Reward earned: close the video" : "Reward in " + SecondsLeft.ToString(CultureInfo.InvariantCulture) + " s";
        painter.DrawText(status, new Rect(215, 136, 680, 50), 34, Fade(IsEarned ? Mint : Gold), FontKind.Body, TextAlignment.MiddleLeft);

        // The close button is always there; it stands out once closing no longer costs the reward.
        var pressed = pressedOnClose && engine.Input.PointerHeld;
        var button = pressed ? new Rect(CloseButton.X + 5, CloseButton.Y + 5, CloseButton.Width - 10, CloseButton.Height - 10) : CloseButton;
        painter.FillRect(button, Fade(IsEarned ? Mint : new Color(1f, 1f, 1f, 0.12f)), button.Width / 2);
        painter.DrawText("\u00D7", button, 84, Fade(Color.White), FontKind.Body, TextAlignment.MiddleCenter);
    }

    private void HandleInput(InputState input)
    {
        if (input.IsKeyPressed(Key.Escape))
        {
            Close();
            return;
        }

        var at = Canvas.MappingOf(engine).ToCanvas(input.PointerPosition);
        if (input.PointerPressed)
        {
            pressedOnClose = CloseHitArea.Contains(at);
        }

        if (input.PointerReleased)
        {
            if (pressedOnClose && CloseHitArea.Contains(at))
            {
                Close();
            }

            pressedOnClose = false;
        }
    }
}
