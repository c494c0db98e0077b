using System.Collections;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Run;

/// <summary>
/// The run controller: stages the menu scene, starts runs with an intro, steps the current state's routine
/// once a frame, applies the speed curve, pauses, and decides and plays out deaths.
/// </summary>
public sealed partial class Game : Behaviour
{
    /// <summary>A linear speed ramp from <see cref="min"/> to <see cref="max"/> over <see cref="rampUpDuration"/> seconds.</summary>
    public sealed class SpeedInfo
    {
        public float min = 120f;
        public float max = 230f;
        public float rampUpDuration = 300f;
    }

    /// <summary>Swipe thresholds.</summary>
    public sealed class SwipeInfo
    {
        /// <summary>Minimum swipe length in world units, on a plane 2 units in front of the camera.</summary>
        public float distanceMin = 0.1f;
    }
    public static Game? Instance => Scene.Current?.Instance<Game>();

    public static bool HasLoaded
    {
        get => GameHostState.Current.HasLoaded;
        set => GameHostState.Current.HasLoaded = value;
    }
    public static bool IsTestChar
    {
        get => GameHostState.Current.IsTestChar;
        set => GameHostState.Current.IsTestChar = value;
    }
    public static int preCharacter
    {
        get => GameHostState.Current.preCharacter;
        set => GameHostState.Current.preCharacter = value;
    }
    public static int preCharacterSkin
    {
        get => GameHostState.Current.preCharacterSkin;
        set => GameHostState.Current.preCharacterSkin = value;
    }

    private static CharacterController? _characterController
    {
        get => GameHostState.Current._characterController;
        set => GameHostState.Current._characterController = value;
    }
    public static CharacterController? Charactercontroller
    {
        get
        {
            if (_characterController is { IsDestroyed: false } && _characterController.GameObject.Scene == Scene.Current) return _characterController;
            _characterController = Scene.Current?.FindObjectOfType<CharacterController>(includeInactive: true);
            return _characterController;
        }
    }

    /// <summary>The scene's run notifications: run started, runner died, menu shown, game over, save-me offer.</summary>
    public RunEvents Events => _events ??= RunEvents.Of(GameObject.Scene ?? throw new InvalidOperationException("The run controller is not in a scene."));
    private RunEvents? _events;

    public event Action<float>? OnSpeedChanged;
    public event Action? OnTurboHeadstartInput;
    public event Action<bool>? OnPauseChange;
    public event Action? OnStageMenuSequence;
    public event Action? OnIntroRun;

    public bool isDead;
    public bool canRevive;
    public float currentSpeed;
    public float currentLevelSpeed = 30f;
    public float distancePerMeter = 8f;
    public SwipeInfo swipe = new();
    public SpeedInfo speed = new();
    public float backToCheckpointDelayTime = 0.7f;
    public float backToCheckpointZoomTime = 1f;
    public CharacterAttachmentCollection attachment = null!;
    public Character character = null!;
    public IRunTrack track = null!;
    /// <summary>What this run read from the player's profile and the tables when it started.</summary>
    public RunProfile Profile { get; private set; } = RunProfile.Default;
    public string startCharacterName = "";
    public int startCharacterTheme;
    public Running running = null!;
    public readonly Variable<bool> IsInGame = new(false);
    public readonly Variable<bool> IsInTopMenu = new(false);
    /// <summary>The death cry: element 0 for a girl, element 1 otherwise.</summary>
    public AudioClipInfo[] DieSound = { AudioClipInfo.Leveled(SoundNames.DieGirl), AudioClipInfo.Leveled(SoundNames.Die) };
    public AudioClipInfo CrashSound = AudioClipInfo.Leveled(SoundNames.Crash);
    public bool isReadyForSlideinPowerups;
    public DateTime runStartTime;
    private bool _paused;
    public bool _unHandlable;
    private CharacterState? characterState;
    private readonly SpeedInfo currentSpeedInfo = new();
    private Swipe? currentSwipe;
    private Routine? currentThread;
    public bool goingBackToCheckpoint;
    private float internalStartTime;
    private Flypack? flypack;
    private float startTime;
    private GameStats stats = null!;
    public float waitTimeBeforeScreen = 3f;
    public DieType dieType = DieType.None;

    private CharacterCamera? characterCamera;

    public override int ExecutionOrder => -100;

    // ---- read-only views --------------------------------------------------------------------------
    public bool isPaused => _paused;
    public CharacterState? CharacterState => characterState;
    public float NormalizedGameSpeed => currentSpeed / speed.min;
    public bool IsInFlypackMode => characterState != null && characterState == flypack;
    public Character Character => character;
    public Running Running => running;
    public Flypack? Flypack => flypack;
    public CharacterAttachmentCollection Attachment => attachment;
    public SpeedInfo CurrentSpeedInfo => currentSpeedInfo;

