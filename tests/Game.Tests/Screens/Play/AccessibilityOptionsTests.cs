/*
 * Sets each option by clicking as a player does, then checks the engine value it controls and the
 * control that displays it. Options holds those three steps per option, and one theory runs them
 * in a first game and repeats the checks in a second game started on the same folder. The
 * remaining tests cover the music slider beside its on/off switch, and Escape from the
 * accessibility page. Every route begins with the settings opened from the front screen, and the
 * page is reached from there.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>The volume sliders and the accessibility page: each option acts at once and comes back after a restart.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class AccessibilityOptionsTests
{
    private const string Page = "AccessibilityMenu/BG/";

    /// <summary>How the player sets an option, whether the game now acts on it, and whether the screen shows it.</summary>
    private static readonly Dictionary<string, (Action<ScreenHost> Choose, Func<bool> Acts, Func<bool> Shows)> Options = new()
    {
        // A press in the middle of a slider sets it to half.
        ["music volume"] = (g => g.Click("SettingMenu/BG/MusicRow/Volume"),
            () => AudioMixer.MusicVolume == 0.5f && DesktopSettings.Current.Sound.MusicVolume == 50,
            () => Settings.musicVolume.Value == 0.5f && Settings.musicPercent.Value == "50%"),
        ["effects volume"] = (g => g.Click("SettingMenu/BG/SoundRow/Volume"),
            () => AudioMixer.EffectsVolume == 0.5f && DesktopSettings.Current.Sound.EffectsVolume == 50,
            () => Settings.effectsVolume.Value == 0.5f && Settings.effectsPercent.Value == "50%"),
        ["text size"] = (g => OpenPage(g).Click(Page + "TextRow/S150"),
            () => Accessibility.TextScale == 1.5f,
            () => Access.textSizes[2].IsOn && !Access.textSizes[0].IsOn),
        ["reduced motion"] = (g => OpenPage(g).Click(Page + "MotionRow/Motion"),
            () => Accessibility.ReducedMotion,
            () => Access.motion.IsOn),
        ["high contrast"] = (g => OpenPage(g).Click(Page + "ContrastRow/Contrast"),
            () => Accessibility.HighContrast,
            () => Access.contrast.IsOn),
    };

    /// <summary>
    /// The cases are the keys of Options, so an option added there is tested without further
    /// changes.
    /// </summary>
    public static TheoryData<string> OptionNames => new(Options.Keys);

    /// <summary>
    /// Looked up at each use, not stored: the checks in Options are static and run against two
    /// games in turn, each with its own menus.
    /// </summary>
    private static SettingMenu Settings => ScreenHost.Menu<SettingMenu>(GlobalInfor.SettingMenu);

    private static AccessibilityMenu Access => ScreenHost.Menu<AccessibilityMenu>(GlobalInfor.AccessibilityMenu);

    /// <summary>
    /// Needs the settings to be open already. It waits until the page takes input and returns the
    /// game, so a click can be chained to it.
    /// </summary>
    private static ScreenHost OpenPage(ScreenHost game)
    {
        game.Click("SettingMenu/BG/Access");
        game.WaitForInput();
        return game;
    }

    [Theory]
    [MemberData(nameof(OptionNames))]
    public void an_option_acts_at_once_and_a_restart_brings_it_back_on_screen_and_in_the_game(string option)
    {
        var (choose, acts, shows) = Options[option];
        // Each case gets its own folder, so an option saved by one case cannot reach another.
        var folder = Directory.CreateTempSubdirectory("threefold-options-").FullName;
        try
        {
            // The first game is disposed at the end of this block, before the second starts on the
            // same folder, as in a real restart.
            using (var game = new ScreenHost(folder))
            {
                game.Click("FrontMenu/Top/Setting");
                // Proves the option starts out unset; otherwise the later checks would pass
                // without the click having done anything.
                Assert.False(acts());
                choose(game);
                Assert.True(acts(), option + " did not act");
                Assert.True(shows(), option + " is not shown");
            }

            using (var again = new ScreenHost(folder))
            {
                // Checked before any menu is opened: the saved option has to act from the start,
                // not only once its screen has been visited.
                Assert.True(acts(), option + " did not come back");
                again.Click("FrontMenu/Top/Setting");
                again.WaitForInput();
                // The volume sliders are on the settings screen itself; the other options are one
                // page further in.
                if (option.Contains("volume"))
                {
                    Assert.True(shows());
                }
                else
                {
                    OpenPage(again);
                    Assert.True(shows());
                }
            }
        }
        finally
        {
            // Runs when an assertion fails as well, and deletes the folder with whatever the games
            // saved in it.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void the_music_slider_changes_the_music_as_it_plays_and_the_switch_beside_it_still_pauses_it()
    {
        using var game = new ScreenHost();
        var music = AudioManager.instance!.Sound!;
        game.Click("FrontMenu/Top/Setting");

        game.Click("SettingMenu/BG/MusicRow/Volume");
        // Reads the volume of the playing sound, not the setting. Single also fails if the music
        // is playing twice.
        Assert.Equal(0.5f, game.Audio.Playing.Single(v => v.Clip.Name == "music").Volume, 3);

        game.Click("SettingMenu/BG/Music");
        Assert.False(music.IsPlaying);
        // Switching the music off pauses it without moving the slider, so switching it on again
        // returns to half volume.
        Assert.Equal(0.5f, Settings.musicVolume.Value);
        game.Click("SettingMenu/BG/Music");
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, game.Audio.Playing.Single(v => v.Clip.Name == "music").Volume, 3);
    }

    [Fact]
    public void esc_on_the_accessibility_page_goes_back_to_the_settings()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Top/Setting");
        OpenPage(game);

        game.Host.PressKey(Key.Escape);
        game.WaitForInput();

        // The whole menu layer is compared: the page must be gone, and Escape must not have closed
        // the settings too.
        Assert.Equal(
            [GlobalInfor.FrontMenu, GlobalInfor.SettingMenu],
            CanvasManager.OpenedUIStack[(int)eUILayer.Menu].Select(m => m.UIIdentifier));
    }
}
