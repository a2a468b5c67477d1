using Threefold.Engine;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The way out of a level, shared by the screens over it (win, lose, pause): clear the board,
/// close the screen and the play screen, restart the level timer and open the next screen.
/// </summary>
public static class PlayFlow
{
    /// <summary>
    /// Leaves the level from <paramref name="screen"/> for <paramref name="next"/>, opened with
    /// <paramref name="args"/>. <paramref name="restart"/> says whether the timer restarts before
    /// or after that opening; a level opened before the restart is timed from its start.
    /// </summary>
    public static void LeaveLevel(BaseUIMenu screen, string next, object[]? args, TimerRestart restart)
    {
        // The way out works whatever failed inside the level: a board that cannot clear itself
        // still lets the player reach the next screen.
        try
        {
            BoardManager.instance.RefreshMemory();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        screen.Pop();
        CanvasManager.Pop(GlobalInfor.GamePlayMenu);
        if (restart == TimerRestart.BeforeNextScreen)
        {
            GameEventSystem.current.TimeControl(TimerAction.Restart);
        }
        CanvasManager.Push(next, args);
        if (restart == TimerRestart.AfterNextScreen)
        {
            GameEventSystem.current.TimeControl(TimerAction.Restart);
        }
    }

    /// <summary>Home to the front screen; the timer restarts after it opens.</summary>
    public static void LeaveLevelForHome(BaseUIMenu screen) =>
        LeaveLevel(screen, GlobalInfor.FrontMenu, null, TimerRestart.AfterNextScreen);
}
