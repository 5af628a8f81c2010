namespace Rollbeat.ContentForge.Audio;

/// <summary>How a build leads into the drop after it.</summary>
internal enum Lift
{
    /// <summary>A noise sweep over the whole build, with a snare roll in its last two bars.</summary>
    Riser,

    /// <summary>Only the snare roll, eighths then sixteenths.</summary>
    SnareRoll,

    /// <summary>A fill of falling toms across the last half bar.</summary>
    Toms,

    /// <summary>The filters open over the build and everything stops for the last half bar.</summary>
    Filter,

    /// <summary>A reversed-cymbal swell over the last two beats that cuts off at the drop.</summary>
    Swell,
}
