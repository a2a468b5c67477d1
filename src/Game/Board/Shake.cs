using System.Collections;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Threefold;

/// <summary>
/// A short side-to-side shake that dies away: the answer to a press that cannot act (a covered
/// tile, undo with nothing to take back). It moves only what is drawn, never a collider or a
/// layout the player relies on, and it ends exactly where it began. With reduced motion nothing
/// moves: the refused press is told by its sound and the unchanged screen alone.
/// </summary>
public static class Shake
{
    public const float Seconds = 0.32f;

    /// <summary>Swings within <see cref="Seconds"/>.</summary>
    public const float Frequency = 11f;

    /// <summary>Widest swing of a tile, in scene units.</summary>
    public const float TileAmplitude = 0.09f;

    /// <summary>Widest swing of a button, in reference pixels.</summary>
    public const float ButtonAmplitude = 16f;

    /// <summary>The sideways offset at <paramref name="t"/> seconds into a shake of amplitude 1.</summary>
    public static float At(float t) =>
        t >= Seconds ? 0f : MathF.Sin(2f * MathF.PI * Frequency * t) * (1f - t / Seconds);

    public static IEnumerator Sprite(SpriteRenderer renderer, Func<float> time)
    {
        if (Accessibility.ReducedMotion)
        {
            yield break;
        }
        var start = time();
        for (var t = 0f; t < Seconds; t = time() - start)
        {
            renderer.DrawOffset = new Vector2(TileAmplitude * At(t), 0f);
            yield return null;
        }
        renderer.DrawOffset = Vector2.Zero;
    }

    /// <summary>Shakes a control about <paramref name="rest"/>, where it is put back at the end.</summary>
    public static IEnumerator Rect(RectTransform rect, Vector2 rest, Func<float> time)
    {
        if (Accessibility.ReducedMotion)
        {
            yield break;
        }
        var start = time();
        for (var t = 0f; t < Seconds; t = time() - start)
        {
            rect.AnchoredPosition = rest + new Vector2(ButtonAmplitude * At(t), 0f);
            yield return null;
        }
        rect.AnchoredPosition = rest;
    }
}
