namespace Vorrel.UI;

/// <summary>
/// Constants of the menus: the resource folder and one identifier per menu, each equal to the
/// name of the menu's resource under <see cref="UIDefaultPath"/> and of its class.
/// </summary>
public class GlobalInfor : SingletonMono<GlobalInfor>
{
    public const string UIDefaultPath = "UI/";

    public const string FrontMenu = "FrontMenu";
    public const string MapMenu = "MapMenu";
    public const string MainMenu = "MainMenu";
    public const string GamePlayMenu = "GamePlayMenu";
    public const string PauseMenu = "PauseMenu";
    public const string WinMenu = "WinMenu";
    public const string LoseMenu = "LoseMenu";
    public const string SettingMenu = "SettingMenu";
    public const string AccessibilityMenu = "AccessibilityMenu";
    public const string SkinMenu = "SkinMenu";
    public const string SkinCollectionSubMenu = "SkinCollectionSubMenu";
    public const string ThemeCollectionSubMenu = "ThemeCollectionSubMenu";
    public const string StoreMenu = "StoreMenu";
    public const string StoreSubCoinMenu = "StoreSubCoinMenu";
    public const string StoreSubStoreMenu = "StoreSubStoreMenu";
    public const string MessageMenu = "MessageMenu";
    public const string EmptyMenu = "EmptyMenu";
}
