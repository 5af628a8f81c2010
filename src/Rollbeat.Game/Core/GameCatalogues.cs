namespace Rollbeat.Game.Core;

/// <summary>The two catalogues as read and parsed at start-up, kept on the engine for the game's run.</summary>
internal sealed class GameCatalogues
{
    public string strData = string.Empty;

    public string strDataTheme = string.Empty;

    public List<InfoDataLevel> listLevels = [];

    public List<InfoDataTheme> listTheme = [];
}
