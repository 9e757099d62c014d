using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// A bright band that sweeps across the image on the same object, again and again, to draw the eye to a card.
/// <see cref="Play"/> starts the sweeps, <see cref="Stop"/> ends them; a disabled shine is not drawn.
/// It runs on real time, so it keeps shining in a paused game.
/// </summary>
public sealed class UIShiny : UiBehaviour
{
    /// <summary>Where the band is: 0 before the left edge, 1 past the right edge.</summary>
    public float effectFactor;
    /// <summary>Band width as a fraction of the image's width.</summary>
    public float width = 0.25f;
    /// <summary>Peak added brightness, 0..1 (the band's white alpha at its centre).</summary>
    public float brightness = 0.45f;
    /// <summary>Slant of the band: horizontal shift of its top against its bottom, as a fraction of the height.</summary>
    public float slant = 0.35f;
    /// <summary>Seconds for one sweep and the pause before the next.</summary>
    public float duration = 1.2f;
    public float loopDelay = 1.6f;
    public bool playOnAwake = true;

    private float _clock;

    public bool isPlaying { get; private set; }

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        isPlaying = true;
        _clock = 0;
    }

    public void Stop()
    {
        isPlaying = false;
        effectFactor = 0;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        _clock += Time.unscaledDeltaTime;
        float cycle = MathF.Max(0.01f, duration + MathF.Max(0, loopDelay));
        _clock %= cycle;
        effectFactor = _clock < duration ? _clock / MathF.Max(0.01f, duration) : 0f;
    }

    /// <summary>Whether the band shows now: playing, enabled and on the image.</summary>
    public bool isVisible => isPlaying && isActiveAndEnabled && effectFactor > 0f && effectFactor < 1f;
}
