using System.Text.Json;

namespace Threefold.Engine.UI;

// The JSON shape of a menu layout (see README.md in this folder). Keys are matched without regard
// to case; unknown keys are errors, so a misspelt key fails instead of being ignored.

internal sealed class UiLayoutNode
{
    public string? Menu { get; set; }

    public Dictionary<string, JsonElement>? Values { get; set; }

    public Dictionary<string, JsonElement>? Fields { get; set; }

    public List<UiMethodNode>? Buttons { get; set; }

    public List<UiMethodNode>? Toggles { get; set; }

    public UiElementNode? Root { get; set; }
}

internal sealed class UiElementNode
{
    public string? Name { get; set; }

    public bool Active { get; set; } = true;

    /// <summary>Not built in place: a recipe for a <see cref="Template"/> field.</summary>
    public bool Template { get; set; }

    public bool Stretch { get; set; }

    public UiRectNode? Rect { get; set; }

    public UiImageNode? Image { get; set; }

    public UiRawImageNode? RawImage { get; set; }

    public UiTextNode? Text { get; set; }

    public UiSelectableNode? Button { get; set; }

    public UiToggleNode? Toggle { get; set; }

    public UiSliderNode? Slider { get; set; }

    public UiToggleGroupNode? ToggleGroup { get; set; }

    public UiScrollNode? Scroll { get; set; }

    public UiCanvasGroupNode? CanvasGroup { get; set; }

    public bool Mask { get; set; }

    public List<UiComponentNode>? Components { get; set; }

    public List<UiElementNode>? Children { get; set; }
}

internal sealed class UiRectNode
{
    public float[]? AnchorMin { get; set; }

    public float[]? AnchorMax { get; set; }

    public float[]? Pivot { get; set; }

    public float[]? Position { get; set; }

    public float[]? Size { get; set; }

    public float[]? Scale { get; set; }
}

internal sealed class UiImageNode
{
    public string? Sprite { get; set; }

    public JsonElement? Color { get; set; }

    public ImageType Type { get; set; }

    public float[]? Border { get; set; }

    public float Fill { get; set; } = 1f;

    public bool PreserveAspect { get; set; }

    public bool RaycastTarget { get; set; } = true;
}

internal sealed class UiRawImageNode
{
    public string? Texture { get; set; }

    public JsonElement? Color { get; set; }

    public bool RaycastTarget { get; set; } = true;
}

internal sealed class UiTextNode
{
    public string? Value { get; set; }

    public int Size { get; set; } = 40;

    public JsonElement? Color { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    public bool RaycastTarget { get; set; }
}

internal sealed class UiSelectableNode
{
    public bool Interactable { get; set; } = true;

    public bool FocusFirst { get; set; }
}

internal sealed class UiToggleNode
{
    public bool Interactable { get; set; } = true;

    public bool FocusFirst { get; set; }

    public string? Group { get; set; }

    public bool IsOn { get; set; }

    /// <summary>Path (from the layout root) of the element whose graphic shows the on state.</summary>
    public string? Graphic { get; set; }
}

internal sealed class UiSliderNode
{
    public bool Interactable { get; set; } = true;

    public bool FocusFirst { get; set; }

    public float Value { get; set; } = 1f;

    public float Step { get; set; } = 0.05f;

    /// <summary>Path (from the layout root) of the element stretched up to the value.</summary>
    public string? Fill { get; set; }

    /// <summary>Path (from the layout root) of the element anchored at the value.</summary>
    public string? Handle { get; set; }
}

internal sealed class UiToggleGroupNode
{
    public string? Name { get; set; }

    public bool AllowSwitchOff { get; set; }
}

internal sealed class UiScrollNode
{
    /// <summary>Path (from the layout root) of the content element.</summary>
    public string? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public float Sensitivity { get; set; } = 80f;
}

internal sealed class UiCanvasGroupNode
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

internal sealed class UiComponentNode
{
    public string? Type { get; set; }

    public Dictionary<string, JsonElement>? Values { get; set; }

    public Dictionary<string, JsonElement>? Fields { get; set; }
}

internal sealed class UiMethodNode
{
    public string? Button { get; set; }

    public string? Toggle { get; set; }

    public string? Method { get; set; }

    public JsonElement? Arg { get; set; }

    /// <summary>Toggles only: "on" (default), "off" or "change" (then the method may take the new state).</summary>
    public string? When { get; set; }
}
