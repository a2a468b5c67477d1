using Threefold.Engine;
using Vorrel;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// Brings the game up before its first frame: loads the player's progress, turns a first run into
/// a saved new player, and opens the front screen.
/// </summary>
public class GameManager : ManualSingletonMono<GameManager>
{
    protected override void Start()
    {
        var data = GameData.I;
        data.RegisterSaveData();
        SaveGameManager.I.Load(true, true, true);
        if (data.GetLevel() != 0)
        {
            EngineLog.Info("!First time");
            EngineLog.Info("World: " + data.GetWorld());
            EngineLog.Info("Level: " + data.GetLevel());
        }
        else
        {
            EngineLog.Info("First time");
            data.ResetData();
            SaveGameManager.I.Save(true, true, true);
        }
        CanvasManager.Init(GlobalInfor.UIDefaultPath, GlobalInfor.FrontMenu);
    }
}
