using Threefold.Engine;
using Vorrel;
using Vorrel.Analytics;
using Vorrel.UI;

namespace Threefold;

public static partial class GameScene
{
    static partial void AddFrameworkObjects(Scene scene) => FrameworkSceneObjects.AddTo(scene);

    static partial void ResetFrameworkStatics()
    {
        CanvasManager.ResetStatics();
        GameData.ClearInstance();
        GlobalInfor.ClearInstance();
        GameManager.ClearInstance();
        TrackingManager.ClearInstance();
        // The save directory is read again, so a test's THREEFOLD_DATA_DIR takes effect.
        Vorrel.Utility.sSavePath = "";
    }
}
