/*
 * Checks a slider loaded from a JSON layout: pointer input, stepping, the placing of its parts,
 * and layout validation. Build parses the layout, creates the elements under a canvas, subscribes
 * a list to value changes and runs one frame. Tests then send events at points given by OnTrack,
 * or call the slider directly, and compare its value and the list of heard values. The validation
 * theory edits the same layout text and expects an error message instead.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Fill and handle are named by their path below the root. Both turn raycastTarget off, which
    /// leaves Volume's own image to take the press.
    /// </summary>
    private const string Layout = """
        {
          "root": {
            "stretch": true,
            "children": [
              { "name": "Volume", "rect": { "size": [500, 120] }, "image": {},
                "slider": { "fill": "Volume/Fill", "handle": "Volume/Handle", "value": 0.5, "step": 0.1 },
                "children": [
                  { "name": "Fill", "rect": { "anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "size": [0, 30] }, "image": { "raycastTarget": false } },
                  { "name": "Handle", "rect": { "size": [80, 80] }, "image": { "raycastTarget": false } }
                ] }
            ]
          }
        }
        """;

    private static (HeadlessHost Host, Slider Slider, List<float> Heard) Build(string json = Layout)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1080, 1920);
        var canvas = UiElements.CreateCanvas(scene, "UI");
        var root = UiLayoutLoader.Instantiate(UiLayout.Parse("Volume", json), canvas.Owner);
        var slider = root.Find("Volume")!.GetComponent<Slider>()!;
        var heard = new List<float>();
        // Subscribed after loading, so the layout's starting value of 0.5 is not among the heard
        // values.
        slider.OnValueChanged.AddListener(heard.Add);
        host.Step();
        return (host, slider, heard);
    }

    /// <summary>The track spans x 290 … 790 on a 1080-wide window at scale 1.</summary>
    private static Vector2 OnTrack(float part) => new(290f + 500f * part, 960f);

    [Fact]
    public void a_press_sets_the_value_where_it_lands_and_a_drag_follows_in_whole_steps_even_off_the_track()
    {
        var (host, slider, heard) = Build();
        Assert.Equal(0.5f, slider.Value);

        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Down, OnTrack(0.22f)));
        host.Step();
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, OnTrack(0.26f)));
        host.Step();
        // 400 pixels below the track's centre is far outside the 120 high control, yet the held
        // drag still sets 0.9 from x alone.
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, OnTrack(0.88f) + new Vector2(0f, 400f)));
        host.Step();
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, OnTrack(1.7f)));
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Up, OnTrack(1.7f)));
        host.Step();
        // Sent after the release, so it must not move the slider.
        host.Scene.Input.Queue(new PointerEvent(PointerEventKind.Move, OnTrack(0.1f)));
        host.Step();

        // With step 0.1, 0.22 becomes 0.2, 0.26 becomes 0.3 and 0.88 becomes 0.9, while 1.7 is
        // held at 1. The release at that same point adds no second 1.
        Assert.Equal(new[] { 0.2f, 0.3f, 0.9f, 1f }, heard.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1f, slider.Value);
    }

    [Theory]
    [InlineData(0.5f, -2, 0.3f)]
    [InlineData(0.5f, 3, 0.8f)]
    [InlineData(0.1f, -4, 0f)]
    [InlineData(0.9f, 5, 1f)]
    public void a_step_moves_the_value_by_whole_steps_within_zero_and_one(float start, int steps, float expected)
    {
        var (_, slider, _) = Build();
        slider.Value = start;

        slider.StepBy(steps);

        // From 0.1, four steps down would reach -0.3 and stop at 0; from 0.9, five up would reach
        // 1.4 and stop at 1.
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void the_fill_reaches_the_value_and_the_handle_sits_on_it_and_nothing_changes_a_slider_that_is_not_interactable()
    {
        var (host, slider, heard) = Build();
        slider.Value = 0.3f;

        var fill = slider.FillRect!.GetScreenRect();
        var handle = slider.HandleRect!.GetScreenRect();
        Assert.Equal(290f, fill.X, 1);
        // 0.3 of the 500 pixel track is 150, so the fill ends, and the handle is centred, at 290 +
        // 150 = 440.
        Assert.Equal(150f, fill.Width, 1);
        Assert.Equal(440f, handle.Center.X, 1);

        slider.Interactable = false;
        // Drops whatever was heard earlier, so the list shows just what happens while the slider
        // is disabled.
        heard.Clear();
        slider.StepBy(1);
        host.Tap(OnTrack(0.9f));
        Assert.Empty(heard);
        Assert.Equal(0.3f, slider.Value, 4);
    }

    [Theory]
    [InlineData("\"fill\": \"Volume/Fill\"", "\"fill\": \"Volume/Fil\"", "its fill \"Volume/Fil\" is no element")]
    [InlineData("\"step\": 0.1", "\"step\": 0", "a slider's step lies in (0, 1]")]
    [InlineData("\"value\": 0.5", "\"value\": 1.5", "its value in [0, 1]")]
    [InlineData("\"slider\": {", "\"button\": {}, \"slider\": {", "one element is one control")]
    public void a_slider_with_a_part_missing_or_out_of_range_fails_with_a_clear_message(string from, string to, string expected)
    {
        var broken = Layout.Replace(from, to);
        // Replace returns the text unchanged when it finds no match; this catches a row that no
        // longer fits the layout.
        Assert.NotEqual(Layout, broken);

        Assert.Contains(UiLayoutLoader.Validate(UiLayout.Parse("Volume", broken)), e => e.Contains(expected));
        // The unedited layout gives no errors, so the message found above comes from the edit.
        Assert.Empty(UiLayoutLoader.Validate(UiLayout.Parse("Volume", Layout)));
    }
}
