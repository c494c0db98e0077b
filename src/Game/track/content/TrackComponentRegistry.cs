/*
 * Maps component names in piece data to factories that add the component to an object and set it
 * from its JSON parameters. The static constructor fills the table on first use, and later calls
 * to Register add or replace entries. Build looks the name up, falls back to a placeholder for the
 * coin names, and otherwise records a fault instead of throwing. Factories read values through
 * Num, Bool and Text, which take fallbacks, and hand references to other objects to the
 * PieceBuildContext as callbacks.
 */
using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The component names a track piece may use, and how each is made from its parameters.
/// Other systems register their own (the coin emitters, the pickups); until then their names build a
/// <see cref="ContentPlaceholder"/>.
/// </summary>
public static class TrackComponentRegistry
{
    /// <summary>Makes the component on the object; references to other objects go through the context.</summary>
    public delegate void Factory(GameObject target, JsonObject parameters, PieceBuildContext context);

    /// <summary>
    /// Names are compared ordinally, so case counts. Static fields are set before the static
    /// constructor's body runs, and that body already registers into this table.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Factory> Factories = new(StringComparer.Ordinal);

    /// <summary>Names whose components react to activation: their object needs a <see cref="TrackObject"/>.</summary>
    public static readonly HashSet<string> ActivationHooks = new(StringComparer.Ordinal)
    {
        "RendererActivator", "TrainRendererActivator", "Mirror", "TunnelActivator", "MovingTrain",
        "CoinLine", "CoinJumpCurve", "MovingCoin",
    };

    /// <summary>Names of components another system supplies; kept as placeholders until it registers them.</summary>
    public static readonly HashSet<string> PlaceholderNames = new(StringComparer.Ordinal)
    {
        "CoinLine", "CoinJumpCurve", "MovingCoin",
    };

    /// <summary>
    /// PowerupPickupContent calls back into Register while this constructor is still running; the
    /// runtime allows that because it happens on the same thread.
    /// </summary>
    static TrackComponentRegistry()
    {
        RegisterBuiltIns();
        PickupContent.RegisterComponents();
        PowerupPickupContent.RegisterComponents();
        DailyLetterContent.RegisterComponents();
    }

    /// <summary>
    /// The last registration of a name wins, over a built-in one too, and it takes precedence over
    /// the placeholder in Build.
    /// </summary>
    public static void Register(string name, Factory factory) => Factories[name] = factory;

    /// <summary>True when pieces may name <paramref name="name"/>: a registered component or a coin placeholder.</summary>
    public static bool IsKnown(string name) => Factories.ContainsKey(name) || PlaceholderNames.Contains(name);

    /// <summary>
    /// The registered factory is asked first, so "CoinLine" gives a ContentPlaceholder only until
    /// some system registers that name. An unknown name adds nothing to the object.
    /// </summary>
    public static void Build(string name, GameObject target, JsonObject parameters, PieceBuildContext context)
    {
        if (Factories.TryGetValue(name, out var factory))
        {
            factory(target, parameters, context);
            return;
        }
        if (PlaceholderNames.Contains(name))
        {
            var p = target.AddComponent<ContentPlaceholder>();
            p.Kind = name;
            // A copy of its own, so the placeholder shares no nodes with the parameters passed in.
            p.Parameters = (JsonObject)parameters.DeepClone();
            return;
        }
        context.Fault($"unknown component '{name}' on '{target.Transform.Path}'");
    }

