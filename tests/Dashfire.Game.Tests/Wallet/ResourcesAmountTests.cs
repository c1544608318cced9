/*
 * Pins down the arithmetic, removal, text and comparison rules of ResourcesAmount, mostly as
 * tables of inputs and results. A builds an amount and Of turns it back into a tuple, so that
 * results are compared by their two numbers and not by object identity.
 */
namespace Dashfire.Game.Tests.Wallet;

public sealed class ResourcesAmountTests
{
    private static ResourcesAmount A(int coins, int diamonds) => new(coins, diamonds);

    private static (int, int) Of(ResourcesAmount amount) => (amount._coins, amount._diamonds);

    /// <summary>
    /// Each sum is wrapped in a function and runs inside the test, so one that throws fails its own
    /// row and not the building of the table. Rounding is toward zero: 3 * 1.5 = 4.5 gives 4, and
    /// -4.5 gives -4. The last row matters because plain int division of int.MinValue by -1 throws
    /// in C#; here the value has to stay int.MinValue.
    /// </summary>
    public static TheoryData<string, Func<ResourcesAmount>, (int, int)> Arithmetic => new()
    {
        { "(5,0) + (1,2)", () => A(5, 0) + A(1, 2), (6, 2) },
        { "(5,3) - (7,0)", () => A(5, 3) - A(7, 0), (-2, 3) },
        { "(2,3) * 4", () => A(2, 3) * 4, (8, 12) },
        { "(3,4) * 1.5", () => A(3, 4) * 1.5f, (4, 6) },
        { "(-3,4) * 1.5", () => A(-3, 4) * 1.5f, (-4, 6) },
        { "(7,9) * 0.1", () => A(7, 9) * 0.1f, (0, 0) },
        { "(2,3) * (4,5)", () => A(2, 3) * A(4, 5), (8, 15) },
        { "(7,9) / 2", () => A(7, 9) / 2, (3, 4) },
        { "(-7,9) / 2", () => A(-7, 9) / 2, (-3, 4) },
        { "(7,9) / 0", () => A(7, 9) / 0, (0, 0) },
        { "(8,9) / (2,0)", () => A(8, 9) / A(2, 0), (4, 0) },
        { "(8,-9) / (0,2)", () => A(8, -9) / A(0, 2), (0, -4) },
        { "(int.MinValue,4) / -1", () => A(int.MinValue, 4) / -1, (int.MinValue, -4) },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void The_operators_work_counter_by_counter_truncating_toward_zero_and_dividing_by_zero_gives_zero(string sum, Func<ResourcesAmount> evaluate, (int, int) expected)
    {
        // The text only labels the row in the test results.
        _ = sum;
        Assert.Equal(expected, Of(evaluate()));
    }

    /// <summary>
    /// Taking 7 from (5, 3) uses up the 5 coins and takes the other 2 from the diamonds, which
    /// leaves (0, 1). Taking 10 would need 5 more diamonds than coins cover, but there are 3, so
    /// both end at zero.
    /// </summary>
    public static TheoryData<int, (int, int)> Removals => new()
    {
        // taken from (5, 3)
        { 4, (1, 3) },
        { 5, (0, 3) },
        { 7, (0, 1) },
        { 8, (0, 0) },
        { 10, (0, 0) },
        { 0, (5, 3) },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_takes_the_coins_first_and_the_rest_from_the_diamonds_which_stop_at_zero(int toRemove, (int, int) left)
    {
        var amount = A(5, 3);

        amount.RemoveResources(toRemove);

        Assert.Equal(left, Of(amount));
    }

    /// <summary>
    /// There is no separator, so 12 and 5 read "125". A counter of zero or below is left out.
    /// </summary>
    [Theory]
    [InlineData(12, 0, "12")]
    [InlineData(12, 5, "125")]
    [InlineData(0, 5, "5")]
    [InlineData(0, 0, "")]
    [InlineData(-3, 7, "7")]
    [InlineData(4, -1, "4")]
    public void The_text_is_the_positive_counters_written_one_after_the_other(int coins, int diamonds, string text) =>
        Assert.Equal(text, A(coins, diamonds).ToString());

    /// <summary>
    /// Two amounts may be unordered: for (5, 0) and (3, 1) all four operators are false. So "not
    /// less" can't be taken to mean "greater or equal".
    /// </summary>
    public static TheoryData<(int, int), (int, int), bool[]> Comparisons => new()
    {
        // a, b, then a > b, a >= b, a < b, a <= b
        { (5, 1), (3, 1), [false, true, false, false] },
        { (5, 0), (3, 1), [false, false, false, false] },
        { (5, 2), (3, 1), [true, true, false, false] },
        { (3, 1), (3, 1), [false, true, false, true] },
        { (1, 0), (3, 1), [false, false, true, true] },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void A_comparison_holds_only_when_it_holds_for_both_counters((int, int) a, (int, int) b, bool[] expected)
    {
        var left = A(a.Item1, a.Item2);
        var right = A(b.Item1, b.Item2);

        bool[] actual = [left > right, left >= right, left < right, left <= right];
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// RemoveResources changes its amount in place, whereas the operators must return a new one and
    /// keep both operands as they were.
    /// </summary>
    [Fact]
    public void The_sum_adds_both_counters_and_operators_leave_their_operands_alone()
    {
        var a = A(5, 3);
        var b = A(1, 2);

        _ = a + b;
        _ = a - b;
        _ = a * 2;
        _ = a / b;

        Assert.Equal(8, a.ResourcesSum);
        Assert.Equal((5, 3), Of(a));
        Assert.Equal((1, 2), Of(b));
    }
}