    /// <summary>The routine stepped once a frame (intro, state, death...).</summary>

    /// <summary>The run clock is held still (a purchase from the save-me offer, or the tutorial track).</summary>
    public bool IsClockFrozen => SaveMeManager.IS_PURCHASE_RUNNING_INGAME || (track != null && track.IsRunningOnTutorialTrack);

    // ---- start-up ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        HasLoaded = true;
        character = Character.Instance ?? throw new InvalidOperationException("The game scene has no runner.");
        track = RunTrack.Find() ?? throw new InvalidOperationException("The game scene has no track.");
        running = Running.Instance ?? throw new InvalidOperationException("The game scene has no running state.");
        characterCamera = CharacterCamera.Instance;
        flypack = Flypack.Instance;
        character.Initialize();
        attachment = new CharacterAttachmentCollection();
        character.OnStumble += OnStumble;
        character.OnCriticalHit += OnCriticalHit;
        currentSpeedInfo.min = speed.min;
        currentSpeedInfo.max = speed.max;
        currentSpeedInfo.rampUpDuration = speed.rampUpDuration;
        currentLevelSpeed = SpeedCurve(0f, currentSpeedInfo);
        stats = GameStats.Instance;
    }

    protected override void Start()
    {
        track.Restart();
        SetCurrentThread(GameIntro());
    }

    // ---- the frame step ---------------------------------------------------------------------------

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (IsClockFrozen)
        {
            startTime += dt;
            internalStartTime += dt;
        }
        else
        {
            currentLevelSpeed = SpeedCurve(Time.time - internalStartTime, currentSpeedInfo);
        }
        currentThread?.Step();
        if (characterState != null) attachment.Update();
        stats.UpdatePowerupTimes(dt);
    }

    /// <summary>The speed curve at run time <paramref name="t"/>: a linear ramp over the base curve's duration.</summary>
    public float SpeedCurve(float t, SpeedInfo info)
    {
        var ramp = speed.rampUpDuration;
        if (t < ramp && ramp > 0f) return info.min + (info.max - info.min) * MathF.Max(t, 0f) / ramp;
        return info.max;
    }

    public void ChangeState(CharacterState? state)
    {
        characterState = state;
        if (state != null) SetCurrentThread(state.Begin(), stepNow: false);
    }

    /// <summary>Moves the speed clock forward (a headstart ends further along the curve).</summary>
    public void ChangeCurrentSpeed(float timeOffset) => internalStartTime -= timeOffset;

    public void LayTrackChunks() => track.LayTrackPieces(character.z);

    public void UpdateMeters() => stats.meters = MathF.Round(character.z / distancePerMeter, MidpointRounding.AwayFromZero);

    public float GetDuration() => Time.time - startTime;

    public void TriggerPause(bool pauseGame, bool ad)
    {
        // A dead runner's death sequence plays out to the end: the player cannot pause it (an advert can).
        if (pauseGame && !ad && isDead) return;
        Time.timeScale = pauseGame ? 0f : 1f;
        if (!ad) _paused = pauseGame;
        OnPauseChange?.Invoke(pauseGame);
    }

    /// <summary>Replaces the routine stepped every frame. By default its first step runs now.</summary>
    private void SetCurrentThread(IEnumerator body, bool stepNow = true)
    {
        currentThread = Routine.Manual(body, "currentThread");
        if (stepNow) currentThread.Step();
    }

    /// <summary>The crash and the runner's cry.</summary>
    private void PlayDieSound()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.PlayAudioClip(CrashSound);
        sound.PlayAudioClip(DieSound.Length > 1 ? DieSound[Profile.CharacterIsGirl ? 0 : 1] : null);
    }

    internal void RaiseSpeedChanged(float value) => OnSpeedChanged?.Invoke(value);
    private void RaiseGameEnded() => Events.RaiseGameEnded();
    private void RaiseGameStarted() => Events.RaiseGameStarted();
    private void RaiseMenuScreenShown() => Events.RaiseMenuScreenShown();
    private void RaiseStageMenuSequence() => OnStageMenuSequence?.Invoke();
    private void RaiseIntroRun() => OnIntroRun?.Invoke();
    private void RaiseTurboHeadstartInput() => OnTurboHeadstartInput?.Invoke();
}

/// <summary>What <see cref="Game"/> keeps for one host.</summary>
internal sealed class GameHostState
{
    public static GameHostState Current => HostContext.Current.Services.GetOrAdd<GameHostState>();

    public bool HasLoaded;
    public bool IsTestChar;
    public int preCharacter;
    public int preCharacterSkin;
    public CharacterController? _characterController;
}
