using Tovrin.Engine;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Runner;

/// <summary>The camera curves of ramps: they go from level to the stair offset and back without a swing the other way.</summary>
public sealed class StairCameraTests
{
    [Theory]
    [InlineData(Tunnel.TunnelType.Upstair, 300f)]
    [InlineData(Tunnel.TunnelType.Downstair, 300f)]
    [InlineData(Tunnel.TunnelType.Upstair, 140f)]
    [InlineData(Tunnel.TunnelType.Downstair, 140f)]
    public void A_stair_curve_moves_only_towards_its_offset_and_back(Tunnel.TunnelType type, float length)
    {
        using var run = new GameScene();
        var running = run.Game.running;
        var stair = new GameObject("Stair").AddComponent<Tunnel>();
        stair.type = type;
        var up = type == Tunnel.TunnelType.Upstair;
        if (up) running.StartUpstair(length, stair);
        else running.StartDownstair(length, stair);
        var delta = up ? running.upstairDelta : running.downstairDelta;
        for (var d = 0f; d <= length; d += 1f)
        {
            var c = running.offsetDeltaCurve.Evaluate(d);
            // Never to the other side of level (the smooth keys may sag a little past the offset itself).
            Assert.True(c.Y * MathF.Sign(delta) >= -0.01f, $"at {d} the curve is at {c.Y}, the wrong side of level");
            Assert.Equal(0f, c.X);
            Assert.Equal(0f, c.Z);
        }
        // Leaving the level it heads for the offset at once, and it is level again at the end.
        Assert.Equal(MathF.Sign(delta), MathF.Sign(running.offsetDeltaCurve.Evaluate(2f).Y));
        Assert.Equal(delta, running.offsetDeltaCurve.Evaluate(running.stairDeltaLength).Y, 3);
        Assert.Equal(0f, running.offsetDeltaCurve.Evaluate(length).Y, 3);
        // The model leans into the slope: back going up, forward going down.
        var pitch = run.Runner.characterRoot!.LocalRotation;
        Assert.Equal(up ? -1 : 1, MathF.Sign(pitch.X));
    }
}
