using System.Text.Json;
using System.Text.Json.Serialization;

namespace Threefold.Engine.UI;

/// <summary>
/// A menu layout read from JSON: a tree of elements, the menu class, and which elements fill
/// which fields and which buttons call which methods. Load it with
/// <see cref="UiLayoutLoader.Load"/> (resource "UI/" + identifier) or <see cref="Parse"/>;
/// build it with <see cref="UiLayoutLoader.Instantiate"/>.
/// </summary>
public sealed class UiLayout
{
    private UiLayout(string name, UiLayoutNode node)
    {
        Name = name;
        Node = node;
        Root = node.Root!;
    }

    /// <summary>The layout's name: the identifier of its menu, the file's name.</summary>
    public string Name { get; }

    /// <summary>The full name of the menu component class, or null for a layout without one.</summary>
    public string? MenuTypeName => Node.Menu;

    internal UiLayoutNode Node { get; }

    internal UiElementNode Root { get; }

    /// <summary>Reads a layout; a malformed text or a misspelt key throws <see cref="UiLayoutException"/>.</summary>
    public static UiLayout Parse(string name, string json)
    {
        UiLayoutNode? node;
        try
        {
            node = JsonSerializer.Deserialize(json, UiLayoutJsonContext.Default.UiLayoutNode);
        }
        catch (JsonException ex)
        {
            throw new UiLayoutException($"Layout \"{name}\" is not valid: {ex.Message}", ex);
        }
        if (node?.Root is null)
        {
            throw new UiLayoutException($"Layout \"{name}\" has no \"root\" element.");
        }
        return new UiLayout(name, node);
    }
}

/// <summary>
/// The layout's own shape, compiled ahead: reading the first layout by reflection costs the start a
/// tenth of a second, and an ahead-of-time build cannot make enum converters by reflection. The
/// fields' values, of types known only at run time, are read by <see cref="UiLayoutValues"/>.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(UiLayoutNode))]
internal sealed partial class UiLayoutJsonContext : JsonSerializerContext
{
}
