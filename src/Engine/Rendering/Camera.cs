using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// An orthographic camera: shows 2 × <see cref="OrthographicSize"/> scene units vertically,
/// centred on its object, and as much horizontally as the screen's aspect allows.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 7f;

    public Color BackgroundColor { get; set; } = new(0.12f, 0.12f, 0.16f, 1f);

    /// <summary>Pixels per scene unit on the current screen.</summary>
    public float PixelsPerUnit => Scene.Screen.Height / (2f * OrthographicSize);

    /// <summary>Width of the view in scene units.</summary>
    public float ViewWidth => 2f * OrthographicSize * Scene.Screen.Aspect;

    /// <summary>Screen pixels (origin top left, y down) to scene units (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        var center = Transform.Position;
        var size = Scene.Screen.Size;
        return new Vector2(
            center.X + (screen.X - size.X / 2f) / ppu,
            center.Y - (screen.Y - size.Y / 2f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        var center = Transform.Position;
        var size = Scene.Screen.Size;
        return new Vector2(
            size.X / 2f + (world.X - center.X) * ppu,
            size.Y / 2f - (world.Y - center.Y) * ppu);
    }
}
