using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>The rule of one piece category: does it take part in the ordinary draw, and is it a transition.</summary>
public sealed class PieceTypeDefine
{
    public PieceTypeDefine(PieceType pieceType, bool isEnd, bool isNormal, string lastEnvFlag, string newEnvFlag)
    {
        this.pieceType = pieceType;
        this.isEnd = isEnd;
        this.isNormal = isNormal;
        this.lastEnvFlag = lastEnvFlag;
        this.newEnvFlag = newEnvFlag;
    }

    public readonly PieceType pieceType;
    /// <summary>A transition piece, leaving <see cref="lastEnvFlag"/> for <see cref="newEnvFlag"/>.</summary>
    public readonly bool isEnd;
    /// <summary>Takes part in the ordinary random choice; other categories have their own getters.</summary>
    public readonly bool isNormal;
    public readonly string lastEnvFlag;
    public readonly string newEnvFlag;
}

/// <summary>One environment: its name, whether it is a tunnel, how long a stay lasts, and its enter/exit notifications.</summary>
public sealed class EnvData
{
    public EnvData(EnvType envType, string flag, bool isTunnel, int minLength, int maxLength)
    {
        this.envType = envType;
        this.flag = flag;
        this.isTunnel = isTunnel;
        this.minLength = minLength;
        this.maxLength = maxLength;
    }

    public readonly EnvType envType;
    public readonly string flag;
    public readonly bool isTunnel;
    public readonly int minLength;
    public readonly int maxLength;

    public event Action? enter;
    public event Action? exit;

    public void RaiseEnter() => enter?.Invoke();
    public void RaiseExit() => exit?.Invoke();

    /// <summary>Drops every subscriber (a new game scene, tests).</summary>
    public void ClearListeners()
    {
        enter = null;
        exit = null;
    }
}

/// <summary>The fixed environment and category tables the piece selector works from.</summary>
public static class TrackDatas
{
    /// <summary>The environment every run starts in (<see cref="EnvType.Forest"/>).</summary>
    public const int firstEnvId = 2;

    /// <summary>
    /// The environments; the position in the list equals the <see cref="EnvType"/> number. Each host has its
    /// own, so the enter and exit listeners of one game never hear another's track.
    /// </summary>
    public static IReadOnlyList<EnvData> envsList => HostContext.Current.Services.GetOrAdd(static () => new HostEnvironments()).List;

    private sealed class HostEnvironments
    {
        public readonly IReadOnlyList<EnvData> List = new[]
        {
            new EnvData(EnvType.Mine, "Mine", true, 6000, 8000),
            new EnvData(EnvType.Rock, "Rock", false, 8000, 10000),
            new EnvData(EnvType.Forest, "Forest", false, 8000, 12000),
        };
    }

    public static readonly IReadOnlyDictionary<PieceType, PieceTypeDefine> pieceDefinesMap = new Dictionary<PieceType, PieceTypeDefine>(PieceTypeComparer.Instance)
    {
        [PieceType.ZForestToMineEnd] = new(PieceType.ZForestToMineEnd, true, true, "Forest", "Mine"),
        [PieceType.ZStaight] = new(PieceType.ZStaight, false, true, "", ""),
        [PieceType.ZMineToRockEnd] = new(PieceType.ZMineToRockEnd, true, true, "Mine", "Rock"),
        [PieceType.ZMineToForestEnd] = new(PieceType.ZMineToForestEnd, true, true, "Mine", "Forest"),
        [PieceType.ZRockToMineEnd] = new(PieceType.ZRockToMineEnd, true, true, "Rock", "Mine"),
        [PieceType.Tutorial] = new(PieceType.Tutorial, false, false, "", ""),
        [PieceType.Jetpack] = new(PieceType.Jetpack, false, false, "", ""),
        [PieceType.JetpackLanding] = new(PieceType.JetpackLanding, false, false, "", ""),
        [PieceType.TurboHeadstart] = new(PieceType.TurboHeadstart, false, false, "", ""),
        [PieceType.TurboHeadstartLanding] = new(PieceType.TurboHeadstartLanding, false, false, "", ""),
    };

    public static EnvData? FindEnvData(EnvType type) => FindEnvData((int)type);

    // By index: a foreach over the read-only list would box its enumerator, and these run for every piece laid.
    public static EnvData? FindEnvData(int id)
    {
        var list = envsList;
        for (var i = 0; i < list.Count; i++) if ((int)list[i].envType == id) return list[i];
        return null;
    }

    public static EnvData? FindEnvData(string flag)
    {
        var list = envsList;
        for (var i = 0; i < list.Count; i++) if (list[i].flag == flag) return list[i];
        return null;
    }

    public static int FindEnvDataId(string flag) => FindEnvData(flag) is { } env ? (int)env.envType : -1;

    /// <summary>An open (non-tunnel) environment other than <paramref name="id"/>, drawn uniformly.</summary>
    public static int NextEnv(int id)
    {
        var choices = envsList.Where(e => (int)e.envType != id && !e.isTunnel).ToList();
        if (choices.Count == 0) return id;
        return (int)choices[Rng.Shared.Range(0, choices.Count)].envType;
    }

    /// <summary>A tunnel environment, drawn uniformly (with the table above always the mine).</summary>
    public static int NextEnvTunnel()
    {
        var choices = envsList.Where(e => e.isTunnel).ToList();
        if (choices.Count == 0) return -1;
        return (int)choices[Rng.Shared.Range(0, choices.Count)].envType;
    }

    public static PieceTypeDefine? FindDefineByType(PieceType type) =>
        pieceDefinesMap.TryGetValue(type, out var def) ? def : null;

    /// <summary>Drops every enter/exit subscriber of every environment.</summary>
    public static void ClearEnvironmentListeners()
    {
        foreach (var env in envsList) env.ClearListeners();
    }
}
