using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace Game.Tests.Scenes;

[Collection(GameSceneCollection.Name)]
public class BoosterTests
{
    // Twelve tiles in two rows; a second layer of three lies over the last three (slots 9 to 11).
    private static readonly string Board = "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":["
        + string.Join(",", Enumerable.Range(0, 12).Select(i => $"[{(i % 6 - 3) * 100},{(i < 6 ? 200 : 0)},0]"))
        + "]},{\"p\":[0,0,-100],\"t\":[[0,50,0],[100,50,0],[200,50,0]]}]}";

    private static PlayHost Play(int seed = 1) => new(seed, levels: new Dictionary<int, string> { [5] = Board });

    private static int[] PicturesOf(PlayHost play, IEnumerable<SceneObject> tiles) =>
        tiles.Select(t => play.Board.characters.IndexOf(PlayHost.RendererOf(t).Sprite!) + 1).ToArray();

    /// <summary>Pictures by slot (0 keeps the dealt one); then the tiles named in <paramref name="inBar"/> are chosen.</summary>
    private static (PlayHost Play, SceneObject[] Tiles) Setup(int[] pictures, int[] inBar, int seed = 1)
    {
        var play = Play(seed);
        play.Start(5);
        var tiles = play.Tiles.ToArray();
        Assert.Equal(15, tiles.Length);
        for (var i = 0; i < pictures.Length; i++)
        {
            play.Show(tiles[i], pictures[i]);
        }
        foreach (var i in inBar)
        {
            play.Tap(tiles[i]);
        }
        play.Settle();
        return (play, tiles);
    }

    [Theory]
    // Two of picture 1 in the bar, more on the board: the first in slot order completes the triple.
    [InlineData(new[] { 1, 1, 2, 3, 4, 1, 5, 1, 6, 7, 8, 2, 3, 4, 5 }, new[] { 0, 1 }, new[] { 5 })]
    // Empty bar, pictures 1 and 2 each three times: the three of picture 1.
    [InlineData(new[] { 2, 1, 2, 3, 1, 4, 2, 5, 1, 6, 7, 8, 3, 4, 5 }, new int[0], new[] { 1, 4, 8 })]
    // One of picture 1 in the bar and two on the board: need 2, both taken.
    [InlineData(new[] { 1, 2, 3, 1, 4, 1, 5, 6, 7, 8, 2, 3, 4, 5, 6 }, new[] { 0 }, new[] { 3, 5 })]
    // Only one more of picture 1: picture 1 is passed over, picture 2 (one in the bar, two left) is taken.
    [InlineData(new[] { 1, 2, 1, 2, 3, 2, 4, 5, 6, 7, 8, 3, 4, 5, 6 }, new[] { 0, 1 }, new[] { 3, 5 })]
    // Six different pictures in the bar (one slot free): nothing.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6, 7, 8, 7 }, new[] { 0, 1, 2, 3, 4, 5 }, new int[0])]
    // Picture 1 only under the covering layer: covered tiles are taken as well.
    [InlineData(new[] { 2, 3, 4, 5, 6, 7, 8, 2, 3, 1, 1, 1, 4, 5, 6 }, new int[0], new[] { 9, 10, 11 })]
    public void hint_takes_the_tiles_that_complete_the_first_completable_picture(int[] pictures, int[] inBar, int[] taken)
    {
        var (play, tiles) = Setup(pictures, inBar);
        using var _ = play;
        var before = play.Bar.chosenTile.ToList();
        var clicks = play.Clicks;
        play.Board.Hint();
        var added = play.Bar.chosenTile.Except(before).ToHashSet();
        Assert.Equal(taken.Select(i => tiles[i]).ToHashSet(), added);
        Assert.Equal(clicks + taken.Length, play.Clicks);
    }

    [Fact]
    public void a_hint_right_after_an_undo_counts_the_tile_flying_back_as_on_the_board_and_completes_the_triple()
    {
        var (play, tiles) = Setup(new[] { 1, 1, 2, 3, 4, 1, 5, 1, 6, 7, 8, 2, 3, 4, 5 }, new[] { 0, 1 });
        using var _ = play;
        Assert.True(play.Board.UndoRecord());
        Assert.True(PlayHost.TileOf(tiles[1]).isMoving);

        play.Board.Hint();
        // One picture 1 stays in the bar: two more are needed, and the one in flight cannot be taken.
        Assert.Equal(new[] { tiles[0], tiles[5], tiles[7] }, play.Bar.chosenTile);
        Assert.True(play.Host.RunUntil(() => play.Bar.chosenTile.Count == 0));
        Assert.Equal(12, play.Board.count);
        play.Settle();
        Assert.False(PlayHost.TileOf(tiles[1]).selected);
        Assert.Equal(new System.Numerics.Vector3(PlayHost.TileOf(tiles[1]).originX, PlayHost.TileOf(tiles[1]).originY, 0), tiles[1].Transform.Position);
    }

    [Fact]
    public void hint_counts_a_shrinking_triple_as_in_the_bar_and_stops_at_need_0()
    {
        var (play, tiles) = Setup(new[] { 1, 1, 1, 2, 2, 1, 3, 4, 5, 6, 7, 8, 2, 3, 4 }, new[] { 0, 1 });
        using var _ = play;
        play.Tap(tiles[2]);
        Assert.True(play.Host.RunUntil(() => play.Bar.chosenTile.Count == 0));
        // The triple is still shrinking in the bar: picture 1 needs none, so nothing is taken.
        Assert.True(SceneObject.Exists(tiles[2]));
        play.Board.Hint();
        Assert.Empty(play.Bar.chosenTile);
    }

    [Fact]
    public void shuffle_deals_the_board_pictures_anew_among_the_same_places_and_leaves_the_bar_alone()
    {
        int[] pictures = { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 6, 6, 6, 7, 8 };
        var deals = new List<string>();
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var (play, tiles) = Setup(pictures, new[] { 3, 4 }, seed);
            using var _ = play;
            var board = tiles.Where(t => !PlayHost.TileOf(t).selected).ToArray();
            var places = board.Select(t => t.Transform.Position).ToArray();
            var before = PicturesOf(play, board);

            play.Board.Refresh();
            Assert.Contains(MenuSeam.EmptyMenu, MenuRecorder.Open);
            Assert.True(play.Host.RunUntil(() => !MenuRecorder.Open.Contains(MenuSeam.EmptyMenu)));
            var after = PicturesOf(play, board);
            Assert.Equal(places, board.Select(t => t.Transform.Position).ToArray());
            Assert.Equal(before.Order(), after.Order());
            Assert.NotEqual(before, after);
            Assert.Equal(new[] { 4, 5 }, PicturesOf(play, new[] { tiles[3], tiles[4] }));
            // The covering row still covers after the animation.
            Assert.All(tiles.Skip(9).Take(3), t => Assert.Equal(2, t.Layer));
            deals.Add(string.Join(",", after));
        }
        // The deal comes from the generator, not from a fixed rule.
        Assert.True(deals.Distinct().Count() > 1, "every seed dealt the same");
    }

