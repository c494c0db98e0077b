using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.Platform;

/// <summary>
/// The host the game answers itself when it runs on its own (the desktop window, a headless run):
/// <list type="bullet">
/// <item>"ShowVideo" shows a simulated rewarded video over the game (<see cref="Video"/>, on real time,
/// <see cref="HostSettings.VideoSeconds"/> long). While it shows, the game is not stepped at all, as if the
/// phone app covered it; when it ends, "RewardCallBack" goes to "ShowADManager" for the next frame. A length
/// of 0 reports the video at once. There is no skip.</item>
/// <item>The link questions are answered one frame later from <see cref="HostSettings"/> ("-1" when unset);
/// "Policy" and "MoreGame" open the configured page, "Rate" the store page (when one is set).</item>
/// <item>"Exit" saves the profile and asks the game host to close.</item>
/// <item>The native adverts show nothing (the log says so once).</item>
/// </list>
/// </summary>
public sealed class SimulatedHost : IHostActivity
{
    private readonly Action _close;
    private readonly IUrlOpener _urls;

    /// <param name="close">Asks the game host to stop after this frame (and then close its window).</param>
    /// <param name="urls">Opens the links; the log when not given.</param>
    public SimulatedHost(Action close, IUrlOpener? urls = null)
    {
        _close = close;
        _urls = urls ?? new LogUrlOpener();
    }

    public SimulatedVideo Video { get; } = new();

    /// <summary>Videos started so far.</summary>
    public int VideosShown { get; private set; }

    public bool CoversGame => Video.IsShowing;

    public void Advance(double realSeconds)
    {
        if (Video.Advance(realSeconds)) ReportWatched();
    }

    public void Call(string method, params string[] args)
    {
        switch (method)
        {
            case "ShowVideo": ShowVideo(); break;
            case "ShowYS" or "ShowCtrl" or "ShowPause" or "ShowStartGame" or "ShowDie" or "CleanPackageData":
                HostContext.Current.Services.GetOrAdd<LogOnce>().Info("This build shows no adverts: the host's advert calls do nothing.");
                break;
            case "Exit": Exit(); break;
            case "SetPolicy": Answer(method, args, HostSettings.PolicyUrl.Length > 0 || HostSettings.PolicyText.Length > 0 ? "1" : HostSettings.Hidden); break;
            case "SetEmail": Answer(method, args, HostSettings.SupportMail.Length > 0 ? HostSettings.SupportMail : HostSettings.Hidden); break;
            case "SetMoreGame": Answer(method, args, HostSettings.MoreGamesUrl.Length > 0 ? "1" : HostSettings.Hidden); break;
            case "Policy": OpenPolicy(); break;
            case "MoreGame": Open("more games", HostSettings.MoreGamesUrl); break;
            case "Rate": OpenStore(); break;
            default: Log.Warning("The host has no method '" + method + "'; the call is ignored."); break;
        }
    }

    private void ShowVideo()
    {
        if (Video.IsShowing) return; // one video pays every reward waiting for it
        VideosShown++;
        var length = HostSettings.VideoSeconds;
        if (length <= 0)
        {
            ReportWatched();
            return;
        }
        Video.Start(length);
    }

    private static void ReportWatched() => HostMessages.Current.Post(ADManager.ObjectName, ADManager.RewardCallBackMethod);

    private static void Answer(string method, string[] args, string value)
    {
        if (args.Length < 2 || string.IsNullOrEmpty(args[0]) || string.IsNullOrEmpty(args[1]))
        {
            Log.Warning("The host's " + method + " needs an object name and a method name; the call is ignored.");
            return;
        }
        HostMessages.Current.Post(args[0], args[1], value);
    }

    private void OpenPolicy()
    {
        if (HostSettings.PolicyUrl.Length > 0) Open("privacy policy", HostSettings.PolicyUrl);
        else if (HostSettings.PolicyText.Length > 0) Log.Info("Privacy policy: " + HostSettings.PolicyText);
        else Log.Warning("No privacy policy is set; nothing is opened.");
    }

    private void OpenStore()
    {
        if (HostSettings.StoreUrl.Length > 0) Open("store", HostSettings.StoreUrl);
        else Log.Info("No store page is set (storeUrl in the settings); the rating is kept in the game.");
    }

    private void Open(string what, string url)
    {
        if (url.Length == 0)
        {
            Log.Warning("No address is set for " + what + "; nothing is opened.");
            return;
        }
        if (!_urls.Open(url)) Log.Warning("Could not open the " + what + " page; its address is " + url);
    }

    private void Exit()
    {
        try { PlayerInfo.Instance.SaveIfDirty(); }
        catch (Exception e) { Log.Error("Saving the profile on exit failed: " + e.Message); }
        _close();
    }
}
