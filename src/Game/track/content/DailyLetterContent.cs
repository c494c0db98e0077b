using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The daily-word letter a spawn point may hold ("DailyLetterPickup"): a trigger, and one spinning model
/// per letter A to Z (see <see cref="LetterModels"/>), of which the pickup shows the letter it carries.
/// </summary>
public static class DailyLetterContent
{
    public const string ComponentName = "DailyLetterPickup";

    public static void RegisterComponents() =>
        TrackComponentRegistry.Register(ComponentName, (o, _, context) => Build(o, context));

    public static DailyLetterPickup Build(GameObject o, PieceBuildContext? context = null)
    {
        TrackObject.On(o);
        var trigger = o.GetComponent<Collider>();
        if (trigger == null)
        {
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new System.Numerics.Vector3(PowerupPickupContent.Size);
            trigger = box;
        }
        else if (!trigger.IsTrigger) context?.Fault($"'{o.Transform.Path}' is a pickup and its collider must be a trigger");

        // The models are built before the pickup wakes up, so the manager's letter finds them.
        var models = new List<GameObject>();
        for (var c = 'A'; c <= 'Z'; c++)
        {
            var holder = new GameObject("letter_" + c, o.Scene);
            holder.Transform.SetParent(o.Transform, false);
            PickupModels.Build(holder, LetterModels.For(c)!, PowerupPickupContent.Size * 1.3f, out _);
            holder.SetActive(false);
            models.Add(holder);
        }
        var pickup = o.AddComponent<DailyLetterPickup>();
        pickup.pickupCollider = trigger;
        pickup.Letters.AddRange(models);
        pickup.Letter = pickup.letter; // the models exist now: show the manager's letter
        return pickup;
    }
}
