using System.Collections;
using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;

namespace Rollbeat.Game.Online;

/// <summary>
/// The promotion of our sibling game: its content text, icon and picture fetched once per start, one
/// after the other, shown in the menu's small panel and the results screen's larger one, with the
/// built-in title and text until a usable promotion arrives. Whatever the server sends ends either
/// in a promotion that is safe to show and link to, or in the defaults for that step. It sits on the
/// download manager's object, which starts it with the menu music (<see cref="ASSETBUNDLES.DownLoadDataMyGame"/>).
/// </summary>
public sealed class Promotion : Component
{
    public Label? txtName_Menu;
    public Label? txtContent_Menu;
    public RawImage? riLogo_Menu;
    public Label? txtName_EndGame;
    public Label? txtContent_EndGame;
    public RawImage? riLogo_EndGame;
    public RawImage? riMedia_EndGame;
    public Texture? riLogo_Data;
    public Texture? riMedia_Data;
    public string urlADS = "http://127.0.0.1:8080/adsnewgame/quorl/";
    public readonly string nameADS_Content = "ad_content.txt";
    public readonly string nameADS_Icon = "ad_icon.png";
    public readonly string nameADS_Body = "gms_ad_body.png";
    public string strName = "ZANTIVO";
    public string strContent = "Game of QUORL for ZELLA 2020!!";
    public string strPackDownload = "io.rollbeat.zantivo";
    public bool isDownloadDoneMeida;

    /// <summary>Seconds of wall time each promotion file may take before its step gives up (frames may outrun the network).</summary>
    public float promotionTimeout = 20f;

    /// <summary>The icon's caps: far above the shipped 256 x 256, far below what would hurt to decode.</summary>
    public PictureLimits iconLimits = new() { MaxBytes = 1024 * 1024, MaxWidth = 1024, MaxHeight = 1024 };

    /// <summary>The picture's caps: at most 16 MB of pixels once decoded.</summary>
    public PictureLimits mediaLimits = new() { MaxBytes = 4 * 1024 * 1024, MaxWidth = 2048, MaxHeight = 2048 };

    private const float FadeIn = 0.35f;

    /// <summary>Titles up to this many characters take the panel's full title size; longer ones shrink.</summary>
    private const int FullSizeTitle = 14;

    private readonly Dictionary<Label, float> titleSizes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Starts the chain of downloads, once per start of the game.</summary>
    public void Fetch() => StartRoutine(DownloadContent());

    public IEnumerator DownloadContent()
    {
        var request = Client.GetText(urlADS + nameADS_Content, PromotionContent.MaxBytes);
        try
        {
            yield return Arrival(request);
            var refused = FetchFailure(request);
            (string Package, string Name, string Content) fields = (string.Empty, string.Empty, string.Empty);
            refused ??= PromotionContent.TryRead(request.Bytes!, OwnPackage, out fields);
            if (refused != null)
            {
                Log.Info($"promotion {nameADS_Content} {refused}: the defaults stay");
                SetText(txtName_Menu, strName, title: true);
                SetText(txtContent_Menu, strContent, title: false);
                yield break;
            }

            strPackDownload = fields.Package;
            strName = fields.Name;
            strContent = fields.Content;
            StartRoutine(DoanloadLogo());
        }
        finally
        {
            request.Release();
        }
    }

    public IEnumerator DoanloadLogo() => FetchPicture(nameADS_Icon, iconLimits, texture =>
    {
        if (texture == null)
        {
            // The button already opens the downloaded game's page, so the menu names that game too,
            // without an icon, rather than keep the defaults under it.
            SetText(txtName_Menu, strName, title: true);
            SetText(txtContent_Menu, strContent, title: false);
            return;
        }

        riLogo_Data = texture;
        StartRoutine(DownloadMedia());
        ShowAdsMenu();
    });

    public IEnumerator DownloadMedia() => FetchPicture(nameADS_Body, mediaLimits, texture =>
    {
        isDownloadDoneMeida = texture != null;
        riMedia_Data = texture ?? riMedia_Data;
    });

    public void ShowAdsMenu()
    {
        SetText(txtName_Menu, strName, title: true);
        SetText(txtContent_Menu, strContent, title: false);
        ShowPicture(riLogo_Menu, riLogo_Data);
    }

    /// <summary>Fills the results screen's panel each time it opens; the images come once the picture is in.</summary>
    public void ShowNative()
    {
        SetText(txtName_EndGame, strName, title: true);
        SetText(txtContent_EndGame, strContent, title: false);
        if (isDownloadDoneMeida)
        {
            ShowPicture(riLogo_EndGame, riLogo_Data);
            ShowPicture(riMedia_EndGame, riMedia_Data);
            isDownloadDoneMeida = false;
        }
    }

