using System.Collections;
using System.Globalization;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Threefold;

/// <summary>The store's coin page: undo, shuffle and hint boosters bought for coins.</summary>
public class StoreSubCoinMenu : BaseUIMenu
{
    public const int BoosterPrice = 100;
    public const string NotEnoughMoney = "Not enough money!";
    public const string PurchaseSuccessful = "Purchase successful!";

    /// <summary>Rise time of the notices, in seconds.</summary>
    public const float NoticeRiseTime = 1.0f;

    public Text? coins;

    /// <summary>How many of each booster the player owns, on the boosters' icons.</summary>
    public Text? undoOwned;

    public Text? shuffleOwned;

    public Text? hintOwned;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public StoreSubCoinMenu()
    {
        _UILayer = eUILayer.Popup;
    }

    protected override void Awake() => GameEventSystem.current.onStoreCoinControl += PopUp;

    protected override void OnDestroy()
    {
        if (GameEventSystem.current is { } hub)
        {
            hub.onStoreCoinControl -= PopUp;
        }
    }

    public override void Init(object[]? initParams) => ShowCoins();

    /// <summary>The store frame's signal: pop in (true) or out (false).</summary>
    public int PopUp(bool popup)
    {
        // A closed page has nothing to show; the frame pushes it before it asks for the pop-in.
        if (Owner.ActiveInHierarchy)
        {
            StartRoutine(popup ? PopUpAnimation() : PopOutAnimation());
        }
        return 0;
    }

    /// <summary>Bound to the buy buttons: 1 undo, 2 shuffle, 3 hint.</summary>
    public void Buy(int choice)
    {
        var data = GameData.I;
        if (data.GetCoin() < BoosterPrice)
        {
            CanvasManager.Push(GlobalInfor.MessageMenu, new object[] { NotEnoughMoney, NoticeRiseTime });
            return;
        }
        data.MinusCoin(BoosterPrice);
        switch (choice)
        {
            case 3:
                data.BuyHint();
                break;
            case 2:
                data.BuyShuffle();
                break;
            case 1:
                data.BuyUndo();
                break;
        }
        SaveGameManager.I.Save(true, true, true);
        ShowCoins();
        if (BoardManager.instance.IsPlaying())
        {
            GameEventSystem.current.BoosterPurchaseUpdateUI(choice);
        }
        CanvasManager.Push(GlobalInfor.MessageMenu, new object[] { PurchaseSuccessful, NoticeRiseTime });
    }

    /// <summary>Esc belongs to the frame this page lies in.</summary>
    public override void HandleSafeChoice() => CanvasManager.IsSpecificUIShown(GlobalInfor.StoreMenu)?.HandleSafeChoice();

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, Page, blockInput: false, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, Page, blockInput: false, dur2);

    private RectTransform Page => Owner.GetComponent<RectTransform>()!;

    private void ShowCoins()
    {
        var data = GameData.I;
        if (coins is not null)
        {
            coins.Value = data.GetCoin().ToString(CultureInfo.InvariantCulture);
        }
        Show(undoOwned, data.GetUndo());
        Show(shuffleOwned, data.GetShuffle());
        Show(hintOwned, data.GetHint());
    }

    private static void Show(Text? label, int count)
    {
        if (label is not null)
        {
            label.Value = ScreenText.Number(count);
        }
    }
}
