/*
 * Exercises the small helpers that the game code shares: damped values, observable variables, bit
 * masks, layers, curves and tweens. Nearly all are called directly and compared with fixed
 * numbers. The tween needs more, a current scene, a component to host its routine and a fixed time
 * step, and because scene and time are static it puts them back afterwards.
 */
using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.GameTests.Common;

public sealed class SharedHelperTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(10f, -5f, 0.1f, 1f / 15f)]
    [InlineData(0f, 1f, 0.01f, 0.5f)] // a very stiff spring with a long frame must still not overshoot
    public void SmoothDampFloat_reaches_its_target_without_overshoot(float start, float target, float smoothTime, float dt)
    {
        var damp = new SmoothDampFloat(start, smoothTime) { target = target };
        // The sign lets one inequality serve both directions. Going from 10 to -5 it is -1, so a
        // value of -5.1 gives (-5 + 5.1) * -1 = -0.1 and fails.
        var direction = MathF.Sign(target - start);
        for (var i = 0; i < 2000; i++)
        {
            damp.Update(dt);
            Assert.True((target - damp.value) * direction >= -1e-4f, $"overshot at step {i}: {damp.value}");
        }
        Assert.Equal(target, damp.value, 3);
    }

    [Fact]
    public void SmoothDampFloat_discards_a_result_that_is_not_a_number()
    {
        // A target that is not a number spoils the whole calculation, so the update must leave the
        // old value of 1 in place.
        var damp = new SmoothDampFloat(1f, 0.2f) { target = float.NaN };
        damp.Update(0.016f);
        Assert.Equal(1f, damp.value);
    }

    [Fact]
    public void Variable_raises_only_on_change()
    {
        var v = new Variable<int>(1);
        var seen = new List<int>();
        v.OnChange += seen.Add;
        // Assigning the value it already has raises nothing, here and at the second 2, which
        // leaves only 2 and 3 in the list.
        v.Value = 1;
        v.Value = 2;
        v.Value = 2;
        v.Value = 3;
        Assert.Equal(new[] { 2, 3 }, seen);
    }

    [Fact]
    public void VariableBool_is_true_while_any_voter_holds_it()
    {
        var flag = new VariableBool();
        var seen = new List<bool>();
        flag.OnChange += seen.Add;
        object a = new(), b = new();
        flag.Add(a);
        flag.Add(b);
        // A voter counts once however often it is added: the single Remove(a) below takes it out
        // fully, and removing b then gives false.
        flag.Add(a);
        flag.Remove(a);
        Assert.True(flag.Value);
        flag.Remove(b);
        Assert.False(flag.Value);
        flag.Add(a);
        // Dropping the voters at once is a change too and raises the final false.
        flag.Clear();
        Assert.Equal(new[] { true, false, true, false }, seen);
    }

    /// <summary>
    /// The quarter point fixes the shape between the ends: a plain half sine wave would give about
    /// 0.707 there, not 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    public void Bell_is_zero_at_the_ends_and_one_in_the_middle(float t, float expected) =>
        Assert.Equal(expected, pMath.Bell(t), 4);

    [Fact]
    public void IntMask_reads_and_writes_bits_and_converts()
    {
        IntMask mask = 0;
        mask[0] = true;
        mask[31] = true;
        // C# reduces an int shift count modulo 32, so without a range check index 40 would set bit
        // 8 and the value below would be 0x80000101.
        mask[40] = true; // out of range: ignored
        Assert.True(mask[31]);
        Assert.Equal(unchecked((int)0x80000001), (int)mask);
        mask[0] = false;
        Assert.Equal(int.MinValue, (int)mask);
    }

    [Fact]
    public void Missing_layer_is_logged_and_gives_minus_one()
    {
        using var log = new LogCapture();
        Layers.Build();
        Assert.Equal(-1, Layers.Find("NoSuchLayer"));
        Assert.Contains("Could not find layer 'NoSuchLayer'.", log.Errors);
        Assert.Equal(LayerTable.NameToLayer("Hit"), Layers.HIT);
    }

    [Fact]
    public void Curve_interpolates_between_keys_and_holds_outside()
    {
        var curve = new Curve();
        // A curve without keys must answer zero instead of failing.
        Assert.Equal(System.Numerics.Vector3.Zero, curve.Evaluate(3f));
        curve.AddKey(0f, new System.Numerics.Vector3(0, 0, 0));
        curve.AddKey(10f, new System.Numerics.Vector3(10, 20, -10));
        Assert.Equal(5f, curve.Evaluate(5f).X, 3);
        Assert.Equal(20f, curve.Evaluate(50f).Y, 3);
        Assert.Equal(0f, curve.min);
        Assert.Equal(10f, curve.max);
    }

    [Fact]
    public void Tween_ends_with_exactly_one_and_then_calls_its_completion()
    {
        Time.Reset();
        // The duration of 0.35 is not a whole number of 0.1 steps, so the last step passes the
        // end; the exact 20 shows that the value is held at the target. Six ticks leave some to
        // spare.
        Time.fixedStep = 0.1f;
        using var log = new LogErrorCheck(); // a routine that throws is only logged
        var scene = Tovrin.Engine.Scene.CreateCurrent();
        var host = new GameObject("h").AddComponent<Probe>();
        var values = new List<float>();
        var completed = 0;
        var valuesWhenCompleted = -1;
        try
        {
            host.StartRoutine(myTween.To(0.35f, 10f, 20f, values.Add, () =>
            {
                completed++;
                // Remembers how many values had arrived at this moment; it equals the final count
                // only if the last value came first.
                valuesWhenCompleted = values.Count;
            }));
            for (var i = 0; i < 6; i++) scene.Tick(0);
        }
        finally
        {
            // Done in finally because both are static: a failed run would otherwise hand its time
            // step and scene to the next test.
            Time.Reset();
            Tovrin.Engine.Scene.Current = null;
        }
        Assert.Equal(20f, values[^1]);
        Assert.Equal(10f, values[0], 3);
        Assert.Equal(1, completed);
        Assert.Equal(values.Count, valuesWhenCompleted); // after the final value, not before
        Assert.All(values, v => Assert.InRange(v, 10f, 20f));
    }

    private sealed class Probe : Behaviour { }
}
