using Tovrin.Engine;
using Cmd = Tovrin.Online.VellCloud.RequestCommand;

namespace Tovrin.Online;

/// <summary>
/// The leaderboard's request manager: registers the device, keeps the player's identity,
/// stores every write in the preferences until the service confirms it (and sends it again at
/// the next start), and stops any tracked request that has not answered within 30 seconds.
/// Everything runs on the main thread; <see cref="Tick"/> runs once per frame.
/// </summary>
public sealed partial class TopRunManager
{
    public const string ObjectName = "TopRunManager";
    public const string LeaderboardTag = "Highscores";

    /// <summary>Real-time seconds a tracked request may take before it is stopped and forgotten.</summary>
    public const float RequestTimeLimit = 30f;

    /// <summary>One tracked request, or one queued until registration is over.</summary>
    public sealed class RequestData
    {
        public Cmd command;
        public HttpRequestHandle? request;
        public float time;
        public bool waiting;
        public Action<string?>? listener;
        public string? name;
        public string? info;
        public int score;
        public int start;
        public int end;
        public string? month;
        public string? week;
        public string? day;

        /// <summary>The weekly medal check's own pull, tracked apart from the rank screen's pull.</summary>
        public bool medalPull;

        /// <summary>Stops the running request, if any, and drops the handle; the entry stays.</summary>
        public void Clear()
        {
            request?.Stop();
            request = null;
        }
    }

    public readonly List<RequestData> requestDataForWWW = new();
    public bool hasRegister;
    public bool isActive;
    public RequestData? tempData;

    private bool _started;

    private TopRunManager() { }

    /// <summary>The host's manager, created (and its start-up lookup sent) on first access.</summary>
    public static TopRunManager Instance
    {
        get
        {
            var services = HostContext.Current.Services;
            if (services.Find<TopRunManager>() is { } manager) return manager;
            manager = services.Register(new TopRunManager());
            manager.Initialise();
            return manager;
        }
    }

    public static bool HasInstance => HostContext.Current.Services.Has<TopRunManager>();

    /// <summary>Stops every request and forgets the manager (end of a session, tests).</summary>
    public static void Shutdown()
    {
        var manager = HostContext.Current.Services.Find<TopRunManager>();
        if (manager == null) return;
        foreach (var entry in manager.requestDataForWWW) entry.Clear();
        manager.requestDataForWWW.Clear();
        HostContext.Current.Services.Remove<TopRunManager>();
    }

    private static TopRunData Data => LeaderboardProfile.Current.TopRunData;
    private static float Now => LeaderboardEnvironment.RealTime;
    private static bool Online => LeaderboardEnvironment.IsNetworkReachable;

    // ---- start-up and the per-frame watch ------------------------------------------------

    private void Initialise()
    {
        hasRegister = LeaderboardPrefs.GetInt(LeaderboardPrefs.NetRegister) != 0;
        RequestCloudName(null);
        TopRunManagerUpdater.AttachTo(Scene.Current);
    }

    /// <summary>Sends again what the service never confirmed. Runs before the manager's first frame.</summary>
    private void ResendPendingWrites()
    {
        var score = LeaderboardPrefs.ReadMaskedScore();
        var week = LeaderboardPrefs.GetString(LeaderboardPrefs.Week);
        if (week.Length > 0 && score > 0)
        {
            PushScore(score, "", week, "", null);
        }
        else if (LeaderboardPrefs.Has(LeaderboardPrefs.Week) && score <= 0)
        {
            LeaderboardPrefs.Delete(LeaderboardPrefs.Week); // nothing left to send
        }
        else if (score > 0 && Online)
        {
            // A best score made while the service time was out of reach never got a week;
            // it goes out under the service's week as soon as a time answer arrives.
            DateManager.AddServerTimeCallBack(DateManager.PushScoreKey, null);
            DateManager.SetRankWeekString(score, false);
        }
        if (LeaderboardPrefs.Has(LeaderboardPrefs.UserName)) UpdateUserName(LeaderboardPrefs.GetString(LeaderboardPrefs.UserName), null);
        if (LeaderboardPrefs.Has(LeaderboardPrefs.UserInfo)) UpdateUserInfo(LeaderboardPrefs.GetString(LeaderboardPrefs.UserInfo), null);
    }

