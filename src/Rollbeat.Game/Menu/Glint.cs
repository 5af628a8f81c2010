using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Game.Menu;

/// <summary>A shine that sweeps across a menu element again and again, after a delay drawn once.</summary>
public sealed class Glint : Component
{
    public float speed = 1f;
    public float hesonhan = 1f;
    public float hesochia = 1f;
    public int minDelay = 1;
    public int maxDelay = 4;
    public float oldPos;
    public float timeDelay;

    protected override void Start()
    {
        oldPos = Transform.LocalPosition.X;
        var r = Engine.Random.Range(minDelay, maxDelay);
        timeDelay = hesonhan * r / (hesochia == 0 ? 1f : hesochia);
        Sweep();
    }

    /// <remarks>
    /// One endless sequence (wait, sweep; each loop starts back at the first place) does what a new
    /// tween per sweep would, without making anything while the menu is hidden behind a run.
    /// </remarks>
    private void Sweep()
    {
        var sweep = Engine.Tweens.Sequence(Transform);
        sweep.AppendInterval(timeDelay);
        sweep.Append(Transform.TweenLocalPositionX(-oldPos, speed).SetEase(Ease.Linear));
        sweep.SetLoops(-1, LoopType.Restart);
    }
}
