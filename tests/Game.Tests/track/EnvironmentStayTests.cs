/*
 * Drives a runner along the shipped track in steps of 500 and records how long each stay in an
 * environment lasts, then compares the lengths per environment with the window given in its data.
 * A stay runs from the end of one transition piece to the start of the next.
 */
using System.Numerics;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>Laid with the shipped pieces, stays in an environment end spread over their window, not mostly at its far end.</summary>
public sealed class EnvironmentStayTests : TrackTestBase
{
    [Fact]
    public void Stays_end_spread_between_their_shortest_and_longest_length()
    {
        var track = TrackWorld.Build(Scene).Track;
        track.Restart();
        var stays = new List<(EnvType env, float length)>();
        var stayStart = 0f;
        var lastStart = -1f;
        // Stops at 36 stays; the distance limit keeps the loop finite if transitions stop coming.
        for (var z = 0f; stays.Count < 36 && z < 1_000_000f; z += 500f)
        {
            Runner = new Vector3(0, 0, z);
            track.LayTrackPieces(z);
            Tick();
            foreach (var piece in track.ActiveTrackPieces)
            {
                var start = piece.Transform.Position.Z;
                // A piece stays active over many steps, so only those starting beyond the last one
                // seen are counted.
                if (start <= lastStart) continue;
                lastStart = start;
                if (TrackDatas.FindDefineByType(piece.pieceType) is not { isEnd: true }) continue;
                stays.Add((piece.envType, start - stayStart));
                // The transition itself belongs to no stay: one starting at 3000 and 500 long ends
                // a stay there, and the next is measured from 3500.
                stayStart = start + piece.zSize;
            }
        }
        var report = string.Join(", ", stays.Select(s => $"{s.env} {s.length}"));
        foreach (var group in stays.GroupBy(s => s.env))
        {
            var data = TrackDatas.FindEnvData(group.Key)!;
            var lengths = group.Select(s => s.length).ToList();
            var middle = (data.minLength + data.maxLength) / 2f;
            // A stay may overrun the longest length by up to 500.
            Assert.All(lengths, l => Assert.InRange(l, data.minLength, data.maxLength + 500f));
            // Forced changes (past the longest length) are a minority, and stays end in both halves of the window.
            Assert.True(lengths.Count(l => l > data.maxLength) <= lengths.Count / 3, $"{group.Key}: {report}");
            Assert.True(lengths.Count(l => l <= middle) >= lengths.Count / 4, $"{group.Key}: {report}");
            Assert.True(lengths.Count(l => l > middle) >= lengths.Count / 4, $"{group.Key}: {report}");
        }
        Assert.Equal(3, stays.Select(s => s.env).Distinct().Count());
    }
}