    /// <summary>
    /// Once per frame: releases queued requests when no name lookup or registration is in
    /// flight (sending them when the device is registered), then forgets every entry whose last
    /// start is more than 30 seconds ago, stopping its request so its listener never runs.
    /// </summary>
    public void Tick()
    {
        if (!_started)
        {
            _started = true;
            ResendPendingWrites();
        }
        if (!isActive) return;

        var now = Now;
        if (!IsInFlight(Cmd.GetUserName) && !IsInFlight(Cmd.Register))
        {
            var released = requestDataForWWW.Where(e => e.waiting).ToList();
            foreach (var entry in released)
            {
                entry.waiting = false;
                entry.time = now;
            }
            if (hasRegister) foreach (var entry in released) SendReleased(entry);
        }

        for (var i = requestDataForWWW.Count - 1; i >= 0; i--)
        {
            var entry = requestDataForWWW[i];
            if (entry.waiting || entry.time + RequestTimeLimit >= now) continue;
            if (entry.request is { IsRunning: true })
                Log.Info("Leaderboard request " + entry.request.Path + " gave no answer within 30 seconds and was stopped.");
            entry.Clear();
            requestDataForWWW.RemoveAt(i);
        }
        if (requestDataForWWW.Count == 0) isActive = false;
    }

    // ---- operations ----------------------------------------------------------------------

    public void PushScore(int highestScore, string? month, string? week, string? day, Action<string?>? listener)
    {
        if (!Online) return;
        // Stored before sending, and also while unregistered, so the next start sends it again.
        LeaderboardPrefs.WriteMaskedScore(highestScore);
        if (string.IsNullOrEmpty(month) && string.IsNullOrEmpty(week) && string.IsNullOrEmpty(day))
        {
            // No period yet: the score waits for the week clock instead.
            LeaderboardPrefs.Delete(LeaderboardPrefs.Week);
            return;
        }
        LeaderboardPrefs.SetString(LeaderboardPrefs.Week, week ?? "");
        if (!hasRegister)
        {
            Queue(new RequestData { command = Cmd.PushScore, score = highestScore, month = month, week = week, day = day, listener = listener });
            return;
        }
        var handle = VellCloud.Instance.SubmitScore(LeaderboardTag, highestScore, "", Both(listener, PushScoreListener), month, week, day);
        ResetRequestData(Cmd.PushScore, handle);
    }

    public void PullList(string tag, int start, int end, string? month, string? week, string? day, Action<string?>? listener)
    {
        if (!Online) return;
        if (!hasRegister)
        {
            Queue(new RequestData { command = Cmd.PullList, info = tag, start = start, end = end, month = month, week = week, day = day, listener = listener });
            return;
        }
        var handle = VellCloud.Instance.RequestLeaderBoardsData(tag, start, end, Both(listener, s => RequestLeaderBoardsListener(s, false)), month, week, day);
        ResetRequestData(Cmd.PullList, handle);
    }

    /// <summary>
    /// The weekly medal check's pull of the player's own row. Tracked on its own, so that it and a
    /// rank-screen pull made in the same frame do not stop each other.
    /// </summary>
    public void PullOwnRowForMedals(string week, Action<string?> listener)
    {
        if (!Online) return;
        if (!hasRegister)
        {
            Queue(new RequestData { command = Cmd.PullList, info = LeaderboardTag, start = 0, end = 1, week = week, listener = listener, medalPull = true });
            return;
        }
        var handle = VellCloud.Instance.RequestLeaderBoardsData(LeaderboardTag, 0, 1, Both(listener, s => RequestLeaderBoardsListener(s, true)), "", week, "");
        ResetRequestData(Cmd.PullList, handle, medalPull: true);
    }

