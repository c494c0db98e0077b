using System.Globalization;
using System.Net;

namespace Tovrin.LeaderboardServer;

/// <summary>How to run the server. <see cref="Parse"/> reads the command line.</summary>
public sealed class ServerOptions
{
    /// <summary>The address to listen on; loopback unless told otherwise.</summary>
    public IPAddress Host { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (read it back from the started server).</summary>
    public int Port { get; set; } = 5080;

    /// <summary>The SQLite file, or ":memory:".</summary>
    public string DatabasePath { get; set; } = "leaderboard.db";

    /// <summary>Exposes the test controls over HTTP under "/test/". Never for a public server.</summary>
    public bool TestApi { get; set; }

    /// <summary>What the fake geo-IP lookup under "/geoip/" answers.</summary>
    public string GeoIpCountry { get; set; } = "GB";

    /// <summary>New players accepted per address in any hour; 0 turns the limit off.</summary>
    public int RegisterLimit { get; set; } = DefaultRegisterLimit;

    public const int DefaultRegisterLimit = 20;

    /// <summary>The secret the daily-quest answers are signed with; the game must know the same one.</summary>
    public string DailySalt { get; set; } = Daily.DailyQuestHandler.DefaultSalt;

    /// <summary>Runs the game's requests through the server's code before it listens (see <see cref="ServerWarmup"/>).</summary>
    public bool WarmUp { get; set; } = true;

    /// <summary>Writes request and warning lines to the console.</summary>
    public bool ConsoleLog { get; set; } = true;

    public const string Usage =
        "usage: Tovrin.LeaderboardServer [--port N] [--db FILE|:memory:] [--host ADDRESS] [--geoip-country CC] [--register-limit N] [--daily-salt TEXT] [--test-api] [--quiet]";

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--port":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                        throw new ArgumentException("--port needs a number from 0 to 65535");
                    options.Port = port;
                    break;
                case "--db": options.DatabasePath = Next(); break;
                case "--host":
                    if (!IPAddress.TryParse(Next(), out var host)) throw new ArgumentException("--host needs an IP address");
                    options.Host = host;
                    break;
                case "--geoip-country":
                    var cc = Next();
                    if (!Protocol.InputRules.IsValidCountry(cc)) throw new ArgumentException("--geoip-country needs letters only");
                    options.GeoIpCountry = cc;
                    break;
                case "--register-limit":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit > 1_000_000)
                        throw new ArgumentException("--register-limit needs a number from 0 (no limit) to 1000000");
                    options.RegisterLimit = limit;
                    break;
                case "--daily-salt":
                    var salt = Next();
                    if (salt.Length == 0) throw new ArgumentException("--daily-salt needs a text");
                    options.DailySalt = salt;
                    break;
                case "--test-api": options.TestApi = true; break;
                case "--quiet": options.ConsoleLog = false; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return options;
    }
}
