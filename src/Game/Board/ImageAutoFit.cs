using Threefold.Engine;
using Threefold.Engine.UI;

namespace Threefold;

/// <summary>
/// Enlarges the picture of this object's image, once, until it covers its rectangle whatever the
/// screen's proportions. Components cannot be taken off objects here, so "destroy" turns it off.
/// </summary>
public class ImageAutoFit : Component
{
    public bool AutoDestroy = true;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        var sprite = image?.sprite;
        if (image is null || sprite is null || sprite.Texture.Height == 0)
        {
            return;
        }
        var rect = image.rectTransform.rect;
        if (rect.height == 0 || rect.width == 0)
        {
            return;
        }
        var p = (float)sprite.Texture.Width / sprite.Texture.Height;
        var r = rect.width / rect.height;
        var f = ScaleFor(p, r);
        image.rectTransform.localScale *= f;
        if (AutoDestroy)
        {
            Enabled = false;
        }
    }

    /// <summary>The enlargement (at least 1) that makes a picture of proportions p cover a rectangle of proportions r.</summary>
    public static float ScaleFor(float p, float r) => p <= r ? r / p : p / r;
}
