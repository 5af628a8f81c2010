using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>The player's ball: takes the track, rolls along it and reacts to the notes it meets.</summary>
public sealed class PlayerController : Component
{
    public static PlayerController? instance;

    public List<Transform> lstNote = [];
    public List<InfoBall> lstInfoNote = [];
    public int SpeedLevel;

    /// <summary>The ball's colour index, 0 to 2.</summary>
    public int typeBall;

    public void GetDataPlay(List<Transform> lstNote, List<InfoBall> lstInfoNote, int speedL)
    {
        this.lstNote = lstNote;
        this.lstInfoNote = lstInfoNote;
        SpeedLevel = speedL;
        typeBall = 0;
    }

    public void ConvertColorBall(int typeColorConvert) => typeBall = typeColorConvert;

    public void CollBallTrue()
    {
    }

    public void CollWinGame()
    {
    }

    protected override void Awake()
    {
        if (Instances.IsEmpty(instance, this))
        {
            instance = this;
        }
    }
}
