/*
 * Finds the faults of a parsed layout and returns them as messages, so that Instantiate can refuse
 * a bad layout before it creates an object. Run first has CheckTree and Collect index the elements
 * by path in a NodeTree, then tests the menu's values, fields, buttons and toggles against that
 * index. The index must be filled first, because a binding may name an element anywhere in the
 * tree. The checks append to one shared error list and mostly carry on after a fault, so one run
 * reports many. Types, fields and methods are looked up by reflection through the outer class's
 * finders.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Threefold.Engine.UI;

public static partial class UiLayoutLoader
{
    /// <summary>Checks a layout against its classes without building anything.</summary>
    private sealed class LayoutCheck
    {
        private readonly UiLayout layout;
        /// <summary>
        /// When true, sprites and textures are really loaded through Resources to see that they
        /// exist; Instantiate asks for this.
        /// </summary>
        private readonly bool checkResources;
        /// <summary>
        /// Shared by all checks and handed out by Run itself, not as a copy. It is never cleared,
        /// so an instance serves one Run, as in Validate.
        /// </summary>
        private readonly List<string> errors = new();

        public LayoutCheck(UiLayout layout, bool checkResources)
        {
            this.layout = layout;
            this.checkResources = checkResources;
        }

        public List<string> Run()
        {
            // Holds the layout's own elements. What lies inside a template is not in it, so menu
            // bindings cannot reach there.
            var tree = new NodeTree();
            CheckTree(layout.Root, tree, isLayoutRoot: true);
            if (layout.MenuTypeName is null)
            {
                // Without a menu class nothing could receive these bindings. Empty collections
                // count as absent, and components on elements have already been checked by
                // CheckTree.
                if (layout.Node.Values is { Count: > 0 } || layout.Node.Fields is { Count: > 0 } || layout.Node.Buttons is { Count: > 0 } || layout.Node.Toggles is { Count: > 0 })
                {
                    errors.Add("bindings are given but no \"menu\" class");
                }
                return errors;
            }
            var menuType = ComponentType(layout.MenuTypeName, "menu");
            // ComponentType has already recorded why; without a type no binding can be looked up.
            if (menuType is null)
            {
                return errors;
            }
            CheckBindings(menuType, layout.Node.Values, layout.Node.Fields, tree, "menu " + menuType.FullName);
            foreach (var node in layout.Node.Buttons ?? new List<UiMethodNode>())
            {
                CheckMethod(menuType, node, node.Button, "button", tree, e => e.Button is not null, takesState: false);
            }
            foreach (var node in layout.Node.Toggles ?? new List<UiMethodNode>())
            {
                // A missing "when" is accepted. A wrong one does not stop the method check below.
                if (node.When is not (null or "on" or "off" or "change"))
                {
                    errors.Add($"toggle binding \"{node.Toggle}\": \"when\" must be \"on\", \"off\" or \"change\", not \"{node.When}\"");
                }
                // Only "change" without an argument asks for a method taking one bool. With
                // "change" and the argument 2 the method must take a number instead, and with "on"
                // and no argument it must take nothing.
                CheckMethod(menuType, node, node.Toggle, "toggle", tree, e => e.Toggle is not null, takesState: node.When == "change" && node.Arg is null);
            }
            return errors;
        }

        /// <summary>
        /// Checks one scope: the whole layout, or one template with paths counted from the
        /// template's root. Collect runs to its end before the loop, so an element may refer to one
        /// that comes later.
        /// </summary>
        private void CheckTree(UiElementNode root, NodeTree tree, bool isLayoutRoot)
        {
            Collect(root, "", tree, isLayoutRoot);
            foreach (var (path, element) in tree.Elements)
            {
                // A toggle may go without a graphic; one that is named must carry an image, raw
                // image or text.
                if (element.Toggle?.Graphic is { } graphic && !tree.Has(graphic, e => e.Image is not null || e.RawImage is not null || e.Text is not null))
                {
                    errors.Add($"toggle \"{path}\": its graphic \"{graphic}\" is no image or text of this layout");
                }
                // Both parts are optional, so a null path is skipped, whereas a scroll below must
                // name its content.
                foreach (var (part, partPath) in new[] { ("fill", element.Slider?.Fill), ("handle", element.Slider?.Handle) })
                {
                    if (partPath is not null && !tree.Elements.ContainsKey(Normalize(partPath)))
                    {
                        errors.Add($"slider \"{path}\": its {part} \"{partPath}\" is no element of this layout");
                    }
                }
                if (element.Scroll is { } scroll && (scroll.Content is null || !tree.Elements.ContainsKey(Normalize(scroll.Content))))
                {
                    errors.Add($"scroll \"{path}\": its content \"{scroll.Content}\" is no element of this layout");
                }
                foreach (var component in element.Components ?? new List<UiComponentNode>())
                {
                    // The type stays null in two cases: none was given, which is reported just
                    // below, or ComponentType refused it and reported that itself. Either way the
                    // bindings are skipped.
                    var type = component.Type is null ? null : ComponentType(component.Type, $"component on \"{path}\"");
                    if (component.Type is null)
                    {
                        errors.Add($"a component on \"{path}\" has no \"type\"");
                    }
                    if (type is not null)
                    {
                        CheckBindings(type, component.Values, component.Fields, tree, $"component {type.FullName} on \"{path}\"");
                    }
                }
            }
            // Collect stops at a template, so its inside is checked here with a fresh tree.
            // Components in a template therefore see only elements of that template, and templates
            // nested in it are reached by the same recursion.
            foreach (var template in tree.Templates.Values)
            {
                CheckTree(template, new NodeTree(), isLayoutRoot: false);
            }
        }

        /// <summary>
        /// Walks depth first and enters each element under its path; the root has the empty path.
        /// It also checks the values that need no other element.
        /// </summary>
        private void Collect(UiElementNode element, string path, NodeTree tree, bool isLayoutRoot)
        {
            // The indexer overwrites where Add would throw: of two siblings with the same name the
            // later one stays in the index, and the clash is reported below.
            tree.Elements[path] = element;
            // A template's own root also arrives here with an empty path and Template set, so the
            // flag is needed to tell it from the layout's root.
            if (element.Template && isLayoutRoot && path.Length == 0)
            {
                errors.Add("the root element cannot be a template");
            }
            CheckElementValues(element, path);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var child in element.Children ?? new List<UiElementNode>())
            {
                if (string.IsNullOrEmpty(child.Name) || child.Name.Contains('/'))
                {
                    errors.Add($"a child of \"{path}\" has no name or a name with '/'");
                    // Skips the whole subtree, as it has no usable path. References into it can
                    // then show up as further errors.
                    continue;
                }
                if (!names.Add(child.Name))
                {
                    errors.Add($"\"{path}\" has two children named \"{child.Name}\"");
                }
                var childPath = Join(path, child.Name);
                // Templates are kept apart and not descended into, so only a field of type
                // Template can refer to one. The name check comes first, so a template may not
                // share its name with a sibling either.
                if (child.Template)
                {
                    tree.Templates[childPath] = child;
                    continue;
                }
                Collect(child, childPath, tree, isLayoutRoot);
            }
        }

        private void CheckElementValues(UiElementNode element, string path)
        {
            // Parses only for the exception; the result and the white fallback are dropped. A
            // missing colour passes, [1, 0.5, 0] passes, and "#12345" is reported. Inside this
            // method the plain name Color means this function, hence Engine.Color for the type.
            void Color(JsonElement? value)
            {
                try
                {
                    ParseColor(value, Engine.Color.White);
                }
                catch (UiLayoutException ex)
                {
                    errors.Add($"\"{path}\": {ex.Message}");
                }
            }
            Color(element.Image?.Color);
            Color(element.RawImage?.Color);
            Color(element.Text?.Color);
            void Numbers(float[]? values, string what, int most)
            {
                // Null means not given and passes. A single number is allowed, since Vec2 uses it
                // for both axes: [5] becomes (5, 5). An empty array must be caught, because Vec2
                // would fail reading its first item.
                if (values is { } given && (given.Length == 0 || given.Length > most))
                {
                    errors.Add($"\"{path}\": a rect's {what} has one to {most} numbers, not {given.Length}");
                }
            }
            Numbers(element.Rect?.AnchorMin, "anchorMin", 2);
            Numbers(element.Rect?.AnchorMax, "anchorMax", 2);
            Numbers(element.Rect?.Pivot, "pivot", 2);
            Numbers(element.Rect?.Size, "size", 2);
            Numbers(element.Rect?.Position, "position", 2);
            Numbers(element.Rect?.Scale, "scale", 3);
            // The pattern matches only a border that is present, so an image without one passes.
            if (element.Image?.Border is { Length: not 4 })
            {
                errors.Add($"\"{path}\": an image border has four numbers (left, top, right, bottom)");
            }
            if ((element.Button is null ? 0 : 1) + (element.Toggle is null ? 0 : 1) + (element.Slider is null ? 0 : 1) > 1)
            {
                errors.Add($"\"{path}\": one element is one control: a button, a toggle or a slider");
            }
            // Written as "not inside the range" so that NaN, which fails every comparison, is
            // reported too. A step of 0 is refused while a value of 0 is fine.
            if (element.Slider is { } slider && (slider.Step is not (> 0f and <= 1f) || slider.Value is not (>= 0f and <= 1f)))
            {
                errors.Add($"\"{path}\": a slider's step lies in (0, 1] and its value in [0, 1]");
            }
            if (element.ToggleGroup is { Name: null or "" })
            {
                errors.Add($"\"{path}\": a toggle group needs a \"name\"");
            }
            // The flag is tested first, so a check without resources loads nothing.
            if (checkResources && element.Image?.Sprite is { } sprite && Resources.Load<Sprite>(sprite) is null)
            {
                errors.Add($"\"{path}\": no picture \"{sprite}\" under the assets folder");
            }
            if (checkResources && element.RawImage?.Texture is { } texture && Resources.Load<Texture2D>(texture) is null)
            {
                errors.Add($"\"{path}\": no picture \"{texture}\" under the assets folder");
            }
        }

        /// <summary>
        /// Entries in "values" must convert to the field's type; entries in "fields" must point at
        /// elements of the given tree. FindField also finds non-public fields and those of base
        /// classes, the most derived first.
        /// </summary>
        private void CheckBindings([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, Dictionary<string, JsonElement>? values, Dictionary<string, JsonElement>? fields, NodeTree tree, string who)
        {
            foreach (var (name, json) in values ?? new Dictionary<string, JsonElement>())
            {
                var field = FindField(type, name);
                if (field is null)
                {
                    errors.Add($"{who} has no field \"{name}\" (in \"values\")");
                    continue;
                }
                try
                {
                    // A trial conversion whose result is dropped. Only the exception kinds caught
                    // below become messages; others leave the check.
                    UiLayoutValues.Read(json, field.FieldType);
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
                {
                    errors.Add($"{who}: value {json} does not fit field \"{name}\" of type {field.FieldType.Name}");
                }
            }
            foreach (var (name, json) in fields ?? new Dictionary<string, JsonElement>())
            {
                var field = FindField(type, name);
                if (field is null)
                {
                    errors.Add($"{who} has no field \"{name}\" (in \"fields\")");
                    continue;
                }
                // Null for a field that holds a single value. For a List<Text> it is Text, and
                // each item of the bound array is checked against that; an empty array passes.
                var itemType = ElementTypeOf(field.FieldType);
                if (json.ValueKind == JsonValueKind.Array)
                {
                    if (itemType is null)
                    {
                        errors.Add($"{who}: field \"{name}\" holds one {field.FieldType.Name}, but a list is bound");
                        continue;
                    }
                    foreach (var item in json.EnumerateArray())
                    {
                        CheckReference(item, itemType, tree, $"{who}, field \"{name}\"");
                    }
                    continue;
                }
                // A single reference bound to a list field also comes here and is refused, because
                // the list type is no Component.
                CheckReference(json, field.FieldType, tree, $"{who}, field \"{name}\"");
            }
        }

        /// <summary>
        /// Checks one reference in steps, stopping at the first fault: readable, element present,
        /// field type able to hold it, component on the element. The path is looked up just as
        /// ReadReference returns it, so it must have the form of the tree's keys.
        /// </summary>
        private void CheckReference(JsonElement json, Type type, NodeTree tree, string where)
        {
            string path;
            string? componentName;
            try
            {
                (path, componentName) = ReadReference(json);
            }
            catch (UiLayoutException ex)
            {
                errors.Add($"{where}: {ex.Message}");
                return;
            }
            if (type == typeof(Template))
            {
                if (!tree.Templates.ContainsKey(path))
                {
                    errors.Add($"{where}: no template element \"{path}\"");
                }
                return;
            }
            if (!tree.Elements.TryGetValue(path, out var element))
            {
                errors.Add($"{where}: no element \"{path}\"");
                return;
            }
            if (type == typeof(SceneObject))
            {
                return;
            }
            if (!typeof(Component).IsAssignableFrom(type))
            {
                errors.Add($"{where}: a field of type {type.Name} cannot hold an element");
                return;
            }
            // The field's type decides unless the reference names a component, which must fit that
            // type and then becomes the requirement. For a Component field with "Text" named, an
            // element with only an Image is refused.
            var wanted = type;
            if (componentName is not null)
            {
                var named = FindType(componentName);
                if (named is null || !type.IsAssignableFrom(named))
                {
                    errors.Add($"{where}: component \"{componentName}\" is unknown or does not fit {type.Name}");
                    return;
                }
                wanted = named;
            }
            // Assignability lets a derived component satisfy a field of its base type.
            if (!ComponentsOf(element).Any(wanted.IsAssignableFrom))
            {
                errors.Add($"{where}: element \"{path}\" has no {wanted.Name}");
            }
        }

        /// <summary>
        /// A missing element does not end the check, so a wrong path and a wrong method are
        /// reported together. Callers pass takesState as true only when the node has no argument.
        /// </summary>
        private void CheckMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type menuType, UiMethodNode node, string? path, string kind, NodeTree tree, Func<UiElementNode, bool> hasControl, bool takesState)
        {
            if (path is null || !tree.Has(path, hasControl))
            {
                errors.Add($"{kind} binding: no {kind} element \"{path}\"");
            }
            if (node.Method is null)
            {
                errors.Add($"{kind} binding \"{path}\" names no \"method\"");
                return;
            }
            if (FindMethod(menuType, node.Method, node.Arg, takesState) is null)
            {
                // Follows the order of FindMethod's rules: a given argument decides first, then
                // the toggle's state, then no parameters.
                var argument = node.Arg is { } arg ? $"one argument like {arg}" : takesState ? "one bool" : "no arguments";
                errors.Add($"{kind} binding \"{path}\": {menuType.FullName} has no method \"{node.Method}\" taking {argument}");
            }
        }

        /// <summary>
        /// Returns null only after recording the reason, so callers need not report again. The
        /// attribute tells the trimmer to keep the members that the reflection in CheckBindings and
        /// CheckMethod looks for.
        /// </summary>
        [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
        private Type? ComponentType(string name, string who)
        {
            var type = FindType(name);
            if (type is null)
            {
                errors.Add($"{who}: no class \"{name}\" in the loaded assemblies");
                return null;
            }
            // Instantiate creates the menu with Activator.CreateInstance and casts it to
            // Component, which needs a concrete class with a public parameterless constructor;
            // GetConstructor finds only public ones.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                errors.Add($"{who}: \"{name}\" is no component that can be made");
                return null;
            }
            return type;
        }

        /// <summary>
        /// Derives from the layout data which component types an element offers, as nothing is
        /// built yet. A new kind of control needs a case here, or references to it are reported as
        /// missing.
        /// </summary>
        private static IEnumerable<Type> ComponentsOf(UiElementNode element)
        {
            yield return typeof(RectTransform);
            if (element.Image is not null)
            {
                yield return typeof(Image);
            }
            if (element.RawImage is not null)
            {
                yield return typeof(RawImage);
            }
            if (element.Text is not null)
            {
                yield return typeof(Text);
            }
            if (element.Button is not null)
            {
                yield return typeof(Button);
            }
            if (element.Toggle is not null)
            {
                yield return typeof(Toggle);
            }
            if (element.Slider is not null)
            {
                yield return typeof(Slider);
            }
            if (element.ToggleGroup is not null)
            {
                yield return typeof(ToggleGroup);
            }
            if (element.Scroll is not null)
            {
                yield return typeof(ScrollRect);
            }
            if (element.CanvasGroup is not null)
            {
                yield return typeof(CanvasGroup);
            }
            if (element.Mask)
            {
                yield return typeof(RectMask);
            }
            foreach (var component in element.Components ?? new List<UiComponentNode>())
            {
                // Unknown types are passed over silently, because CheckTree reports them.
                if (component.Type is not null && FindType(component.Type) is { } type)
                {
                    yield return type;
                }
            }
        }
    }

    /// <summary>
    /// The path index of one scope, filled by Collect. Keys compare ordinally, so "Play" and "play"
    /// are different elements.
    /// </summary>
    private sealed class NodeTree
    {
        public Dictionary<string, UiElementNode> Elements { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Holds only the template elements themselves, which are absent from Elements.
        /// </summary>
        public Dictionary<string, UiElementNode> Templates { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Normalizes the path before the lookup, so callers pass it as written in the layout. An
        /// unknown path gives false without running the condition.
        /// </summary>
        public bool Has(string path, Func<UiElementNode, bool> condition) =>
            Elements.TryGetValue(Normalize(path), out var element) && condition(element);
    }
}
