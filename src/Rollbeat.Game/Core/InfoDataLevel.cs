namespace Rollbeat.Game.Core;

/// <summary>One song of the song catalogue; made once at start-up and never changed.</summary>
public sealed class InfoDataLevel
{
    public readonly int id;
    public readonly string nameLevel;
    public readonly string singer;
    public readonly int speed;
    public readonly int type;
    public readonly int price;
    public readonly int status;

    public InfoDataLevel(int id, string nameLevel, string singer, int speed, int type, int price, int status)
    {
        this.id = id;
        this.nameLevel = nameLevel;
        this.singer = singer;
        this.speed = speed;
        this.type = type;
        this.price = price;
        this.status = status;
    }
}
