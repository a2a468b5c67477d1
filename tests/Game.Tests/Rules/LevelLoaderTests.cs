/*
 * Checks how level text becomes the tile slots of a board, and which texts are refused with what
 * cause. Load writes a text into a throw-away assets folder and reads it by number, while the
 * refusal cases hand the text straight to ParseLevel. In the expected slots, x and y are the sums
 * of level, layer and tile offsets divided by 100. A slot's z is the layer's base plus the tile's
 * own z plus its rank after sorting. The remaining tests take the helpers behind this one at a
 * time: sorting, comparing, searching text and computing the base.
 */
using System.Globalization;
using Game.Tests.Scenes;
using Threefold;

namespace Game.Tests.Rules;

[Collection(GameSceneCollection.Name)]
public class LevelLoaderTests
{
    /// <summary>
    /// Turns the slots into tuples, which compare by value, so whole lists can be checked in one
    /// assertion.
    /// </summary>
    private static (float X, float Y, float Z)[] Slots(GameLevelObject level) =>
        level.tiles.Select(t => (t.x, t.y, t.z)).ToArray();

    private static GameLevelObject Load(string text, int number = 7)
    {
        // WithLevel also unloads cached resources, so an earlier text of the same number is not
        // served again. The real root returns when the method ends.
        using var folder = new AssetFolder().WithLevel(number, text);
        return Utility.ReadGameLevelFromAsset(number);
    }

    [Fact]
    public void the_worked_example_converts_offsets_sorts_and_ranks()
    {
        // The third slot after sorting is [150,-200,3].
        var level = Load("""{"p":[-50,0,0],"l":[{"p":[0,100,-100],"t":[[150,-200,3],[0,-200,0],[-100,0,0]]}]}""");
        Assert.Equal(7, level.level);
        // The tile [150,-200,3] gives x = (-50 + 0 + 150) / 100 = 1 and y = (0 + 100 - 200) / 100
        // = -1. It sorts last with rank 2, so z = 100 + 3 + 2 = 105.
        Assert.Equal(new[] { (-1.5f, 1f, 100f), (-0.5f, -1f, 101f), (1f, -1f, 105f) }, Slots(level));
        Assert.Equal(100, Utility.CalculateBaseLayer((int)level.pos.p[2], (int)level.pos.l[0].p[2]));
        Assert.Equal(-50f, level.pos.p[0]);
    }

    [Fact]
    public void a_single_tile_layer_gives_one_slot_of_rank_0_and_layers_keep_file_order()
    {
        var level = Load("""{"p":[0,0,0],"l":[{"p":[0,0,-2],"t":[[100,200,5]]},{"p":[0,0,-300],"t":[[0,0,1],[-100,0,0]]}]}""");
        // Ranks start again at 0 in each layer: the second layer's base is 300, so its slots get
        // 300 + 0 + 0 and 300 + 1 + 1.
        Assert.Equal(new[] { (1f, 2f, 7f), (-1f, 0f, 300f), (0f, 0f, 302f) }, Slots(level));
    }

    [Theory]
    [InlineData(4, 1)] // 3m + 1: the first slot goes
    [InlineData(5, 2)] // 3m + 2: the first two go
    [InlineData(6, 0)]
    public void the_slot_list_is_trimmed_from_the_front_to_a_multiple_of_three(int tiles, int dropped)
    {
        // One row at y = 1, in reverse x order in the file; sorted left to right.
        var cells = Enumerable.Range(0, tiles).Reverse().Select(i => $"[{i * 100},100,0]");
        var level = Load("{\"p\":[-300,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[" + string.Join(",", cells) + "]}]}");
        // Each z still equals the tile's rank in the full row, so trimming comes after ranking.
        // With 4 tiles the slots left have z of 1, 2 and 3.
        var expected = Enumerable.Range(dropped, tiles - dropped).Select(i => (i - 3f, 1f, (float)i)).ToArray();
        Assert.Equal(expected, Slots(level));
    }

    [Fact]
    public void a_layer_written_t_before_p_loads_like_p_before_t()
    {
        var pFirst = Load("""{"p":[10,0,0],"l":[{"p":[0,50,-100],"t":[[0,0,0],[100,0,0],[0,100,0]]}]}""");
        var tFirst = Load("""{"l":[{"t":[[0,0,0],[100,0,0],[0,100,0]],"p":[0,50,-100]}],"p":[10,0,0]}""");
        Assert.Equal(Slots(pFirst), Slots(tFirst));
        Assert.Equal(3, tFirst.tiles.Count);
    }

    [Fact]
    public void fractions_read_the_same_under_a_decimal_comma_language()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses the point to group digits, so parsing 12.5 by the current culture would
            // give 125 and a wrong x.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var level = Load("""{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[12.5,-1.5e2,0],[100,0,0.5],[200,0,0]]}]}""");
            Assert.Equal(new[] { (1f, 0f, 0.5f), (2f, 0f, 1f), (0.125f, -1.5f, 2f) }, Slots(level));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Three good tiles, enough for a board, so a case built on this row is refused for the fault
    /// around it and not for its tiles.
    /// </summary>
    private const string Row = "[0,0,0],[100,0,0],[200,0,0]";