    /// <summary>
    /// Changes the player's name on the service. The name is cleaned of characters the service
    /// refuses; an empty result sends nothing. The new name is also the local name at once.
    /// </summary>
    public void UpdateUserName(string? name, Action<string?>? listener)
    {
        if (!Online) return;
        var clean = LeaderboardNames.Clean(name);
        if (clean.Length == 0) return;
        LeaderboardPrefs.SetString(LeaderboardPrefs.UserName, clean);
        if (Data.playerName != clean)
        {
            Data.playerName = clean;
            LeaderboardProfile.Current.TopRunDataHasChanged();
        }
        if (!hasRegister)
        {
            Queue(new RequestData { command = Cmd.UpdateUserName, name = clean, listener = listener });
            return;
        }
        var handle = VellCloud.Instance.SubmitName(clean, Both(listener, UpdateUserNameListener));
        ResetRequestData(Cmd.UpdateUserName, handle);
    }

    /// <summary>Sends the player's full record; a record without "nick" is not sent (listener gets null).</summary>
    public void UpdateUserInfo(string? info, Action<string?>? listener)
    {
        if (!Online) return;
        if (info != null) info = TopRunData.WithSettledWeek(info, Data.SettledWeek); // the service refuses an empty week
        var sendable = !string.IsNullOrEmpty(info) && info.Contains("nick", StringComparison.Ordinal);
        if (sendable) LeaderboardPrefs.SetString(LeaderboardPrefs.UserInfo, info!);
        if (!hasRegister && sendable)
        {
            Queue(new RequestData { command = Cmd.UpdateUserInfo, info = info, listener = listener });
            return;
        }
        var handle = VellCloud.Instance.UpdateUserInfo(info, Both(listener, UpdateUserInfoListener));
        if (handle != null) ResetRequestData(Cmd.UpdateUserInfo, handle);
    }

    /// <summary>Looks the device up on the service. A lookup already in flight is not sent twice.</summary>
    public void RequestCloudName(Action<string?>? listener)
    {
        if (!Online) return;
        if (IsInFlight(Cmd.GetUserName))
        {
            ResetRequestData(Cmd.GetUserName, null);
            return;
        }
        var handle = VellCloud.Instance.RequestCloudName(Both(listener, GetUserNameListener));
        ResetRequestData(Cmd.GetUserName, handle);
    }

    /// <summary>Registers the device under the player's name (cleaned for the service).</summary>
    public void Register(string? name, Action<string?>? listener)
    {
        if (IsInFlight(Cmd.Register))
        {
            ResetRequestData(Cmd.Register, null);
            return;
        }
        var clean = LeaderboardNames.Clean(name);
        if (clean.Length == 0) clean = TopRunData.MakeDefaultName();
        if (Data.playerName != clean)
        {
            Data.playerName = clean;
            LeaderboardProfile.Current.TopRunDataHasChanged();
        }
        var handle = VellCloud.Instance.RegisterUser(clean, Both(listener, RegisterListener));
        ResetRequestData(Cmd.Register, handle);
    }

    /// <summary>Asks for the service's time; a time request still running is stopped first.</summary>
    public void GetServerTime(Action<string?>? listener)
    {
        FindTracked(Cmd.GetServerTime, false)?.Clear();
        var handle = VellCloud.Instance.RequestServerSecTime(Both(listener, GetServerTimeListener));
        ResetRequestData(Cmd.GetServerTime, handle);
    }

    /// <summary>Looks up the player's country when a geo-IP address is set (not tracked).</summary>
    public void RequestCountryCode(Action<string>? listener)
    {
        VellCloud.Instance.RequestCountryCode("", s =>
        {
            if (listener != null) Guarded(listener, s);
            RequestCountryCodeListener(s);
        });
    }

