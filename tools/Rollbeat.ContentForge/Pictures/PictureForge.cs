/*
 * Runs the whole picture build from Run, one group after another, through one PictureOutput that
 * counts files and bytes and one ContactSheet that gathers thumbnails. WriteThemes has to come
 * before WriteSkins, because it measures the track luminances that the skin checks compare
 * against. Each writer renders bitmaps, encodes them, adds them to the sheet and only then
 * disposes them. The build throws if the skins fail their checks or if the finished output is over
 * the budget.
 */
using Rollbeat.Engine.Packs;
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>Makes every picture of the game: themes, ball skins, avatars, widget sprites, icon and promotion art.</summary>
public static class PictureForge
{
    /// <summary>All picture outputs together stay under this.</summary>
    public const long Budget = 20L * 1024 * 1024;

    /// <summary>
    /// WriteThemes spells out these same names in its two loops, so a change here has to be matched
    /// there.
    /// </summary>
    public static readonly string[] ThemeSpriteNames = ["1", "2", "3", "4", "raceloop_1", "raceloop_2", "raceloop_3", "raceloop_4"];

    public static void Run(ForgeContext ctx)
    {
        var output = new PictureOutput(ctx.Output, ctx.Log);
        var sheet = new ContactSheet();

        // The byte total is noted before each group, so that Report is told where the group began.
        var before = output.TotalBytes;
        var tracks = WriteThemes(ctx, output, sheet);
        output.Report("themes", before);

        before = output.TotalBytes;
        WriteSkins(ctx, output, sheet, tracks);
        output.Report("ball skins", before);

        before = output.TotalBytes;
        WriteAvatars(ctx, output, sheet);
        WriteUi(ctx, output, sheet);
        WritePromotion(ctx, output, sheet);
        output.Report("avatars, widgets, icon and promotion", before);

        before = output.TotalBytes;
        DesktopIcons.Write(ctx, output);
        output.Report("desktop icons", before);

        ctx.WriteReview("contact_sheet.png", sheet.Render());
        ctx.Log.WriteLine($"pictures: {output.Files} files, {output.TotalBytes / 1048576.0:F2} MiB");
        // The check comes after the review sheet and the summary line, so an overweight run still
        // leaves both to look at. A total equal to the budget of 20,971,520 bytes passes.
        if (output.TotalBytes > Budget)
        {
            throw new InvalidOperationException($"pictures weigh {output.TotalBytes} bytes, over the budget of {Budget}");
        }
    }

    private static void WriteAvatars(ForgeContext ctx, PictureOutput output, ContactSheet sheet)
    {
        var avatars = new List<SKBitmap>();
        for (var n = 1; n <= AvatarArt.Count; n++)
        {
            var avatar = AvatarArt.Render(n);
            output.Write(Path.Combine(ctx.ResourcesDir, "Avatars", $"{n}.png"), PngCodec.Encode(avatar));
            avatars.Add(avatar);
        }

        sheet.AddRow("AVATARS", avatars, 150);
        // The avatars have to live until AddRow has drawn them into its row, so they are disposed
        // here and not in the loop.
        avatars.ForEach(a => a.Dispose());
    }

    private static void WriteUi(ForgeContext ctx, PictureOutput output, ContactSheet sheet)
    {
        var sprites = UiArt.All();
        var ui = Path.Combine(ctx.ResourcesDir, "UI");
        var shown = new List<SKBitmap>();
        foreach (var sprite in sprites)
        {
            var bitmap = UiArt.Render(sprite);
            output.Write(Path.Combine(ui, sprite.Name + ".png"), PngCodec.Encode(bitmap));
            shown.Add(bitmap);
        }

        output.Write(Path.Combine(ui, "sprites.json"), UiArt.Catalogue(sprites));
        // Twelve sprites go into each sheet row, in catalogue order: 30 sprites would give rows of
        // 12, 12 and 6, all with the same label.
        foreach (var group in shown.Chunk(12))
        {
            sheet.AddRow("WIDGETS", group, 140, new SKColor(0x14, 0x10, 0x2A));
        }

        shown.ForEach(b => b.Dispose());
    }

    private static void WritePromotion(ForgeContext ctx, PictureOutput output, ContactSheet sheet)
    {
        var quorl = Path.Combine(ctx.ContentDir, "adsnewgame", "quorl");
        using var icon = PromoArt.RenderAdIcon();
        output.Write(Path.Combine(quorl, "ad_icon.png"), PngCodec.Encode(icon));
        using var body = PromoArt.RenderBody(ctx.Seed);
        output.Write(Path.Combine(quorl, "gms_ad_body.png"), PngCodec.Encode(body));
        var shown = new List<SKBitmap> { icon, body };
        for (var n = 1; n <= PromoArt.Posters; n++)
        {
            var poster = PromoArt.RenderPoster(n, ctx.Seed);
            output.Write(Path.Combine(ctx.ContentDir, "ads", $"creative_{n}.png"), PngCodec.Encode(poster));
            shown.Add(poster);
        }

        sheet.AddRow("PROMOTION: QUORL ICON AND PICTURE, VIDEO CREATIVES", shown, 300);
        // The first two entries are the icon and the body, which their using declarations dispose;
        // the posters have no other owner.
        foreach (var p in shown.Skip(2))
        {
            p.Dispose();
        }
    }

