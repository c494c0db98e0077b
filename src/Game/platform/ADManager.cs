using Tovrin.Engine;

namespace Tovrin.Platform;

/// <summary>
/// The game's side of the host's adverts: rewarded videos (<see cref="SetAction"/>, paid out when the host
/// calls back "RewardCallBack"), native adverts and the host's other plain calls. One per game host,
/// answering to the object name "ShowADManager", which the host calls back by.
/// </summary>
public sealed class ADManager : IHostMessageReceiver
{
    public const string ObjectName = "ShowADManager";
    public const string RewardCallBackMethod = "RewardCallBack";

    private ADManager() { }

    /// <summary>The host's ad manager, made (and registered for the host's callbacks) on first use.</summary>
    public static ADManager Instance
    {
        get
        {
            var services = HostContext.Current.Services;
            if (services.Find<ADManager>() is { } existing) return existing;
            var manager = services.GetOrAdd(() => new ADManager());
            HostMessages.Current.Register(ObjectName, manager);
            return manager;
        }
    }

    /// <summary>
    /// Asks the host for a rewarded video; <paramref name="action"/> runs once the host reports a video as
    /// watched. A video never reported leaves the action waiting for the next one that is.
    /// </summary>
    public void SetAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RewardCallBackScripts.MyRewardCallBack += action;
        ShowAD("ShowVideo");
        Log.Info("ShowVideo激励调用成功");
    }

    /// <summary>The host reports a watched video: every waiting reward runs once, in the order added, and the list is emptied.</summary>
    public void RewardCallBack()
    {
        var waiting = RewardCallBackScripts.MyRewardCallBack;
        if (waiting == null) return;
        RewardCallBackScripts.MyRewardCallBack = null;
        foreach (var reward in waiting.GetInvocationList())
        {
            // One faulty reward does not cost the player the others.
            try { ((Action)reward)(); }
            catch (Exception e) { Log.Error("A video reward failed: " + e); }
        }
    }

    public bool Receive(string method, string? arg)
    {
        if (method != RewardCallBackMethod) return false;
        RewardCallBack();
        return true;
    }

    /// <summary>A native advert is wanted (a run starts, the game-over page, some screen changes).</summary>
    public void ShowYS()
    {
        ShowAD("ShowYS");
        Log.Info("原生调用成功");
    }

    public void ShowCtrl()
    {
        ShowAD("ShowCtrl");
        Log.Info("ShowCtrl调用成功");
    }

    public void ShowPause()
    {
        ShowAD("ShowPause");
        Log.Info("ShowPause调用成功");
    }

    public void ShowStartGame()
    {
        ShowAD("ShowStartGame");
        Log.Info("ShowStartGame调用成功");
    }

    public void ShowDie()
    {
        ShowAD("ShowDie");
        Log.Info("ShowDie调用成功");
    }

    public void CleanPackageData() => ShowAD("CleanPackageData");

    /// <summary>Leaves the game: the host saves the profile and closes.</summary>
    public void ExitGame()
    {
        ShowAD("Exit");
        Log.Info("退出游戏调用成功");
    }

    /// <summary>Calls the host's method <paramref name="name"/> without arguments.</summary>
    public void ShowAD(string name) => HostActivity.Call(name);

    /// <summary>Calls the host's method <paramref name="name"/> with one argument.</summary>
    public void ShowAD(string name, string arg) => HostActivity.Call(name, arg);
}
