using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// An authored component whose system is not part of the track (coin lines, coin arcs, moving
/// coins): its name and parameters are kept on the object so that system can fill it in.
/// </summary>
public sealed class ContentPlaceholder : Behaviour
{
    public string Kind = "";
    public JsonObject Parameters = new();

    public float GetFloat(string key, float fallback) => (float)PrefabExpander.Number(Parameters[key], fallback);

    protected override void OnCloned(Component source) => Parameters = (JsonObject)Parameters.DeepClone();
}
