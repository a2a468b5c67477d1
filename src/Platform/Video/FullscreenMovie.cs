using System.Numerics;
using Threefold.Engine;

namespace Threefold.Platform;

/// <summary>
/// The full-screen movie player: covers the whole screen with a background colour and the video,
/// fitted inside; ends when the video ends, when it cannot play, or (when asked) at a tap.
/// While it plays it takes every pointer event, so nothing under it is pressed. Routines wait for
/// <see cref="IsDone"/>.
/// </summary>
public sealed class FullscreenMovie : Component, IRenderSource, IPointerRouter
{
    /// <summary>Draws above every canvas.</summary>
    public const int MovieSortOrder = 30000;

    private VideoPlayer? player;
    private RenderTexture? target;
    private IPointerRouter? previousRouter;

    public Color Background { get; private set; } = Color.Black;

    public bool CancelOnInput { get; private set; }

    public bool IsDone { get; private set; }

    public bool WasCancelled { get; private set; }

    /// <summary>Why the video could not play, or null when it played (or was tapped away).</summary>
    public string? Error { get; private set; }

    public VideoPlayer? Player => player;

    public int SortOrder => MovieSortOrder;

    /// <summary>Starts a movie on a new object of <paramref name="scene"/>.</summary>
    public static FullscreenMovie Play(Scene scene, string path, Color background, Texture2D? stillImage, bool cancelOnInput)
    {
        var holder = scene.CreateObject("[FullscreenMovie]");
        var movie = holder.AddComponent<FullscreenMovie>(m =>
        {
            m.Background = background;
            m.CancelOnInput = cancelOnInput;
        });
        movie.target = new RenderTexture(scene.Screen.Width, scene.Screen.Height, 16);
        movie.player = holder.AddComponent<VideoPlayer>(p =>
        {
            p.Url = path;
            p.StillImage = stillImage;
            p.TargetTexture = movie.target;
        });
        movie.player.LoopPointReached += _ => movie.Finish(cancelled: false);
        movie.player.ErrorReceived += (_, message) =>
        {
            movie.Error = message;
            movie.Finish(cancelled: false);
        };
        movie.previousRouter = scene.PointerRouter;
        scene.PointerRouter = movie;
        scene.AddRenderSource(movie);
        movie.player.Play();
        return movie;
    }

    /// <summary>Ends the movie as a tap would.</summary>
    public void Cancel() => Finish(cancelled: true);

    public void Collect(RenderFrame frame)
    {
        if (IsDone)
        {
            return;
        }
        var screen = Scene.Screen;
        frame.Add(new DrawItem { Kind = DrawKind.Rectangle, Destination = new Vector4(0, 0, screen.Width, screen.Height), Color = Background });
        var picture = target?.Texture;
        if (picture is null || picture.Width <= 0 || picture.Height <= 0)
        {
            return;
        }
        var scale = Math.Min((float)screen.Width / picture.Width, (float)screen.Height / picture.Height);
        var width = picture.Width * scale;
        var height = picture.Height * scale;
        frame.Add(new DrawItem
        {
            Kind = DrawKind.Picture,
            Texture = picture,
            Destination = new Vector4((screen.Width - width) / 2f, (screen.Height - height) / 2f, width, height),
            Color = Color.White,
        });
    }

    public bool Handle(in PointerEvent pointerEvent)
    {
        if (CancelOnInput && pointerEvent.Kind == PointerEventKind.Down)
        {
            Finish(cancelled: true);
        }
        return true;
    }

    protected override void Update()
    {
        if (IsDone)
        {
            GiveBackPointer();
        }
    }

    protected override void OnDestroy()
    {
        Finish(cancelled: false);
        GiveBackPointer();
    }

    private void GiveBackPointer()
    {
        if (ReferenceEquals(Scene.PointerRouter, this))
        {
            Scene.PointerRouter = previousRouter;
        }
    }

    private void Finish(bool cancelled)
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        WasCancelled = cancelled;
        player?.Stop();
        target?.Release();
        // A tap is a down and an up in one input phase: the rest of this frame's events are still
        // taken, the pointer goes back in the update phase.
        if (!cancelled)
        {
            GiveBackPointer();
        }
        if (!Owner.IsDestroyed)
        {
            Scene.RemoveRenderSource(this);
            Scene.Destroy(Owner);
        }
    }
}
