using System.Buffers;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Threefold.Engine.UI;

/// <summary>
/// Turns menu layouts into scene objects. <see cref="Instantiate(UiLayout, SceneObject)"/> builds
/// the whole tree under an inactive root, adds the menu component and the elements' own
/// components, fills their fields and wires the buttons, and only then activates the root: every
/// Awake finds its fields already bound. A layout that does not fit its classes (a missing field,
/// element or method) fails with a <see cref="UiLayoutException"/> naming the layout and the key.
/// </summary>
public static partial class UiLayoutLoader
{
    /// <summary>The resource folder of menu layouts: "UI/" + identifier.</summary>
    public const string ResourceFolder = "UI/";

    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static UiLayoutLoader()
    {
        Resources.RegisterLoader(new[] { ".json" }, (path, file) => UiLayout.Parse(NameOf(path), File.ReadAllText(file)));
    }

    /// <summary>Makes sure <c>Resources.Load&lt;UiLayout&gt;</c> knows layouts (canvases call it at start).</summary>
    public static void EnsureRegistered()
    {
        // The static constructor does the work.
    }

    /// <summary>A layout by resource path (for example "UI/FrontMenu"); null when there is no such file.</summary>
    public static UiLayout? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<UiLayout>(path);
    }

    /// <summary>The identifiers of every layout file under the assets folder's "UI/", sorted (for the test that checks them all).</summary>
    public static List<string> ListLayouts()
    {
        var folder = System.IO.Path.Combine(Resources.Root, ResourceFolder.TrimEnd('/'));
        if (!Directory.Exists(folder))
        {
            return new List<string>();
        }
        return Directory.GetFiles(folder, "*.json").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Builds the layout as the last child of <paramref name="parent"/>; returns the root object.</summary>
    public static SceneObject Instantiate(UiLayout layout, SceneObject parent) => Instantiate(layout, parent.Scene, parent);

    /// <summary>Builds the layout as a root object of the scene or under <paramref name="parent"/>; returns the root object.</summary>
    public static SceneObject Instantiate(UiLayout layout, Scene scene, SceneObject? parent)
    {
        ThrowIfInvalid(layout, checkResources: true);
        var root = scene.CreateObject(layout.Root.Name ?? layout.Name, parent);
        root.SetActive(false);
        var built = new BuiltTree(layout, root);
        built.Build(root, layout.Root, "");
        built.Link();
        Component? menu = null;
        if (layout.MenuTypeName is { } menuTypeName)
        {
            menu = (Component)Activator.CreateInstance(FindType(menuTypeName)!)!;
            root.AddComponent(menu);
            built.Bind(menu, layout.Node.Values, layout.Node.Fields, "menu");
        }
        built.BindElementComponents();
        if (menu is not null)
        {
            built.Wire(menu);
        }
        root.SetActive(layout.Root.Active);
        return root;
    }

    /// <summary>Builds the layout and returns its menu component.</summary>
    public static T Instantiate<T>(UiLayout layout, SceneObject parent) where T : Component =>
        Instantiate(layout, parent).GetComponent<T>() ?? throw new UiLayoutException($"Layout \"{layout.Name}\" has no menu of type {typeof(T).FullName}.");

    /// <summary>
    /// Every fault of the layout, without building it: unknown classes, fields, elements, methods
    /// and values that do not fit. With <paramref name="checkResources"/> also missing pictures.
    /// </summary>
    public static List<string> Validate(UiLayout layout, bool checkResources = true) => new LayoutCheck(layout, checkResources).Run();

    /// <summary>
    /// Fields of the menu class (and its bases, up to the engine's Component) that hold elements,
    /// components or templates but are not bound by the layout.
    /// </summary>
    public static List<string> UnboundFields(UiLayout layout)
    {
        var result = new List<string>();
        var type = layout.MenuTypeName is null ? null : FindType(layout.MenuTypeName);
        if (type is null)
        {
            return result;
        }
        var bound = layout.Node.Fields?.Keys.ToHashSet(StringComparer.Ordinal) ?? new HashSet<string>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(InstanceMembers))
            {
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }
                if (IsReferenceKind(field.FieldType) && !bound.Contains(field.Name))
                {
                    result.Add(field.Name);
                }
            }
        }
        return result;
    }

    /// <summary>A type by full name in the loaded assemblies (and those they reference); short names find the engine's own types.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public static Type? FindType(string name) => TypeFinder.Find(name);

    private static void ThrowIfInvalid(UiLayout layout, bool checkResources)
    {
        var errors = Validate(layout, checkResources);
        if (errors.Count > 0)
        {
            throw new UiLayoutException($"Layout \"{layout.Name}\": " + string.Join("; ", errors));
        }
    }

    private static bool IsReferenceKind(Type type)
    {
        var element = ElementTypeOf(type) ?? type;
        return element == typeof(SceneObject) || element == typeof(Template) || typeof(Component).IsAssignableFrom(element);
    }

    /// <summary>The item type of a list or array field, or null for a single value.</summary>
    internal static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>An array or list of <paramref name="type"/> holding <paramref name="items"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RuntimeDirectives.ListTypes)]
    internal static object Collection(Type type, List<object?> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
        {
            list.Add(item);
        }
        return list;
    }

    internal static FieldInfo? FindField([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, InstanceMembers);
            if (field is not null)
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>A method taking nothing, or one argument of the kind the layout gives (an int, a string, or the toggle's bool).</summary>
    internal static MethodInfo? FindMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name, JsonElement? arg, bool takesToggleState)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(InstanceMembers))
            {
                if (method.Name != name || method.ContainsGenericParameters)
                {
                    continue;
                }
                var parameters = method.GetParameters();
                if (arg is null && parameters.Length == 0 && !takesToggleState)
                {
                    return method;
                }
                if (arg is null && takesToggleState && parameters.Length == 1 && parameters[0].ParameterType == typeof(bool))
                {
                    return method;
                }
                if (arg is { } value && parameters.Length == 1 && ArgumentFits(value, parameters[0].ParameterType))
                {
                    return method;
                }
            }
        }
        return null;
    }

    internal static object? ConvertArgument(JsonElement value, Type target) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number when target == typeof(int) => value.GetInt32(),
        JsonValueKind.Number when target == typeof(float) => value.GetSingle(),
        _ => throw new UiLayoutException($"Argument {value} does not fit {target.Name}."),
    };

    private static bool ArgumentFits(JsonElement value, Type parameter) => value.ValueKind switch
    {
        JsonValueKind.String => parameter == typeof(string),
        JsonValueKind.Number => (parameter == typeof(int) && value.TryGetInt32(out _)) || parameter == typeof(float),
        _ => false,
    };

    internal static Vector2 Vec2(float[]? values, Vector2 fallback) =>
        values is null ? fallback : new Vector2(values.ElementAtOrDefault(0), values.Length > 1 ? values[1] : values[0]);

    internal static Color ParseColor(JsonElement? value, Color fallback)
    {
        if (value is not { } element)
        {
            return fallback;
        }
        if (element.ValueKind == JsonValueKind.Array)
        {
            var parts = element.EnumerateArray()
                .Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var part) && float.IsFinite(part) ? part : float.NaN)
                .ToArray();
            if (parts.Length is 3 or 4 && !parts.Any(float.IsNaN))
            {
                return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
            }
        }
        else if (element.ValueKind == JsonValueKind.String && element.GetString() is { } text && text.StartsWith('#') && text.Length is 7 or 9
                 && text.AsSpan(1).ContainsAnyExcept(HexDigits) is false)
        {
            var hex = Convert.FromHexString(text[1..]);
            return Color.FromBytes(hex[0], hex[1], hex[2], hex.Length == 4 ? hex[3] : (byte)255);
        }
        throw new UiLayoutException($"Colour {element} is neither \"#RRGGBB\", \"#RRGGBBAA\" nor [r, g, b(, a)] from 0 to 1.");
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
