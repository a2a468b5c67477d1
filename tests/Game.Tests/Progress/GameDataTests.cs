/*
 * Checks the player record that GameData holds: the values it starts with, how it passes to and
 * from JSON, and how stars, coins, boosters and the frontier change it. Each test prepares a
 * GameData by hand or through NewPlayer or Loaded, calls the methods under test, and reads the
 * result through the getters or the record itself. SetData comes first in each of these set-ups,
 * ahead of ResetData and the changing calls. DataChanged is checked beside the values, so it has
 * to be false before a call that is expected to raise it.
 */
using Threefold;
using Threefold.Engine;

namespace Game.Tests.Progress;

public class GameDataTests
{
    private static GameData NewPlayer()
    {
        var data = new GameData();
        data.SetData("");
        data.ResetData();
        // ResetData raises the flag; lowering it here means a later true can only come from the
        // call a test makes.
        data.DataChanged = false;
        return data;
    }

    /// <summary>
    /// The flag is not lowered here because loading leaves it alone; the rows below that expect
    /// false depend on that.
    /// </summary>
    private static GameData Loaded(string json)
    {
        var data = new GameData();
        data.SetData(json);
        return data;
    }

    [Fact]
    public void empty_text_gives_an_unprogressed_record_and_leaves_the_flag()
    {
        // Starts true so that the test would notice SetData clearing it.
        var data = new GameData { DataChanged = true };
        data.SetData("");
        var record = data.mSaveData!;
        Assert.Equal((0, 0, 0, 0, 0, 0), (record.level, record.world, record.coin, record.undo, record.shuffle, record.hint));
        Assert.Null(record.stars);
        Assert.True(data.DataChanged);
    }

    [Fact]
    public void reset_gives_the_new_player_values_and_marks_the_record()
    {
        var data = new GameData();
        data.SetData("");
        data.ResetData();
        var record = data.mSaveData!;
        Assert.Equal((1, 1, 0, 3, 3, 3), (record.level, record.world, record.coin, record.undo, record.shuffle, record.hint));
        // The single 0 is the placeholder for the level still to be won, so a new player has one
        // star count, not none.
        Assert.Equal(new[] { 0 }, record.stars);
        Assert.True(data.DataChanged);
    }

    [Fact]
    public void record_is_stored_with_its_fields_in_order()
    {
        // The comparison is of exact text, so moving a field in the record, such as world ahead of
        // coin, fails here.
        var data = Loaded("{\"level\":3,\"coin\":150,\"world\":1,\"stars\":[3,2,0],\"undo\":3,\"shuffle\":2,\"hint\":3}");
        Assert.Equal(
            "{\"level\":3,\"coin\":150,\"world\":1,\"stars\":[3,2,0],\"undo\":3,\"shuffle\":2,\"hint\":3}",
            JsonUtility.ToJson(data.GetData()));
    }

    [Fact]
    public void unparsable_record_counts_as_no_progress_and_is_logged()
    {
        var data = Loaded("{\"level\":3,\"coin\"");
        // Level 0 means nothing was loaded, since a new player starts at level 1.
        Assert.Equal(0, data.GetLevel());
        Assert.Contains(EngineLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("player data"));
    }

    /// <summary>
    /// The placeholder takes the count, capped at 3, and a fresh 0 follows it: 5 turns [0] into [3,
    /// 0].
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    [InlineData(0, 0)]
    public void add_star_fills_the_placeholder_and_appends_a_new_one(int star, int stored)
    {
        var data = NewPlayer();
        data.AddStar(star);
        Assert.Equal(new[] { stored, 0 }, data.GetStar());
        Assert.True(data.DataChanged);
    }

