/*
 * Checks when a render frame counts as looking like the one already shown, and that copying
 * replaces a frame's content. Each case starts from two frames with equal items, alters one thing
 * in the newer frame and asks it to compare itself with the older.
 */
using System.Numerics;
using Threefold.Engine;

namespace Engine.Tests.Core;

public sealed class RenderFrameTests
{
    private static readonly Texture2D Picture = new("test/a", "/nowhere/a.png", 10, 10);
    /// <summary>
    /// Equal to Picture in every argument but a separate object, to show that textures are compared
    /// by identity and not by path.
    /// </summary>
    private static readonly Texture2D SamePathOtherObject = new("test/a", "/nowhere/a.png", 10, 10);

    /// <summary>
    /// Builds a new item at each call, so a case can alter its own without touching the one in the
    /// shown frame.
    /// </summary>
    private static DrawItem Item() => new()
    {
        Kind = DrawKind.Picture,
        Texture = Picture,
        Destination = new Vector4(10f, 20f, 100f, 50f),
        Source = new Vector4(0f, 0f, 8f, 10f),
        Color = new Color(0.5f, 0.5f, 0.5f, 1f),
        Text = "label",
        FontSize = 24f,
    };

    /// <summary>
    /// The pairs close in on the tolerances from both sides: a position may differ by 0.1 pixel but
    /// not 0.2, a source by 0.1 texel but not 0.5, a colour channel by 0.001 but not 0.01.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "moved a tenth of a pixel", true },
        { "moved a fifth of a pixel", false },
        { "source cut by a tenth of a texel", true },
        { "source cut by half a texel", false },
        { "tint by a thousandth", true },
        { "tint by a hundredth", false },
        { "same path, other picture object", false },
        { "other text", false },
        { "one item more", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void a_frame_looks_like_another_unless_a_screen_could_show_the_difference(string change, bool looksLike)
    {
        var shown = new RenderFrame();
        shown.Add(Item());
        var next = new RenderFrame();
        var item = Item();
        switch (change)
        {
            case "moved a tenth of a pixel":
                item.Destination.X += 0.1f;
                break;
            case "moved a fifth of a pixel":
                item.Destination.X += 0.2f;
                break;
            case "source cut by a tenth of a texel":
                // The source's third number goes from 8 to 7.9, a change too small to count.
                item.Source.Z -= 0.1f;
                break;
            case "source cut by half a texel":
                item.Source.Z -= 0.5f;
                break;
            case "tint by a thousandth":
                item.Color = item.Color with { R = item.Color.R + 0.001f };
                break;
            case "tint by a hundredth":
                item.Color = item.Color with { R = item.Color.R + 0.01f };
                break;
            case "same path, other picture object":
                item.Texture = SamePathOtherObject;
                break;
            case "other text":
                item.Text = "label!";
                break;
            case "one item more":
                // The usual item is still added after the switch, so this frame ends up with two
                // items against one.
                next.Add(Item());
                break;
        }
        next.Add(item);

        Assert.Equal(looksLike, next.LooksLike(shown));
    }

    [Fact]
    public void a_copied_frame_looks_like_its_original_and_forgets_what_it_held_before()
    {
        var original = new RenderFrame();
        original.Add(Item());
        var copy = new RenderFrame();
        copy.Add(Item());
        // Two items are there beforehand, so a copy that appended would end with three, and one
        // that only overwrote the first would keep two.
        copy.Add(Item());

        copy.CopyFrom(original);

        Assert.Equal(1, copy.Count);
        Assert.True(copy.LooksLike(original));
    }
}
