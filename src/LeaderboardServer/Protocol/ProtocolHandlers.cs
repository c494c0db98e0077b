using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Tovrin.LeaderboardServer.Storage;
using Tovrin.LeaderboardServer.Testing;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>
/// What each path under "/index/" does with its form. Each handler checks every field it uses
/// and answers a refusal for anything it does not accept.
/// </summary>
public sealed class ProtocolHandlers(LeaderboardStore store, ServerClock clock, RegistrationLimit registrations)
{
    /// <summary>The last characters of a name lookup's answer; the game skips exactly three.</summary>
    public const string NameAnswerTail = "\n)\n";

    public Answer GetTime(FormFields _) =>
        Answer.PlainText(clock.UnixSeconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>"user => {info}" plus three closing characters; a refusal (without "nick") for an unknown device.</summary>
    public async Task<Answer> GetName(FormFields form)
    {
        var uid = form["uuid"];
        if (!InputRules.IsValidUid(uid)) return Answer.Refused("bad uuid");
        var user = await store.GetUserAsync(uid!).ConfigureAwait(false);
        if (user == null) return Answer.Refused("unknown user");
        return Answer.PlainText("user => " + user.ToJson() + NameAnswerTail);
    }

    /// <summary>
    /// Registration and later record updates share this path. A record for a new player is a
    /// registration and counts against the sender's address.
    /// </summary>
    public async Task<Answer> CommitInfo(FormFields form, IPAddress? sender)
    {
        var uid = form["uid"];
        if (!InputRules.IsValidUid(uid)) return Answer.Refused("bad uid");
        var info = UserInfo.TryParse(form["info"], out var error);
        if (info == null) return Answer.Refused(error);
        var now = clock.Now;
        var refusal = await store.SaveUserAsync(uid!, info, now.ToUnixTimeSeconds(), (stored, next) =>
            MedalRules.Check(stored, next, now)
            ?? (stored == null && !registrations.TryTake(sender) ? "too many new players from this address; try again later" : null))
            .ConfigureAwait(false);
        return refusal == null ? Answer.Ok() : Answer.Refused(refusal);
    }

    /// <summary><see cref="CommitInfo"/> for the requests from one address.</summary>
    public Func<FormFields, Task<Answer>> CommitInfoFrom(IPAddress? sender) => form => CommitInfo(form, sender);

    public async Task<Answer> Commit(FormFields form)
    {
        var uid = form["uid"];
        if (!InputRules.IsValidUid(uid)) return Answer.Refused("bad uid");
        var period = ReadPeriod(form, out var error);
        if (period == null) return Answer.Refused(error);
        if (!InputRules.TryParseCount(form["score"], InputRules.MaxScore, out var score))
            return Answer.Refused("score must be a whole number from 0 to " + InputRules.MaxScore);
        if (form["info"] is { Length: > InputRules.MaxInfoLength }) return Answer.Refused("info is too long");
        return await store.SubmitKnownPlayersScoreAsync(period.Value, uid!, score, clock.UnixSeconds).ConfigureAwait(false)
            ? Answer.Ok()
            : Answer.Refused("unknown user");
    }

    /// <summary>A JSON list: the caller's own row first, then the rows asked for.</summary>
    public async Task<Answer> PullList(FormFields form)
    {
        var uid = form["uid"];
        if (!InputRules.IsValidUid(uid)) return Answer.Refused("bad uid");
        var period = ReadPeriod(form, out var error);
        if (period == null) return Answer.Refused(error);
        if (!InputRules.TryParseCount(form["start"], InputRules.MaxRowIndex, out var first) ||
            !InputRules.TryParseCount(form["end"], InputRules.MaxRowIndex, out var last) || last < first)
            return Answer.Refused("start and end must be whole numbers with start <= end");
        if (last - first + 1 > InputRules.MaxRowsPerPull)
            return Answer.Refused("at most " + InputRules.MaxRowsPerPull + " rows per request");
        if (await store.PullForPlayerAsync(period.Value, uid!, first, last).ConfigureAwait(false) is not { } list)
            return Answer.Refused("unknown user");
        var (own, rows) = list;
        var tail = _renderedRows.GetValue(rows, RenderRows);
        // Sent as bytes in one piece: the own row's numbers, its record (written once per record and kept with
        // it), the kept rows, the bracket; the same text a JSON writer makes of the whole list.
        return Answer.JsonBytes([OwnRowStart(own), _ownRecords.GetValue(own.Info, RenderOwnRecord), OwnRowEnd, tail, ClosingBracket]);
    }

    private static readonly byte[] ClosingBracket = "]"u8.ToArray();
    private static readonly byte[] OwnRowEnd = "}"u8.ToArray();

    /// <summary>'[{"r":RANK,"s":SCORE,"i":' in UTF-8.</summary>
    private static byte[] OwnRowStart(RankedRow own)
    {
        Span<byte> text = stackalloc byte[64];
        "[{\"r\":"u8.CopyTo(text);
        var at = 6;
        own.Rank.TryFormat(text[at..], out var written, provider: CultureInfo.InvariantCulture);
        at += written;
        ",\"s\":"u8.CopyTo(text[at..]);
        at += 5;
        own.Score.TryFormat(text[at..], out written, provider: CultureInfo.InvariantCulture);
        at += written;
        ",\"i\":"u8.CopyTo(text[at..]);
        at += 5;
        return text[..at].ToArray();
    }

    // A player's whole record as the JSON string the own row carries, kept with the record the store hands out
    // until the player's next change.
    private readonly ConditionalWeakTable<UserInfo, byte[]> _ownRecords = new();

    private static byte[] RenderOwnRecord(UserInfo info) => JsonText.WriteUtf8(w => w.WriteStringValue(info.ToJson()));

    // The store hands the players who ask for the same list between two writes the same rows, so their text is
    // written once and kept with them: ",{row},{row}" in UTF-8, exactly as one writer puts them after the own row.
    private readonly ConditionalWeakTable<IReadOnlyList<RankedRow>, byte[]> _renderedRows = new();

    private static byte[] RenderRows(IReadOnlyList<RankedRow> rows)
    {
        if (rows.Count == 0) return [];
        var array = JsonText.WriteUtf8(w =>
        {
            w.WriteStartArray();
            foreach (var row in rows) WriteRow(w, row, row.Info.ToPublicJson());
            w.WriteEndArray();
        });
        return [(byte)',', .. array.AsSpan(1, array.Length - 2)];
    }

    public async Task<Answer> UpdateName(FormFields form)
    {
        var uid = form["uuid"];
        if (!InputRules.IsValidUid(uid)) return Answer.Refused("bad uuid");
        var nickError = InputRules.CheckNick(form["nick"], out var nick);
        if (nickError != null) return Answer.Refused(nickError);
        return await store.UpdateNickAsync(uid!, nick, clock.UnixSeconds).ConfigureAwait(false) ? Answer.Ok() : Answer.Refused("unknown user");
    }

    private static void WriteRow(Utf8JsonWriter w, RankedRow row, string info)
    {
        w.WriteStartObject();
        w.WriteNumber("r", row.Rank);
        w.WriteNumber("s", row.Score);
        w.WriteString("i", info); // the game expects the record as a JSON text inside a string
        w.WriteEndObject();
    }

    private static readonly string[] PeriodKinds = ["month", "week", "day"];

    private static Period? ReadPeriod(FormFields form, out string error)
    {
        error = "";
        var tag = form["tag"];
        if (!InputRules.IsValidTag(tag)) { error = "bad tag"; return null; }
        string? kind = null;
        var sent = 0;
        foreach (var name in PeriodKinds)
        {
            if (!form.Has(name)) continue;
            kind = name;
            sent++;
        }
        if (sent != 1) { error = "send exactly one of month, week, day"; return null; }
        var value = form[kind!]!;
        var valid = kind switch
        {
            "week" => InputRules.IsValidWeek(value),
            "month" => InputRules.IsValidMonth(value),
            _ => InputRules.IsValidDay(value),
        };
        if (!valid) { error = "bad " + kind; return null; }
        return new Period(tag!, kind!, value);
    }
}
