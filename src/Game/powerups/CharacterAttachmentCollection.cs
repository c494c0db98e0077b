using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>
/// The runner's active attachments, in the order they were first added. The run controller steps it once
/// a frame after the character state: each attachment that is not paused advances its routine by one
/// step, and those whose routine has ended leave the list.
/// </summary>
public sealed class CharacterAttachmentCollection
{
    private readonly List<CharacterAttachment> modifiers = new();
    private readonly List<CharacterAttachment> finished = new();
    // The attachments being stepped this frame: a step may add or stop others.
    private readonly List<CharacterAttachment> stepping = new();
    // Added but not stepped yet: their routine has not cleared its stop request, so a stop must end them here.
    private readonly HashSet<CharacterAttachment> notStarted = new();

    public CoinMagnetAttachment? CoinMagnet => CoinMagnetAttachment.Instance;
    public DoubleScoreAttachment? ScoreMultiplier => DoubleScoreAttachment.Instance;
    public Helmet? Helmet => Tovrin.Powerups.Helmet.Instance;
    public Shield? Shield => Tovrin.Powerups.Shield.Instance;
    public Tramcar? Tramcar => Tovrin.Powerups.Tramcar.Instance;

    /// <summary>The active attachments, in order of first addition.</summary>
    public IReadOnlyList<CharacterAttachment> Active => modifiers;

    /// <summary>
    /// Starts the attachment's routine afresh; one already active is reset first and keeps its place. The
    /// first step runs in the next <see cref="Update"/>.
    /// </summary>
    public void Add(CharacterAttachment attachment)
    {
        if (modifiers.Contains(attachment))
        {
            attachment.Reset();
            attachment.current?.Cancel();
        }
        else modifiers.Add(attachment);
        attachment.current = Routine.Manual(attachment.Run(), attachment.GetType().Name);
        notStarted.Add(attachment);
    }

    public bool IsActive(CharacterAttachment attachment) => modifiers.Contains(attachment);

    public void Update()
    {
        if (modifiers.Count == 0) return;
        finished.Clear();
        stepping.Clear();
        stepping.AddRange(modifiers);
        foreach (var m in stepping)
        {
            if (m.current == null || m.current.IsDone) { finished.Add(m); continue; }
            if (m.paused) continue;
            notStarted.Remove(m);
            if (!m.current.Step()) finished.Add(m);
        }
        foreach (var m in finished)
        {
            modifiers.Remove(m);
            notStarted.Remove(m);
        }
    }

    public void PauseAll()
    {
        foreach (var m in modifiers) m.Pause();
    }

    /// <summary>Pauses the attachments that hold still while the jetpack flies.</summary>
    public void PauseInFlypackMode()
    {
        foreach (var m in modifiers)
            if (m.ShouldPauseInFlypack) m.Pause();
    }

    public void ResumeAll()
    {
        foreach (var m in modifiers) m.Resume();
    }

    public void ResetAll()
    {
        stepping.Clear();
        stepping.AddRange(modifiers);
        foreach (var m in stepping) m.Reset();
        foreach (var m in modifiers) m.current?.Cancel();
        modifiers.Clear();
        notStarted.Clear();
    }

    /// <summary>Asks every attachment to end with its end effects (the start of a run); the next <see cref="Update"/> ends them.</summary>
    public void StopAll() => RequestStop(CharacterAttachment.StopFlag.Stop);

    /// <summary>Asks every attachment to end without its loss effects (back to the menu); the next <see cref="Update"/> ends them.</summary>
    public void StopAllSilently() => RequestStop(CharacterAttachment.StopFlag.StopSilently);

    private void RequestStop(CharacterAttachment.StopFlag flag)
    {
        foreach (var m in modifiers)
        {
            m.stop = flag;
            // A paused attachment (left behind by a flight) would never see the request and stay for the
            // next run; one not started yet would clear it on its first step.
            m.paused = false;
            if (notStarted.Contains(m)) m.current?.Cancel();
        }
        notStarted.Clear();
    }
}
