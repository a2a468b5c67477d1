using System.Collections;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>A short floating notice: it rises into place from below, stays a moment and closes itself.</summary>
public class MessageMenu : BaseUIMenu
{
    public const float StartDrop = 75f;
    public const float RiseGain = 150f;
    public const float HoldSeconds = 0.25f;

    public Text? Message;
    public float dur = 0.25f;

    public MessageMenu()
    {
        _UILayer = eUILayer.AlwaysOnTop;
    }

    /// <summary>[0] the text, [1] the rise time in seconds (boxed float).</summary>
    public override void Init(object[]? initParams)
    {
        if (initParams is null)
        {
            return;
        }
        if (Message is not null)
        {
            Message.text = (string)initParams[0];
        }
        dur = Convert.ToSingle(initParams[1], System.Globalization.CultureInfo.InvariantCulture);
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
        yield return Threefold.Engine.Wait.Seconds(HoldSeconds);
        Pop();
    }
}
