/*
 * Runs the server program against a bad database path, a damaged file or a taken port, and checks
 * how it gives up. For each case the test prepares the folder, takes a Snapshot, runs the program
 * and compares with a second one. MakeDatabase supplies a real database where the case needs one,
 * either to damage it or to leave the port as the only fault.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Tovrin.LeaderboardServerTests.Support;
using static Tovrin.LeaderboardServerTests.Support.TestServer;

namespace Tovrin.LeaderboardServerTests.Server;

/// <summary>The server program, started where it cannot run, says why in one line and exits without touching its database.</summary>
public sealed class StartFailureTests
{
    public static TheoryData<string, string> Problems() => new()
    {
        // what is wrong, what the one line says
        { "the database's folder is missing", "cannot open the database file" },
        { "the database path is a folder", "cannot open the database file" },
        { "the file is no database", "is damaged or is no database" },
        { "the database was cut short", "is damaged or is no database" },
        { "a page of the database is overwritten", "is damaged or is no database" },
        { "the port is in use", "the port is in use" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public async Task A_server_that_cannot_start_says_why_in_one_line_and_leaves_its_database_alone(string problem, string says)
    {
        using var folder = new TempFolder("lb-start");
        var db = folder.File("leaderboard.db");
        // Only constructed here; the port is bound by Start, which the last case alone calls. In
        // the other cases port 0 lets the system pick a free one.
        using var portHolder = new TcpListener(IPAddress.Loopback, 0);
        var port = "0";
        var dbArg = db;
        switch (problem)
        {
            case "the database's folder is missing": dbArg = folder.File(Path.Combine("missing", "leaderboard.db")); break;
            case "the database path is a folder": dbArg = folder.Path; break;
            case "the file is no database":
                var noise = new byte[6000];
                // The seed is fixed, so a failure can be repeated with the same bytes.
                new Random(12).NextBytes(noise);
                await File.WriteAllBytesAsync(db, noise);
                break;
            case "the database was cut short":
                await MakeDatabase(db);
                using (var f = File.Open(db, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "a page of the database is overwritten":
                await MakeDatabase(db);
                var bytes = await File.ReadAllBytesAsync(db);
                // SQLite keeps the page size in bytes 16 and 17 of the header, high byte first: 16
                // and 0 give 16 << 8 | 0 = 4096, which is also the offset where the second page
                // begins.
                var pageSize = bytes[16] << 8 | bytes[17];
                Array.Fill(bytes, (byte)'X', pageSize, 64); // the head of the second page: the first table's root
                await File.WriteAllBytesAsync(db, bytes);
                break;
            case "the port is in use":
                await MakeDatabase(db);
                portHolder.Start();
                port = ((IPEndPoint)portHolder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
        }
        // Taken after the damage is done, so it records the state the server finds.
        var before = Snapshot(folder.Path);

        var (code, output) = ServerProcess.Run("--port", port, "--db", dbArg);

        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, problem + ": expected one line, got:\n" + output);
        Assert.Contains(says, lines[0]);
        // The line must also name what to look at: the port, or the path as it was passed.
        Assert.Contains(problem == "the port is in use" ? port : dbArg, lines[0]);
        Assert.Equal(before, Snapshot(folder.Path));
    }

    /// <summary>A real database with one player in it, closed again.</summary>
    private static async Task MakeDatabase(string path)
    {
        // Disposed when the method returns, so the server has shut down before the caller cuts or
        // overwrites the file.
        await using var server = await StartAsync(path);
        await RegisterAsync(server, NewUid(), "Keeper");
    }

    /// <summary>Every file and folder under the path, with a hash of each file's bytes.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        // Keys are sorted by ordinal, so the order of enumeration does not matter. A file the
        // server leaves behind shows up as an extra entry, a changed one as another hash.
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
            entries[Path.GetRelativePath(root, entry)] = Directory.Exists(entry)
                ? "folder"
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
        return entries;
    }
}
