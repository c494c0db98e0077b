namespace Tovrin.Engine;

/// <summary>
/// A flag held by voters: it is true while at least one holder has added itself.
/// <see cref="OnChange"/> fires when the flag flips.
/// </summary>
public sealed class VariableBool
{
    private readonly HashSet<object> _objects = new(ReferenceEqualityComparer.Instance);
    private bool _value;

    public event Action<bool>? OnChange;

    public bool Value => _value;
    public int Count => _objects.Count;

    public void Add(object holder)
    {
        _objects.Add(holder);
        Recompute();
    }

    public void Remove(object holder)
    {
        _objects.Remove(holder);
        Recompute();
    }

    public void Clear()
    {
        _objects.Clear();
        Recompute();
    }

    /// <summary>Raises <see cref="OnChange"/> with the current value whether or not it changed.</summary>
    public void FireOnChange() => OnChange?.Invoke(_value);

    public static implicit operator bool(VariableBool v) => v._value;

    private void Recompute()
    {
        var now = _objects.Count > 0;
        if (now == _value) return;
        _value = now;
        OnChange?.Invoke(now);
    }
}
