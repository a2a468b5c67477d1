/*
 * Works out a clip's position on demand as Now minus started, so nothing has to tick the voice.
 * Pause freezes Now at pausedAt, and Resume moves started forward by the length of the pause,
 * which leaves the position unchanged. Stop only sets a flag; otherwise IsFinished is derived from
 * the position at each read.
 */
namespace Threefold.Engine;

/// <summary>A voice whose position is the real time that passed on its clock while it was not paused.</summary>
internal sealed class HeadlessAudioVoice : IAudioVoice
{
    private readonly GameClock clock;
    private double started;
    private double pausedAt;
    private bool stopped;
    private bool loop;

    public HeadlessAudioVoice(AudioClip clip, GameClock clock, float volume, bool loop)
    {
        Clip = clip;
        this.clock = clock;
        Volume = volume;
        this.loop = loop;
        started = clock.RealTime;
    }

    public AudioClip Clip { get; }

    public float Volume { get; set; }

    public bool IsPaused { get; private set; }

    public bool Loop
    {
        get => loop;
        set
        {
            // Position keeps growing across repeats, so just clearing the flag would finish the
            // voice at once. At 7 s into a 3 s clip, the position becomes 1 s and 2 s remain.
            if (loop && !value && !IsFinished)
            {
                // Carry on from the current point in the clip and end at its end.
                started = Now - Position % Math.Max(Clip.Length, 1e-9);
            }
            loop = value;
        }
    }

    /// <summary>
    /// An empty clip counts as finished even when looping, which keeps Time from taking a remainder
    /// by zero.
    /// </summary>
    public bool IsFinished => stopped || (Clip.Length <= 0f || (!loop && Position >= Clip.Length));

    public bool IsPlaying => !IsPaused && !IsFinished;

    public float Time
    {
        get
        {
            if (IsFinished)
            {
                return 0f;
            }
            var position = Position;
            return (float)(loop ? position % Clip.Length : position);
        }
    }

    private double Now => IsPaused ? pausedAt : clock.RealTime;

    private double Position => Now - started;

    public void Pause()
    {
        if (IsPaused || IsFinished)
        {
            return;
        }
        pausedAt = clock.RealTime;
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsPaused || stopped)
        {
            return;
        }
        started += clock.RealTime - pausedAt;
        IsPaused = false;
    }

    public void Stop() => stopped = true;
}
