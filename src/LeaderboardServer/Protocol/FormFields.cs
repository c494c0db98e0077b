
namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>The fields of one request's form; a field sent twice is refused as a whole.</summary>
public sealed class FormFields
{
    private readonly IFormCollection? _form;

    public FormFields(IFormCollection? form) => _form = form;

    public static readonly FormFields None = new(null);

    public bool HasRepeatedField
    {
        get
        {
            if (_form == null) return false;
            foreach (var key in _form.Keys)
                if (_form[key].Count > 1) return true;
            return false;
        }
    }

    /// <summary>The field's text, or null when it was not sent.</summary>
    public string? this[string name] =>
        _form != null && _form.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    public bool Has(string name) => this[name] != null;
}
