/*
 * Builds empty parent objects and hangs the pickups under them through one generic helper, so a
 * row's prizes follow its transform; the scene builder hands the finished list to the Flypack
 * state.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.App;

/// <summary>The headstart's prize row, made three times: a key, a mystery box and a super mystery box side by side, one shown at a time.</summary>
public static class HeadstartPrizeRows
{
    public static IReadOnlyList<GameObject> Build(Scene scene)
    {
        var rows = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var row = new GameObject("HeadstartPrizeRow" + i, scene);
            Prize<GemPickup>(row, PickupModels.KeyModel);
            Prize<ChestPickup>(row, PickupModels.ChestModel);
            Prize<PickupSuperChest>(row, PickupModels.SuperChestModel);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// The type argument picks the pickup component and also names the object, while the model
    /// parts are passed separately, so each call must pair the two correctly.
    /// </summary>
    private static void Prize<T>(GameObject row, IReadOnlyList<PickupModels.Part> model) where T : IPickup, new()
    {
        var o = new GameObject(typeof(T).Name, row.Scene);
        o.Transform.SetParent(row.Transform, false);
        TrackObject.On(o);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A cube with edges of 2 × Size, against the 1.3 × Size passed for the model.
        trigger.Size = new Vector3(PowerupPickupContent.Size * 2f);
        var body = PickupModels.Build(o, model, PowerupPickupContent.Size * 1.3f, out var glow);
        var pickup = o.AddComponent<T>();
        pickup.pickupCollider = trigger;
        pickup.meshRenderer = body;
        pickup.glow = glow;
    }
}
