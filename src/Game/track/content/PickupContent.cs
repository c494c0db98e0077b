/*
 * Hooks four coin component names up to builders in the track component registry.
 * RegisterComponents only stores the builders; one runs later, when a piece node names its
 * component, and receives the object, the JSON parameters and the build context. Each builder
 * calls TrackObject.On before adding its emitter, then copies over the parameters the emitter
 * takes.
 */
using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The coin emitters track pieces may name: "CoinLine", "CoinJumpCurve", "MovingCoin" and
/// "CoinPlaceholder", each made from its authored parameters (missing ones keep their defaults).
/// </summary>
public static class PickupContent
{
    public static void RegisterComponents()
    {
        TrackComponentRegistry.Register("CoinLine", (o, p, c) =>
        {
            TrackObject.On(o);
            var line = o.AddComponent<CoinLine>();
            // The field's current value is the fallback, so the default lives in CoinLine alone
            // and an absent key changes nothing.
            line.length = Float(p, "length", line.length);
            line.coinSpacing = Float(p, "coinSpacing", line.coinSpacing);
            line.topLevelHight = Float(p, "topLevelHight", line.topLevelHight);
            // Written as a negated comparison so that NaN is caught along with zero and negatives.
            // The fault is only noted; the component stays on the object.
            if (!(line.coinSpacing > 0f)) c.Fault($"'{o.Transform.Path}' has a coin spacing of {line.coinSpacing}; it must be above 0");
        });
        TrackComponentRegistry.Register("CoinJumpCurve", (o, p, c) =>
        {
            TrackObject.On(o);
            var arc = o.AddComponent<CoinJumpCurve>();
            arc.curveOffset = Float(p, "curveOffset", arc.curveOffset);
            arc.coinSpacing = Float(p, "coinSpacing", arc.coinSpacing);
            arc.beginRatio = Float(p, "beginRatio", arc.beginRatio);
            arc.endRatio = Float(p, "endRatio", arc.endRatio);
            if (!(arc.coinSpacing > 0f)) c.Fault($"'{o.Transform.Path}' has a coin spacing of {arc.coinSpacing}; it must be above 0");
        });
        TrackComponentRegistry.Register("MovingCoin", (o, p, _) =>
        {
            TrackObject.On(o);
            // The moving part is the anchor's first child; a node without one gets a plain coin.
            if (o.Transform.ChildCount == 0)
            {
                // Done before MovingCoin is added, so the anchor already has its first child by
                // then.
                var coin = GameObject.Instantiate(CoinTemplate.Shared, o.Transform);
                coin.Name = "coin";
            }
            var moving = o.AddComponent<MovingCoin>();
            moving.speed = Float(p, "speed", moving.speed);
        });
        TrackComponentRegistry.Register("CoinPlaceholder", (o, _, _) =>
        {
            TrackObject.On(o);
            o.AddComponent<CoinPlaceholder>();
        });
    }

    private static float Float(JsonObject p, string key, float fallback) => (float)TrackComponentRegistry.Num(p, key, fallback);
}
