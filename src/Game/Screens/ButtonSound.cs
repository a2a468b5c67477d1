using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The button sound on every button and toggle that acts, whichever screen it is on; screens that
/// play their own click (<see cref="IPlaysOwnButtonSound"/>) are left to it, so nothing sounds twice.
/// Like those screens' clicks it plays whatever the sound switch says.
/// </summary>
public class ButtonSound : Component
{
    public const string ClipPath = "Audio/button";

    public AudioClip? clip;

    private AudioSource? source;
    private UiPointerRouter? router;

    protected override void Awake()
    {
        clip ??= Resources.Load<AudioClip>(ClipPath);
        source = AddComponent<AudioSource>();
        router = UiPointerRouter.InstallOn(Scene);
        router.Clicked += Play;
    }

    protected override void OnDestroy()
    {
        if (router is not null)
        {
            router.Clicked -= Play;
        }
    }

    private void Play(Selectable control)
    {
        for (var obj = control.Owner; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<BaseUIMenu>() is { } menu)
            {
                if (menu is IPlaysOwnButtonSound)
                {
                    return;
                }
                break;
            }
        }
        source?.PlayOneShot(clip);
    }
}
