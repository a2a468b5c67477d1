using CsCheck;
using Game.Tests.Scenes;
using Threefold.Engine;
using Threefold.Engine.UI;
using Threefold.TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Layouts;

/// <summary>
/// The shipped menu layouts scrambled: each text either builds into a menu or is refused with the
/// layout reader's own error, naming what is wrong; nothing else escapes.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class LayoutFuzzTests(ITestOutputHelper output)
{
    private const string Alphabet = "{}[],:\"\\/#.-+0123456789eE truefalsnmxyhwidtcolrbg_ \n";

    private static readonly string[] Seeds = Directory.GetFiles(Path.Combine(Resources.Root, "UI"), "*.json")
        .OrderBy(f => f, StringComparer.Ordinal)
        .Select(File.ReadAllText)
        .ToArray();

    [Fact]
    public void every_scrambled_layout_builds_or_is_refused_with_the_layout_error()
    {
        Assert.NotEmpty(Seeds);
        var scene = new Scene("Layouts");
        var holder = scene.CreateObject("Holder");
        // Built menus stay asleep: the property is about reading the layout, not about the menus' start-up.
        holder.SetActive(false);
        long built = 0;
        var layouts = Gen.Frequency((6, FuzzText.Scrambled(Seeds, Alphabet)), (1, FuzzText.Noise(Alphabet)));
        FuzzRun.Check(layouts, text => built += BuildsOrRefuses(text, holder) ? 1 : 0, ci: 1500, "layouts", output.WriteLine, threads: 1);
        output.WriteLine($"{built} of them built");
    }

    private static bool BuildsOrRefuses(string text, SceneObject holder)
    {
        try
        {
            var layout = UiLayout.Parse("Fuzzed", text);
            _ = UiLayoutLoader.Validate(layout);
            _ = UiLayoutLoader.UnboundFields(layout);
            var root = UiLayoutLoader.Instantiate(layout, holder);
            holder.Scene.Destroy(root);
            return true;
        }
        catch (UiLayoutException error)
        {
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return false;
        }
    }
}
