namespace Threefold.Engine.UI;

/// <summary>Shortcuts for building user-interface objects in code.</summary>
public static class UiElements
{
    /// <summary>A new object with a layout rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(Scene scene, string name, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>A root canvas object with the given sort order.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>The object's layout rectangle, added if it has none.</summary>
    public static RectTransform GetOrAddRectTransform(this SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
