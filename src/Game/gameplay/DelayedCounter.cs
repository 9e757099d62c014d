/*
 * Runs a number from start to end in a coroutine. StartCounting finds the components and replaces
 * any count under way; Count then shows a value, blinks and waits in real time, with looping audio
 * until the end value is shown.
 */
using System.Collections;
using System.Globalization;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.gameplay;

/// <summary>Counts a number up on its text, about fifty steps at most, blinking on every step; real time.</summary>
public sealed class DelayedCounter : Component
{
    public float countingDelay = 0.1f;
    public Text? textUi;
    public Animator? animator;
    public AudioSource? audioSfx;

    private Coroutine? _counting;

    /// <summary>The number the text shows last, for tests and the panels.</summary>
    public int shown { get; private set; }
    public bool isCounting => _counting != null;

    public void StartCounting(int start, int end)
    {
        if (textUi == null)
        {
            textUi = GetComponent<Text>();
            animator = GetComponent<Animator>();
            audioSfx = GetComponent<AudioSource>();
        }
        if (animator != null) animator.speed = 2f;
        // Two counts running together would write to the same text in turn.
        if (_counting != null) StopCoroutine(_counting);
        _counting = StartCoroutine(Count(start, end));
    }

    private IEnumerator Count(int start, int end)
    {
        if (audioSfx != null) { audioSfx.loop = true; audioSfx.Play(); }
        // At least 1, so the loop always advances. The fraction is dropped when added: 0 to 125
        // gives 2.5, so i moves by 2.
        float step = MathF.Max((end - start) / 50f, 1f);
        int i = start;
        while (i <= end)
        {
            Show(i);
            if (animator != null && animator.HasState("BLINK")) animator.Play("BLINK");
            yield return new WaitForSecondsRealtime(countingDelay);
            i += (int)step;
        }
        // Steps can miss the end: 0 to 125 stops at 124, and this shows 125. An end below start
        // skips the loop and lands here directly.
        Show(end);
        audioSfx?.Stop();
        _counting = null;
    }

    private void Show(int value)
    {
        shown = value;
        if (textUi != null) textUi.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
