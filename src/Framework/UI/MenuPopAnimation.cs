using System.Collections;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Vorrel.UI;

/// <summary>
/// The springy pop-in and pop-out shared by every animated menu: the panel grows past its size and
/// settles back to exactly 1. Full menus scale their panel and hold "EmptyMenu" for the whole
/// routine; pages scale themselves and block nothing. The members differ only in the arguments.
/// With reduced motion (<see cref="Accessibility.ReducedMotion"/>) the spring gives way to a short
/// fade of the same rectangle, with the same blocker and the same closing steps.
/// </summary>
public static class MenuPopAnimation
{
    public const float StartFactor = 0.85f;
    public const float OvershootScale = 1.05f;
    public const float StepGain = 0.065f;
    public const float RestScale = 1f;

    /// <summary>Grow time of the pop-in (a member's <c>dur</c>).</summary>
    public const float GrowTime = 0.5f;

    /// <summary>Settle time of both animations and grow time of the pop-out (a member's <c>dur2</c>).</summary>
    public const float SettleTime = 0.25f;

    /// <summary>Length of the fade that stands in for either animation under reduced motion.</summary>
    public const float FadeTime = 0.15f;

    /// <summary>
    /// Pop-in of <paramref name="target"/>, started by the caller on <paramref name="menu"/>. If the
    /// routine is cut short (the menu closes under it) the blocker it pushed is popped all the same.
    /// </summary>
    public static IEnumerator PopUpAnimation(BaseUIMenu menu, RectTransform target, bool blockInput, float dur = GrowTime, float dur2 = SettleTime)
    {
        var blocker = new BlockerHold(blockInput);
        IEnumerator? steps = null;
        try
        {
            blocker.Push();
            steps = Accessibility.ReducedMotion ? FadeIn(menu, target) : Spring(menu, target, dur, dur2, StartFactor);
            while (steps.MoveNext())
            {
                yield return null;
            }
        }
        finally
        {
            // A fade cut short puts its alpha back.
            (steps as IDisposable)?.Dispose();
            blocker.Release();
        }
    }

    /// <summary>
    /// Pop-out of <paramref name="target"/>, ending with the menu's own <see cref="BaseUIMenu.Pop"/>.
    /// <paramref name="beforeBlock"/> and <paramref name="afterBlock"/> run around the push of the
    /// blocker, <paramref name="afterPop"/> right after the menu has closed.
    /// </summary>
    public static IEnumerator PopOutAnimation(
        BaseUIMenu menu,
        RectTransform target,
        bool blockInput,
        float dur2 = SettleTime,
        Action? beforeBlock = null,
        Action? afterBlock = null,
        Action? afterPop = null)
    {
        var blocker = new BlockerHold(blockInput);
        IEnumerator? steps = null;
        try
        {
            beforeBlock?.Invoke();
            blocker.Push();
            afterBlock?.Invoke();
            steps = Accessibility.ReducedMotion ? FadeOut(menu, target) : Spring(menu, target, dur2, dur2);
            while (steps.MoveNext())
            {
                yield return null;
            }
        }
        finally
        {
            // A fade cut short puts its alpha back.
            (steps as IDisposable)?.Dispose();
            blocker.Release();
        }
        // Closing the menu deactivates it and so ends this routine; the rest still runs in this step.
        menu.Pop();
        afterPop?.Invoke();
    }

    /// <summary>Grow past the size, snap to the overshoot, settle to exactly 1; the pop-in starts from a smaller panel.</summary>
    private static IEnumerator Spring(BaseUIMenu menu, RectTransform target, float growTime, float settleTime, float startFactor = 1f)
    {
        target.LocalScale *= startFactor;
        var grow = Grow(menu, target, growTime);
        while (grow.MoveNext())
        {
            yield return null;
        }
        var settle = SnapAndSettle(menu, target, settleTime);
        while (settle.MoveNext())
        {
            yield return null;
        }
    }

    private static IEnumerator FadeIn(BaseUIMenu menu, RectTransform target)
    {
        target.LocalScale = new Vector3(RestScale);
        return Fade(menu, target, 0f, 1f);
    }

    private static IEnumerator FadeOut(BaseUIMenu menu, RectTransform target)
    {
        target.LocalScale = new Vector3(RestScale);
        return Fade(menu, target, 1f, 0f);
    }

    /// <summary>
    /// The rectangle's alpha from one end to the other; it is back at 1 when the fade ends or is cut
    /// short, so a closed menu opens fully visible whatever animates it next time.
    /// </summary>
    private static IEnumerator Fade(BaseUIMenu menu, RectTransform target, float from, float to)
    {
        var group = target.Owner.GetComponent<CanvasGroup>() ?? target.Owner.AddComponent<CanvasGroup>();
        try
        {
            for (var t = 0f; t < FadeTime; t += menu.Clock.DeltaTime)
            {
                group.Alpha = from + (to - from) * (t / FadeTime);
                yield return null;
            }
        }
        finally
        {
            group.Alpha = 1f;
        }
    }

    // Each pass yields once; a loop condition is tested before every pass, the first included.
    private static IEnumerator Grow(BaseUIMenu menu, RectTransform target, float length)
    {
        var t = length;
        while (t > 0f && AllAtMost(target.LocalScale, OvershootScale))
        {
            t -= menu.Clock.DeltaTime;
            var k = t * t / length;
            var scale = target.LocalScale;
            target.LocalScale = new Vector3(scale.X + StepGain * k, scale.Y + StepGain * k, scale.Z);
            yield return null;
        }
    }

    private static IEnumerator SnapAndSettle(BaseUIMenu menu, RectTransform target, float length)
    {
        target.LocalScale = new Vector3(OvershootScale);
        var t = 0f;
        while (t < length && AllAtLeast(target.LocalScale, RestScale))
        {
            t += menu.Clock.DeltaTime;
            var k = t * t / length;
            var scale = target.LocalScale;
            target.LocalScale = new Vector3(scale.X - StepGain * k, scale.Y - StepGain * k, scale.Z);
            yield return null;
        }
        target.LocalScale = new Vector3(RestScale);
    }

    private static bool AllAtMost(Vector3 scale, float bound) => scale.X <= bound && scale.Y <= bound && scale.Z <= bound;

    private static bool AllAtLeast(Vector3 scale, float bound) => scale.X >= bound && scale.Y >= bound && scale.Z >= bound;

    /// <summary>One "EmptyMenu" push, popped exactly once.</summary>
    private sealed class BlockerHold
    {
        private readonly bool enabled;
        private bool held;

        public BlockerHold(bool enabled)
        {
            this.enabled = enabled;
        }

        public void Push()
        {
            if (enabled)
            {
                CanvasManager.Push(GlobalInfor.EmptyMenu, null);
                held = true;
            }
        }

        public void Release()
        {
            if (held)
            {
                held = false;
                CanvasManager.Pop(GlobalInfor.EmptyMenu);
            }
        }
    }
}
