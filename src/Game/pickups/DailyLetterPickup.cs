using System.Collections;
using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.Pickups;

/// <summary>
/// A daily-word letter on the track. It shows the manager's letter (one model per letter A to Z in
/// <see cref="Letters"/>) and nothing while there is no letter. Taking it marks the letter in the
/// profile, which pays the reward once the word is complete; 2 seconds later every letter pickup moves
/// on to the next missing letter.
/// </summary>
public sealed class DailyLetterPickup : IPickup
{
    /// <summary>Seconds between taking a letter and the pickups showing the next one.</summary>
    public const float SwitchDelay = 2f;

    /// <summary>The letters there are models for: entry i shows the capital letter 'A' + i.</summary>
    public const int LetterCount = 26;

    /// <summary>Entry i shows the capital letter 'A' + i; each is built the first time it is needed.</summary>
    public readonly GameObject?[] Letters = new GameObject?[LetterCount];

    /// <summary>Builds the model of a letter under the pickup (set by the track content).</summary>
    public Func<char, GameObject>? BuildLetter;

    /// <summary>The model shown now.</summary>
    public GameObject? LetterMesh { get; private set; }

    private char _letter;

    public char letter => _letter;

    public bool HasDailyLetter => _letter != '\0';

    /// <summary>The letter shown; '\0' hides the pickup. A letter without a model keeps the model it had.</summary>
    public char Letter
    {
        set
        {
            _letter = value;
            if (value != '\0' && value >= 'A' && value - 'A' < Letters.Length) LetterMesh = ModelOf(value) ?? LetterMesh;
            if (GameObject.ActiveSelf) Show(canPickup);
        }
    }

    /// <summary>The letter's model is showing.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.Scene is { } scene) DailyLetterPickupManager.For(scene).InitializePickup(this);
    }

    protected override void OnDestroy()
    {
        DailyLetterPickupManager.Find(GameObject.Scene)?.Forget(this);
        base.OnDestroy();
    }

    public override void OnActivate()
    {
        base.OnActivate();
        Show(true);
    }

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        Show(false);
    }

    public override void Activate()
    {
        base.Activate();
        Show(true);
    }

    public override void Deactivate()
    {
        Show(false);
        base.Deactivate();
    }

    public override void NotifyPickup(PickupParticles? particles)
    {
        if (!canPickup) return;
        var taken = _letter;
        base.NotifyPickup(particles);
        Show(false);
        var stats = GameStats.Instance;
        stats.AddScoreForPickup(PropType.letters);
        if (taken != '\0') PlayerInfo.Instance.PickedupLetter(taken);
        particles?.PlayPowerupEffect(SoundNames.PowerupPickup);
        stats.letterPickups += 1;
        if (DailyWord.Current is { } daily) daily.LettersTaken++;
        if (GameObject.Scene is not { } scene) return;
        var manager = DailyLetterPickupManager.For(scene);
        manager.StartRoutine(SwitchLater(manager));
    }

    private static IEnumerator SwitchLater(DailyLetterPickupManager manager)
    {
        yield return Wait.Seconds(SwitchDelay);
        manager.UpdateLetter();
    }

    private GameObject? ModelOf(char c)
    {
        var i = c - 'A';
        if (Letters[i] == null && BuildLetter != null)
        {
            var model = BuildLetter(c);
            model.SetActive(false);
            Letters[i] = model;
        }
        return Letters[i];
    }

    /// <summary>Shows the current letter's model when wanted and there is a letter; hides every other one.</summary>
    private void Show(bool wanted)
    {
        IsShown = wanted && HasDailyLetter && LetterMesh != null;
        foreach (var model in Letters) model?.SetActive(IsShown && model == LetterMesh);
    }
}
