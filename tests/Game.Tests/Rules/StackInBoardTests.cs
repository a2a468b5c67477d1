/*
 * Tests the bar's list rules on a StackInBoard built straight from a BoardManager and a
 * GameEventSystem, with no play scene or frames running. Tile and Bar turn letters into scene
 * objects, so a bar can be written as a string such as "AAB" and read back with Content. The
 * constructor subscribes to the hub and collects the reported slot moves in moves. xUnit creates a
 * new instance of the class for each test case, so the bar, history and moves start empty each
 * time.
 */
using Threefold;
using Threefold.Engine;

namespace Game.Tests.Rules;

public class StackInBoardTests
{
    private readonly Scene scene = new();
    private readonly Dictionary<char, Sprite> pictures = new();
    private readonly BoardManager board = new() { histoire = new List<Threefold.Record>() };
    private readonly GameEventSystem hub = new();
    private readonly List<(string Tile, int Slot)> moves = new();

    public StackInBoardTests()
    {
        hub.onSelectedTileMove += (tile, slot) =>
        {
            moves.Add((tile.Name, slot));
            return 0;
        };
    }

    /// <summary>
    /// Tiles of one letter share a single Sprite object through the pictures dictionary, while the
    /// number keeps their names apart: 'A' with 0 and 1 gives A0 and A1.
    /// </summary>
    private SceneObject Tile(char picture, int n)
    {
        if (!pictures.TryGetValue(picture, out var sprite))
        {
            sprite = new Sprite(new Texture2D(picture.ToString(), "", 128, 128), picture.ToString());
            pictures[picture] = sprite;
        }
        var obj = scene.CreateObject(picture.ToString() + n);
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        return obj;
    }

    /// <summary>
    /// Fills chosenTile directly instead of calling StackUp, so the preparation reports no moves
    /// and writes no history. What a test then finds there comes from the call under test.
    /// </summary>
    private StackInBoard Bar(string content)
    {
        var bar = new StackInBoard(board, hub);
        for (var i = 0; i < content.Length; i++)
        {
            bar.chosenTile.Add(Tile(content[i], i));
        }
        return bar;
    }

    private static string Content(StackInBoard bar) => string.Concat(bar.chosenTile.Select(t => t.Name[0]));

    /// <summary>
    /// For "BAAC" and a new A, the last A sits at index 2, so the tile goes in at slot 3 and C
    /// shifts to 4. With no equal tile the slot is the old length, as in "BC", which gives 2.
    /// </summary>
    [Theory]
    [InlineData("", 'A', "A", 0)]
    [InlineData("A", 'A', "AA", 1)]
    [InlineData("AB", 'A', "AAB", 1)]
    [InlineData("BA", 'A', "BAA", 2)]
    [InlineData("BC", 'A', "BCA", 2)]
    [InlineData("AAB", 'B', "AABB", 3)]
    [InlineData("BAAC", 'A', "BAAAC", 3)]
    public void a_new_tile_goes_right_behind_the_last_equal_one_or_at_the_end(string before, char picture, string after, int slot)
    {
        var bar = Bar(before);
        var tile = Tile(picture, 9);
        Assert.Equal(slot, bar.StackUp(tile, 1.5f, -2f));
        Assert.Equal(after, Content(bar));
        // Every bar tile hears its slot, left to right; the move is recorded with the board origin.
        Assert.Equal(bar.chosenTile.Select((t, k) => (t.Name, k)), moves);
        var record = Assert.Single(board.histoire!);
        Assert.Same(tile, record.tile);
        Assert.Equal((1.5f, -2f), (record.prevX, record.prevY));
    }

    [Fact]
    public void the_tile_that_completes_a_triple_takes_the_triples_records_out_of_the_history()
    {
        var bar = new StackInBoard(board, hub);
        foreach (var (picture, n) in new[] { ('A', 0), ('A', 1), ('B', 2), ('B', 3) })
        {
            bar.StackUp(Tile(picture, n), n, 0);
        }
        Assert.Equal(4, board.histoire!.Count);
        // The third B makes the run complete. Its own record and those of B2 and B3 leave the
        // history, yet the three tiles stay in the list, because StackUp does not clear the match.
        bar.StackUp(Tile('B', 4), 4, 0);
        Assert.Equal("AABBB", Content(bar));
        Assert.Equal(new[] { "A0", "A1" }, board.histoire.Select(r => r.tile.Name));
    }

    [Theory]
    [InlineData("AA")]
    [InlineData("ABCDEFG")]
    [InlineData("AABBCC")]
    public void check_for_match_without_a_run_of_three_changes_nothing(string content)
    {
        var bar = Bar(content);
        Assert.False(bar.CheckForMatch());
        Assert.Equal(content, Content(bar));
    }

    [Fact]
    public void undo_takes_the_tile_out_and_closes_the_row()
    {
        var bar = Bar("AAB");
        var rearranged = new List<(string, int)>();
        hub.onDestroy_RearrangeBar += (tile, slot) =>
        {
            rearranged.Add((tile.Name, slot));
            return 0;
        };
        // Removes the B in slot 2. Both remaining tiles are reported with their slots, although
        // neither of them had to shift.
        bar.UponUndo(bar.chosenTile[2]);
        Assert.Equal("AA", Content(bar));
        Assert.Equal(new[] { ("A0", 0), ("A1", 1) }, rearranged);
    }

    /// <summary>
    /// The bar holds seven, so six tiles leave 7 - 6 = 1 free.
    /// </summary>
    [Theory]
    [InlineData("", 7, false)]
    [InlineData("ABCDEF", 1, false)]
    [InlineData("ABCDEFG", 0, true)]
    public void available_and_is_full_count_the_list(string content, int free, bool full)
    {
        var bar = Bar(content);
        Assert.Equal(free, bar.Available());
        Assert.Equal(full, bar.IsFull());
    }

    [Fact]
    public void darken_tints_only_the_bar_tiles_and_lighten_makes_them_white()
    {
        var bar = Bar("AB");
        // Shares its Sprite with the first bar tile but has its own renderer, so a tint that
        // leaked through the picture would show here.
        var outside = Tile('A', 5);
        bar.Darken(0.5f, 0.5f, 0.5f);
        Assert.All(bar.chosenTile, t => Assert.Equal(Color.Grey, t.GetComponent<SpriteRenderer>()!.Color));
        Assert.Equal(Color.White, outside.GetComponent<SpriteRenderer>()!.Color);
        bar.Lighten();
        Assert.All(bar.chosenTile, t => Assert.Equal(Color.White, t.GetComponent<SpriteRenderer>()!.Color));
    }

    /// <summary>
    /// The expected value is 8 plus the whole part of level / 50, capped at 20: 599 gives 8 + 11 =
    /// 19, 600 gives 20, and 999 would give 27 but stays at 20.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(49, 8)]
    [InlineData(50, 9)]
    [InlineData(599, 19)]
    [InlineData(600, 20)]
    [InlineData(999, 20)]
    public void sprite_in_use_grows_by_one_every_50_levels_up_to_the_set(int level, int expected)
    {
        Assert.Equal(expected, board.SpriteInUse(level));
    }
}
