using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Threefold;

/// <summary>
/// The level timer and its three stars. Driven only through the hub: set up per level, paused,
/// resumed, restarted and given the bonus of a cleared triple. Running out of time costs the
/// stars, never the level. The stars held are written to the board's <c>star</c>.
/// </summary>
public class TimeBar : Component
{
    public const float Bonus = 6f;

    /// <summary>The length of a level's timer, set at every level start.</summary>
    public const float LevelSeconds = 300f;

    // The remaining time at which each star goes; the third star goes first.
    public const float FirstStarSeconds = 60f;
    public const float SecondStarSeconds = 150f;
    public const float ThirdStarSeconds = 240f;
    private const double Tolerance = 0.01;

    /// <summary>The filled part of the bar; its width shows the remaining time.</summary>
    public Image mask = null!;

    /// <summary>The three threshold marks.</summary>
    public List<Image> Star = new();

    /// <summary>The three star pictures; picture i is shown while star i is held.</summary>
    public List<Image> Filling = new();

    public float originalSize;
    public float time = 60f;
    public float current = 60f;
    public List<float> star = new();
    public int currentStar = 2;
    public bool onPause;

    /// <summary>The "+6 s" that floats up from the bar when a triple gives time back; optional.</summary>
    public CanvasGroup? bonus;

    public const float BonusRise = 80f;
    public const float BonusSeconds = 1f;

    private Routine? bonusFloat;
    private Vector2? bonusRest;

    private GameEventSystem? hub;

    protected override void Awake()
    {
        originalSize = mask.RectTransform.Rect.Width;
        star.Add(15f);
        star.Add(30f);
        star.Add(45f);
        PlaceMarks();
        hub = GameEventSystem.current;
        if (hub is not null)
        {
            hub.onTimeControl += Control;
            hub.onSetTimeBar += Set;
        }
    }

    protected override void OnDestroy()
    {
        if (hub is not null)
        {
            hub.onTimeControl -= Control;
            hub.onSetTimeBar -= Set;
        }
    }

    public int Set(float total, float star1, float star2, float star3)
    {
        time = current = total;
        star.Clear();
        star.Add(star1);
        star.Add(star2);
        star.Add(star3);
        PlaceMarks();
        HideBonus();
        return 0;
    }

    /// <summary>A float cut short when the screen closed does not carry into the next level.</summary>
    private void HideBonus()
    {
        if (bonus is null)
        {
            return;
        }
        StopRoutine(bonusFloat);
        if (bonusRest is { } rest)
        {
            bonus.Owner.GetOrAddRectTransform().AnchoredPosition = rest;
        }
        bonus.Owner.SetActive(false);
    }

    public int Control(int action)
    {
        switch (action)
        {
            case TimerAction.Pause:
                Pause();
                break;
            case TimerAction.Resume:
                Resume();
                break;
            case TimerAction.Restart:
                Restart();
                break;
            case TimerAction.TimeBonus:
                Add();
                break;
        }
        return 0;
    }

    public void Pause() => onPause = true;

    public void Resume() => onPause = false;

    public void Restart()
    {
        onPause = false;
        SetMaskWidth(originalSize);
        current = time;
        foreach (var picture in Filling)
        {
            picture.Owner.SetActive(true);
        }
        currentStar = 2;
    }

    /// <summary>The bonus of a cleared triple: six seconds, capped at the total, and at most one star back.</summary>
    public void Add()
    {
        ShowBonus();
        current += Bonus;
        if (current >= time)
        {
            current = time;
            SetMaskWidth(originalSize);
        }
        else
        {
            SetMaskWidth(originalSize * (current / time));
        }
        if (currentStar is -1 or 0 or 1)
        {
            var threshold = currentStar == -1 ? star[0] : star[currentStar];
            if (threshold < current)
            {
                currentStar += 1;
                Filling[currentStar].Owner.SetActive(true);
                SetBoardStars(currentStar + 1);
            }
        }
    }

    protected override void Update()
    {
        if (onPause || current <= 0)
        {
            return;
        }
        current -= Clock.DeltaTime;
        SetMaskWidth(originalSize * (current / time));
        if (currentStar >= 0 && (double)current - star[currentStar] <= Tolerance)
        {
            Filling[currentStar].Owner.SetActive(false);
            SetBoardStars(currentStar);
            currentStar -= 1;
        }
    }

    /// <summary>The bonus text for a bonus of <see cref="Bonus"/> seconds.</summary>
    public static string BonusText => "+" + ScreenText.Number((int)Bonus) + " s";

    private void ShowBonus()
    {
        if (bonus is null || !Owner.ActiveInHierarchy)
        {
            return;
        }
        var rect = bonus.Owner.GetOrAddRectTransform();
        bonusRest ??= rect.AnchoredPosition;
        if (bonus.Owner.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = BonusText;
        }
        StopRoutine(bonusFloat);
        bonusFloat = StartRoutine(FloatBonus(rect, bonusRest.Value));
    }

    /// <summary>Rises and fades out, slowing as it goes; with reduced motion it only fades, where it rests.</summary>
    private System.Collections.IEnumerator FloatBonus(RectTransform rect, Vector2 rest)
    {
        bonus!.Owner.SetActive(true);
        for (var t = 0f; t < BonusSeconds; t += Clock.DeltaTime)
        {
            var p = t / BonusSeconds;
            var rise = Accessibility.ReducedMotion ? 0f : BonusRise * (1f - (1f - p) * (1f - p));
            rect.AnchoredPosition = rest + new Vector2(0f, rise);
            bonus.Alpha = p < 0.6f ? 1f : 1f - (p - 0.6f) / 0.4f;
            yield return null;
        }
        rect.AnchoredPosition = rest;
        bonus.Owner.SetActive(false);
    }

    /// <summary>Mark i sits where the remaining time equals threshold i.</summary>
    private void PlaceMarks()
    {
        var w = Owner.GetOrAddRectTransform().Rect.Width;
        for (var i = 0; i < Star.Count && i < star.Count; i++)
        {
            var mark = Star[i].RectTransform;
            var position = mark.AnchoredPosition;
            mark.AnchoredPosition = position with { X = -w / 2f + w * (star[i] / time) };
        }
    }

    private void SetMaskWidth(float width) =>
        mask.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);

    private static void SetBoardStars(int stars)
    {
        var board = BoardManager.instance;
        if (board is not null)
        {
            board.star = stars;
        }
    }
}
