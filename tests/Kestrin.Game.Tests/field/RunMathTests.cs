/*
 * Checks RunMath.Atan against MathF.Atan over a dense grid and at a few fixed points.
 */
using Kestrin.Runs;

namespace Kestrin.Game.Tests.Field;

public class RunMathTests
{
    [Fact]
    public void The_runs_own_arc_tangent_agrees_with_the_platforms_over_every_companion_count_and_pet_multiplier()
    {
        // The enemy hit point curve reads atan(copies × 0.02 × multiplier) for every count a record can hold.
        foreach (float multiplier in new[] { 1f, 1.5f, 2f, 3f, 4f, 6f, 8f, 12f })
            for (int copies = 0; copies <= 20_000; copies++)
            {
                float x = multiplier * (copies * 0.02f);
                // Equal values pass at once; otherwise the gap may be at most one step between
                // neighbouring floats, measured from the platform's value up to the next float by
                // BitIncrement.
                Assert.True(RunMath.Atan(x) == MathF.Atan(x) || Math.Abs(RunMath.Atan(x) - MathF.Atan(x)) <= MathF.BitIncrement(MathF.Atan(x)) - MathF.Atan(x),
                    $"atan({x}) = {RunMath.Atan(x)}, the platform says {MathF.Atan(x)}");
            }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.7853982f)]
    [InlineData(-1f, -0.7853982f)]
    [InlineData(1e9f, 1.5707964f)]
    public void The_arc_tangent_at_its_landmarks(float x, float expected) => Assert.Equal(expected, RunMath.Atan(x));
}
