namespace Threefold.LevelLab;

/// <summary>
/// The rules of one level with every move instantaneous: covering from geometry and draw orders,
/// dealing in triples, insertion beside equals, clearing of the leftmost triple, loss at seven.
/// Slots are numbered as in the loader's list, so the board and the model can be driven together.
/// </summary>
public sealed class LevelModel
{
    public const int BarCapacity = 7;
    public const int TotalSprites = 20;
    public const float OverlapDistance = 0.9f;

    private readonly int[][] coveredBy;
    private readonly int[][] covers;
    private readonly int[] coverCount;
    private readonly ulong[] blockers;
    private readonly ulong[] boardMask;
    private readonly bool[] onBoard;
    private readonly int[] picture;
    private readonly int[] freeOfPicture;
    private readonly int[] bar = new int[BarCapacity];
    private int[][] slotsOfPicture = [];
    private ulong[] pictureMasks = [];
    // Per press: slot, previous outcome, bar length and bar content before it.
    private const int MoveRecordSize = 3 + BarCapacity;
    private readonly int[] history;
    private int moveCount;
    private int barCount;

    private LevelModel(int levelNumber, LevelLayout layout)
    {
        LevelNumber = levelNumber;
        Layout = layout;
        PicturesInUse = SpriteInUse(levelNumber);
        var n = layout.Slots.Count;
        coverCount = new int[n];
        onBoard = new bool[n];
        picture = new int[n];
        freeOfPicture = new int[PicturesInUse];
        history = new int[(n + 1) * MoveRecordSize];
        var above = new List<int>[n];
        var below = new List<int>[n];
        for (var i = 0; i < n; i++)
        {
            above[i] = [];
            below[i] = [];
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                var a = layout.Slots[i];
                var b = layout.Slots[j];
                if (MathF.Abs(a.X - b.X) >= OverlapDistance || MathF.Abs(a.Y - b.Y) >= OverlapDistance || a.DrawOrder == b.DrawOrder)
                {
                    continue;
                }

                var (low, high) = a.DrawOrder < b.DrawOrder ? (i, j) : (j, i);
                above[low].Add(high);
                below[high].Add(low);
            }
        }

        coveredBy = above.Select(l => l.ToArray()).ToArray();
        covers = below.Select(l => l.ToArray()).ToArray();
        Words = (n + 63) / 64;
        boardMask = new ulong[Words];
        blockers = new ulong[n * Words];

