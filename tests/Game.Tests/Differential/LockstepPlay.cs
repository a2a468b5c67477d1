using System.Globalization;
using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.LevelLab;
using Threefold.Testing;

namespace Game.Tests.Differential;

/// <summary>
/// A shipped level played twice in step: by the real board on the headless host and by the lab's
/// model, both with the board's deal. Presses go to the board as taps at the tile, through the
/// real press routing; after each one the board is stepped until it is at rest, so the two can be
/// compared tile by tile.
/// </summary>
public sealed class LockstepPlay : IDisposable
{
    // Frames the rest condition must hold: a landed tile asks the bar for a triple one frame later.
    private const int QuietFrames = 3;

    private readonly Func<SceneObject, int> noteClearing;
    private double clearingUntil;

    public LockstepPlay(int level, int seed)
    {
        Level = level;
        Play = new PlayHost(seed);
        noteClearing = NoteClearing;
        Play.Start(level);
        Play.Hub.onMatch_Destroy += noteClearing;
        Settle();
        Model = LevelModel.Load(File.ReadAllText(ShippedLevelLoadTests.LevelFile(level)), level);
        Model.SetDeal(BoardDeal());
    }

    public int Level { get; }

    public PlayHost Play { get; }

    public LevelModel Model { get; }

    public BoardManager Board => Play.Board;

    public bool BoardWon => MenuRecorder.PushesOf(MenuSeam.WinMenu).Any();

    public bool BoardLost => MenuRecorder.PushesOf(MenuSeam.LoseMenu).Any();

    /// <summary>The board's picture of every slot, as 0-based picture numbers.</summary>
    public int[] BoardDeal()
    {
        var tiles = Board.gameTiles!;
        var deal = new int[tiles.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            var sprite = BoardManager.PictureOf(tiles[i])!;
            var number = int.Parse(sprite.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
            Assert.Same(Board.characters[number - 1], sprite);
            deal[i] = number - 1;
        }
        return deal;
    }

    /// <summary>The slots of the board's bar tiles, left to right.</summary>
    public int[] BoardBar() => Board.bar!.chosenTile.Select(t => Array.IndexOf(Board.gameTiles!, t)).ToArray();

    /// <summary>Taps the slot's tile on the board and waits for rest; true when the tap chose it.</summary>
    public bool Tap(int slot)
    {
        var tile = Board.gameTiles![slot];
        var p = tile.Transform.Position;
        Play.Host.TapScene(new Vector2(p.X, p.Y));
        var chosen = !SceneObject.Exists(tile) || PlayHost.TileOf(tile).selected;
        Settle();
        return chosen;
    }

    /// <summary>Steps until no tile moves or shrinks, no clearing waits to close the gap, and that for a few frames.</summary>
    public void Settle(float maxSeconds = 10f)
    {
        var quiet = 0;
        Assert.True(Play.Host.RunUntil(() => (quiet = AtRest() ? quiet + 1 : 0) >= QuietFrames, maxSeconds), "the board did not come to rest");
    }

    /// <summary>Every slot whose board state (gone, free, covered) differs from the model's, described.</summary>
    public List<string> StateDifferences()
    {
        var differences = new List<string>();
        var tiles = Board.gameTiles!;
        for (var i = 0; i < tiles.Length; i++)
        {
            var board = BoardState(tiles[i]);
            var model = !Model.IsOnBoard(i) ? "gone" : Model.IsFree(i) ? "free" : "covered";
            if (board != model)
            {
                var slot = Model.Layout.Slots[i];
                differences.Add(string.Create(CultureInfo.InvariantCulture,
                    $"slot {i} at ({slot.X}, {slot.Y}) order {slot.DrawOrder}: board {board}, model {model}"));
            }
        }
        return differences;
    }

    /// <summary>Gone (chosen or cleared), free or covered, from the tile's layer, tint and count, which must agree.</summary>
    public static string BoardState(SceneObject tile)
    {
        if (!SceneObject.Exists(tile) || PlayHost.TileOf(tile).selected)
        {
            return "gone";
        }
        var count = PlayHost.TileOf(tile).collisionCount;
        var layer = tile.Layer;
        var tint = PlayHost.RendererOf(tile).Color;
        if (count == 0 && layer == 0 && tint == Color.White)
        {
            return "free";
        }
        if (count > 0 && layer == Physics.IgnorePressLayer && tint == new Color(0.5f, 0.5f, 0.5f, 1f))
        {
            return "covered";
        }
        return $"inconsistent (count {count}, layer {layer}, tint {tint})";
    }

    public void Dispose()
    {
        if (GameEventSystem.current is { } hub)
        {
            hub.onMatch_Destroy -= noteClearing;
        }
        Play.Dispose();
    }

    private bool AtRest()
    {
        var tiles = Play.Tiles.ToList();
        return Play.Scene.Clock.Time >= clearingUntil
            && Board.count == tiles.Count
            && tiles.All(t => !PlayHost.TileOf(t).isMoving && t.Transform.LocalScale.X == 1f);
    }

    private int NoteClearing(SceneObject tile)
    {
        // The board closes the gap destruction_speed after the triple's destroy events.
        clearingUntil = Play.Scene.Clock.Time + Board.destruction_speed + (2 * Play.Host.FrameTime);
        return 0;
    }
}
