using Threefold.Engine;

namespace Threefold;

/// <summary>The selection marks of a picker page, numbered from 1.</summary>
internal static class CollectionMarks
{
    /// <summary>Numbers without a mark are left alone, so a short list never throws.</summary>
    public static void Show(List<SceneObject> marks, int number, bool shown)
    {
        if (number >= 1 && number <= marks.Count)
        {
            marks[number - 1].SetActive(shown);
        }
    }
}