    public void ButtonDownLoadMyGame()
    {
        AUDIOMANAGER.ins.ClipClick();

        // The identifier passed the package-name check when it was taken; the system opener checks
        // the finished address again and turns it into the store's page.
        var link = AppSystem.MarketPrefix + strPackDownload;
        if (Managers.Find<GAMEMANAGER>() is { } links)
        {
            links.OpenLink(link);
        }
        else if (Engine.GetService<AppSystem>()?.OpenUrl(link) != true)
        {
            Log.Info($"link not opened: {link}");
        }
    }

    protected override void Awake()
    {
        if (Engine.GetService<GameConfig>() is { } config)
        {
            urlADS = GameConfig.WithSlash(config.PromotionUrl) + "adsnewgame/quorl/";
            if (AppSystem.IsValidPackageIdentifier(config.PromotionPackage))
            {
                strPackDownload = config.PromotionPackage;
            }
        }
    }

    private string OwnPackage => Engine.GetService<AppSystem>()?.PackageIdentifier ?? new AppSystemSettings().PackageIdentifier;

    private WebRequestClient Client => Engine.GetService<WebRequestClient>() ?? WebRequestClient.Shared;

    /// <summary>Waits for a request, giving up (and stopping the transfer) after the promotion's time-out.</summary>
    private IEnumerator Arrival(WebRequest request)
    {
        var clock = Engine.WallClock;
        var started = clock.GetTimestamp();
        while (!request.IsDone)
        {
            if (clock.GetElapsedTime(started).TotalSeconds >= promotionTimeout)
            {
                request.Release();
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Why a finished wait gave nothing to use, or null when a body arrived.</summary>
    private string? FetchFailure(WebRequest request)
    {
        if (!request.IsDone)
        {
            return $"did not arrive within {promotionTimeout.ToString("0.#", CultureInfo.InvariantCulture)} s";
        }

        // An error status carries the server's error page, not the file.
        if (request.IsNetworkError || request.IsHttpError || request.Bytes == null)
        {
            return "could not be fetched: " + (request.Error ?? "no body");
        }

        return null;
    }

    /// <summary>Fetches one promotion picture and hands on its texture, or null when it cannot be had.</summary>
    private IEnumerator FetchPicture(string name, PictureLimits limits, Action<Texture?> done)
    {
        var request = Client.GetPicture(urlADS + name, limits);
        try
        {
            yield return Arrival(request);
            done(TakePicture(request, name));
        }
        finally
        {
            request.Release();
        }
    }

    /// <summary>The picture of a finished request as a texture, or null (with one log line) when it is unusable.</summary>
    private Texture? TakePicture(WebRequest request, string name)
    {
        var refused = FetchFailure(request);
        var picture = request.Picture;
        if (refused == null && (picture == null || picture.Format != PictureFormat.Png))
        {
            refused = "is not a PNG picture";
        }

        if (refused != null)
        {
            Log.Info($"promotion {name} {refused}");
            return null;
        }

        return Texture.FromPng("promotion/" + name, picture!.Bytes, picture.Width, picture.Height);
    }

    private void SetText(Label? label, string text, bool title)
    {
        if (label == null)
        {
            return;
        }

        var shown = PromotionContent.ForDisplay(text);
        if (title)
        {
            // A long title shrinks to stay on its line; the scene's size is the largest.
            if (!titleSizes.TryGetValue(label, out var full))
            {
                titleSizes[label] = full = label.FontSize;
            }

            var length = new StringInfo(shown).LengthInTextElements;
            label.FontSize = length <= FullSizeTitle ? full : MathF.Max(full * 0.6f, full * FullSizeTitle / length);
        }

        label.RichText = false;
        if (!string.Equals(label.Text, shown, StringComparison.Ordinal))
        {
            label.Text = shown;
            label.KillTweens();
            label.Color = label.Color with { A = 0f };
            label.TweenAlpha(1f, FadeIn);
        }
    }

    /// <summary>Puts a texture on an image, cropped to fill its rectangle without stretching, and fades it in.</summary>
    private static void ShowPicture(RawImage? image, Texture? texture)
    {
        if (image == null || texture == null || ReferenceEquals(image.Texture, texture))
        {
            return;
        }

        image.Texture = texture;
        var size = image.Widget?.Size ?? new System.Numerics.Vector2(texture.Width, texture.Height);
        var slot = size.Y > 0 ? size.X / size.Y : 1f;
        var picture = (float)texture.Width / texture.Height;
        image.UvRect = picture > slot
            ? new Rect((1f - (slot / picture)) / 2f, 0f, slot / picture, 1f)
            : new Rect(0f, (1f - (picture / slot)) / 2f, 1f, picture / slot);
        image.KillTweens();
        image.Color = image.Color with { A = 0f };
        image.TweenAlpha(1f, FadeIn);
    }
}
