using System.Collections;

namespace Tovrin.Engine;

/// <summary>
/// Tween routines: call back every frame with the progress t (0..1), then once with exactly 1.
/// Start them with <c>StartRoutine(myTween.To(...))</c>.
/// </summary>
public static class myTween
{
    /// <summary>Raised after any tween has delivered its final value (when someone listens).</summary>
    public static Action? complete;

    public static IEnumerator To(float duration, Action<float> callback) => Run(duration, callback, () => Time.time);

    public static IEnumerator To(float duration, float startValue, float endValue, Action<float> callback) =>
        Run(duration, t => callback(startValue + (endValue - startValue) * t), () => Time.time);

    public static IEnumerator RealtimeTo(float duration, Action<float> callback) =>
        Run(duration, callback, () => Time.unscaledTime);

    public static IEnumerator RealtimeTo(float duration, float startValue, float endValue, Action<float> callback) =>
        Run(duration, t => callback(startValue + (endValue - startValue) * t), () => Time.unscaledTime);

    private static IEnumerator Run(float duration, Action<float> callback, Func<float> now)
    {
        var start = now();
        while (now() < start + duration)
        {
            callback(duration > 0f ? (now() - start) / duration : 1f);
            yield return null;
        }
        callback(1f);
        complete?.Invoke();
    }
}
