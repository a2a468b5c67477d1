/*
 * Holds the menu constants of GlobalInfor and the layout files to each other in both directions.
 * The constants are read by reflection, so a new one is tested without being listed here.
 */
using System.Reflection;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Layouts;

/// <summary>Every menu identifier has a layout, and every layout fits its class and binds every field.</summary>
public class EveryLayoutTests
{
    /// <summary>
    /// IsLiteral keeps only const fields. UIDefaultPath is the prefix put before each name, not a
    /// menu; any other public constant must be a string, or the cast throws.
    /// </summary>
    private static IEnumerable<string> MenuIdentifiers() =>
        typeof(GlobalInfor).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(GlobalInfor.UIDefaultPath))
            .Select(f => (string)f.GetRawConstantValue()!);

    public static TheoryData<string> Identifiers() => new(MenuIdentifiers());

    [Theory]
    [MemberData(nameof(Identifiers))]
    public void the_menu_has_a_layout_named_after_it_that_binds_every_field(string identifier)
    {
        var layout = UiLayoutLoader.Load(GlobalInfor.UIDefaultPath + identifier);
        Assert.NotNull(layout);
        Assert.Equal("", string.Join("; ", UiLayoutLoader.Validate(layout!)));
        Assert.Equal("", string.Join("; ", UiLayoutLoader.UnboundFields(layout!)));
        // The dot makes the whole class name match, not just its ending.
        Assert.EndsWith("." + identifier, layout!.MenuTypeName);
    }

    [Fact]
    public void every_layout_under_the_menu_folder_belongs_to_a_menu_identifier()
    {
        var known = MenuIdentifiers().ToHashSet();
        Assert.All(UiLayoutLoader.ListLayouts(), name => Assert.Contains(name.Replace(GlobalInfor.UIDefaultPath, ""), known));
    }
}
