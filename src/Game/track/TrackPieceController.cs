using System.Globalization;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// The piece catalogue and the selector. It keeps every piece by category, knows which environment
/// the track is in and how long it has been there, and before each piece works out which pieces are
/// allowed at that distance and draws one of them by weight.
/// </summary>
public sealed class TrackPieceController
{
    /// <summary>Every piece there is, by category; each list ascending by <see cref="TrackPiece.zMinimum"/>.</summary>
    public static Dictionary<PieceType, List<TrackPiece>> trackPieces => TrackPieceControllerHostState.Current.trackPieces;

    private readonly Func<TrackPiece, bool> _isLaid;
    private readonly Func<float> _runnerHeight;

    /// <summary>The candidates for the next ordinary draw.</summary>
    public readonly List<TrackPiece> activeTrackPieces = new();
    /// <summary>The current open environment, or the open environment last left while in the tunnel.</summary>
    public int lastAddedEvnId = -1;
    /// <summary>The tunnel environment the track is in, or -1 in an open environment.</summary>
    public int lastTunnelEnvId = -1;
    /// <summary>Track length laid since the last transition piece.</summary>
    public float lastEvnIdSetDistance;
    /// <summary>Weighted draw table: candidate indices, each repeated by its weight.</summary>
    public readonly List<int> randomSpace = new();

    /// <param name="isLaid">Whether a piece is on the track right now.</param>
    /// <param name="runnerHeight">The runner's world height (a high runner leaves the tunnel at once).</param>
    public TrackPieceController(Func<TrackPiece, bool> isLaid, Func<float> runnerHeight)
    {
        _isLaid = isLaid;
        _isLaidTest = p => isLaid(p);
        _runnerHeight = runnerHeight;
    }

    private readonly Predicate<TrackPiece> _isLaidTest;

    // ---- catalogue -----------------------------------------------------------------------

    /// <summary>Registers a piece; among equal minimum distances the later piece comes first.</summary>
    public static void AddToChunks(TrackPiece piece)
    {
        ForgetPiecesOfOtherScenes(piece.GameObject.Scene);
        if (!trackPieces.TryGetValue(piece.pieceType, out var list))
        {
            trackPieces[piece.pieceType] = new List<TrackPiece> { piece };
            return;
        }
        if (list.Contains(piece)) return;
        var index = list.FindIndex(p => !(p.zMinimum < piece.zMinimum));
        if (index < 0) list.Add(piece);
        else list.Insert(index, piece);
    }

    /// <summary>Forgets one piece (it was destroyed).</summary>
    public static void RemoveFromChunks(TrackPiece piece)
    {
        if (trackPieces.TryGetValue(piece.pieceType, out var list)) list.Remove(piece);
    }

    /// <summary>
    /// A scene that was left without being cleared keeps its pieces alive; they must not be drawn for
    /// the track of another scene (the runner would run on pieces that are not in its world).
    /// </summary>
    private static void ForgetPiecesOfOtherScenes(Scene? scene)
    {
        foreach (var list in trackPieces.Values)
            list.RemoveAll(p => p.IsDestroyed || p.GameObject.Scene != scene);
    }

    /// <summary>Empties the catalogue (a new game scene, tests).</summary>
    public static void ClearCatalogue() => trackPieces.Clear();

    public static IEnumerable<TrackPiece> AllPieces => trackPieces.Values.SelectMany(l => l);

    // ---- environment state ---------------------------------------------------------------

    /// <summary>The environment the track is in now.</summary>
    public int GetLastEnvId() => lastTunnelEnvId != -1 ? lastTunnelEnvId : lastAddedEvnId;

    /// <summary>Back to the forest at distance 0, every forest straight piece a candidate.</summary>
    public void Initialize(float z)
    {
        activeTrackPieces.Clear();
        lastAddedEvnId = TrackDatas.firstEnvId;
        lastTunnelEnvId = -1;
        lastEvnIdSetDistance = 0;
        if (trackPieces.TryGetValue(PieceType.ZStaight, out var straights))
            foreach (var p in straights)
                if ((int)p.envType == GetLastEnvId()) activeTrackPieces.Add(p);
        Recalculate();
    }

