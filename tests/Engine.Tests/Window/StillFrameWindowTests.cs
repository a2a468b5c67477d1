using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;

namespace Engine.Tests.Window;

/// <summary>A still screen is not drawn again; whatever changes is drawn in the same frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class StillFrameWindowTests() : WindowTest("still")
{
    [WindowFact]
    public void a_still_frame_is_drawn_once_and_a_change_a_resize_or_a_new_picture_is_drawn_at_once()
    {
        var file = Path.Combine(Folder, "red.png");
        TestPng.Write(file, 32, 32, 220, 30, 30);
        var red = new Texture2D("test/red", file, 32, 32);
        var scene = new Scene("Still");
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        var source = new ListSource();
        scene.AddRenderSource(source);
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = red, Destination = new(10f, 10f, 64f, 64f), Color = Color.White });
        using var host = new RaylibHost(scene, new RaylibHostOptions { Width = 300, Height = 400, MinWidth = 200, MinHeight = 300, EnableAudio = false, FitToMonitor = false, VSync = false, TargetFps = 0 });
        host.Open();

        host.Run(TextureCache.KeepFrames + 30);
        Assert.Equal(1, host.FramesDrawn);
        // Still on screen all that time, so still loaded.
        Assert.Equal(1, host.Textures!.LoadedTextures);

        source.Items[0] = source.Items[0] with { Destination = new(20f, 10f, 64f, 64f) };
        host.RunFrame();
        Assert.Equal(2, host.FramesDrawn);
        host.Run(5);
        Assert.Equal(2, host.FramesDrawn);

        // A hundredth of a pixel a frame, as the time bar shrinks: drawn each time an eighth has added up.
        for (var i = 1; i <= 30; i++)
        {
            source.Items[0] = source.Items[0] with { Destination = new(20f + (i * 0.01f), 10f, 64f, 64f) };
            host.RunFrame();
        }
        Assert.Equal(4, host.FramesDrawn);

        host.SetWindowSize(320, 400);
        host.Run(3);
        Assert.Equal(5, host.FramesDrawn);
        var pixels = host.CaptureScreen();
        var at = pixels[50, 40];
        Assert.True(at.R > 200 && at.G < 50, $"the picture is not on screen: ({at.R}, {at.G}, {at.B})");
    }
}
