/*
 * Turns the runner's moves between track pieces into environment changes and lets the shared
 * environment events drive the sky's look. RunnerChangedPiece, called by the runner's event or by
 * Update's own search, records the environment and hands over to OnChangeTrackPiece, which raises
 * exit and enter on the data in TrackDatas. The handlers subscribed in Start answer with rain, a
 * tint fade or a distortion blend. Fades are flags that LateUpdate advances frame by frame; rain
 * and distortion run as routines. Awake must prepare the material before Start reads the baseline
 * colours that Init restores.
 */
using System.Collections;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Runner;

namespace Tovrin.Tracks;

/// <summary>
/// The sky: follows the runner along the track, darkens and distorts the picture in the mine and on
/// the rocks, and may bring rain and lightning to the forest. It colours the camera's background.
/// </summary>
public sealed class Sky : Behaviour
{
    /// <summary>
    /// Enter handlers blend from zero to these values and exit handlers blend back from them, so
    /// both ends must use the same constant or the picture jumps.
    /// </summary>
    public static readonly Vector4 MineDistort = new(-0.0005f, -0.0003f, 0f, 0f);
    public static readonly Vector4 RockDistort = new(0.0005f, -0.0003f, 0f, 0f);

    public Transform? target;
    public float zOffset;
    public float lightningInterval = 20f;
    public float lightningDuartion = 5f;
    public string normalTexture = "sky_clear";
    public string rainTexture = "sky_rain";
    public Color originalColor = new(0.55f, 0.78f, 0.95f);
    public float originalTintValue;
    public Material? mat;
    public bool fadeIn, fadeOut;
    public float duration = 0.5f;
    public ParticleEffect? rainEffect;
    public ParticleEffect? lightningEffect;
    public bool isRaining;
    public Vector3 originePos;
    /// <summary>
    /// Percent chance of rain at the next forest entry; misses change it, and a hit or Init puts it
    /// back to 30.
    /// </summary>
    public int random = 30;
    /// <summary>
    /// Lock held by the running LerpDistort; later blends wait until it is false.
    /// </summary>
    public bool isLerping;
    /// <summary>The first rain of a player's life opens with lightning.</summary>
    public bool firstRainPending;
    /// <summary>The shade the sky takes on entering the rocks (the mine goes black).</summary>
    public Color rockShade = new(0.42f, 0.2f, 0.14f);

    private bool _subscribed;
    private Character? _runner;
    /// <summary>
    /// Lets Update report a piece once, when it differs from the last one, instead of on each
    /// frame.
    /// </summary>
    private TrackPiece? _lastPiece;
    private Routine? _rain;

    /// <summary>Environments in the order they were entered by the sky's handlers.</summary>
    public List<EnvType> EnteredEnvironments { get; } = new();
    /// <summary>Environments in the order the runner reached them, tutorial or not (for the run report).</summary>
    public List<EnvType> EnvironmentsReached { get; } = new();

    protected override void Awake()
    {
        target ??= Character.Instance?.Transform;
        // With no renderer a free-standing material takes its place, so tint and shade still have
        // somewhere to live and LateUpdate can still colour the camera background.
        mat = GetComponent<MeshRenderer>()?.Material ?? new Material("sky", originalColor);
        // UpdateTint gives up when this property is missing, so it is created here at 0, the
        // undarkened state.
        if (!mat.HasProperty("_TintValue")) mat.SetFloat("_TintValue", 0f);
        originePos = Transform.Position;
        if (target != null) zOffset = target.Position.Z - Transform.Position.Z;
        rainEffect ??= Effect("Rain", new Color(0.7f, 0.8f, 1f));
        lightningEffect ??= Effect("Lightning", new Color(1f, 1f, 0.9f));
    }

    private ParticleEffect Effect(string name, Color tint)
    {
        var o = new GameObject(name, GameObject.Scene);
        // Parented to the sky so that the effect travels with it along the track.
        o.Transform.SetParent(Transform, false);
        var e = o.AddComponent<ParticleEffect>();
        e.Tint = tint;
        return e;
    }

