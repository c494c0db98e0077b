using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>
/// Stand-in for the runner's attachment collection: it steps each active attachment's routine once a
/// frame and stops them on request. Enough for the run controller until the power-ups exist.
/// </summary>
public sealed class CharacterAttachmentCollection
{
    private readonly List<CharacterAttachment> modifiers = new();
    private readonly List<CharacterAttachment> finished = new();

    public Helmet? Helmet => Tovrin.Powerups.Helmet.Instance;
    public Shield? Shield => Tovrin.Powerups.Shield.Instance;

    public void Add(CharacterAttachment attachment)
    {
        if (modifiers.Contains(attachment))
        {
            attachment.Reset();
            attachment.current?.Cancel();
        }
        else modifiers.Add(attachment);
        attachment.current = Routine.Manual(attachment.Run(), attachment.GetType().Name);
        attachment.current.Step();
    }

    public void Update()
    {
        finished.Clear();
        foreach (var m in modifiers.ToArray())
        {
            if (m.current == null || m.current.IsDone) { finished.Add(m); continue; }
            if (m.paused) continue;
            if (!m.current.Step()) finished.Add(m);
        }
        foreach (var m in finished) modifiers.Remove(m);
    }

    public void StopAll()
    {
        foreach (var m in modifiers) m.stop = CharacterAttachment.StopFlag.Stop;
    }

    public void StopAllSilently()
    {
        foreach (var m in modifiers) m.stop = CharacterAttachment.StopFlag.StopSilently;
    }
}
