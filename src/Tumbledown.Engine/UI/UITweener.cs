using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A value moving from From to To over <see cref="Duration"/> seconds after <see cref="Delay"/>.
/// Enabling the component plays it; a Once tween that reaches its end disables itself and raises
/// <see cref="OnFinished"/>. The usual restart is <c>ResetToBeginning()</c> then <c>PlayForward()</c>.
/// With <see cref="IgnoreTimeScale"/> (the default, as a screen's animation should not freeze with
/// the game) it runs in real seconds, otherwise in game seconds, standing still at time scale 0.
/// </summary>
public abstract class UITweener : Behaviour
{
    float duration = 1f;
    float delay;
    float factor;
    int direction = 1;
    bool started;
    float delayLeft;

    /// <summary>Seconds from From to To.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Seconds between playing and moving.</summary>
    public float Delay
    {
        get => delay;
        set => delay = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public UITweenStyle Style { get; set; } = UITweenStyle.Once;

    public UITweenMethod Method { get; set; } = UITweenMethod.Linear;

    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Progress through the tween, 0 (From) to 1 (To), before easing.</summary>
    public float Factor => factor;

    /// <summary>True when playing towards From.</summary>
    public bool IsReversed => direction < 0;

    public event Action? OnFinished;

    /// <summary>Jumps to the start of the current direction (From when forward, To when reversed) and re-arms the delay.</summary>
    public void ResetToBeginning()
    {
        started = false;
        factor = direction < 0 ? 1f : 0f;
        Sample(factor);
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        direction = forward ? 1 : -1;
        Enabled = true;
    }

    /// <summary>Applies the value at progress <paramref name="at"/> at once, without playing.</summary>
    public void Sample(float at)
    {
        factor = Mathf.Clamp01(at);
        Apply(Ease(factor));
    }

    protected internal override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!started)
        {
            started = true;
            delayLeft = delay;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
                return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (duration <= 0f)
        {
            Finish(direction > 0 ? 1f : 0f);
            return;
        }
        factor += dt / duration * direction;
        switch (Style)
        {
            case UITweenStyle.Loop:
                if (factor > 1f || factor < 0f)
                    factor -= MathF.Floor(factor);
                break;
            case UITweenStyle.PingPong:
                if (factor > 1f)
                {
                    factor = 1f - (factor - MathF.Floor(factor));
                    direction = -direction;
                }
                else if (factor < 0f)
                {
                    factor = -factor;
                    factor -= MathF.Floor(factor);
                    direction = -direction;
                }
                break;
            default:
                if (factor >= 1f && direction > 0 || factor <= 0f && direction < 0)
                {
                    Finish(direction > 0 ? 1f : 0f);
                    return;
                }
                break;
        }
        Sample(factor);
    }

    void Finish(float end)
    {
        Sample(end);
        if (Style != UITweenStyle.Once)
            return;
        Enabled = false;
        OnFinished?.Invoke();
    }

    float Ease(float t) => Method switch
    {
        UITweenMethod.EaseIn => t * t,
        UITweenMethod.EaseOut => 1f - (1f - t) * (1f - t),
        UITweenMethod.EaseInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => t,
    };

    /// <summary>Sets the animated value at eased progress <paramref name="t"/> (0 is From, 1 is To).</summary>
    protected abstract void Apply(float t);
}
