using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Powerups;

/// <summary>The headstart's three prize rows before its landing, and the field-of-view tweens of a headstart.</summary>
public sealed partial class Flypack
{
    /// <summary>The three rows, made once by the scene (see <see cref="SetPrizeRows"/>), shown or hidden.</summary>
    public GameObject[] TurboHeadstartPickups = Array.Empty<GameObject>();
    /// <summary>For each row, its pickups in child order.</summary>
    public readonly List<IPickup[]> pickupLists = new();

    private readonly Rng _prizeRandom = Rng.CreateIndependent(5252);

    /// <summary>The index of the prize each row shows since the last <see cref="PlacePickups"/>.</summary>
    public int[] ChosenPrizes { get; private set; } = { -1, -1, -1 };

    /// <summary>Takes the scene's prize rows (three copies of the row template) and hides them.</summary>
    public void SetPrizeRows(IReadOnlyList<GameObject> rows)
    {
        TurboHeadstartPickups = rows.ToArray();
        pickupLists.Clear();
        foreach (var row in TurboHeadstartPickups) pickupLists.Add(row.GetComponentsInChildren<IPickup>(true).ToArray());
        ResetPickups();
    }

    /// <summary>
    /// The landing piece of a headstart starts at <paramref name="z"/>: the rows stand in the three lanes 30
    /// before it, just below cruising height, each showing another of the three prizes.
    /// </summary>
    public void PlacePickups(float z)
    {
        if (!headStart) return;
        var track = Game.Instance?.track;
        var chosen = new[] { -1, -1, -1 };
        for (var i = 0; i < TurboHeadstartPickups.Length && i < 3; i++)
        {
            var row = TurboHeadstartPickups[i];
            var ground = track?.GetPosition(track.GetTrackX(i), z - 30f) ?? new System.Numerics.Vector3(20f * i - 20f, 0f, z - 30f);
            row.Transform.Position = ground + System.Numerics.Vector3.UnitY * (flyHeight - 5f);
            row.SetActive(true);
            var pickups = pickupLists[i];
            if (pickups.Length == 0) continue;
            int d;
            do d = _prizeRandom.Range(0, Math.Min(3, pickups.Length));
            while (pickups.Length >= 3 && Array.IndexOf(chosen, d) >= 0);
            chosen[i] = d;
            for (var k = 0; k < pickups.Length; k++)
            {
                if (k == d) pickups[k].Activate();
                else pickups[k].Deactivate();
            }
        }
        ChosenPrizes = chosen;
    }

    /// <summary>Hides the three rows.</summary>
    public void ResetPickups()
    {
        foreach (var row in TurboHeadstartPickups) row.SetActive(false);
    }

    /// <summary>Widens the view for a headstart.</summary>
    public void SetFOV() => TweenFov(megaHeadstartFOV);

    /// <summary>Back to the running view.</summary>
    public void RevertFOV() => TweenFov(0f);

    private void TweenFov(float extra)
    {
        var cam = CharacterCamera.Instance?.Camera;
        var running = Running.Instance;
        if (cam == null || running == null) return;
        var from = cam.FieldOfView;
        var to = (running.cameraFOV + extra) / cam.Aspect;
        StopRoutine("FOV");
        StartRoutine(myTween.To(trasitionTime, t =>
        {
            var state = Game.Instance?.CharacterState;
            cam.FieldOfView = state == running || state == this ? Mathf.Lerp(from, to, t) : running.cameraFOV / cam.Aspect;
        }), "FOV");
    }
}
