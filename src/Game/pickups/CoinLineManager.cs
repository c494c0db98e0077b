using Tovrin.Engine;
namespace Tovrin.Pickups;

/// <summary>Keeps the roof-top coin lines that are laid, hidden, until they leave or a flight begins.</summary>
public sealed class CoinLineManager
{
    /// <summary>The host's coin-line keeper.</summary>
    public static CoinLineManager Instance => HostContext.Current.Services.GetOrAdd<CoinLineManager>();

    public readonly List<CoinLine> topLevelPlaced = new();

    public void AddLine(CoinLine line)
    {
        line.ToggleCoinVisibility(false);
        if (!topLevelPlaced.Contains(line)) topLevelPlaced.Add(line);
    }

    public void RemoveLine(CoinLine line)
    {
        line.ToggleCoinVisibility(true);
        topLevelPlaced.Remove(line);
    }

    /// <summary>A flight begins: the roof-top lines would float in the way, so their coins go.</summary>
    public void ClearTopLevelLines()
    {
        foreach (var line in topLevelPlaced)
        {
            line.ToggleCoinVisibility(true);
            line.RemoveCoins();
        }
        topLevelPlaced.Clear();
    }

    public void Reset() => topLevelPlaced.Clear();
}
