using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

/// <summary>A piece's renderer swaps between its faded and opaque twin, remembering the last look-up each way.</summary>
public sealed class TrackRendererTests : TrackTestBase
{
    [Fact]
    public void The_swap_follows_the_renderer_and_the_track_sets_after_a_look_up_was_remembered()
    {
        var track = NewTrack();
        Material stone = new("stone", Color.Gray), stoneFar = new("stone_fadeout", Color.Gray);
        Material wood = new("wood", Color.Red), woodFar = new("wood_fadeout", Color.Red);
        track.TrackMaterials = [stone, wood];
        track.TrackFadeMaterials = [stoneFar, woodFar];
        var renderer = MeshRenderer.AddShape(track.Transform, "r", MeshShape.Box, default, System.Numerics.Vector3.One, stone);
        var tr = new TrackPiece.TrackRenderer(renderer, 1f);

        var seen = new List<Material>();
        void Swap(bool opaque) { tr.UpdateMaterials(opaque, track); seen.Add(renderer.SharedMaterial); }
        Swap(false);
        Swap(true);
        Swap(false);
        renderer.SharedMaterial = woodFar; // something else gave the renderer another material
        Swap(true);
        var nearer = new Material("wood", Color.Red);
        track.TrackMaterials = [stone, nearer]; // and the track another set
        Swap(false);
        Swap(true);
        Swap(true); // already opaque: nothing to do

        Assert.Equal(new[] { stoneFar, stone, stoneFar, wood, woodFar, nearer, nearer }, seen);
    }
}
