using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The daily-word letter a spawn point may hold ("DailyLetterPickup"): a trigger, and one spinning model
/// per letter A to Z (see <see cref="LetterModels"/>), built when the pickup first shows that letter.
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

        var pickup = o.AddComponent<DailyLetterPickup>();
        pickup.pickupCollider = trigger;
        // A model is built when its letter is first shown: a piece never carries all 26.
        pickup.BuildLetter = c =>
        {
            var holder = new GameObject("letter_" + c, o.Scene);
            holder.Transform.SetParent(o.Transform, false);
            PickupModels.Build(holder, LetterModels.For(c)!, PowerupPickupContent.Size * 1.3f, out _);
            return holder;
        };
        pickup.Letter = pickup.letter; // the builder is there now: show the manager's letter
        return pickup;
    }
}
