/*
 * Builds a small playable scene in code: a camera, a background, a bar picture and up to twenty
 * tiles parented to one board object. A press on a tile goes to the board, which adds the tile to
 * its bar list or takes it out, then sends each listed tile flying to the slot that matches its
 * list index. A tile keeps its home position and draw order, so it can return to the grid. A
 * separate render source draws the title strip in screen coordinates, apart from the scene
 * objects.
 */
using System.Collections;
using System.Numerics;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// A stand-in scene until the game's own exists: a background, the bar and twenty tiles of the
/// first set; a click sends a tile to the next bar slot and back. Remove this file with it.
/// </summary>
public static class PlaceholderScene
{
    public static Scene Build()
    {
        var scene = new Scene("Placeholder");
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>(c =>
        {
            // 7 × 8/14 is 4, and 4 / (9/16) is about 7.11. Taken as half the view height, that
            // makes a 9:16 window 8 units wide.
            c.OrthographicSize = 7f * (8f / 14f) / (9f / 16f);
            c.BackgroundColor = Color.FromBytes(40, 44, 64);
        });
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

        AddPicture(scene, "Background", "Bundle/Game/BG/1", new Vector3(0f, 0f, 0f), 1.45f, -100);
        AddPicture(scene, "Bar", "Sprites/board/bar", new Vector3(0f, -5f, 0f), 1f, -10);

        var board = scene.CreateObject("Board").AddComponent<Board>(b =>
        {
            b.Click = Resources.Load<AudioClip>("Audio/click");
        });
        var music = board.Owner.AddComponent<AudioSource>(s =>
        {
            s.Clip = Resources.Load<AudioClip>("Audio/music");
            s.Loop = true;
            s.Volume = 0.5f;
        });
        // Must be set before the board's Start runs, because Start plays the music once and skips
        // a null source.
        board.Music = music;

        for (var i = 0; i < 20; i++)
        {
            var sprite = Resources.Load<Sprite>($"Sprites/temp/tiles/tile01/{i + 1}");
            // A missing sprite leaves a gap in the grid; the other tiles keep their places, since
            // positions come from i.
            if (sprite is null)
            {
                continue;
            }
            // Two layers: a 4 × 3 grid and a 4 × 2 grid over it, offset by half a tile.
            var upper = i >= 12;
            var index = upper ? i - 12 : i;
            // Integer division gives the row and the remainder the column: i = 17 has index 5, so
            // it sits at x = -1 + 1 = 0, y = 2.5 - 1 = 1.5.
            var position = upper
                ? new Vector3(-1f + index % 4, 2.5f - index / 4, 0f)
                : new Vector3(-1.5f + index % 4, 3f - index / 4, 0f);
            var tile = scene.CreateObject("Tile" + (i + 1), board.Owner);
            tile.Transform.Position = position;
            tile.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.Order = upper ? 10 : 0;
            });
            tile.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
            tile.AddComponent<Tile>(t =>
            {
                t.Home = position;
                t.HomeOrder = upper ? 10 : 0;
            });
        }

        scene.AddRenderSource(new Caption(scene));
        return scene;
    }

    /// <summary>
    /// Adds no object when the sprite is missing, so the scene still builds without that picture.
    /// </summary>
    private static void AddPicture(Scene scene, string name, string path, Vector3 position, float scale, int order)
    {
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            return;
        }
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Order = order;
        });
    }

    private sealed class Board : Component
    {
        /// <summary>
        /// List order is slot order from left to right, with at most seven tiles.
        /// </summary>
        private readonly List<Tile> inBar = new();

        public AudioClip? Click { get; set; }

        public AudioSource? Music { get; set; }

        private AudioSource? effects;

        protected override void Start()
        {
            effects = AddComponent<AudioSource>();
            Music?.Play();
        }

        public void Pressed(Tile tile)
        {
            effects?.PlayOneShot(Click);
            // Remove doubles as the test for whether the tile is in the bar. With seven tiles
            // there, pressing another only plays the click and moves nothing new.
            if (inBar.Remove(tile))
            {
                tile.FlyTo(tile.Home, tile.HomeOrder);
            }
            else if (inBar.Count < 7)
            {
                inBar.Add(tile);
            }
            // Runs after a removal too, so tiles to the right close the gap. Slots 0 to 6 lie at x
            // = -3 to 3, at the bar picture's height, and orders from 100 up draw them over the
            // grid.
            for (var slot = 0; slot < inBar.Count; slot++)
            {
                inBar[slot].FlyTo(new Vector3(-3f + slot, -5f, 0f), 100 + slot);
            }
        }
    }

    private sealed class Tile : Component
    {
        private Routine? flight;

        public Vector3 Home { get; set; }

        public int HomeOrder { get; set; }

        /// <summary>
        /// Relies on the tile's direct parent carrying the Board, as Build arranges; any other
        /// parent would throw here.
        /// </summary>
        protected override void OnPress() => Owner.Parent!.GetComponent<Board>()!.Pressed(this);

        public void FlyTo(Vector3 target, int order)
        {
            // The old flight has to stop first, or two routines would both write the position each
            // frame.
            StopRoutine(flight);
            var renderer = GetComponent<SpriteRenderer>()!;
            renderer.Order = order;
            flight = StartRoutine(Fly(target));
        }

        private IEnumerator Fly(Vector3 target)
        {
            // Starting from the current position lets an interrupted flight turn round without a
            // jump.
            var from = Transform.Position;
            for (var t = 0f; t < 0.3f; t += Clock.DeltaTime)
            {
                Transform.Position = Vector3.Lerp(from, target, t / 0.3f);
                yield return null;
            }
            // The loop ends before reaching the target: with frames of 0.125 s the last step is at
            // 0.25 / 0.3, about 83% of the way.
            Transform.Position = target;
        }
    }

    /// <summary>Draws the title and a hint over everything.</summary>
    private sealed class Caption : IRenderSource
    {
        private readonly Scene scene;

        public Caption(Scene scene) => this.scene = scene;

        public int SortOrder => 10;

        public void Collect(RenderFrame frame)
        {
            var width = scene.Screen.Width;
            // Sizes are laid out for a screen 960 high and scale with height: the strip is 110
            // high there and 220 at 1920.
            var unit = scene.Screen.Height / 960f;
            frame.Add(new DrawItem
            {
                Kind = DrawKind.Rectangle,
                Destination = new Vector4(0f, 0f, width, 110f * unit),
                Color = new Color(0f, 0f, 0f, 0.45f),
            });
            frame.Add(new DrawItem
            {
                Kind = DrawKind.Text,
                Text = "Threefold",
                Destination = new Vector4(0f, 12f * unit, width, 50f * unit),
                FontSize = 44f * unit,
                Bold = true,
                Alignment = TextAlignment.MiddleCenter,
                Color = Color.white,
            });
            frame.Add(new DrawItem
            {
                Kind = DrawKind.Text,
                Text = "Placeholder scene: click a tile to send it to the bar, click it again to send it back.",
                Destination = new Vector4(20f * unit, 62f * unit, width - 40f * unit, 44f * unit),
                FontSize = 17f * unit,
                Wrap = true,
                Alignment = TextAlignment.UpperCenter,
                Color = new Color(1f, 0.95f, 0.8f, 1f),
            });
        }
    }
}
