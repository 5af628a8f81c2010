namespace Rollbeat.Engine.Tweens;

/// <summary>What a tween prepared in a scene animates.</summary>
public enum TweenAnimationKind
{
    Move,
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    LocalMoveZ,
    Scale,
    Rotate,
    LocalRotate,

    /// <summary>Alpha of the colour target on the same object (an image, a text, a sprite).</summary>
    Fade,

    /// <summary>Colour of the colour target on the same object.</summary>
    Color,

    /// <summary>Radial fill of the fill target on the same object.</summary>
    Fill,
}
