/*
 * Turns a parsed layout into scene objects and connects them. Build walks the node tree depth
 * first, adds each element's components through Apply and records objects, groups and custom
 * components in collections that the later steps read, so it must run first. Link then joins
 * elements that refer to each other, BindElementComponents and Bind fill component fields by
 * reflection, and Wire attaches menu methods to buttons and toggles. Elements are addressed by
 * paths relative to the tree's root, whose own path is the empty string. A template is kept as a
 * node, and each object made from it gets a BuiltTree of its own.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Threefold.Engine.UI;

public static partial class UiLayoutLoader
{
    /// <summary>The objects of one built tree by path from its root, and what is left to link and bind.</summary>
    private sealed class BuiltTree
    {
        private readonly UiLayout layout;
        private readonly SceneObject root;
        /// <summary>
        /// Keyed by path from the root, in the form Join produces. Siblings with the same name
        /// share a key, and the one built last is the one found.
        /// </summary>
        private readonly Dictionary<string, SceneObject> objects = new(StringComparer.Ordinal);
        /// <summary>
        /// Nodes marked as templates, by path; no objects exist for them in this tree.
        /// </summary>
        private readonly Dictionary<string, UiElementNode> templates = new(StringComparer.Ordinal);
        private readonly List<(SceneObject Obj, UiElementNode Node)> elements = new();
        /// <summary>
        /// Filled by Apply for groups an element declares, and by Link for names that only toggles
        /// mention.
        /// </summary>
        private readonly Dictionary<string, ToggleGroup> groups = new(StringComparer.Ordinal);
        /// <summary>
        /// Components created by type name, held until their fields can refer to any element of the
        /// finished tree.
        /// </summary>
        private readonly List<(Component Component, UiComponentNode Node)> custom = new();

        public BuiltTree(UiLayout layout, SceneObject root)
        {
            this.layout = layout;
            this.root = root;
        }

        /// <summary>
        /// Fills an object that already exists and creates the ones below it. The first call passes
        /// an empty path, so the root's own name is never part of a key.
        /// </summary>
        public void Build(SceneObject obj, UiElementNode node, string path)
        {
            objects[path] = obj;
            elements.Add((obj, node));
            Apply(obj, node);
            foreach (var child in node.Children ?? new List<UiElementNode>())
            {
                var childPath = Join(path, child.Name!);
                if (child.Template)
                {
                    // The subtree is not walked, so neither the template nor its descendants can
                    // be reached through Object; only a field of type Template finds it.
                    templates[childPath] = child;
                    continue;
                }
                var childObj = obj.Scene.CreateObject(child.Name!, obj);
                Build(childObj, child, childPath);
                // Switched off only once the whole subtree and its components are in place.
                if (!child.Active)
                {
                    childObj.SetActive(false);
                }
            }
        }

        /// <summary>Connections between elements: toggle groups and check marks, scroll contents.</summary>
        public void Link()
        {
            // Needs every element to exist, because a path may point to one that comes later in
            // the layout.
            foreach (var (obj, node) in elements)
            {
                if (node.Toggle is { } toggleNode)
                {
                    var toggle = obj.GetComponent<Toggle>()!;
                    if (toggleNode.Graphic is { } graphicPath)
                    {
                        toggle.Graphic = Object(graphicPath).GetComponent<Graphic>();
                    }
                    if (toggleNode.Group is { } groupName)
                    {
                        // Declared groups were all registered during Build, so a toggle may come
                        // before the element that declares its group. An undeclared name gets a
                        // new group on the root, where AllowSwitchOff keeps its default of false.
                        if (!groups.TryGetValue(groupName, out var group))
                        {
                            group = root.AddComponent<ToggleGroup>();
                            groups[groupName] = group;
                        }
                        toggle.Group = group;
                    }
                    // Comes after the graphic and the group, so that switching on lights the
                    // graphic and applies the group's rule. If two toggles of one group are both
                    // marked on, the second turns the first off and stays on itself.
                    toggle.IsOn = toggleNode.IsOn;
                }
                if (node.Slider is { } sliderNode)
                {
                    var slider = obj.GetComponent<Slider>()!;
                    if (sliderNode.Fill is { } fillPath)
                    {
                        // The setter shows the current value at once, so the fill takes the value
                        // Apply gave the slider.
                        slider.FillRect = Object(fillPath).GetComponent<RectTransform>();
                    }
                    if (sliderNode.Handle is { } handlePath)
                    {
                        slider.HandleRect = Object(handlePath).GetComponent<RectTransform>();
                    }
                }
                if (node.Scroll?.Content is { } contentPath)
                {
                    obj.GetComponent<ScrollRect>()!.Content = Object(contentPath).GetComponent<RectTransform>();
                }
            }
        }

        public void BindElementComponents()
        {
            foreach (var (component, node) in custom)
            {
                Bind(component, node.Values, node.Fields, node.Type!);
            }
        }

        /// <summary>
        /// Writes plain values first and element references second, so a name found in both ends up
        /// with the reference. Each name must match a field of the target's type.
        /// </summary>
        public void Bind(Component target, Dictionary<string, JsonElement>? values, Dictionary<string, JsonElement>? fields, string who)
        {
            var type = target.GetType();
            foreach (var (name, json) in values ?? new Dictionary<string, JsonElement>())
            {
                var field = FindField(type, name)!;
                field.SetValue(target, UiLayoutValues.Read(json, field.FieldType));
            }
            foreach (var (name, json) in fields ?? new Dictionary<string, JsonElement>())
            {
                var field = FindField(type, name)!;
                field.SetValue(target, Resolve(json, field.FieldType));
            }
        }

        public void Wire(Component menu)
        {
            foreach (var node in layout.Node.Buttons ?? new List<UiMethodNode>())
            {
                // The method is looked up once here, not on each press. The state passed on a
                // click is ignored, since takesState is false.
                var call = Call(menu, node, takesState: false);
                Object(node.Button!).GetComponent<Button>()!.OnClick.AddListener(() => call(false));
            }
            foreach (var node in layout.Node.Toggles ?? new List<UiMethodNode>())
            {
                var when = node.When ?? "on";
                // The method receives the new state only for "change" without a fixed argument;
                // otherwise it gets the fixed argument or none.
                var call = Call(menu, node, takesState: when == "change" && node.Arg is null);
                Object(node.Toggle!).GetComponent<Toggle>()!.OnValueChanged.AddListener(on =>
                {
                    // With "change" both states pass. With "on" only true passes; with any other
                    // word, such as "off", only false does.
                    if (when == "change" || (when == "on") == on)
                    {
                        call(on);
                    }
                });
            }
        }

        private static Action<bool> Call(Component menu, UiMethodNode node, bool takesState)
        {
            var method = FindMethod(menu.GetType(), node.Method!, node.Arg, takesState)!;
            // Converted once to the type of the method's first parameter and reused for every
            // call.
            object?[]? fixedArgs = node.Arg is { } arg ? new[] { ConvertArgument(arg, method.GetParameters()[0].ParameterType) } : null;
            // DoNotWrapExceptions lets an exception from the menu method come out as itself rather
            // than inside a TargetInvocationException.
            return state => method.Invoke(menu, BindingFlags.DoNotWrapExceptions, null, takesState ? new object?[] { state } : fixedArgs, null);
        }

        private object? Resolve(JsonElement json, Type fieldType)
        {
            var itemType = ElementTypeOf(fieldType);
            // Each item of an array is resolved against the collection's element type; anything
            // else is resolved against the field's type directly.
            if (json.ValueKind == JsonValueKind.Array)
            {
                return Collection(fieldType, json.EnumerateArray().Select(item => (object?)ResolveOne(item, itemType!)).ToList());
            }
            return ResolveOne(json, fieldType);
        }

        private object ResolveOne(JsonElement json, Type type)
        {
            var (path, componentName) = ReadReference(json);
            if (type == typeof(Template))
            {
                // The path must be that of a template in this tree; an ordinary element's path is
                // not in this dictionary.
                var node = templates[path];
                return new Template(node.Name!, obj =>
                {
                    // Each copy has its own paths and groups. For a template at "List/Row" with a
                    // child "Label", bindings inside the copy say "Label", and toggles in one copy
                    // do not share a group with those in another. Wire is not run for copies.
                    var tree = new BuiltTree(layout, obj);
                    tree.Build(obj, node, "");
                    tree.Link();
                    tree.BindElementComponents();
                });
            }
            var obj = Object(path);
            if (type == typeof(SceneObject))
            {
                return obj;
            }
            // A component name narrows the choice when the field's type fits several components.
            // The first match in component order is taken, and First throws if there is none.
            var wanted = componentName is null ? type : FindType(componentName)!;
            return obj.Components.First(wanted.IsInstanceOfType);
        }

        /// <summary>
        /// Normalizes here because Link and Wire pass paths just as the layout spells them.
        /// </summary>
        private SceneObject Object(string path) =>
            objects.TryGetValue(Normalize(path), out var obj) ? obj : throw new UiLayoutException($"Layout \"{layout.Name}\": no element \"{path}\".");

        private void Apply(SceneObject obj, UiElementNode node)
        {
            // The rectangle comes first, then Stretch, then Rect, so an explicit rectangle value
            // replaces the full-screen one.
            var rect = obj.GetOrAddRectTransform();
            if (node.Stretch)
            {
                rect.SetFullScreen();
            }
            if (node.Rect is { } r)
            {
                rect.AnchorMin = Vec2(r.AnchorMin, rect.AnchorMin);
                rect.AnchorMax = Vec2(r.AnchorMax, rect.AnchorMax);
                rect.Pivot = Vec2(r.Pivot, rect.Pivot);
                rect.SizeDelta = Vec2(r.Size, rect.SizeDelta);
                rect.AnchoredPosition = Vec2(r.Position, rect.AnchoredPosition);
                if (r.Scale is { } s)
                {
                    // One number scales X and Y alike and Z stays 1: [2] gives (2, 2, 1) and [2,
                    // 3] gives (2, 3, 1).
                    rect.LocalScale = new Vector3(s[0], s.Length > 1 ? s[1] : s[0], s.Length > 2 ? s[2] : 1f);
                }
            }
            if (node.Image is { } image)
            {
                obj.AddComponent<Image>(i =>
                {
                    i.Sprite = image.Sprite is null ? null : LoadSprite(image.Sprite);
                    i.Color = ParseColor(image.Color, Color.White);
                    i.Type = image.Type;
                    // Only exactly four numbers make a border; any other length counts as none.
                    i.Border = image.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
                    i.FillAmount = image.Fill;
                    i.PreserveAspect = image.PreserveAspect;
                    i.RaycastTarget = image.RaycastTarget;
                });
            }
            if (node.RawImage is { } raw)
            {
                obj.AddComponent<RawImage>(i =>
                {
                    // No path leaves the texture empty, while a path that loads nothing throws.
                    i.Texture = raw.Texture is null ? null : Resources.Load<Texture2D>(raw.Texture) ?? throw Missing(raw.Texture);
                    i.Color = ParseColor(raw.Color, Color.White);
                    i.RaycastTarget = raw.RaycastTarget;
                });
            }
            if (node.Text is { } text)
            {
                obj.AddComponent<Text>(t =>
                {
                    t.Value = text.Value ?? "";
                    t.FontSize = text.Size;
                    t.Color = ParseColor(text.Color, Color.Black);
                    t.Alignment = text.Alignment;
                    t.Wrap = text.Wrap;
                    t.Bold = text.Bold;
                    t.RaycastTarget = text.RaycastTarget;
                });
            }
            if (node.Mask)
            {
                obj.AddComponent<RectMask>();
            }
            if (node.CanvasGroup is { } group)
            {
                obj.AddComponent<CanvasGroup>(g =>
                {
                    g.Alpha = group.Alpha;
                    g.Interactable = group.Interactable;
                    g.BlocksRaycasts = group.BlocksRaycasts;
                });
            }
            if (node.Button is { } button)
            {
                obj.AddComponent<Button>(b =>
                {
                    b.Interactable = button.Interactable;
                    b.FocusFirst = button.FocusFirst;
                });
            }
            if (node.ToggleGroup is { } toggleGroup)
            {
                groups[toggleGroup.Name!] = obj.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = toggleGroup.AllowSwitchOff);
            }
            if (node.Toggle is { } toggle)
            {
                obj.AddComponent<Toggle>(t =>
                {
                    // Graphic, group and on state are left to Link, since they may involve
                    // elements not built yet.
                    t.Interactable = toggle.Interactable;
                    t.FocusFirst = toggle.FocusFirst;
                });
            }
            if (node.Slider is { } slider)
            {
                obj.AddComponent<Slider>(s =>
                {
                    s.Interactable = slider.Interactable;
                    s.FocusFirst = slider.FocusFirst;
                    // Must precede the value, which is rounded to the step in force: 0.3 with a
                    // step of 0.25 becomes 0.25, but under the default step of 0.05 it would stay
                    // 0.3.
                    s.Step = slider.Step;
                    s.SetValueWithoutNotify(slider.Value);
                });
            }
            if (node.Scroll is { } scroll)
            {
                obj.AddComponent<ScrollRect>(s =>
                {
                    s.Vertical = scroll.Vertical;
                    s.Horizontal = scroll.Horizontal;
                    s.ScrollSensitivity = scroll.Sensitivity;
                });
            }
            foreach (var component in node.Components ?? new List<UiComponentNode>())
            {
                // The class must derive from Component and have a public parameterless
                // constructor.
                var instance = (Component)Activator.CreateInstance(FindType(component.Type!)!)!;
                obj.AddComponent(instance);
                custom.Add((instance, component));
            }
        }

        private Sprite LoadSprite(string path) => Resources.Load<Sprite>(path) ?? throw Missing(path);

        private UiLayoutException Missing(string path) => new($"Layout \"{layout.Name}\": no picture \"{path}\" under the assets folder.");
    }

    /// <summary>
    /// Leaves out the slash below the root: "" and "Menu" give "Menu", then "Menu" and "Play" give
    /// "Menu/Play".
    /// </summary>
    internal static string Join(string path, string name) => path.Length == 0 ? name : path + "/" + name;

    /// <summary>
    /// Brings a written path to the form of the keys: "/Menu/Play/" becomes "Menu/Play", and "." or
    /// "/" means the root.
    /// </summary>
    internal static string Normalize(string path) => path is "." or "/" ? "" : path.Trim('/');

    /// <summary>A field binding item: "path", or { "element": "path", "component": "Type" }.</summary>
    internal static (string Path, string? Component) ReadReference(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return (Normalize(json.GetString()!), null);
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            string? path = null;
            string? component = null;
            foreach (var property in json.EnumerateObject())
            {
                if (property.NameEquals("element") && property.Value.ValueKind == JsonValueKind.String)
                {
                    path = property.Value.GetString();
                }
                else if (property.NameEquals("component") && property.Value.ValueKind == JsonValueKind.String)
                {
                    component = property.Value.GetString();
                }
                else
                {
                    // Also reached when a known key holds something other than a string. Key names
                    // are matched with exact case.
                    throw new UiLayoutException($"Unknown key \"{property.Name}\" in a field binding (use \"element\" and \"component\").");
                }
            }
            // An object without "element" falls through to the exception below, even if it names a
            // component.
            if (path is not null)
            {
                return (Normalize(path), component);
            }
        }
        throw new UiLayoutException($"A field binding must be an element path or {{ \"element\": ..., \"component\": ... }}, not {json}.");
    }
}