    protected override void Start()
    {
        // The baseline must be read before Subscribe, since the handlers overwrite the material's
        // colour.
        if (mat != null)
        {
            if (mat.HasProperty("_Color")) originalColor = mat.Color;
            if (mat.HasProperty("_TintValue")) originalTintValue = mat.GetFloat("_TintValue");
        }
        firstRainPending = PlayerInfo.Instance.firstRain;
        Subscribe();
        _runner = Character.Instance;
        // Once a runner is held, Update leaves piece detection to this event, so a change is not
        // reported twice.
        if (_runner != null) _runner.OnChangeOnTrackPiece += RunnerChangedPiece;
    }

    /// <summary>
    /// The environment events are reached through static lookups, so handlers left on them could
    /// still call this sky after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        StopRain();
        Unsubscribe();
        if (_runner != null) _runner.OnChangeOnTrackPiece -= RunnerChangedPiece;
    }

    private void Subscribe()
    {
        // A second subscription would run each handler twice per event, for example rolling for
        // rain twice on one forest entry.
        if (_subscribed) return;
        _subscribed = true;
        TrackDatas.FindEnvData(EnvType.Forest)!.enter += OnForestEnter;
        TrackDatas.FindEnvData(EnvType.Forest)!.exit += OnForestExit;
        TrackDatas.FindEnvData(EnvType.Mine)!.enter += OnMineEnter;
        TrackDatas.FindEnvData(EnvType.Mine)!.exit += OnMineExit;
        TrackDatas.FindEnvData(EnvType.Rock)!.enter += OnRockEnter;
        TrackDatas.FindEnvData(EnvType.Rock)!.exit += OnRockExit;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        TrackDatas.FindEnvData(EnvType.Forest)!.enter -= OnForestEnter;
        TrackDatas.FindEnvData(EnvType.Forest)!.exit -= OnForestExit;
        TrackDatas.FindEnvData(EnvType.Mine)!.enter -= OnMineEnter;
        TrackDatas.FindEnvData(EnvType.Mine)!.exit -= OnMineExit;
        TrackDatas.FindEnvData(EnvType.Rock)!.enter -= OnRockEnter;
        TrackDatas.FindEnvData(EnvType.Rock)!.exit -= OnRockExit;
    }

    /// <summary>A new run, or back to the menu: clear sky, no rain, first rain chance again.</summary>
    public void Init()
    {
        fadeIn = fadeOut = false;
        SetMatOriginalColor();
        SetMatOriginalTintValue();
        mat?.SetTexture("_MainTex", normalTexture);
        random = 30;
        // This can cut a blend or the rain off midway, before it tidies up after itself. The lines
        // below do that by hand: if isLerping stayed true, later blends would wait forever.
        StopAllRoutines();
        isLerping = false;
        isRaining = false;
        rainEffect?.Stop();
        lightningEffect?.Stop();
        ShaderGlobals.SetVector("_Distort", Vector4.Zero);
        // Makes the next piece found by Update count as a first piece, which raises an enter
        // without an exit.
        _lastPiece = null;
    }

    public void SetMatOriginalColor() => mat?.SetColor("_Color", originalColor);
    public void SetMatOriginalTintValue() => mat?.SetFloat("_TintValue", originalTintValue);

    // ---- following and environment hand-off ---------------------------------------------------

    /// <summary>Without a runner to tell it (tests, tools), the sky looks up the piece under the followed position itself.</summary>
    protected override void Update()
    {
        target ??= Character.Instance?.Transform;
        if (_runner != null) return;
        var track = Track.Instance;
        if (track == null) return;
        var link = TrackRunnerLink.Of(this);
        if (!link.HasRunner) return;
        var z = link.RunnerPosition.Z;
        foreach (var p in track.ActiveTrackPieces)
            if (p.CheckIfOnTrackPiece(z))
            {
                if (p != _lastPiece) RunnerChangedPiece(_lastPiece, p);
                break;
            }
    }

    private void RunnerChangedPiece(TrackPiece? old, TrackPiece current)
    {
        _lastPiece = current;
        var def = TrackDatas.FindDefineByType(current.pieceType);
        // A piece whose definition has isEnd counts as the environment it leads into; others, or
        // an unknown newEnvFlag, use the piece's own envType.
        var env = def is { isEnd: true } && TrackDatas.FindEnvData(def.newEnvFlag) is { } entered ? entered.envType : current.envType;
        // Repeats are merged: Forest, Forest, Mine is stored as Forest, Mine. Surroundings takes
        // its colours from the last entry.
        if (EnvironmentsReached.Count == 0 || EnvironmentsReached[^1] != env) EnvironmentsReached.Add(env);
        OnChangeTrackPiece(old, current);
    }

    /// <summary>The runner entered another piece: raise the environment's enter (and the old one's exit).</summary>
    public void OnChangeTrackPiece(TrackPiece? oldPiece, TrackPiece? newPiece)
    {
        // While the tutorial is unfinished no events are raised, though RunnerChangedPiece has
        // already recorded the environment.
        if (newPiece == null || !TrackRunnerLink.Of(this).TutorialCompleted) return;
        // There is no environment to leave on the first piece, so its own envType is entered,
        // whatever its definition says.
        if (oldPiece == null)
        {
            TrackDatas.FindEnvData(newPiece.envType)?.RaiseEnter();
            return;
        }
        var def = TrackDatas.FindDefineByType(newPiece.pieceType);
        if (def is not { isEnd: true }) return;
        // Exit must come before enter. From mine to rock, Brighten restores the colour and starts
        // a fade out, then Darken overrides both; the other way round the rocks would end up
        // bright.
        TrackDatas.FindEnvData(def.lastEnvFlag)?.RaiseExit();
        TrackDatas.FindEnvData(def.newEnvFlag)?.RaiseEnter();
    }

    protected override void LateUpdate()
    {
        // Done in LateUpdate so that movement made during Update is already in the target's
        // position; X and Y keep their starting values.
        if (target != null) Transform.Position = new Vector3(originePos.X, originePos.Y, target.Position.Z + zOffset);
        // Runs before the background is coloured, so the background uses this frame's tint: 0
        // gives originalColor, 1 the material's shade.
        UpdateTint();
        if (Camera.Main is { } camera && mat != null)
            camera.BackgroundColor = Color.Lerp(originalColor, mat.Color, mat.GetFloat("_TintValue"));
    }

    // ---- handlers -------------------------------------------------------------------------------

    private float RunnerHeight => TrackRunnerLink.Of(this).RunnerPosition.Y;
    /// <summary>
    /// Without a Flypack instance the runner counts as not flying.
    /// </summary>
    private static bool IsFlying => Flypack.Instance?.isActive ?? false;

    private void Entered(EnvType env) => EnteredEnvironments.Add(env);

    public void OnForestEnter()
    {
        Entered(EnvType.Forest);
        // At height 70 or more there is no roll, and the chance carries over unchanged.
        if (RunnerHeight >= 70f) return;
        var r = Rng.Shared.Range(0, 100);
        if (r < random)
        {
            StartRain();
            random = 30;
        }
        else
        {
            // Successive misses give 30, 60, 90, then 20, because 120 wraps at 100.
            random = (random + 30) % 100;
        }
    }

    /// <summary>
    /// Rain that is falling while the runner flies out of the forest carries on.
    /// </summary>
    public void OnForestExit()
    {
        if (!IsFlying) StopRain();
    }

    public void OnMineEnter()
    {
        Entered(EnvType.Mine);
        Darken(Color.Black);
        // Starts even when Darken returned early because the runner is flying; only the shade and
        // texture are skipped then.
        StartRoutine(LerpDistort(Vector4.Zero, MineDistort, 1.5f));
    }

    public void OnMineExit()
    {
        Brighten();
        StartRoutine(LerpDistort(MineDistort, Vector4.Zero, 1.5f));
    }

    public void OnRockEnter()
    {
        Entered(EnvType.Rock);
        Darken(rockShade);
        StartRoutine(LerpDistort(Vector4.Zero, RockDistort, 1.5f));
    }

    public void OnRockExit()
    {
        Brighten();
        StartRoutine(LerpDistort(RockDistort, Vector4.Zero, 1.5f));
    }

    private void Darken(Color shade)
    {
        if (IsFlying) return;
        // The shade is set at once but shows gradually, as the tint rises from its current value
        // to 1.
        mat?.SetColor("_Color", shade);
        FadeInValue(0.5f);
        mat?.SetTexture("_MainTex", normalTexture);
    }

    private void Brighten()
    {
        if (RunnerHeight >= 70f) return;
        mat?.SetColor("_Color", originalColor);
        FadeOutValue(0.5f);
    }

    // ---- tint and distortion ----------------------------------------------------------------------

    public void FadeInValue(float d)
    {
        // Clearing the opposite flag lets a fade reverse midway from the current tint: at 0.6, a
        // fade out with duration 0.5 needs 0.3 seconds.
        fadeIn = true;
        fadeOut = false;
        duration = d;
    }

    public void FadeOutValue(float d)
    {
        fadeOut = true;
        fadeIn = false;
        duration = d;
    }

    private void UpdateTint()
    {
        if (mat == null || !mat.HasProperty("_TintValue")) return;
        var tint = mat.GetFloat("_TintValue");
        // A frame of 0.02 seconds with duration 0.5 moves the tint by 0.04, so a full fade takes
        // about 25 frames. A duration of zero or less finishes in one frame.
        var step = duration > 0f ? Time.deltaTime / duration : 1f;
        if (fadeIn)
        {
            tint = MathF.Min(1f, tint + step);
            if (tint >= 1f) fadeIn = false;
        }
        else if (fadeOut)
        {
            tint = MathF.Max(0f, tint - step);
            if (tint <= 0f) fadeOut = false;
        }
        mat.SetFloat("_TintValue", tint);
    }

    /// <summary>Blends "_Distort" from origin to target; a blend waits for the one before it.</summary>
    public IEnumerator LerpDistort(Vector4 origin, Vector4 destination, float length)
    {
        while (isLerping) yield return null;
        // Going from mine to rock queues two blends of 1.5 seconds, back to zero and then to the
        // rock value, so the second ends after about 3 seconds.
        isLerping = true;
        var factor = 0f;
        while (factor < 1f)
        {
            // With length 1.5 and frames of 0.75 seconds the factor goes 0.5, then 1. A length of
            // zero or less completes in one pass without yielding.
            factor += length > 0f ? Time.deltaTime / length : 1f;
            ShaderGlobals.SetVector("_Distort", Vector4.Lerp(origin, destination, MathF.Min(factor, 1f)));
            if (factor < 1f) yield return null;
        }
        ShaderGlobals.SetVector("_Distort", destination);
        isLerping = false;
    }

    // ---- rain -------------------------------------------------------------------------------------

    public void StartRain()
    {
        mat?.SetTexture("_MainTex", rainTexture);
        // Two rain routines at once would switch the same lightning on and off against each other.
        if (_rain is { IsDone: false }) StopRoutine(_rain);
        _rain = StartRoutine(RainRoutine(), "Rain");
    }

    private IEnumerator RainRoutine()
    {
        if (firstRainPending)
        {
            // Cleared before the wait, so rain stopped during these ten seconds does not bring the
            // opening back next time.
            firstRainPending = false;
            PlayerInfo.Instance.firstRain = false;
            lightningEffect?.Play();
            yield return Wait.Seconds(10f);
        }
        lightningEffect?.Stop();
        rainEffect?.Play();
        isRaining = true;
        // With the default values a cycle lasts 25 seconds: 20 of rain alone, then 5 with
        // lightning.
        while (isRaining)
        {
            yield return Wait.Seconds(lightningInterval);
            lightningEffect?.Play();
            yield return Wait.Seconds(lightningDuartion);
            lightningEffect?.Stop();
        }
    }

    public void StopRain()
    {
        isRaining = false;
        // Clearing isRaining alone is not enough, as the loop tests it once per cycle and could
        // still play lightning after a wait.
        if (_rain != null) StopRoutine(_rain);
        _rain = null;
        lightningEffect?.Stop();
        rainEffect?.Stop();
        mat?.SetTexture("_MainTex", normalTexture);
    }
}
