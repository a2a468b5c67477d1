namespace Threefold.Engine;

/// <summary>
/// The player's presentation preferences, read by everything that draws or moves: reduced motion,
/// the text size and high contrast. One place, so an animation added later reads the same switch.
/// The game sets them from its settings; they never change the rules of play.
/// </summary>
public static class Accessibility
{
    public const float MinTextScale = 1f;
    public const float MaxTextScale = 2f;

    private static bool reducedMotion;
    private static float textScale = 1f;
    private static bool highContrast;

    static Accessibility() => StaticState.Register(Reset);

    /// <summary>Raised after any preference changed.</summary>
    public static event Action? Changed;

    /// <summary>
    /// Springs, jumps, bursts and shakes are shortened to a fade or skipped. What the rules time
    /// (tile flights) keeps its length and only loses its overshoot.
    /// </summary>
    public static bool ReducedMotion
    {
        get => reducedMotion;
        set => Set(ref reducedMotion, value);
    }

    /// <summary>How much larger texts are drawn than their layouts say, as far as their boxes allow.</summary>
    public static float TextScale
    {
        get => textScale;
        set => Set(ref textScale, float.IsFinite(value) ? Math.Clamp(value, MinTextScale, MaxTextScale) : MinTextScale);
    }

    /// <summary>Covered tiles darker, free tiles with a stronger outline.</summary>
    public static bool HighContrast
    {
        get => highContrast;
        set => Set(ref highContrast, value);
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Changed?.Invoke();
    }

    private static void Reset()
    {
        reducedMotion = false;
        textScale = 1f;
        highContrast = false;
        Changed = null;
    }
}
