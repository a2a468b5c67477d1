using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The game scene, built in code: hub, camera fitted to the board, background, board with its
/// tile recipe and bar, sound and the advert adapter, then the menus and start-up (which opens
/// the front screen). The time bar comes with the play screen.
/// </summary>
public static class GameScene
{
    public const string TileModelPath = "Sprites/temp/tiles/tile01/1";
    public const string BarPicturePath = "Sprites/board/bar";
    public const string TileOutlinePath = "Sprites/board/tile_outline";
    public const string BackgroundPath = BoardManager.BackgroundPrefix + "1";
    public const string ClickSoundPath = "Audio/click";
    public const string ClearSoundPath = "Audio/clear";
    public const string MusicPath = "Audio/music";

    /// <summary>The window's icon; the same picture serves the Linux menu entry and, as .ico, the Windows executable.</summary>
    public const string WindowIconPath = "Icon/threefold";

    /// <summary>8.5 units across where the board's tiles span 8: a quarter tile of margin on each side.</summary>
    public const float CameraFrameScale = 8.5f / 8f;

    /// <summary>Scene y of the bar's centre; slots sit a little above it, 1 unit apart from x = −3.</summary>
    public const float BarY = -4.6f;

    /// <summary>Tiles overlap only when they really lie over each other, never as neighbours in a row.</summary>
    public static readonly Vector2 TileColliderSize = new(0.9f, 0.9f);

    // Our own house adverts; a build for a real advert network sets its identifiers here.
    public const string BannerAdUnitId = "house-banner";
    public const string InterstitialAdUnitId = "house-interstitial";
    public const string RewardedAdUnitId = "house-rewarded";
    public const string TestDeviceId = "house-test-device";

    public const int BarOrder = -1000;
    public const int BackgroundSortOrder = -10;

    /// <summary>Builds the whole game scene into <paramref name="scene"/> (a new one if none).</summary>
    public static Scene Build(Scene? scene = null)
    {
        scene = BuildBoard(scene);
        FrameworkSceneObjects.AddTo(scene);
        return scene;
    }

    /// <summary>
    /// The board's part of the scene alone, without the menus, player data and start-up; whoever
    /// builds only this answers the board's menus in <see cref="MenuSeam"/>.
    /// </summary>
    public static Scene BuildBoard(Scene? scene = null)
    {
        scene ??= new Scene("Game");
        Scene.Current = scene;

        scene.CreateObject("GameEventSystem").AddComponent<GameEventSystem>();

        var tileModelHolder = scene.CreateObject("Templates");
        tileModelHolder.SetActive(false);
        var tileTemplate = TileTemplate();
        // The camera fits 8 × 14 of this picture: a tile a little larger than the real ones, so the
        // outer columns of a full board keep a margin from the window's edges.
        var cameraFrame = scene.Instantiate(tileTemplate, Vector3.Zero, tileModelHolder);
        cameraFrame.Transform.LocalScale = new Vector3(CameraFrameScale, CameraFrameScale, 1f);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<GameCamera>(c => c.board = cameraFrame);

        var background = AddBackground(scene);

        var boardObject = scene.CreateObject("Board");
        var bar = scene.CreateObject("Bar", boardObject);
        bar.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
        bar.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.Load<Sprite>(BarPicturePath);
            r.Order = BarOrder;
        });
        var glow = scene.CreateObject("Glow", bar).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.Load<Sprite>(BarWarning.GlowPath);
            r.Order = BarOrder - 1;
            r.Color = Color.Clear;
        });
        bar.AddComponent<BarWarning>(w => w.glow = glow);
        bar.SetActive(false);
        boardObject.AddComponent<BoardManager>(b =>
        {
            b.tile = tileTemplate;
            // Every level up to the last must start; the board's bound is exclusive.
            b.totalLevel = Utility.MaxAbsoluteLevel + 1;
            b.Bar = bar;
            b.BG = background;
        });
        boardObject.AddComponent<BoardKeyboard>();

        var audio = scene.CreateObject("AudioManager");
        audio.AddComponent<AudioSource>(s =>
        {
            s.Clip = Resources.Load<AudioClip>(MusicPath);
            s.Loop = true;
            s.Channel = AudioChannel.Music;
        });
        audio.AddComponent<AudioManager>(a => a.destroy = Resources.Load<AudioClip>(ClearSoundPath));

        scene.CreateObject(nameof(AdsManager)).AddComponent<AdsManager>(a =>
        {
            a.bannerAdUnitId = BannerAdUnitId;
            a.interstitialAdUnitId = InterstitialAdUnitId;
            a.rewardedAdUnitId = RewardedAdUnitId;
            a.testDeviceIds = new List<string> { TestDeviceId };
        });
        return scene;
    }

    /// <summary>The recipe of every tile.</summary>
    public static Template TileTemplate()
    {
        var picture = Resources.Load<Sprite>(TileModelPath);
        var click = Resources.Load<AudioClip>(ClickSoundPath);
        var outline = Resources.Load<Sprite>(TileOutlinePath);
        return new Template("Tile", obj =>
        {
            obj.AddComponent<SpriteRenderer>(r => r.Sprite = picture);
            obj.AddComponent<BoxCollider>(c => c.Size = TileColliderSize);
            obj.AddComponent<TileInGame>(t =>
            {
                t.click = click;
                t.outlinePicture = outline;
            });
        });
    }

    private static Image AddBackground(Scene scene)
    {
        var canvas = UiElements.CreateCanvas(scene, "BackgroundCanvas", BackgroundSortOrder);
        var rect = UiElements.Create(scene, "BG", canvas.Owner);
        rect.SetFullScreen();
        var image = rect.Owner.AddComponent<Image>(i =>
        {
            i.Sprite = Resources.Load<Sprite>(BackgroundPath);
            i.RaycastTarget = false;
            i.PreserveAspect = true;
        });
        // The window can be resized at any time: the background follows every new shape.
        rect.Owner.AddComponent<ImageAutoFit>(f => f.AutoDestroy = false);
        return image;
    }
}
