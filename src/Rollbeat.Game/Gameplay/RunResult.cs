using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>The result of one run: best score, best stars and the payout (ten a star plus 0 to 4), saved together or not at all.</summary>
public static class RunResult
{
    /// <summary>Saves the result and returns the payout.</summary>
    public static int Save(GameEngine engine, DATAMANAGER? data, int idLevel, int iScore, int iStar)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var payout = (iStar * 10) + engine.Random.Range(0, 5);
        if (data == null)
        {
            return payout;
        }

        var best = data.GetLevel_BestScore(idLevel);
        var bestStar = data.GetLevel_BestStar(idLevel);
        data.SaveTogether(() =>
        {
            if (iScore > best)
            {
                data.SetLevel_BestScore(idLevel, iScore);
            }

            if (iStar > bestStar)
            {
                data.SetLevel_BestStar(idLevel, iStar);
            }

            data.SetDiamond_Plus(payout);
        });
        return payout;
    }
}
