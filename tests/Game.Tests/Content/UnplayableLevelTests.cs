using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Game.Tests.Content;

/// <summary>
/// Broken content met on the way into a level: the player is told which level and why, the board
/// is left clean, the player is back on the front screen and can go on, and the save is untouched.
/// </summary>
[Collection(Game.Tests.Scenes.GameSceneCollection.Name)]
public class UnplayableLevelTests
{
    private const string LevelOne = "MapConfigs/1.json";
    private const string Row = "[0,0,0],[100,0,0],[200,0,0]";

    /// <summary>What is done to the assets, and the words of the cause the player must see.</summary>
    public static TheoryData<string, Action<AssetOverlay>, string> Faults => new()
    {
        { "an empty level text", a => a.Write(LevelOne, ""), "the level text is empty" },
        { "a truncated level text", a => a.Write(LevelOne, """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[1"""), "does not read as a level" },
        { "a text that is no number", a => a.Write(LevelOne, """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[1e,0,0],[200,0,0]]}]}"""), "does not read as a level" },
        { "an empty tile list", a => a.Write(LevelOne, """{"p":[0,0,0],"l":[]}"""), "the level has no tiles" },
        { "tiles far off the board", a => a.Write(LevelOne, """{"p":[0,0,0],"l":[{"p":[90000,0,0],"t":[""" + Row + "]}]}"), "lies off the board" },
        { "more tiles than a board shows", a => a.Write(LevelOne, "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[" + string.Join(",", Enumerable.Repeat("[0,0,0]", 30_000)) + "]}]}"), "more than 600 tiles" },
        { "fewer than three tiles", a => a.Write(LevelOne, """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0]]}]}"""), "fewer than 3 tiles" },
        { "a missing level file", a => a.Remove(LevelOne), "its level file is missing" },
        { "a missing tile picture", a => a.Remove("Sprites/temp/tiles/tile01/5.png"), "tile01/5\" is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void a_level_that_cannot_be_played_tells_the_player_why_and_leaves_them_on_a_screen_they_can_leave(string fault, Action<AssetOverlay> breakIt, string cause)
    {
        using var assets = new AssetOverlay();
        breakIt(assets);
        using var game = new ScreenHost();
        var saved = File.ReadAllBytes(Path.Combine(game.DataDirectory, SaveGameManager.MANDATORY_SAVE_NAME));
        var log = new List<string>();
        void Collect(LogEntry e) => log.Add(e.Message);
        EngineLog.Logged += Collect;
        try
        {
            game.Click("FrontMenu/Panel/StartGame");
            game.Host.Step(3);
        }
        finally
        {
            EngineLog.Logged -= Collect;
        }

        var told = "Level 1 - 1 cannot be played: ";
        Assert.StartsWith(told, ScreenNotice.I.Message);
        Assert.Contains(cause, ScreenNotice.I.Message);
        Assert.Contains(game.Host.DescribeUi(), e => e.Text == ScreenNotice.I.Message);
        Assert.Contains(log, l => l.StartsWith("Level 1 cannot be played: ", StringComparison.Ordinal) && l.Contains(cause));
        // A clean board: no tiles, no bar, no level, no timer running.
        Assert.Null(game.Board.gameTiles);
        Assert.False(game.Board.Bar.ActiveSelf);
        Assert.False(game.Board.IsPlaying());
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.EmptyMenu), fault + ": input is still blocked");
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        // The player goes on from there.
        game.Click("FrontMenu/Bottom/ToMap");
        Assert.True(ScreenHost.IsOpen(GlobalInfor.MapMenu));
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(game.DataDirectory, SaveGameManager.MANDATORY_SAVE_NAME)));
    }

    [Fact]
    public void home_from_the_pause_screen_works_even_when_the_board_cannot_clear_itself()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.Host.Run(1f);
        game.Click("GamePlayMenu/Top/Pause");
        Assert.True(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        // Whatever broke inside the level, here the board is gone from under the screens.
        var board = game.Board;
        BoardManager.instance = null!;

        game.Click("PauseMenu/BG/Home");
        game.Host.Step(2);
        BoardManager.instance = board;

        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
    }
}
