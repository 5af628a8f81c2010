using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Core;

/// <summary>
/// The one owner of the saved progress: key names, per-id keys, one small get or set per fact, and
/// the first-run and upgrade set-up. Also holds the two catalogues, parsed once at start-up.
/// </summary>
public sealed partial class DATAMANAGER : Component
{
    public static DATAMANAGER instance => Managers.Require<DATAMANAGER>();

    /// <summary>Song catalogue text, as read at start-up.</summary>
    public static string strData
    {
        get => Catalogues.strData;
        set => Catalogues.strData = value;
    }

    /// <summary>Theme catalogue text, as read at start-up.</summary>
    public static string strDataTheme
    {
        get => Catalogues.strDataTheme;
        set => Catalogues.strDataTheme = value;
    }

    /// <summary>The songs of the catalogue, in file order.</summary>
    public static List<InfoDataLevel> listLevels => Catalogues.listLevels;

    /// <summary>The themes of the catalogue, in file order.</summary>
    public static List<InfoDataTheme> listTheme => Catalogues.listTheme;

    /// <summary>Song catalogue text (set in the scene).</summary>
    public string AssetData = string.Empty;

    /// <summary>Theme catalogue text (set in the scene).</summary>
    public string AssetDataTheme = string.Empty;

    public readonly string KEY_OPENGAME = "KEY_OPENGAME";
    public readonly string KEY_DIAMOND = "KEY_DIAMOND";
    public readonly string KEY_LEVEL = "KEY_LEVEL";
    public readonly string KEY_LEVEL_SELECTED = "KEY_LEVEL_SELECTED";
    public readonly string KEY_LEVEL_STAR = "KEY_LEVEL_STAR";
    public readonly string KEY_LEVEL_SCORE = "KEY_LEVEL_SCORE";
    public readonly string KEY_BALL = "KEY_BALL";
    public readonly string KEY_BALL_SELECTED = "KEY_BALL_SELECTED";
    public readonly string KEY_BALL_FRAME_POSITION = "KEY_BALL_FRAME_POSITION";
    public readonly string KEY_THEME = "KEY_THEME";
    public readonly string KEY_THEME_SELECTED = "KEY_THEME_SELECTED";
    public readonly string KEY_RATEUS = "KEY_RATEUS";
    public readonly string KEY_COUNTRATE = "KEY_COUNTRATE";
    public readonly int version = 1003;
    public readonly int verRate = 1;
    public readonly string KEY_VERATE = "KEY_VERATE";

    /// <summary>How often, in seconds, progress that the disk refused is offered to it again.</summary>
    public const float SaveRetrySeconds = 3f;

    private IKeyValueStore? store;
    private float saveRetryIn = SaveRetrySeconds;

    /// <summary>The store the progress lives in; the scene's engine provides it.</summary>
    public IKeyValueStore Store => store ??= Engine.RequireService<IKeyValueStore>();

    /// <summary>False while progress is kept in memory only because the disk refuses it (full, read-only).</summary>
    public bool CanSaveProgress => Store.CanSave;

    /// <summary>
    /// Runs the writes of one event (a result, a purchase) so that they are saved together: a kill or
    /// a full disk never keeps some of them without the others.
    /// </summary>
    public void SaveTogether(Action writes) => Store.RunInTransaction(writes);

    private static GameCatalogues Catalogues => Managers.State<GameCatalogues>();

    public static void getJsonDataLevel()
    {
        var level = Parse(strData, "song")["Level"];
        for (var i = 0; i < level.Count; i++)
        {
            var e = level[i];
            listLevels.Add(new InfoDataLevel(e["id"].AsInt, e["name"].AsText, e["singer"].AsText, e["speed"].AsInt, e["type"].AsInt, e["price"].AsInt, e["status"].AsInt));
        }
    }

    public static void getJsonDataTheme()
    {
        var theme = Parse(strDataTheme, "theme")["Theme"];
        for (var i = 0; i < theme.Count; i++)
        {
            var e = theme[i];
            listTheme.Add(new InfoDataTheme(e["id"].AsInt, e["name"].AsText, e["type"].AsInt));
        }
    }

    public int GetDiamond() => Store.GetInt(KEY_DIAMOND);

    public void SetDiamond_Plus(int iPlus) => Store.SetInt(KEY_DIAMOND, GetDiamond() + iPlus);

    public int GetLevel(int id) => Store.GetInt(Key(KEY_LEVEL, id));

    public void SetLevel(int id) => Store.SetInt(Key(KEY_LEVEL, id), 1);

    public int GetLevel_BestScore(int id) => Store.GetInt(BestKey(KEY_LEVEL_SCORE, id));

