namespace Threefold.Engine.UI;

/// <summary>A whole texture stretched over the rectangle (a video frame, a downloaded picture); without one, a rectangle of its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    internal override void Emit(RenderFrame frame, Rect screenRect, Color tint, System.Numerics.Vector2 pixelScale)
    {
        if (tint.A <= 0f || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return;
        }
        frame.Add(new DrawItem
        {
            Kind = Texture is null ? DrawKind.Rectangle : DrawKind.Picture,
            Texture = Texture,
            Destination = Image.ToVector(screenRect),
            Color = tint,
        });
    }
}
