/*
 * Drives the settings screen by taps on a ScreenHost and compares what a switch shows with what
 * the audio does. Open and Close make the trip from the front screen and back, and ShowsOn reads a
 * switch from its images alone. Music is judged by the AudioManager's own source, effects by the
 * clips that the headless audio device has recorded.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>The settings screen's music and sound switches, kept by the reused menu instance.</summary>
[Collection(GameSceneCollection.Name)]
public class SettingsTests
{
    /// <summary>
    /// The off image sits on a child of the on image's object, so deactivating the on object would
    /// hide both. A switch therefore changes only Enabled, and exactly one of the two images is
    /// enabled.
    /// </summary>
    private static bool ShowsOn(SceneObject toggle)
    {
        var on = toggle.Children[0].GetComponent<Image>()!;
        var off = toggle.Children[0].Children[0].GetComponent<Image>()!;
        Assert.NotEqual(on.Enabled, off.Enabled);
        Assert.True(on.Owner.ActiveSelf && off.Owner.ActiveSelf, "only the images are switched");
        return on.Enabled;
    }

    private static SettingMenu Open(ScreenHost game)
    {
        game.Click("FrontMenu/Top/Setting");
        var settings = ScreenHost.Menu<SettingMenu>(GlobalInfor.SettingMenu);
        game.WaitForInput();
        return settings;
    }

    private static void Close(ScreenHost game)
    {
        game.Click("SettingMenu/BG/Close");
        Assert.True(game.Host.RunUntil(() => !ScreenHost.IsOpen(GlobalInfor.SettingMenu), 2f));
        // The input blocker has to be gone once the menu is, or the front screen would stay
        // blocked.
        Assert.False(ScreenHost.IsOpen(GlobalInfor.EmptyMenu));
    }

    [Fact]
    public void both_switches_start_on_and_survive_closing_and_reopening()
    {
        using var game = new ScreenHost();
        var music = AudioManager.instance!.Sound!;
        var settings = Open(game);
        Assert.True(ShowsOn(settings.music));
        Assert.True(ShowsOn(settings.sound));
        Assert.True(music.IsPlaying);

        game.Click("SettingMenu/BG/Music");
        game.Click("SettingMenu/BG/Sound");
        Assert.False(ShowsOn(settings.music));
        Assert.False(ShowsOn(settings.sound));
        Assert.False(music.IsPlaying);
        Assert.False(AudioManager.instance.Effect);

        Close(game);
        var again = Open(game);

        // The second opening returns the same menu instance, so a switch drawn from stale or reset
        // fields would show here.
        Assert.Same(settings, again);
        Assert.False(ShowsOn(again.music));
        Assert.False(ShowsOn(again.sound));
        Assert.False(again.Music);
        Assert.False(again.Sound);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void the_settings_screen_shows_the_version_of_the_build_inside_its_panel()
    {
        using var game = new ScreenHost();
        var settings = Open(game);

        Assert.Equal("Version " + PlatformServices.Version, settings.version.Value);
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", settings.version.Value);
        Assert.True(settings.version.Owner.ActiveInHierarchy && settings.version.Enabled);
        var label = settings.version.RectTransform.GetScreenRect();
        var panel = settings.BG.RectTransform.GetScreenRect();
        // The intersection equals the label only when the label lies wholly inside the panel.
        Assert.Equal(label, panel.Intersect(label));
        var skin = settings.Skin.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(0f, label.Intersect(skin).Height);
    }

    [Fact]
    public void toggling_music_twice_leaves_it_playing_with_the_on_look_from_where_it_paused()
    {
        using var game = new ScreenHost();
        var music = AudioManager.instance!.Sound!;
        var settings = Open(game);
        // Two seconds of play carry the position past 1 s, so resuming can be told from starting
        // again at 0.
        game.Host.Run(2f);

        game.Click("SettingMenu/BG/Music");
        var paused = music.Time;
        Assert.True(paused > 1f);
        game.Host.Run(3f);
        Assert.Equal(paused, music.Time);
        game.Click("SettingMenu/BG/Music");
        // The small allowance covers the frames that may pass around the click itself.
        Assert.InRange(music.Time, paused, paused + 0.05f);
        game.Host.Run(1f);
        Assert.InRange(music.Time, paused + 0.9f, paused + 1.1f);
        // Resuming must not start the clip again: a restart would add a second "music" entry to
        // the record.
        Assert.Single(game.Audio.Played, p => p.Clip == "music");

        Assert.True(settings.Music);
        Assert.True(ShowsOn(settings.music));
        Assert.True(AudioManager.instance!.Sound!.IsPlaying);
        Assert.True(ShowsOn(settings.sound));
        Assert.True(AudioManager.instance.Effect);
    }

    [Fact]
    public void the_sound_switch_silences_the_clearing_sound_but_not_the_tile_clicks_nor_the_pause_click()
    {
        using var game = new ScreenHost();
        Open(game);
        game.Click("SettingMenu/BG/Sound");
        Close(game);
        game.Click("FrontMenu/Panel/StartGame");
        var picture = game.FreeTiles().GroupBy(t => t.GetComponent<SpriteRenderer>()!.Sprite).First(g => g.Count() >= 3);
        var tiles = game.Board.count;
        foreach (var tile in picture.Take(3))
        {
            game.TapTile(tile);
        }
        // Gives the bar time to find and clear the triple; the count dropping by three then proves
        // that the missing "clear" sound belongs to a real clearing.
        game.Host.Run(1f);
        Assert.Equal(3, game.Audio.Played.Count(p => p.Clip == "click"));
        Assert.Equal(tiles - 3, game.Board.count);
        game.Click("GamePlayMenu/Top/Pause");
        // Counted after the tap on Pause, so only the tap on Continue can add the one further
        // "button" sound expected below.
        var clicks = game.Audio.Played.Count(p => p.Clip == "button");
        game.Click("PauseMenu/BG/Continue");

        Assert.DoesNotContain(game.Audio.Played, p => p.Clip == "clear");
        Assert.Equal(clicks + 1, game.Audio.Played.Count(p => p.Clip == "button"));
    }

    [Fact]
    public void the_skins_button_opens_the_frame_over_the_settings()
    {
        using var game = new ScreenHost();
        Open(game);

        game.Click("SettingMenu/BG/Skin");

        Assert.True(ScreenHost.IsOpen(GlobalInfor.SkinMenu));
        Assert.True(ScreenHost.IsOpen(GlobalInfor.SettingMenu));
    }
}
