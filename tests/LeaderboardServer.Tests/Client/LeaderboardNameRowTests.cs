/*
 * Saves names through the settings popup's entry and follows them to the server, using the count
 * of upname requests and the stored UserName preference as evidence. A refused name must leave the
 * count alone; an accepted one is trimmed, sent, and its preference removed on confirmation.
 */
using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.UI.Meta;

namespace Tovrin.LeaderboardServerTests.Client;

/// <summary>The settings popup's name row against the real server on loopback: what passes the checks is the player's name there too.</summary>
public sealed class LeaderboardNameRowTests : ClientServerTestBase
{
    [Fact]
    public void A_good_name_reaches_the_service_and_a_refused_one_sends_nothing()
    {
        using var client = RegisteredClient();
        var entry = new LeaderboardNameEntry();
        entry.Refresh();
        Assert.Equal(client.Data.playerName, entry.NameField.Text);
        var sent = Server.Controls.Requests["/index/upname"];

        Assert.False(entry.Save("Ann;Bo"));
        // Settling first gives a wrongly sent request time to arrive and be counted.
        client.Settle();
        Assert.Equal(sent, Server.Controls.Requests["/index/upname"]);

        Assert.True(entry.Save("  Mira  "));
        Assert.True(client.PumpUntil(() => !client.HasPref(LeaderboardPrefs.UserName)), "the name change was never confirmed");
        Assert.Equal(1, Preferences.GetInt(LeaderboardPrefs.UpdateUserName));
        Assert.Equal("Mira", Server.Controls.GetUser(client.Uid)?.Nick);
        Assert.Equal("Mira", client.Data.playerName);
    }
}
