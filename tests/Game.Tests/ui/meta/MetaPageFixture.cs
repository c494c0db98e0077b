using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.GameTests.Platform;
using Tovrin.GameTests.Profile;
using Tovrin.GameTests.Tables;
using Tovrin.Platform;
using Tovrin.Text;
using Tovrin.UI;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>
/// The screen controller in a host of its own, with a fresh profile, the shipped content and texts, and a
/// host that records the game's calls and reports a video only when a test says so.
/// </summary>
internal sealed class MetaPageFixture : IDisposable
{
    private readonly ControllerFixture _ui;
    private readonly FreshProfile _profile;

    public MetaPageFixture()
    {
        _ui = new ControllerFixture();
        _profile = new FreshProfile();
        TextResources.Root = TableTestBase.ContentFolder;
        Strings.Load(Strings.DefaultLanguage);
        Host = HostActivity.Install(new FakeHost());
    }

    public FakeHost Host { get; }
    public UIScreenController Controller => _ui.Controller;
    public UIRoot Root => _ui.Root;
    public LogCapture Log => _ui.Captured;

    /// <summary>Pushes the page and runs a frame; returns the page as built.</summary>
    public T Open<T>(string name) where T : UIBaseScreen
    {
        Controller.PushScreen(name);
        Frame();
        return Assert.IsType<T>(Controller.GetScreenFromCache(name));
    }

    public void Frame(params Key[] keys) => _ui.Frame(keys);

    /// <summary>The host reports the video as watched; the report arrives with the next frame.</summary>
    public void VideoWatched()
    {
        FakeHost.ReportVideoWatched();
        Frame();
    }

    public void Dispose()
    {
        try { _profile.Dispose(); }
        finally { _ui.Dispose(); }
    }
}
