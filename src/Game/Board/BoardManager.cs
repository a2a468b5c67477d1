using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Threefold;

/// <summary>
/// Plays one level at a time: lays it out from the level file, deals the pictures in triples,
/// runs the layer animation, clears the triples the bar finds, decides win and loss and keeps the
/// move history. Tiles are commanded only through the hub; the boosters are in
/// BoardManager.Boosters.cs.
/// </summary>
public partial class BoardManager : Component
{
    public const string TilePicturePrefix = "Sprites/temp/tiles/tile0";
    public const string BackgroundPrefix = "Bundle/Game/BG/";
    public const string MovingTag = "Moving";

    /// <summary>The board of the scene, set at its start-up.</summary>
    public static BoardManager instance = null!;

    static BoardManager() => StaticState.Register(() => instance = null!);

    public List<Sprite> characters = new();
    public List<Sprite> all_characters = new();

    /// <summary>The recipe of every tile: picture renderer, box trigger and <see cref="TileInGame"/>.</summary>
    public Template tile = null!;

    /// <summary>The bar's background picture; shown while a level is loaded.</summary>
    public SceneObject Bar = null!;

    /// <summary>The play area's background picture (a user-interface image behind the scene).</summary>
    public Image? BG;

    public GameLevelObject? currentLevel;
    public SceneObject[]? gameTiles;
    public int count;
    public StackInBoard? bar;
    public float xBar;
    public float yBar;
    public List<Record>? histoire;
    public int bar_layer = 30000;
    public float speed = 0.375f;
    public float destruction_speed = 0.375f;
    public int star = 3;
    public bool AlreadyLost;
    public bool AlreadyWon;
    public bool AlreadyFirstMatch;
    public int CurrentLevel = 1;
    public int world;
    public int level;
    public int totalSprites = 20;
    public int totalThemes = 5;
    public int totalBG = 20;
    public int totalLevel = Utility.MaxAbsoluteLevel;

    /// <summary>The picture set loaded at start-up (the player's choice is applied later by the skin screens).</summary>
    public int startTheme = 1;

    private static GameEventSystem Hub => GameEventSystem.current;

    /// <summary>The first tile picture of the loaded set that could not be found, or null.</summary>
    private string? missingTilePicture;

    /// <summary>Why the last level start failed, in the player's words; null after a start that worked.</summary>
    public string? StartProblem { get; private set; }

    protected override void Start()
    {
        // First: every way out of a level reaches the board through this, whatever fails below.
        instance = this;
        all_characters.Clear();
        all_characters.AddRange(LoadTileSet(startTheme, out missingTilePicture) ?? []);
        var barSize = DrawnSize(Bar);
        var tileSize = TemplateSize(tile);
        xBar = tileSize.X / 1.5f + barSize.X * -0.5f;
        yBar = Bar.Transform.Position.Y + barSize.Y / 7.75f;
    }

