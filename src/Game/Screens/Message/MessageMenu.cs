using System.Collections;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// A short floating notice: it rises into place from below, stays long enough to read and closes
/// itself. A new notice replaces the one on screen; a long text wraps and the notice grows upwards.
/// </summary>
public class MessageMenu : BaseUIMenu
{
    public const float StartDrop = 75f;
    public const float RiseGain = 150f;

    /// <summary>Time at rest before it closes: a short sentence read twice.</summary>
    public const float HoldSeconds = 1.2f;

    /// <summary>The notice's padding above and below its text, in reference pixels.</summary>
    public const float Padding = 18f;

    public Text? Message;
    public float dur = 0.25f;

    /// <summary>Seconds at rest, from the third parameter, or <see cref="HoldSeconds"/>.</summary>
    public float hold = HoldSeconds;

    private Vector2? restPlace;
    private float restHeight;

    public MessageMenu()
    {
        _UILayer = eUILayer.AlwaysOnTop;
    }

    /// <summary>[0] the text, [1] the rise time in seconds (boxed float), optionally [2] the seconds at rest.</summary>
    public override void Init(object[]? initParams)
    {
        if (initParams is null)
        {
            return;
        }
        foreach (var other in CanvasManager.OpenedUIStack[(int)eUILayer.AlwaysOnTop].OfType<MessageMenu>().ToArray())
        {
            if (other != this)
            {
                other.Pop();
            }
        }
        var rect = Owner.GetOrAddRectTransform();
        // A notice closed mid-rise keeps its place for the next opening only through this.
        restPlace ??= rect.AnchoredPosition;
        if (restHeight == 0f)
        {
            restHeight = rect.SizeDelta.Y;
        }
        rect.AnchoredPosition = restPlace.Value;
        if (Message is not null)
        {
            Message.Value = (string)initParams[0];
            rect.SizeDelta = rect.SizeDelta with { Y = MathF.Max(restHeight, Message.PreferredHeight + 2f * Padding) };
        }
        dur = Convert.ToSingle(initParams[1], System.Globalization.CultureInfo.InvariantCulture);
        hold = initParams.Length > 2 ? Convert.ToSingle(initParams[2], System.Globalization.CultureInfo.InvariantCulture) : HoldSeconds;
        StartRoutine(Wait());
    }

    /// <summary>A notice is no step of its own: Esc goes to the screen it lies over, unless a blocker covers that.</summary>
    public override void HandleSafeChoice()
    {
        if (CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is null)
        {
            CanvasManager.GetCurrentMenu(eUILayer.Popup)?.HandleSafeChoice();
        }
    }

    public IEnumerator Wait()
    {
        var rest = Transform.Position;
        var t = 0f;
        if (Accessibility.ReducedMotion)
        {
            // Still where it rests for as long as it would have risen.
            yield return Threefold.Engine.Wait.Seconds(dur + hold);
            Pop();
            yield break;
        }
        Transform.Position = new Vector3(rest.X, rest.Y - StartDrop, rest.Z);
        // The rise speeds up: t is the time since the start, not this frame's share.
        while (t < dur && Transform.Position.Y <= rest.Y)
        {
            t += Clock.DeltaTime;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + RiseGain * t * t / dur, p.Z);
            yield return null;
        }
        Transform.Position = rest;
        yield return Threefold.Engine.Wait.Seconds(hold);
        Pop();
    }
}
