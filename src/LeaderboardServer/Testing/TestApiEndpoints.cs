/*
 * Maps HTTP routes onto the one TestControls object given to Map, so a test in another process can
 * steer the running server. The handlers keep no state of their own: a pinned clock or an armed
 * fault lives in that object and affects later requests until it is changed, used up or reset. A
 * form that is refused still gets HTTP 200, with the failure told in the JSON.
 */
using System.Globalization;
using Tovrin.LeaderboardServer.Protocol;

namespace Tovrin.LeaderboardServer.Testing;

/// <summary>
/// The test controls over HTTP, under "/test/". Mapped only with --test-api, so a normal
/// server has no such routes at all.
/// </summary>
internal static class TestApiEndpoints
{
    public static void Map(WebApplication app, TestControls controls)
    {
        app.MapPost("/test/time", async (HttpContext ctx) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            // NumberStyles.None takes digits only, so a sign, a space or an empty value is
            // refused. The upper bound is the last second of year 9999; FromUnixTimeSeconds throws
            // above it.
            if (!long.TryParse(form["unix"], NumberStyles.None, CultureInfo.InvariantCulture, out var unix) || unix > 253402300799)
                return Results.Text(Answer.StatusJson(0, "unix must be seconds since 1970"), Answer.Json);
            controls.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(unix));
            return Results.Text("{\"status\":1}", Answer.Json);
        });
        app.MapPost("/test/system-time", () =>
        {
            controls.Clock.UseSystemTime();
            return Results.Text("{\"status\":1}", Answer.Json);
        });
        app.MapPost("/test/fault", async (HttpContext ctx) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            var path = form["path"].ToString();
            // TryParse also accepts numbers, so "42" would parse to a kind that does not exist;
            // IsDefined turns it away.
            if (!path.StartsWith("/index/", StringComparison.Ordinal) ||
                !Enum.TryParse<FaultKind>(form["kind"], ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                return Results.Text(Answer.StatusJson(0, "need path=/index/... and kind=" + string.Join("|", Enum.GetNames<FaultKind>())), Answer.Json);
            // Missing, zero or unreadable times become int.MaxValue, which the fault table never
            // counts down; times=3 ends after three requests.
            var times = int.TryParse(form["times"], NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t > 0 ? t : int.MaxValue;
            controls.Faults.Arm(path, kind, times);
            return Results.Text("{\"status\":1}", Answer.Json);
        });
        // Frees the requests held now but leaves the fault armed, so the next one hangs again;
        // clear-faults does both.
        app.MapPost("/test/release", () =>
        {
            controls.Faults.ReleaseHungRequests();
            return Results.Text("{\"status\":1}", Answer.Json);
        });
        app.MapPost("/test/clear-faults", () =>
        {
            controls.Faults.Clear();
            return Results.Text("{\"status\":1}", Answer.Json);
        });
        app.MapPost("/test/reset", () =>
        {
            controls.Reset();
            return Results.Text("{\"status\":1}", Answer.Json);
        });
        app.MapGet("/test/count", () =>
        {
            var (users, scores) = controls.Count();
            return Results.Text("{\"users\":" + users.ToString(CultureInfo.InvariantCulture) +
                                ",\"scores\":" + scores.ToString(CultureInfo.InvariantCulture) + "}", Answer.Json);
        });
    }
}
