namespace Threefold.LevelLab;

/// <summary>
/// Plays like a person new to the game: no lookahead, no boosters. A free tile that completes a triple
/// with the bar is taken first, then one that makes a pair; otherwise any free tile, picked at random with
/// tiles higher on the board more likely, the way the eye runs down from the top.
/// </summary>
public sealed class CasualBot
{
    /// <summary>How much likelier the top row is picked than the bottom row.</summary>
    public const double TopWeight = 3;

    private readonly Random random;
    private readonly int[] inBar = new int[LevelModel.TotalSprites];
    private readonly List<int> choices = [];

    public CasualBot(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        this.random = random;
    }

    /// <summary>Plays the dealt level to its end; true when it was won.</summary>
    public bool Play(LevelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.PlayOut(ChooseMove);
    }

    /// <summary>The slot to press next, or −1 when no tile can be pressed.</summary>
    public int ChooseMove(LevelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Array.Clear(inBar);
        for (var i = 0; i < model.BarCount; i++)
        {
            inBar[model.PictureOf(model.BarSlotAt(i))]++;
        }

        // Two in the bar first (a triple), then one (a pair), then anything free.
        for (var wanted = 2; wanted >= 0; wanted--)
        {
            choices.Clear();
            for (var slot = 0; slot < model.SlotCount; slot++)
            {
                if (model.IsFree(slot) && (wanted == 0 || inBar[model.PictureOf(slot)] == wanted))
                {
                    choices.Add(slot);
                }
            }

            if (choices.Count > 0)
            {
                return PickTowardsTop(model.Layout, choices);
            }
        }

        return -1;
    }

    private int PickTowardsTop(LevelLayout layout, List<int> slots)
    {
        var (low, high) = layout.HeightRange;
        var span = high - low;
        double Weight(int slot) => span <= 0 ? 1 : 1 + ((TopWeight - 1) * (layout.Slots[slot].Y - low) / span);

        var total = 0.0;
        foreach (var slot in slots)
        {
            total += Weight(slot);
        }

        var roll = random.NextDouble() * total;
        foreach (var slot in slots)
        {
            roll -= Weight(slot);
            if (roll < 0)
            {
                return slot;
            }
        }

        return slots[^1];
    }
}
