/*
 * Starts from one text that keeps the rules and breaks it one way at a time, expecting
 * LevelTextRules.Breaches to name the damage. The unbroken text must yield nothing, which shows
 * that a reported breach comes from the edit.
 */
namespace Content.Tests.Levels;

public class LevelTextRulesTests
{
    private const string Good = "{\"p\":[0.0,0.0,0.0],\"l\":[{\"p\":[0.0,0.0,0.0],\"t\":[[0.0,0.0,0.0],[100.0,0.0,0.0],[200.0,0.0,0.0]]},{\"p\":[50.0,0.0,-100.0],\"t\":[[0.0,0.0,0.0],[100.0,0.0,0.0],[-100.0,0.0,0.0]]}]}";

    [Fact]
    public void a_well_formed_text_has_no_breach()
    {
        Assert.Empty(LevelTextRules.Breaches(Good));
    }

    [Theory]
    [InlineData("\"p\":[0.0,0.0,0.0],\"l\"", "\"p\":[0.0,0.0,0.0],\"note\":1.0,\"l\"", "letters t")]
    [InlineData("[100.0,0.0,0.0],[200.0", "[100.0,0.0,0.0], [200.0", "separators")]
    [InlineData("\"t\":[[0.0,0.0,0.0],[100.0,0.0,0.0],[200.0", "\"t\": [[0.0,0.0,0.0],[100.0,0.0,0.0],[200.0", "not a tile-list key")]
    [InlineData("[200.0,0.0,0.0]]}", "[200,0.0,0.0]]}", "decimal point")]
    [InlineData("[200.0,0.0,0.0]]}", "[200.0,0.0,0.0],[300.0,0.0,0.0]]}", "after loading")]
    [InlineData("[200.0,0.0,0.0]]}", "[200.0,0.0,150.0]]}", "window")]
    [InlineData("[50.0,0.0,-100.0]", "[50.0,0.0,-50.0]", "overlap")]
    [InlineData("[200.0,0.0,0.0]]}", "[400.0,0.0,0.0]]}", "board area")]
    public void each_broken_rule_is_reported(string part, string broken, string breach)
    {
        var text = Good.Replace(part, broken, StringComparison.Ordinal);
        // Replace returns the text unchanged when the part is not found, so this catches a
        // mistyped case.
        Assert.NotEqual(Good, text);

        // One edit may cause several breaches, so a single match is enough. Moving a tile to 400
        // gives X 4.0, past the limit of 3.5.
        Assert.Contains(LevelTextRules.Breaches(text), b => b.Contains(breach, StringComparison.Ordinal));
    }
}
