using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.Pickups;

/// <summary>
/// Keeps every letter pickup of a scene on the same letter: the first letter of today's word not yet
/// collected, or none. Lives on the scene object "DailyLetterPickupManager", made on first use.
/// </summary>
public sealed class DailyLetterPickupManager : Behaviour
{
    public const string ObjectName = "DailyLetterPickupManager";

    private readonly HashSet<DailyLetterPickup> _pickups = [];

    /// <summary>The letter all pickups show; '\0' means none.</summary>
    public char letter { get; private set; }

    public IReadOnlyCollection<DailyLetterPickup> pickups => _pickups;

    /// <summary>The scene's manager, made (showing the profile's next letter) when there is none.</summary>
    public static DailyLetterPickupManager For(Scene scene) =>
        scene.Services.GetOrAdd(() =>
        {
            var manager = new GameObject(ObjectName, scene).AddComponent<DailyLetterPickupManager>();
            manager.letter = PlayerInfo.Instance.GetNewDailyLetter();
            return manager;
        });

    /// <summary>The scene's manager when there is one.</summary>
    public static DailyLetterPickupManager? Find(Scene? scene) => scene?.Services.Find<DailyLetterPickupManager>();

    public void InitializePickup(DailyLetterPickup pickup)
    {
        _pickups.Add(pickup);
        pickup.Letter = letter;
    }

    public void Forget(DailyLetterPickup pickup) => _pickups.Remove(pickup);

    /// <summary>Takes the profile's next letter and shows it on every pickup.</summary>
    public void UpdateLetter()
    {
        letter = PlayerInfo.Instance.GetNewDailyLetter();
        NotifyPickups();
    }

    public void NotifyPickups()
    {
        foreach (var pickup in _pickups) pickup.Letter = letter;
    }
}
