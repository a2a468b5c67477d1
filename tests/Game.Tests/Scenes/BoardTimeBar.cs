/*
 * Builds a TimeBar out of UI objects in the given scene and returns it switched off. Add creates
 * the canvas and the bar, hangs the pictures under it through Picture, and hands the fill mask,
 * the three marks and the three full stars to the component. The caller has to activate the owner
 * before the level starts, as PlayHost.Begin does.
 */
using System.Numerics;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Game.Tests.Scenes;

/// <summary>
/// A time bar for board scenes without menus, laid out like the play screen's: the timer's rules
/// are tested on it without the whole menu stack.
/// </summary>
public static class BoardTimeBar
{
    public static TimeBar Add(Scene scene)
    {
        var canvas = UiElements.CreateCanvas(scene, "HudCanvas", 0);
        var bar = UiElements.Create(scene, "TimeBar", canvas.Owner);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(860f, 64f);
        bar.AnchoredPosition = new Vector2(0f, -190f);
        Picture(scene, "Frame", bar.Owner, "Sprites/ui/timebar_frame", new Vector4(36, 32, 36, 32), r => r.SetFullScreen());

        var mask = Picture(scene, "Mask", bar.Owner, "Sprites/ui/timebar_fill", new Vector4(22, 20, 22, 20), r =>
        {
            // Anchor and pivot both sit on the left edge, so a change of width moves only the
            // right end. The 836 wide fill starts 12 in, which leaves 12 at the other side of the
            // 860 wide bar.
            r.AnchorMin = new Vector2(0f, 0.5f);
            r.AnchorMax = new Vector2(0f, 0.5f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.SizeDelta = new Vector2(836f, 40f);
            r.AnchoredPosition = new Vector2(12f, 0f);
        });

        var marks = new List<Image>();
        var stars = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            marks.Add(Picture(scene, "Mark" + i, bar.Owner, "Sprites/ui/timebar_mark", Vector4.Zero, r => r.SizeDelta = new Vector2(20f, 64f)));
            // A for loop has one variable for all its passes, so the lambdas capture a copy that
            // keeps this pass's value.
            var index = i;
            Picture(scene, "StarEmpty" + i, bar.Owner, "Sprites/ui/star_empty", Vector4.Zero, r => StarPlace(r, index));
            stars.Add(Picture(scene, "Star" + i, bar.Owner, "Sprites/ui/star_full", Vector4.Zero, r => StarPlace(r, index)));
        }
        var timeBar = bar.Owner.AddComponent<TimeBar>(t =>
        {
            t.mask = mask;
            t.Star = marks;
            t.Filling = stars;
        });
        bar.Owner.SetActive(false);
        return timeBar;
    }

    /// <summary>
    /// The middle star is centred: indexes 0, 1 and 2 give x = -84, 0 and 84, which leaves 12
    /// between stars 72 wide.
    /// </summary>
    private static void StarPlace(RectTransform rect, int index)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(72f, 72f);
        rect.AnchoredPosition = new Vector2((index - 1) * 84f, -48f);
    }

    /// <summary>
    /// The rectangle is placed before the Image is added. A zero border draws the picture whole,
    /// any other border draws it sliced.
    /// </summary>
    private static Image Picture(Scene scene, string name, SceneObject parent, string path, Vector4 border, Action<RectTransform> place)
    {
        var rect = UiElements.Create(scene, name, parent);
        place(rect);
        return rect.Owner.AddComponent<Image>(i =>
        {
            i.Sprite = Resources.Load<Sprite>(path);
            i.Border = border;
            i.Type = border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
            i.RaycastTarget = false;
        });
    }
}
