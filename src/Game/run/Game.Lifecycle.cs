using System.Collections;
using System.Numerics;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Runner;
using Tovrin.Tracks;
using Tovrin.Common;
using Tovrin.Platform;

namespace Tovrin.Run;

/// <summary>The routines that carry the game from the menu into a run and back.</summary>
public sealed partial class Game
{
    public const float MenuCameraPitch = 21.5f;
    public const float MenuFieldOfView = 43f;

    private Camera? MainCamera => characterCamera?.Camera ?? Camera.Main;
    private float Aspect => MainCamera?.Aspect ?? Camera.ScreenAspect;

    private IEnumerator GameIntro()
    {
        characterState = null;
        SetCurrentThread(StageMenu());
        yield break;
    }

    /// <summary>Leaves the run for the main menu.</summary>
    public void StartTopMenu() => SetCurrentThread(StageMenu());

    private IEnumerator StageMenu()
    {
        characterState = null;
        IsInGame.Value = false;
        IsInTopMenu.Value = true;
        InitSky();
        ShaderGlobals.SetVector("_Distort", Vector4.Zero);
        track.DeactivateTrackPieces();
        attachment.StopAllSilently();
        attachment.Update();
        stats.ClearPowerups();
        InAirCoinsManager.Instance?.ReleaseCoins();
        if (flypack != null) flypack.isActive = false;
        StageMenuScene();
        MenuSounds();
        RaiseMenuScreenShown();
        yield break;
    }

    /// <summary>The menu: the hums stop and the music goes muffled.</summary>
    private static void MenuSounds()
    {
        if (SoundManager.Instance is not { } sound) return;
        sound.StopAllHums();
        sound.MusicForMenu();
    }

    /// <summary>A run starts: the music clears (from the top after the first run) and ducks under the start jingle.</summary>
    private static void RunStartSounds()
    {
        if (SoundManager.Instance is not { } sound) return;
        sound.StopAllHums();
        sound.MusicForRun();
        sound.PlayJingle(LoopType.start);
    }

    /// <summary>Clear sky for a new run and for the menu (there is no sky on flat test ground).</summary>
    private void InitSky() => GameObject.Scene?.FindObjectOfType<Sky>()?.Init();

    private void StageMenuScene()
    {
        character.StopAllRoutines();
        character.Transform.Position = new Vector3(0f, 0.68f, 0f);
        if (character.characterRoot != null) character.characterRoot.LocalRotation = Quaternion.Identity;
        if (characterCamera != null)
        {
            characterCamera.Enabled = false;
            var cam = characterCamera.Transform;
            cam.Position = character.Transform.Position + running.cameraOffset;
            cam.Rotation = Mathf.Euler(MenuCameraPitch, 0f, 0f);
            characterCamera.position = cam.Position;
            characterCamera.target = cam.Position + cam.Forward;
            if (MainCamera != null) MainCamera.FieldOfView = MenuFieldOfView / Aspect;
        }
        RaiseStageMenuSequence();
        Helmet.Instance?.ResetToIdle();
        stats.ClearPowerups();
        stats.pausePowerups = false;
    }

    /// <summary>Starts a run from the menu or the game-over screen.</summary>
    public void StartNewRun(bool duel = false)
    {
        ADManager.Instance.ShowYS(); // the host is told a run starts
        runStartTime = DateTime.UtcNow;
        TakeRunProfile();
        InitSky();
        startCharacterName = Profile.CharacterName;
        startCharacterTheme = Profile.CharacterTheme;
        SaveMeManager.IS_PURCHASE_RUNNING_INGAME = false;
        IsInTopMenu.Value = false;
        IsInGame.Value = true;
        characterState = null;
        SetCurrentThread(Intro());
        RaiseGameStarted();
    }

    /// <summary>
    /// Reads the profile for the run about to start and hands the statistics what they count with: the
    /// profile's multiplier and durations, and the power-up effects (double score is theirs).
    /// </summary>
    private void TakeRunProfile()
    {
        Profile = Collaborators.Require<IRunProfileSource>(this).Read();
        stats.Profile = Profile;
        stats.Powerups = Collaborators.Require<IPowerupEffects>(this);
    }

