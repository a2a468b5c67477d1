using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The bar: up to seven chosen tiles, left to right, equal pictures side by side. It never moves
/// a tile; it tells the tiles their slots through the hub and hands triples to the board.
/// </summary>
public class StackInBoard
{
    private const int Slots = 7;

    private readonly BoardManager board;
    private readonly GameEventSystem hub;

    /// <summary>Element k is the tile that belongs at slot k.</summary>
    public List<SceneObject> chosenTile = new(Slots);

    public StackInBoard()
        : this(BoardManager.instance, GameEventSystem.current)
    {
    }

    /// <summary>A bar working for a given board and hub (rule tests build one without statics).</summary>
    public StackInBoard(BoardManager board, GameEventSystem hub)
    {
        this.board = board;
        this.hub = hub;
    }

    /// <summary>Inserts the tile beside its equals and sends every bar tile to its slot; returns the new tile's slot.</summary>
    public int StackUp(SceneObject Tile, float x, float y)
    {
        var s = CalculatePosititonOfNewTile(Tile, x, y);
        for (var k = 0; k < chosenTile.Count; k++)
        {
            hub.SelectedTileMove(chosenTile[k], k);
        }
        return s;
    }

    public int CalculatePosititonOfNewTile(SceneObject Tile, float x, float y)
    {
        if (chosenTile.Count == 0)
        {
            Record(Tile, x, y);
            chosenTile.Insert(0, Tile);
            return 0;
        }
        var picture = BoardManager.PictureOf(Tile);
        var last = 0;
        for (var i = 0; i < chosenTile.Count; i++)
        {
            if (BoardManager.PictureOf(chosenTile[i]) == picture)
            {
                last = i;
            }
        }
        // Tells "one equal tile at slot 0" from "no equal tile at all".
        var firstSame = BoardManager.PictureOf(chosenTile[0]) == picture;
        if (last == 0 && !firstSame)
        {
            Record(Tile, x, y);
            var before = chosenTile.Count;
            chosenTile.Add(Tile);
            return before;
        }
        Record(Tile, x, y);
        chosenTile.Insert(last + 1, Tile);
        return last + 1;
    }

    /// <summary>Takes the leftmost run of three equal tiles out and hands it to the board.</summary>
    public bool CheckForMatch()
    {
        if (chosenTile.Count <= 2)
        {
            return false;
        }
        var run = 1;
        for (var i = 1; i < chosenTile.Count; i++)
        {
            run = BoardManager.PictureOf(chosenTile[i]) == BoardManager.PictureOf(chosenTile[i - 1]) ? run + 1 : 1;
            if (run == 3)
            {
                var NeedRemoving = new List<SceneObject> { chosenTile[i - 2], chosenTile[i - 1], chosenTile[i] };
                foreach (var tile in NeedRemoving)
                {
                    chosenTile.Remove(tile);
                }
                board.Delete(chosenTile, NeedRemoving);
                return true;
            }
        }
        return false;
    }

    public void UponUndo(SceneObject Tile)
    {
        chosenTile.Remove(Tile);
        for (var k = 0; k < chosenTile.Count; k++)
        {
            hub.RearrangeBar(chosenTile[k], k);
        }
    }

    /// <summary>Free slots.</summary>
    public int Available() => Slots - chosenTile.Count;

    public bool IsFull() => chosenTile.Count > Slots - 1;

    public void Darken(float a, float b, float c) => Tint(new Color(a, b, c, 1f));

    public void Lighten() => Tint(Color.White);

    private void Tint(Color color)
    {
        foreach (var tile in chosenTile)
        {
            var renderer = tile.GetComponent<SpriteRenderer>();
            if (renderer is not null)
            {
                renderer.Color = color;
            }
        }
    }

    private void Record(SceneObject tile, float x, float y)
    {
        board.AddToRecord(tile, x, y);
        board.RecordClearMatch(tile);
    }
}
