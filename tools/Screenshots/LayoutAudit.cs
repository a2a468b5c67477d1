/*
 * Inspects the live scene and returns its layout problems as lines of text, empty when there are
 * none. Check first runs CheckTexts once per text size by changing the global text scale, and puts
 * the player's scale back before it looks at buttons. It then collects the controls that a press
 * would reach, tests each against the banner, the touch size and the window, and finally compares
 * them in pairs. Text boxes are measured in reference pixels, buttons in window pixels, with the
 * canvas scale converting between the two.
 */
using System.Globalization;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Threefold.Screenshots;

/// <summary>
/// Measures what a look at a screenshot may miss: texts larger than their boxes (at each text
/// size a player can choose, with the texts that their box holds below the chosen size), pressable
/// buttons under the advert banner, outside the window, under the smallest touch size or
/// overlapping each other. Only buttons a press at their centre really reaches are judged.
/// </summary>
internal static class LayoutAudit
{
    private const float MinimumTouchSize = 120f;
    /// <summary>
    /// Shares the tolerance of TextFit, so both treat the same small excess as fitting.
    /// </summary>
    private const float Slack = TextFit.Slack;

    public static List<string> Check(Scene scene)
    {
        var findings = new List<string>();
        var scale = Canvas.ScaleFactorFor(scene.Screen);
        var window = new Rect(0f, 0f, scene.Screen.Width, scene.Screen.Height);
        // Texts at every size on offer, the player's own last, as the screen stands.
        var chosen = Accessibility.TextScale;
        try
        {
            // The chosen size is filtered out of the list and appended, so it is measured once and
            // last. A scale that is not on the list is still measured, rounded to a whole percent.
            foreach (var size in AccessibilitySettings.TextSizes.Where(s => s / 100f != chosen).Append((int)MathF.Round(chosen * 100f)))
            {
                Accessibility.TextScale = size / 100f;
                CheckTexts(scene, findings, size);
            }
        }
        finally
        {
            // The scale is global: without this, an exception during the checks would leave the
            // game drawn at the size under test.
            Accessibility.TextScale = chosen;
        }

        // With another kind of router this is null, no control counts as reachable, and all button
        // checks are skipped.
        var router = scene.PointerRouter as UiPointerRouter;
        var banner = AdsManager.instance?.bannerView is { IsDrawn: true } view ? view.GetScreenRect() : (Rect?)null;
        var reachable = new List<(Selectable Control, Rect Rect)>();
        foreach (var control in scene.FindObjectsOfType<Selectable>())
        {
            if (!(control.Enabled && control.Owner.ActiveInHierarchy) || !control.IsInteractable() || IsAdvert(control.Owner)
                || control.Owner.GetComponent<RectTransform>() is not { } rectTransform)
            {
                continue;
            }
            var rect = rectTransform.GetScreenRect();
            var hit = router?.RaycastAt(rect.Center);
            // The topmost hit at the centre must be the control or something inside it, such as
            // its label. A button behind an open popup fails this and is left out of the pair
            // check too.
            if (hit is null || !IsWithin(hit.Owner, control.Owner))
            {
                continue;
            }
            reachable.Add((control, rect));
            var name = Describe(control.Owner);
            if (banner is { } strip && Intersects(rect, strip))
            {
                findings.Add($"button {name} reaches into the advert banner strip ({Pixels(rect)} against {Pixels(strip)})");
            }
            // Dividing by the canvas scale gives reference pixels: 50 window px at a scale of 0.5
            // measure 100 against the minimum of 120.
            if (rect.Width / scale + Slack < MinimumTouchSize || rect.Height / scale + Slack < MinimumTouchSize)
            {
                findings.Add($"button {name} is {rect.Width / scale:0} × {rect.Height / scale:0} reference px, under the {MinimumTouchSize:0} px touch size");
            }
            if (!Inside(rect, window) && !IsClipped(control.Owner))
            {
                findings.Add($"button {name} lies partly outside the window ({Pixels(rect)})");
            }
        }
        for (var i = 0; i < reachable.Count; i++)
        {
            for (var j = i + 1; j < reachable.Count; j++)
            {
                var (a, ra) = reachable[i];
                var (b, rb) = reachable[j];
                // A control nested in another overlaps it by design, so only unrelated pairs are
                // reported.
                if (Intersects(ra, rb) && !IsWithin(a.Owner, b.Owner) && !IsWithin(b.Owner, a.Owner))
                {
                    findings.Add($"buttons {Describe(a.Owner)} and {Describe(b.Owner)} overlap");
                }
            }
        }
        return findings;
    }

