using Threefold.Engine;

namespace Threefold;

/// <summary>The boosters: undo (1), shuffle (2) and hint (3).</summary>
public partial class BoardManager
{
    /// <summary>Takes the last move back; false when there is none.</summary>
    public bool UndoRecord()
    {
        if (histoire is null || histoire.Count == 0)
        {
            return false;
        }
        var r = histoire[^1];
        histoire.RemoveAt(histoire.Count - 1);
        bar!.UponUndo(r.tile);
        Hub.Undo(r);
        return true;
    }

    /// <summary>Deals the pictures of the tiles on the board anew among the same places, then the layer animation.</summary>
    public void Refresh()
    {
        if (gameTiles is null)
        {
            return;
        }
        var remaining = new int[characters.Count];
        var onBoard = new List<SpriteRenderer>();
        foreach (var tileObject in gameTiles)
        {
            if (!IsOnBoard(tileObject))
            {
                continue;
            }
            var renderer = tileObject.GetComponent<SpriteRenderer>()!;
            var k = renderer.Sprite is null ? -1 : characters.IndexOf(renderer.Sprite);
            if (k < 0)
            {
                continue;
            }
            remaining[k] += 1;
            onBoard.Add(renderer);
        }
        foreach (var renderer in onBoard)
        {
            int k;
            do
            {
                k = GameRandom.Range(0, characters.Count);
            }
            while (remaining[k] <= 0);
            remaining[k] -= 1;
            renderer.Sprite = characters[k];
        }
        RefreshAnimation();
    }

    /// <summary>Takes into the bar the tiles that complete the first picture that can be completed.</summary>
    public void Hint()
    {
        if (gameTiles is null || bar is null)
        {
            return;
        }
        var inBar = new int[characters.Count];
        var candidates = new List<SceneObject>();
        foreach (var tileObject in gameTiles)
        {
            if (!SceneObject.Exists(tileObject))
            {
                continue;
            }
            if (CountsAsInBar(tileObject))
            {
                var k = IndexOfPicture(tileObject);
                if (k >= 0)
                {
                    inBar[k] += 1;
                }
            }
            else if (tileObject.GetComponent<TileInGame>() is not { isMoving: true })
            {
                // A tile still flying back refuses a press, so it cannot be one of the hint's tiles.
                candidates.Add(tileObject);
            }
        }
        var free = bar.Available();
        for (var k = 0; k < characters.Count; k++)
        {
            var need = 3 - inBar[k];
            if (need > free)
            {
                continue;
            }
            var picture = characters[k];
            var matching = candidates.Where(c => PictureOf(c) == picture).ToList();
            if (matching.Count == 0 || matching.Count < need)
            {
                continue;
            }
            for (var i = 0; i < need; i++)
            {
                Hub.Hint(matching[i]);
            }
            return;
        }
    }

    /// <summary>
    /// Resting in a slot (also shrinking there), or flying: the shuffle and the hint leave these
    /// alone. A tile flying back from an undo has left the bar already and is a board tile again.
    /// </summary>
    public bool CountsAsInBar(SceneObject tileObject)
    {
        if (tileObject.GetComponent<TileInGame>() is { undoMoving: true })
        {
            return false;
        }
        return tileObject.Transform.Position.Y == yBar || tileObject.CompareTag(MovingTag);
    }

    private bool IsOnBoard(SceneObject? tileObject) => SceneObject.Exists(tileObject) && !CountsAsInBar(tileObject!);

    private int IndexOfPicture(SceneObject tileObject)
    {
        var picture = PictureOf(tileObject);
        return picture is null ? -1 : characters.IndexOf(picture);
    }
}
