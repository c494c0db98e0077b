using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>
/// A free reward on offer: a headstart or score booster before a run, coins or keys as the free gift.
/// Accept pays it (with the network up) and runs the offer's follow-up; closing runs the follow-up too.
/// </summary>
public sealed class GetFreeRewardPopup : LoopScreen
{
    public const string PopupName = "GetFreeRewardPopup";
    public const int GiftCoins = 200;
    public const int GiftKeys = 1;
    public override string Name => PopupName;
    public override bool IsPopup => true;

    public PropType Reward { get; private set; }
    private Action? _then;

    public override void Init()
    {
        Button("Take it", 160, 760, 400, 120, Accept);
        Button("Close", 220, 910, 280, 80, Close, ScreenButton.Look.TextOnly);
    }

    /// <summary>Sets what the next showing offers; <see cref="PropType.coinmagnet"/> stands for coins and <see cref="PropType.gem"/> for keys.</summary>
    public void Offer(PropType reward, Action? then)
    {
        Reward = reward;
        _then = then;
    }

    public static string Describe(PropType reward) => reward switch
    {
        PropType.headstart2000 => "a free Headstart",
        PropType.scorebooster => "a free Score Booster",
        PropType.gem => GiftKeys + " key",
        _ => GiftCoins + " coins",
    };

    public void Accept()
    {
        if (!Network.IsReachable)
        {
            Controller.RemovePopup(Name);
            Controller.QueuePopup(NoNetworkPopup.PopupName);
            return;
        }
        var p = PlayerInfo.Instance;
        switch (Reward)
        {
            case PropType.headstart2000 or PropType.scorebooster: p.IncreaseUpgradeAmount(Reward.ToString(), 1); break;
            case PropType.gem: p.amountOfKeys += GiftKeys; break;
            default: p.amountOfCoins += GiftCoins; break;
        }
        p.SaveIfDirty();
        Log.Info("Free reward taken: " + Describe(Reward) + ".");
        Close();
    }

    public void Close()
    {
        var then = _then;
        _then = null;
        Controller.RemovePopup(Name);
        then?.Invoke();
    }

    public override bool Confirm()
    {
        Accept();
        return true;
    }

    public override bool Back()
    {
        Close();
        return true;
    }

    public override void Draw()
    {
        Draw2D.Dim();
        Draw2D.Card(80, 420, 560, 600, Palette.Panel);
        Draw2D.Centred("FREE!", 360, 460, 64, Palette.Yellow);
        Draw2D.Centred(Describe(Reward), 360, 580, 36, Palette.White);
        base.Draw();
    }
}