    /// <summary>Texts no board can play, and the words the refusal must use.</summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "", "empty" },
        { "   ", "empty" },
        { "null", "not an object" },
        { "[1,2,3]", "does not read as a level" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100""", "does not read as a level" },
        { """{"p":[0,0,0],"l":[]}""", "no tiles" },
        { """{"p":[0,0],"l":[{"p":[0,0,0],"t":[""" + Row + "]}]}", "offset of three numbers" },
        { """{"p":[0,0,0],"l":[{"t":[""" + Row + "]}]}", "layer 0 has no offset" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0],[100,0,0],[200,0,0]]}]}""", "not three numbers" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[""" + Row + """]}],"kind":"tall"}""", "2 tile lists for 1 layers" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t": [""" + Row + "]}]}", "outside a tile list" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0]]}]}""", "fewer than 3 tiles" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0],[90000,0,0]]}]}""", "off the board" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0],[0,-5000,0]]}]}""", "off the board" },
        { """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0],[0,0,3e9]]}]}""", "draw order" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[" + string.Join(",", Enumerable.Repeat("[0,0,0]", Utility.MaxLevelTiles + 3)) + "]}]}", "more than 600 tiles" },
    };

    /// <summary>
    /// Valid JSON alone is not enough: a space after the colon of "t" is refused, and so is an
    /// extra property whose value contains a t. The oversized case adds 3 tiles to the limit and
    /// not 1, because 603 is a multiple of three and trimming could not bring it back to 600.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unplayable))]
    public void a_level_that_cannot_be_played_is_refused_with_its_cause(string text, string cause)
    {
        var error = Assert.Throws<LevelFormatException>(() => Utility.ParseLevel(text));
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void the_loader_reads_through_the_same_parser_and_names_the_level()
    {
        const string text = """{"p":[0,0,0],"l":[{"p":[0,0,0],"t":[[0,0,0],[100,0,0],[200,0,0]]}]}""";
        var parsed = Utility.ParseLevel(text);
        var loaded = Load(text, number: 12);
        // The number comes from the caller, as the text itself holds none.
        Assert.Equal(12, loaded.level);
        Assert.Equal(Slots(parsed), Slots(loaded));
        Assert.Throws<LevelFormatException>(() => Load("""{"p":[0,0,0],"l":[]}""", number: 12));
    }

    [Fact]
    public void a_missing_level_text_is_an_error()
    {
        // The empty folder replaces the real assets, so a shipped level 3 cannot be found by
        // mistake.
        using var folder = new AssetFolder();
        Assert.Throws<FileNotFoundException>(() => Utility.ReadGameLevelFromAsset(3));
    }

    [Fact]
    public void slots_of_equal_y_go_left_to_right_and_rows_top_down()
    {
        var tiles = new List<TilePosition> { new(1, 0, 0), new(-1, 0, 0), new(5, 2, 0), new(0, -3, 0), new(-2, 2, 0) };
        Utility.SortTile(tiles);
        Assert.Equal(new[] { (-2f, 2f), (5f, 2f), (-1f, 0f), (1f, 0f), (0f, -3f) }, tiles.Select(t => (t.x, t.y)).ToArray());
    }

    /// <summary>
    /// The comparison is strict: two tiles at the same place give false in either order, as a sort
    /// needs to treat them as equal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, true)]   // higher row first
    [InlineData(0f, 0f, 0f, 1f, false)]
    [InlineData(-1f, 0f, 1f, 0f, true)]  // same row: smaller x first
    [InlineData(1f, 0f, -1f, 0f, false)]
    [InlineData(1f, 1f, 1f, 1f, false)]  // same place: false both ways
    public void tile_position_compare_orders_by_row_then_column(float ax, float ay, float bx, float by, bool expected)
    {
        Assert.Equal(expected, Utility.TilePositionCompare(new TilePosition(ax, ay, 0), new TilePosition(bx, by, 0)));
    }

    /// <summary>
    /// The search goes on after the end of a match, so "aaaa" gives 0 and 2 but not 1.
    /// </summary>
    [Theory]
    [InlineData("aaaa", "aa", new[] { 0, 2 })]
    [InlineData("],[],[", "],[", new[] { 0, 3 })]
    [InlineData("{\"t\":[[1],[2]]}", "t", new[] { 2 })]
    [InlineData("abc", "x", new int[0])]
    public void all_indexes_of_finds_matches_that_do_not_overlap(string text, string value, int[] expected)
    {
        Assert.Equal(expected, Utility.AllIndexesOf(text, value));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void all_indexes_of_refuses_an_empty_value(string? value)
    {
        // Assert.Throws wants the exact type, so a null value must raise ArgumentException too,
        // not the derived ArgumentNullException.
        var error = Assert.Throws<ArgumentException>(() => Utility.AllIndexesOf("abc", value!));
        Assert.Equal("value", error.ParamName);
        Assert.StartsWith("the string to find may not be empty", error.Message);
    }

    [Theory]
    [InlineData(0, -100, 100)]
    [InlineData(-3, 2, 1)]
    [InlineData(0, 0, 0)]
    public void calculate_base_layer_is_minus_both(int a, int b, int expected)
    {
        Assert.Equal(expected, Utility.CalculateBaseLayer(a, b));
        // The int and float overloads must agree: -(0 + -100) = 100 and -(-3 + 2) = 1.
        Assert.Equal((float)expected, Utility.CalculateBaseLayer((float)a, (float)b));
    }
}
