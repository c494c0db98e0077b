using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.App.Autoplay;

/// <summary>
/// Plays the game by itself (--autoplay): each frame it looks at the track ahead, decides on a move
/// and presses the key a player would press, through the same input the keyboard fills. In the menu
/// it starts the next run.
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

    protected override void Update()
    {
        if (Input.Source is not ManualInput input) return;
        var game = Game.Instance;
        var runner = Character.Instance;
        if (game == null || runner == null) return;

        if (game.IsInTopMenu.Value)
        {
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
        if (!game.IsInGame.Value || game.isDead) return;
        if (game.CharacterState is Flypack)
        {
            Steer(input, FlightSteering.Decide(runner, InAirCoinsManager.Instance));
            return;
        }
        if (game.CharacterState is not Running) return;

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
