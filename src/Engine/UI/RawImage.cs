namespace Threefold.Engine.UI;

/// <summary>A whole texture stretched over the rectangle (a video frame, a downloaded picture); without one, a rectangle of its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    internal override void Emit(RenderFrame frame, Rect screenRect, Color tint, System.Numerics.Vector2 pixelScale)
    {
        if (tint.a <= 0f || screenRect.width <= 0f || screenRect.height <= 0f)
        {
            return;
        }
        frame.Add(new DrawItem
        {
            Kind = texture is null ? DrawKind.Rectangle : DrawKind.Picture,
            Texture = texture,
            Destination = Image.ToVector(screenRect),
            Color = tint,
        });
    }
}