    public void SetLevel_BestScore(int id, int iScore) => Store.SetInt(BestKey(KEY_LEVEL_SCORE, id), iScore);

    public int GetLevel_BestStar(int id) => Store.GetInt(BestKey(KEY_LEVEL_STAR, id));

    public void SetLevel_BestStar(int id, int iStar) => Store.SetInt(BestKey(KEY_LEVEL_STAR, id), iStar);

    public int GetLevel_Selected() => Store.GetInt(KEY_LEVEL_SELECTED);

    public void SetLevel_Selected(int id) => Store.SetInt(KEY_LEVEL_SELECTED, id);

    public int GetBall(int id) => Store.GetInt(Key(KEY_BALL, id));

    public void SetBall(int id) => Store.SetInt(Key(KEY_BALL, id), 1);

    public int GetBall_Selected() => Store.GetInt(KEY_BALL_SELECTED);

    public void SetBall_Selected(int id) => Store.SetInt(KEY_BALL_SELECTED, id);

    public float GetBall_FramePosition() => Store.GetFloat(KEY_BALL_FRAME_POSITION);

    public void SetBall_FramePosition(float pos) => Store.SetFloat(KEY_BALL_FRAME_POSITION, pos);

    public int GetTheme(int id) => Store.GetInt(Key(KEY_THEME, id));

    public void SetTheme(int id) => Store.SetInt(Key(KEY_THEME, id), 1);

    public int GetTheme_Selected() => Store.GetInt(KEY_THEME_SELECTED);

    public void SetTheme_Selected(int id) => Store.SetInt(KEY_THEME_SELECTED, id);

    public int GetKEY_RATEUS() => Store.GetInt(KEY_RATEUS);

    public void SetKEY_RATEUS(int iData) => Store.SetInt(KEY_RATEUS, iData);

    public int GetKEY_COUNTRATE() => Store.GetInt(KEY_COUNTRATE);

    public void SetKEY_COUNTRATE(int iData) => Store.SetInt(KEY_COUNTRATE, iData);

    public int getData(string key) => Store.GetInt(key);

    public void setData(string key, int i) => Store.SetInt(key, i);

    /// <summary>Developer set-up: every song unlocked; the next start wipes it again.</summary>
    public void TEST() => SaveTogether(() =>
    {
        Store.DeleteAll();
        for (var id = 1; id <= 399; id++)
        {
            SetLevel(id);
        }

        Store.SetInt(Key(KEY_BALL, 1), 1);
        Store.SetInt(KEY_BALL_SELECTED, 1);
        Store.SetInt(Key(KEY_THEME, 1), 1);
        Store.SetInt(Key(KEY_THEME, 3), 1);
        Store.SetInt(KEY_THEME_SELECTED, 1);
        Store.SetInt(KEY_LEVEL_SELECTED, 1);
        Store.SetInt(KEY_RATEUS, 1);
    });

    protected override void Awake()
    {
        Managers.Register(this);

        strData = AssetData;
        strDataTheme = AssetDataTheme;

        // The set-up is saved whole or not at all; a kill half-way leaves the old store to set up again.
        SaveTogether(SetUp);
    }

    protected override void Update()
    {
        if (Store.CanSave)
        {
            saveRetryIn = SaveRetrySeconds;
            return;
        }

        saveRetryIn -= Time.DeltaTime;
        if (saveRetryIn <= 0f)
        {
            saveRetryIn = SaveRetrySeconds;
            Store.TrySave();
        }
    }

    private void SetUp()
    {
        if (Store.GetInt(KEY_OPENGAME) != version)
        {
            Store.DeleteAll();
            SetLevel(1);
            SetLevel(2);
            SetLevel(3);
            SetBall(1);
            SetBall_Selected(1);
            SetLevel_Selected(1);
            SetTheme(1);
            SetTheme_Selected(1);
            Store.SetInt(KEY_OPENGAME, version);
        }

        if (Store.GetInt(KEY_VERATE) != verRate)
        {
            SetKEY_RATEUS(3);
            Store.SetInt(KEY_VERATE, verRate);
        }
    }

    private static string Key(string name, int id) => name + id.ToString(CultureInfo.InvariantCulture);

    // A player's song keeps its best results per difficulty chosen on its row; NORMAL under its first keys.
    private static string BestKey(string name, int id) => Key(name, id) + MySongs.MySongLevels.KeySuffix(id);

    private static JsonValueNode Parse(string text, string what)
    {
        // A catalogue that cannot be read lists nothing; the game goes on with an empty list.
        if (JsonValueNode.TryParse(text, out var node, out var error))
        {
            return node;
        }

        Managers.Engine.Log.Error($"the {what} catalogue cannot be read: {error}");
        return JsonValueNode.Missing;
    }
}
