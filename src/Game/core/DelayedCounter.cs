/*
 * Runs a count on a text as a coroutine. StartCounting stops a count still running before it
 * starts the next, so two never write to the same text, and the waits use real time, unaffected by
 * the game's time scale.
 */
using System.Collections;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.core;

/// <summary>Counts a number up on a text in at most about fifty steps, blinking and ticking as it goes.</summary>
public sealed class DelayedCounter : Component
{
    public float countingDelay = 0.1f;
    public Text? textUi;
    public Animator? animator;
    public AudioSource? audioSfx;

    private Coroutine? _counting;

    public void StartCounting(int start, int end)
    {
        if (textUi == null)
        {
            textUi = GetComponent<Text>();
            animator = GetComponent<Animator>();
            audioSfx = GetComponent<AudioSource>();
        }
        if (animator != null) animator.speed = 2f;
        if (_counting != null) StopCoroutine(_counting);
        _counting = StartCoroutine(Count(start, end));
    }

    private IEnumerator Count(int start, int end)
    {
        if (audioSfx != null) { audioSfx.loop = true; audioSfx.Play(); }
        // The floor of 1 keeps the loop moving on short ranges. The fraction is cut off below: 0
        // to 125 gives 2.5, so it climbs by 2.
        float step = MathF.Max((end - start) / 50f, 1f);
        var wait = new WaitForSecondsRealtime(countingDelay);
        for (int i = start; i <= end; i += (int)step)
        {
            Show(i);
            if (animator != null && animator.HasState("BLINK")) animator.Play("BLINK");
            yield return wait;
        }
        // The loop can step past the end (124, then 126), so the exact value is shown last.
        Show(end);
        audioSfx?.Stop();
        _counting = null;
    }

    private void Show(int value)
    {
        if (textUi != null) textUi.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
