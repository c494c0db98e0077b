using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.UI;
using Tovrin.UI.Hints;

namespace Tovrin.App.Autoplay;

/// <summary>
/// Plays the game by itself (--autoplay): each frame it looks at the track ahead, decides on a move
/// and presses the key a player would press, through the same input the keyboard fills. It goes through
/// the screens as a player does: play from the menu, pause once a run (after a minute) and resume, take
/// the save-me offer (a video) every other time and decline it otherwise, collect a celebration, close the
/// one-off hints, the video offer and the rating request with the back key, and play again from the
/// game-over page.
/// </summary>
public sealed class AutoplayPlayer : Behaviour
{
    public readonly AutoplayPlanner Planner = new();
    public readonly TrackView View = new();

    private float _lastMoveAt = float.NegativeInfinity;
    private float _menuSince = float.NegativeInfinity;

    /// <summary>Before the run controller reads input.</summary>
    public override int ExecutionOrder => -1000;

    public int MovesPressed { get; private set; }
    public int OffersTaken { get; private set; }
    public int OffersDeclined { get; private set; }
    private float _offerSince = float.NegativeInfinity;
    private float _pausedSince = float.NegativeInfinity;
    private bool _pausedThisRun;
    public int Pauses { get; private set; }
    /// <summary>Hint cards, video offers and rating requests closed.</summary>
    public int OneOffsClosed { get; private set; }
    private float _oneOffSince = float.NegativeInfinity;
    /// <summary>Run time after which the player takes its one break of the run.</summary>
    public const float PauseAfter = 60f;

    protected override void Update()
    {
        if (Input.Source is not ManualInput input) return;
        var game = Game.Instance;
        var runner = Character.Instance;
        if (game == null || runner == null) return;
        if (CloseOneOffPopup(input)) return;

        if (game.isPaused)
        {
            // On the pause page for a moment, then resume (the HUD counts down on its own).
            if (Tovrin.UI.UIScreenController.Instance?.GetTopScreenName() != Tovrin.UI.ScreenNames.PauseUI) return;
            if (_pausedSince < 0f) _pausedSince = Time.unscaledTime;
            if (Time.unscaledTime - _pausedSince < 0.5f) return;
            input.Pressed.Add(Key.Enter);
            _pausedSince = float.NegativeInfinity;
            return;
        }
        if (game.IsInTopMenu.Value)
        {
            _pausedThisRun = false;
            // A short pause in the menu, as a player would take, then the next run.
            if (_menuSince < 0f || _menuSince > Time.time) _menuSince = Time.time;
            if (Time.time - _menuSince >= 0.5f)
            {
                input.Pressed.Add(Key.Enter);
                _menuSince = float.NegativeInfinity;
            }
            return;
        }
        _menuSince = float.NegativeInfinity;
        if (SaveMeManager.IsOfferOpen)
        {
            // A moment to read the offer (the decline works after a second), then take it or not.
            if (_offerSince < 0f || _offerSince > Time.time) _offerSince = Time.time;
            if (Time.time - _offerSince < 1.5f) return;
            var take = (OffersTaken + OffersDeclined) % 2 == 0;
            if (take) OffersTaken++;
            else OffersDeclined++;
            input.Pressed.Add(take ? Key.Enter : Key.Escape);
            _offerSince = float.NegativeInfinity;
            return;
        }
        _offerSince = float.NegativeInfinity;
        if (!game.IsInGame.Value || game.isDead) return;
        if (game.CharacterState is Flypack)
        {
            Steer(input, FlightSteering.Decide(runner, InAirCoinsManager.Instance));
            return;
        }
        if (game.CharacterState is not Running) return;
        if (!_pausedThisRun && game.GetDuration() >= PauseAfter)
        {
            _pausedThisRun = true;
            Pauses++;
            input.Pressed.Add(Key.Escape);
            return;
        }

        var p = runner.Transform.Position;
        View.LookAhead = Planner.LookAhead;
        View.Update(GameObject.Scene!, p.Z);
        var grounded = runner.characterController.IsGrounded || runner.IsGrounded.Value;
        var view = new RunnerView(
            runner.trackIndex, runner.trackIndexTarget, runner.trackMovement != 0, p.Z,
            grounded ? p.Y : runner.lastGroundedY, p.Y, game.currentSpeed, grounded, runner.isJumping, runner.isRolling,
            runner.JumpLength(MathF.Max(game.currentSpeed, 1f), runner.jumpHeight));
        // A board takes the hit that is coming when no move cleared it in time.
        if (Helmet.Instance is { CanFire: true } && Planner.NeedsBoard(view, View.Obstacles, View.Surfaces))
            input.Pressed.Add(Key.Space);
        Steer(input, Planner.Decide(view, View.Obstacles, View.Coins, View.Surfaces));
    }

    /// <summary>A hint card, the video offer or the rating request in front: read for a moment, then closed with the back key.</summary>
    private bool CloseOneOffPopup(ManualInput input)
    {
        var front = UIScreenController.Instance?.GetCurrentPopupName();
        if (!IsOneOff(front))
        {
            _oneOffSince = float.NegativeInfinity;
            return false;
        }
        if (_oneOffSince < 0f || _oneOffSince > Time.unscaledTime) _oneOffSince = Time.unscaledTime;
        if (Time.unscaledTime - _oneOffSince < 0.5f) return true;
        input.Pressed.Add(Key.Escape);
        _oneOffSince = float.NegativeInfinity;
        OneOffsClosed++;
        return true;
    }

    public static bool IsOneOff(string? popup) =>
        popup is ScreenNames.WatchVideoPopup or ScreenNames.RatingPopup || Hint.Named(popup) != null;

    private void Steer(ManualInput input, AutoplayMove move)
    {
        if (move == AutoplayMove.None) return;
        // One press at a time, as a thumb would: give each move a moment to start.
        if (Time.time - _lastMoveAt < 0.06f) return;
        _lastMoveAt = Time.time;
        MovesPressed++;
        input.Pressed.Add(move switch
        {
            AutoplayMove.Left => Key.Left,
            AutoplayMove.Right => Key.Right,
            AutoplayMove.Jump => Key.Up,
            _ => Key.Down,
        });
    }
}
