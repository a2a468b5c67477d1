namespace Threefold.Engine;

/// <summary>
/// Something drawn apart from the sprites, such as a user-interface canvas. Sources with a
/// negative <see cref="SortOrder"/> draw behind the scene's sprites, the others in front,
/// lower orders first.
/// </summary>
public interface IRenderSource
{
    int SortOrder { get; }

    void Collect(RenderFrame frame);
}