        // Everything that must leave before a slot can be pressed, found from the top down. Since a tile
        // leaves only when free, a slot's blockers still on the board are these masked by the board.
        foreach (var slot in Enumerable.Range(0, n).OrderByDescending(i => layout.Slots[i].DrawOrder))
        {
            var own = blockers.AsSpan(slot * Words, Words);
            foreach (var over in coveredBy[slot])
            {
                own[over / 64] |= 1UL << (over % 64);
                var theirs = blockers.AsSpan(over * Words, Words);
                for (var w = 0; w < Words; w++)
                {
                    own[w] |= theirs[w];
                }
            }
        }
        Reset();
    }

    public int LevelNumber { get; }

    public LevelLayout Layout { get; }

    public int SlotCount => onBoard.Length;

    public int PicturesInUse { get; }

    public int TilesLeft { get; private set; }

    /// <summary>Outcome of the last press that was not refused; Placed before the first one.</summary>
    public PressOutcome LastOutcome { get; private set; } = PressOutcome.Placed;

    public bool IsOver => LastOutcome is PressOutcome.Won or PressOutcome.Lost;

    public int BarCount => barCount;

    /// <summary>Slots whose tiles sit in the bar, left to right.</summary>
    public IReadOnlyList<int> Bar => bar.Take(barCount).ToArray();

    /// <summary>Board tiles that no tile of a higher draw order overlaps, in slot order.</summary>
    public IReadOnlyList<int> FreeTiles => Enumerable.Range(0, SlotCount).Where(IsFree).ToArray();

    /// <summary>Pictures in use at a level: 8 up to level 49, one more every 50 levels, at most 20.</summary>
    public static int SpriteInUse(int level) => Math.Min(TotalSprites, level / 50 + 8);

    public static LevelModel Load(string levelText, int levelNumber) => new(levelNumber, LevelTextReader.Read(levelText));

    public int PictureOf(int slot) => picture[slot];

    public bool IsOnBoard(int slot) => onBoard[slot];

    public bool IsFree(int slot) => onBoard[slot] && coverCount[slot] == 0;

    /// <summary>Number of board tiles still lying over <paramref name="slot"/>.</summary>
    public int CoverCount(int slot) => coverCount[slot];

    /// <summary>Slots that this slot lies over (a higher draw order and an overlapping collider).</summary>
    public ReadOnlySpan<int> Covers(int slot) => covers[slot];

    /// <summary>Slots that lie over this slot.</summary>
    public ReadOnlySpan<int> CoveredBy(int slot) => coveredBy[slot];

    /// <summary>Free board tiles that show <paramref name="pictureIndex"/>.</summary>
    public int FreeCountOf(int pictureIndex) => freeOfPicture[pictureIndex];

    public int BarSlotAt(int index) => bar[index];

    /// <summary>Length in 64-bit words of the slot sets used by <see cref="AddBlockers"/>.</summary>
    public int Words { get; }

    /// <summary>How many board tiles must still leave before <paramref name="slot"/> is free.</summary>
    public int BlockerCount(int slot)
    {
        var count = 0;
        var own = blockers.AsSpan(slot * Words, Words);
        for (var w = 0; w < Words; w++)
        {
            count += System.Numerics.BitOperations.PopCount(own[w] & boardMask[w]);
        }

        return count;
    }

    /// <summary>How many slots of a set show <paramref name="pictureIndex"/>.</summary>
    public int CountShowing(ReadOnlySpan<ulong> set, int pictureIndex)
    {
        var count = 0;
        var mask = pictureMasks.AsSpan(pictureIndex * Words, Words);
        for (var w = 0; w < Words; w++)
        {
            count += System.Numerics.BitOperations.PopCount(set[w] & mask[w]);
        }

        return count;
    }

    /// <summary>Adds the board tiles that must leave before <paramref name="slot"/> is free to a set of slots.</summary>
    public void AddBlockers(int slot, Span<ulong> set)
    {
        var own = blockers.AsSpan(slot * Words, Words);
        for (var w = 0; w < Words; w++)
        {
            set[w] |= own[w] & boardMask[w];
        }
    }

    /// <summary>Every slot dealt <paramref name="pictureIndex"/>, on the board or not.</summary>
    public ReadOnlySpan<int> SlotsShowing(int pictureIndex) => slotsOfPicture[pictureIndex];

    /// <summary>
    /// The board's dealing: n / 3 independent draws over the pictures in use, three copies per draw;
    /// then each slot in order draws again and again until it hits a picture with copies left.
    /// </summary>
    public void Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var remaining = new int[PicturesInUse];
        var n = SlotCount;
        for (var d = 0; d < n / 3; d++)
        {
            remaining[random.Next(PicturesInUse)] += 3;
        }

        var dealt = new int[n];
        for (var i = 0; i < n; i++)
        {
            int k;
            do
            {
                k = random.Next(PicturesInUse);
            }
            while (remaining[k] <= 0);
            remaining[k]--;
            dealt[i] = k;
        }

        SetDeal(dealt);
    }

    /// <summary>Starts the level over with the given picture index (0-based) for every slot.</summary>
    public void SetDeal(IReadOnlyList<int> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count != SlotCount)
        {
            throw new ArgumentException($"expected {SlotCount} pictures, got {pictures.Count}", nameof(pictures));
        }

        for (var i = 0; i < SlotCount; i++)
        {
            if (pictures[i] < 0 || pictures[i] >= PicturesInUse)
            {
                throw new ArgumentOutOfRangeException(nameof(pictures), $"slot {i} shows picture {pictures[i]}");
            }

            picture[i] = pictures[i];
        }

        slotsOfPicture = Enumerable.Range(0, PicturesInUse).Select(p => Enumerable.Range(0, SlotCount).Where(i => picture[i] == p).ToArray()).ToArray();
        pictureMasks = new ulong[PicturesInUse * Words];
        for (var i = 0; i < SlotCount; i++)
        {
            pictureMasks[(picture[i] * Words) + (i / 64)] |= 1UL << (i % 64);
        }

        Reset();
    }

    /// <summary>Plays the dealt level to its end, each press chosen by <paramref name="chooseMove"/> (−1 when it sees none); true when it was won.</summary>
    public bool PlayOut(Func<LevelModel, int> chooseMove)
    {
        ArgumentNullException.ThrowIfNull(chooseMove);
        while (!IsOver)
        {
            var slot = chooseMove(this);
            if (slot < 0 || Press(slot) == PressOutcome.Refused)
            {
                return false;
            }
        }

        return LastOutcome == PressOutcome.Won;
    }

    /// <summary>The player presses the tile of <paramref name="slot"/>; it lands in the bar at once.</summary>
    public PressOutcome Press(int slot)
    {
        if (IsOver || slot < 0 || slot >= SlotCount || !IsFree(slot) || barCount >= BarCapacity)
        {
            return PressOutcome.Refused;
        }

        var record = moveCount * MoveRecordSize;
        history[record] = slot;
        history[record + 1] = (int)LastOutcome;
        history[record + 2] = barCount;
        Array.Copy(bar, 0, history, record + 3, barCount);
        moveCount++;
        TakeFromBoard(slot);
        Insert(slot);
        var outcome = PressOutcome.Placed;
        if (ClearLeftmostTriple())
        {
            TilesLeft -= 3;
            outcome = TilesLeft == 0 ? PressOutcome.Won : PressOutcome.Cleared;
        }

        if (outcome != PressOutcome.Won && barCount >= BarCapacity)
        {
            outcome = PressOutcome.Lost;
        }

        LastOutcome = outcome;
        return outcome;
    }

    /// <summary>Takes the last press back entirely, a cleared triple included; for searching, not a game rule.</summary>
    public void TakeBack()
    {
        if (moveCount == 0)
        {
            throw new InvalidOperationException("no press to take back");
        }

        moveCount--;
        var record = moveCount * MoveRecordSize;
        var before = history[record + 2];
        if (barCount != before + 1)
        {
            TilesLeft += 3;
        }

        barCount = before;
        Array.Copy(history, record + 3, bar, 0, before);
        ReturnToBoard(history[record]);
        LastOutcome = (PressOutcome)history[record + 1];
    }

    private void Reset()
    {
        moveCount = 0;
        barCount = 0;
        TilesLeft = SlotCount;
        LastOutcome = SlotCount == 0 ? PressOutcome.Won : PressOutcome.Placed;
        Array.Fill(onBoard, true);
        Array.Clear(boardMask);
        for (var i = 0; i < SlotCount; i++)
        {
            boardMask[i / 64] |= 1UL << (i % 64);
        }

        Array.Clear(freeOfPicture);
        for (var i = 0; i < SlotCount; i++)
        {
            coverCount[i] = coveredBy[i].Length;
            if (coverCount[i] == 0)
            {
                freeOfPicture[picture[i]]++;
            }
        }
    }

    private void TakeFromBoard(int slot)
    {
        onBoard[slot] = false;
        boardMask[slot / 64] &= ~(1UL << (slot % 64));
        freeOfPicture[picture[slot]]--;
        foreach (var under in covers[slot])
        {
            if (--coverCount[under] == 0 && onBoard[under])
            {
                freeOfPicture[picture[under]]++;
            }
        }
    }

    private void ReturnToBoard(int slot)
    {
        foreach (var under in covers[slot])
        {
            if (coverCount[under]++ == 0 && onBoard[under])
            {
                freeOfPicture[picture[under]]--;
            }
        }

        onBoard[slot] = true;
        boardMask[slot / 64] |= 1UL << (slot % 64);
        freeOfPicture[picture[slot]]++;
    }

    // The bar's insertion rule: right behind the last equal tile, else at the end.
    private void Insert(int slot)
    {
        var p = picture[slot];
        var last = 0;
        for (var i = 0; i < barCount; i++)
        {
            if (picture[bar[i]] == p)
            {
                last = i;
            }
        }

        var firstSame = barCount > 0 && picture[bar[0]] == p;
        var at = barCount == 0 ? 0 : last == 0 && !firstSame ? barCount : last + 1;
        for (var i = barCount; i > at; i--)
        {
            bar[i] = bar[i - 1];
        }

        bar[at] = slot;
        barCount++;
    }

    private bool ClearLeftmostTriple()
    {
        if (barCount <= 2)
        {
            return false;
        }

        var run = 1;
        for (var i = 1; i < barCount; i++)
        {
            run = picture[bar[i]] == picture[bar[i - 1]] ? run + 1 : 1;
            if (run == 3)
            {
                for (var j = i + 1; j < barCount; j++)
                {
                    bar[j - 3] = bar[j];
                }

                barCount -= 3;
                return true;
            }
        }

        return false;
    }
}
