using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.GameTests.UI.Shop;

/// <summary>A fresh profile in a data folder of its own, with the shipped upgrade, runner and board tables, and the shortages written down.</summary>
internal sealed class ShopFixture : IDisposable
{
    private sealed class RecordingShortage : ICurrencyShortage
    {
        public readonly List<(Currency, int)> Shown = new();
        public void Show(Currency currency, int missing, string senderName) => Shown.Add((currency, missing));
    }

    private readonly FreshProfile _profile;
    private readonly RecordingShortage _shortage = new();
    public readonly LogErrorCheck Log;

    public ShopFixture(bool recordShortages = true, bool newHost = true)
    {
        if (newHost) HostContext.BeginNew();
        _profile = new FreshProfile();
        Log = new LogErrorCheck();
        TextResources.Root = Tables.TableTestBase.ContentFolder;
        Upgrades.LoadFile();
        Characters.LoadFile();
        CharacterThemes.LoadFile();
        Helmets.Load();
        HelmetThemes.Load();
        var services = HostContext.Current.Services;
        services.Register<IProfileCatalogue>(new GameProfileCatalogue());
        if (recordShortages) services.Register<ICurrencyShortage>(_shortage);
        TasksManager.Instance.Clear();
    }

    public static PlayerInfo Profile => PlayerInfo.Instance;

    public IReadOnlyList<(Currency Currency, int Missing)> Shortages => _shortage.Shown;

    /// <summary>The profile as the next start of the game reads it from disk.</summary>
    public static PlayerInfo Reloaded() => PlayerInfo.LoadDetached();

    public void Dispose()
    {
        Log.Dispose();
        _profile.Dispose();
    }
}