    private static void WriteSkins(ForgeContext ctx, PictureOutput output, ContactSheet sheet, IReadOnlyList<(int Theme, int Frame, double Luminance)> tracks)
    {
        // Problems are collected and thrown together, so one run names them all. This happens
        // before the first skin file is written, so failing skins leave no partial set behind.
        var failures = new List<string>();
        var bestOther = 0.0;
        foreach (var skin in SkinPalette.Skins)
        {
            failures.AddRange(SkinCheck.Problems(skin.Colors).Select(p => $"skin {skin.Id}: {p}"));
            if (skin.Id != 1)
            {
                bestOther = Math.Max(bestOther, SkinCheck.WorstDeltaE(skin.Colors));
            }
        }

        // Skin 1 is left out of bestOther by its Id but read here by position, so it must stay
        // first in the list. A tie passes: if the others score 9 and 14, the default needs at
        // least 14.
        if (SkinCheck.WorstDeltaE(SkinPalette.Skins[0].Colors) < bestOther)
        {
            failures.Add("skin 1, the default, must be the most readable skin");
        }

        failures.AddRange(SkinCheck.Alike(SkinPalette.Skins));
        failures.AddRange(TrackContrast.Problems(SkinPalette.Skins, tracks));

        if (failures.Count > 0)
        {
            throw new InvalidOperationException("ball skins fail the colour-vision, look-alike or track-contrast check:\n" + string.Join("\n", failures));
        }

        var balls = Path.Combine(ctx.ResourcesDir, "Balls");
        foreach (var skin in SkinPalette.Skins)
        {
            var shown = new List<SKBitmap>();
            SKBitmap? first = null;
            for (var c = 1; c <= 3; c++)
            {
                output.Write(Path.Combine(balls, $"{skin.Id}_{c}.json"), SkinMaterial.Json(skin, c));
                var texture = SkinArt.RenderTexture(skin, c, ctx.Seed);
                output.Write(Path.Combine(balls, "Textures", $"{skin.Id}_{c}.png"), PngCodec.Encode(texture));
                // Colours are counted from 0 and textures from 1, so each skin needs at least
                // three colours.
                shown.Add(SkinArt.Tinted(texture, skin.Colors[c - 1]));
                if (first == null)
                {
                    // The first texture is kept alive because the icon is drawn from it below. It
                    // is not in shown, so it needs its own Dispose after the loop; the other two
                    // can go at once.
                    first = texture;
                }
                else
                {
                    texture.Dispose();
                }
            }

            var icon = SkinArt.RenderIcon(skin, first!);
            output.Write(Path.Combine(balls, "Icons", $"{skin.Id}.png"), PngCodec.Encode(icon));
            shown.Add(icon);
            foreach (var v in ColorVision.All)
            {
                // Squares of 100 px match the row height of 100, so the sheet shows the swatches
                // unscaled.
                shown.Add(ContactSheet.Swatch([.. skin.Colors.Select(col => ColorVision.Simulate(col, v))], 100));
            }

            sheet.AddRow($"SKIN {skin.Id} {skin.Name}: TINTED TEXTURES, ICON, COLOURS NORMAL PROTAN DEUTAN TRITAN", shown, 100);

            first!.Dispose();
            foreach (var s in shown)
            {
                s.Dispose();
            }
        }
    }

    /// <summary>Writes every theme; gives back the luminance of each track strip where the notes run.</summary>
    private static List<(int Theme, int Frame, double Luminance)> WriteThemes(ForgeContext ctx, PictureOutput output, ContactSheet sheet)
    {
        var tracks = new List<(int Theme, int Frame, double Luminance)>();
        for (var theme = 1; theme <= ThemeArt.Names.Length; theme++)
        {
            var sprites = new List<(string Name, byte[] Png)>();
            var thumbs = new List<SKBitmap>();
            SKBitmap? frame1 = null;
            SKBitmap? loop1 = null;
            for (var i = 1; i <= 4; i++)
            {
                var frame = ThemeArt.RenderFrame(theme, i, ctx.Seed);
                sprites.Add((i.ToString(System.Globalization.CultureInfo.InvariantCulture), PngCodec.Encode(frame)));
                thumbs.Add(frame);
                // This is a second reference to a bitmap that thumbs already owns, kept for the
                // preview, so it must not be disposed separately.
                frame1 ??= frame;
            }

            for (var i = 1; i <= 4; i++)
            {
                var loop = ThemeArt.RenderLoop(theme, i, ctx.Seed);
                // The luminance is read from the rendered strip while the bitmap is still alive;
                // WriteSkins later checks the ball colours against it.
                tracks.Add((theme, i, TrackContrast.TrackLuminance(loop)));
                sprites.Add(($"raceloop_{i}", PngCodec.Encode(loop)));
                thumbs.Add(loop);
                loop1 ??= loop;
            }

            // Theme 1 goes out as loose PNGs among the resources, while each later theme becomes a
            // single pack, such as bg_2, in the content folder. Both carry the same eight sprites.
            if (theme == 1)
            {
                foreach (var (name, png) in sprites)
                {
                    output.Write(Path.Combine(ctx.ResourcesDir, "Themes", "1", name + ".png"), png);
                }
            }
            else
            {
                output.Write(Path.Combine(ctx.ContentDir, $"bg_{theme}"), ContentPackWriter.BuildThemePack($"bg_{theme}", sprites));
            }

            // The preview is drawn from the first frame and first loop, so it has to be made
            // before the thumbs are disposed. Its own disposal comes at the end of each pass,
            // after the sheet has drawn it.
            using var preview = ThemeArt.RenderPreview(theme, frame1!, loop1!);
            output.Write(Path.Combine(ctx.ResourcesDir, "Themes", "Previews", $"{theme}.png"), PngCodec.Encode(preview));
            sheet.AddRow($"THEME {theme} {ThemeArt.Names[theme - 1]}", [.. thumbs, preview], 220);
            foreach (var t in thumbs)
            {
                t.Dispose();
            }
        }

        return tracks;
    }
}
