using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The screen of a won level: stars and coin reward, and the way on. Progress is recorded and
/// saved as soon as the screen opens, so leaving the game from here keeps it.
/// </summary>
public class WinMenu : BaseUIMenu
{
    public List<SceneObject> Stars = new();
    public Button _Next = null!;
    public Button _Replay = null!;
    public Button _Back = null!;
    public Text _Level = null!;
    public Text _Star = null!;
    public Text _Coin = null!;
    public int Level = 1;
    public Image BG = null!;

    public const string WinSoundPath = "Audio/win";
    public const string CoinSoundPath = "Audio/coin";
    public const string WorldSoundPath = "Audio/world";
    public const string EmblemPrefix = "Sprites/ui/world_";

    /// <summary>Emblems drawn for the map; later worlds reuse them in turn.</summary>
    public const int Emblems = 10;

    /// <summary>How long the coins take to count up to the reward, after the panel has popped in.</summary>
    public const float CountSeconds = 0.8f;

    /// <summary>At most this many steps (and coin sounds) in the count.</summary>
    public const int CountSteps = 10;

    public const float CelebrationSeconds = 2.6f;

    /// <summary>The celebration of a finished world, over the rest of the screen; a tap ends it.</summary>
    public SceneObject? WorldComplete;

    public Image? WorldEmblem;
    public Text? WorldName;
    public List<Image> Sparks = new();

    private float celebrationLeft;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public WinMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static BoardManager Board => BoardManager.instance;

    protected override void Start()
    {
        _Back.OnClick.AddListener(BackToMain);
        _Replay.OnClick.AddListener(Replay);
        _Next.OnClick.AddListener(NextLevel);
    }

    public override void Init(object[]? initParams)
    {
        ScreensOverTheLevel.Close();
        Level = initParams is null ? 1 : (int)initParams[0];
        var board = Board;
        _Star.Value = ScreenText.Number(board.star) + " Star";
        for (var i = 0; i < Stars.Count; i++)
        {
            Stars[i].SetActive(i < board.star);
        }
        StartRoutine(PopUpAnimation());

        var table = Utility.ReadCheckPoint();
        var reward = table.NumberOfCoin[board.world - 1];
        Reward = reward;
        var data = GameData.I;
        data.AddCoin(reward);
        var worldFinished = false;
        if (board.world == data.GetWorld() && board.level == data.GetLevel())
        {
            var lastOfWorld = board.level == table.NumberOfLevel[board.world - 1];
            if (lastOfWorld)
            {
                data.LevelUp(board.world + 1, 1);
                worldFinished = true;
            }
            else
            {
                data.LevelUp(board.world, board.level + 1);
            }
            data.AddStar(board.star);
        }
        else
        {
            data.AddOldStar(Level, board.star);
        }
        SaveGameManager.I.Save(true, true, true);

        AudioManager.instance?.PlayEffect(Resources.Load<AudioClip>(WinSoundPath));
        celebrationLeft = 0f;
        WorldComplete?.SetActive(false);
        if (worldFinished)
        {
            Celebrate(board.world, table);
        }
        _Coin.Value = ScreenText.Number(0);
        StartRoutine(CountUp(reward));
    }

    /// <summary>Whether the finished world's celebration is on screen.</summary>
    public bool IsCelebrating => WorldComplete is { ActiveSelf: true };

    /// <summary>Bound to the celebration itself: a tap ends it at once.</summary>
    public void EndCelebration()
    {
        celebrationLeft = 0f;
        WorldComplete?.SetActive(false);
    }

    private void Celebrate(int world, CheckPoint table)
    {
        if (WorldComplete is null)
        {
            return;
        }
        if (WorldEmblem is not null)
        {
            WorldEmblem.Sprite = Resources.Load<Sprite>(EmblemPrefix + ScreenText.Number((world - 1) % Emblems + 1)) ?? WorldEmblem.Sprite;
        }
        if (WorldName is not null)
        {
            WorldName.Value = world >= 1 && world <= table.Names.Count ? table.Names[world - 1] : "";
        }
        WorldComplete.SetActive(true);
        celebrationLeft = CelebrationSeconds;
        AudioManager.instance?.PlayEffect(Resources.Load<AudioClip>(WorldSoundPath));
    }

