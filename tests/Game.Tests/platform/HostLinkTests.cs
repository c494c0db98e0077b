/*
 * Drives the three kinds of host link against a FakeHost. OnEnable makes a link call the host with
 * its object name, its callback name and its test value; an answer comes back through HostMessages
 * under that name and takes effect at NextFrame. FakeHost only records calls, so each test posts
 * the host's answer itself.
 */
using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.GameTests.Platform;

public sealed class HostLinkTests
{
    /// <summary>
    /// The kind "more" reaches MoreGameManager through the default arm.
    /// </summary>
    private static HostLink Make(string kind, string name) => kind switch
    {
        "policy" => new PolicyManager(name),
        "mail" => new EmailManager(name),
        _ => new MoreGameManager(name),
    };

    [Theory]
    [InlineData("policy", "SetPolicy", "setPolicy")]
    [InlineData("mail", "SetEmail", "setEmail")]
    [InlineData("more", "SetMoreGame", "setMoreGame")]
    public void A_link_asks_the_host_when_enabled_and_the_answer_minus_one_hides_it(string kind, string ask, string callback)
    {
        using var scope = new BridgeScope();
        var link = Make(kind, "LinkButton");
        link.TestValue = "42";
        var changes = 0;
        // Subscribed before OnEnable, so the single change counted below also shows that enabling
        // alone raises no Changed.
        link.Changed += () => changes++;

        link.OnEnable();
        var call = Assert.Single(scope.Host.Calls);
        Assert.Equal(ask, call.Method);
        Assert.Equal(["LinkButton", callback, "42"], call.Args);

        HostMessages.Current.Post("LinkButton", callback, "-1");
        scope.NextFrame();
        Assert.False(link.IsShown);
        Assert.Equal(1, changes);
        Assert.Contains(scope.Log.Entries, e => e.Message == "LinkButton隐藏");
        Assert.Empty(scope.Log.Warnings); // the link took its callback
    }

    /// <summary>
    /// Only "-1" hides a link. Even an empty answer leaves it shown, as the third case has it.
    /// </summary>
    [Theory]
    [InlineData("policy", "setPolicy", "1")]
    [InlineData("more", "setMoreGame", "https://games.example.test")]
    [InlineData("policy", "setPolicy", "")]
    [InlineData("mail", "setEmail", "help")]
    public void Any_other_answer_keeps_the_link(string kind, string callback, string answer)
    {
        using var scope = new BridgeScope();
        var link = Make(kind, "LinkButton");
        link.OnEnable();
        HostMessages.Current.Post("LinkButton", callback, answer);
        scope.NextFrame();
        Assert.True(link.IsShown);
    }

    [Fact]
    public void The_mail_label_shows_the_answer_with_the_configured_domain_and_is_not_a_button()
    {
        using var scope = new BridgeScope();
        File.WriteAllText(DataFolder.Combine(HostSettings.FileName), """{"supportMailDomain":"@tovrin.example.test"}""");
        HostSettings.Reload();
        var mail = new EmailManager("MailLabel");
        mail.OnEnable();
        HostMessages.Current.Post("MailLabel", "setEmail", "help");
        scope.NextFrame();

        Assert.Equal("Support mail: help@tovrin.example.test", mail.EmailNum);
        Assert.False(mail.IsClickable);
        Assert.True(new PolicyManager("p").IsClickable && new MoreGameManager("m").IsClickable);
    }

    [Fact]
    public void A_disabled_link_drops_a_late_answer_and_asks_again_when_enabled_again()
    {
        using var scope = new BridgeScope();
        var link = new PolicyManager("PolicyButton");
        link.OnEnable();
        link.OnDisable();
        // Posted after OnDisable, so the "-1" that would hide an enabled link changes nothing.
        HostMessages.Current.Post("PolicyButton", "setPolicy", "-1");
        scope.NextFrame();
        Assert.True(link.IsShown);

        link.OnEnable();
        // One call for each OnEnable: the link does not count on the answer it missed while it was
        // disabled.
        Assert.Equal(2, scope.Host.Calls.Count(c => c.Method == "SetPolicy"));
        HostMessages.Current.Post("PolicyButton", "setPolicy", "-1");
        scope.NextFrame();
        Assert.False(link.IsShown); // enabled again, it hears the answer
    }

    [Theory]
    [InlineData("policy", "Policy")]
    [InlineData("more", "MoreGame")]
    public void A_click_asks_the_host_to_open_the_page(string kind, string method)
    {
        using var scope = new BridgeScope();
        // The link is clicked without being enabled first, so the click's own call is the only one
        // recorded; OnEnable would have put "SetPolicy" or "SetMoreGame" before it.
        Make(kind, "LinkButton").Click();
        Assert.Equal([method], scope.Host.Methods);
    }
}
