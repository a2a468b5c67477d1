using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The music (the sound source on this object, with its clip and looping set in the scene) and
/// the sound of a cleared tile, with the two switches of the settings screen.
/// </summary>
public class AudioManager : Component
{
    public const string EffectObjectName = "Sound";

    public static AudioManager? instance;

    static AudioManager() => StaticState.Register(() => instance = null);

    public AudioClip? destroy;
    public AudioSource? Sound;
    public AudioSource? Des;
    public bool Effect = true;

    /// <summary>The music was stopped because the window lost focus, and comes back with it.</summary>
    private bool pausedForFocus;

    protected override void Start()
    {
        instance = this;
        Sound = GetComponent<AudioSource>();
        Sound?.Play();
        Des = Scene.CreateObject(EffectObjectName).AddComponent<AudioSource>();
    }

    /// <summary>Three tiles of a triple start this in one frame: the plays overlap.</summary>
    public void PlayDestroySound()
    {
        if (Effect)
        {
            Des?.PlayOneShot(destroy);
        }
    }

    public void ChangeMusic()
    {
        if (Sound is null)
        {
            return;
        }
        if (Sound.IsPlaying)
        {
            Sound.Pause();
        }
        else
        {
            Sound.UnPause();
        }
    }

    public void ChangeSound() => Effect = !Effect;

    /// <summary>A sound of the game's events (win, lose, coins), on the effects' source; silent with the sound switch off.</summary>
    public void PlayEffect(AudioClip? clip)
    {
        if (Effect && clip is not null)
        {
            Des?.PlayOneShot(clip);
        }
    }

    /// <summary>Music stops while the player is in another window; music switched off stays off.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (Sound is null)
        {
            return;
        }
        if (!focused && Sound.IsPlaying)
        {
            Sound.Pause();
            pausedForFocus = true;
        }
        else if (focused && pausedForFocus)
        {
            pausedForFocus = false;
            Sound.UnPause();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
