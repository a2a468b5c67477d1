/*
 * Loads the layout of three navigation menus by identifier and checks that each one validates,
 * leaves no field unbound and names its own menu class. xunit builds a new instance per case, so
 * the scene statics are reset before and after each one.
 */
using Game.Tests.Scenes;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

[Collection(GameSceneCollection.Name)]
public sealed class NavigationLayoutTests : IDisposable
{
    public NavigationLayoutTests() => Threefold.GameScene.ResetStatics();

    public void Dispose() => Threefold.GameScene.ResetStatics();

    [Theory]
    [InlineData(GlobalInfor.FrontMenu)]
    [InlineData(GlobalInfor.MainMenu)]
    [InlineData(GlobalInfor.MapMenu)]
    public void LayoutFitsItsMenuClassAndBindsEveryField(string identifier)
    {
        var layout = UiLayoutLoader.Load(GlobalInfor.UIDefaultPath + identifier);
        Assert.NotNull(layout);
        Assert.Empty(UiLayoutLoader.Validate(layout!));
        Assert.Empty(UiLayoutLoader.UnboundFields(layout!));
        Assert.Equal("Threefold." + identifier, layout!.MenuTypeName);
    }
}