    /// <summary>
    /// Levels count from 1 and stars are capped at 3. The flag follows whether the level has an
    /// entry, not whether its count rose: level 2 with 1 star keeps its 3 and still marks the
    /// record, while level 4 of three is ignored.
    /// </summary>
    [Theory]
    [InlineData(2, 1, new[] { 1, 3, 0 }, true)]
    [InlineData(1, 2, new[] { 2, 3, 0 }, true)]
    [InlineData(1, 9, new[] { 3, 3, 0 }, true)]
    [InlineData(3, 2, new[] { 1, 3, 2 }, true)]
    [InlineData(4, 3, new[] { 1, 3, 0 }, false)]
    [InlineData(0, 3, new[] { 1, 3, 0 }, false)]
    [InlineData(-1, 3, new[] { 1, 3, 0 }, false)]
    public void add_old_star_only_raises_a_stored_count(int level, int star, int[] expected, bool changed)
    {
        var data = Loaded("{\"level\":3,\"world\":1,\"stars\":[1,3,0]}");
        data.AddOldStar(level, star);
        Assert.Equal(expected, data.GetStar());
        Assert.Equal(changed, data.DataChanged);
    }

    /// <summary>
    /// Both calls run in each row, the addition first: 10 + 30 - 5 = 35. Zero or negative amounts
    /// leave both the coins and the flag untouched.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 0, 60, true)]
    [InlineData(10, 0, 0, 10, false)]
    [InlineData(10, -5, 0, 10, false)]
    [InlineData(10, 30, 5, 35, true)]
    [InlineData(10, 0, 25, -15, true)]
    [InlineData(10, 0, -3, 10, false)]
    public void coins_change_only_for_positive_amounts(int start, int add, int minus, int expected, bool changed)
    {
        var data = Loaded($"{{\"level\":1,\"world\":1,\"coin\":{start}}}");
        data.AddCoin(add);
        data.MinusCoin(minus);
        Assert.Equal(expected, data.GetCoin());
        Assert.Equal(changed, data.DataChanged);
    }

    /// <summary>
    /// Each row starts from zero boosters. A use there stays at 0 yet still raises the flag; a
    /// purchase gives 1.
    /// </summary>
    public static TheoryData<string, Action<GameData>, Func<GameData, int>, int> BoosterCases => new()
    {
        { "undo from 0", d => d.UseUndo(), d => d.GetUndo(), 0 },
        { "shuffle from 0", d => d.UseShuffle(), d => d.GetShuffle(), 0 },
        { "hint from 0", d => d.UseHint(), d => d.GetHint(), 0 },
        { "buy undo", d => d.BuyUndo(), d => d.GetUndo(), 1 },
        { "buy shuffle", d => d.BuyShuffle(), d => d.GetShuffle(), 1 },
        { "buy hint", d => d.BuyHint(), d => d.GetHint(), 1 },
    };

    [Theory]
    [MemberData(nameof(BoosterCases))]
    public void boosters_never_go_below_zero_and_always_mark_the_record(string name, Action<GameData> change, Func<GameData, int> count, int expected)
    {
        var data = Loaded("{\"level\":1,\"world\":1,\"undo\":0,\"shuffle\":0,\"hint\":0}");
        change(data);
        Assert.True(expected == count(data), name);
        Assert.True(data.DataChanged, name);
    }

    [Fact]
    public void using_a_booster_takes_one()
    {
        var data = NewPlayer();
        data.UseUndo();
        data.UseShuffle();
        data.UseShuffle();
        data.UseHint();
        // All three start at 3, and shuffle is used twice, hence the 1.
        Assert.Equal((2, 1, 2), (data.GetUndo(), data.GetShuffle(), data.GetHint()));
    }

    [Fact]
    public void level_up_and_set_level_move_the_frontier()
    {
        var data = NewPlayer();
        // The world comes first in LevelUp, then the level.
        data.LevelUp(2, 1);
        Assert.Equal((2, 1), (data.GetWorld(), data.GetLevel()));
        Assert.True(data.DataChanged);
        // Lowered again so that the last assertion speaks for SetLevel alone, which keeps world 2.
        data.DataChanged = false;
        data.SetLevel(7);
        Assert.Equal((2, 7), (data.GetWorld(), data.GetLevel()));
        Assert.True(data.DataChanged);
    }
}
