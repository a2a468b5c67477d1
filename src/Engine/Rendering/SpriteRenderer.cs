namespace Threefold.Engine;

/// <summary>Draws a sprite centred on its object, in draw order (higher on top), tinted.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    private int order;

    /// <summary>Higher draws on top; equal orders draw in the order the renderers were added.</summary>
    public int Order
    {
        get => order;
        set
        {
            if (order != value)
            {
                order = value;
                if (!IsDestroyed)
                {
                    Scene.SpriteOrderChanged = true;
                }
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Where the picture is drawn from its object, in scene units: a shake that moves no collider.</summary>
    public System.Numerics.Vector2 DrawOffset { get; set; }

    internal int RenderIndex { get; set; } = -1;
}