    protected override void Update()
    {
        if (celebrationLeft <= 0f)
        {
            return;
        }
        celebrationLeft -= Clock.DeltaTime;
        var t = CelebrationSeconds - celebrationLeft;
        AnimateCelebration(t);
        if (celebrationLeft <= 0f)
        {
            EndCelebration();
        }
    }

    /// <summary>
    /// The emblem pops in; the sparks fly out from it in rings, again and again. With reduced
    /// motion the emblem fades in at its size and the sparks stay away.
    /// </summary>
    private void AnimateCelebration(float t)
    {
        if (Accessibility.ReducedMotion)
        {
            if (WorldEmblem is not null)
            {
                WorldEmblem.RectTransform.LocalScale = System.Numerics.Vector3.One;
                WorldEmblem.Color = WorldEmblem.Color with { A = Math.Min(1f, t / 0.3f) };
            }
            foreach (var spark in Sparks)
            {
                spark.Color = spark.Color with { A = 0f };
            }
            return;
        }
        if (WorldEmblem is not null)
        {
            WorldEmblem.Color = WorldEmblem.Color with { A = 1f };
        }
        if (WorldEmblem is not null)
        {
            var pop = t < 0.35f ? 0.3f + 0.85f * (t / 0.35f) : 1.15f - 0.15f * Math.Min(1f, (t - 0.35f) / 0.2f);
            WorldEmblem.RectTransform.LocalScale = new System.Numerics.Vector3(pop, pop, 1f);
        }
        for (var i = 0; i < Sparks.Count; i++)
        {
            var angle = MathF.Tau * i / Sparks.Count + (i % 2) * 0.3f;
            var cycle = (t * 0.9f + (i % 3) / 3f) % 1f;
            var reach = 260f + 320f * (1f - (1f - cycle) * (1f - cycle));
            var rect = Sparks[i].RectTransform;
            rect.AnchoredPosition = new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            var size = 1.2f - 0.7f * cycle;
            rect.LocalScale = new System.Numerics.Vector3(size, size, 1f);
            Sparks[i].Color = Sparks[i].Color with { A = 1f - cycle };
        }
    }

    /// <summary>
    /// The reward counts up once the panel has popped in (and any celebration has ended), a coin
    /// sound on each step; the coins themselves were paid at once.
    /// </summary>
    private IEnumerator CountUp(int reward)
    {
        yield return Wait.Seconds(dur + dur2);
        yield return Wait.Until(() => !IsCelebrating);
        var steps = Math.Clamp(reward, 1, CountSteps);
        var coin = Resources.Load<AudioClip>(CoinSoundPath);
        for (var k = 1; k <= steps; k++)
        {
            _Coin.Value = ScreenText.Number(reward * k / steps);
            AudioManager.instance?.PlayEffect(coin);
            yield return Wait.Seconds(CountSeconds / steps);
        }
    }

    /// <summary>The reward as the caption will read when the count is done.</summary>
    public int Reward { get; private set; }

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.RectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.RectTransform, true, dur2);

    /// <summary>After the last level there is nothing to start, so the way on leads home.</summary>
    public void NextLevel()
    {
        if (Level + 1 > Utility.MaxAbsoluteLevel)
        {
            BackToMain();
            return;
        }
        var board = Board;
        if (board.level == Utility.ReadCheckPoint().NumberOfLevel[board.world - 1])
        {
            board.world += 1;
            board.level = 1;
        }
        else
        {
            board.level += 1;
        }
        PlayFlow.LeaveLevel(this, GlobalInfor.GamePlayMenu, new object[] { Level + 1 }, TimerRestart.BeforeNextScreen);
    }

    /// <summary>The restart comes after the push, so a level replayed from here is timed from its start.</summary>
    public void Replay()
    {
        AdsManager.ShowInterstitialIfPlaced();
        PlayFlow.LeaveLevel(this, GlobalInfor.GamePlayMenu, new object[] { Level }, TimerRestart.AfterNextScreen);
    }

    public void BackToMain() => PlayFlow.LeaveLevelForHome(this);
}
