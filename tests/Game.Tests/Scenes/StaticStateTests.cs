/*
 * Checks that StaticState.ResetAll brings process-wide state back to its defaults. The first test
 * plays a level through the real screens, then sets services, limits, hooks and the random seed by
 * hand, resets once and inspects each of them. The second uses two small nested classes to show
 * that a reset action which triggers another class's static constructor gets that class registered
 * for later resets.
 */
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine;
using Threefold.Platform;
using Threefold.Platform.Ads;
using Threefold.Testing;
using Threefold.TestSupport;
using Vorrel;
using Vorrel.Promo;
using Vorrel.UI;

namespace Game.Tests.Scenes;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because a reset reaches static state shared by the whole process.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class StaticStateTests
{
    /// <summary>
    /// Twelve draws over nearly the full int range make an accidental match between two different
    /// sequences practically impossible.
    /// </summary>
    private static int[] Draws() => Enumerable.Range(0, 12).Select(_ => GameRandom.Range(0, int.MaxValue)).ToArray();

    [Fact]
    public void after_a_level_was_played_one_reset_leaves_nothing_of_the_game_behind()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        game.WinByTapping();
        game.WaitForInput();
        GameRandom.Seed(5);
        var seeded = Draws();
        // Seeding again rewinds the generator. If the reset left it alone, the next Draws would
        // repeat the seeded values, and the NotEqual check further down would fail.
        GameRandom.Seed(5);
        MenuRecorder.Install();
        // What a services test fixes by hand; the game itself started the advert layer.
        Assert.True(MobileAds.IsInitialized);
        PlatformServices.Files = new MemoryFileSystem();
        PlatformServices.PersistentDataPathOverride = game.DataDirectory;
        PlatformServices.DeviceUniqueIdentifierOverride = "fixed-device";
        PlatformServices.SystemLanguageOverride = SystemLanguage.Chinese;
        PlatformServices.RegionOverride = "FR";
        PlatformServices.InternetReachabilityOverride = InternetReachability.NotReachable;
        VideoPlayer.FfmpegProgram = "/nowhere/ffmpeg";
        VideoPlayer.DecodeTimeLimit = 1f;
        WebRequest.DefaultTimeLimit = TimeSpan.FromSeconds(1);
        // Static delegates would keep their subscribers alive and call them in later tests, so
        // each gets a dummy handler that the reset has to remove.
        Vorrel.Ads.AdsManager.EventOnRewardAdsChanged = _ => { };
        Vorrel.Ads.BaseAdsAdapter.InternalEventOnRewardAdsChanged = () => { };
        PromoManager.EventOnDataChanged = () => { };

        StaticState.ResetAll();

        Assert.Null(GameEventSystem.current);
        Assert.Null(BoardManager.instance);
        Assert.Null(AudioManager.instance);
        Assert.Null(AdsManager.instance);
        Assert.False(GameData.IsInstanceValid());
        Assert.False(GlobalInfor.IsInstanceValid());
        Assert.False(GameManager.IsInstanceValid());
        Assert.False(CanvasManager.IsInstanceValid());
        Assert.Null(CanvasManager.UICanvas);
        Assert.Empty(CanvasManager.UICached);
        Assert.Null(Threefold.Utility.WorldLevel);
        Assert.Equal("", Vorrel.Utility.sSavePath);
        // The push delegate has to point at a method declared by MenuSeam again, which shows that
        // the recorder installed above is no longer in place.
        Assert.Equal(typeof(MenuSeam), MenuSeam.Push.Method.DeclaringType);
        Assert.NotEqual(seeded, Draws());
        Assert.False(MobileAds.IsInitialized);
        Assert.Empty(MobileAds.RequestConfiguration.TestDeviceIds);
        Assert.Same(DiskFileSystem.Instance, PlatformServices.Files);
        Assert.Null(PlatformServices.PersistentDataPathOverride);
        Assert.Null(PlatformServices.DeviceUniqueIdentifierOverride);
        Assert.Null(PlatformServices.SystemLanguageOverride);
        Assert.Null(PlatformServices.RegionOverride);
        Assert.Null(PlatformServices.InternetReachabilityOverride);
        Assert.NotEqual("/nowhere/ffmpeg", VideoPlayer.FfmpegProgram);
        Assert.Equal(60f, VideoPlayer.DecodeTimeLimit);
        Assert.Equal(TimeSpan.FromSeconds(30), WebRequest.DefaultTimeLimit);
        Assert.Null(Vorrel.Ads.AdsManager.EventOnRewardAdsChanged);
        Assert.Null(Vorrel.Ads.BaseAdsAdapter.InternalEventOnRewardAdsChanged);
        Assert.Null(PromoManager.EventOnDataChanged);
    }

    private static class Woken
    {
        public static int Resets;

        /// <summary>
        /// An explicit static constructor runs at the first use of a static member, so the class is
        /// registered only once something touches it.
        /// </summary>
        static Woken() => StaticState.Register(() => Resets++);

        public static void Touch()
        {
        }
    }

    private static class Waker
    {
        /// <summary>
        /// Making a delegate from Woken.Touch does not run Woken's static constructor; only the
        /// call does, and that call comes from inside ResetAll.
        /// </summary>
        static Waker() => StaticState.Register(Woken.Touch);

        public static void Touch()
        {
        }
    }

    [Fact]
    public void a_reset_that_wakes_a_class_up_registers_it_for_the_next_reset()
    {
        // The empty method is called just to run Waker's static constructor, which registers the
        // action that wakes Woken.
        Waker.Touch();
        StaticState.ResetAll();
        // Read after the first reset, so it makes no difference whether Woken's action already ran
        // in the pass that registered it. The counter also lives as long as the process, hence the
        // relative comparison.
        var before = Woken.Resets;
        StaticState.ResetAll();
        Assert.Equal(before + 1, Woken.Resets);
    }
}
