namespace Rollbeat.Engine.Tweens;

/// <summary>How a tween stands; the ways it can end are named apart.</summary>
public enum TweenState
{
    Playing,
    Paused,

    /// <summary>Reached its end, or was killed with completing (end value set, callback run).</summary>
    Completed,

    /// <summary>Killed where it stood, without completing: no callback ran.</summary>
    Killed,
}
