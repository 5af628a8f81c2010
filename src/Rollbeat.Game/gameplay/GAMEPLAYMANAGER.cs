/*
 * Holds the level id and three-star value of the current run, which LoadGamePlay overwrites
 * together, and offers the component through a static field that Awake fills only when
 * Instances.IsEmpty agrees.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>The run: score, stars, continues and the win reward.</summary>
public sealed class GAMEPLAYMANAGER : Component
{
    public static GAMEPLAYMANAGER? instance;

    public int idLevel;
    public int iThreeStar;

    public void LoadGamePlay(int idLevel, int iThreeStar)
    {
        this.idLevel = idLevel;
        this.iThreeStar = iThreeStar;
    }

    protected override void Awake()
    {
        if (Instances.IsEmpty(instance, this))
        {
            instance = this;
        }
    }
}
