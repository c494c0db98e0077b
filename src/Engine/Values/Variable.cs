namespace Tovrin.Engine;

/// <summary>An observable value: <see cref="OnChange"/> fires only when an assignment changes it.</summary>
public sealed class Variable<T>
{
    private T _value;

    public Variable(T initial = default!) { _value = initial; }

    public event Action<T>? OnChange;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            OnChange?.Invoke(value);
        }
    }

    public static implicit operator T(Variable<T> v) => v._value;

    public override string ToString() => _value?.ToString() ?? "";
}
