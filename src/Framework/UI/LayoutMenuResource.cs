namespace Vorrel.UI;

/// <summary>A menu resource read from its JSON layout under the assets folder.</summary>
internal sealed class LayoutMenuResource
{
    public static IMenuResource? Load(string path) => null;
}
