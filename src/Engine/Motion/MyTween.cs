/*
 * Builds coroutine enumerators that report progress once per step until a duration has passed. The
 * public overloads only choose a clock and, for value ranges, wrap the callback in a linear
 * mapping; Run does the timing for them all. Scaled tweens stand still while the time scale is 0,
 * whereas the Realtime ones carry on.
 */
using System.Collections;

namespace Tovrin.Engine;

/// <summary>
/// Tween routines: call back every frame with the progress t (0..1), then once with exactly 1, then
/// <c>onComplete</c> when one is given. Start them with <c>StartRoutine(myTween.To(...))</c>.
/// </summary>
public static class myTween
{
    public static IEnumerator To(float duration, Action<float> callback, Action? onComplete = null) =>
        Run(duration, callback, () => Time.time, onComplete);

    public static IEnumerator To(float duration, float startValue, float endValue, Action<float> callback, Action? onComplete = null) =>
        Run(duration, t => callback(startValue + (endValue - startValue) * t), () => Time.time, onComplete);

    public static IEnumerator RealtimeTo(float duration, Action<float> callback, Action? onComplete = null) =>
        Run(duration, callback, () => Time.unscaledTime, onComplete);

    public static IEnumerator RealtimeTo(float duration, float startValue, float endValue, Action<float> callback, Action? onComplete = null) =>
        Run(duration, t => callback(startValue + (endValue - startValue) * t), () => Time.unscaledTime, onComplete);

    private static IEnumerator Run(float duration, Action<float> callback, Func<float> now, Action? onComplete)
    {
        // Runs at the first MoveNext, not when the enumerator is created, so the duration counts
        // from the first step.
        var start = now();
        while (now() < start + duration)
        {
            // With start 10 and duration 2, a step at 10.5 reports 0.25. A zero duration skips the
            // loop and goes straight to the final call.
            callback(duration > 0f ? (now() - start) / duration : 1f);
            yield return null;
        }
        callback(1f);
        onComplete?.Invoke();
    }
}
