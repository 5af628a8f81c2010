namespace Rollbeat.Game.Core;

/// <summary>One track theme of the theme catalogue; made once at start-up and never changed.</summary>
public sealed class InfoDataTheme
{
    public readonly int id;
    public readonly string nameLevel;
    public readonly int type;

    public InfoDataTheme(int id, string nameLevel, int type)
    {
        this.id = id;
        this.nameLevel = nameLevel;
        this.type = type;
    }
}