    private IEnumerator Intro()
    {
        stats.Reset();
        attachment.StopAll();
        attachment.Update();
        isDead = false;
        dieType = DieType.None;
        // A speed board of the last run must not leave its curve to this one.
        ResetSpeedCurve();
        currentLevelSpeed = SpeedCurve(0f, currentSpeedInfo);
        currentSpeed = currentLevelSpeed;
        startTime = internalStartTime = Time.time;
        character.Restart();
        track.Restart();
        track.LayTrackPieces(0f);
        RunStartSounds();
        RaiseIntroRun();

        var introLength = character.characterModel?.ClipLength(CharacterModel.IntroRunClip) ?? 0f;
        var cam = MainCamera;
        var startFov = cam?.FieldOfView ?? running.cameraFOV;
        var endFov = running.cameraFOV / Aspect;

        // The camera pans from the menu pose to its place behind the runner.
        var pan = characterCamera;
        var panFromPosition = pan?.Transform.Position ?? Vector3.Zero;
        var panFromTarget = pan != null ? panFromPosition + pan.Transform.Forward * 40f : Vector3.Zero;
        if (pan != null) pan.Enabled = true;

        var factor = 0f;
        while (true)
        {
            factor = introLength > 0f ? factor + Time.deltaTime / introLength : 1f;
            if (factor >= 1f) break;
            if (cam != null) cam.FieldOfView = Mathf.Lerp(startFov, endFov, factor);
            if (pan != null)
            {
                var p = character.Transform.Position;
                var s = Mathf.SmoothStep(0f, 1f, factor);
                pan.position = Vector3.Lerp(panFromPosition, p + running.cameraOffset, s);
                pan.target = Vector3.Lerp(panFromTarget, p + Vector3.UnitY * running.cameraAimOffset, s);
            }
            yield return null;
        }
        if (cam != null) cam.FieldOfView = endFov;
        stats.Reset();
        isReadyForSlideinPowerups = !track.IsRunningOnTutorialTrack;
        ChangeState(running);
        Log.Info("Run under way.");
    }

    /// <summary>After a death: the runner falls until it stands on something.</summary>
    private IEnumerator WaitForGround()
    {
        // Safety net: a runner that never finds ground (no floor under a fall) still gets its death screen.
        var fallStarted = Time.time;
        while (!(Charactercontroller?.IsGrounded ?? true) && Time.time - fallStarted < MaxDeathFallSeconds
               && character.Transform.Position.Y > -200f)
        {
            character.MoveWithGravity();
            yield return null;
        }
        SetCurrentThread(DeathRoutine());
    }

    public const float MaxDeathFallSeconds = 3f;

    private IEnumerator DeathRoutine()
    {
        var began = Time.time;
        yield return Wait.Seconds(0.5f);
        TasksManager.Instance.PlayerDidThis(TaskTarget.TimeDeath, (int)MathF.Floor(Time.time - startTime));
        SaveMeManager.QueueSaveMeOffer(Events);
        while (Time.time - began < waitTimeBeforeScreen
               && !Input.GetMouseButtonUp(0)
               && !(Input.touchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled))
            yield return null;
        // With no save-me screen to decide, the offer is declined once the death has been shown.
        if (!SaveMeManager.IsOfferHandled && canRevive) Tovrin.Run.Revive.SendSkipRevive();
    }

    /// <summary>The revive offer was declined: back to the menu, then the game-over screen.</summary>
    public IEnumerator SkipRevive()
    {
        canRevive = false;
        yield return Wait.Seconds(0.1f);
        SetCurrentThread(StageMenu());
        StartRoutine(DelayGameOverScreen(), "DelayGameOverScreen");
    }

    /// <summary>One frame after a run has ended for good, the scene hears that the game is over (the game-over screen listens).</summary>
    private IEnumerator DelayGameOverScreen()
    {
        yield return null;
        Events.RaiseGameOver();
    }

    /// <summary>Brings a dead runner back into the running state.</summary>
    public void Revive()
    {
        character.StopStumble();
        stats.pausePowerups = false;
        IsInGame.Value = true;
        StopAllRoutines();
        ChangeState(running);
        canRevive = false;
        isDead = false;
        dieType = DieType.None;
    }

    private IEnumerator TutorialPullBack()
    {
        goingBackToCheckpoint = true;
        ChangeState(null);
        yield return Wait.Seconds(backToCheckpointDelayTime);
        if (IsInGame.Value)
        {
            var checkpointMeters = MathF.Round(track.GetLastCheckPoint(character.z) / distancePerMeter, MidpointRounding.AwayFromZero);
            character.SetBackToCheckPoint(backToCheckpointZoomTime);
            yield return Wait.Seconds(backToCheckpointZoomTime);
            // The stretch from the checkpoint is run again: its score is earned again, not twice.
            stats.TakeBackDistanceScore(checkpointMeters);
        }
        goingBackToCheckpoint = false;
    }

    public void PickupFlypack()
    {
        StartFlypack();
        stats.flypackPickups++;
    }

    public void StartFlypack()
    {
        if (flypack == null) return;
        flypack.headStart = false;
        flypack.powerType = PropType.flypack;
        ChangeState(flypack);
    }

    public void Megaheadstart()
    {
        if (flypack != null && !flypack.headStart && !isDead)
        {
            flypack.headStart = true;
            flypack.powerType = PropType.headstart2000;
            ChangeState(flypack);
        }
        RaiseTurboHeadstartInput();
    }
}