    public bool CanDeliver() => randomSpace.Count > 0;

    public void Recalculate()
    {
        randomSpace.Clear();
        for (var i = 0; i < activeTrackPieces.Count; i++)
            for (var w = 0; w < activeTrackPieces[i].probability; w++) randomSpace.Add(i);
    }

    /// <summary>A candidate drawn by weight, or null (logged).</summary>
    public TrackPiece? GetRandomActive()
    {
        while (randomSpace.Count > 0)
        {
            var i = randomSpace[Rng.Shared.Range(0, randomSpace.Count)];
            if (i < 0 || i >= activeTrackPieces.Count) break;
            var piece = activeTrackPieces[i];
            if (Ready(piece)) return piece;
        }
        Log.Error("None of TrackPiece can be Selected.");
        return null;
    }

    /// <summary>
    /// Whether a drawn piece can be laid: its objects are built now if they are not yet. One that turns out
    /// faulty has left the catalogue (logged) and is dropped from the candidates, so the draw is made again.
    /// </summary>
    private bool Ready(TrackPiece piece)
    {
        if (piece.EnsureBuilt()) return true;
        RemoveFromChunks(piece);
        if (activeTrackPieces.Remove(piece)) Recalculate();
        return false;
    }

    /// <summary>Recomputes the candidates for a piece that will start at track distance <paramref name="z"/>.</summary>
    public void MoveForward(float z)
    {
        var cur = TrackDatas.FindEnvData(GetLastEnvId()) ?? TrackDatas.FindEnvData(EnvType.Forest)!;
        var forced = false;
        var open = false;
        if (lastTunnelEnvId != -1 && _runnerHeight() > 70f) forced = true;
        else if (lastEvnIdSetDistance > cur.maxLength) forced = true;
        else if (lastEvnIdSetDistance >= cur.minLength) open = true;

        EnvData? next = null;
        if (forced)
        {
            var target = cur.isTunnel ? TrackDatas.NextEnv(lastAddedEvnId) : TrackDatas.NextEnvTunnel();
            next = TrackDatas.FindEnvData(target);
        }
        var lastOpenFlag = TrackDatas.FindEnvData(lastAddedEvnId)?.flag;

        var collected = _collected;
        collected.Clear();
        foreach (var (type, def) in DefinesInOrder)
        {
            if (!def.isNormal || !trackPieces.TryGetValue(type, out var list)) continue;
            if (forced)
            {
                if (def.isEnd && next != null && def.lastEnvFlag == cur.flag && def.newEnvFlag == next.flag)
                    collected.AddRange(list);
                continue;
            }
            foreach (var piece in list)
            {
                if (piece.envType != cur.envType) continue;
                if (!def.isEnd) collected.Add(piece);
                else if (open && def.newEnvFlag != lastOpenFlag && def.lastEnvFlag == cur.flag) collected.Add(piece);
            }
        }

        if (collected.Count == 0)
        {
            Log.Error("Cannot Find a valid piece at distance " + z.ToString(CultureInfo.InvariantCulture) + " in world");
            return;
        }
        collected.RemoveAll(_isLaidTest);
        if (collected.Count == 0)
        {
            Log.Error("There has not valid piece To Attach...");
            return;
        }

        var inWindow = _inWindow;
        inWindow.Clear();
        foreach (var piece in collected)
        {
            var d = piece.isNative ? lastEvnIdSetDistance : z;
            if (piece.zMinimum <= d && d <= piece.zMaximum && !(piece.isNative && z == 0f)) inWindow.Add(piece);
        }
        // A forced change (a runner flying high in a tunnel) cannot wait for a way out's own window.
        if (inWindow.Count == 0 && forced) inWindow = collected;
        if (inWindow.Count == 0) return; // keep the candidates there are: nothing fits this distance yet
        activeTrackPieces.Clear();
        activeTrackPieces.AddRange(inWindow);
        Recalculate();
    }

    /// <summary>The piece definitions in the order of their type's number, sorted once.</summary>
    private static readonly KeyValuePair<PieceType, PieceTypeDefine>[] DefinesInOrder =
        TrackDatas.pieceDefinesMap.OrderBy(kv => (int)kv.Key).ToArray();

