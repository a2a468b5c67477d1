using Threefold.Engine;
using Threefold.Engine.UI;

namespace Threefold;

/// <summary>
/// Enlarges the picture of this object's image until it covers its rectangle whatever the
/// screen's proportions; the image draws the picture with its own proportions. With
/// <see cref="AutoDestroy"/> the fit is made once and the component steps aside (components
/// cannot be taken off objects here, so it turns itself off); without it the fit is made again
/// whenever the window changes size.
/// </summary>
public class ImageAutoFit : Component
{
    public bool AutoDestroy = true;

    // The enlargement now multiplied into the local scale, so a new fit replaces it.
    private float applied = 1f;
    private bool following;

    protected override void Start()
    {
        Fit();
        if (AutoDestroy)
        {
            Enabled = false;
            return;
        }
        following = true;
        Scene.Screen.Resized += Fit;
    }

    protected override void OnDestroy()
    {
        if (following)
        {
            Scene.Screen.Resized -= Fit;
        }
    }

    /// <summary>The enlargement (at least 1) that makes a picture of proportions p cover a rectangle of proportions r.</summary>
    public static float ScaleFor(float p, float r) => p <= r ? r / p : p / r;

    private void Fit()
    {
        var image = GetComponent<Image>();
        var sprite = image?.Sprite;
        if (image is null || sprite is null || sprite.Texture.Height == 0)
        {
            return;
        }
        var rect = image.RectTransform.Rect;
        if (rect.Height == 0 || rect.Width == 0)
        {
            return;
        }
        var p = (float)sprite.Texture.Width / sprite.Texture.Height;
        var r = rect.Width / rect.Height;
        var f = ScaleFor(p, r);
        image.RectTransform.LocalScale *= f / applied;
        applied = f;
    }
}