    [Fact]
    public void reset_character_during_a_level_keeps_picture_numbers_and_triples_still_match()
    {
        var (play, tiles) = Setup(new[] { 1, 2, 3, 4, 1, 5, 1, 6, 7, 8, 2, 3, 4, 5, 6 }, new[] { 4 });
        using var _ = play;
        var numbers = tiles.Select(t => PlayHost.RendererOf(t).Sprite!.Name).ToArray();
        play.Board.ResetCharacter(2);
        Assert.Equal(numbers, tiles.Select(t => PlayHost.RendererOf(t).Sprite!.Name).ToArray());
        Assert.All(tiles, t => Assert.Same(Resources.Load<Sprite>("Sprites/temp/tiles/tile02/" + PlayHost.RendererOf(t).Sprite!.Name), PlayHost.RendererOf(t).Sprite));

        play.Tap(tiles[6]);
        play.Tap(tiles[0]);
        Assert.True(play.Host.RunUntil(() => play.Board.AlreadyFirstMatch));
        Assert.Equal(12, play.Board.count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void reset_character_out_of_range_changes_nothing(int n)
    {
        using var play = Play();
        play.Start(5);
        var before = play.Tiles.Select(t => PlayHost.RendererOf(t).Sprite).ToArray();
        var set = play.Board.all_characters.ToArray();
        play.Board.ResetCharacter(n);
        Assert.Equal(before, play.Tiles.Select(t => PlayHost.RendererOf(t).Sprite).ToArray());
        Assert.Equal(set, play.Board.all_characters);
    }

    [Fact]
    public void reset_bg_switches_the_background_picture_within_range_only()
    {
        using var play = Play();
        play.Board.ResetBG(21);
        Assert.Same(Resources.Load<Sprite>("Bundle/Game/BG/1"), play.Board.BG!.Sprite);
        play.Board.ResetBG(7);
        Assert.Same(Resources.Load<Sprite>("Bundle/Game/BG/7"), play.Board.BG!.Sprite);
    }

    [Fact]
    public void undo_takes_back_the_most_recent_moves_first()
    {
        var (play, tiles) = Setup(new[] { 1, 2 }, new[] { 0, 1 });
        using var _ = play;
        Assert.True(play.Board.UndoRecord());
        Assert.Equal(new[] { tiles[0] }, play.Bar.chosenTile);
        Assert.True(play.Board.UndoRecord());
        Assert.Empty(play.Bar.chosenTile);
        Assert.False(play.Board.UndoRecord());
    }
}
