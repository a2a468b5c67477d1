using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class FocusMovesTests
{
    // A keypad of three rows on the screen (y down), and one stray to the lower right:
    //   0 1 2
    //   3 4 5
    //   6 7 8      9 (lower, far right)
    private static readonly Vector2[] Pad =
    [
        new(100, 100), new(200, 100), new(300, 100),
        new(100, 200), new(200, 200), new(300, 200),
        new(100, 300), new(200, 300), new(300, 300),
        new(700, 340),
    ];

    /// <summary>From, direction → the candidate chosen (−1: none lies that way).</summary>
    public static TheoryData<int, FocusDirection, int> Moves => new()
    {
        { 4, FocusDirection.Left, 3 },
        { 4, FocusDirection.Right, 5 },
        { 4, FocusDirection.Up, 1 },
        { 4, FocusDirection.Down, 7 },
        // In line beats nearer but off to the side: from 5, right is the far stray only.
        { 5, FocusDirection.Right, 9 },
        { 8, FocusDirection.Right, 9 },
        // Nothing lies that way: the edges stop the focus.
        { 0, FocusDirection.Left, -1 },
        { 0, FocusDirection.Up, -1 },
        { 9, FocusDirection.Right, -1 },
        { 9, FocusDirection.Down, -1 },
        // From the stray, left goes to the row it is nearest in line with.
        { 9, FocusDirection.Left, 8 },
        // A neighbour a step to the side (6 is 100 left of 7) loses to one straight below.
        { 3, FocusDirection.Down, 6 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void an_arrow_goes_to_the_nearest_candidate_that_way_preferring_one_in_line(int from, FocusDirection direction, int expected)
    {
        var others = Pad.Select((p, i) => (p, i)).Where(x => x.i != from).ToList();

        var chosen = FocusMoves.Nearest(Pad[from], others.Select(x => x.p).ToList(), direction);

        Assert.Equal(expected, chosen < 0 ? -1 : others[chosen].i);
    }

    [Fact]
    public void a_candidate_at_the_same_place_or_behind_is_never_a_step()
    {
        var at = new Vector2(50, 50);

        Assert.Equal(-1, FocusMoves.Nearest(at, [at, new Vector2(50.5f, 80f), new Vector2(20, 50)], FocusDirection.Right));
    }

    [Fact]
    public void tab_goes_row_by_row_from_the_top_and_left_to_right_even_when_a_row_is_not_quite_level()
    {
        // A title bar (a button a little lower than its row mate), a big button, and a row of two.
        Rect[] rects =
        [
            new(400, 60, 100, 100),   // right of the top row, 10 px lower than its mate
            new(20, 50, 100, 100),    // left of the top row
            new(100, 400, 300, 150),  // the big one
            new(300, 700, 120, 120),  // lower row, right
            new(80, 705, 120, 120),   // lower row, left
        ];

        Assert.Equal([1, 0, 2, 4, 3], FocusMoves.ReadingOrder(rects));
    }
}