    private static void RegisterBuiltIns()
    {
        Register("TrackObject", (o, _, _) => TrackObject.On(o));
        Register("FlagObject", (o, _, _) => o.AddComponent<FlagObject>());
        Register("RendererActivator", (o, _, _) => o.AddComponent<RendererActivator>());
        Register("TrainRendererActivator", (o, _, _) => o.AddComponent<TrainRendererActivator>());
        Register("Mirror", (o, _, _) => o.AddComponent<Mirror>());
        Register("RandomizerOne", (o, _, _) => o.AddComponent<RandomizerOne>());
        Register("RandomizerTarget", (o, p, c) =>
        {
            var r = o.AddComponent<RandomizerTarget>();
            // The targets are assigned when the context calls back, not necessarily by the time
            // this factory returns.
            c.ResolveList(o, p["Targets"] as JsonArray, list => r.Targets = list);
        });
        Register("RandomizerHold", (o, p, c) =>
        {
            var r = o.AddComponent<RandomizerHold>();
            // Without an array in "children" the component keeps the value it was made with.
            if (p["children"] is JsonArray refs) c.ResolveList(o, refs, list => r.children = list.ToArray());
        });
        Register("SpawnUpgrade", (o, p, c) =>
        {
            var s = o.AddComponent<SpawnUpgrade>();
            s.outTunnel = Bool(p, "outTunnel", false);
            // The lookups need the child objects in place, so they go to the context as a
            // callback. They search by fixed names, which makes those names part of the piece
            // format; a child the piece lacks leaves its field null.
            c.AfterBuild(() =>
            {
                GameObject? Child(string n) => o.Transform.Find(n)?.GameObject;
                s.dailyLetter = Child("dailyLetter");
                s.doubleScoreMultiplier = Child("doubleScoreMultiplier");
                s.flypackPickup = Child("flypackPickup");
                s.shield = Child("shield");
                s.magnetBooster = Child("magnetBooster");
                s.mysteryBox = Child("mysteryBox");
                s.gem = Child("gem");
            });
        });
        Register("SelectorOffset", (o, p, _) =>
        {
            var s = o.AddComponent<SelectorOffset>();
            // A side left out is true, so a piece has to name only those it turns off.
            s.randomOffsets.left = Bool(p, "left", true);
            s.randomOffsets.mid = Bool(p, "mid", true);
            s.randomOffsets.right = Bool(p, "right", true);
        });
        Register("CheckPoint", (o, p, c) =>
        {
            var cp = o.AddComponent<CheckPoint>();
            cp.points = ReadCheckPoints(p["points"] as JsonArray, c, o.Transform.Path).ToArray();
        });
        Register("Tunnel", (o, p, c) =>
        {
            var t = o.AddComponent<Tunnel>();
            var typeName = Text(p, "type", "Tunnel");
            // An unknown name is reported and the component keeps its own type; a missing one is
            // read as "Tunnel".
            if (Common.EnumNames<Tunnel.TunnelType>.TryParse(typeName, out var type)) t.type = type;
            else c.Fault($"'{o.Transform.Path}' has the unknown tunnel type '{typeName}'");
            t.tunnelLength = (float)Num(p, "tunnelLength", 0);
            t.slope = (float)Num(p, "slope", 0);
            t.angle = (float)Num(p, "angle", 27);
            // Either end becomes null if the context hands back no object.
            c.ResolveOne(o, Text(p, "start", ""), s => t.start = s?.Transform);
            c.ResolveOne(o, Text(p, "end", ""), e => t.end = e?.Transform);
        });
        Register("MovingTrain", (o, p, c) =>
        {
            var m = o.AddComponent<MovingTrain>();
            var trainType = Text(p, "trainType", "shield");
            if (Common.EnumNames<MovingTrain.TrainType>.TryParse(trainType, out var tt)) m.trainType = tt;
            else c.Fault($"'{o.Transform.Path}' has the unknown train type '{trainType}'");
            var direction = Text(p, "direction", "vertical");
            if (Common.EnumNames<MovingTrain.Direction>.TryParse(direction, out var d)) m.direction = d;
            else c.Fault($"'{o.Transform.Path}' has the unknown train direction '{direction}'");
            m.speed = (float)Num(p, "speed", 1);
            m.trainCount = (float)Num(p, "trainCount", 3);
            m.willStop = Bool(p, "willStop", false);
            m.stopDistance = (float)Num(p, "stopDistance", 100);
            // The speed is already stored by now, so this only reports it; 0 passes.
            if (m.speed < 0) c.Fault($"'{o.Transform.Path}' has a negative train speed");
        });
        Register("TunnelActivator", (o, p, _) => o.AddComponent<TunnelActivator>().id = (int)Num(p, "id", 0));
    }

    /// <summary>
    /// Keeps the order of the entries. A missing list gives an empty one, and an entry that is no
    /// object is reported and dropped.
    /// </summary>
    public static List<TrackPiece.TrackCheckPoint> ReadCheckPoints(JsonArray? array, PieceBuildContext context, string where)
    {
        var list = new List<TrackPiece.TrackCheckPoint>();
        if (array == null) return list;
        foreach (var entry in array)
        {
            if (entry is not JsonObject cp)
            {
                context.Fault($"a checkpoint of '{where}' is not an object");
                continue;
            }
            var lane = (int)Num(cp, "TrackNumber", 1);
            // A lane out of range is reported, but the point is kept on the nearest lane: 5
            // becomes 2 and -1 becomes 0. A missing lane is read as 1.
            if (lane is < 0 or > 2) context.Fault($"a checkpoint of '{where}' names lane {lane}; lanes are 0 to 2");
            list.Add(new TrackPiece.TrackCheckPoint(Math.Clamp(lane, 0, 2), (float)Num(cp, "Y", 0), (float)Num(cp, "Z", 0)));
        }
        return list;
    }

    /// <summary>
    /// Goes through PrefabExpander.Number, so a number written as text, such as "12", is accepted
    /// too.
    /// </summary>
    public static double Num(JsonObject p, string key, double fallback) => PrefabExpander.Number(p[key], fallback);

    /// <summary>
    /// Only a JSON true or false counts; the text "true" gives the fallback, with no fault
    /// recorded.
    /// </summary>
    public static bool Bool(JsonObject p, string key, bool fallback) =>
        p[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    /// <summary>
    /// A number is not turned into text: it gives the fallback.
    /// </summary>
    public static string Text(JsonObject p, string key, string fallback) =>
        p[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;
}