    private static void CheckTexts(Scene scene, List<string> findings, int percent)
    {
        foreach (var text in scene.FindObjectsOfType<Text>())
        {
            if (!(text.Enabled && text.Owner.ActiveInHierarchy) || string.IsNullOrWhiteSpace(text.Value) || IsAdvert(text.Owner) || text.Color.A <= 0f)
            {
                continue;
            }
            var box = text.RectTransform.Rect;
            var drawn = text.DisplayedFontSize;
            var size = TextFit.Measure(text.Value, box.Width, drawn, text.Wrap, text.Bold, TextMeasure.Current);
            // Measured at the size really drawn. Text that is still too large overflows; text that
            // fits only because it was shrunk below the wanted size is reported by the other
            // branch.
            if (size.X > box.Width + Slack || size.Y > box.Height + Slack)
            {
                // The percentage is the last argument but the third value in the sentence, hence
                // {6} before {2}.
                findings.Add(string.Format(CultureInfo.InvariantCulture,
                    "text \"{0}\" of {1} at {6}% needs {2:0} × {3:0} reference px, its box is {4:0} × {5:0}",
                    text.Value, Describe(text.Owner), size.X, size.Y, box.Width, box.Height, percent));
            }
            else if (drawn < text.WantedFontSize)
            {
                findings.Add(string.Format(CultureInfo.InvariantCulture,
                    "text \"{0}\" of {1} at {2}% is held at {3} of {4} px by its box of {5:0} × {6:0}",
                    text.Value, Describe(text.Owner), percent, drawn, text.WantedFontSize, box.Width, box.Height));
            }
        }
    }

    /// <summary>
    /// Judges by the name of the topmost ancestor alone, so everything under a root such as
    /// AdOverlay counts as advert.
    /// </summary>
    private static bool IsAdvert(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Parent is null)
            {
                return o.Name.StartsWith("Ad", StringComparison.Ordinal);
            }
        }
        return false;
    }

    /// <summary>Inside a scrolled list or a clipping element, where being cut off is intended.</summary>
    private static bool IsClipped(SceneObject obj)
    {
        // Starts at the parent, since a mask on the element itself does not excuse its own
        // position.
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollRect>() is not null || o.GetComponent<RectMask>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An object counts as within itself, which the hit test in Check relies on.
    /// </summary>
    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The path from the menu down, without the canvas and layer folders.</summary>
    private static string Describe(SceneObject obj)
    {
        var path = obj.Path;
        var marker = path.IndexOf("/UI/", StringComparison.Ordinal);
        if (marker >= 0)
        {
            // Drops the folder after /UI/ as well: Canvas/UI/Popup/SettingMenu/BG/Close becomes
            // SettingMenu/BG/Close.
            var rest = path[(marker + 4)..];
            var slash = rest.IndexOf('/');
            return slash >= 0 ? rest[(slash + 1)..] : rest;
        }
        return path;
    }

    /// <summary>
    /// The overlap must exceed Slack on both axes, so buttons that merely touch are not reported.
    /// </summary>
    private static bool Intersects(Rect a, Rect b) =>
        a.X < b.XMax - Slack && b.X < a.XMax - Slack && a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static string Pixels(Rect r) => string.Format(CultureInfo.InvariantCulture, "x {0:0}–{1:0}, y {2:0}–{3:0}", r.X, r.XMax, r.Y, r.Y + r.Height);
}
