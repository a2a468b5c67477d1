/*
 * Tests how a JSON layout becomes a live menu: UiLayout.Parse reads the text, and UiLayoutLoader
 * builds the elements under a canvas and binds them to the fields and methods of the named class.
 * Most tests share one sample layout and the Build helper, then inspect the menu or click through
 * the headless host. The failure tests alter the sample by text replacement and check both
 * Validate, which lists errors, and Instantiate, which throws. The last ones cover unbound fields
 * and loading layouts as resources.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class LayoutLoaderTests
{
    /// <summary>
    /// Paths in fields, buttons and toggles are relative to the layout's root, so Panel/Play is the
    /// Play element inside Panel. Other tests replace exact pieces of this text, spacing included,
    /// so a change here must be matched in their search strings. The comment line inside is part of
    /// the test data and must be accepted by the parser.
    /// </summary>
    private const string Sample = """
        {
          // The layout of a small menu with one of each thing a menu binds.
          "menu": "Engine.Tests.UI.SampleMenu",
          "values": { "_UILayer": "Popup", "Level": 7 },
          "fields": {
            "_Play": "Panel/Play",
            "_Title": "Panel/Title",
            "badge": "Panel/Play/Badge",
            "Stars": ["Panel/Star1", "Panel/Star2", "Panel/Star3"],
            "itemPrefab": "Panel/Item"
          },
          "buttons": [
            { "button": "Panel/Play", "method": "Play" },
            { "button": "Panel/Two", "method": "Choose", "arg": 2 },
            { "button": "Panel/Hello", "method": "Say", "arg": "hello" }
          ],
          "toggles": [
            { "toggle": "Panel/TabA", "method": "Tab", "arg": 1 },
            { "toggle": "Panel/TabB", "method": "Tab", "arg": 2 }
          ],
          "root": {
            "stretch": true,
            "children": [
              { "name": "Blocker", "stretch": true, "image": { "color": [0, 0, 0, 0] }, "active": false },
              { "name": "Panel", "rect": { "size": [800, 1000], "scale": [1, 1, 1] }, "image": { "color": "#202040E0", "type": "Sliced" },
                "children": [
                  { "name": "Title", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 120] },
                    "text": { "value": "Level", "size": 56, "color": "#FFFFFF", "alignment": "UpperCenter", "wrap": false, "bold": true } },
                  { "name": "Play", "rect": { "position": [0, 200], "size": [300, 120] }, "image": {}, "button": {},
                    "children": [ { "name": "Badge", "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "size": [60, 60] } } ] },
                  { "name": "Two", "rect": { "position": [0, 0], "size": [300, 120] }, "image": {}, "button": { "interactable": true } },
                  { "name": "Hello", "rect": { "position": [0, -200], "size": [300, 120] }, "image": {}, "button": {} },
                  { "name": "TabA", "rect": { "position": [-200, -400], "size": [200, 100] }, "image": {}, "toggle": { "group": "Tabs", "isOn": true } },
                  { "name": "TabB", "rect": { "position": [200, -400], "size": [200, 100] }, "image": {}, "toggle": { "group": "Tabs" } },
                  { "name": "Star1", "rect": { "position": [-300, 400] }, "image": {} },
                  { "name": "Star2", "rect": { "position": [0, 400] }, "image": {} },
                  { "name": "Star3", "rect": { "position": [300, 400] }, "image": {} },
                  { "name": "Item", "template": true, "rect": { "size": [100, 100] }, "image": {}, "button": {},
                    "children": [ { "name": "Label", "text": { "value": "1" } } ] }
                ] }
            ]
          }
        }
        """;

    /// <summary>
    /// Parses and builds in one step, so a layout that does not fit throws from here. The canvas
    /// must exist first because the root is created beneath it, and the host is returned so that
    /// tests can click.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Root, SampleMenu Menu) Build(string json = Sample)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 540, 960);
        var canvas = UiElements.CreateCanvas(scene, "UI");
        var root = UiLayoutLoader.Instantiate(UiLayout.Parse("SampleMenu", json), canvas.Owner);
        return (host, root, root.GetComponent<SampleMenu>()!);
    }

    [Fact]
    public void fields_are_bound_before_the_menu_wakes_and_values_are_set()
    {
        var (_, root, menu) = Build();

        // The root element has no name in the JSON; it takes the name given to Parse, below the
        // canvas called UI.
        Assert.Equal("UI/SampleMenu", root.Path);
        // The flag must show that the bindings were already in place when the menu woke; a loader
        // that filled the fields afterwards would fail here.
        Assert.True(menu.BoundAtAwake);
        Assert.Same(root.Find("Panel/Play")!.GetComponent<Button>(), menu._Play);
        Assert.Equal("Level", menu.Title.Value);
        Assert.Equal(56, menu.Title.FontSize);
        Assert.True(menu.Title.Bold);
        Assert.False(menu.Title.Wrap);
        Assert.Equal(TextAlignment.UpperCenter, menu.Title.Alignment);
        Assert.Same(root.Find("Panel/Play/Badge"), menu.badge);
        // A JSON array of paths fills a collection field in the order written.
        Assert.Equal(new[] { "Star1", "Star2", "Star3" }, menu.Stars.Select(s => s.Owner.Name));
        // The text "Popup" is turned into the enum member of that name, while 7 is set as a
        // number.
        Assert.Equal(SampleLayer.Popup, menu._UILayer);
        Assert.Equal(7, menu.Level);
        // Find also returns inactive elements, which is why the switched-off Blocker can be looked
        // up.
        Assert.False(root.Find("Blocker")!.ActiveSelf);
        // An element marked as a template is not built into the tree; it is reached only through
        // the field bound to it.
        Assert.Null(root.Find("Panel/Item"));
        // Eight hex digits are red, green, blue and then alpha, so E0 is the alpha.
        Assert.Equal(Color.FromBytes(0x20, 0x20, 0x40, 0xE0), root.Find("Panel")!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void buttons_call_their_methods_with_their_arguments()
    {
        var (host, _, menu) = Build();

        host.Click("UI/SampleMenu/Panel/Play");
        host.Click("UI/SampleMenu/Panel/Two");
        host.Click("UI/SampleMenu/Panel/Hello");

        // The JSON argument selects the call: none for Play, the number 2 for Choose and a string
        // for Say.
        Assert.Equal(new[] { "Play", "Choose 2", "Say hello" }, menu.Calls);
    }

    [Fact]
    public void toggles_of_one_group_call_their_method_when_switched_on()
    {
        var (host, root, menu) = Build();

        host.Click("UI/SampleMenu/Panel/TabB");
        host.Click("UI/SampleMenu/Panel/TabA");

        // TabA starts on, and its initial state must not cause a call. Clicking TabB switches TabA
        // off, yet only the toggle switched on reports, so two clicks give two entries and not
        // four.
        Assert.Equal(new[] { "Tab 2", "Tab 1" }, menu.Calls);
        Assert.True(root.Find("Panel/TabA")!.GetComponent<Toggle>()!.IsOn);
        Assert.False(root.Find("Panel/TabB")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void a_template_field_builds_fresh_copies_of_its_element()
    {
        var (host, root, menu) = Build();

        // The bound field serves as a prefab: each Instantiate builds a new element with its
        // children and components under the given parent.
        var first = host.Scene.Instantiate(menu.itemPrefab, Vector3.Zero, root.Find("Panel"));
        var second = host.Scene.Instantiate(menu.itemPrefab, Vector3.Zero, root.Find("Panel"));

        Assert.NotSame(first, second);
        Assert.Equal("Item", first.Name);
        Assert.Equal("1", first.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.NotNull(second.GetComponent<Button>());
        Assert.Equal(new Vector2(100f, 100f), first.GetComponent<RectTransform>()!.Rect.Size);
    }

    [Theory]
    [InlineData("\"_Play\": \"Panel/Play\"", "\"_Pley\": \"Panel/Play\"", "no field \"_Pley\"")]
    [InlineData("\"_Title\": \"Panel/Title\"", "\"_Title\": \"Panel/Titel\"", "no element \"Panel/Titel\"")]
    [InlineData("\"_Title\": \"Panel/Title\"", "\"_Title\": \"Panel/Play\"", "element \"Panel/Play\" has no Text")]
    [InlineData("\"method\": \"Play\"", "\"method\": \"Ply\"", "no method \"Ply\"")]
    [InlineData("\"arg\": 2", "\"arg\": \"two\"", "no method \"Choose\" taking one argument like two")]
    [InlineData("\"Engine.Tests.UI.SampleMenu\"", "\"Engine.Tests.UI.NoSuchMenu\"", "no class \"Engine.Tests.UI.NoSuchMenu\"")]
    [InlineData("\"Level\": 7", "\"Level\": \"seven\"", "does not fit field \"Level\"")]
    [InlineData("\"itemPrefab\": \"Panel/Item\"", "\"itemPrefab\": \"Panel/Star1\"", "no template element \"Panel/Star1\"")]
    [InlineData("\"color\": \"#202040E0\"", "\"color\": \"#2020ZZE0\"", "Colour #2020ZZE0 is neither")]
    [InlineData("\"color\": [0, 0, 0, 0]", "\"color\": [0, \"0\", 0, 0]", "is neither")]
    [InlineData("\"size\": [800, 1000]", "\"size\": []", "a rect's size has one to 2 numbers, not 0")]
    [InlineData("\"scale\": [1, 1, 1]", "\"scale\": [1, 1, 1, 1]", "a rect's scale has one to 3 numbers, not 4")]
    public void a_layout_that_does_not_fit_its_class_fails_with_a_clear_message(string from, string to, string expected)
    {
        // Replace changes every occurrence. The text for "arg": 2 is found at both Choose and
        // TabB, so one row can cause more than one error, and the checks below look for the
        // expected one among them.
        var broken = Sample.Replace(from, to);
        // Guards against a search text that no longer occurs in the sample, in which case nothing
        // would be broken and the failure would be hard to understand.
        Assert.NotEqual(Sample, broken);

        // Parse must still succeed for these layouts, since it runs outside the Throws check; the
        // misfit is found only when the layout is compared with its class or its values are
        // converted.
        var errors = UiLayoutLoader.Validate(UiLayout.Parse("SampleMenu", broken));
        var thrown = Assert.Throws<UiLayoutException>(() => Build(broken));

        Assert.Contains(errors, e => e.Contains(expected));
        Assert.Contains("Layout \"SampleMenu\"", thrown.Message);
        Assert.Contains(expected, thrown.Message);
    }

    [Fact]
    public void a_misspelt_key_is_an_error_and_a_good_layout_validates_clean()
    {
        Assert.Empty(UiLayoutLoader.Validate(UiLayout.Parse("SampleMenu", Sample)));
        // A misspelt key is refused earlier, by Parse itself, before any class is looked at.
        var thrown = Assert.Throws<UiLayoutException>(() => UiLayout.Parse("SampleMenu", Sample.Replace("\"stretch\"", "\"strech\"")));
        Assert.Contains("strech", thrown.Message);
    }

    [Fact]
    public void unbound_element_fields_are_listed()
    {
        // The comma goes with the entry, so the remaining JSON stays well formed and only the
        // binding is missing.
        var partial = Sample.Replace("\"badge\": \"Panel/Play/Badge\",", "");

        Assert.Empty(UiLayoutLoader.UnboundFields(UiLayout.Parse("SampleMenu", Sample)));
        // The missing binding is listed by field name and does not throw here.
        Assert.Equal(new[] { "badge" }, UiLayoutLoader.UnboundFields(UiLayout.Parse("SampleMenu", partial)));
    }

    [Fact]
    public void layouts_are_a_resource_type()
    {
        // Registration comes before the load so that Resources knows the layout type; a name
        // without a resource then gives null instead of an exception.
        UiLayoutLoader.EnsureRegistered();

        Assert.Null(Resources.Load<UiLayout>(UiLayoutLoader.ResourceFolder + "NoSuchMenuAnywhere"));
    }
}
