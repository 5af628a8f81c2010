/*
 * Checks the player's progress as start-up leaves it in the key-value store. The tests boot a game
 * over a store, then compare what DATAMANAGER returns with the raw keys beneath it. Two markers
 * steer the set-up: a KEY_OPENGAME other than 1003 has the store wiped and filled afresh, and
 * KEY_VERATE governs the rate values separately. Tests that start the game twice hand the same
 * in-memory store to both fixtures, so its contents carry over from one start to the next.
 */
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Tests.Core;

public class ProgressStoreTests
{
    [Fact]
    public void AFreshInstallStartsWithTheFirstThreeSongsBallOneAndThemeOne()
    {
        using var game = GameFixture.Shipped();
        game.Boot();
        game.Host.Step();
        var data = DATAMANAGER.instance;
        // Song 4 is the first one the set-up leaves at 0.
        Assert.Equal([1, 1, 1, 0], new[] { data.GetLevel(1), data.GetLevel(2), data.GetLevel(3), data.GetLevel(4) });
        Assert.Equal((1, 1, 1, 1, 1), (data.GetBall(1), data.GetBall_Selected(), data.GetTheme(1), data.GetTheme_Selected(), data.GetLevel_Selected()));
        Assert.Equal(0, data.GetDiamond());
        Assert.Equal((3, 0, 1), (data.GetKEY_RATEUS(), data.GetKEY_COUNTRATE(), game.Store.GetInt("KEY_VERATE")));
        Assert.Equal(1003, game.Store.GetInt("KEY_OPENGAME"));
        Assert.Equal(0f, data.GetBall_FramePosition());
    }

    [Fact]
    public void AStoreOfAnotherDataVersionIsWipedAndSetUpAgain()
    {
        var store = KeyValueStore.OpenInMemory();
        // 1002 is not the expected 1003, so everything seeded below has to go.
        store.SetInt("KEY_OPENGAME", 1002);
        store.SetInt("KEY_DIAMOND", 500);
        store.SetInt("KEY_LEVEL7", 1);
        store.SetInt("KEY_LEVEL_SCORE2", 99);
        using var game = GameFixture.Shipped(store);
        game.Boot();
        game.Host.Step();
        var data = DATAMANAGER.instance;
        Assert.Equal(0, data.GetDiamond());
        Assert.Equal(0, data.GetLevel(7));
        Assert.Equal(0, data.GetLevel_BestScore(2));
        // A missing key reads as 0 too, so only HasKey tells a removed key from one reset to 0.
        Assert.False(store.HasKey("KEY_LEVEL7"));
        Assert.Equal(1003, store.GetInt("KEY_OPENGAME"));
        Assert.Equal(3, data.GetKEY_RATEUS());
    }

    [Fact]
    public void AStoreWithTheDataVersionButNoRateVersionKeepsItsProgressAndGetsTheRateSetUp()
    {
        var store = KeyValueStore.OpenInMemory();
        store.SetInt("KEY_OPENGAME", 1003);
        // KEY_VERATE is left out, so the rate set-up has to run; the 77 diamonds surviving it show
        // that no wipe came along.
        store.SetInt("KEY_DIAMOND", 77);
        using var game = GameFixture.Shipped(store);
        game.Boot();
        game.Host.Step();
        Assert.Equal(77, DATAMANAGER.instance.GetDiamond());
        Assert.Equal(3, store.GetInt("KEY_RATEUS"));
        Assert.Equal(1, store.GetInt("KEY_VERATE"));
    }

    [Fact]
    public void ASecondStartWithACompleteStoreWritesNothing()
    {
        var store = KeyValueStore.OpenInMemory();
        using (var first = GameFixture.Shipped(store))
        {
            first.Boot();
            first.Host.Step();
        }

        // Counted once the first game is disposed, so that anything it writes on its way out is
        // not charged to the second start.
        var before = store.WriteCount;
        using var second = GameFixture.Shipped(store);
        second.BootToMenu();
        Assert.Equal(before, store.WriteCount);
    }

    [Fact]
    public void PerIdKeysAreTheIdWrittenAfterTheNameAndSpendingCanGoNegative()
    {
        using var game = GameFixture.Shipped();
        game.Boot();
        game.Host.Step();
        var data = DATAMANAGER.instance;
        data.SetLevel(10);
        data.SetLevel_BestStar(12, 3);
        data.SetLevel_BestScore(12, 456);
        Assert.Equal(1, game.Store.GetInt("KEY_LEVEL10"));
        // Song 1 keeps the value from the set-up and song 100 stays at 0: ids that share leading
        // digits with 10 have keys of their own.
        Assert.Equal(1, data.GetLevel(1));
        Assert.Equal(0, data.GetLevel(100));
        Assert.Equal(3, game.Store.GetInt("KEY_LEVEL_STAR12"));
        Assert.Equal(456, game.Store.GetInt("KEY_LEVEL_SCORE12"));

        data.SetDiamond_Plus(50);
        // The balance is not held at zero: 0 + 50 - 100 = -50.
        data.SetDiamond_Plus(-100);
        Assert.Equal(-50, data.GetDiamond());
        data.SetBall_FramePosition(-312.5f);
        Assert.Equal(-312.5f, game.Store.GetFloat("KEY_BALL_FRAME_POSITION"));
    }

    [Fact]
    public void TheDeveloperSetUpUnlocksEverySongAndIsWipedByTheNextStart()
    {
        var store = KeyValueStore.OpenInMemory();
        using (var game = GameFixture.Shipped(store))
        {
            game.Boot();
            game.Host.Step();
            DATAMANAGER.instance.TEST();
            Assert.Equal(1, store.GetInt("KEY_LEVEL399"));
            Assert.Equal(0, store.GetInt("KEY_LEVEL400"));
            Assert.Equal(1, store.GetInt("KEY_THEME3"));
            // This is what undoes the unlocking: with the marker at 0 instead of 1003, the next
            // boot takes the store for another data version and wipes it.
            Assert.Equal(0, store.GetInt("KEY_OPENGAME"));
        }

        using var again = GameFixture.Shipped(store);
        again.Boot();
        again.Host.Step();
        Assert.Equal(0, store.GetInt("KEY_LEVEL399"));
    }
}