    public static string GetDeviceUid()
    {
        if (LeaderboardPrefs.Has(LeaderboardPrefs.DeviceUid)) return LeaderboardPrefs.GetString(LeaderboardPrefs.DeviceUid);
        LeaderboardPrefs.SetString(LeaderboardPrefs.DeviceUid, VellCloud.PlaceholderUid);
        return VellCloud.PlaceholderUid;
    }

    public static void UpdateDeviceUid(string uid) => LeaderboardPrefs.SetString(LeaderboardPrefs.DeviceUid, uid);

    // ---- tracking ------------------------------------------------------------------------

    /// <summary>
    /// Tracks a started request: a new entry, or the existing one for this command restarted.
    /// A running name lookup or registration is kept as it is (only its time is refreshed);
    /// any other running request of the same command is stopped and replaced.
    /// </summary>
    public void ResetRequestData(Cmd command, HttpRequestHandle? request, bool medalPull = false)
    {
        var entry = FindTracked(command, medalPull);
        var now = Now;
        if (entry == null)
        {
            requestDataForWWW.Add(new RequestData { command = command, request = request, time = now, medalPull = medalPull });
            isActive = true;
            return;
        }
        if (command is Cmd.Register or Cmd.GetUserName)
        {
            entry.time = now;
            if (entry.request is not { IsRunning: true } && request != null) entry.request = request;
            return;
        }
        if (entry.request is { IsRunning: true } && !ReferenceEquals(entry.request, request)) entry.request.Stop();
        entry.request = request;
        entry.time = now;
        isActive = true;
    }

    public bool IsInFlight(Cmd command) =>
        requestDataForWWW.Any(e => e.command == command && !e.waiting && e.request is { IsRunning: true });

    private RequestData? FindTracked(Cmd command, bool medalPull) =>
        requestDataForWWW.FirstOrDefault(e => e.command == command && e.medalPull == medalPull && !e.waiting);

    /// <summary>
    /// Forgets the handle of the entry whose request just answered. A request the caller's
    /// listener started meanwhile for the same command keeps running.
    /// </summary>
    private void ClearHandle(Cmd command, bool medalPull = false)
    {
        var entry = FindTracked(command, medalPull);
        if (entry != null && entry.request is not { IsRunning: true }) entry.request = null;
    }

    /// <summary>Queues a request until registration is over, and starts the lookup that settles it.</summary>
    private void Queue(RequestData entry)
    {
        requestDataForWWW.RemoveAll(e => e.waiting && e.command == entry.command && e.medalPull == entry.medalPull);
        entry.waiting = true;
        entry.time = Now;
        requestDataForWWW.Add(entry);
        isActive = true;
        RequestCloudName(null);
    }

    private void SendReleased(RequestData entry)
    {
        requestDataForWWW.Remove(entry);
        switch (entry.command)
        {
            case Cmd.PushScore: PushScore(entry.score, entry.month, entry.week, entry.day, entry.listener); break;
            case Cmd.PullList when entry.medalPull: PullOwnRowForMedals(entry.week ?? "", entry.listener ?? (_ => { })); break;
            case Cmd.PullList: PullList(entry.info ?? LeaderboardTag, entry.start, entry.end, entry.month, entry.week, entry.day, entry.listener); break;
            case Cmd.UpdateUserName: UpdateUserName(entry.name, entry.listener); break;
            case Cmd.UpdateUserInfo: UpdateUserInfo(entry.info, entry.listener); break;
        }
    }

    /// <summary>The caller's listener first, then the manager's own; a failing listener does not stop the other.</summary>
    private static Action<string?> Both(Action<string?>? first, Action<string?> second) => s =>
    {
        if (first != null) Guarded(first, s);
        second(s);
    };

    private static void Guarded<T>(Action<T> listener, T value)
    {
        try { listener(value); }
        catch (Exception e) { Log.Error("Leaderboard listener failed: " + e); }
    }
}
