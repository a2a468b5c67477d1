using System.Text;

namespace Threefold.Engine.UI;

/// <summary>User-interface helpers for scenes run on the <see cref="HeadlessHost"/>.</summary>
public static class UiHostExtensions
{
    /// <summary>
    /// Taps the centre of the element at <paramref name="elementPath"/> (for example
    /// "UI/Menu/FrontMenu/PlayButton") through the real routing, then steps one frame. Whatever
    /// lies on top at that point gets the tap, so a blocker really blocks.
    /// </summary>
    public static void Click(this HeadlessHost host, string elementPath)
    {
        var rect = FindElement(host.Scene, elementPath);
        host.Tap(rect.GetScreenRect().Center);
    }

    /// <summary>The element at a path; fails clearly when it is missing, inactive or no element.</summary>
    public static RectTransform FindElement(this Scene scene, string elementPath)
    {
        var obj = scene.Find(elementPath) ?? throw new InvalidOperationException($"No object at \"{elementPath}\".");
        if (!obj.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"The object at \"{elementPath}\" is not active.");
        }
        return obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The object at \"{elementPath}\" is not a user-interface element.");
    }

    /// <summary>Every active element of every enabled canvas, in draw order.</summary>
    public static List<UiElementInfo> DescribeUi(this Scene scene)
    {
        var result = new List<UiElementInfo>();
        foreach (var canvas in scene.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsEnabledAndActive)
            {
                continue;
            }
            canvas.Relayout();
            Describe(canvas.Owner, canvas, result);
        }
        return result;
    }

    public static List<UiElementInfo> DescribeUi(this HeadlessHost host) => host.Scene.DescribeUi();

    /// <summary>The description as lines, for test output.</summary>
    public static string FormatUi(this Scene scene)
    {
        var text = new StringBuilder();
        foreach (var element in scene.DescribeUi())
        {
            text.AppendLine(element.ToString());
        }
        return text.ToString();
    }

    private static void Describe(SceneObject obj, Canvas canvas, List<UiElementInfo> result)
    {
        if (!obj.ActiveInHierarchy || (obj != canvas.Owner && obj.GetComponent<Canvas>() is not null))
        {
            return;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var label = obj.GetComponent<Text>();
            var control = obj.GetComponent<Selectable>();
            var catches = false;
            foreach (var graphic in obj.GetComponents<Graphic>())
            {
                catches |= graphic.RaycastTarget && graphic.IsEnabledAndActive;
            }
            result.Add(new UiElementInfo(obj.Path, rect.ScreenRectOfLayout(), label?.IsEnabledAndActive == true ? label.Value : null,
                control is null ? null : control.IsInteractable(), catches));
        }
        foreach (var child in obj.Children)
        {
            Describe(child, canvas, result);
        }
    }
}