    /// <summary>
    /// Lays out level <paramref name="Level"/>. A level that cannot be played leaves the board clean
    /// (no tiles, no bar, the timer stopped), logs the level and the cause and keeps the cause in
    /// <see cref="StartProblem"/>, for the play screen to tell the player and take them back.
    /// </summary>
    public void StartNewGame(int Level)
    {
        StartProblem = null;
        if (Level < 1 || Level >= totalLevel)
        {
            return;
        }
        GameLevelObject loaded;
        try
        {
            loaded = Utility.ReadGameLevelFromAsset(Level);
            if (missingTilePicture is not null || all_characters.Count < SpriteInUse(Level))
            {
                throw new FileNotFoundException($"the tile picture \"{missingTilePicture}\" is missing");
            }
        }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            FailStart(Level, ex);
            return;
        }
        try
        {
            Bar.SetActive(true);
            CurrentLevel = Level;
            currentLevel = loaded;
            Hub.SetTimeBar(TimeBar.LevelSeconds, TimeBar.FirstStarSeconds, TimeBar.SecondStarSeconds, TimeBar.ThirdStarSeconds);
            Hub.TimeControl(TimerAction.Pause);
            characters = all_characters.GetRange(0, Math.Min(SpriteInUse(Level), all_characters.Count));
            bar = new StackInBoard(this, Hub);
            histoire = new List<Record>();
            CreateBoard();
        }
        catch (Exception ex)
        {
            FailStart(Level, ex);
        }
    }

    private void FailStart(int level, Exception error)
    {
        StartProblem = error is FileNotFoundException && error.Message.StartsWith("The level text", StringComparison.Ordinal)
            ? "its level file is missing"
            : error.Message;
        EngineLog.Error($"Level {level} cannot be played: {StartProblem}");
        if (error is not (FormatException or IOException))
        {
            EngineLog.Exception(error);
        }
        RefreshMemory();
        Hub?.TimeControl(TimerAction.Restart);
    }

    public void CreateBoard()
    {
        var slots = currentLevel!.tiles;
        var n = slots.Count;
        count = n;
        gameTiles = new SceneObject[n];
        var remaining = new int[characters.Count];
        if (n >= 3)
        {
            for (var i = 0; i < n / 3; i++)
            {
                remaining[GameRandom.Range(0, characters.Count)] += 3;
            }
        }
        for (var i = 0; i < n; i++)
        {
            var slot = slots[i];
            var copy = Scene.Instantiate(tile, new Vector3(slot.x, slot.y, 0), Owner);
            var renderer = copy.GetComponent<SpriteRenderer>()!;
            renderer.Order = (int)slot.z;
            int k;
            do
            {
                k = GameRandom.Range(0, characters.Count);
            }
            while (remaining[k] <= 0);
            remaining[k] -= 1;
            renderer.Sprite = characters[k];
            gameTiles[i] = copy;
        }
        RefreshAnimation();
    }

    /// <summary>
    /// The layer animation: every layer jumps off the board at once and glides back one after
    /// another. Reduced motion leaves the tiles where they lie: the new pictures show at once.
    /// </summary>
    public void RefreshAnimation()
    {
        if (Accessibility.ReducedMotion)
        {
            return;
        }
        var layers = new List<int>();
        var pos = currentLevel!.pos;
        foreach (var layer in pos.l)
        {
            layers.Add(Utility.CalculateBaseLayer((int)pos.p[2], (int)layer.p[2]));
        }
        var direction = 0;
        foreach (var layerBase in layers)
        {
            Hub.Refresh(layerBase, direction);
            direction = (direction + 1) % 3;
        }
        StartRoutine(RefreshQueue(layers));
    }

    public IEnumerator RefreshQueue(List<int> layers)
    {
        MenuSeam.Push(MenuSeam.EmptyMenu, null);
        var direction = 0;
        foreach (var layerBase in layers)
        {
            Hub.BackFromRefresh(layerBase, direction);
            direction = (direction + 1) % 3;
            yield return Wait.Seconds(0.075f);
        }
        yield return Wait.Seconds(0.3f);
        MenuSeam.Pop(MenuSeam.EmptyMenu);
    }

    /// <summary>A triple was found: run the timer, let the three shrink, close the gap, test the win.</summary>
    public void Delete(List<SceneObject> chosenTile, List<SceneObject> NeedRemoving)
    {
        if (AlreadyFirstMatch)
        {
            Hub.TimeControl(TimerAction.TimeBonus);
        }
        else
        {
            // Under a screen that paused the level, that screen's way back starts the timer.
            if (MenuSeam.LevelInFront())
            {
                Hub.TimeControl(TimerAction.Resume);
            }
            AlreadyFirstMatch = true;
        }
        StartRoutine(DeleteCallback(chosenTile, NeedRemoving));
    }

    public IEnumerator DeleteCallback(List<SceneObject> chosenTile, List<SceneObject> NeedRemoving)
    {
        TripleBurst.At(Scene, CentreOf(NeedRemoving), Owner);
        for (var i = 0; i < 3; i++)
        {
            Hub.Match_Destroy(NeedRemoving[i]);
        }
        yield return Wait.Seconds(destruction_speed);
        // The live list: tiles chosen during the wait are placed too.
        for (var pos = 0; pos < chosenTile.Count; pos++)
        {
            Hub.RearrangeBar(chosenTile[pos], pos);
        }
        CheckIfWon();
    }

    public void OnTileDestroy() => count -= 1;

    /// <summary>The middle of the tiles of a triple, where its burst plays.</summary>
    private static Vector2 CentreOf(List<SceneObject> tiles)
    {
        var sum = Vector2.Zero;
        foreach (var tileObject in tiles)
        {
            var p = tileObject.Transform.Position;
            sum += new Vector2(p.X, p.Y);
        }
        return tiles.Count == 0 ? sum : sum / tiles.Count;
    }

    public bool CheckIfWon()
    {
        if (AlreadyWon)
        {
            return true;
        }
        // A clearing's wait outlives a level that was left meanwhile; it must not win a level
        // that is no longer on the board.
        if (count != 0 || currentLevel is null)
        {
            return false;
        }
        MenuSeam.Push(MenuSeam.WinMenu, new object[] { CurrentLevel });
        AlreadyWon = true;
        Hub.TimeControl(TimerAction.Pause);
        return true;
    }

    public bool CheckIfLost()
    {
        if (AlreadyLost)
        {
            return true;
        }
        if (bar is null)
        {
            return false;
        }
        if (bar.IsFull())
        {
            StartRoutine(YouFuckingLost());
        }
        return bar.IsFull();
    }

    /// <summary>The lose sequence: input blocked while the bar fades to half grey, then the lose screen.</summary>
    public IEnumerator YouFuckingLost()
    {
        var lostBar = bar!;
        AlreadyLost = true;
        Hub.TimeControl(TimerAction.Pause);
        MenuSeam.Push(MenuSeam.EmptyMenu, null);
        var t = 0f;
        do
        {
            t += Clock.DeltaTime;
            var g = 1f - t;
            lostBar.Darken(g, g, g);
            yield return null;
        }
        while (t < 0.5f);
        lostBar.Darken(0.5f, 0.5f, 0.5f);
        MenuSeam.Pop(MenuSeam.EmptyMenu);
        MenuSeam.Push(MenuSeam.LoseMenu, new object[] { CurrentLevel });
    }

    public bool CheckIfFull() => bar is not null && bar.IsFull();

    public void RewindLost() => AlreadyLost = false;

    /// <summary>Clears the level away; every way out of a level calls it, so it never gives up half way.</summary>
    public void RefreshMemory()
    {
        if (gameTiles is not null)
        {
            foreach (var tileObject in gameTiles)
            {
                if (SceneObject.Exists(tileObject))
                {
                    Scene.Destroy(tileObject);
                }
            }
        }
        if (SceneObject.Exists(Bar))
        {
            Bar.SetActive(false);
        }
        currentLevel = null;
        gameTiles = null;
        bar = null;
        histoire = null;
        star = 3;
        AlreadyLost = false;
        AlreadyWon = false;
        AlreadyFirstMatch = false;
        CurrentLevel = 1;
    }

    public void AddToRecord(SceneObject Tile, float x, float y) => histoire!.Add(new Record(x, y, Tile));

    /// <summary>A tile that completes a triple takes the triple's records out of the history.</summary>
    public void RecordClearMatch(SceneObject Tile)
    {
        var history = histoire!;
        var picture = PictureOf(Tile);
        var same = history.Where(r => PictureOf(r.tile) == picture).ToList();
        if (same.Count == 3)
        {
            foreach (var record in same)
            {
                history.Remove(record);
            }
        }
    }

    public void ResetBG(int n)
    {
        if (n < 1 || n > totalBG)
        {
            return;
        }
        var picture = Resources.Load<Sprite>(BackgroundPrefix + n.ToString(CultureInfo.InvariantCulture));
        if (BG is not null)
        {
            BG.Sprite = picture;
        }
    }

    /// <summary>Switches the picture set; every tile keeps its picture number, so equal tiles stay equal.</summary>
    public void ResetCharacter(int n)
    {
        if (n < 1 || n > totalThemes)
        {
            return;
        }
        if (LoadTileSet(n, out _) is not { } set)
        {
            // A set with a picture missing is not switched to: the tiles keep the pictures they have.
            return;
        }
        all_characters.Clear();
        all_characters.AddRange(set);
        missingTilePicture = null;
        if (gameTiles is null)
        {
            return;
        }
        characters = all_characters.GetRange(0, Math.Min(SpriteInUse(CurrentLevel), all_characters.Count));
        foreach (var tileObject in gameTiles)
        {
            if (!SceneObject.Exists(tileObject))
            {
                continue;
            }
            var renderer = tileObject.GetComponent<SpriteRenderer>()!;
            var number = int.Parse(renderer.Sprite!.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
            renderer.Sprite = characters[number - 1];
        }
    }

    public bool IsPlaying() => gameTiles is not null;

    public bool AlreadyFirstMatchDestroyed() => AlreadyFirstMatch;

    public int SpriteInUse(int lv) => Math.Min(totalSprites, lv / 50 + 8);

    /// <summary>False when an existing tile of higher draw order lies within half a unit in both x and y.</summary>
    public bool CheckIfClickable(SceneObject t)
    {
        if (gameTiles is null)
        {
            return true;
        }
        var position = t.Transform.Position;
        var order = OrderOf(t);
        foreach (var other in gameTiles)
        {
            if (other == t || !SceneObject.Exists(other))
            {
                continue;
            }
            var p = other.Transform.Position;
            if (MathF.Abs(p.X - position.X) <= 0.5f && MathF.Abs(p.Y - position.Y) <= 0.5f && OrderOf(other) > order)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The picture a tile shows; pictures are compared by identity.</summary>
    public static Sprite? PictureOf(SceneObject tileObject) => tileObject.GetComponent<SpriteRenderer>()?.Sprite;

    private static int OrderOf(SceneObject tileObject) => tileObject.GetComponent<SpriteRenderer>()?.Order ?? 0;

    public static string TilePicturePath(int theme, int number) =>
        TilePicturePrefix + theme.ToString(CultureInfo.InvariantCulture) + "/" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Every picture of set <paramref name="theme"/> in number order, or null when one is missing: its
    /// path goes to the log and is kept, and a level start says what it lacks.
    /// </summary>
    private List<Sprite>? LoadTileSet(int theme, out string? missing)
    {
        missing = null;
        var set = new List<Sprite>();
        for (var i = 1; i <= totalSprites; i++)
        {
            var path = TilePicturePath(theme, i);
            if (Resources.Load<Sprite>(path) is not { } picture)
            {
                EngineLog.Error($"The tile picture \"{path}\" is missing.");
                missing = path;
                return null;
            }
            set.Add(picture);
        }
        return set;
    }

    private static Vector2 DrawnSize(SceneObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        if (renderer?.Sprite is null)
        {
            return Vector2.Zero;
        }
        var scale = obj.Transform.LossyScale;
        return renderer.Sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    /// <summary>The drawn size of what the template builds, measured on a copy that never wakes up.</summary>
    private Vector2 TemplateSize(Template template)
    {
        var holder = Scene.CreateObject("[Template measure]");
        holder.SetActive(false);
        var model = Scene.Instantiate(template, Vector3.Zero, holder);
        var size = DrawnSize(model);
        Scene.Destroy(holder);
        return size;
    }
}
