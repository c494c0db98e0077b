using Tovrin.Engine;

namespace Tovrin.Runner;

/// <summary>
/// The runner's model root. It hosts routines that must survive the runner cancelling its own
/// (the stumble decay) and gives access to the character's animation clips.
/// </summary>
public sealed class CharacterModel : Behaviour
{
    public const string IntroRunClip = "introRun";
    public const string StumbleClip = "stumble";
    public const string RollClip = "roll";

    public Animation? animation;

    protected override void Awake() => animation ??= GetComponent<Animation>();

    /// <summary>Length of a clip of the character, 0 when it is missing.</summary>
    public float ClipLength(string clip) => animation?.GetLength(clip) ?? 0f;
}
