using Threefold.Engine;
using Vorrel;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// Brings the game up before its first frame: loads the player's progress, turns a first run into
/// a saved new player, and opens the front screen. For the rest of the session it tells the player,
/// once, when progress could not be saved.
/// </summary>
public class GameManager : ManualSingletonMono<GameManager>
{
    public const string SaveFailedNotice = "Progress could not be saved: ";

    private bool saveFailureTold;

    protected override void OnDestroy()
    {
        SaveGameManager.I.SaveFailed -= TellSaveFailure;
        base.OnDestroy();
    }

    /// <summary>Once per session: the changes stay marked and go out with the next save that works.</summary>
    private void TellSaveFailure(SaveFailure failure)
    {
        if (!ReferenceEquals(I, this))
        {
            // The store outlives scenes; a start-up of a scene that is gone has nothing to tell.
            SaveGameManager.I.SaveFailed -= TellSaveFailure;
            return;
        }
        if (saveFailureTold)
        {
            return;
        }
        saveFailureTold = true;
        ScreenNotice.Show(SaveFailedNotice + failure.Cause);
    }

    protected override void Start()
    {
        // Before the first menu opens, so it opens with the player's text size and motion.
        DesktopSettings.Current.Apply();
        SaveGameManager.I.SaveFailed += TellSaveFailure;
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
