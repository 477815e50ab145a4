/*
 * Pins the tool rules for wear, hand models and default break time, with ids on both sides of the
 * tool range 32 to 37.
 */
using Strata.Players;

namespace Strata.Tests.Players;

public class ToolRulesTests
{
    [Theory]
    [InlineData(5, false, 4)]
    [InlineData(1, false, 0)]
    [InlineData(0, true, -1)]
    [InlineData(-1, false, -2)]
    public void A_use_wears_the_tool_out_only_when_its_record_reads_zero(int durability, bool wornOut, int after)
    {
        // The record is read before it is lowered: a use at 1 leaves 0 with the tool intact, and
        // the use that reads 0 wears it out.
        Assert.Equal((wornOut, after), ToolRules.Use(durability));
    }

    [Fact]
    public void Each_tool_shows_a_model_of_its_own_and_nothing_else_shows_one()
    {
        var models = Enumerable.Range(32, 6).Select(ToolRules.ModelOf).ToList();
        Assert.Equal([3, 2, 4, 1, 0, 5], models);
        foreach (int id in new[] { -1, 0, 31, 38, 39, 255 }) Assert.Equal(-1, ToolRules.ModelOf(id));
    }

    [Theory]
    [InlineData(-1, 3f)]
    [InlineData(2, 3f)]
    [InlineData(32, 0.5f)]
    [InlineData(37, 0.5f)]
    [InlineData(38, 3f)]
    public void Before_the_target_is_known_a_tool_takes_half_a_second_and_anything_else_three(int held, float seconds)
    {
        Assert.Equal(seconds, ToolRules.HeldBreakTime(held));
    }
}
