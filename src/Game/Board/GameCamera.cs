using Threefold.Engine;

namespace Threefold;

/// <summary>
/// Zooms the main camera so that 8 × 14 pictures of the reference object fit: the full height on
/// screens at least that wide, the full width (and more height) on narrower ones. The position is
/// left alone. A window that changes size gets the fit again.
/// </summary>
public class GameCamera : Component
{
    public const float BoardWidthInTiles = 8f;
    public const float BoardHeightInTiles = 14f;

    public SceneObject board = null!;
    public SpriteRenderer? tile;

    protected override void Start()
    {
        tile = board.GetComponent<SpriteRenderer>();
        Fit();
        Scene.Screen.Resized += Fit;
    }

    protected override void OnDestroy() => Scene.Screen.Resized -= Fit;

    /// <summary>The orthographic size that shows a W × H area on a screen of aspect a (width / height).</summary>
    public static float OrthographicSizeFor(float W, float H, float a) =>
        a >= W / H ? H / 2f : H / 2f * (W / H / a);

    private void Fit()
    {
        var camera = Scene.MainCamera;
        if (camera is null || tile?.Sprite is null)
        {
            return;
        }
        var scale = tile.Transform.LossyScale;
        var size = tile.Sprite.Size;
        var W = BoardWidthInTiles * size.X * MathF.Abs(scale.X);
        var H = BoardHeightInTiles * size.Y * MathF.Abs(scale.Y);
        var a = (float)Scene.Screen.Width / Scene.Screen.Height;
        camera.OrthographicSize = OrthographicSizeFor(W, H, a);
    }
}
