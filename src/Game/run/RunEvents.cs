using Tovrin.Engine;

namespace Tovrin.Run;

/// <summary>
/// What the run controller tells the rest of its scene: a run started, the runner died, the menu is up,
/// the run is over for good, a death asks for the save-me offer. One hub per scene, found with
/// <see cref="Of"/>, so listeners can subscribe while the scene is built, before the run controller
/// exists; they go with the scene and never hear another scene's runs.
/// </summary>
public sealed class RunEvents
{
    /// <summary>The scene's hub, made on first use.</summary>
    public static RunEvents Of(Scene scene) => scene.Services.GetOrAdd<RunEvents>();

    /// <summary>A run has started (its intro is under way).</summary>
    public event Action? GameStarted;

    /// <summary>The runner died; the statistics keep changing for a moment (the fall).</summary>
    public event Action? GameEnded;

    /// <summary>The main menu has been staged.</summary>
    public event Action? MenuScreenShown;

    /// <summary>Raised one frame after a run has ended for good (the game-over screen listens).</summary>
    public event Action? GameOver;

    /// <summary>A death asks for the save-me offer; a listener that shows it sets <see cref="SaveMeManager.IsOfferHandled"/>.</summary>
    public event Action? SaveMeOfferRequested;

    internal void RaiseGameStarted() => GameStarted?.Invoke();
    internal void RaiseGameEnded() => GameEnded?.Invoke();
    internal void RaiseMenuScreenShown() => MenuScreenShown?.Invoke();
    internal void RaiseGameOver() => GameOver?.Invoke();
    internal void RaiseSaveMeOfferRequested() => SaveMeOfferRequested?.Invoke();
}
