using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The screens the play screen opens over a running level. The board opens its win or lose screen
/// a moment after the deciding tap, and the play screen's buttons still work in that moment, so one
/// of these may already be open; it belongs to the level just decided and closes with it.
/// </summary>
internal static class ScreensOverTheLevel
{
    private static readonly string[] Identifiers =
    {
        GlobalInfor.SkinMenu,
        GlobalInfor.SkinCollectionSubMenu,
        GlobalInfor.ThemeCollectionSubMenu,
        GlobalInfor.PauseMenu,
        GlobalInfor.StoreMenu,
        GlobalInfor.StoreSubCoinMenu,
        GlobalInfor.StoreSubStoreMenu,
    };

    public static void Close()
    {
        foreach (var identifier in Identifiers)
        {
            while (CanvasManager.Pop(identifier))
            {
            }
        }
    }
}
