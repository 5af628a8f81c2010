/*
 * Checks the start of the game, from the boot scene to the cover leaving the main scene, in
 * stepped game time. The boot scene hands over to the main scene, where the managers come on one
 * after another and LoadDataOpenGame reaches step 6 before the cover goes. The timing tests sample
 * the scene from a BeforeFrame callback, which must be set before the frames are stepped, and
 * check the collected samples afterwards.
 */
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void TheBootSceneCapsTheFrameRateAndOpensTheMainSceneHalfASecondLater()
    {
        using var game = GameFixture.Shipped();
        game.Host.Load(SceneNames.Boot);
        // Read before any frame is stepped: the cap is in place as soon as the scene has loaded.
        Assert.Equal(120, game.Engine.TargetFrameRate);
        game.Host.Step(29);
        Assert.Equal(SceneNames.Boot, game.Engine.Scene.Name);
        // Still in the boot scene after 29 frames and out of it after 31, so the change falls on
        // frame 30 or 31.
        game.Host.Step(2);
        Assert.Equal(SceneNames.Gameplay, game.Engine.Scene.Name);
    }

    [Fact]
    public void TheManagersComeOnInOrderAndTheCoverGoesHalfASecondAfterTheLastStep()
    {
        using var game = GameFixture.Shipped(frameTime: 0.01);
        game.Host.Load(SceneNames.Gameplay);
        var scene = game.Engine.Scene;
        var opened = game.Host.Now;
        var seen = new List<(string What, double At)>();
        string[] names = ["GAME", "DATA", "ADS", "SFX", "MUSIC", "AB"];
        var cover = scene.Find("LoadingCanvas/LoadDataOpenGame")!;
        foreach (var n in names)
        {
            Assert.False(scene.Find(n)!.ActiveSelf);
        }

        // NaN stands for "not seen yet", so the callback records only the first frame in which
        // each of these two happens.
        var step6 = double.NaN;
        var gone = double.NaN;
        game.Host.BeforeFrame = _ =>
        {
            foreach (var n in names)
            {
                if (scene.Find(n)!.ActiveSelf && !seen.Exists(s => s.What == n))
                {
                    seen.Add((n, game.Host.Now - opened));
                }
            }

            if (double.IsNaN(step6) && Managers.Find<LoadDataOpenGame>() is { Step: 6 })
            {
                step6 = game.Host.Now - opened;
            }

            if (double.IsNaN(gone) && !cover.ActiveSelf)
            {
                gone = game.Host.Now - opened;
            }
        };
        game.Host.StepSeconds(3);

        Assert.Equal(names, seen.ConvertAll(s => s.What));
        // With frames of 0.01 s, GAME is on after a single frame, ADS 0.1 s later, SFX 0.2 s after
        // that and MUSIC another 0.1 s on.
        Assert.Equal(0.01, seen[0].At, 3);
        Assert.Equal(0.11, seen[2].At, 3);
        Assert.Equal(0.31, seen[3].At, 3);
        Assert.Equal(0.41, seen[4].At, 3);

        // Step 6 runs on the first frame after 1.5 s of waits; the cover is gone 0.5 s after.
        Assert.Equal(1.5, step6, 1);
        // The cover is looked at once a frame, so the range allows 0.03 s, three frames, beyond
        // the half second.
        Assert.InRange(gone - step6, 0.5, 0.53);
        Assert.NotEmpty(DATAMANAGER.listLevels);
        Assert.True(Managers.Find<LoadDataOpenGame>() == null || LoadDataOpenGame.instance.IsDestroyed);
    }

    [Fact]
    public void FromTheFirstFrameTheStartShowsTheLoadingLookWithABarThatOnlyMovesOnAndIsFullAsTheCoverFades()
    {
        using var game = GameFixture.Shipped();
        game.Host.Load(SceneNames.Boot);
        game.Host.Step();

        // The first frame already shows the logo, the name and the bar over the cover.
        var boot = game.Engine.Scene;
        foreach (var part in new[] { "logo", "title", "bar/fill", "head" })
        {
            Assert.True(boot.Find("LoadingCanvas/Loading/" + part) is { ActiveInHierarchy: true }, part);
        }

        Assert.NotNull(boot.Find("LoadingCanvas/Loading/logo")!.GetComponent<Image>()!.Sprite);

        var shown = new List<(string Scene, float Bar, float CoverAlpha)>();
        game.Host.BeforeFrame = h =>
        {
            // The two scenes keep their cover under different paths. The scene is taken from the
            // host on each frame, so the samples run on across the scene change as one sequence.
            var cover = h.Scene.Find(h.Scene.Name == SceneNames.Boot ? "LoadingCanvas/Loading" : "LoadingCanvas/LoadDataOpenGame");
            if (cover is { ActiveInHierarchy: true })
            {
                shown.Add((h.Scene.Name, cover.GetComponent<LoadingLook>()!.Shown, cover.GetComponent<AlphaGroup>()!.Alpha));
            }
        };
        game.Host.StepUntil(() => game.Engine.Scene.Find("LoadingCanvas/LoadDataOpenGame") is { ActiveSelf: false }, 600, "the cover gone");

        Assert.Contains(shown, s => s.Scene == SceneNames.Boot);
        Assert.Contains(shown, s => s.Scene == SceneNames.Gameplay);
        for (var i = 1; i < shown.Count; i++)
        {
            // Neighbouring samples may come from different scenes, so this also covers the
            // hand-over: the main scene's bar has to pick up where the boot scene's stopped, give
            // or take 0.02.
            Assert.True(shown[i].Bar >= shown[i - 1].Bar - 0.02f, $"the bar went back at sample {i}: {shown[i - 1].Bar} then {shown[i].Bar}");
        }

        // The logo and bar fade with the cover, and the bar is full before the cover is half gone.
        Assert.True(shown.Find(s => s.CoverAlpha < 0.5f).Bar > 0.95f);
        // Sampling stops once the cover is inactive, so the last sample is the last frame in which
        // it was seen, by then almost transparent.
        Assert.True(shown[^1].CoverAlpha < 0.1f);
    }

    [Fact]
    public void TheCatalogueIsReadBeforeTheMenuStepAndTheFirstRunSetUpHasRun()
    {
        using var game = GameFixture.Shipped();
        game.Boot();
        game.Host.Step();
        // Exact counts also show that the songs were read once: a second parse would add to the
        // list and give 24.
        Assert.Equal(12, DATAMANAGER.listLevels.Count);
        Assert.Equal(6, DATAMANAGER.listTheme.Count);
        // Song 3 is among the songs that the first-run set-up puts at 1, so this value shows that
        // the set-up has already run.
        Assert.Equal(1, DATAMANAGER.instance.GetLevel(3));
        Assert.NotNull(game.Engine.Scene.Find("LoadingCanvas/LoadDataOpenGame")!.GetComponent<IColorTarget>());
    }
}
