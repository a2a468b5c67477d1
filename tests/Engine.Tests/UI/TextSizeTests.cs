using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Tests that change the player's text size run one at a time: every text of every scene reads it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TextSizeCollection
{
    public const string Name = "Text size";
}

[Collection(TextSizeCollection.Name)]
public sealed class TextSizeTests : IDisposable
{
    private static readonly ITextMeasurer Measurer = new FixedWidthTextMeasurer();

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// Text, box, size, wanted size, wrap → the size drawn. The fixed measurer takes 0.55 × size per
    /// character and 1.2 × size per line, and 2 px of slack are allowed.
    /// </summary>
    public static TheoryData<string, float, float, int, int, bool, int> Cases => new()
    {
        // "Music" at 60 needs 165 × 72: it fits whole.
        { "Music", 300f, 100f, 40, 60, false, 60 },
        // A 140 box (142 with slack) holds 2.75 × 51 = 140.25, not 2.75 × 52 = 143.
        { "Music", 140f, 100f, 40, 60, false, 51 },
        // The height decides: 1.2 × 68 = 81.6 fits 80 + slack, 1.2 × 69 = 82.8 does not.
        { "Go", 300f, 80f, 40, 90, false, 68 },
        // Even the layout's own size does not fit: it stays, as it always was.
        { "Skins & Themes", 100f, 100f, 40, 60, false, 40 },
        // Wrapping: two words of 5 at 60 are 165 each; in a 200 × 150 box they take two lines of 72 = 144.
        { "Sound Music", 200f, 150f, 40, 60, true, 60 },
        // The same in a box two lines of 60 cannot hold: two lines of 1.2 × 50 = 120 fit, of 51 not.
        { "Sound Music", 200f, 120f, 40, 60, true, 50 },
        // No larger size asked for.
        { "Music", 10f, 10f, 40, 40, false, 40 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_text_grows_to_the_wanted_size_as_far_as_its_box_allows_and_never_below_its_own(
        string text, float width, float height, int size, int wanted, bool wrap, int expected)
    {
        var drawn = TextFit.Largest(text, new Vector2(width, height), size, wanted, wrap, false, Measurer);

        Assert.Equal(expected, drawn);
        if (drawn > size)
        {
            Assert.True(TextFit.Fits(text, new Vector2(width, height), drawn, wrap, false, Measurer));
            Assert.True(drawn == wanted || !TextFit.Fits(text, new Vector2(width, height), drawn + 1, wrap, false, Measurer));
        }
    }

    [Fact]
    public void a_label_is_drawn_at_the_players_text_size_and_follows_its_text_and_its_box()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1080, 1920);
        var canvas = UiElements.CreateCanvas(scene, "UI");
        var rect = UiElements.Create(scene, "Label", canvas.Owner);
        rect.SizeDelta = new Vector2(400f, 100f);
        var label = rect.Owner.AddComponent<Text>(t => { t.Value = "Music"; t.FontSize = 40; t.Wrap = false; });
        float Drawn() => host.Render().Items.ToArray().Single(i => i.Kind == DrawKind.Text).FontSize;

        Assert.Equal(40f, Drawn());
        Accessibility.TextScale = 1.5f;
        Assert.Equal(60f, Drawn());

        label.Value = "Music and sound";
        Assert.Equal(48f, Drawn());
        rect.SizeDelta = new Vector2(600f, 100f);
        Assert.Equal(60f, Drawn());
        Assert.Equal(15 * 0.55f * 60f, label.PreferredWidth, 2);
        Accessibility.TextScale = 1f;
        Assert.Equal(40f, Drawn());
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(9f, 2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.25f, 1.25f)]
    public void the_text_scale_stays_between_its_bounds(float asked, float kept)
    {
        Accessibility.TextScale = asked;

        Assert.Equal(kept, Accessibility.TextScale);
    }
}
