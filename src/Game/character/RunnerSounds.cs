/*
 * Start hooks handlers to the runner and the game, and each handler passes its event to Audio,
 * which Awake has already made. Both sources are kept in fields so that OnDestroy unhooks the same
 * objects. Movement sounds are limited to a live run by InRun, while stumbles and the turbo
 * headstart are passed on without that test.
 */
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Runner;

/// <summary>
/// Turns the runner's events into its sounds (<see cref="CharacterAudio"/>): lane changes, jumps, rolls,
/// landings and stumbles, in the voice of the character the run started with, and the turbo headstart.
/// </summary>
public sealed class RunnerSounds : Behaviour
{
    public static RunnerSounds? Instance => Scene.Current?.Instance<RunnerSounds>();

    private Character? _runner;
    private Game? _game;

    public CharacterAudio Audio { get; private set; } = null!;

    protected override void Awake()
    {
        var scene = GameObject.Scene;
        // The manager is looked up when the lambda is called, not here, so it may join the scene
        // later; without a scene the lambda gives null.
        Audio = new CharacterAudio(() => scene?.Instance<SoundManager>());
    }

    protected override void Start()
    {
        _runner = GetComponent<Character>() ?? Character.Instance;
        if (_runner != null)
        {
            _runner.OnChangeTrack += OnChangeTrack;
            _runner.OnJump += OnJump;
            _runner.OnRoll += OnRoll;
            _runner.OnLanding += OnLanding;
            _runner.OnStumble += OnStumble;
        }
        _game = Game.Instance;
        if (_game != null) _game.OnTurboHeadstartInput += OnTurboHeadstart;
    }

    protected override void OnDestroy()
    {
        if (_runner != null)
        {
            _runner.OnChangeTrack -= OnChangeTrack;
            _runner.OnJump -= OnJump;
            _runner.OnRoll -= OnRoll;
            _runner.OnLanding -= OnLanding;
            _runner.OnStumble -= OnStumble;
        }
        if (_game != null) _game.OnTurboHeadstartInput -= OnTurboHeadstart;
    }

    /// <summary>
    /// False before Start has found a game, when there is none, and after death.
    /// </summary>
    private bool InRun => _game is { IsInGame.Value: true, isDead: false };
    private bool Girl => _game?.Profile.CharacterIsGirl ?? false;

    private void OnChangeTrack(Character.OnChangeTrackDirection direction)
    {
        if (InRun) Audio.OnChangeTrack(direction == Character.OnChangeTrackDirection.Right);
    }

    private void OnJump()
    {
        if (InRun) Audio.OnJump();
    }

    private void OnRoll()
    {
        if (InRun) Audio.OnRoll();
    }

    private void OnLanding(Transform _)
    {
        if (InRun) Audio.OnLanding();
    }

    /// <summary>
    /// The cast goes by number, so the values of the two stumble enums must agree member by member.
    /// </summary>
    private void OnStumble(Character.StumbleType type, Character.StumbleHorizontalHit h, Character.StumbleVerticalHit v, string collider) =>
        Audio.OnStumble((StumbleSoundType)(int)type, Girl);

    private void OnTurboHeadstart() => Audio.OnTurboHeadstartInput();
}
