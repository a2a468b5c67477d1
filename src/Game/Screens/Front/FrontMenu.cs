using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The home screen: the player's position, the world's name and the coins, and the way into the
/// current level, the world map, the store and the settings.
/// </summary>
public class FrontMenu : BaseUIMenu, IPlaysOwnButtonSound
{
    /// <summary>The store's coin tab.</summary>
    public const int StoreCoinTab = 2;

    public const string ButtonClickSoundPath = "Audio/button";

    public Button? Setting;
    public Button? ToMap;
    public Button? StartGame;
    public Text? Process;
    public Text? World;
    public Text? Coins;
    public Button? Coin;
    public Button? Shop;
    public AudioClip? ButtonClickSound;

    private int shownCoins = -1;

    /// <summary>Made when the screen first runs, so the layout does not bind it.</summary>
    public AudioSource? audioSource { get; private set; }

    public FrontMenu()
    {
        _Unique = true;
        _UILayer = eUILayer.Menu;
    }

    protected override void Start()
    {
        audioSource = AddComponent<AudioSource>();
        ButtonClickSound ??= Resources.Load<AudioClip>(ButtonClickSoundPath);
        Subscribe(ToMap, GotoMap);
        Subscribe(StartGame, GoToCurrentLevel);
        Subscribe(Coin, GoToShop);
        Subscribe(Shop, GoToShop);
        Subscribe(Setting, GoToSetting);
    }

    public override void Init(object[]? initParams)
    {
        var record = GameData.I.mSaveData!;
        if (Process is not null)
        {
            Process.Value = record.world + " - " + record.level;
        }
        ShowCoins(record.coin);
        if (World is not null)
        {
            World.Value = WorldName(record.world);
        }
    }

    /// <summary>Coins bought or won in a screen opened over this one show at once, not at the next opening.</summary>
    protected override void Update()
    {
        if (GameData.I.mSaveData is { } record)
        {
            ShowCoins(record.coin);
        }
    }

    private void ShowCoins(int coins)
    {
        if (Coins is not null && coins != shownCoins)
        {
            shownCoins = coins;
            Coins.Value = ScreenText.Number(coins);
        }
    }

    public void GoToCurrentLevel()
    {
        Pop();
        var record = GameData.I.mSaveData!;
        var number = Utility.CalculateRelativeLevel(record.world, record.level);
        if (BoardManager.instance is { } board)
        {
            board.world = record.world;
            board.level = record.level;
        }
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { number });
    }

    public void GotoMap()
    {
        Pop();
        CanvasManager.Push(GlobalInfor.MapMenu, null);
    }

    public void GoToShop() => CanvasManager.Push(GlobalInfor.StoreMenu, new object[] { StoreCoinTab });

    public void GoToSetting() => CanvasManager.Push(GlobalInfor.SettingMenu, null);

    /// <summary>A player past the last world keeps seeing the last world's name.</summary>
    private static string WorldName(int world)
    {
        var names = Utility.ReadCheckPoint().Names;
        if (names.Count == 0)
        {
            return "";
        }
        return names[Math.Clamp(world, 1, names.Count) - 1];
    }

    private void Subscribe(Button? button, Action operation)
    {
        button?.OnClick.AddListener(() =>
        {
            audioSource?.PlayOneShot(ButtonClickSound);
            operation();
        });
    }
}
