/*
 * Tests the bridge between the game and its host: outgoing calls recorded by a fake host, and the
 * video reward that comes back as a message. Rewards are queued through ADManager.SetAction and
 * wait in RewardCallBackScripts.MyRewardCallBack until RewardCallBack runs them and clears the
 * queue. Messages from the host are delivered on the next frame, so a test that posts one must
 * call NextFrame before checking its effect. BridgeScope supplies the host, the log and the
 * frames, except where a whole GameScene is needed.
 */
using Tovrin.Platform;
using Tovrin.Profile;

namespace Tovrin.GameTests.Platform;

public sealed class ADManagerTests
{
    [Fact]
    public void Two_offers_pressed_before_one_video_both_pay_on_the_first_callback_and_a_second_callback_gives_nothing()
    {
        using var scope = new BridgeScope();
        var profile = PlayerInfo.Instance;
        int coins = profile.amountOfCoins, keys = profile.amountOfKeys;

        // Each press asks for a video and queues its own reward, so a single report from the host
        // pays both offers: 7500 coins and 300 keys.
        new InAppOffer(InAppData.CoinOfferIndex).Press();
        new InAppOffer(InAppData.KeyOfferIndex).Press();
        Assert.Equal(["ShowVideo", "ShowVideo"], scope.Host.Methods);
        Assert.Equal(2, scope.Log.Entries.Count(e => e.Message == "ShowVideo激励调用成功"));
        scope.NextFrame();
        Assert.Equal((coins, keys), (profile.amountOfCoins, profile.amountOfKeys)); // nothing before the host reports

        FakeHost.ReportVideoWatched();
        Assert.Equal(coins, profile.amountOfCoins); // the callback waits for the next frame
        scope.NextFrame();
        Assert.Equal((coins + 7500, keys + 300), (profile.amountOfCoins, profile.amountOfKeys));
        // The queue is emptied once it has run; that is why the second report below finds nothing
        // to pay.
        Assert.Null(RewardCallBackScripts.MyRewardCallBack);

        FakeHost.ReportVideoWatched();
        scope.NextFrame();
        Assert.Equal((coins + 7500, keys + 300), (profile.amountOfCoins, profile.amountOfKeys));
    }

    [Fact]
    public void Rewards_run_in_the_order_added_and_one_that_fails_does_not_cost_the_others()
    {
        using var scope = new BridgeScope();
        var ran = new List<string>();
        var ads = ADManager.Instance;
        ads.SetAction(() => ran.Add("revive"));
        // The failing reward sits between two good ones, so the test shows both that earlier work
        // is kept and that later rewards still run.
        ads.SetAction(() => throw new InvalidOperationException("broken reward"));
        ads.SetAction(() => ran.Add("double coins"));

        scope.ExpectErrors("broken reward");
        // Called directly rather than posted as a host message, so no frame has to pass before the
        // results are checked.
        ads.RewardCallBack();

        Assert.Equal(["revive", "double coins"], ran);
        Assert.Single(scope.Log.Errors, e => e.StartsWith("A video reward failed", StringComparison.Ordinal));
        Assert.Null(RewardCallBackScripts.MyRewardCallBack);
    }

    /// <summary>
    /// The rows pair a method of ADManager with the host method it invokes, and the names can
    /// differ: ExitGame calls Exit. A null line means that the call writes nothing to the log.
    /// </summary>
    [Theory]
    [InlineData(nameof(ADManager.ShowYS), "ShowYS", "原生调用成功")]
    [InlineData(nameof(ADManager.ShowCtrl), "ShowCtrl", "ShowCtrl调用成功")]
    [InlineData(nameof(ADManager.ShowPause), "ShowPause", "ShowPause调用成功")]
    [InlineData(nameof(ADManager.ShowStartGame), "ShowStartGame", "ShowStartGame调用成功")]
    [InlineData(nameof(ADManager.ShowDie), "ShowDie", "ShowDie调用成功")]
    [InlineData(nameof(ADManager.ExitGame), "Exit", "退出游戏调用成功")]
    [InlineData(nameof(ADManager.CleanPackageData), "CleanPackageData", null)]
    public void Each_plain_call_invokes_its_host_method_without_arguments_then_writes_its_line(string operation, string method, string? line)
    {
        using var scope = new BridgeScope();
        var ads = ADManager.Instance;
        // Counted after the manager is obtained, so only lines written by the call itself are
        // compared.
        var before = scope.Log.Entries.Count;
        // Found by name through reflection, so an operation must stay public and take no
        // parameters.
        typeof(ADManager).GetMethod(operation)!.Invoke(ads, null);

        var call = Assert.Single(scope.Host.Calls);
        Assert.Equal(method, call.Method);
        Assert.Empty(call.Args);
        var written = scope.Log.Entries.Skip(before).Select(e => e.Message).ToList();
        Assert.Equal(line == null ? [] : [line], written);
    }

    [Fact]
    public void The_host_reaches_the_ad_manager_by_its_fixed_name_and_only_one_exists_per_host()
    {
        using var scope = new BridgeScope();
        Assert.Same(ADManager.Instance, ADManager.Instance);
        Assert.True(HostMessages.Current.IsRegistered("ShowADManager"));
        var paid = 0;
        ADManager.Instance.SetAction(() => paid++);
        // The host addresses its target by text, so both the registered name and the method name
        // are a contract: renaming either would leave the reward unpaid.
        HostMessages.Current.Post("ShowADManager", "RewardCallBack");
        scope.NextFrame();
        Assert.Equal(1, paid);
        Assert.Empty(scope.Log.Warnings); // taken as its own method, not dropped
    }

    [Fact]
    public void Each_new_run_tells_the_host_once_and_the_host_installed_before_loading_is_kept()
    {
        // Installed before the scene is built, because the test is about loading leaving an
        // existing host in place.
        var host = HostActivity.Install(new FakeHost());
        using var game = new GameScene(startRun: false);
        Assert.Same(host, HostActivity.Installed);
        Assert.DoesNotContain("ShowYS", host.Methods);

        game.StartRun();
        // The whole call list is compared, so neither loading nor starting the run may make any
        // other host call.
        Assert.Equal(["ShowYS"], host.Methods);
        Assert.Contains(game.Log.Entries, e => e.Message == "原生调用成功");
    }
}
