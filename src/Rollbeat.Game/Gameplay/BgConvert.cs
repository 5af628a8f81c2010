using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// Dresses the backdrop and the track loop in the selected theme, and every tenth landed note fades
/// the backdrop on to its next frame (four frames, round and round).
/// </summary>
public sealed class BgConvert : Component
{
    public static BgConvert instance => Managers.Require<BgConvert>();

    public SpriteRenderer? sprBG;
    public SpriteRenderer? sprBgBack;
    public List<SpriteRenderer> lstRaceLoop = [];
    public List<Color> lstColor = [];
    public SpriteCollection? BG_1;
    public int max = 4;
    public int idBG = 1;
    public Color clHide = new(1f, 1f, 1f, 0f);

    // Made once: a backdrop shift in the middle of a run allocates nothing.
    private readonly Action convertDone;

    public BgConvert()
    {
        convertDone = ConvertDone;
    }

    public void LoadBG(SpriteCollection? collectionThemeSelected)
    {
        var collection = collectionThemeSelected ?? BG_1;
        if (sprBG != null)
        {
            sprBG.Collection = collection;
        }

        if (sprBgBack != null)
        {
            sprBgBack.Collection = collection;
        }

        idBG = 1;
        ShowFirstFrames();
        foreach (var loop in lstRaceLoop)
        {
            loop.Collection = collection;
            loop.SelectSprite("raceloop_4");
            loop.SelectSprite(LoopName(idBG));
        }
    }

    public void ConvertBG()
    {
        idBG = Next(idBG);
        if (sprBG != null)
        {
            Engine.Tweens.FireColor(sprBG, clHide, 1f, convertDone);
        }

        foreach (var loop in lstRaceLoop)
        {
            loop.SelectSprite(LoopName(idBG));
        }

        // The frame shown behind once this fade is done, and the loop of the next shift: decoded
        // ahead, as pictures no longer drawn are let go.
        Prefetch(sprBG?.Collection, FrameName(Next(idBG)));
        Prefetch(lstRaceLoop.Count > 0 ? lstRaceLoop[0].Collection : null, LoopName(Next(idBG)));
    }

    public void ConvertDone()
    {
        if (sprBG != null)
        {
            sprBG.SelectSprite(FrameName(idBG));
            sprBG.Color = Color.White;
        }

        sprBgBack?.SelectSprite(FrameName(Next(idBG)));
    }

    public void LoadResetBG()
    {
        idBG = 1;
        foreach (var loop in lstRaceLoop)
        {
            loop.SelectSprite("raceloop_1");
            loop.GameObject.GetComponent<RaceLoop>()?.ResetRace();
        }

        ShowFirstFrames();
    }

    public void setColorOnNote(SpriteRenderer spr) => spr.Color = FrameColor();

    public void ConvertColorNote(SpriteRenderer spr) => spr.TweenColor(FrameColor(), 1f);

    protected override void Awake()
    {
        Managers.Register(this);
    }

    private static readonly string[] FrameNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private static readonly string[] LoopNames = ["raceloop_0", "raceloop_1", "raceloop_2", "raceloop_3", "raceloop_4", "raceloop_5", "raceloop_6", "raceloop_7", "raceloop_8", "raceloop_9"];

    // Frame names are made once: a backdrop shift must not allocate in the middle of a run.
    private static string FrameName(int frame) => frame >= 0 && frame < FrameNames.Length ? FrameNames[frame] : frame.ToString(CultureInfo.InvariantCulture);

    private static string LoopName(int frame) => frame >= 0 && frame < LoopNames.Length ? LoopNames[frame] : "raceloop_" + frame.ToString(CultureInfo.InvariantCulture);

    private int Next(int frame) => frame + 1 <= max ? frame + 1 : 1;

    private void Prefetch(SpriteCollection? collection, string name)
    {
        if (collection?.Get(name) is { } sprite)
        {
            Engine.GetService<ITexturePrefetch>()?.Prefetch(sprite.Texture);
        }
    }

    private Color FrameColor() => idBG - 1 >= 0 && idBG - 1 < lstColor.Count ? lstColor[idBG - 1] : Color.White;

    private void ShowFirstFrames()
    {
        sprBG?.SelectSprite("3");
        sprBgBack?.SelectSprite("4");
        sprBG?.SelectSprite("1");
        sprBgBack?.SelectSprite("2");
    }
}
