/*
 * Builds the scrolling world map menu as a tree of JSON nodes and saves it as JSON text under a
 * comment header. WriteFromTable takes the names from the committed table and hands them to Write,
 * which saves what Text returns; Text sets the header over the tree that Layout assembles from the
 * bars and one card per name. Layout refers to elements by path, such as List/Content/World3/Lock,
 * so those strings must match the name values set where the children are built. Nothing is kept
 * between calls, and the same names give the same text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Threefold.LevelGen;

/// <summary>
/// Writes the world map's menu layout (assets/UI/MapMenu.json) from the world names: one card per
/// world, each with its own button, so the map always has exactly the worlds of the table.
/// </summary>
public static class MapLayoutWriter
{
    public const string LayoutFile = "MapMenu.json";

    /// <summary>
    /// Distance from the top of one card to the top of the next; with cards 250 high it leaves a
    /// gap of 30.
    /// </summary>
    private const int Step = 280;
    /// <summary>
    /// Space above the first card, and again below the last one, in the scrolled content.
    /// </summary>
    private const int Top = 30;

    /// <summary>The width the map is laid out for: the canvas's reference width.</summary>
    private const int ReferenceWidth = 1080;
    /// <summary>
    /// Must stay below Step, or neighbouring cards touch or overlap.
    /// </summary>
    private const int CardHeight = 250;

    /// <summary>
    /// Holds the opening brace of the layout as well as the comment, so Text has to drop the brace
    /// that the serializer writes. The // lines mean that a reader of the file must be set to skip
    /// comments; a strict JSON parser rejects them.
    /// </summary>
    private const string Header =
        "{\n  // The world map, written from the world table: one card per world, in world order. Element\n"
        + "  // w - 1 of each per-world list and the button argument w belong to world w.\n";

    /// <summary>
    /// Kept as plain numbers rather than as a JsonArray, because a JSON node can have only one
    /// parent: Numbers(Dark) makes a fresh array for each text that uses the colour.
    /// </summary>
    private static readonly double[] Dark = [0.23, 0.20, 0.33];

    /// <summary>Writes the layout for the world table in assets/CheckPoint beside it; returns the number of worlds.</summary>
    public static int WriteFromTable(string repoRoot)
    {
        // The table must already exist and have a Names array; otherwise this throws before the
        // layout file is touched.
        var table = File.ReadAllText(Path.Combine(repoRoot, "assets", "CheckPoint", "CheckPointData.json"));
        using var document = JsonDocument.Parse(table);
        // ToArray reads the names while the document is still open. A null entry becomes an empty
        // name instead of being dropped, since dropping it would shift every later world by one.
        var names = document.RootElement.GetProperty("Names").EnumerateArray().Select(n => n.GetString() ?? string.Empty).ToArray();
        Write(repoRoot, names);
        return names.Length;
    }

    /// <summary>
    /// Replaces an existing layout whole. The order of names is the world order: names[0] becomes
    /// world 1.
    /// </summary>
    public static void Write(string repoRoot, IReadOnlyList<string> names)
    {
        var folder = Path.Combine(repoRoot, "assets", "UI");
        Directory.CreateDirectory(folder);
        // Text runs before the file is opened, so a null list throws without harming the layout
        // already there.
        File.WriteAllText(Path.Combine(folder, LayoutFile), Text(names));
    }

    /// <summary>The layout text: a comment on what it is, then the layout one member a line.</summary>
    public static string Text(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        // The root object has members, so the body starts with a brace and a line break, which the
        // next step relies on.
        var body = OneSpaceJson.Write(Layout(names));
        // Cuts the body's own brace and the line break after it, as Header has brought both. Only
        // line breaks are trimmed, so the first member keeps its one-space indent. The closing
        // brace still comes from the body, and the last line break ends the file.
        return Header + body[1..].TrimStart('\n') + "\n";
    }

    /// <summary>
    /// Puts the bindings and the element tree together from the same names, so the lists and the
    /// cards have equal length. Members are written in the order they are added here. With no names
    /// the lists come out empty and the bars are still written.
    /// </summary>
    private static JsonObject Layout(IReadOnlyList<string> names)
    {
        var count = names.Count;
        // Worlds count from 1 while array positions count from 0: paths[0] is List/Content/World1.
        // The per-world lists below are derived from this array, which keeps them in step with
        // each other.
        var paths = Enumerable.Range(1, count).Select(CardPath).ToArray();
        return new JsonObject
        {
            ["menu"] = "Threefold.MapMenu",
            ["values"] = new JsonObject { ["_UILayer"] = "Menu", ["_Unique"] = true },
            ["fields"] = new JsonObject
            {
                ["Back"] = "Top/Back",
                ["Skin"] = "Top/Skin",
                ["currentWorld"] = "Bottom/Continue",
                ["Process"] = "Info/Position/Label",
                ["AllStar"] = "Info/AllStars/Label",
                ["Scroll"] = "List",
                ["BG"] = Strings(paths.Select(p => p + "/Open")),
                ["Locks"] = Strings(paths.Select(p => p + "/Lock")),
                ["Stars"] = Strings(paths.Select(p => p + "/Stars")),
                ["Flags"] = Strings(paths.Select(p => p + "/Flag")),
                ["Buttons"] = Strings(paths),
            },
            ["buttons"] = new JsonArray(paths.Select((p, i) => (JsonNode)new JsonObject
            {
                // The path is that of the card itself, which carries the button. The argument is
                // the world number, not the index: i = 0 gives World1 with arg 1.
                ["button"] = p,
                ["method"] = "GotoActionPhase",
                ["arg"] = i + 1,
            }).ToArray()),
            ["root"] = new JsonObject
            {
                ["stretch"] = true,
                ["image"] = new JsonObject { ["sprite"] = "Sprites/ui/white", ["color"] = Numbers(0.08, 0.10, 0.22, 0.45) },
                ["children"] = new JsonArray(TopBar(), InfoBar(), WorldList(names), BottomBar()),
            },
        };
    }

    /// <summary>
    /// The two round buttons mirror each other about the title. In the 1080 wide column Back covers
    /// 60 to 210, the 560 wide title 260 to 820 and Skin 870 to 1020, so 50 is left on either side
    /// of the title. Changing one width or offset means checking the others.
    /// </summary>
    private static JsonObject TopBar() => new()
    {
        ["name"] = "Top",
        // One column of the reference width, centred: a wide window widens none of it.
        ["rect"] = Rect(anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], size: [ReferenceWidth, 240]),
        ["children"] = new JsonArray(
            RoundButton("Back", [0, 0.5], 135, "Sprites/ui/button_round_blue", "Sprites/ui/back"),
            new JsonObject
            {
                ["name"] = "Title",
                ["rect"] = new JsonObject { ["size"] = Numbers(560, 150), ["position"] = Numbers(0, 0) },
                ["image"] = SlicedImage("Sprites/ui/ribbon", [150, 60, 150, 60], raycastTarget: false),
                ["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Label",
                    ["rect"] = Rect(anchorMin: [0, 0], anchorMax: [1, 1], position: [0, 8], size: [-200, -30]),
                    ["text"] = new JsonObject { ["value"] = "World Map", ["size"] = 64, ["color"] = "#FFFFFF", ["bold"] = true, ["wrap"] = false },
                }),
            },
            RoundButton("Skin", [1, 0.5], -135, "Sprites/ui/button_round_orange", "Sprites/ui/skin")),
    };

    /// <summary>
    /// One anchor serves as both minimum and maximum, so size is the real size and x is measured
    /// from that point. The sign of x must point into the bar: 135 from the left edge, -135 from
    /// the right. The name is also the last part of the path in Layout's fields.
    /// </summary>
    private static JsonObject RoundButton(string name, double[] anchor, int x, string sprite, string icon) => new()
    {
        ["name"] = name,
        ["rect"] = Rect(anchorMin: anchor, anchorMax: anchor, position: [x, 0], size: [150, 150]),
        ["image"] = new JsonObject { ["sprite"] = sprite },
        ["button"] = new JsonObject(),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Icon",
            ["rect"] = new JsonObject { ["size"] = Numbers(96, 96) },
            ["image"] = Picture(icon),
        }),
    };

    /// <summary>
    /// Starts 250 below the top, 10 under the 240 high top bar, and ends at 360. The pills share
    /// its width of 960 at the 0.58 mark. Each is 20 narrower than its share, and the opposite
    /// pivots hold the outer edges in place, so both cuts fall in the middle and make a gap of 40.
    /// </summary>
    private static JsonObject InfoBar() => new()
    {
        ["name"] = "Info",
        ["rect"] = Rect(anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], position: [0, -250], size: [ReferenceWidth - 120, 110]),
        ["children"] = new JsonArray(
            Pill("Position", [0, 0], [0.58, 1], [0, 0.5], [60, 4], "Sprites/ui/flag", "1 - 1"),
            Pill("AllStars", [0.58, 0], [1, 1], [1, 0.5], [60, 0], "Sprites/ui/star_full", "0")),
    };

    /// <summary>
    /// The pivot names the edge that stays put when the size of -20 narrows the pill. The icon
    /// covers 20 to 100 from the left. The label is 130 narrower than the pill and moved 50 to the
    /// right, which insets it 115 on the left and 15 on the right, clear of the icon.
    /// </summary>
    private static JsonObject Pill(string name, double[] anchorMin, double[] anchorMax, double[] pivot, double[] iconPosition, string icon, string label) => new()
    {
        ["name"] = name,
        ["rect"] = Rect(anchorMin: anchorMin, anchorMax: anchorMax, pivot: pivot, size: [-20, 0]),
        ["image"] = SlicedImage("Sprites/ui/pill", [44, 40, 44, 40], raycastTarget: false),
        ["children"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "Icon",
                ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [0, 0.5], position: iconPosition, size: [80, 80]),
                ["image"] = Picture(icon),
            },
            new JsonObject
            {
                ["name"] = "Label",
                ["rect"] = Rect(anchorMin: [0, 0], anchorMax: [1, 1], position: [50, 0], size: [-130, 0]),
                ["text"] = new JsonObject { ["value"] = label, ["size"] = 48, ["color"] = "#FFFFFF", ["bold"] = true, ["wrap"] = false },
            }),
    };

    /// <summary>
    /// The list fills the height between the bars: 780 less than the whole, 390 at either end,
    /// where the info bar ends at 360 and the bottom bar reaches up to 350. The content is as high
    /// as its cards need, with the gap after the last card taken off again: for 47 worlds 60 + 47 *
    /// 280 - 30 = 13190, which is the last card's lower edge at 13160 plus the margin of 30.
    /// </summary>
    private static JsonObject WorldList(IReadOnlyList<string> names) => new()
    {
        ["name"] = "List",
        ["rect"] = Rect(anchorMin: [0.5, 0], anchorMax: [0.5, 1], position: [0, 0], size: [ReferenceWidth - 80, -780]),
        ["image"] = new JsonObject { ["sprite"] = "Sprites/ui/white", ["color"] = Numbers(0, 0, 0, 0.18) },
        ["scroll"] = new JsonObject { ["content"] = "List/Content", ["vertical"] = true, ["sensitivity"] = 140 },
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Content",
            ["rect"] = Rect(anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], position: [0, 0],
                size: [0, (2 * Top) + (names.Count * Step) - (Step - CardHeight)]),
            ["children"] = new JsonArray(names.Select((name, i) => (JsonNode)Card(i + 1, name)).ToArray()),
        }),
    };

    /// <summary>
    /// World is counted from 1. Cards hang from the top of the content, so y is negative: world 1
    /// at -30, world 2 at -310, world 3 at -590. The ten world pictures repeat: world 10 uses
    /// picture 10, world 11 picture 1 again. Lock has the same rectangle as Open and comes after
    /// it. Lock, Stars and Flag start inactive, and Layout lists their paths, so renaming a child
    /// here means changing the suffix there too.
    /// </summary>
    private static JsonObject Card(int world, string name) => new()
    {
        ["name"] = "World" + Number(world),
        ["rect"] = Rect(anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], position: [0, -(Top + ((world - 1) * Step))], size: [900, CardHeight]),
        ["image"] = new JsonObject { ["sprite"] = "Sprites/ui/panel", ["type"] = "Sliced", ["border"] = Numbers(72, 72, 72, 72) },
        ["button"] = new JsonObject(),
        ["children"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "Open",
                ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [0, 0.5], position: [150, 0], size: [200, 200]),
                ["image"] = Picture("Sprites/ui/world_" + Number(((world - 1) % 10) + 1)),
            },
            new JsonObject
            {
                ["name"] = "Lock",
                ["active"] = false,
                ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [0, 0.5], position: [150, 0], size: [200, 200]),
                ["image"] = Picture("Sprites/ui/world_locked"),
            },
            new JsonObject
            {
                ["name"] = "Number",
                ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [1, 0.5], pivot: [0, 0.5], position: [280, 62], size: [-320, 56]),
                ["text"] = new JsonObject { ["value"] = "World " + Number(world), ["size"] = 44, ["color"] = Numbers(Dark), ["alignment"] = "MiddleLeft", ["wrap"] = false },
            },
            new JsonObject
            {
                ["name"] = "Name",
                ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [1, 0.5], pivot: [0, 0.5], position: [280, 4], size: [-320, 72]),
                ["text"] = new JsonObject { ["value"] = name, ["size"] = 56, ["color"] = Numbers(Dark), ["bold"] = true, ["alignment"] = "MiddleLeft", ["wrap"] = false },
            },
            new JsonObject
            {
                ["name"] = "Stars",
                ["active"] = false,
                ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [0, 0.5], pivot: [0, 0.5], position: [280, -62], size: [300, 64]),
                ["children"] = new JsonArray(
                    new JsonObject
                    {
                        ["name"] = "Icon",
                        ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [0, 0.5], position: [28, 0], size: [60, 60]),
                        ["image"] = Picture("Sprites/ui/star_full"),
                    },
                    new JsonObject
                    {
                        ["name"] = "Label",
                        ["rect"] = Rect(anchorMin: [0, 0], anchorMax: [1, 1], pivot: [0, 0.5], position: [70, 0], size: [-70, 0]),
                        ["text"] = new JsonObject { ["value"] = "0/0", ["size"] = 44, ["color"] = Numbers(Dark), ["bold"] = true, ["alignment"] = "MiddleLeft", ["wrap"] = false },
                    }),
            },
            new JsonObject
            {
                ["name"] = "Flag",
                ["active"] = false,
                ["rect"] = Rect(anchorMin: [1, 1], anchorMax: [1, 1], position: [-80, -70], size: [110, 110]),
                ["image"] = Picture("Sprites/ui/flag"),
            }),
    };

    /// <summary>
    /// Stands 200 above the lower edge and is 150 high; the height of the list is reckoned from
    /// that. Continue keeps the default raycastTarget, unlike the purely decorative sliced images,
    /// because it is a button. Layout binds it by the path Bottom/Continue.
    /// </summary>
    private static JsonObject BottomBar() => new()
    {
        ["name"] = "Bottom",
        ["rect"] = Rect(anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], position: [0, 200], size: [600, 150]),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Continue",
            ["stretch"] = true,
            ["image"] = SlicedImage("Sprites/ui/button_green", [64, 56, 64, 72]),
            // Where the keyboard starts on the map: on to the player's world.
            ["button"] = new JsonObject { ["focusFirst"] = true },
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Icon",
                    ["rect"] = Rect(anchorMin: [0, 0.5], anchorMax: [0, 0.5], position: [110, 6], size: [88, 88]),
                    ["image"] = Picture("Sprites/ui/play"),
                },
                new JsonObject
                {
                    ["name"] = "Label",
                    ["rect"] = Rect(anchorMin: [0, 0], anchorMax: [1, 1], position: [50, 6], size: [-180, 0]),
                    ["text"] = new JsonObject { ["value"] = "Continue", ["size"] = 56, ["color"] = "#FFFFFF", ["bold"] = true, ["wrap"] = false },
                }),
        }),
    };

    /// <summary>A rectangle with its parts in the order anchorMin, anchorMax, pivot, position, size; absent parts left out.</summary>
    private static JsonObject Rect(double[]? anchorMin = null, double[]? anchorMax = null, double[]? pivot = null, double[]? position = null, double[]? size = null)
    {
        var rect = new JsonObject();
        // This array fixes the order in the file, whatever order a caller names the arguments in,
        // because the object keeps its members as they were inserted.
        foreach (var (key, value) in new[] { ("anchorMin", anchorMin), ("anchorMax", anchorMax), ("pivot", pivot), ("position", position), ("size", size) })
        {
            // A missing part is left to the reader's default, which differs from writing zeros.
            if (value is not null)
            {
                rect[key] = Numbers(value);
            }
        }
        return rect;
    }

    /// <summary>
    /// For pictures that lie on top of something else: they take no pointer hits, so a card or
    /// round button is hit on its own background image.
    /// </summary>
    private static JsonObject Picture(string sprite) => new() { ["sprite"] = sprite, ["raycastTarget"] = false };

    /// <summary>
    /// The border widths are the parts of the sprite that keep their size while the middle
    /// stretches.
    /// </summary>
    private static JsonObject SlicedImage(string sprite, double[] border, bool raycastTarget = true)
    {
        var image = new JsonObject { ["sprite"] = sprite, ["type"] = "Sliced", ["border"] = Numbers(border) };
        // The member is written only to switch hits off; an image that takes them simply lacks it.
        if (!raycastTarget)
        {
            image["raycastTarget"] = false;
        }
        return image;
    }

    /// <summary>Whole numbers stay integers, so they are written without a point.</summary>
    private static JsonArray Numbers(params double[] values) =>
        new(values.Select(v => v == Math.Floor(v) && Math.Abs(v) < int.MaxValue ? JsonValue.Create((int)v) : (JsonNode)JsonValue.Create(v)).ToArray());

    /// <summary>
    /// Makes new nodes on each call, so the same path can stand in several lists although a node
    /// has one parent.
    /// </summary>
    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());

    /// <summary>
    /// Must spell the names that WorldList and Card give: List, then Content, then World and the
    /// number.
    /// </summary>
    private static string CardPath(int world) => "List/Content/World" + Number(world);

    /// <summary>
    /// Shared by the card names and their paths, so both get the same digits under any system
    /// culture.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