    // Kept from piece to piece: choosing the next candidates allocates nothing.
    private readonly List<TrackPiece> _collected = new();
    private readonly List<TrackPiece> _inWindow = new();
    private readonly List<int> _weights = new();

    /// <summary>Accounts for a piece that has just been laid: environment distance and environment change.</summary>
    public void FinallyHandleTrakPiece(TrackPiece piece)
    {
        var def = TrackDatas.FindDefineByType(piece.pieceType);
        if (def == null || !def.isEnd)
        {
            lastEvnIdSetDistance += piece.zSize;
            return;
        }
        lastEvnIdSetDistance = 0;
        var newId = TrackDatas.FindEnvDataId(def.newEnvFlag);
        if (newId == -1)
        {
            Log.Error("There has not a Env which's flag is " + def.newEnvFlag);
            return;
        }
        if (TrackDatas.FindEnvData(piece.envType) is { isTunnel: true })
        {
            lastAddedEvnId = newId;
            lastTunnelEnvId = -1;
        }
        else
        {
            lastTunnelEnvId = newId;
        }
    }

    // ---- special pieces ------------------------------------------------------------------
    // These never hand out a piece that is still on the track: laying it again would pull it
    // out from under the runner and list it twice.

    /// <summary>A piece of the category in the current environment, drawn by weight; null when there is none.</summary>
    public TrackPiece? GetRandomTrackPieceByType(PieceType type)
    {
        if (!trackPieces.TryGetValue(type, out var list)) return null;
        var env = GetLastEnvId();
        var pool = _collected;
        pool.Clear();
        foreach (var p in list)
            if ((int)p.envType == env && !_isLaid(p)) pool.Add(p);
        var table = _weights;
        while (true)
        {
            table.Clear();
            for (var i = 0; i < pool.Count; i++)
                for (var w = 0; w < pool[i].probability; w++) table.Add(i);
            if (table.Count == 0) return null;
            var piece = pool[table[Rng.Shared.Range(0, table.Count)]];
            if (Ready(piece)) return piece;
            pool.Remove(piece);
        }
    }

    /// <summary>The next jetpack piece of the current environment, highest minimum distance first.</summary>
    public TrackPiece? GetJetPakPiece(ref int index)
    {
        var list = trackPieces.TryGetValue(PieceType.Jetpack, out var l) ? l : new List<TrackPiece>();
        var env = GetLastEnvId();
        while (index < list.Count)
        {
            var piece = list[list.Count - 1 - index];
            if ((int)piece.envType == env && !_isLaid(piece))
            {
                if (Ready(piece)) return piece;
                continue; // it left the list: the same index is the next piece
            }
            index++;
        }
        Log.Info("missing TrackChunks used in headstart mode");
        return null;
    }

    /// <summary>The turbo-headstart piece for a position in the sequence (any environment).</summary>
    public TrackPiece? GetTurboHeadstartPiece(int index)
    {
        var list = trackPieces.TryGetValue(PieceType.TurboHeadstart, out var l) ? l : new List<TrackPiece>();
        while (index < list.Count)
        {
            var piece = list[list.Count - 1 - index];
            if (!_isLaid(piece))
            {
                if (Ready(piece)) return piece;
                continue; // it left the list: the same index is the next piece
            }
            index++;
        }
        Log.Info("missing TrackChunks used in headstart mode");
        return null;
    }

    public TrackPiece? TutorialTrackPiece()
    {
        if (trackPieces.TryGetValue(PieceType.Tutorial, out var list))
            while (list.Count > 0)
                if (Ready(list[0])) return list[0];
        Log.Error("There do not have a TutorialTrackPiece.");
        return null;
    }
}

/// <summary>What <see cref="TrackPieceController"/> keeps for one host.</summary>
internal sealed class TrackPieceControllerHostState
{
    public static TrackPieceControllerHostState Current => HostContext.Current.Services.GetOrAdd<TrackPieceControllerHostState>();

    public Dictionary<PieceType, List<TrackPiece>> trackPieces = new(PieceTypeComparer.Instance);
}
