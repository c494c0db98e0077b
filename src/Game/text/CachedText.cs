namespace Tovrin.Text;

/// <summary>
/// A line of text made from one number, made again only when the number changes: the HUD shows the same
/// score, distance and coins for many frames in a row, and a frame should not build strings it already has.
/// </summary>
public sealed class CachedText
{
    private readonly Func<long, string> _format;
    private long _value;
    private string? _text;

    public CachedText(Func<long, string> format) { _format = format; }

    public string For(long value)
    {
        if (_text == null || value != _value)
        {
            _value = value;
            _text = _format(value);
        }
        return _text;
    }
}
