using Game.Tests.Scenes;
using Threefold.LevelLab;
using Threefold.Testing;
using Xunit.Abstractions;

namespace Game.Tests.Differential;

/// <summary>
/// The lab's model against the real board: same deal, same presses, the same free and covered
/// tiles, the same bar and the same outcome after every move. The win rates the levels were tuned
/// with are only worth what this agreement is worth.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class BoardAgainstModelTests(ITestOutputHelper output)
{
    public enum Player
    {
        /// <summary>The lab's bot: wins most deals.</summary>
        Bot,

        /// <summary>The first free tile in slot order: loses all but the smallest levels.</summary>
        FirstFree,
    }

    [Theory]
    [InlineData(1, 11, Player.Bot)]
    [InlineData(2, 12, Player.Bot)]
    [InlineData(7, 13, Player.Bot)]
    [InlineData(50, 14, Player.Bot)]
    [InlineData(120, 15, Player.Bot)]
    [InlineData(333, 16, Player.Bot)]
    [InlineData(600, 17, Player.Bot)]
    [InlineData(937, 19, Player.Bot)] // the largest level, 345 tiles
    [InlineData(999, 18, Player.Bot)]
    [InlineData(120, 21, Player.FirstFree)]
    [InlineData(600, 22, Player.FirstFree)]
    public void the_board_and_the_model_agree_move_by_move(int level, int seed, Player player)
    {
        using var play = new LockstepPlay(level, seed);
        var model = play.Model;
        var bot = new GreedyBot();
        Assert.Empty(play.StateDifferences());

        for (var move = 1; !model.IsOver; move++)
        {
            var slot = player == Player.Bot ? bot.ChooseMove(model) : model.FreeTiles[0];
            var outcome = model.Press(slot);
            Assert.NotEqual(PressOutcome.Refused, outcome);
            Assert.True(play.Tap(slot), $"move {move}: the tap on slot {slot} did not choose its tile");
            if (model.IsOver)
            {
                Assert.True(play.Play.Host.RunUntil(() => play.BoardWon || play.BoardLost, 3f), $"move {move}: the model {outcome}, the board neither");
            }
            var differences = play.StateDifferences();
            Assert.True(differences.Count == 0, $"move {move} (slot {slot}, {outcome}):{Environment.NewLine}{string.Join(Environment.NewLine, differences)}");
            Assert.Equal(model.Bar, play.BoardBar());
            Assert.Equal(outcome == PressOutcome.Won, play.BoardWon);
            Assert.Equal(outcome == PressOutcome.Lost, play.BoardLost || play.Board.AlreadyLost);
        }

        output.WriteLine($"level {level}: {model.LastOutcome} after {model.SlotCount - model.TilesLeft + model.BarCount} presses, {play.Play.Scene.Clock.Time:F1} s on the board");
        if (model.LastOutcome == PressOutcome.Won)
        {
            Assert.Equal(new object[] { level }, MenuRecorder.PushesOf(Threefold.MenuSeam.WinMenu).Single().Args);
            Assert.Equal(0, play.Board.count);
        }
        else
        {
            Assert.Equal(new object[] { level }, MenuRecorder.PushesOf(Threefold.MenuSeam.LoseMenu).Single().Args);
            Assert.Equal(LevelModel.BarCapacity, play.Board.bar!.chosenTile.Count);
        }
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(50, 4)]
    [InlineData(640, 5)]
    [InlineData(999, 6)]
    public void the_board_deals_draw_for_draw_like_the_model(int level, int seed)
    {
        using var play = new LockstepPlay(level, seed);
        var model = LevelModel.Load(File.ReadAllText(ShippedLevelLoadTests.LevelFile(level)), level);
        model.Deal(new Random(seed));
        Assert.Equal(Enumerable.Range(0, model.SlotCount).Select(model.PictureOf), play.BoardDeal());
        Assert.Equal(model.PicturesInUse, play.Board.characters.Count);
    }
}
