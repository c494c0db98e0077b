using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.Audio;

/// <summary>
/// The sound toggle of the settings: two objects, <see cref="on"/> (shown while sound is on) and
/// <see cref="off"/>. A click on the shown one flips the sound option (and with it the master volume) and
/// shows the other. When created it shows the one that matches the option.
/// </summary>
public sealed class SoundButton : Behaviour
{
    public GameObject? on;
    public GameObject? off;

    protected override void Awake() => Show(Settings.optionSound);

    /// <summary>The "on" object was clicked: sound goes off.</summary>
    public void OnClickOn() => Set(false);

    /// <summary>The "off" object was clicked: sound comes back.</summary>
    public void OnClickOff() => Set(true);

    private void Set(bool sound)
    {
        Settings.optionSound = sound;
        Show(sound);
    }

    private void Show(bool sound)
    {
        on?.SetActive(sound);
        off?.SetActive(!sound);
    }
}
