/*
 * Builds the song list from the catalogue, dresses rows for their lock state, and runs the loading
 * cover between menu and play. LoadDataLevels makes and fills the rows, and each InfoLevel calls
 * back into SetBGLevel for its sprites. A click on an unlocked row reaches LevelClickPlay, which
 * remembers the row in infoLevelPlay, raises the cover and passes the song's id to ASSETBUNDLES.
 * LevelPlayNow switches the game on and fades the cover away; ReLoadLevel refreshes the remembered
 * row as it fades, and ABBackHome only fades.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.SongList;

/// <summary>
/// The song list: a row for every song in catalogue order, a second row for every new song, their
/// lock looks, and the menu's loading cover that goes up when a song is started.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager instance => Managers.Require<LevelManager>();

    public GameObject? GAMEPLAY;
    public GameObject? MENUGAME;
    public List<Sprite> lstAvatar = [];
    public GameObject? LevelSpawn;
    public Transform? ContentAll;
    public Transform? ContentNew;
    public Sprite? sprBGLevelOpen;
    public Sprite? sprBGLevelLock_D;
    public Sprite? sprBGLevelLock_A;
    public Sprite? sprButtonOpen;
    public Sprite? sprButtonLock;
    public Sprite? sprButtonAds;
    public List<Sprite> lstStar = [];
    public Image? BGLOAD;
    public InfoLevel? infoLevelPlay;
    /// <summary>
    /// Index of the next avatar, kept between calls. It wraps at the end of lstAvatar, so three
    /// avatars give the rows 0, 1, 2, 0; with an empty list it returns to 0 after each row and the
    /// rows get no avatar.
    /// </summary>
    public int idAvatar;

    /// <summary>The rows of both lists, in the order they were made (tests and tools read them).</summary>
    public List<InfoLevel> RowsAll { get; } = [];

    public List<InfoLevel> RowsNew { get; } = [];

    /// <summary>
    /// Rows are only added, never cleared, so a second call would append every song again. Without
    /// a template or a main list nothing is made; without ContentNew only the second rows are left
    /// out.
    /// </summary>
    public void LoadDataLevels()
    {
        if (LevelSpawn == null || ContentAll == null)
        {
            return;
        }

        // Rows stand centred across their list; the list's layout stacks them down.
        var countNew = 0;
        var scene = GameObject.Scene;
        foreach (var record in DATAMANAGER.listLevels)
        {
            var row = scene.Instantiate(LevelSpawn);
            row.Transform.SetParent(ContentAll, true);
            row.Transform.SetAsLastSibling();
            row.Transform.LocalPosition = row.Transform.LocalPosition with { X = 0, Z = 0 };
            var avatar = lstAvatar.Count > 0 ? lstAvatar[idAvatar] : null;
            var info = row.GetRequiredComponent<InfoLevel>();
            info.GetDataLevel(record.id, record.nameLevel, record.singer, record.type, record.price, record.status, avatar);
            RowsAll.Add(info);
            if (record.status == 1 && ContentNew != null)
            {
                // Cloned from the finished row, but it has its own InfoLevel, which is filled and
                // kept separately in RowsNew.
                var copy = scene.Instantiate(row);
                copy.Transform.SetParent(ContentNew, true);
                copy.Transform.SetAsLastSibling();
                copy.Transform.LocalPosition = copy.Transform.LocalPosition with { X = 0, Z = 0 };
                var copyInfo = copy.GetRequiredComponent<InfoLevel>();
                copyInfo.GetDataLevel(record.id, record.nameLevel, record.singer, record.type, record.price, 1, avatar);
                countNew++;
                // The copy keeps the song's own number: one song, one number in every list.
                copyInfo.GetDataLevelNew(countNew, 0);
                // The main row also learns its song's place among the new ones, counted from 1.
                info.idLevelNew = countNew;
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                RowsNew.Add(copyInfo);
            }

            row.Transform.LocalScale = System.Numerics.Vector3.One;
            idAvatar++;
            if (idAvatar >= lstAvatar.Count)
            {
                idAvatar = 0;
            }
        }
    }

    /// <summary>
    /// Callers pass 0 for an unlocked song whatever its catalogue type, and the type itself for a
    /// locked one. Only case 0 uses idLevel, to look up the saved stars; the other cases show the
    /// sprite for zero stars. Images that are null are skipped.
    /// </summary>
    public void SetBGLevel(int TypeLevel, int idLevel, Image? BGLevel, Image? StarLevel, Image? ButtonLevel)
    {
        Sprite? bg, star, button;
        switch (TypeLevel)
        {
            case 2:
                (bg, star, button) = (sprBGLevelLock_D, Star(0), sprButtonLock);
                break;
            case 1:
                (bg, star, button) = (sprBGLevelLock_A, Star(0), sprButtonAds);
                break;
            case 0:
                (bg, star, button) = (sprBGLevelOpen, Star(DATAMANAGER.instance.GetLevel_BestStar(idLevel)), sprButtonOpen);
                break;
            default:
                (bg, star, button) = (sprBGLevelOpen, Star(0), sprButtonOpen);
                break;
        }

        if (BGLevel != null)
        {
            BGLevel.Sprite = bg;
        }

        if (StarLevel != null)
        {
            StarLevel.Sprite = star;
        }

        if (ButtonLevel != null)
        {
            ButtonLevel.Sprite = button;
        }
    }

    public void LevelClickPlay(InfoLevel row)
    {
        // Stored for ReLoadLevel, which needs to know whose score and stars to refresh.
        infoLevelPlay = row;
        SongStartMarks.Mark(Engine, SongStartMarks.SongChosen);
        if (BGLOAD != null)
        {
            BGLOAD.GameObject.SetActive(true);
            BGLOAD.TweenAlpha(1f, 0.25f);
        }

        ASSETBUNDLES.instance.LevelClick(row.idLevel);
    }

    public void LevelPlayNow()
    {
        // The game goes on before the fade starts, while the menu goes off only when it ends, so
        // there is something behind the cover as it clears.
        GAMEPLAY?.SetActive(true);
        FadeOut(0.25f, () =>
        {
            BGLOAD?.GameObject.SetActive(false);
            MENUGAME?.SetActive(false);
        });
    }

    public void ReLoadLevel()
    {
        // Null until a song has been started from the list; then there is no row to refresh and
        // only the cover fades.
        if (infoLevelPlay != null)
        {
            infoLevelPlay.ShowLevelPlayDone(Star(DATAMANAGER.instance.GetLevel_BestStar(infoLevelPlay.idLevel)));
        }

        FadeOut(0.5f, () => BGLOAD?.GameObject.SetActive(false));
    }

    public void ABBackHome() => FadeOut(0.5f, () => BGLOAD?.GameObject.SetActive(false));

    protected override void Awake()
    {
        Managers.Register(this);
    }

    /// <summary>
    /// Picks the sprite for a star count and falls back to the first when the count is out of
    /// range: with four sprites, 3 gives the last and 4 gives the first. An empty list gives null.
    /// </summary>
    private Sprite? Star(int stars) => stars >= 0 && stars < lstStar.Count ? lstStar[stars] : lstStar.Count > 0 ? lstStar[0] : null;

    private void FadeOut(float seconds, Action done)
    {
        if (BGLOAD == null)
        {
            // Without a cover the follow-up still has to run, at once, or LevelPlayNow would leave
            // the menu on.
            done();
            return;
        }

        BGLOAD.TweenAlpha(0f, seconds).OnComplete(done);
    }
}
